using System.Numerics;
using Engine.UI;

namespace Desktop.Interface;

/// <summary>An axis-aligned rectangle: (X, Y) is its corner of smallest coordinates (lower left in reference units, upper left in pixels).</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Top => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;
}

/// <summary>Scale then offset, mapping an element's frame into its canvas: p' = p * Scale + Offset.</summary>
public readonly record struct UiMapping(Vector2 Scale, Vector2 Offset)
{
    public static readonly UiMapping Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    /// <summary>This mapping applied first, then <paramref name="outer"/>.</summary>
    public UiMapping Then(UiMapping outer) => new(Scale * outer.Scale, Offset * outer.Scale + outer.Offset);

    /// <summary>The box mapped, normalised so that a negative scale still gives a positive size.</summary>
    public UiBox Apply(UiBox b)
    {
        var a = Apply(new Vector2(b.X, b.Y));
        var c = Apply(new Vector2(b.Right, b.Top));
        var min = Vector2.Min(a, c);
        var max = Vector2.Max(a, c);
        return new UiBox(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

/// <summary>The layout arithmetic of interface rectangles: anchors, pivot, offset, size and scale about the pivot.</summary>
public static class UiLayout
{
    /// <summary>
    /// Places a rectangle in its parent's box. The anchors pick points of the parent (0..1); the size is
    /// their span plus SizeDelta; AnchoredPosition moves the pivot from the anchor point.
    /// </summary>
    public static UiBox Place(UiBox parent, UiRect rect, out Vector2 pivotPoint)
    {
        var aMin = new Vector2(parent.X + rect.AnchorMin.X * parent.Width, parent.Y + rect.AnchorMin.Y * parent.Height);
        var aMax = new Vector2(parent.X + rect.AnchorMax.X * parent.Width, parent.Y + rect.AnchorMax.Y * parent.Height);
        var size = aMax - aMin + rect.SizeDelta;
        pivotPoint = aMin + (aMax - aMin) * rect.Pivot + rect.AnchoredPosition;
        var lowerLeft = pivotPoint - size * rect.Pivot;
        return new UiBox(lowerLeft.X, lowerLeft.Y, size.X, size.Y);
    }

    /// <summary>The local scale of an element applied about its pivot (so a bar of pivot x 0 keeps its left edge).</summary>
    public static UiMapping ScaleAbout(Vector2 pivot, Vector2 scale) => new(scale, pivot - pivot * scale);

    /// <summary>
    /// Pixels per reference unit for a window: the geometric mean of the width and height ratios, so a
    /// wider or taller window neither crops nor squashes the 1920 x 1080 layout much.
    /// </summary>
    public static float CanvasScale(float width, float height)
    {
        var r = Canvas.ReferenceSize;
        if (width <= 0 || height <= 0)
        {
            return 1f;
        }
        return MathF.Sqrt(width / r.X * (height / r.Y));
    }

    /// <summary>Reference units → window pixels (y down) for a screen canvas.</summary>
    public static UiMapping ScreenMapping(float height, float scale) => new(new Vector2(scale, -scale), new Vector2(0, height));
}
