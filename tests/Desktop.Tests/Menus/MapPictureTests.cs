/*
 * Checks the map picture that MapPicture.Build makes from a scene, using small scenes with known
 * coordinates. SceneFixture.Start runs a callback that fills the scene, and Build turns the active
 * scene into a square picture of the given resolution. ToMap then converts a world point to map
 * coordinates from 0 to 1, which the tests compare directly, pass to LandAt, or turn into an index
 * into Pixels. The first class works with zones and colliders; the second mostly compares pixels
 * with the colours of flat meshes seen from above.
 */
using System.Numerics;
using Desktop.Menus;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.core;

namespace Desktop.Tests.Menus;

public class MapPictureTests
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
            // The box is 2 high with its centre 1 below the object, so its top lies at y = 0. It
            // spans x -100..300 and z 0..400, well past the lands, so there is solid ground that
            // belongs to no land.
            ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 2f, 400f), Center = new Vector3(0f, -1f, 0f) });
            ground.AddComponent(new MeshRenderer { Color = new Color4(0.3f, 0.6f, 0.3f) });
            Zone(s, SceneContract.TagGreenZone, new Vector3(100f, 0f, 200f), new Vector3(200f, 40f, 100f));
            // The pond covers x 140..160 and z 210..230, and the snow x 10..50 and z 215..245.
            // Both lie wholly inside the green land, so a point in them is in two zones at once.
            Zone(s, SceneContract.TagWaterZone, new Vector3(150f, 0f, 220f), new Vector3(20f, 6f, 20f));
            Zone(s, SceneContract.TagSnowZone, new Vector3(30f, 0f, 230f), new Vector3(40f, 20f, 30f));

            var rock = s.CreateObject("rock", new Vector3(60f, 3f, 170f));
            // Its base is 8 × 8, the same as the wolf's and the apple's, so the size of the base
            // alone cannot explain why only the rock is drawn. It is 6 high and carries no
            // creature or food tag.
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

    /// <summary>
    /// The tag serves as the object's name too. The box is a trigger, so it marks an area without
    /// being a solid body.
    /// </summary>
    private static void Zone(Scene s, string tag, Vector3 at, Vector3 size)
    {
        var z = s.CreateObject(tag, at);
        z.Tag = tag;
        z.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
    }

    /// <summary>
    /// The square spans x -4..204 and z 96..304, so u = (x + 4) / 208 and v = (304 - z) / 208. For
    /// x 150 and z 220 that gives 154 / 208 and 84 / 208. The height of the point plays no part.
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
        var map = MapPicture.Build(Lands(), 64);
        var uv = map.ToMap(new Vector3(x, 5f, z));
        Assert.Equal(u, uv.X, 4);
        Assert.Equal(v, uv.Y, 4);
    }

    /// <summary>
    /// At 104 pixels for 208 units, a pixel covers 2 units, fine enough for the 20-unit pond. The
    /// last point is inside the picture but 30 units north of the green land, so it has no land
    /// although the ground box lies under it.
    /// </summary>
    [Theory]
    [InlineData(150f, 220f, MapLand.Water)]
    [InlineData(30f, 230f, MapLand.Snow)]
    [InlineData(100f, 180f, MapLand.Green)]
    [InlineData(100f, 280f, MapLand.None)]
    public void Each_place_shows_its_land_and_the_smaller_land_inside_a_larger_wins(float x, float z, MapLand land)
    {
        var map = MapPicture.Build(Lands(), 104);
        Assert.Equal(land, map.LandAt(map.ToMap(new Vector3(x, 0f, z))));
    }

    [Fact]
    public void A_rock_is_a_landmark_but_creatures_and_food_are_not_on_the_map()
    {
        var map = MapPicture.Build(Lands(), 104);
        // This point is clear of the pond, the snow and the three objects, so it gives the plain
        // grass colour that the others are compared with.
        var grass = Pixel(map, 100f, 190f);
        Assert.NotEqual(grass, Pixel(map, 60f, 170f));
        Assert.Equal(grass, Pixel(map, 120f, 170f));
        Assert.Equal(grass, Pixel(map, 140f, 170f));
    }

    /// <summary>
    /// Pixels are stored row by row from the north edge, four bytes each, and only the first three
    /// are compared. The point must lie inside the square: a coordinate of exactly 1 would index
    /// one past the last column or row.
    /// </summary>
    private static (byte, byte, byte) Pixel(MapPicture map, float x, float z)
    {
        var uv = map.ToMap(new Vector3(x, 0f, z));
        int px = (int)(uv.X * map.Resolution), py = (int)(uv.Y * map.Resolution);
        int i = (py * map.Resolution + px) * 4;
        return (map.Pixels[i], map.Pixels[i + 1], map.Pixels[i + 2]);
    }

    /// <summary>
    /// Yaw turns clockwise from north, and map y grows downwards, so the direction is (sin yaw,
    /// -cos yaw). Yaw 0 gives (0, -1), which is up, and yaw 90 gives (1, 0), which is right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, 1f)]
    [InlineData(270f, -1f, 0f)]
    public void A_heading_points_the_arrow_the_same_way_on_the_map(float yaw, float x, float y)
    {
        var h = MapPicture.HeadingOnMap(yaw);
        Assert.Equal(x, h.X, 4);
        Assert.Equal(y, h.Y, 4);
    }
}

