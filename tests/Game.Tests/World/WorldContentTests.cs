/*
 * Checks the built world against the rules play depends on: level dry ground at the start, land,
 * water and end volumes, fences, spawn points, food, draw distances, and the tables of creature
 * and food kinds. Most tests of the first class build a WorldFixture, take objects from its scene
 * by name or tag, and compare them with WorldMap's height, land and water functions, so that
 * physics, drawing and map agree. The second class mainly reads the kind tables, and its last test
 * runs a world to see them in use. Areas and lines are sampled at steps, not covered point by
 * point.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.core;
using Game.creatures;
using Game.population;
using Game.scene_flow;
using Game.world;
using Game.world.terrain;

namespace Game.Tests.World;

/// <summary>The world's content as the behaviours meet it: ground, lands, zone volumes, edges, places.</summary>
public class WorldContentTests
{
    /// <summary>
    /// The Y of both points is the height at which the animal is placed, and it has to lie above
    /// the ground found under it.
    /// </summary>
    private static readonly Vector3 Start = new(57.9f, 1f, 130.6f);
    private static readonly Vector3 Return = new(-10f, 1.2f, 0f);

    /// <summary>
    /// The physics system belongs to the active scene, so each test takes it from its own fixture.
    /// </summary>
    private static PhysicsWorld Physics(WorldFixture w) => w.Runtime.ActiveScene!.FindSystem<PhysicsWorld>()!;

    [Theory]
    [InlineData(57.9f, 130.6f)]
    [InlineData(-10f, 0f)]
    public void The_start_and_the_return_point_stand_on_open_level_ground_near_height_0(float x, float z)
    {
        var w = new WorldFixture();
        var physics = Physics(w);
        // The animal is left out of the downward ray, which could otherwise end on its body
        // instead of the ground.
        var player = w.Object(SceneContract.PlayerObject);
        // Just off the grid's lines: a ray exactly through a shared corner of the ground's triangles can slip between them.
        Assert.True(physics.Raycast(new Vector3(x + 0.013f, 30f, z + 0.017f), -Vector3.UnitY, out var hit, 60f, ignore: player));
        Assert.Equal(SceneContract.TagGround, hit.GameObject.Tag);
        Assert.InRange(hit.Point.Y, -0.3f, 0.3f);
        // The row is told by its X: 57.9 is compared with Start.Y, 1, and the other with Return.Y,
        // 1.2. The exact float comparison works because the row and the field use the same
        // literal.
        Assert.True(hit.Point.Y < (x == Start.X ? Start.Y : Return.Y), "the animal is placed above the ground, not inside it");
        // Level all round: no slope to slide down, no bank or water beside it.
        for (int a = 0; a < 360; a += 45)
        {
            // Eight headings, 45 degrees apart, each tried 8 units out.
            var d = MathEx.YawForward(a) * 8f;
            Assert.InRange(WorldMap.GroundHeight(x + d.X, z + d.Z), -0.3f, 0.3f);
            Assert.False(WorldMap.IsWater(x + d.X, z + d.Z));
        }
    }

    [Fact]
    public void The_first_twenty_units_along_the_start_heading_are_open_dry_ground()
    {
        var w = new WorldFixture();
        var physics = Physics(w);
        var found = new List<Collider>();
        // The start heading in degrees. The loop tries 21 places along it, from 0 to 20 units.
        var ahead = MathEx.YawForward(121f);
        for (float s = 0f; s <= 20f; s += 1f)
        {
            var p = Start + ahead * s;
            float ground = WorldMap.GroundHeight(p.X, p.Z);
            Assert.InRange(ground, -0.5f, 0.5f);
            Assert.False(WorldMap.IsWater(p.X, p.Z), $"water at {s} units");
            // A sphere of 1.5 centred 1.2 over the ground dips 0.3 below it, so the ground is an
            // expected hit. The animal is passed over, and any other solid collider here would
            // stand in its way.
            physics.OverlapSphere(new Vector3(p.X, ground + 1.2f, p.Z), 1.5f, found);
            Assert.All(found.Where(c => c.GameObject.Tag != SceneContract.TagPlayer), c => Assert.Equal(SceneContract.TagGround, c.GameObject.Tag));
            // A smaller sphere takes in trigger volumes too. A land volume is expected among them,
            // so just water and end zones are ruled out.
            physics.OverlapSphere(new Vector3(p.X, ground + 1.2f, p.Z), 0.5f, found, includeTriggers: true);
            Assert.DoesNotContain(found, c => c.GameObject.Tag is SceneContract.TagWaterZone or SceneContract.TagEndZone);
        }
    }

    [Fact]
    public void Every_point_of_the_play_area_lies_in_exactly_one_land_volume_and_it_is_the_land_of_the_ground()
    {
        var w = new WorldFixture();
        var scene = w.Runtime.ActiveScene!;
        // Each volume keeps its tag beside its bounds, so the one found round a point can be
        // compared with the land the map gives there.
        var volumes = new[] { SceneContract.TagGreenZone, SceneContract.TagSnowZone, SceneContract.TagDesertZone }
            .SelectMany(tag => scene.FindAllWithTag(tag).Select(o => (Tag: tag, Box: o.GetComponent<BoxCollider>()!.Bounds)))
            .ToList();
        // One volume a land: moving about inside a land never leaves one of its volumes for another.
        Assert.Equal(3, volumes.Count);
        int checkedPoints = 0;
        // A grid of 9 unit steps, begun 2.5 units within the edge.
        for (float z = WorldMap.PlayMinZ + 2.5f; z < WorldMap.PlayMaxZ; z += 9f)
        {
            for (float x = WorldMap.PlayMinX + 2.5f; x < WorldMap.PlayMaxX; x += 9f)
            {
                float h = WorldMap.GroundHeight(x, z);
                // In height the box must reach more than 1 unit below the ground and more than 2
                // above it, so a standing animal stays inside. The X and Z bounds are inclusive: a
                // point on a face shared by two boxes would count twice and fail.
                var inside = volumes.Where(v => x >= v.Box.Min.X && x <= v.Box.Max.X && z >= v.Box.Min.Z && z <= v.Box.Max.Z
                                                && h > v.Box.Min.Y + 1f && h + 2f < v.Box.Max.Y).ToList();
                Assert.True(inside.Count == 1, $"({x}, {z}) lies in {inside.Count} land volumes");
                var land = WorldMap.LandAt(x, z);
                // Water is not among the three lands. Such a point must still lie in exactly one
                // volume, but which one is left open and the point is not counted.
                if (land == Land.Water)
                {
                    continue;
                }
                Assert.Equal(TagOf(land), inside[0].Tag);
                checkedPoints++;
            }
        }
        // A floor on the count, so that a map answering water almost everywhere could not pass by
        // skipping its points.
        Assert.True(checkedPoints > 2000, $"{checkedPoints} points");
    }

    [Fact]
    public void The_water_volumes_lie_over_shallow_water_the_animal_can_reach_and_the_deep_middle_is_fenced()
    {
        var w = new WorldFixture();
        var scene = w.Runtime.ActiveScene!;
        var physics = Physics(w);
        var water = scene.FindAllWithTag(SceneContract.TagWaterZone);
        Assert.Equal(2, water.Count);
        // Both water volumes carry the same tag, so they are told apart by shape: the cylinder is
        // the lake and the box is the river. Single fails if either shape is missing or doubled.
        var lake = water.Select(o => o.GetComponent<CylinderCollider>()).Single(c => c != null)!;
        var river = water.Select(o => o.GetComponent<BoxCollider>()).Single(c => c != null)!;

        // Inside the lake's volume, short of its shore: under water, wading depth out to the rope, deep within.
        for (int a = 0; a < 360; a += 20)
        {
            var d = MathEx.YawForward(a);
            // Distances from the lake's middle: 2 units outside the rope, and 4 units inside the
            // rim of the volume. Depth is the water level less the ground height, so a positive
            // number is under water.
            foreach (float r in new[] { WorldMap.LakeFence + 2f, lake.Radius - 4f })
            {
                var p = lake.Transform.Position + d * r;
                float depth = WorldMap.WaterLevel - WorldMap.GroundHeight(p.X, p.Z);
                Assert.InRange(depth, 0.2f, 1.2f);
            }
            var deep = lake.Transform.Position + d * (WorldMap.LakeDeep - 3f);
            Assert.True(WorldMap.WaterLevel - WorldMap.GroundHeight(deep.X, deep.Z) > 3f);
            // The rope fence stands between the shallows and the deep middle.
            var shallow = lake.Transform.Position + d * (WorldMap.LakeFence + 2f) + new Vector3(0f, 1f, 0f);
            // The ray starts 2 units outside the rope line, 1 unit up, and looks 4 units towards
            // the middle, so it reaches 2 units past the line.
            Assert.True(physics.Raycast(shallow, -d, out var hit, 4f), $"no fence at {a} degrees");
            Assert.Equal("rope_post", hit.GameObject.Name);
        }

        // Along the river: its middle is under wading depth of water from the mountains to the south fence.
        var (min, max) = river.Bounds;
        // Ten units are left off at each end of the volume. The river's surface is asked for at
        // each z, where the lake uses the one fixed water level.
        for (float z = min.Z + 10f; z < max.Z - 10f; z += 8f)
        {
            float x = WorldMap.RiverCenter(z);
            Assert.InRange(x, min.X + 1f, max.X - 1f);
            float depth = WorldMap.RiverSurface(z) - WorldMap.GroundHeight(x, z);
            Assert.InRange(depth, 0.3f, 1.2f);
            // The surface must lie above the volume's floor and at least 2 units under its top,
            // which leaves room for a wading body.
            Assert.InRange(WorldMap.RiverSurface(z), min.Y, max.Y - 2f);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    public void Past_each_edge_of_the_play_area_lies_an_end_zone_and_a_cliff_or_a_fence_marks_it(float dx, float dz)
    {
        var w = new WorldFixture();
        var physics = Physics(w);
        var found = new List<Collider>();
        float cx = (WorldMap.PlayMinX + WorldMap.PlayMaxX) * 0.5f;
        float cz = (WorldMap.PlayMinZ + WorldMap.PlayMaxZ) * 0.5f;
        // The axis the direction points along takes its edge, and the other takes the middle. For
        // (0, -1) edgeX is cx and edgeZ is PlayMinZ, and x then runs over the four offsets along
        // the south edge.
        float edgeX = dx > 0 ? WorldMap.PlayMaxX : dx < 0 ? WorldMap.PlayMinX : cx;
        float edgeZ = dz > 0 ? WorldMap.PlayMaxZ : dz < 0 ? WorldMap.PlayMinZ : cz;
        foreach (float along in new[] { -150f, -40f, 30f, 120f })
        {
            float x = dx != 0 ? edgeX : cx + along;
            float z = dz != 0 ? edgeZ : cz + along;
            // One formula serves the four edges because the unused component is zero: for (1, 0)
            // this is 10 units past PlayMaxX, and the inside point below is 10 units short of it.
            var beyond = WorldMap.OnGround(x + dx * 10f, z + dz * 10f, 1f);
            physics.OverlapSphere(beyond, 0.5f, found, includeTriggers: true);
            Assert.Contains(found, c => c.GameObject.Tag == SceneContract.TagEndZone);
            var inside = WorldMap.OnGround(x - dx * 10f, z - dz * 10f, 1f);
            // The list is used again and must now hold this probe's hits alone, as the end zone
            // found just before would fail the next check.
            physics.OverlapSphere(inside, 0.5f, found, includeTriggers: true);
            Assert.DoesNotContain(found, c => c.GameObject.Tag == SceneContract.TagEndZone);
            // North and east rise into cliffs; south and west have a fence.
            if (dx > 0 || dz > 0)
            {
                // The ground 14 units outside must be more than 12 units higher than the ground 10
                // units inside, a rise no gentle slope would give.
                Assert.True(WorldMap.GroundHeight(x + dx * 14f, z + dz * 14f) > WorldMap.GroundHeight(x - dx * 10f, z - dz * 10f) + 12f);
            }
            else
            {
                // Low over the ground, on the fence's own layer, so that the rocks before it do not count.
                var from = WorldMap.OnGround(x - dx * 2f, z - dz * 2f, 0.8f);
                // From 2 units inside the ray runs 6 outward, so it finds a fence up to 4 units
                // past the edge. The shift makes a mask with that one layer's bit set.
                Assert.True(physics.Raycast(from, new Vector3(dx, 0f, dz), out var hit, 6f, layerMask: 1 << WorldLayers.SmallProps));
                Assert.Equal("fence", hit.GameObject.Name);
            }
        }
    }

    [Fact]
    public void The_river_leaves_through_a_gap_in_the_south_fence_into_the_end_zone()
    {
        var w = new WorldFixture();
        var physics = Physics(w);
        var found = new List<Collider>();
        float z = WorldMap.PlayMinZ + 4f;
        var inRiver = new Vector3(WorldMap.RiverCenter(z), WorldMap.GroundHeight(WorldMap.RiverCenter(z), z) + 0.6f, z);
        // Begins 4 units inside the south edge and ends 8 units past it, on the fence's layer
        // alone. The message is built even when the ray meets nothing, so the collider is tested
        // for null before its name is read.
        Assert.False(physics.Raycast(inRiver, -Vector3.UnitZ, out var hit, 12f, layerMask: 1 << WorldLayers.SmallProps), $"{(hit.Collider != null ? hit.GameObject.Name : "")} across the river");
        // The river's middle is asked for again at the outside z, because it shifts as z changes.
        var outside = WorldMap.OnGround(WorldMap.RiverCenter(WorldMap.PlayMinZ - 6f), WorldMap.PlayMinZ - 6f, 1f);
        physics.OverlapSphere(outside, 0.5f, found, includeTriggers: true);
        Assert.Contains(found, c => c.GameObject.Tag == SceneContract.TagEndZone);
    }

    [Fact]
    public void The_drawn_ground_lies_exactly_on_the_walked_ground_and_faces_up()
    {
        foreach (var (tx, tz) in new[] { (0, 0), (4, 4), (3, 2), (7, 7), (5, 1) })
        {
            var tile = GroundMeshes.Tile(tx, tz);
            for (int t = 0; t < tile.Indices.Length; t += 3)
            {
                var a = tile.Positions[tile.Indices[t]];
                var b = tile.Positions[tile.Indices[t + 1]];
                var c = tile.Positions[tile.Indices[t + 2]];
                // The centre of the facet is tested rather than its corners: with the corners
                // right, a square split along the other diagonal would still differ from the
                // walked ground in between.
                var mid = (a + b + c) / 3f;
                Assert.True(MathF.Abs(WorldMap.GroundHeight(mid.X, mid.Z) - mid.Y) < 1e-3f, $"facet at {mid} off the walked ground");
                // The cross product of two edges points up when the corners run in the right
                // order. Swapping two of them turns it down, and a facet without area gives zero,
                // so both fail.
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, "a ground facet faces down");
            }
        }
    }

    /// <summary>
    /// Each row names three fields of Enemy_spawner: an amount, its points and its templates. They
    /// are plain strings, so renaming a field there does not break the build but does break the
    /// test.
    /// </summary>
    public static TheoryData<string, string, string> LandsWithAmounts => new()
    {
        { "amount_water_enemy", "spawn_points_water_enemies", "enemy_water_prefabs" },
        { "amount_savana_enemy", "spawn_points_savana_enemies", "enemy_savana_prefabs" },
        { "amount_snowland_enemy", "spawn_points_snowland_enemies", "enemy_snowland_prefabs" },
        { "amount_greenland_enemy", "spawn_points_greenland_enemies", "enemy_greenland_prefabs" },
        { "amount_universal_enemy", "spawn_points_universal_enemies", "enemy_universal_prefabs" },
    };

    [Theory]
    [MemberData(nameof(LandsWithAmounts))]
    public void Every_land_with_an_amount_has_templates_and_points_of_its_own_land(string amount, string points, string templates)
    {
        var w = new WorldFixture();
        var spawner = w.Object("Enemy_spawner").GetComponent<Enemy_spawner>()!;
        // GetField without flags finds public fields, and a wrong name gives null and an exception
        // on this line. The cast unboxes, so the amount has to be a float: an int field would
        // throw.
        float n = (float)typeof(Enemy_spawner).GetField(amount)!.GetValue(spawner)!;
        var set = (Transform[]?)typeof(Enemy_spawner).GetField(points)!.GetValue(spawner);
        var kinds = (Template[]?)typeof(Enemy_spawner).GetField(templates)!.GetValue(spawner);
        Assert.True(n > 0f, $"{amount} is {n}");
        Assert.NotNull(kinds);
        Assert.NotEmpty(kinds!);
        Assert.NotNull(set);
        // The need for points stops growing at six: an amount of 4 asks for 4 points, an amount of
        // 10 for 6.
        Assert.True(set!.Length >= Math.Min(n, 6f), $"{set.Length} points for {n} creatures");
        // A land whose list holds a creature that may hunt keeps its points well away from the start.
        var byName = CreatureKinds.All.ToDictionary(k => k.Name);
        bool hunters = kinds.Any(t => byName[t.Name].Temperament is type_enemy.Neutral_fight_type or type_enemy.Aggressive_fight_type);
        // Works both ways: the green land may list no hunter, and each of the other four must list
        // at least one.
        Assert.Equal(points != "spawn_points_greenland_enemies", hunters);
        foreach (var p in set)
        {
            var at = p.Position;
            // Measured flat, without height: 90 units from the start for a list with hunters, 20
            // for the green land's.
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(Start.X, Start.Z)) >= (hunters ? 90f : 20f), $"{points} at {at}");
            Assert.True(WorldMap.InPlayArea(at.X, at.Z));
            // A creature's notice sphere reaching an end zone removes it: every point leaves room for the widest.
            Assert.True(at.X - WorldMap.PlayMinX > 20f && WorldMap.PlayMaxX - at.X > 20f && at.Z - WorldMap.PlayMinZ > 20f && WorldMap.PlayMaxZ - at.Z > 20f,
                $"{at} is too near the edge");
            float ground = WorldMap.GroundHeight(at.X, at.Z);
            // Points hang 0.5 to 2 units over the ground, so a creature placed on one does not
            // begin inside it.
            Assert.InRange(at.Y - ground, 0.5f, 2f);
            var land = WorldMap.LandAt(at.X, at.Z);
            // The universal list belongs to no single land and falls to the default, where
            // nearness to a path is the rule instead.
            switch (points)
            {
                case "spawn_points_water_enemies":
                    Assert.Equal(Land.Water, land);
                    break;
                case "spawn_points_savana_enemies":
                    Assert.Equal(Land.Desert, land);
                    break;
                case "spawn_points_snowland_enemies":
                    Assert.Equal(Land.Snow, land);
                    break;
                case "spawn_points_greenland_enemies":
                    Assert.Equal(Land.Green, land);
                    break;
                default:
                    Assert.True(WorldMap.PathDistance(at.X, at.Z) < 12f, $"universal point {at} is off the paths");
                    break;
            }
        }
    }

    [Fact]
    public void Food_lies_where_it_belongs_and_coins_are_mostly_off_the_paths()
    {
        var w = new WorldFixture();
        var food = w.Object("Eat_spawner").GetComponent<Eat_spawner>()!;
        var plants = PropScatter.All.Where(p => p.Kind is PropKind.Tree or PropKind.Bush).ToList();
        Assert.All(food.apple_spawn_points!, p =>
        {
            Assert.Equal(Land.Green, WorldMap.LandAt(p.Position.X, p.Position.Z));
            // Each apple point needs a tree or bush under 3 units away, measured flat so that the
            // height of the point does not matter.
            Assert.Contains(plants, t => Vector2.Distance(new Vector2(t.Position.X, t.Position.Z), new Vector2(p.Position.X, p.Position.Z)) < 3f);
        });
        Assert.All(food.ananas_spawn_points!, p => Assert.Equal(Land.Desert, WorldMap.LandAt(p.Position.X, p.Position.Z)));
        Assert.All(food.fish_spawn_points!, p =>
        {
            // Fish lie on the shore: not in the water themselves, but with water within 3 units.
            Assert.False(WorldMap.IsWater(p.Position.X, p.Position.Z));
            Assert.True(PropScatter.NearWater(p.Position.X, p.Position.Z, 3f), $"fish at {p.Position} is far from the water");
        });
        Assert.True(food.amount_apple + food.amount_ananas + food.amount_fish >= 24f);
        // Every land has food of its own: the green land's apples, the savanna's pineapples, fish on the
        // shores, and fish on the river's banks up in the snow.
        var points = food.apple_spawn_points!.Concat(food.ananas_spawn_points!).Concat(food.fish_spawn_points!).Select(p => p.Position).ToList();
        // The points of the three foods are pooled and sorted by the map's land, so a fish point
        // on a snowy bank counts for the snow.
        foreach (var land in new[] { Land.Green, Land.Snow, Land.Desert })
        {
            Assert.True(points.Count(p => WorldMap.LandAt(p.X, p.Z) == land) >= 6, $"{land}");
        }
        Assert.True(points.Count(p => PropScatter.NearWater(p.X, p.Z, 3f)) >= 6, "water");
        // Two items on one point both go, so points outnumber the items of their kind.
        Assert.True(food.apple_spawn_points!.Length >= 2.5f * food.amount_apple);
        // With 8 pineapples, for example, at least 20 points are needed.
        Assert.True(food.ananas_spawn_points!.Length >= 2.5f * food.amount_ananas);
        Assert.True(food.fish_spawn_points!.Length >= 2.5f * food.amount_fish);

        var spots = new List<Spawn_point_money>();
        w.Runtime.ActiveScene!.FindComponents(spots);
        Assert.InRange(spots.Count, 24, 60);
        int offPath = spots.Count(s => WorldMap.PathDistance(s.Transform.Position.X, s.Transform.Position.Z) > 20f);
        // Doubling the count asks for more than half without integer division: 13 of 24 gives 26
        // and passes, while 12 gives 24 and fails.
        Assert.True(offPath * 2 > spots.Count, $"{offPath} of {spots.Count} coin spots off the paths");
    }

    [Fact]
    public void The_layer_plan_draws_small_things_nearer_than_large_ones_and_less_far_at_low_quality()
    {
        var w = new WorldFixture();
        var plan = w.Object(SceneContract.MainCamera).GetComponent<Layer_Distance>()!;
        // Both arrays are indexed by layer, and the order of grass, small and large things has to
        // hold in each of them by itself.
        foreach (var d in new[] { plan.high_distances, plan.low_distances })
        {
            Assert.True(d[WorldLayers.Grass] < d[WorldLayers.SmallProps] && d[WorldLayers.SmallProps] < d[WorldLayers.LargeProps]);
            Assert.True(d[WorldLayers.Creatures] > 0f);
        }
        for (int layer = 0; layer < 32; layer++)
        {
            // A layer with 0 in the high plan is exempt, whatever the low plan holds for it.
            Assert.True(plan.low_distances[layer] <= plan.high_distances[layer] || plan.high_distances[layer] == 0f, $"layer {layer}");
        }
        // Every prop sits on a layer of the plan; the grass never on the ground's own layer, which reaches the fog.
        var scene = w.Runtime.ActiveScene!;
        Assert.All(scene.Find("grass")!.Transform.Children, c => Assert.Equal(WorldLayers.Grass, c.GameObject.Layer));
        Assert.All(scene.Find("props_tree")!.Transform.Children, c => Assert.Equal(WorldLayers.LargeProps, c.GameObject.Layer));
    }

    /// <summary>
    /// Water is the fall-through, so a land added to the enum would get the water tag until it has
    /// a line of its own.
    /// </summary>
    private static string TagOf(Land land) => land switch
    {
        Land.Green => SceneContract.TagGreenZone,
        Land.Snow => SceneContract.TagSnowZone,
        Land.Desert => SceneContract.TagDesertZone,
        _ => SceneContract.TagWaterZone,
    };
}

/// <summary>The creature and food kinds the world is stocked with.</summary>
public class WorldKindsTests
{
    [Fact]
    public void Every_land_has_three_kinds_and_together_they_use_every_temperament_and_difficulty()
    {
        var kinds = CreatureKinds.All;
        foreach (var land in Enum.GetValues<Game.creatures.spawnland_enemy>())
        {
            Assert.True(kinds.Count(k => k.Land == land) >= 3, $"{land} has too few kinds");
        }
        // Equal counts mean that each value of the enum is used by at least one kind; the next
        // line does the same for difficulty.
        Assert.Equal(Enum.GetValues<Game.creatures.type_enemy>().Length, kinds.Select(k => k.Temperament).Distinct().Count());
        Assert.Equal(Enum.GetValues<Game.creatures.difficult_enemy>().Length, kinds.Select(k => k.Difficulty).Distinct().Count());
        // Names must be unique because the tests build dictionaries keyed by them, and
        // ToDictionary throws on a duplicate.
        Assert.Equal(kinds.Length, kinds.Select(k => k.Name).Distinct().Count());
        // A meal is a quarter of the hunger bar or more, a big body's more than a small one's.
        Assert.All(FoodKinds.All, f => Assert.True(f.Hunger >= 25f, f.Name));
        Assert.All(kinds, k => Assert.True(k.Hunger >= 25f, k.Name));
        // Each kind is held against those with a larger body, which must feed strictly more. Kinds
        // of equal radius are not compared.
        Assert.All(kinds, k => Assert.All(kinds.Where(o => o.BodyRadius > k.BodyRadius), o => Assert.True(o.Hunger > k.Hunger, $"{o.Name} against {k.Name}")));
        Assert.All(kinds, k =>
        {
            Assert.False(string.IsNullOrWhiteSpace(k.NameEn));
            // One letter in the range from А to я is enough, which catches a name left in Latin
            // letters. Ё and ё lie outside that range.
            Assert.Contains(k.NameRu, c => c is >= 'А' and <= 'я');
            Assert.True(k.Health > 0f && k.Bite > 0f && k.Hunger > 0f && k.RunSpeed > k.MoveSpeed && k.MoveSpeed > 0f, k.Name);
            // A notice sphere wider than the room before the edges would meet an end zone and remove the creature.
            Assert.True(k.NoticeRadius + 6f < WorldPlaces.EdgeMargin, k.Name);
            // The kind is cut from the icon's name by the length of its two ends: icon_fox_paw
            // would give fox. The ends are not checked, and a name shorter than both together
            // throws.
            Assert.NotNull(Game.world.models.AnimalLooks.ByKind(k.Icon["icon_".Length..^"_paw".Length]));
        });
    }

    [Theory]
    [InlineData(Game.creatures.spawnland_enemy.Universal_land)]
    [InlineData(Game.creatures.spawnland_enemy.Water_land)]
    public void Most_of_a_lands_herd_is_peaceful_or_shy(Game.creatures.spawnland_enemy land)
    {
        var templates = CreatureKinds.TemplatesOf(land);
        var byName = CreatureKinds.All.ToDictionary(k => k.Name);
        // The temperament is looked up by the template's name. Templates are counted, not kinds,
        // so a kind listed twice weighs double.
        int calm = templates.Count(t => byName[t.Name].Temperament is Game.creatures.type_enemy.Frendly or Game.creatures.type_enemy.Neutral_fear_type);
        // At least two thirds, in whole numbers: 4 of 6 gives 12 against 12 and passes, 3 of 6
        // gives 9 and fails.
        Assert.True(calm * 3 >= templates.Length * 2, $"{calm} of {templates.Length} calm in {land}");
        // Calm must not mean harmless: at least one aggressive kind has to remain in the list.
        Assert.Contains(templates, t => byName[t.Name].Temperament == Game.creatures.type_enemy.Aggressive_fight_type);
    }

    [Fact]
    public void The_green_land_round_the_start_is_calm_and_mostly_easy()
    {
        var templates = CreatureKinds.TemplatesOf(Game.creatures.spawnland_enemy.Green_land);
        var byName = CreatureKinds.All.ToDictionary(k => k.Name);
        // No exception is allowed here, unlike the two thirds asked of the lands above, since a
        // new animal begins in this land.
        Assert.All(templates, t => Assert.True(byName[t.Name].Temperament is Game.creatures.type_enemy.Frendly or Game.creatures.type_enemy.Neutral_fear_type, t.Name));
        int easy = templates.Count(t => byName[t.Name].Difficulty == Game.creatures.difficult_enemy.Easy);
        // At least three quarters: 3 of 4 gives 12 against 12 and passes, 2 of 4 gives 8 and
        // fails.
        Assert.True(easy * 4 >= templates.Length * 3, $"{easy} of {templates.Length} easy");
        // The easy kinds walk slower than the animal drives, so it can catch one (a calm creature walks at twice its pace).
        Assert.All(templates.Where(t => byName[t.Name].Difficulty == Game.creatures.difficult_enemy.Easy),
            t => Assert.True(2f * byName[t.Name].MoveSpeed < new Game.player.PlayerMoveController().speedMovements, t.Name));
    }

    [Fact]
    public void The_world_stocks_each_land_with_its_own_kinds_on_the_ground()
    {
        var w = new WorldFixture();
        // The creatures are counted after half a second of play, so what is checked is the stocked
        // world and not the bare scene.
        w.Run(0.5f);
        var scene = w.Runtime.ActiveScene!;
        var creatures = scene.FindAllWithTag(SceneContract.TagEnemy);
        Assert.True(creatures.Count >= 25, $"{creatures.Count} creatures");
        var byName = CreatureKinds.All.ToDictionary(k => k.Name);
        Assert.All(creatures, c =>
        {
            // Comes before the lookup by name below, which would throw on an unknown name instead
            // of reporting it.
            Assert.True(byName.ContainsKey(c.Name), $"{c.Name} is not a world kind");
            var p = c.Transform.Position;
            // The green land's calm herd lives round the start; every other land keeps well away from it.
            float from = byName[c.Name].Land == Game.creatures.spawnland_enemy.Green_land ? 15f : 85f;
            // The limits of 15 and 85 are 5 units under the 20 and 90 asked of the spawn points,
            // which leaves room for the steps taken in the first half second.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(57.9f, 130.6f)) >= from, $"{c.Name} at {p}");
            // Wider than the 0.5 to 2 units of the spawn points, to allow for creatures that have
            // dropped to the ground or stand on a slope.
            Assert.InRange(p.Y - WorldMap.GroundHeight(p.X, p.Z), -0.5f, 2.5f);
        });
    }
}
