using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.world.models;

/// <summary>
/// Builds faceted meshes: every triangle has its own three vertices with the face's normal and colour,
/// so the light picks out each facet. Triangles are turned to face away from the inside point given
/// with them, whatever order their corners come in.
/// </summary>
public sealed class LowPolyBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color4> _colors = new();
    private uint _shade;

    /// <param name="seed">Seeds the slight per-facet shading that keeps flat colours from looking plastic.</param>
    public LowPolyBuilder(uint seed = 1) => _shade = seed == 0 ? 0x9E3779B9u : seed;

    public int TriangleCount => _positions.Count / 3;

    /// <summary>How much each facet's colour varies, as a fraction (0 gives exact colours).</summary>
    public float ShadeJitter { get; set; } = 0.05f;

    /// <summary>Fraction of facets drawn in <see cref="SpotColor"/> instead of their own (spotted coats).</summary>
    public float SpotChance { get; set; }

    public Color4 SpotColor { get; set; }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color4 color, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }
        // Front faces have the cross of (b - a, c - a) pointing out of the shape.
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        if (SpotChance > 0f && NextUnit() < SpotChance)
        {
            color = SpotColor with { A = color.A };
        }
        float k = 1f + (NextUnit() * 2f - 1f) * ShadeJitter;
        var col = new Color4(Math.Clamp(color.R * k, 0f, 1f), Math.Clamp(color.G * k, 0f, 1f), Math.Clamp(color.B * k, 0f, 1f), color.A);
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        for (int i = 0; i < 3; i++)
        {
            _normals.Add(n);
            _colors.Add(col);
        }
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color4 color, Vector3 inside)
    {
        Triangle(a, b, c, color, inside);
        Triangle(a, c, d, color, inside);
    }

    /// <summary>
    /// A solid lofted through rings: each ring is an ellipse of <paramref name="sides"/> corners around
    /// its centre, across <paramref name="axis"/> (z: rings face forward, y: rings lie flat). The ends
    /// are closed. Facets facing down take <paramref name="under"/> when given (bellies, paws).
    /// </summary>
    public void Loft(ReadOnlySpan<Ring> rings, int sides, Axis axis, Color4 color, Color4? under = null, float twist = 0f, Vector3? startTip = null, Vector3? endTip = null)
    {
        if (rings.Length < 2 || sides < 3)
        {
            return;
        }
        Span<Vector3> prev = stackalloc Vector3[sides];
        Span<Vector3> next = stackalloc Vector3[sides];
        RingPoints(rings[0], sides, axis, twist, prev);
        Cap(prev, rings[0], startTip ?? rings[0].Center, rings[1].Center, ColorOf(rings[0], color), under);
        for (int r = 1; r < rings.Length; r++)
        {
            RingPoints(rings[r], sides, axis, twist, next);
            var inside = (rings[r - 1].Center + rings[r].Center) * 0.5f;
            var ringColor = ColorOf(rings[r], color);
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                var a = prev[i];
                var b = prev[j];
                var c = next[j];
                var d = next[i];
                var faceColor = PickUnder(a, b, c, inside, ringColor, under);
                Quad(a, b, c, d, faceColor, inside);
            }
            next.CopyTo(prev);
        }
        Cap(prev, rings[^1], endTip ?? rings[^1].Center, rings[^2].Center, ColorOf(rings[^1], color), under);
    }

    /// <summary>A faceted ball: <paramref name="around"/> corners round and <paramref name="bands"/> bands pole to pole.</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, int around, int bands, Color4 color, Color4? under = null)
    {
        bands = Math.Max(bands, 3);
        Span<Ring> rings = stackalloc Ring[bands - 1];
        for (int b = 1; b < bands; b++)
        {
            float lat = MathF.PI * b / bands - MathF.PI * 0.5f;
            float s = MathF.Cos(lat);
            rings[b - 1] = new Ring(center + new Vector3(0f, 0f, MathF.Sin(lat) * radii.Z), radii.X * s, radii.Y * s);
        }
        Loft(rings, around, Axis.Z, color, under, 0f, center - new Vector3(0f, 0f, radii.Z), center + new Vector3(0f, 0f, radii.Z));
    }

    /// <summary>A pointed cone (ears, horns, beaks) from a base ring to a tip.</summary>
    public void Cone(Vector3 baseCenter, Vector3 tip, float radiusA, float radiusB, int sides, Color4 color, Vector3 across)
    {
        var axis = Vector3.Normalize(tip - baseCenter);
        var u = Vector3.Normalize(across - axis * Vector3.Dot(across, axis));
        var v = Vector3.Cross(axis, u);
        Span<Vector3> ring = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float t = MathF.Tau * i / sides;
            ring[i] = baseCenter + u * (MathF.Cos(t) * radiusA) + v * (MathF.Sin(t) * radiusB);
        }
        var inside = baseCenter + (tip - baseCenter) * 0.25f;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Triangle(ring[i], ring[j], tip, color, inside);
            if (sides > 3)
            {
                Triangle(ring[i], ring[j], baseCenter, color, inside);
            }
        }
        if (sides == 3)
        {
            Triangle(ring[0], ring[1], ring[2], color, inside);
        }
    }

    /// <summary>A box from its centre and half-sizes, the top face scaled by <paramref name="topScale"/>.</summary>
    public void Box(Vector3 center, Vector3 half, Color4 color, float topScale = 1f)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f;
            float sy = (i & 2) == 0 ? -1f : 1f;
            float sz = (i & 4) == 0 ? -1f : 1f;
            float k = sy > 0 ? topScale : 1f;
            c[i] = center + new Vector3(sx * half.X * k, sy * half.Y, sz * half.Z * k);
        }
        Quad(c[0], c[1], c[3], c[2], color, center);
        Quad(c[4], c[5], c[7], c[6], color, center);
        Quad(c[0], c[1], c[5], c[4], color, center);
        Quad(c[2], c[3], c[7], c[6], color, center);
        Quad(c[0], c[2], c[6], c[4], color, center);
        Quad(c[1], c[3], c[7], c[5], color, center);
    }

    public MeshData Build()
    {
        var indices = new int[_positions.Count];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = i;
        }
        return new MeshData(_positions.ToArray(), _normals.ToArray(), indices, _colors.ToArray());
    }

    private static Color4 ColorOf(in Ring r, Color4 fallback) => r.Color ?? fallback;

    private static Color4 PickUnder(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color4 color, Color4? under)
    {
        if (under == null)
        {
            return color;
        }
        var mid = (a + b + c) / 3f;
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, mid - inside) < 0f)
        {
            n = -n;
        }
        return n.Y < -0.35f * n.Length() ? under.Value : color;
    }

    private void Cap(ReadOnlySpan<Vector3> ring, in Ring r, Vector3 tip, Vector3 toward, Color4 color, Color4? under)
    {
        var inside = Vector3.Lerp(r.Center, toward, 0.5f);
        for (int i = 0; i < ring.Length; i++)
        {
            int j = (i + 1) % ring.Length;
            var faceColor = PickUnder(ring[i], ring[j], tip, inside, color, under);
            Triangle(ring[i], ring[j], tip, faceColor, inside);
        }
    }

    private static void RingPoints(in Ring r, int sides, Axis axis, float twist, Span<Vector3> into)
    {
        for (int i = 0; i < sides; i++)
        {
            float t = MathF.Tau * i / sides + twist;
            float cx = MathF.Cos(t) * r.RadiusX;
            float cy = MathF.Sin(t) * r.RadiusY;
            into[i] = r.Center + (axis == Axis.Z ? new Vector3(cx, cy, 0f) : new Vector3(cx, 0f, cy));
        }
    }

    private float NextUnit()
    {
        _shade ^= _shade << 13;
        _shade ^= _shade >> 17;
        _shade ^= _shade << 5;
        return (_shade >> 8) / 16777216f;
    }
}

/// <summary>Which way a loft runs: along z (bodies, snouts, tails) or along y (legs, necks).</summary>
public enum Axis
{
    Z,
    Y,
}

/// <summary>One cross-section of a loft: centre, half-widths across, and an optional colour of the band that ends at it.</summary>
public readonly record struct Ring(Vector3 Center, float RadiusX, float RadiusY, Color4? Color = null);
