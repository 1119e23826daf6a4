using System.Numerics;
using Engine;

namespace Game.world.terrain;

/// <summary>
/// Where things of the population and dressing stand: creature spawn points per land, food points, coin
/// spots, weather. Each list is picked from the map's own open ground and spread out by taking, again and
/// again, the candidate farthest from those already taken; none lies within the safe radius of the start.
/// </summary>
public static class WorldPlaces
{
    /// <summary>No spawn point, food point or coin spot lies nearer than this to the start point.</summary>
    public const float SafeStartRadius = 60f;

    private static Vector2 Start => new(WorldMap.StartPoint.X, WorldMap.StartPoint.Z);

    /// <summary>
    /// Distance kept from the edges of the play area: a creature whose notice sphere touches an end zone is
    /// gone, so its spawn point must leave room for the widest sphere and a little wandering.
    /// </summary>
    public const float EdgeMargin = 26f;

    private static bool Safe(float x, float z, float extra = 0f) =>
        Vector2.Distance(new Vector2(x, z), Start) >= SafeStartRadius + extra
        && x > WorldMap.PlayMinX + EdgeMargin && x < WorldMap.PlayMaxX - EdgeMargin && z > WorldMap.PlayMinZ + EdgeMargin && z < WorldMap.PlayMaxZ - EdgeMargin;

    /// <summary>Open, gentle ground of a land, clear of the start's safe circle.</summary>
    private static bool OpenLand(float x, float z, Land land) =>
        WorldMap.LandAt(x, z) == land && Safe(x, z, 2f) && PropScatter.Free(x, z, 1f) && WorldMap.Slope(x, z) < 0.35f
        && WorldMap.GroundHeight(x, z) < 6f + (land == Land.Snow ? 14f : 0f);

    // Creatures of the water live in the lake's shallows and on the river's banks.
    public static readonly Vector3[] Water = Spread(
        (x, z) => Safe(x, z, 2f) && WorldMap.InPlayArea(x, z) && WaterEdge(x, z),
        10, 1.2f, 11);

    public static readonly Vector3[] Savanna = Spread((x, z) => OpenLand(x, z, Land.Desert), 12, 1.2f, 12);

    public static readonly Vector3[] Snow = Spread((x, z) => OpenLand(x, z, Land.Snow), 12, 1.2f, 13);

    public static readonly Vector3[] Green = Spread((x, z) => OpenLand(x, z, Land.Green), 12, 1.2f, 14);

    // The universal creatures keep to the paths between the lands.
    public static readonly Vector3[] Universal = Spread(
        (x, z) => Safe(x, z, 10f) && WorldMap.InPlayArea(x, z) && !WorldMap.IsWater(x, z) && WorldMap.PathDistance(x, z) is > 4f and < 10f
                  && WorldMap.Slope(x, z) < 0.35f && !PropScatter.NearWater(x, z, 1f),
        12, 1.2f, 15);

    // Apples lie under the trees of the green land.
    public static readonly Vector3[] Apples = Pick(
        PropScatter.All.Where(p => p.Kind == PropKind.Tree && Safe(p.Position.X, p.Position.Z, 4f)).Select(p => new Vector2(p.Position.X + 1.6f, p.Position.Z + 0.8f)),
        (x, z) => WorldMap.LandAt(x, z) == Land.Green && WorldMap.Slope(x, z) < 0.5f && !PropScatter.NearWater(x, z, 1f), 16, 0.4f);

    // Pineapples grow in the savanna, near its dry trees and bushes.
    public static readonly Vector3[] Pineapples = Spread(
        (x, z) => OpenLand(x, z, Land.Desert) && x < WorldMap.DesertFromX + 80f, 12, 0.4f, 16);

    // Fish lie on the shores.
    public static readonly Vector3[] Fish = Spread(
        (x, z) => Safe(x, z, 2f) && WorldMap.InPlayArea(x, z) && !WorldMap.IsWater(x, z) && PropScatter.NearWater(x, z, 2f) && !PropScatter.NearWater(x, z, -0.5f)
                  && WorldMap.Slope(x, z) < 0.5f,
        10, 0.3f, 17);

    /// <summary>
    /// Coin spots: a few along the paths where a new player will run into them, most off the beaten
    /// path, in corners, behind rocks and up on the hills.
    /// </summary>
    public static readonly Vector3[] Coins =
    [
        .. Spread((x, z) => Safe(x, z, 1f) && WorldMap.InPlayArea(x, z) && WorldMap.PathDistance(x, z) < 3f && !WorldMap.IsWater(x, z), 8, 0.8f, 18),
        .. Spread((x, z) => Safe(x, z, 1f) && WorldMap.InPlayArea(x, z) && WorldMap.PathDistance(x, z) > 25f && !WorldMap.IsWater(x, z)
                             && PropScatter.Free(x, z, 0.5f) && WorldMap.Slope(x, z) < 0.6f, 28, 0.8f, 19),
    ];

