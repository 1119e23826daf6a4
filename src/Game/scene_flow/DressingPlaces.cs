using System.Numerics;
using Engine;
using Game.world.terrain;

namespace Game.scene_flow;

/// <summary>Where the world's dressing stands: weather, butterflies, tumbleweed, the ruin's pillars and the windmill.</summary>
public static class DressingPlaces
{
    /// <summary>Places of the snowfall and the blowing sand, each running while the animal is near it.</summary>
    public static readonly Vector3[] Snowfall = WorldPlaces.Spread((x, z) => WorldMap.LandAt(x, z) == Land.Snow && z > WorldMap.SnowFromZ + 25f, 5, 12f, 20, 50f);

    public static readonly Vector3[] Sandwind = WorldPlaces.Spread((x, z) => WorldMap.LandAt(x, z) == Land.Desert && x > WorldMap.DesertFromX + 25f, 5, 3f, 21, 50f);

    /// <summary>Butterflies over the meadows, tumbleweed on the dunes.</summary>
    public static readonly Vector3[] Butterflies = WorldPlaces.Spread((x, z) => WorldPlaces.OpenLand(x, z, Land.Green) && WorldMap.Forest(x, z) < 0.2f, 6, 1.5f, 22, 30f);

    public static readonly Vector3[] Tumbleweed = WorldPlaces.Spread((x, z) => WorldPlaces.OpenLand(x, z, Land.Desert) && x > WorldMap.DesertFromX + 30f, 5, 0f, 23, 30f);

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
}
