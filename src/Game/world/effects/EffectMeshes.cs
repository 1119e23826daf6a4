using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.world.models;

namespace Game.world.effects;

/// <summary>Meshes of the effects: rings on the ground, lightning bolts, domes, light pillars and paw prints.</summary>
public static class EffectMeshes
{
    private static readonly Lock _lock = new();
    private static readonly Dictionary<string, MeshRef> _cache = new();

    /// <summary>A mesh built once per name and shared by every effect that shows it.</summary>
    public static MeshRef Shared(string name, Func<MeshData> build)
    {
        lock (_lock)
        {
            if (!_cache.TryGetValue(name, out var r))
            {
                r = MeshRef.FromData(name, build());
                _cache[name] = r;
            }
            return r;
        }
    }

    /// <summary>
    /// A flat ring of radius 1 facing up, white: opaque at <paramref name="inner"/> and clear at both
    /// edges, so as it grows it reads as a wave rather than a disc.
    /// </summary>
    public static MeshData Ring(float inner, int sides = 32)
    {
        var positions = new List<Vector3>();
        var colors = new List<Color4>();
        var indices = new List<int>();
        float[] radii = [MathF.Max(inner - 0.25f, 0f), inner, 1f];
        float[] alpha = [0f, 1f, 0f];
        for (int r = 0; r < 3; r++)
        {
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * i / sides;
                positions.Add(new Vector3(MathF.Cos(a) * radii[r], 0f, MathF.Sin(a) * radii[r]));
                colors.Add(new Color4(1f, 1f, 1f, alpha[r]));
            }
        }
        for (int r = 0; r < 2; r++)
        {
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                int a = r * sides + i, b = r * sides + j, c = (r + 1) * sides + j, d = (r + 1) * sides + i;
                // Clockwise seen from above faces up.
                indices.AddRange([a, b, c, a, c, d]);
            }
        }
        return new MeshData(positions.ToArray(), Enumerable.Repeat(Vector3.UnitY, positions.Count).ToArray(), indices.ToArray(), colors.ToArray());
    }

    /// <summary>
    /// A jagged bolt from <paramref name="height"/> down to the ground at the origin: each segment two crossed
    /// strips, thinner towards the ground, with a fork or two off the main line.
    /// </summary>
    public static MeshData Bolt(uint seed, float height, float width, int segments = 9)
    {
        var b = new FacetMesh(seed) { Jitter = 0f };
        // The whole path is drawn before any facet, so a bolt and its wider glow of one seed follow one line.
        var points = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments;
            float wander = i == 0 || i == segments ? 0f : height * 0.07f;
            points[i] = new Vector3(b.Range(-1f, 1f) * wander, height * (1f - t), b.Range(-1f, 1f) * wander);
        }
        int[] forkAt = [segments / 3, segments * 2 / 3];
        var forks = new Vector3[forkAt.Length];
        for (int f = 0; f < forks.Length; f++)
        {
            forks[f] = points[forkAt[f]] + new Vector3(b.Range(-1f, 1f) * height * 0.18f, -height * 0.16f, b.Range(-1f, 1f) * height * 0.18f);
        }
        for (int i = 0; i < segments; i++)
        {
            float w = width * (1f - 0.5f * i / segments);
            Strip(b, points[i], points[i + 1], w);
            for (int f = 0; f < forks.Length; f++)
            {
                if (forkAt[f] == i)
                {
                    Strip(b, points[i], forks[f], w * 0.5f);
                }
            }
        }
        return b.Build();
    }

    private static void Strip(FacetMesh b, Vector3 from, Vector3 to, float width)
    {
        // Both faces of two crossed strips, so the bolt shows from every side without culling.
        foreach (var across in new[] { Vector3.UnitX, Vector3.UnitZ })
        {
            var o = across * (width * 0.5f);
            var mid = (from + to) * 0.5f;
            var n = Vector3.Cross(to - from, across);
            b.Quad(from - o, from + o, to + o, to - o, Color4.White, mid - n);
            b.Quad(from - o, from + o, to + o, to - o, Color4.White, mid + n);
        }
    }

    /// <summary>A faceted dome of radius 1 standing on the ground, white.</summary>
    public static MeshData Dome()
    {
        var b = new FacetMesh(5) { Jitter = 0.08f };
        const int around = 12, bands = 4;
        for (int band = 0; band < bands; band++)
        {
            float a0 = MathF.PI * 0.5f * band / bands, a1 = MathF.PI * 0.5f * (band + 1) / bands;
            for (int i = 0; i < around; i++)
            {
                float t0 = MathF.Tau * i / around, t1 = MathF.Tau * (i + 1) / around;
                Vector3 P(float lat, float lon) => new(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                b.Quad(P(a0, t0), P(a0, t1), P(a1, t1), P(a1, t0), Color4.White, Vector3.Zero);
            }
        }
        return b.Build();
    }

    /// <summary>An open column of light of radius 1 and height 1, bright at the foot and clear at the top.</summary>
    public static MeshData Pillar(int sides = 10)
    {
        var positions = new List<Vector3>();
        var colors = new List<Color4>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            positions.Add(n);
            positions.Add(n + Vector3.UnitY);
            colors.Add(new Color4(1f, 1f, 1f, 0.9f));
            colors.Add(new Color4(1f, 1f, 1f, 0f));
            normals.Add(n);
            normals.Add(n);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            int a = i * 2, b = j * 2, c = j * 2 + 1, d = i * 2 + 1;
            // Both windings: the column is seen from inside and out.
            indices.AddRange([a, b, c, a, c, d, a, c, b, a, d, c]);
        }
        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray(), colors.ToArray());
    }

    /// <summary>A paw print about 0.2 across, facing +z: a pad and four toes, a little above the ground.</summary>
    public static MeshData PawPrint()
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        void Disc(Vector3 c, float rx, float rz, int sides)
        {
            int centre = positions.Count;
            positions.Add(c);
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * i / sides;
                positions.Add(c + new Vector3(MathF.Cos(a) * rx, 0f, MathF.Sin(a) * rz));
            }
            for (int i = 0; i < sides; i++)
            {
                indices.AddRange([centre, centre + 1 + (i + 1) % sides, centre + 1 + i]);
            }
        }
        Disc(new Vector3(0f, 0f, -0.02f), 0.06f, 0.05f, 7);
        Disc(new Vector3(-0.065f, 0f, 0.045f), 0.024f, 0.03f, 5);
        Disc(new Vector3(-0.022f, 0f, 0.075f), 0.024f, 0.03f, 5);
        Disc(new Vector3(0.022f, 0f, 0.075f), 0.024f, 0.03f, 5);
        Disc(new Vector3(0.065f, 0f, 0.045f), 0.024f, 0.03f, 5);
        var colors = Enumerable.Repeat(Color4.White, positions.Count).ToArray();
        return new MeshData(positions.ToArray(), Enumerable.Repeat(Vector3.UnitY, positions.Count).ToArray(), indices.ToArray(), colors);
    }
}
