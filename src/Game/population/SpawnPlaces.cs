using System.Numerics;
using Game.world.terrain;

namespace Game.population;

/// <summary>Where the spawners put creatures and food and where coins lie: creature points per land, food points, coin spots.</summary>
public static class SpawnPlaces
{
    // Creatures of the water live in the lake's shallows and on the river's banks.
    public static readonly Vector3[] Water = WorldPlaces.Spread(
        (x, z) => WorldPlaces.Safe(x, z, 2f) && WorldMap.InPlayArea(x, z) && WaterEdge(x, z),
        10, 1.2f, 11);

    public static readonly Vector3[] Savanna = WorldPlaces.Spread((x, z) => WorldPlaces.OpenLand(x, z, Land.Desert), 12, 1.2f, 12);

    public static readonly Vector3[] Snow = WorldPlaces.Spread((x, z) => WorldPlaces.OpenLand(x, z, Land.Snow), 12, 1.2f, 13);

    public static readonly Vector3[] Green = WorldPlaces.Spread((x, z) => WorldPlaces.OpenLand(x, z, Land.Green), 12, 1.2f, 14);

    // The universal creatures keep to the paths between the lands.
    public static readonly Vector3[] Universal = WorldPlaces.Spread(
        (x, z) => WorldPlaces.Safe(x, z, 10f) && WorldMap.InPlayArea(x, z) && !WorldMap.IsWater(x, z) && WorldMap.PathDistance(x, z) is > 4f and < 10f
                  && WorldMap.Slope(x, z) < 0.35f && !PropScatter.NearWater(x, z, 1f),
        12, 1.2f, 15);

    // Apples lie under the trees of the green land.
    public static readonly Vector3[] Apples = WorldPlaces.Pick(
        PropScatter.All.Where(p => p.Kind == PropKind.Tree && WorldPlaces.Safe(p.Position.X, p.Position.Z, 4f)).Select(p => new Vector2(p.Position.X + 1.6f, p.Position.Z + 0.8f)),
        (x, z) => WorldMap.LandAt(x, z) == Land.Green && WorldMap.Slope(x, z) < 0.5f && !PropScatter.NearWater(x, z, 1f), 16, 0.4f);

    // Pineapples grow in the savanna, near its dry trees and bushes.
    public static readonly Vector3[] Pineapples = WorldPlaces.Spread(
        (x, z) => WorldPlaces.OpenLand(x, z, Land.Desert) && x < WorldMap.DesertFromX + 80f, 12, 0.4f, 16);

    // Fish lie on the shores.
    public static readonly Vector3[] Fish = WorldPlaces.Spread(
        (x, z) => WorldPlaces.Safe(x, z, 2f) && WorldMap.InPlayArea(x, z) && !WorldMap.IsWater(x, z) && PropScatter.NearWater(x, z, 2f) && !PropScatter.NearWater(x, z, -0.5f)
                  && WorldMap.Slope(x, z) < 0.5f,
        10, 0.3f, 17);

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
