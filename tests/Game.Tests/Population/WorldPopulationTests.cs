/*
 * Runs the full world scene through WorldFixture and checks its population from three sides: the
 * stock and its distance from the start, the refill after losses, and what StateDump reports. A
 * further class walks the animal onto an apple and follows the meal through to the replacement.
 * Tests change the live scene directly, by destroying objects or setting fields, then run the
 * world and compare. Dumps are compared with the scene without a frame in between, since a frame
 * could move objects, count down timers or serve requests.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Physics;
using Game.core;
using Game.player;
using Game.population;
using Game.Tests.World;
using Game.world;
using Game.world.terrain;

namespace Game.Tests.Population;

/// <summary>The population of the real world scene, run headless.</summary>
public class WorldPopulationTests
{
    /// <summary>
    /// Type names looked for, followed by a dot, in the wiring check's messages. A population type
    /// missing here could have a wiring problem that the test passes over.
    /// </summary>
    private static readonly string[] OwnTypes =
        [nameof(Enemy_spawner), nameof(Eat_spawner), nameof(Spawn_point_money), nameof(moneta), nameof(money_ring_destroy),
         nameof(Game.scene_flow.stolb_RB_Destroy), nameof(Game.scene_flow.Layer_Distance), nameof(Spawner)];

    [Fact]
    public void The_world_starts_stocked_and_every_place_is_clear_of_the_start()
    {
        var w = new WorldFixture();
        var scene = w.Runtime.ActiveScene!;
        var enemies = w.Object("Enemy_spawner").GetComponent<Enemy_spawner>()!;
        var food = w.Object("Eat_spawner").GetComponent<Eat_spawner>()!;
        float creatures = enemies.amount_water_enemy + enemies.amount_savana_enemy + enemies.amount_snowland_enemy
                          + enemies.amount_greenland_enemy + enemies.amount_universal_enemy;
        Assert.True(creatures >= 25f, $"{creatures} creatures");
        Assert.True(food.amount_apple + food.amount_ananas + food.amount_fish >= 12f);
        // Compares a cast sum with amounts that are rounded up per land, so it holds only for
        // whole amounts: two lands at 2.5 would sum to 5 but place 6.
        Assert.Equal((int)creatures, scene.FindAllWithTag(SceneContract.TagEnemy).Count);
        // Counted in the first frame, before its first physics step: food placed twice on one point
        // removes itself there and asks for a replacement.
        w.Run(1f / 60f);
        int stock = (int)(food.amount_apple + food.amount_ananas + food.amount_fish);
        Assert.Equal(stock, scene.FindAllWithTag(SceneContract.TagEatFruit).Count);

        // Lands whose lists hold a hunter keep their points well away from the start; the green land's calm
        // herd and the food may come nearer, food no nearer than an item made there would last.
        void Clear(Transform[]? set, float from)
        {
            Assert.NotNull(set);
            // Needed because Assert.All passes on an empty set, so a land without points would
            // count as clear.
            Assert.NotEmpty(set);
            Assert.All(set, p => Assert.True(FlatFromStart(p.Position) >= from, $"{p.GameObject.Name} at {p.Position}"));
        }
        Clear(enemies.spawn_points_water_enemies, 90f);
        Clear(enemies.spawn_points_savana_enemies, 90f);
        Clear(enemies.spawn_points_snowland_enemies, 90f);
        Clear(enemies.spawn_points_universal_enemies, 90f);
        Clear(enemies.spawn_points_greenland_enemies, PlayerSetupClearing);
        Clear(food.apple_spawn_points, Game.creatures.AI_Eat.TooCloseDistance + 1f);
        Clear(food.ananas_spawn_points, Game.creatures.AI_Eat.TooCloseDistance + 1f);
        Clear(food.fish_spawn_points, Game.creatures.AI_Eat.TooCloseDistance + 1f);
        var spots = new List<Spawn_point_money>();
        scene.FindComponents(spots);
        Assert.True(spots.Count >= 10);
        // Coin spots are measured by the spot object itself, as each spot is its own place.
        Clear(spots.Select(p => p.Transform).ToArray(), WorldPlaces.SafeStartRadius);
        Assert.All(scene.FindAllWithTag(SceneContract.TagEnemy), c => Assert.Equal(SceneContract.CreatureLayer, c.Layer));

        // The wiring check names nothing of the population or the dressing.
        var problems = WiringCheck.Run(scene);
        Assert.DoesNotContain(problems, p => OwnTypes.Any(t => p.Contains(t + ".", StringComparison.Ordinal)));
        // Catches messages that name a field, template or child object and not one of the types
        // above.
        Assert.DoesNotContain(problems, p => p.Contains("spawn_points", StringComparison.Ordinal) || p.Contains("money_spot", StringComparison.Ordinal)
                                             || p.Contains("money_pref", StringComparison.Ordinal) || p.Contains("money_ring", StringComparison.Ordinal)
                                             || p.Contains("prefab", StringComparison.Ordinal) || p.Contains("DestroySound", StringComparison.Ordinal));
    }

    /// <summary>Nothing spawns on the animal as it stands at the start.</summary>
    private const float PlayerSetupClearing = 20f;

    /// <summary>
    /// Distance on the ground plane, ignoring height: a point 3 off in X and 4 off in Z is 5 away
    /// at whatever Y.
    /// </summary>
    private static float FlatFromStart(Vector3 p) =>
        Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(PlayerMoveController.DefaultPosition.X, PlayerMoveController.DefaultPosition.Z));

    [Fact]
    public void Within_three_minutes_of_losses_the_world_is_stocked_again_and_a_taken_coin_is_back()
    {
        var w = new WorldFixture();
        var scene = w.Runtime.ActiveScene!;
        // Lets the first frames put down food and coins before anything is counted or removed.
        w.Run(1f);
        int creatures = scene.FindAllWithTag(SceneContract.TagEnemy).Count;
        // Six creatures wander off the world's edge and five items are removed without a request.
        foreach (var c in scene.FindAllWithTag(SceneContract.TagEnemy).Take(6))
        {
            scene.Destroy(c);
        }
        foreach (var f in scene.FindAllWithTag(SceneContract.TagEatFruit).Take(5))
        {
            scene.Destroy(f);
        }
        var spot = w.Object("money_spot_1").GetComponent<Spawn_point_money>()!;
        // A spot may hold nothing at this moment, and then there is no coin to remove.
        if (spot.current_money != null)
        {
            scene.Destroy(spot.current_money);
        }
        // Two seconds in, the 30-second count has not come round yet, so the loss must still show
        // in full.
        w.Run(1f);
        Assert.Equal(creatures - 6, scene.FindAllWithTag(SceneContract.TagEnemy).Count);

        var gm = w.Object("game_manager").GetComponent<game_manager>()!;
        // Five requests at one per 30 s make up the creatures; the coin is back within 119 + 5 s.
        for (int minute = 0; minute < 3; minute++)
        {
            // Fed now and then, so that starving does not end the run with a reload.
            gm.HUNGER = 100f;
            // Three minutes allow six counts where five are enough: from 6 missing to 1 missing
            // takes 150 s. The five food items need about 40 s at one per 8 s.
            w.Run(60f);
        }
        w.Run(10f);
        // A reload would restock the world by itself and make the counts below meaningless.
        Assert.Same(scene, w.Runtime.ActiveScene);
        // The slow count stops one short of the total; the food count fills right up.
        Assert.Equal(creatures - 1, scene.FindAllWithTag(SceneContract.TagEnemy).Count);
        var food = w.Object("Eat_spawner").GetComponent<Eat_spawner>()!;
        Assert.Equal((int)(food.amount_apple + food.amount_ananas + food.amount_fish), scene.FindAllWithTag(SceneContract.TagEatFruit).Count);
        // An empty spot is accepted only while it is counting down to its next coin.
        Assert.False(spot.IsEmpty && !spot.wait_new_spawn);

        // The parsed document owns the memory behind its elements, so root and whatever is read
        // from it are valid only until the end of this method.
        using var dump = JsonDocument.Parse(StateDump.ToJson(w.Runtime));
        var root = dump.RootElement;
        Assert.Equal(creatures - 1, root.GetProperty("counts").GetProperty(SceneContract.TagEnemy).GetInt32());
        var requests = root.GetProperty("requests");
        // Five lands and three kinds of food make eight request flags. A new flag in the dump has
        // to be counted here too.
        Assert.Equal(8, requests.EnumerateObject().Count());
        // The losses were made up by the count, which does not ask for water creatures.
        Assert.False(requests.GetProperty("new_spawn_waterland").GetBoolean());
        var spots = root.GetProperty("spots").EnumerateArray().ToList();
        Assert.Equal(SpawnPlaces.Coins.Length, spots.Count);
        Assert.All(spots, e => Assert.Contains(e.GetProperty("state").GetString(), new[] { "held", "due", "empty" }));
        // 119 is the longest renewal a spot can draw, and a spot that is not waiting must not
        // report a negative rest.
        Assert.All(spots, e => Assert.InRange(e.GetProperty("renewal_left").GetDouble(), 0.0, 119.0));
    }

    [Fact]
    public void The_dump_shows_a_waiting_request_and_a_spot_counting_down()
    {
        var w = new WorldFixture();
        w.Run(1f);
        var spot = w.Object("money_spot_2").GetComponent<Spawn_point_money>()!;
        // Sets the countdown by hand, which saves taking the coin and waiting for the 5-second
        // check.
        spot.wait_new_spawn = true;
        // 90.5 has an exact binary form, so the value can be compared without a tolerance after
        // passing through float, text and double.
        spot.time_to_new_spawn = 90.5f;
        Enemy_spawner.new_spawn_snowland = true;
        using var dump = JsonDocument.Parse(StateDump.ToJson(w.Runtime));
        var root = dump.RootElement;
        Assert.True(root.GetProperty("requests").GetProperty("new_spawn_snowland").GetBoolean());
        // Single also fails if the dump lists the spot twice or leaves it out.
        var entry = root.GetProperty("spots").EnumerateArray().Single(e => e.GetProperty("name").GetString() == "money_spot_2");
        Assert.Equal("due", entry.GetProperty("state").GetString());
        Assert.Equal(90.5, entry.GetProperty("renewal_left").GetDouble());
    }

    [Fact]
    public void The_dump_lists_each_food_item_and_pickup_where_it_lies()
    {
        var w = new WorldFixture();
        w.Run(1f);
        var scene = w.Runtime.ActiveScene!;
        var food = new List<Game.creatures.AI_Eat>();
        scene.FindComponents(food);
        var pickups = new List<moneta>();
        scene.FindComponents(pickups);
        // Without these two checks an empty world would pass, as the loops below would have
        // nothing to compare.
        Assert.NotEmpty(food);
        Assert.NotEmpty(pickups);
        using var dump = JsonDocument.Parse(StateDump.ToJson(w.Runtime));
        var listed = dump.RootElement.GetProperty("food").EnumerateArray().ToList();
        // Contains below only shows that each item has a matching entry; the equal counts rule out
        // surplus entries.
        Assert.Equal(food.Count, listed.Count);
        foreach (var f in food)
        {
            var p = f.Transform.Position;
            // The position is an array in the order X, Y, Z. It is compared within 0.001, while
            // eat_count must match exactly.
            Assert.Contains(listed, e => e.GetProperty("kind").GetString() == f.typeEAT.ToString()
                                         && e.GetProperty("eat_count").GetDouble() == f.eat_count
                                         && MathF.Abs((float)e.GetProperty("position")[0].GetDouble() - p.X) < 1e-3f
                                         && MathF.Abs((float)e.GetProperty("position")[2].GetDouble() - p.Z) < 1e-3f);
        }
        var taken = dump.RootElement.GetProperty("pickups").EnumerateArray().ToList();
        Assert.Equal(pickups.Count, taken.Count);
        foreach (var m in pickups)
        {
            var p = m.Transform.Position;
            // Crystal is tested first, so a pickup that is both would be expected as a crystal;
            // one that is neither is expected as "nothing".
            string kind = m.IsCrystal ? "crystal" : m.IsCoin ? "coin" : "nothing";
            Assert.Contains(taken, e => e.GetProperty("kind").GetString() == kind
                                        && MathF.Abs((float)e.GetProperty("position")[1].GetDouble() - p.Y) < 1e-3f
                                        && MathF.Abs((float)e.GetProperty("position")[2].GetDouble() - p.Z) < 1e-3f);
        }
    }
}

/// <summary>Eating what the food spawner put down, in the real world scene.</summary>
public class WorldEatingTests
{
    [Fact]
    public void The_animal_walks_onto_an_apple_eats_it_gains_its_hunger_and_a_new_apple_comes()
    {
        var w = new WorldFixture();
        // The food is not there before the first frame, so an apple can be looked up only after
        // running.
        w.Run(1f);
        var scene = w.Runtime.ActiveScene!;
        var gm = w.Object("game_manager").GetComponent<game_manager>()!;
        var apple = scene.FindAllWithTag(SceneContract.TagEatFruit).Select(o => o.GetComponent<Game.creatures.AI_Eat>()!)
            .First(f => f.typeEAT == Game.creatures.type_eat.Apple);
        // Taken before the meal, so that the replacement can be told from the apples that were
        // already lying about.
        var applesBefore = Apples(scene);

        // Put the animal 14 units south of it, facing it, and walk up until it stands on it.
        var player = w.Object("Player");
        var at = apple.Transform.Position;
        // Only X and Z come from the apple; the height is the ground's at the new place, plus
        // 0.05.
        player.Transform.Position = WorldMap.OnGround(at.X, at.Z - 14f, 0.05f);
        player.Transform.Rotation = MathEx.Euler(0f, 0f, 0f);
        // Starts the walk from rest, so that speed from before the move does not carry the animal
        // off its line.
        player.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        w.Runtime.Services.Input.Stick = new Vector2(0f, 1f);
        // Gives the walk at most 600 frames, 10 s, and stops in the first frame in which eating is
        // offered.
        for (int i = 0; i < 10 * 60 && !game_manager.active_button_eat; i++)
        {
            w.Run(1f / 60f);
        }
        // Released before the meal, so that the animal does not walk on past the apple.
        w.Runtime.Services.Input.Stick = Vector2.Zero;
        Assert.True(game_manager.active_button_eat, "the animal never stood on the apple");

        // Set right before eating, so that the walk's hunger loss does not enter the sum checked
        // below.
        gm.HUNGER = 50f;
        gm.button_eat();
        w.Run(1f / 60f);
        Assert.True(PlayerMoveController.eatbool);
        // The apple's value has been handed to the manager's static field by now, before the
        // hunger is checked.
        Assert.Equal(apple.eat_count, game_manager.eat_count);
        w.Run(3f);
        // Hunger falls 0.3 a second meanwhile; the meal's value came on top.
        Assert.InRange(gm.HUNGER, 50f + apple.eat_count - 1.2f, 50f + apple.eat_count);
        Assert.False(PlayerMoveController.eatbool);
        Assert.True(apple.GameObject.IsDestroyed);
        // Its replacement lies at one of the apple points.
        var points = w.Object("Eat_spawner").GetComponent<Eat_spawner>()!.apple_spawn_points!.Select(p => p.Position).ToList();
        // Removes the apples known before the meal, which leaves those put down since.
        var fresh = Apples(scene).Except(applesBefore).ToList();
        Assert.NotEmpty(fresh);
        Assert.All(fresh, o => Assert.Contains(o.Transform.Position, points));
    }

    /// <summary>
    /// Expects an AI_Eat on each object with the fruit tag; one without it would fail here with a
    /// null reference. ToList fixes the result at the time of the call, so an earlier list can be
    /// compared with a later one.
    /// </summary>
    private static List<GameObject> Apples(Scene scene) =>
        scene.FindAllWithTag(SceneContract.TagEatFruit)
            .Where(o => o.GetComponent<Game.creatures.AI_Eat>()!.typeEAT == Game.creatures.type_eat.Apple).ToList();
}
