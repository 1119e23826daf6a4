/*
 * Checks the creature spawner: its placing at creation, the 30-second count that asks for
 * replacements, the static request flags and the order of its random draws. Build makes a spawner
 * with one template and two points per land, and CountByLand tells the lands apart by the
 * template's name. Requests are raised either by the count or directly by a test, and the
 * following frame serves and clears them. The flags are static, so they survive a scene reload;
 * constructing a SmallScene calls GameStatics.ResetAll first.
 */
using System.Numerics;
using Engine;
using Game.core;
using Game.population;

namespace Game.Tests.Population;

public class EnemySpawnerTests
{
    /// <summary>
    /// The index in this array ties everything together: the order of Build's amounts, the X given
    /// by PointOf and the slots of CountByLand.
    /// </summary>
    private static readonly string[] Lands = ["water", "savana", "snowland", "greenland", "universal"];

    private static Vector3 PointOf(int land) => new(100f * land, 0f, 0f);

    /// <summary>A spawner with one template per land (named after it) and two points per land, 100 units apart by land.</summary>
    private static Enemy_spawner Build(Scene scene, params float[] amounts)
    {
        var obj = scene.CreateObject("spawner");
        // The amounts are set before the component is attached, because the first creatures are
        // placed at creation. The caller must pass five amounts in the order of Lands; fewer would
        // run past the end of the array.
        var spawner = new Enemy_spawner
        {
            amount_water_enemy = amounts[0],
            amount_savana_enemy = amounts[1],
            amount_snowland_enemy = amounts[2],
            amount_greenland_enemy = amounts[3],
            amount_universal_enemy = amounts[4],
        };
        for (int l = 0; l < Lands.Length; l++)
        {
            // Both points of a land share X and differ by 10 in Z, so X alone identifies the land
            // whichever point is drawn.
            var holder = SmallScene.Points(scene, "spawn_points_" + Lands[l] + "_enemies", PointOf(l), PointOf(l) + new Vector3(0f, 0f, 10f));
            holder.Transform.SetParent(obj.Transform);
            scene.Declare("enemy_" + Lands[l] + "_prefabs", new[] { SmallScene.Tagged(Lands[l], SceneContract.TagEnemy) });
        }
        return obj.AddComponent(spawner);
    }

    private static int[] CountByLand(SmallScene s) => Lands.Select(l => s.Named(l).Count).ToArray();

    /// <summary>
    /// Amounts round up and negatives give none: 0.1 places 1 and its savanna 1.1 places 2, while
    /// -2 and its savanna -1 both place 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3, 4)]
    [InlineData(0f, 0, 1)]
    [InlineData(1f, 1, 2)]
    [InlineData(0.1f, 1, 2)]
    [InlineData(-2f, 0, 0)]
    public void The_initial_spawn_places_each_lands_amount_rounded_up(float amount, int expected, int savannaExpected)
    {
        // The savanna has one more than the rest, so that a land reading another's amount shows.
        var s = new SmallScene(scene => Build(scene, amount, amount + 1f, amount, amount, amount));
        // Placed at creation, before any frame.
        Assert.Equal([expected, savannaExpected, expected, expected, expected], CountByLand(s));
        for (int l = 0; l < Lands.Length; l++)
        {
            Assert.All(s.Named(Lands[l]), o => Assert.Equal(PointOf(l).X, o.Transform.Position.X));
        }
    }

    /// <summary>
    /// The total is 10 + 4 × 5 = 30. With 28 alive the count asks and the next frame makes 29; with
    /// 29 it stays quiet, so the count by itself never fills the last place.
    /// </summary>
    [Theory]
    [InlineData(28, true)]
    [InlineData(29, false)]
    [InlineData(30, false)]
    [InlineData(0, true)]
    public void The_count_asks_for_one_more_only_when_two_short_of_the_total(int alive, bool asks)
    {
        var s = new SmallScene(scene => Build(scene, 10f, 5f, 5f, 5f, 5f));
        var all = s.Scene.FindAllWithTag(SceneContract.TagEnemy);
        Assert.Equal(30, all.Count);
        foreach (var o in all.Skip(alive))
        {
            s.Scene.Destroy(o);
        }
        // 1919 frames, one short of 30 s. Nothing has been ticked before, so the count falls in
        // the very next frame.
        s.Run(30f - SmallScene.Dt);
        Assert.DoesNotContain(s.Log, l => l.StartsWith("Enemies in scene", StringComparison.Ordinal));
        s.Tick();
        // The count runs after the frame update, so its request is still up until the next frame.
        Assert.Equal($"Enemies in scene: {alive}. Total: 30", s.Log.Single(l => l.StartsWith("Enemies", StringComparison.Ordinal)));
        bool requested = Enemy_spawner.new_spawn_savanaland || Enemy_spawner.new_spawn_snowland || Enemy_spawner.new_spawn_greenland || Enemy_spawner.new_spawn_universal;
        Assert.Equal(asks, requested);
        // Water had the largest share of the creatures here, yet the count does not ask for it.
        Assert.False(Enemy_spawner.new_spawn_waterland);
        s.Tick();
        Assert.Equal(asks ? alive + 1 : alive, s.CountTagged(SceneContract.TagEnemy));
    }