public class MapPictureTopViewTests
{
    private static readonly Color4 Grass = new(0.2f, 0.7f, 0.2f);
    private static readonly Color4 Path = new(0.6f, 0.45f, 0.3f);

    /// <summary>A flat 100 x 100 field on a height grid, drawn as one green mesh with a brown path across it.</summary>
    private static MapPicture Field(Action<Scene>? more = null)
    {
        var runtime = SceneFixture.Start(s =>
        {
            var terrain = s.CreateObject("terrain", Vector3.Zero);
            terrain.Tag = SceneContract.TagGround;
            // Four by four cells need five by five height samples, hence 25 values; left at zero
            // they make the field flat. Cells of 25 units make it 100 wide, matching the green
            // zone and the ground mesh.
            terrain.AddComponent<TerrainCollider>().SetHeights(4, 4, 25f, new float[25]);
            var land = s.CreateObject(SceneContract.TagGreenZone, new Vector3(50f, 0f, 50f));
            land.Tag = SceneContract.TagGreenZone;
            land.AddComponent(new BoxCollider { Size = new Vector3(100f, 20f, 100f), IsTrigger = true });

            Quad(s, "ground", 0f, 0f, 100f, 100f, 0f, Grass);
            // The path runs west to east at z 40..50, a little above the ground it is painted on.
            Quad(s, "path", 0f, 40f, 100f, 50f, 0.05f, Path);
            // Extra objects join the scene before Build runs, because the picture is made from
            // what the scene holds at that moment.
            more?.Invoke(s);
        });
        return MapPicture.Build(runtime.ActiveScene!, 100);
    }

