using System.Numerics;

namespace Game.world.terrain;

/// <summary>
/// How places are picked on the map's own open ground for the population and the dressing: candidates
/// that pass a test, spread out by taking, again and again, the candidate farthest from those already
/// taken; none lies within the safe radius of the start.
/// </summary>
public static class WorldPlaces
{
    /// <summary>No coin spot, and no spawn or food point away from the green land's start area, lies nearer than this to the start point.</summary>
    public const float SafeStartRadius = 60f;

    /// <summary>
    /// No spawn point of a land whose creatures may hunt lies nearer than this to the start: a new animal
    /// meets only calm ones at first, and creatures this far from it stand still until it comes nearer.
    /// </summary>
    public const float FightersFromStart = 120f;

    /// <summary>The green land's calm herd and its apples have part of their places this near the start, for a first kill and a first meal.</summary>
    public const float StartArea = 58f;

    /// <summary>Food made nearer than this to the animal goes at once, so food points near the start keep a little farther off.</summary>
    public const float FoodFromStart = 15f;

    private static Vector2 Start => new(WorldMap.StartPoint.X, WorldMap.StartPoint.Z);

    /// <summary>
    /// Distance kept from the edges of the play area: a creature whose notice sphere touches an end zone is
    /// gone, so its spawn point must leave room for the widest sphere and a little wandering.
    /// </summary>
    public const float EdgeMargin = 26f;

    /// <summary>Clear of the start by the safe radius (and <paramref name="extra"/>) and of the play area's edges by the margin.</summary>
    public static bool Safe(float x, float z, float extra = 0f) =>
        Vector2.Distance(new Vector2(x, z), Start) >= SafeStartRadius + extra
        && x > WorldMap.PlayMinX + EdgeMargin && x < WorldMap.PlayMaxX - EdgeMargin && z > WorldMap.PlayMinZ + EdgeMargin && z < WorldMap.PlayMaxZ - EdgeMargin;

    /// <summary>Distance from the start point on the ground plane.</summary>
    public static float FromStart(float x, float z) => Vector2.Distance(new Vector2(x, z), Start);

    /// <summary>Open, gentle, low ground of a land inside the play area's margin, between two distances from the start.</summary>
    public static bool OpenGround(float x, float z, Land land, float from, float to = float.MaxValue) =>
        WorldMap.LandAt(x, z) == land && FromStart(x, z) is var d && d >= from && d <= to
        && x > WorldMap.PlayMinX + EdgeMargin && x < WorldMap.PlayMaxX - EdgeMargin && z > WorldMap.PlayMinZ + EdgeMargin && z < WorldMap.PlayMaxZ - EdgeMargin
        && WorldMap.Slope(x, z) < 0.35f && !PropScatter.NearWater(x, z, 1f) && PropScatter.ClearOfSolids(x, z, 2f)
        && WorldMap.GroundHeight(x, z) < 6f + (land == Land.Snow ? 14f : 0f);

    /// <summary>Open, gentle ground of a land, clear of the start's safe circle.</summary>
    public static bool OpenLand(float x, float z, Land land) =>
        WorldMap.LandAt(x, z) == land && Safe(x, z, 2f) && PropScatter.Free(x, z, 1f) && WorldMap.Slope(x, z) < 0.35f
        && WorldMap.GroundHeight(x, z) < 6f + (land == Land.Snow ? 14f : 0f);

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

    public static Vector3[] Pick(IEnumerable<Vector2> source, Func<float, float, bool> ok, int count, float lift, float minApart = 0f)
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