    /// <summary>Places of the snowfall and the blowing sand, each running while the animal is near it.</summary>
    public static readonly Vector3[] Snowfall = Spread((x, z) => WorldMap.LandAt(x, z) == Land.Snow && z > WorldMap.SnowFromZ + 25f, 5, 12f, 20, 50f);

    public static readonly Vector3[] Sandwind = Spread((x, z) => WorldMap.LandAt(x, z) == Land.Desert && x > WorldMap.DesertFromX + 25f, 5, 3f, 21, 50f);

    /// <summary>Butterflies over the meadows, tumbleweed on the dunes.</summary>
    public static readonly Vector3[] Butterflies = Spread((x, z) => OpenLand(x, z, Land.Green) && WorldMap.Forest(x, z) < 0.2f, 6, 1.5f, 22, 30f);

    public static readonly Vector3[] Tumbleweed = Spread((x, z) => OpenLand(x, z, Land.Desert) && x > WorldMap.DesertFromX + 30f, 5, 0.6f, 23, 30f);

    /// <summary>The standing pillars round the ruin, that topple when hit.</summary>
    public static readonly Vector3[] Pillars = Ring(WorldMap.Ruin, 4.2f, 6, -0.1f);

    public static Vector3 WindmillSpot => WorldMap.OnGround(WorldMap.Windmill, -0.2f);

    private static Vector3[] Ring(Vector2 at, float radius, int count, float lift)
    {
        var list = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var d = MathEx.YawForward(i * 360f / count + 15f);
            list[i] = WorldMap.OnGround(at.X + d.X * radius, at.Y + d.Z * radius, lift);
        }
        return list;
    }

    private static bool WaterEdge(float x, float z)
    {
        float lake = Vector2.Distance(new Vector2(x, z), WorldMap.LakeCenter);
        if (lake > WorldMap.LakeFence + 3f && lake < WorldMap.LakeShore - 2f)
        {
            return true;
        }
        float river = MathF.Abs(x - WorldMap.RiverCenter(z));
        return river < WorldMap.RiverHalfWidth - 1f && WorldMap.RiverSurface(z) < 1f;
    }

    /// <summary>
    /// Candidates on a grid over the play area that pass the test, spread by farthest-point picking;
    /// the points stand <paramref name="lift"/> above the ground.
    /// </summary>
    public static Vector3[] Spread(Func<float, float, bool> ok, int count, float lift, int seed, float minApart = 0f)
    {
        var rng = new PropScatter.Rng((uint)(seed * 7919 + 1));
        var candidates = new List<Vector2>();
        const float step = 6f;
        for (float z = WorldMap.PlayMinZ + step; z < WorldMap.PlayMaxZ - step; z += step)
        {
            for (float x = WorldMap.PlayMinX + step; x < WorldMap.PlayMaxX - step; x += step)
            {
                float px = x + rng.Range(-2f, 2f);
                float pz = z + rng.Range(-2f, 2f);
                if (ok(px, pz))
                {
                    candidates.Add(new Vector2(px, pz));
                }
            }
        }
        return Pick(candidates, (_, _) => true, count, lift, minApart);
    }

    private static Vector3[] Pick(IEnumerable<Vector2> source, Func<float, float, bool> ok, int count, float lift, float minApart = 0f)
    {
        var candidates = source.Where(c => ok(c.X, c.Y)).ToList();
        var taken = new List<Vector2>();
        if (candidates.Count == 0)
        {
            return [];
        }
        // Begin with the candidate nearest the middle of them all, so the pick does not hinge on grid order.
        var mean = candidates.Aggregate(Vector2.Zero, (a, b) => a + b) / candidates.Count;
        taken.Add(candidates.OrderBy(c => Vector2.DistanceSquared(c, mean)).First());
        while (taken.Count < count)
        {
            Vector2 best = default;
            float bestD = -1f;
            foreach (var c in candidates)
            {
                float d = float.MaxValue;
                foreach (var t in taken)
                {
                    d = MathF.Min(d, Vector2.DistanceSquared(c, t));
                }
                if (d > bestD)
                {
                    bestD = d;
                    best = c;
                }
            }
            if (bestD <= minApart * minApart || bestD <= 0f)
            {
                break;
            }
            taken.Add(best);
        }
        return taken.Select(p => WorldMap.OnGround(p, lift)).ToArray();
    }
}
