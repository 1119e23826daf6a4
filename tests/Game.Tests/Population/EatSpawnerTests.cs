/*
 * Checks the food spawner's first placing, its periodic count and its static request flags. Build
 * puts one point and one template per kind into a SmallScene, the tests step frames with Tick or
 * Run, and Counts reads the result in the order apple, ananas, fish. A raised flag is served by a
 * later spawner update, which also clears it. Because the flags are static they outlive a scene,
 * and since SmallScene calls GameStatics.ResetAll while being constructed, a test has to raise
 * them after that.
 */
using System.Numerics;
using Engine;
using Game.core;
using Game.population;

namespace Game.Tests.Population;

public class EatSpawnerTests
{
    /// <summary>
    /// The three points differ, so an item's position shows whose point list it was drawn from.
    /// </summary>
    private static readonly Vector3 ApplePoint = new(1f, 0f, 0f);
    private static readonly Vector3 AnanasPoint = new(2f, 0f, 0f);
    private static readonly Vector3 FishPoint = new(3f, 0f, 0f);

    private static void Build(Scene scene, float apples, float ananas, float fish)
    {
        var obj = scene.CreateObject("food");
        SmallScene.Points(scene, "apple_spawn_points", ApplePoint).Transform.SetParent(obj.Transform);
        SmallScene.Points(scene, "ananas_spawn_points", AnanasPoint).Transform.SetParent(obj.Transform);
        SmallScene.Points(scene, "fish_spawn_points", FishPoint).Transform.SetParent(obj.Transform);
        scene.Declare(SmallScene.Tagged("apple_prefab", SceneContract.TagEatFruit));
        scene.Declare(SmallScene.Tagged("ananas_prefab", SceneContract.TagEatFruit));
        scene.Declare(SmallScene.Tagged("fish_prefab", SceneContract.TagEatFruit));
        // Added last, when the points and templates it works with are already in the scene.
        obj.AddComponent(new Eat_spawner { amount_apple = apples, amount_ananas = ananas, amount_fish = fish });
    }

    private static int[] Counts(SmallScene s) => [s.Named("apple_prefab").Count, s.Named("ananas_prefab").Count, s.Named("fish_prefab").Count];

    /// <summary>
    /// Each kind rounds up on its own: 2.5 apples give 3, 0.2 ananas give 1, and 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 0f, 3, 1, 0)]
    [InlineData(6f, 4f, 2f, 6, 4, 2)]
    [InlineData(0f, 0.2f, 1.5f, 0, 1, 2)]
    public void The_food_is_placed_at_start_each_kind_at_its_own_points(float apples, float ananas, float fish, int a, int n, int f)
    {
        var s = new SmallScene(scene => Build(scene, apples, ananas, fish));
        // Food is not placed on creation, so the scene holds none until a frame has run.
        Assert.Equal([0, 0, 0], Counts(s));
        s.Tick();
        Assert.Equal([a, n, f], Counts(s));
        Assert.All(s.Named("apple_prefab"), o => Assert.Equal(ApplePoint, o.Transform.Position));
        Assert.All(s.Named("ananas_prefab"), o => Assert.Equal(AnanasPoint, o.Transform.Position));
        Assert.All(s.Named("fish_prefab"), o => Assert.Equal(FishPoint, o.Transform.Position));
    }

    /// <summary>
    /// The total is 6 + 4 + 2 = 12, so 11 present already brings a request, and 0 present still
    /// brings just one per count.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(12, false)]
    [InlineData(0, true)]
    public void The_count_tops_up_whenever_one_is_missing(int present, bool asks)
    {
        var s = new SmallScene(scene => Build(scene, 6f, 4f, 2f));
        s.Tick();
        foreach (var o in s.Scene.FindAllWithTag(SceneContract.TagEatFruit).Skip(present))
        {
            s.Scene.Destroy(o);
        }
        // With the tick above this makes 1 + 511 = 512 frames, exactly 8 s; the count logs in the
        // frame after that.
        s.Run(8f - SmallScene.Dt);
        Assert.DoesNotContain(s.Log, l => l.StartsWith("Eat in scene", StringComparison.Ordinal));
        s.Tick();
        Assert.Equal($"Eat in scene: {present}. Total: 12", s.Log.Single(l => l.StartsWith("Eat in scene", StringComparison.Ordinal)));
        // Which kind is asked for is left open. The request is still up here because the next
        // frame serves it.
        Assert.Equal(asks, Eat_spawner.new_spawn_apple || Eat_spawner.new_spawn_ananas || Eat_spawner.new_spawn_fish);
        Assert.Equal(asks ? 1 : 0, s.Log.Count(l => l is "№apple_spawn" or "№ananas_spawn" or "№fish_spawn"));
        s.Tick();
        Assert.Equal(asks ? present + 1 : present, s.CountTagged(SceneContract.TagEatFruit));
    }

    [Fact]
    public void Requests_raised_together_give_one_item_of_each_kind()
    {
        var s = new SmallScene(scene => Build(scene, 0f, 0f, 0f));
        s.Tick();
        Eat_spawner.new_spawn_apple = true;
        Eat_spawner.new_spawn_ananas = true;
        Eat_spawner.new_spawn_fish = true;
        s.Tick();
        Assert.Equal([1, 1, 1], Counts(s));
        Assert.False(Eat_spawner.new_spawn_apple || Eat_spawner.new_spawn_ananas || Eat_spawner.new_spawn_fish);
        Assert.Equal(FishPoint, s.Named("fish_prefab")[0].Transform.Position);
    }

    [Fact]
    public void A_request_raised_before_a_reload_is_served_by_the_next_scene()
    {
        var s = new SmallScene(scene =>
        {
            Build(scene, 1f, 0f, 0f);
            scene.CreateObject("eaten").AddComponent<LateCall>();
        });
        s.Tick();
        // An item eaten after the spawner's update, in the frame that reloads the scene.
        s.Obj("eaten").GetComponent<LateCall>()!.Action = () =>
        {
            Eat_spawner.new_spawn_fish = true;
            s.Runtime.Scenes.ReloadActive();
        };
        s.Tick();
        // The new scene has not run a frame yet, so the flag has crossed the reload unserved.
        Assert.True(Eat_spawner.new_spawn_fish);
        s.Tick();
        // The apple is the new scene's own first placing, the fish is the carried request.
        Assert.Equal([1, 0, 1], Counts(s));
        Assert.False(Eat_spawner.new_spawn_fish);
    }
}
