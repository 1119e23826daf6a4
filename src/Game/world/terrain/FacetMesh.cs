using Engine;
using System.Numerics;
using Engine.Rendering;

namespace Game.world.terrain;

/// <summary>
/// Collects flat-shaded triangles, each with its own corners, normal and colour, for the faceted look
/// of the world's props. Triangles turn to face away from a given inside point.
/// </summary>
public sealed class FacetMesh
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color4> _colors = new();
    private uint _state;

    public FacetMesh(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public int TriangleCount => _positions.Count / 3;

    /// <summary>How much each facet's shade varies, so flat colours do not look like plastic.</summary>
    public float Jitter { get; set; } = 0.06f;

    /// <summary>A float in [0, 1) from the mesh's own seed, for variation that repeats with the seed.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / 16777216f;
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color4 color, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }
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

    private void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Color4 color)
    {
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

    /// <summary>A rough ball: an icosahedron with its corners pushed in and out by <paramref name="rough"/>.</summary>
    public void Blob(Vector3 center, Vector3 radius, float rough, Color4 color, Color4? lower = null)
    {
        var v = Icosahedron();
        var pts = new Vector3[v.Length];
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

    /// <summary>A box with its eight corners moved by up to <paramref name="rough"/> of its size.</summary>
    public void Block(Vector3 center, Vector3 size, float rough, Color4 color, float yaw = 0f)
    {
        var h = size * 0.5f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            p += new Vector3(Range(-1f, 1f) * size.X, Range(-1f, 1f) * size.Y, Range(-1f, 1f) * size.Z) * rough;
            c[i] = center + Vector3.Transform(p, rot);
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
