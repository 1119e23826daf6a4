/*
 * Builds a small hand-placed scene and checks the WorldMap made from it: where world points land,
 * which land a place shows, and which objects change its pixels. Lands makes a fresh scene for
 * each call, Build turns it into a map of the given resolution, and ToMap gives the 0 to 1
 * coordinates that LandAt and Pixel look up. HeadingOnMap needs no scene.
 */
using System.Numerics;
using Desktop.Comforts;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.core;

namespace Desktop.Tests.Comforts;

public class WorldMapTests
{
    /// <summary>
    /// A green land 200 wide (x 0..200) and 100 deep (z 150..250) with a pond and a snow field in it, on a
    /// solid ground; a rock, a creature and an apple stand on the grass.
    /// </summary>
    private static Scene Lands()
    {
        var runtime = SceneFixture.Start(s =>
        {
            var ground = s.CreateObject("ground", new Vector3(100f, 0f, 200f));
            ground.Tag = SceneContract.TagGround;
            // The top lies at y 0 and the ground spans x -100..300 and z 0..400, well beyond the
            // green land, so a spot on bare ground can be tested for MapLand.None.
            ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 2f, 400f), Center = new Vector3(0f, -1f, 0f) });
            ground.AddComponent(new MeshRenderer { Color = new Color4(0.3f, 0.6f, 0.3f) });
            Zone(s, SceneContract.TagGreenZone, new Vector3(100f, 0f, 200f), new Vector3(200f, 40f, 100f));
            Zone(s, SceneContract.TagWaterZone, new Vector3(150f, 0f, 220f), new Vector3(20f, 6f, 20f));
            Zone(s, SceneContract.TagSnowZone, new Vector3(30f, 0f, 230f), new Vector3(40f, 20f, 30f));

            // The rock carries no tag, unlike the wolf and the apple. All three have the same 8 by
            // 8 footprint from above, so its size cannot explain a difference on the map.
            var rock = s.CreateObject("rock", new Vector3(60f, 3f, 170f));
            rock.AddComponent(new BoxCollider { Size = new Vector3(8f, 6f, 8f) });
            var wolf = s.CreateObject("wolf", new Vector3(120f, 1f, 170f));
            wolf.Tag = SceneContract.TagEnemy;
            wolf.AddComponent(new BoxCollider { Size = new Vector3(8f, 2f, 8f) });
            var apple = s.CreateObject("apple", new Vector3(140f, 1f, 170f));
            apple.Tag = SceneContract.TagEatFruit;
            apple.AddComponent(new BoxCollider { Size = new Vector3(8f, 2f, 8f) });
        });
        return runtime.ActiveScene!;
    }

    private static void Zone(Scene s, string tag, Vector3 at, Vector3 size)
    {
        var z = s.CreateObject(tag, at);
        z.Tag = tag;
        z.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
    }

    /// <summary>
    /// With the centre at (100, 200) and half a side of 104, u = (x + 4) / 208 and v = (304 - z) /
    /// 208.
    /// </summary>
    [Theory]
    // The square around the lands is 208 a side (4 % wider than the 200 of the green land), centred on it.
    [InlineData(100f, 200f, 0.5f, 0.5f)]
    [InlineData(-4f, 304f, 0f, 0f)]
    [InlineData(204f, 96f, 1f, 1f)]
    // East is right, north (larger z) is up.
    [InlineData(150f, 220f, 154f / 208f, 84f / 208f)]
    [InlineData(0f, 150f, 4f / 208f, 154f / 208f)]
    public void The_map_places_a_world_point_with_north_up_and_east_right(float x, float z, float u, float v)
    {
        var map = WorldMap.Build(Lands(), 64);
        var uv = map.ToMap(new Vector3(x, 5f, z));
        Assert.Equal(u, uv.X, 4);
        Assert.Equal(v, uv.Y, 4);
    }

    [Theory]
    [InlineData(150f, 220f, MapLand.Water)]
    [InlineData(30f, 230f, MapLand.Snow)]
    [InlineData(100f, 180f, MapLand.Green)]
    [InlineData(100f, 280f, MapLand.None)]
    public void Each_place_shows_its_land_and_the_smaller_land_inside_a_larger_wins(float x, float z, MapLand land)
    {
        var map = WorldMap.Build(Lands(), 104);
        Assert.Equal(land, map.LandAt(map.ToMap(new Vector3(x, 0f, z))));
    }

    [Fact]
    public void A_rock_is_a_landmark_but_creatures_and_food_are_not_on_the_map()
    {
        var map = WorldMap.Build(Lands(), 104);
        // Plain grass, clear of the pond, the snow and the three objects, serves as the reference
        // colour.
        var grass = Pixel(map, 100f, 190f);
        Assert.NotEqual(grass, Pixel(map, 60f, 170f));
        Assert.Equal(grass, Pixel(map, 120f, 170f));
        Assert.Equal(grass, Pixel(map, 140f, 170f));
    }

    /// <summary>
    /// Pixels holds 4 bytes a pixel, row by row from the north. At resolution 104 the rock falls
    /// near column 32, row 67, where i = (67 * 104 + 32) * 4 = 28000. The point must lie inside the
    /// map, since a u of 1 would run on into the next row.
    /// </summary>
    private static (byte, byte, byte) Pixel(WorldMap map, float x, float z)
    {
        var uv = map.ToMap(new Vector3(x, 0f, z));
        int px = (int)(uv.X * map.Resolution), py = (int)(uv.Y * map.Resolution);
        int i = (py * map.Resolution + px) * 4;
        return (map.Pixels[i], map.Pixels[i + 1], map.Pixels[i + 2]);
    }

    /// <summary>
    /// Yaw turns clockwise from north, and y grows downwards on the map, so 0 degrees is (0, -1)
    /// and 90 degrees, east, is (1, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, 1f)]
    [InlineData(270f, -1f, 0f)]
    public void A_heading_points_the_arrow_the_same_way_on_the_map(float yaw, float x, float y)
    {
        var h = WorldMap.HeadingOnMap(yaw);
        Assert.Equal(x, h.X, 4);
        Assert.Equal(y, h.Y, 4);
    }
}