    [Fact]
    public void The_count_never_asks_for_water_creatures_and_reaches_every_other_land()
    {
        // Water starts at 0, so a water creature could only come from a request. The other lands
        // total 200, far above the 60 that the counts can add, so each count finds a shortage.
        var s = new SmallScene(scene => Build(scene, 0f, 50f, 50f, 50f, 50f), seed: 7);
        foreach (var o in s.Scene.FindAllWithTag(SceneContract.TagEnemy))
        {
            s.Scene.Destroy(o);
        }
        // 60 counts, one per 30 s. The last one falls in the final frame, so the extra tick below
        // is needed to serve its request.
        s.Run(60 * 30f);
        s.Tick();
        int[] counts = CountByLand(s);
        Assert.Equal(0, counts[0]);
        Assert.Equal(60, counts.Sum());
        // The land is drawn at random; the fixed seed makes it repeatable that each of the four
        // comes up at least once.
        Assert.All(counts.Skip(1), n => Assert.InRange(n, 1, 60));
        var asked = s.Log.Where(l => l.StartsWith('№')).ToList();
        Assert.Equal(60, asked.Count);
        Assert.All(asked, l => Assert.Contains(l, new[] { "№Spawn_universal_enemy", "№Spawn_greenland_enemy", "№Spawn_snowland_enemy", "№Spawn_savana_enemy" }));
    }

    [Fact]
    public void Requests_raised_together_give_one_creature_per_land_in_its_own_land()
    {
        var s = new SmallScene(scene => Build(scene, 0f, 0f, 0f, 0f, 0f));
        s.Tick();
        // Two deaths in the green land in the same frame, one in each other land.
        Enemy_spawner.new_spawn_greenland = true;
        // A request is a flag and not a counter, so the second death adds nothing and one green
        // creature comes.
        Enemy_spawner.new_spawn_greenland = true;
        Enemy_spawner.new_spawn_waterland = true;
        Enemy_spawner.new_spawn_savanaland = true;
        Enemy_spawner.new_spawn_snowland = true;
        Enemy_spawner.new_spawn_universal = true;
        s.Tick();
        Assert.Equal([1, 1, 1, 1, 1], CountByLand(s));
        for (int l = 0; l < Lands.Length; l++)
        {
            Assert.Equal(PointOf(l).X, s.Named(Lands[l])[0].Transform.Position.X);
        }
        Assert.False(Enemy_spawner.new_spawn_greenland || Enemy_spawner.new_spawn_waterland || Enemy_spawner.new_spawn_universal);
        // Ten more frames place nothing further, which also shows that the savanna and snowland
        // flags, not read above, were cleared.
        s.Tick(10);
        Assert.Equal([1, 1, 1, 1, 1], CountByLand(s));
    }

    [Fact]
    public void A_request_left_at_a_scene_reload_is_served_in_the_new_scenes_first_frame()
    {
        var s = new SmallScene(scene =>
        {
            Build(scene, 2f, 0f, 0f, 0f, 0f);
            scene.CreateObject("death").AddComponent<LateCall>();
        });
        s.Tick();
        // A death sequence ending after the spawners' update, in the frame that also reloads the scene.
        s.Obj("death").GetComponent<LateCall>()!.Action = () =>
        {
            Enemy_spawner.new_spawn_waterland = true;
            s.Runtime.Scenes.ReloadActive();
        };
        // In this frame the spawner updates first, then LateCall raises the flag and asks for the
        // reload, so the old spawner has no chance to serve it.
        s.Tick();
        // The new scene has its own initial creatures, and the request is still waiting.
        Assert.Equal(2, s.Named("water").Count);
        Assert.True(Enemy_spawner.new_spawn_waterland);
        s.Tick();
        // Two initial creatures plus the one requested before the reload.
        Assert.Equal(3, s.Named("water").Count);
        Assert.False(Enemy_spawner.new_spawn_waterland);
    }

    [Fact]
    public void Template_then_point_are_drawn_in_that_order_from_the_runs_random_source()
    {
        // Three templates and four points have different ranges, so swapping the two draws would
        // give other results.
        var templates = new[] { SmallScene.Tagged("a", SceneContract.TagEnemy), SmallScene.Tagged("b", SceneContract.TagEnemy), SmallScene.Tagged("c", SceneContract.TagEnemy) };
        var points = new[] { new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f) };
        var s = new SmallScene(scene =>
        {
            var obj = scene.CreateObject("spawner");
            for (int l = 0; l < Lands.Length; l++)
            {
                SmallScene.Points(scene, "spawn_points_" + Lands[l] + "_enemies", points).Transform.SetParent(obj.Transform);
                scene.Declare("enemy_" + Lands[l] + "_prefabs", templates);
            }
            obj.AddComponent(new Enemy_spawner { amount_snowland_enemy = 6f });
        }, seed: 42);

        // A second source with the runtime's seed replays the draws. This works only while nothing
        // else draws from the runtime's source before or between the placings.
        var expected = new GameRandom(42);
        var placed = s.Scene.FindAllWithTag(SceneContract.TagEnemy);
        Assert.Equal(6, placed.Count);
        // Relies on the objects being listed in the order they were placed. Each one uses two
        // draws: a template index from 0 to 2, then a point index from 0 to 3.
        foreach (var o in placed)
        {
            Assert.Equal(templates[expected.Range(0, 3)].Name, o.Name);
            Assert.Equal(points[expected.Range(0, 4)], o.Transform.Position);
        }
    }
}
