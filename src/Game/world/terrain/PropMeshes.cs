using Engine;
using System.Numerics;
using Engine.Rendering;
using Game.world.models;

namespace Game.world.terrain;

/// <summary>
/// The world's props, built in code in the faceted style: a few seeded variants of each kind, made once
/// and shared, so that every copy of a variant goes into one instanced draw.
/// </summary>
public static class PropMeshes
{
    public const int Variants = 4;

    private static readonly Dictionary<string, MeshRef> Cache = new(StringComparer.Ordinal);

    private static MeshRef Cached(string name, Func<MeshData> build)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var mesh))
            {
                mesh = MeshRef.FromData(name, build());
                Cache[name] = mesh;
            }
            return mesh;
        }
    }

    private static uint Seed(string kind, int variant) => (uint)(kind.Length * 7919 + variant * 104729 + 17);

    public static readonly Color4 Bark = new(0.42f, 0.28f, 0.17f);
    public static readonly Color4 DryBark = new(0.55f, 0.45f, 0.35f);
    public static readonly Color4 Leaves = new(0.27f, 0.55f, 0.22f);
    public static readonly Color4 LeavesLight = new(0.42f, 0.66f, 0.26f);
    public static readonly Color4 Needles = new(0.16f, 0.38f, 0.26f);
    public static readonly Color4 SnowCap = new(0.94f, 0.96f, 1f);
    public static readonly Color4 CactusGreen = new(0.36f, 0.56f, 0.30f);
    public static readonly Color4 RockGrey = new(0.55f, 0.55f, 0.58f);
    public static readonly Color4 Sandstone = new(0.78f, 0.56f, 0.38f);
    public static readonly Color4 Masonry = new(0.70f, 0.66f, 0.58f);
    public static readonly Color4 Timber = new(0.52f, 0.38f, 0.24f);

    /// <summary>A broadleaf tree about 5 units tall: a tapering trunk under two or three rough crowns.</summary>
    public static MeshRef Tree(int variant) => Cached("tree_" + variant, () =>
    {
        var m = new FacetMesh(Seed("tree", variant));
        float trunk = m.Range(1.8f, 2.6f);
        m.Column(Vector3.Zero, trunk + 0.8f, 0.32f, 0.18f, 6, Bark, m.Range(0f, 1f));
        int crowns = 2 + variant % 2;
        for (int i = 0; i < crowns; i++)
        {
            var at = new Vector3(m.Range(-0.7f, 0.7f), trunk + 1.2f + i * 0.7f, m.Range(-0.7f, 0.7f));
            float r = m.Range(1.2f, 1.7f) - i * 0.2f;
            m.Blob(at, new Vector3(r, r * 0.85f, r), 0.18f, i % 2 == 0 ? Leaves : LeavesLight);
        }
        return m.Build();
    });

    /// <summary>The lone great tree: a wide crown of many blobs on a thick trunk with roots.</summary>
    public static MeshRef GreatTree() => Cached("great_tree", () =>
    {
        var m = new FacetMesh(99);
        m.Column(Vector3.Zero, 7f, 1.3f, 0.7f, 8, Bark);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            m.Column(new Vector3(MathF.Cos(a) * 0.6f, 0f, MathF.Sin(a) * 0.6f), 1.6f, 0.45f, 0.05f, 4, Bark, 0f, false,
                Vector3.Normalize(new Vector3(MathF.Cos(a), -0.35f, MathF.Sin(a))));
            m.Column(new Vector3(0f, 6f, 0f), 4.5f, 0.45f, 0.2f, 5, Bark, 0f, true,
                Vector3.Normalize(new Vector3(MathF.Cos(a), 0.9f, MathF.Sin(a))));
        }
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9f + m.Range(0f, 0.4f);
            float d = i == 0 ? 0f : m.Range(3.2f, 4.6f);
            var at = new Vector3(MathF.Cos(a) * d, m.Range(9.5f, 11.5f) - d * 0.3f, MathF.Sin(a) * d);
            float r = m.Range(2.6f, 3.4f);
            m.Blob(at, new Vector3(r, r * 0.8f, r), 0.2f, i % 3 == 0 ? LeavesLight : Leaves);
        }
        return m.Build();
    });

    /// <summary>A pine: three stacked cones, their tops white in the snow variants.</summary>
    public static MeshRef Pine(int variant, bool snowy) => Cached("pine_" + variant + (snowy ? "_snow" : ""), () =>
    {
        var m = new FacetMesh(Seed(snowy ? "pine_snow" : "pine", variant));
        float tall = m.Range(5f, 7f);
        m.Column(Vector3.Zero, 1.4f, 0.25f, 0.2f, 5, Bark);
        for (int i = 0; i < 3; i++)
        {
            float y = 1f + i * tall * 0.26f;
            float r = (1.9f - i * 0.5f) * m.Range(0.9f, 1.1f);
            var color = snowy && i == 2 ? SnowCap : Needles;
            m.Column(new Vector3(0f, y, 0f), tall * 0.42f, r, 0f, 7, color, m.Range(0f, 1f));
            if (snowy && i < 2)
            {
                // A ring of snow on each tier's shoulders.
                m.Column(new Vector3(0f, y + tall * 0.3f, 0f), tall * 0.12f, r * 0.34f, 0f, 7, SnowCap, m.Range(0f, 1f));
            }
        }
        return m.Build();
    });

    /// <summary>A bare, dry savanna tree: a leaning trunk and a few forked branches with sparse tufts.</summary>
    public static MeshRef DryTree(int variant) => Cached("dry_tree_" + variant, () =>
    {
        var m = new FacetMesh(Seed("dry_tree", variant));
        var lean = Vector3.Normalize(new Vector3(m.Range(-0.2f, 0.2f), 1f, m.Range(-0.2f, 0.2f)));
        float h = m.Range(2.6f, 3.4f);
        m.Column(Vector3.Zero, h, 0.28f, 0.16f, 5, DryBark, 0f, true, lean);
        var top = lean * h;
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4f + m.Range(0f, 0.8f);
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), m.Range(0.5f, 0.9f), MathF.Sin(a)));
            float len = m.Range(1.4f, 2.2f);
            m.Column(top - lean * 0.3f, len, 0.12f, 0.05f, 4, DryBark, 0f, true, dir);
            if (variant % 2 == 0)
            {
                // An umbrella of flat leaves, as acacias carry.
                m.Blob(top + dir * len, new Vector3(1.1f, 0.3f, 1.1f), 0.2f, new Color4(0.45f, 0.52f, 0.22f));
            }
        }
        return m.Build();
    });

    /// <summary>A saguaro-like cactus: a ribbed column with one or two arms.</summary>
    public static MeshRef Cactus(int variant) => Cached("cactus_" + variant, () =>
    {
        var m = new FacetMesh(Seed("cactus", variant));
        float h = m.Range(2.2f, 3.2f);
        m.Column(Vector3.Zero, h, 0.32f, 0.28f, 6, CactusGreen);
        m.Column(new Vector3(0f, h, 0f), 0.3f, 0.28f, 0f, 6, CactusGreen);
        int arms = 1 + variant % 2;
        for (int i = 0; i < arms; i++)
        {
            float side = i == 0 ? 1f : -1f;
            float y = m.Range(0.9f, 1.5f);
            var elbow = new Vector3(side * 0.75f, y, 0f);
            m.Column(new Vector3(0f, y, 0f), 0.75f, 0.18f, 0.18f, 5, CactusGreen, 0f, false, new Vector3(side, 0f, 0f));
            m.Column(elbow - new Vector3(0f, 0.1f, 0f), m.Range(0.8f, 1.2f), 0.18f, 0.14f, 5, CactusGreen);
        }
        return m.Build();
    });

    /// <summary>A rough boulder, grey, sandstone or snow-capped.</summary>
    public static MeshRef Rock(int variant, Land land) => Cached("rock_" + land + "_" + variant, () =>
    {
        var m = new FacetMesh(Seed("rock" + land, variant));
        var color = land == Land.Desert ? Sandstone : RockGrey;
        var size = new Vector3(m.Range(0.9f, 1.4f), m.Range(0.6f, 0.9f), m.Range(0.8f, 1.3f));
        m.Blob(new Vector3(0f, size.Y * 0.5f, 0f), size, 0.28f, land == Land.Snow ? SnowCap : color, color);
        if (variant % 2 == 1)
        {
            m.Blob(new Vector3(size.X * 0.9f, size.Y * 0.25f, 0.2f), size * 0.5f, 0.3f, color);
        }
        return m.Build();
    });

    /// <summary>A low bush of two or three leafy balls, some with small pale blossoms (no berries: red dots read as something to eat).</summary>
    public static MeshRef Bush(int variant) => Cached("bush_" + variant, () =>
    {
        var m = new FacetMesh(Seed("bush", variant));
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(m.Range(-0.5f, 0.5f), m.Range(0.35f, 0.55f), m.Range(-0.5f, 0.5f));
            float r = m.Range(0.5f, 0.75f);
            m.Blob(at, new Vector3(r, r * 0.8f, r), 0.2f, i == 1 ? LeavesLight : Leaves);
        }
        if (variant % 2 == 0)
        {
            for (int i = 0; i < 4; i++)
            {
                var at = new Vector3(m.Range(-0.6f, 0.6f), m.Range(0.5f, 0.9f), m.Range(-0.6f, 0.6f));
                m.Blob(at, new Vector3(0.08f, 0.04f, 0.08f), 0.1f, i % 2 == 0 ? new Color4(0.95f, 0.95f, 0.92f) : new Color4(0.78f, 0.7f, 0.92f));
            }
        }
        return m.Build();
    });

    /// <summary>Adds a tuft of grass blades standing at <paramref name="at"/> to a mesh of many.</summary>
    public static void GrassTuft(FacetMesh m, Vector3 at, float scale, Color4 color)
    {
        int blades = 4;
        for (int i = 0; i < blades; i++)
        {
            float a = m.Range(0f, MathF.Tau);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0f, dir.X) * 0.09f * scale;
            var tip = at + dir * m.Range(0.1f, 0.35f) * scale + new Vector3(0f, m.Range(0.45f, 0.8f) * scale, 0f);
            m.TwoSided(at - side, at + side, tip, color);
        }
    }

    /// <summary>Adds a flower: a stalk and a star of petals around a yellow heart.</summary>
    public static void Flower(FacetMesh m, Vector3 at, float scale, Color4 petals)
    {
        var head = at + new Vector3(0f, 0.45f * scale, 0f);
        var side = new Vector3(0.03f, 0f, 0f) * scale;
        m.TwoSided(at - side, at + side, head, new Color4(0.3f, 0.55f, 0.2f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4f + m.Range(0f, 0.5f);
            var d = new Vector3(MathF.Cos(a), 0.15f, MathF.Sin(a)) * 0.16f * scale;
            var s = new Vector3(-d.Z, 0f, d.X) * 0.6f;
            m.TwoSided(head, head + d + s, head + d - s, petals);
        }
        m.TwoSided(head + new Vector3(-0.04f, 0.02f, 0f) * scale, head + new Vector3(0.04f, 0.02f, 0f) * scale, head + new Vector3(0f, 0.02f, 0.05f) * scale, new Color4(0.95f, 0.8f, 0.2f));
    }

    /// <summary>A fluted stone pillar 5 units tall, on its base; the top is broken off in some.</summary>
    public static MeshRef Pillar(int variant) => Cached("pillar_" + variant, () =>
    {
        var m = new FacetMesh(Seed("pillar", variant));
        m.Column(new Vector3(0f, -2.5f, 0f), 0.4f, 0.7f, 0.6f, 8, Masonry);
        m.Column(new Vector3(0f, -2.1f, 0f), variant % 2 == 0 ? 4.6f : 3.8f, 0.45f, 0.4f, 8, Masonry, 0.2f);
        return m.Build();
    });

    /// <summary>A cap stone across a pillar's top.</summary>
    public static MeshRef PillarCap() => Cached("pillar_cap", () =>
    {
        var m = new FacetMesh(5);
        m.Block(Vector3.Zero, new Vector3(1.3f, 0.4f, 1.3f), 0.04f, Masonry);
        return m.Build();
    });

    /// <summary>A stretch of broken wall: stacked rough blocks, fewer towards one end.</summary>
    public static MeshRef RuinWall(int variant) => Cached("ruin_wall_" + variant, () =>
    {
        var m = new FacetMesh(Seed("ruin_wall", variant));
        for (int x = 0; x < 5; x++)
        {
            int rows = Math.Max(1, 4 - x + (int)m.Range(0f, 2f));
            for (int y = 0; y < rows; y++)
            {
                m.Block(new Vector3(x * 1.2f - 2.4f, 0.35f + y * 0.7f, 0f), new Vector3(1.15f, 0.66f, 0.9f), 0.05f, y % 2 == 0 ? Masonry : new Color4(0.62f, 0.6f, 0.54f));
            }
        }
        return m.Build();
    });

    /// <summary>The ruined tower: a stone drum of broken height with dark window slits.</summary>
    public static MeshRef Tower() => Cached("tower", () =>
    {
        var m = new FacetMesh(31);
        const int sides = 10;
        float r = 4.2f;
        for (int ring = 0; ring < 7; ring++)
        {
            float y0 = ring * 2.2f;
            for (int i = 0; i < sides; i++)
            {
                // The top rings are missing on one side, where the tower has crumbled.
                if (ring >= 4 && i < (ring - 3) * 3)
                {
                    continue;
                }
                float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
                var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                float rr = r - ring * 0.12f;
                var color = ring % 2 == 0 ? Masonry : new Color4(0.64f, 0.62f, 0.58f);
                if (ring is 2 or 5 && i % 3 == 0)
                {
                    color = new Color4(0.18f, 0.17f, 0.2f);
                }
                var center = new Vector3(0f, y0 + 1.1f, 0f);
                m.Quad(d0 * rr + new Vector3(0f, y0, 0f), d1 * rr + new Vector3(0f, y0, 0f), d1 * (rr - 0.12f) + new Vector3(0f, y0 + 2.2f, 0f), d0 * (rr - 0.12f) + new Vector3(0f, y0 + 2.2f, 0f), color, center);
            }
        }
        // Fallen blocks around the foot.
        for (int i = 0; i < 8; i++)
        {
            float a = m.Range(0f, MathF.Tau);
            float d = m.Range(5f, 8f);
            m.Block(new Vector3(MathF.Cos(a) * d, 0.3f, MathF.Sin(a) * d), new Vector3(1.2f, 0.7f, 0.9f), 0.08f, Masonry, a);
        }
        return m.Build();
    });

    /// <summary>The rock arch: two leaning legs of stacked sandstone joined by a curve of blocks, 14 units high.</summary>
    public static MeshRef Arch() => Cached("arch", () =>
    {
        var m = new FacetMesh(47);
        const int steps = 14;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float a = MathF.PI * t;
            var at = new Vector3(-MathF.Cos(a) * 8f, MathF.Sin(a) * 12f + 1f, 0f);
            float thick = 3.2f - MathF.Sin(a) * 1.2f;
            var color = i % 2 == 0 ? Sandstone : new Color4(0.7f, 0.46f, 0.32f);
            m.Block(at, new Vector3(thick, 2.6f, thick * 0.9f), 0.1f, color, a * 0.3f);
        }
        m.Blob(new Vector3(-8f, 0.5f, 0f), new Vector3(3f, 1.6f, 2.8f), 0.25f, Sandstone);
        m.Blob(new Vector3(8f, 0.5f, 0f), new Vector3(3f, 1.6f, 2.8f), 0.25f, Sandstone);
        return m.Build();
    });

    /// <summary>Four units of wooden fence: a post and two rails.</summary>
    public static MeshRef Fence() => Cached("fence", () =>
    {
        var m = new FacetMesh(53);
        m.Block(new Vector3(0f, 0.7f, 0f), new Vector3(0.25f, 1.4f, 0.25f), 0.02f, Timber);
        m.Block(new Vector3(2f, 0.55f, 0f), new Vector3(4f, 0.16f, 0.1f), 0.01f, Timber);
        m.Block(new Vector3(2f, 1.1f, 0f), new Vector3(4f, 0.16f, 0.1f), 0.01f, Timber);
        return m.Build();
    });

    /// <summary>A mooring post of the rope fence round the deep water, with its rope to the next post (along +x).</summary>
    public static MeshRef RopePost(float span) => Cached("rope_post_" + span.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), () =>
    {
        var m = new FacetMesh(59);
        m.Column(new Vector3(0f, -1.5f, 0f), 3f, 0.18f, 0.15f, 5, Timber);
        m.Block(new Vector3(span * 0.5f, 1.1f, 0f), new Vector3(span, 0.07f, 0.07f), 0f, new Color4(0.85f, 0.8f, 0.6f));
        // A pale cork float on the rope: a red ball on the water would pass for an apple.
        m.Blob(new Vector3(span * 0.5f, 1.1f, 0f), new Vector3(0.34f, 0.16f, 0.34f), 0.1f, new Color4(0.92f, 0.9f, 0.84f));
        return m.Build();
    });

    /// <summary>The windmill's body: a tapering tower with a cone roof and a door.</summary>
    public static MeshRef WindmillBody() => Cached("windmill_body", () =>
    {
        var m = new FacetMesh(61);
        m.Column(Vector3.Zero, 8f, 2.4f, 1.7f, 8, new Color4(0.9f, 0.86f, 0.76f));
        m.Column(new Vector3(0f, 8f, 0f), 2.6f, 2.1f, 0f, 8, new Color4(0.62f, 0.25f, 0.18f));
        m.Block(new Vector3(0f, 0.9f, 2.3f), new Vector3(1f, 1.8f, 0.2f), 0f, Timber);
        return m.Build();
    });

    /// <summary>The windmill's four sails around a hub, turning in their own plane (x/y) about z.</summary>
    public static MeshRef WindmillSails() => Cached("windmill_sails", () =>
    {
        var m = new FacetMesh(67);
        m.Blob(Vector3.Zero, new Vector3(0.45f), 0.05f, Timber);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4f;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var s = new Vector3(-d.Y, d.X, 0f);
            var z = new Vector3(0f, 0f, 0.1f);
            m.Block(d * 2.6f + z, new Vector3(MathF.Abs(d.X) * 5f + 0.2f, MathF.Abs(d.Y) * 5f + 0.2f, 0.12f), 0f, Timber);
            m.TwoSided(d * 0.9f + s * 0.2f + z * 2f, d * 5f + s * 0.2f + z * 2f, d * 5f + s * 1.2f + z * 2f, new Color4(0.95f, 0.93f, 0.86f));
            m.TwoSided(d * 0.9f + s * 0.2f + z * 2f, d * 5f + s * 1.2f + z * 2f, d * 0.9f + s * 1.2f + z * 2f, new Color4(0.95f, 0.93f, 0.86f));
        }
        return m.Build();
    });

    /// <summary>A flat cloud of a few white puffs.</summary>
    public static MeshRef Cloud(int variant) => Cached("cloud_" + variant, () =>
    {
        var m = new FacetMesh(Seed("cloud", variant)) { Jitter = 0.03f };
        int puffs = 3 + variant % 3;
        for (int i = 0; i < puffs; i++)
        {
            var at = new Vector3(i * 5f - puffs * 2.5f + m.Range(-1f, 1f), m.Range(-0.5f, 1f), m.Range(-2f, 2f));
            float r = m.Range(4f, 6.5f);
            m.Blob(at, new Vector3(r, r * 0.45f, r * 0.8f), 0.15f, new Color4(1f, 1f, 1f), new Color4(0.86f, 0.88f, 0.93f));
        }
        return m.Build();
    });

    /// <summary>A drift of snow: a low, wide mound.</summary>
    public static MeshRef Drift(int variant) => Cached("drift_" + variant, () =>
    {
        var m = new FacetMesh(Seed("drift", variant)) { Jitter = 0.03f };
        m.Blob(Vector3.Zero, new Vector3(m.Range(1.4f, 2f), 0.45f, m.Range(1f, 1.4f)), 0.15f, SnowCap, new Color4(0.82f, 0.87f, 0.95f));
        return m.Build();
    });

    /// <summary>A reed clump for the shores.</summary>
    public static MeshRef Reeds(int variant) => Cached("reeds_" + variant, () =>
    {
        var m = new FacetMesh(Seed("reeds", variant));
        for (int i = 0; i < 7; i++)
        {
            var at = new Vector3(m.Range(-0.5f, 0.5f), 0f, m.Range(-0.5f, 0.5f));
            var side = new Vector3(0.05f, 0f, 0.03f);
            var tip = at + new Vector3(m.Range(-0.2f, 0.2f), m.Range(1.2f, 1.9f), m.Range(-0.2f, 0.2f));
            m.TwoSided(at - side, at + side, tip, new Color4(0.45f, 0.55f, 0.25f));
            if (i % 3 == 0)
            {
                m.Column(tip - new Vector3(0f, 0.35f, 0f), 0.3f, 0.06f, 0.06f, 4, new Color4(0.45f, 0.3f, 0.18f));
            }
        }
        return m.Build();
    });

    /// <summary>The far look of a broadleaf tree: one crown on a plain trunk, a third of the facets.</summary>
    public static MeshRef TreeFar(int variant) => Cached("tree_far_" + variant, () =>
    {
        var m = new FacetMesh(Seed("tree", variant));
        float trunk = m.Range(1.8f, 2.6f);
        m.Column(Vector3.Zero, trunk + 0.8f, 0.32f, 0.18f, 3, Bark, 0f, false);
        m.Blob(new Vector3(0f, trunk + 1.6f, 0f), new Vector3(1.7f, 1.6f, 1.7f), 0.12f, Leaves);
        return m.Build();
    });

    /// <summary>The far look of a pine: two cones on a plain trunk.</summary>
    public static MeshRef PineFar(int variant, bool snowy) => Cached("pine_far_" + variant + (snowy ? "_snow" : ""), () =>
    {
        var m = new FacetMesh(Seed(snowy ? "pine_snow" : "pine", variant));
        float tall = m.Range(5f, 7f);
        m.Column(Vector3.Zero, 1.4f, 0.25f, 0.2f, 3, Bark, 0f, false);
        m.Column(new Vector3(0f, 1f, 0f), tall * 0.55f, 1.9f, 0f, 5, Needles);
        m.Column(new Vector3(0f, 1f + tall * 0.4f, 0f), tall * 0.55f, 1.2f, 0f, 5, snowy ? SnowCap : Needles);
        return m.Build();
    });

    /// <summary>A butterfly: two pairs of wings, tinted by its renderer's colour.</summary>
    public static MeshRef Butterfly() => Cached("butterfly", () =>
    {
        var m = new FacetMesh(71) { Jitter = 0f };
        var white = new Color4(1f, 1f, 1f);
        m.TwoSided(Vector3.Zero, new Vector3(0.22f, 0.08f, 0.12f), new Vector3(0.2f, 0.1f, -0.06f), white);
        m.TwoSided(Vector3.Zero, new Vector3(-0.22f, 0.08f, 0.12f), new Vector3(-0.2f, 0.1f, -0.06f), white);
        m.TwoSided(Vector3.Zero, new Vector3(0.15f, 0.05f, -0.16f), new Vector3(0.2f, 0.1f, -0.06f), white);
        m.TwoSided(Vector3.Zero, new Vector3(-0.15f, 0.05f, -0.16f), new Vector3(-0.2f, 0.1f, -0.06f), white);
        return m.Build();
    });
}
