using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.world.terrain;

namespace Game.world.models;

/// <summary>
/// Builds the faceted meshes of the animals, the props and the effects: every triangle has its own
/// three corners with the face's normal and colour, so the light picks out each facet. Triangles turn
/// to face away from the inside point given with them, whatever order their corners come in.
/// </summary>
public sealed class FacetMesh
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color4> _colors = new();
    // The world's own fixed-seed generator, apart from the run's randomness, so meshes never change.
    private readonly PropScatter.Rng _random;

    /// <param name="seed">Seeds the facets' shading and spots and <see cref="Next"/>, so a mesh repeats with its seed.</param>
    public FacetMesh(uint seed) => _random = new PropScatter.Rng(seed == 0 ? 0x9E3779B9u : seed);

    public int TriangleCount => _positions.Count / 3;

    /// <summary>How much each facet's shade varies, as a fraction, so flat colours do not look like plastic (0 gives exact colours).</summary>
    public float Jitter { get; set; } = 0.06f;

    /// <summary>Fraction of facets drawn in <see cref="SpotColor"/> instead of their own (spotted coats).</summary>
    public float SpotChance { get; set; }

    public Color4 SpotColor { get; set; }

    /// <summary>A float in [0, 1) from the mesh's own seed, for variation that repeats with the seed.</summary>
    public float Next() => _random.Next();

    public float Range(float min, float max) => _random.Range(min, max);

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
        Add(a, b, c, Vector3.Normalize(n), color);
    }

    /// <summary>A thin sheet seen from both sides (blades, petals, sails).</summary>
    public void TwoSided(Vector3 a, Vector3 b, Vector3 c, Color4 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }
        n = Vector3.Normalize(n);
        Add(a, b, c, n, color);
        Add(a, c, b, -n, color);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color4 color, Vector3 inside)
    {
        Triangle(a, b, c, color, inside);
        Triangle(a, c, d, color, inside);
    }

    /// <summary>
    /// A prism or frustum standing on <paramref name="bottom"/>: <paramref name="sides"/> faces, radius
    /// r0 at the foot and r1 at the top (0 makes a cone), with a cap where the top has a radius.
    /// </summary>
    public void Column(Vector3 bottom, float height, float r0, float r1, int sides, Color4 color, float twist = 0f, bool cap = true, Vector3? lean = null)
    {
        var top = bottom + (lean ?? Vector3.UnitY) * height;
        var inside = (bottom + top) * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = twist + i * MathF.Tau / sides;
            float a1 = twist + (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var b0 = bottom + d0 * r0;
            var b1 = bottom + d1 * r0;
            if (r1 <= 0f)
            {
                Triangle(b0, b1, top, color, inside);
            }
            else
            {
                Quad(b0, b1, top + d1 * r1, top + d0 * r1, color, inside);
                if (cap)
                {
                    Triangle(top, top + d0 * r1, top + d1 * r1, color, top - Vector3.UnitY);
                }
            }
        }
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
        Cap(prev, rings[0], startTip ?? rings[0].Center, rings[1].Center, rings[0].Color ?? color, under);
        for (int r = 1; r < rings.Length; r++)
        {
            RingPoints(rings[r], sides, axis, twist, next);
            var inside = (rings[r - 1].Center + rings[r].Center) * 0.5f;
            var ringColor = rings[r].Color ?? color;
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                var faceColor = PickUnder(prev[i], prev[j], next[j], inside, ringColor, under);
                Quad(prev[i], prev[j], next[j], next[i], faceColor, inside);
            }
            next.CopyTo(prev);
        }
        Cap(prev, rings[^1], endTip ?? rings[^1].Center, rings[^2].Center, rings[^1].Color ?? color, under);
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

    /// <summary>A rough ball: an icosahedron with its corners pushed in and out by <paramref name="rough"/>.</summary>
    public void Blob(Vector3 center, Vector3 radius, float rough, Color4 color, Color4? lower = null)
    {
        var v = Icosahedron();
        Span<Vector3> pts = stackalloc Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float k = 1f + (Next() * 2f - 1f) * rough;
            pts[i] = center + v[i] * radius * k;
        }
        foreach (var (a, b, c) in IcosaFaces)
        {
            var mid = (pts[a] + pts[b] + pts[c]) / 3f;
            var col = lower is { } under && mid.Y < center.Y - radius.Y * 0.25f ? under : color;
            Triangle(pts[a], pts[b], pts[c], col, center);
        }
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
            float k = (i & 2) == 0 ? 1f : topScale;
            c[i] = center + new Vector3(Sign(i, 1) * half.X * k, Sign(i, 2) * half.Y, Sign(i, 4) * half.Z * k);
        }
        Faces(c, color, center);
    }

    /// <summary>A box with its eight corners moved by up to <paramref name="rough"/> of its size.</summary>
    public void Block(Vector3 center, Vector3 size, float rough, Color4 color, float yaw = 0f)
    {
        var h = size * 0.5f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3(Sign(i, 1) * h.X, Sign(i, 2) * h.Y, Sign(i, 4) * h.Z);
            p += new Vector3(Range(-1f, 1f) * size.X, Range(-1f, 1f) * size.Y, Range(-1f, 1f) * size.Z) * rough;
            c[i] = center + Vector3.Transform(p, rot);
        }
        Faces(c, color, center);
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

    private void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Color4 color)
    {
        if (SpotChance > 0f && Next() < SpotChance)
        {
            color = SpotColor with { A = color.A };
        }
        float k = 1f + (Next() * 2f - 1f) * Jitter;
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

    /// <summary>-1 or 1: the side of a box's corner <paramref name="corner"/> along the axis whose bit is <paramref name="bit"/> (1 x, 2 y, 4 z).</summary>
    private static float Sign(int corner, int bit) => (corner & bit) == 0 ? -1f : 1f;

    /// <summary>The six faces of a box from its corners, numbered by their x, y and z bits.</summary>
    private void Faces(ReadOnlySpan<Vector3> c, Color4 color, Vector3 center)
    {
        Quad(c[0], c[1], c[3], c[2], color, center);
        Quad(c[4], c[5], c[7], c[6], color, center);
        Quad(c[0], c[1], c[5], c[4], color, center);
        Quad(c[2], c[3], c[7], c[6], color, center);
        Quad(c[0], c[2], c[6], c[4], color, center);
        Quad(c[1], c[3], c[7], c[5], color, center);
    }

    private static Color4 PickUnder(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color4 color, Color4? under)
    {
        if (under == null)
        {
            return color;
        }
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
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

    private static Vector3[]? _ico;

    private static Vector3[] Icosahedron()
    {
        if (_ico != null)
        {
            return _ico;
        }
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new Vector3[]
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Normalize(v[i]);
        }
        return _ico = v;
    }

    private static readonly (int, int, int)[] IcosaFaces =
    [
        (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
        (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
        (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
        (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
    ];
}

/// <summary>Which way a loft runs: along z (bodies, snouts, tails) or along y (legs, necks).</summary>
public enum Axis
{
    Z,
    Y,
}

/// <summary>One cross-section of a loft: centre, half-widths across, and an optional colour of the band that ends at it.</summary>
public readonly record struct Ring(Vector3 Center, float RadiusX, float RadiusY, Color4? Color = null);
