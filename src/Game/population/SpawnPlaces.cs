using System.Numerics;
using Game.world.terrain;

namespace Game.population;

/// <summary>Where the spawners put creatures and food and where coins lie: creature points per land, food points, coin spots.</summary>
public static class SpawnPlaces
{
    private const float Far = WorldPlaces.FightersFromStart;

    // Creatures of the water live in the lake's shallows and on the river's banks, away from the ford the
    // start's path crosses: the crocodile is among them.
    public static readonly Vector3[] Water = WorldPlaces.Spread(
        (x, z) => WorldPlaces.Safe(x, z, 2f) && WorldPlaces.FromStart(x, z) >= Far && WorldMap.InPlayArea(x, z) && WaterEdge(x, z),
        10, 1.2f, 11);

    public static readonly Vector3[] Savanna = WorldPlaces.Spread((x, z) => WorldPlaces.OpenGround(x, z, Land.Desert, Far), 12, 1.2f, 12);

    public static readonly Vector3[] Snow = WorldPlaces.Spread((x, z) => WorldPlaces.OpenGround(x, z, Land.Snow, Far), 12, 1.2f, 13);

    // The green land's herd is calm: most of its places lie round the start, where a new animal learns to
    // hunt, the rest across the land.
    public static readonly Vector3[] Green =
    [
        .. WorldPlaces.Spread((x, z) => WorldPlaces.OpenGround(x, z, Land.Green, 22f, WorldPlaces.StartArea), 11, 1.2f, 14),
        .. WorldPlaces.Spread((x, z) => WorldPlaces.OpenGround(x, z, Land.Green, 90f), 5, 1.2f, 24),
    ];

    // The universal creatures keep to the paths between the lands, beyond the start's green area.
    public static readonly Vector3[] Universal = WorldPlaces.Spread(
        (x, z) => WorldPlaces.Safe(x, z, 10f) && WorldPlaces.FromStart(x, z) >= Far && WorldMap.InPlayArea(x, z) && !WorldMap.IsWater(x, z)
                  && WorldMap.PathDistance(x, z) is > 4f and < 10f && WorldMap.Slope(x, z) < 0.35f && !PropScatter.NearWater(x, z, 1f),
        12, 1.2f, 15);

    // Food points keep this far apart (the crowded ones round the start 4.2, just over the 3.8 at which two
    // items' triggers meet), so that two items seldom touch when made or are eaten in one bite.
    private const float FoodApart = 9f;

    // Apples lie under the trees and bushes of the green land: many round the start, the rest along the
    // paths and near the green herd's far places.
    public static readonly Vector3[] Apples =
    [
        .. WorldPlaces.Pick(PlantSides(PropKind.Tree, PropKind.Bush),
            (x, z) => AppleGround(x, z) && WorldPlaces.FromStart(x, z) is >= WorldPlaces.FoodFromStart and <= WorldPlaces.StartArea, 36, 0.4f, 4.2f),
        .. WorldPlaces.Pick(PlantSides(PropKind.Tree), (x, z) => AppleGround(x, z) && WorldPlaces.FromStart(x, z) > WorldPlaces.StartArea + 10f
                                                                 && (WorldMap.PathDistance(x, z) < 15f || Near(Green, x, z, 25f)), 20, 0.4f, FoodApart),
    ];

    // Pineapples grow in the savanna, near its dry trees and bushes, along its paths and round its herd.
    public static readonly Vector3[] Pineapples = WorldPlaces.Spread(
        (x, z) => WorldPlaces.OpenLand(x, z, Land.Desert) && (x < WorldMap.DesertFromX + 80f || WorldMap.PathDistance(x, z) < 15f || Near(Savanna, x, z, 25f)),
        36, 0.4f, 16, FoodApart);

    // Fish lie on the shores: of the lake and the river in the green land, and of the river up in the snow.
    public static readonly Vector3[] Fish =
    [
        .. WorldPlaces.Spread((x, z) => FishShore(x, z) && WorldMap.LandAt(x, z) == Land.Green, 30, 0.3f, 17, FoodApart),
        .. WorldPlaces.Spread((x, z) => FishShore(x, z) && WorldMap.LandAt(x, z) == Land.Snow, 10, 0.3f, 25, FoodApart),
    ];

    /// <summary>A spot beside each plant of those kinds, in its shade.</summary>
    private static IEnumerable<Vector2> PlantSides(params PropKind[] kinds) =>
        PropScatter.All.Where(p => kinds.Contains(p.Kind)).Select(p => new Vector2(p.Position.X + 1.6f, p.Position.Z + 0.8f));

    private static bool AppleGround(float x, float z) =>
        WorldMap.LandAt(x, z) == Land.Green && WorldMap.Slope(x, z) < 0.5f && !PropScatter.NearWater(x, z, 1f) && WorldMap.InPlayArea(x, z);

    private static bool FishShore(float x, float z) =>
        WorldPlaces.FromStart(x, z) >= WorldPlaces.SafeStartRadius && WorldMap.InPlayArea(x, z) && !WorldMap.IsWater(x, z)
        && PropScatter.NearWater(x, z, 2f) && !PropScatter.NearWater(x, z, -0.5f) && WorldMap.Slope(x, z) < 0.5f
        && x > WorldMap.PlayMinX + 8f && x < WorldMap.PlayMaxX - 8f && z > WorldMap.PlayMinZ + 8f && z < WorldMap.PlayMaxZ - 8f;

    private static bool Near(Vector3[] places, float x, float z, float within)
    {
        foreach (var p in places)
        {
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(x, z)) < within)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Coin spots: a few along the paths where a new player will run into them, most off the beaten
    /// path, in corners, behind rocks and up on the hills.
    /// </summary>
    public static readonly Vector3[] Coins =
    [
        .. WorldPlaces.Spread((x, z) => WorldPlaces.Safe(x, z, 1f) && WorldMap.InPlayArea(x, z) && WorldMap.PathDistance(x, z) < 3f && !WorldMap.IsWater(x, z), 8, 0.8f, 18),
        .. WorldPlaces.Spread((x, z) => WorldPlaces.Safe(x, z, 1f) && WorldMap.InPlayArea(x, z) && WorldMap.PathDistance(x, z) > 25f && !WorldMap.IsWater(x, z)
                             && PropScatter.Free(x, z, 0.5f) && WorldMap.Slope(x, z) < 0.6f, 28, 0.8f, 19),
    ];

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
}
