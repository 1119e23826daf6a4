using Engine;
using System.Numerics;

namespace Game.world.terrain;

public enum PropKind
{
    Tree,
    Pine,
    SnowPine,
    DryTree,
    Cactus,
    Rock,
    Bush,
    Drift,
    Reeds,
}

/// <summary>One placed prop: what, where on the ground, turned and scaled how.</summary>
public readonly record struct PropPlacement(PropKind Kind, int Variant, Land Land, Vector3 Position, float Yaw, float Scale);

/// <summary>
/// Where the props of each land stand. A jittered grid with a density per land keeps them spread but not
/// in rows; nothing stands on the paths, in the water, on steep slopes, near a landmark or in the start's
/// clearing and the first stretch of the start heading. The layout is fixed: the same on every run.
/// </summary>
public static class PropScatter
{
    /// <summary>Distance kept open around the start and along its heading.</summary>
    public const float StartOpen = 26f;

    /// <summary>Length of the open stretch along the start heading.</summary>
    public const float HeadingOpen = 34f;

    public static readonly (Vector2 At, float Radius)[] Landmarks =
    [
        (WorldMap.GreatTree, 9f),
        (WorldMap.RockArch, 14f),
        (WorldMap.RuinedTower, 12f),
        (WorldMap.Ruin, 12f),
        (WorldMap.Windmill, 9f),
    ];

    private static List<PropPlacement>? _all;

    public static IReadOnlyList<PropPlacement> All => _all ??= Build();

    /// <summary>Whether a prop may stand at a point: open ground of the play area, clear of what must stay clear.</summary>
    public static bool Free(float x, float z, float margin)
    {
        if (!WorldMap.InPlayArea(x, z) || x < WorldMap.PlayMinX + 4f || z < WorldMap.PlayMinZ + 4f)
        {
            return false;
        }
        if (InStartOpening(x, z, margin))
        {
            return false;
        }
        if (Vector2.Distance(new Vector2(x, z), new Vector2(WorldMap.ReturnPoint.X, WorldMap.ReturnPoint.Z)) < WorldMap.ReturnClearing + margin)
        {
            return false;
        }
        foreach (var (at, radius) in Landmarks)
        {
            if (Vector2.Distance(new Vector2(x, z), at) < radius + margin)
            {
                return false;
            }
        }
        return WorldMap.PathDistance(x, z) > 3.5f + margin && !NearWater(x, z, 1.5f + margin);
    }