    /// <summary>
    /// The object sits at the origin, so the corners are world coordinates. The two triangles share
    /// the edge 1-2 and are wound to face up as long as x0 &lt; x1 and z0 &lt; z1; swapping one
    /// pair would turn them face down.
    /// </summary>
    private static GameObject Quad(Scene s, string name, float x0, float z0, float x1, float z1, float y, Color4 color, bool instanced = false)
    {
        var o = s.CreateObject(name, Vector3.Zero);
        var data = new MeshData(
            [new(x0, y, z0), new(x0, y, z1), new(x1, y, z0), new(x1, y, z1)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [0, 1, 2, 2, 1, 3]);
        o.AddComponent(new MeshRenderer { Mesh = MeshRef.FromData(name, data), Color = color, Instanced = instanced });
        return o;
    }

    /// <summary>
    /// The map is 104 units wide here, from -2 to 102. For x 20 and z 45, u = 22 / 104 gives column
    /// 21 and v = 57 / 104 gives row 54, so the index is (54 × 100 + 21) × 4 = 21684.
    /// </summary>
    private static Color4 At(MapPicture map, float x, float z)
    {
        var uv = map.ToMap(new Vector3(x, 0f, z));
        int i = ((int)(uv.Y * map.Resolution) * map.Resolution + (int)(uv.X * map.Resolution)) * 4;
        return Color4.FromBytes(map.Pixels[i], map.Pixels[i + 1], map.Pixels[i + 2]);
    }

    /// <summary>
    /// A colour stored in bytes can be off by up to 1 / 255, about 0.004, so exact equality would
    /// fail. The limit of 0.02 is about five byte steps, far less than the gap of 0.4 in red
    /// between grass and path.
    /// </summary>
    private static void Near(Color4 expected, Color4 actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.02f && MathF.Abs(expected.G - actual.G) < 0.02f && MathF.Abs(expected.B - actual.B) < 0.02f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_ground_shows_as_it_is_drawn_and_a_painted_path_shows_on_it()
    {
        var map = Field();
        Near(Grass, At(map, 20f, 20f));
        Near(Path, At(map, 20f, 45f));
        Near(Grass, At(map, 20f, 60f));
    }

    [Fact]
    public void Clouds_creatures_food_and_grass_tufts_leave_the_ground_under_them_in_view()
    {
        var map = Field(s =>
        {
            // The cloud hangs at y 80 over x 10..30 and z 30..60, covering both the path at z 45
            // and the grass at z 35 that are sampled below.
            Quad(s, "cloud", 10f, 30f, 30f, 60f, 80f, Color4.White);
            var wolf = Quad(s, "wolf", 60f, 10f, 70f, 20f, 1f, Color4.Black);
            wolf.Tag = SceneContract.TagEnemy;
            var apple = Quad(s, "apple", 75f, 10f, 85f, 20f, 0.5f, Color4.Red);
            // The apple has no food tag here; its trigger sphere is what sets it apart from plain
            // scenery such as the rock.
            apple.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
            // Half a unit across, the tuft is smaller than one pixel of about 1.04 units. Like the
            // rock it has no tag or collider, so the two differ only in size, height and colour.
            Quad(s, "tuft", 40f, 70f, 40.5f, 70.5f, 0.3f, Color4.Black);
            // A large rock does show.
            Quad(s, "rock", 40f, 80f, 50f, 90f, 3f, new Color4(0.4f, 0.4f, 0.45f));
        });
        Near(Path, At(map, 20f, 45f));
        Near(Grass, At(map, 20f, 35f));
        Near(Grass, At(map, 65f, 15f));
        Near(Grass, At(map, 80f, 15f));
        Near(Grass, At(map, 40.25f, 70.25f));
        Near(new Color4(0.4f, 0.4f, 0.45f), At(map, 45f, 85f));
    }

    [Fact]
    public void A_round_lake_is_water_inside_its_circle_and_not_in_the_corners_of_its_square()
    {
        var runtime = SceneFixture.Start(s =>
        {
            var land = s.CreateObject(SceneContract.TagGreenZone, new Vector3(50f, 0f, 50f));
            land.Tag = SceneContract.TagGreenZone;
            land.AddComponent(new BoxCollider { Size = new Vector3(100f, 20f, 100f), IsTrigger = true });
            var lake = s.CreateObject(SceneContract.TagWaterZone, new Vector3(50f, 0f, 50f));
            lake.Tag = SceneContract.TagWaterZone;
            lake.AddComponent(new CylinderCollider { Radius = 20f, Height = 4f, IsTrigger = true });
        });
        var map = MapPicture.Build(runtime.ActiveScene!, 100);
        Assert.Equal(MapLand.Water, map.LandAt(map.ToMap(new Vector3(50f, 0f, 50f))));
        // This point is 18 units from the centre, within the radius of 20. The next is 17 away on
        // both axes, about 24 in a straight line, so a test against the lake's bounding square
        // would wrongly call it water.
        Assert.Equal(MapLand.Water, map.LandAt(map.ToMap(new Vector3(68f, 0f, 50f))));
        Assert.Equal(MapLand.Green, map.LandAt(map.ToMap(new Vector3(67f, 0f, 67f))));
    }
}
