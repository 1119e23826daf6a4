using System.Numerics;
using Engine;
using Engine.Physics;
using Game.core;

namespace Game.player;

/// <summary>
/// Where the animal may stand: inside the box that the world's edge volumes ("end_zone") enclose, top
/// and bottom included. A scene without edges only rules out positions no world reaches.
/// </summary>
public static class PlayableArea
{
    /// <summary>Reach of a scene that has no edge volumes.</summary>
    public const float OpenReach = 100_000f;

    public static bool Contains(Scene scene, Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            return false;
        }
        var edges = scene.FindAllWithTag(SceneContract.TagEndZone);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var edge in edges)
        {
            var box = edge.GetComponent<BoxCollider>();
            if (box == null)
            {
                continue;
            }
            var t = edge.Transform;
            var center = t.Position + box.Center * t.LossyScale;
            var half = Vector3.Abs(box.Size * t.LossyScale) * 0.5f;
            min = Vector3.Min(min, center - half);
            max = Vector3.Max(max, center + half);
        }
        if (min.X > max.X)
        {
            return MathF.Abs(p.X) <= OpenReach && MathF.Abs(p.Y) <= OpenReach && MathF.Abs(p.Z) <= OpenReach;
        }
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }
}