    /// <summary>No tree, pine, cactus or rock stands within the margin of the point.</summary>
    public static bool ClearOfSolids(float x, float z, float margin)
    {
        var p = new Vector2(x, z);
        foreach (var prop in All)
        {
            if (prop.Kind is PropKind.Tree or PropKind.Pine or PropKind.SnowPine or PropKind.DryTree or PropKind.Cactus or PropKind.Rock
                && Vector2.Distance(p, new Vector2(prop.Position.X, prop.Position.Z)) < margin + prop.Scale)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The start's clearing and the stretch ahead of it along the start heading.</summary>
    public static bool InStartOpening(float x, float z, float margin = 0f)
    {
        var start = new Vector2(WorldMap.StartPoint.X, WorldMap.StartPoint.Z);
        var p = new Vector2(x, z);
        if (Vector2.Distance(p, start) < StartOpen + margin)
        {
            return true;
        }
        var f = Engine.MathEx.YawForward(WorldMap.StartYaw);
        var ahead = start + new Vector2(f.X, f.Z) * HeadingOpen;
        return WorldMap.SegmentDistance(p, start, ahead) < 8f + margin;
    }

    public static bool NearWater(float x, float z, float margin) =>
        Vector2.Distance(new Vector2(x, z), WorldMap.LakeCenter) < WorldMap.LakeShore + margin
        || MathF.Abs(x - WorldMap.RiverCenter(z)) < WorldMap.RiverHalfWidth + 2f + margin;

    private static List<PropPlacement> Build()
    {
        var list = new List<PropPlacement>();
        var rng = new Rng(20261224);
        const float step = 7f;
        for (float z = WorldMap.PlayMinZ; z < WorldMap.PlayMaxZ; z += step)
        {
            for (float x = WorldMap.PlayMinX; x < WorldMap.PlayMaxX; x += step)
            {
                float px = x + rng.Range(0f, step);
                float pz = z + rng.Range(0f, step);
                var land = WorldMap.LandAt(px, pz);
                float roll = rng.Next();
                var pick = Pick(land, px, pz, roll, rng);
                if (pick is not { } kind)
                {
                    continue;
                }
                bool large = kind is PropKind.Tree or PropKind.Pine or PropKind.SnowPine or PropKind.DryTree or PropKind.Cactus;
                if (!Free(px, pz, large ? 2.5f : 0.5f) || WorldMap.Slope(px, pz) > (large ? 0.6f : 0.9f))
                {
                    continue;
                }
                float scale = kind switch
                {
                    PropKind.Rock => rng.Range(0.7f, 2.2f),
                    PropKind.Tree or PropKind.Pine or PropKind.SnowPine => rng.Range(0.85f, 1.35f),
                    _ => rng.Range(0.8f, 1.2f),
                };
                var pos = WorldMap.OnGround(px, pz, kind == PropKind.Rock ? -0.15f * scale : -0.05f);
                list.Add(new PropPlacement(kind, (int)(rng.Next() * PropMeshes.Variants), land, pos, rng.Range(0f, 360f), scale));
            }
        }
        AddShoreReeds(list, rng);
        return list;
    }

    private static PropKind? Pick(Land land, float x, float z, float roll, Rng rng)
    {
        switch (land)
        {
            case Land.Green:
            {
                float forest = WorldMap.Forest(x, z);
                float trees = forest > 0.25f ? 0.55f : 0.05f;
                if (roll < trees)
                {
                    return PropKind.Tree;
                }
                if (roll < trees + 0.12f)
                {
                    return PropKind.Bush;
                }
                return roll < trees + 0.15f ? PropKind.Rock : null;
            }
            case Land.Snow:
            {
                float forest = WorldMap.Forest(x + 300f, z);
                float pines = forest > 0.15f ? 0.5f : 0.08f;
                if (roll < pines)
                {
                    return rng.Next() < 0.6f ? PropKind.SnowPine : PropKind.Pine;
                }
                if (roll < pines + 0.07f)
                {
                    return PropKind.Rock;
                }
                return roll < pines + 0.12f ? PropKind.Drift : null;
            }
            case Land.Desert:
            {
                // The savanna's west holds dry trees and bushes, the dunes further east cacti.
                bool savanna = x < WorldMap.DesertFromX + 55f;
                if (roll < (savanna ? 0.06f : 0.02f))
                {
                    return PropKind.DryTree;
                }
                if (roll < 0.1f)
                {
                    return PropKind.Cactus;
                }
                return roll < 0.15f ? PropKind.Rock : null;
            }
            default:
                return null;
        }
    }

    private static void AddShoreReeds(List<PropPlacement> list, Rng rng)
    {
        for (int i = 0; i < 30; i++)
        {
            float a = i * MathF.Tau / 30f + rng.Range(0f, 0.15f);
            float r = WorldMap.LakeShore - rng.Range(0.5f, 3f);
            float x = WorldMap.LakeCenter.X + MathF.Cos(a) * r;
            float z = WorldMap.LakeCenter.Y + MathF.Sin(a) * r;
            if (WorldMap.PathDistance(x, z) < 5f)
            {
                continue;
            }
            list.Add(new PropPlacement(PropKind.Reeds, i % PropMeshes.Variants, Land.Water, WorldMap.OnGround(x, z), rng.Range(0f, 360f), rng.Range(0.8f, 1.2f)));
        }
    }

    /// <summary>A small fixed-seed generator, apart from the run's own randomness, so the world never changes.</summary>
    public sealed class Rng(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s & 0xFFFFFF) / 16777216f;
        }

        public float Range(float min, float max) => min + (max - min) * Next();
    }
}
