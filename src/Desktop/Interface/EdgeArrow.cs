using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Interface;

/// <summary>Where the arrow to something off screen goes: on the screen's edge, pointing the way to it.</summary>
public static class EdgeArrow
{
    /// <summary>
    /// For a world point outside a <paramref name="width"/> x <paramref name="height"/> pixel view (or behind it):
    /// true, with the arrow's place <paramref name="margin"/> pixels inside the edge and its unit direction
    /// (pixels, y down). False for a point the view shows.
    /// </summary>
    public static bool Place(in ViewSetup view, Vector3 target, float width, float height, float margin, out Vector2 at, out Vector2 direction)
    {
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var v = target - view.Position;
        float ahead = Vector3.Dot(v, view.Forward);
        Vector2 d;
        if (ahead > view.Near && view.WorldToScreen(target, width, height, out var screen))
        {
            if (screen.X >= 0f && screen.X <= width && screen.Y >= 0f && screen.Y <= height)
            {
                at = screen;
                direction = default;
                return false;
            }
            d = screen - centre;
        }
        else
        {
            // Behind the camera: the side it lies on, as seen looking its way; straight behind points down.
            d = new Vector2(Vector3.Dot(v, view.Right), -Vector3.Dot(v, view.Up));
            if (d.LengthSquared() < 1e-6f)
            {
                d = new Vector2(0f, 1f);
            }
            else if (Math.Abs(d.Y) < Math.Abs(d.X) * 0.05f)
            {
                // Level with the eye: keep it on the side rather than a hair off the corner.
                d.Y = 0f;
            }
        }
        direction = Vector2.Normalize(d);
        float hx = MathF.Max(centre.X - margin, 1f), hy = MathF.Max(centre.Y - margin, 1f);
        float t = MathF.Min(MathF.Abs(direction.X) > 1e-6f ? hx / MathF.Abs(direction.X) : float.MaxValue,
                            MathF.Abs(direction.Y) > 1e-6f ? hy / MathF.Abs(direction.Y) : float.MaxValue);
        at = centre + direction * t;
        return true;
    }
}
