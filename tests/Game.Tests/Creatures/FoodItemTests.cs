/*
 * Checks when a food item removes itself and whether it then raises the static flag that asks
 * Eat_spawner for another of its kind. Each test builds a CreatureScene, drops items at measured
 * distances with Put and steps past the moment of interest. Items removed for being too near the
 * animal raise no flag, while those lost to an overlap or a bite raise the flag of their own kind.
 * Tests of the later rules therefore place items 30 units or more away.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.creatures;
using Game.population;
using Game.world;

namespace Game.Tests.Creatures;

/// <summary>Food items: removal near the animal and on top of other food, the icon label, and removal after a bite.</summary>
public class FoodItemTests
{
    private static readonly Dictionary<string, Template> Food = FoodKinds.All.ToDictionary(k => k.Name, CreatureSetup.FoodTemplate);

    /// <summary>
    /// Measures the offset from the animal's target point and not from its root, so the distances
    /// in the tests are exact for that point. The item is put at height 0 and the offset's Y is
    /// ignored.
    /// </summary>
    private static AI_Eat Put(CreatureScene s, string kind, Vector3 offset)
    {
        var p = s.Target.Position;
        return s.Scene.Instantiate(Food[kind], new Vector3(p.X + offset.X, 0f, p.Z + offset.Z), Quaternion.Identity).GetComponent<AI_Eat>()!;
    }

    [Theory]
    [InlineData(11.9f, true)]
    [InlineData(12.1f, false)]
    public void An_item_made_within_twelve_units_of_the_animal_is_removed_at_once_without_a_request(float distance, bool removed)
    {
        var s = new CreatureScene();
        var item = Put(s, "apple", new Vector3(0f, 0f, distance));
        s.Steps(1);
        Assert.Equal(removed, item.GameObject.IsDestroyed);
        Assert.False(Eat_spawner.new_spawn_apple);
    }

    [Fact]
    public void The_icon_shows_within_fifty_units_updated_once_a_second_and_turns_like_the_animal()
    {
        var s = new CreatureScene();
        // The two items stand half a unit on either side of the 50-unit limit, in opposite
        // directions so that they do not overlap.
        var near = Put(s, "ananas", new Vector3(0f, 0f, 49.5f));
        var far = Put(s, "fish", new Vector3(0f, 0f, -50.5f));
        s.Steps(1);
        Assert.Equal("icon_food_ananas", near.UI_bar_frame!.GetComponent<Image>()!.Sprite);
        // Before the first check the label keeps the template's state.
        Assert.True(far.UI_bar_frame!.ActiveSelf);
        // Slightly more than a second, so that the once-a-second distance check has run.
        s.Seconds(1.05f);
        Assert.True(near.UI_bar_frame.ActiveSelf);
        Assert.False(far.UI_bar_frame.ActiveSelf);

        s.Player.Transform.Rotation = MathEx.Euler(0f, 140f, 0f);
        s.Steps(1);
        Assert.Equal(140f, near.UI_bar!.Transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void Two_new_items_on_one_spot_both_go_and_each_asks_for_its_own_kind(float apart)
    {
        var s = new CreatureScene();
        var apple = Put(s, "apple", new Vector3(0f, 0f, 30f));
        var fish = Put(s, "fish", new Vector3(apart, 0f, 30f));
        // A control 10 units from the pair: it must survive, which shows that only the overlap
        // removes the others.
        var alone = Put(s, "ananas", new Vector3(10f, 0f, 30f));
        s.Seconds(0.2f);
        Assert.True(apple.GameObject.IsDestroyed);
        Assert.True(fish.GameObject.IsDestroyed);
        Assert.False(alone.GameObject.IsDestroyed);
        Assert.True(Eat_spawner.new_spawn_apple);
        Assert.True(Eat_spawner.new_spawn_fish);
        Assert.False(Eat_spawner.new_spawn_ananas);
    }

    [Fact]
    public void Food_put_next_to_a_settled_item_leaves_the_settled_one_in_place()
    {
        var s = new CreatureScene();
        var settled = Put(s, "apple", new Vector3(0f, 0f, 30f));
        // After this wait the item no longer checks for overlaps, so only the newcomer reacts when
        // the two touch.
        s.Seconds(1.5f);
        Assert.False(settled.OverlapCheckArmed);
        var fresh = Put(s, "ananas", new Vector3(0.2f, 0f, 30f));
        s.Seconds(0.2f);
        Assert.False(settled.GameObject.IsDestroyed);
        Assert.True(fresh.GameObject.IsDestroyed);
        Assert.True(Eat_spawner.new_spawn_ananas);
        Assert.False(Eat_spawner.new_spawn_apple);
    }

    [Theory]
    [InlineData("apple")]
    [InlineData("ananas")]
    [InlineData("fish")]
    public void A_bitten_item_goes_two_seconds_later_with_one_request_of_its_kind_even_when_bitten_twice(string kind)
    {
        var s = new CreatureScene();
        var item = Put(s, kind, new Vector3(0f, 0f, 30f));
        s.Seconds(1.5f);
        item.my_death = true;
        // One step is enough for the item to take the bite, clear my_death and start its
        // two-second wait.
        s.Steps(1);
        Assert.False(item.my_death);
        s.Seconds(1f);
        item.my_death = true; // a second bite before it is gone
        // The clock now stands at about 1.92 s after the first bite, so the item is still there.
        // It goes within the next 0.2 s; had the second bite restarted the wait, it would last
        // until about 3 s.
        s.Seconds(0.9f);
        Assert.False(item.GameObject.IsDestroyed);
        Assert.False(Eat_spawner.new_spawn_apple || Eat_spawner.new_spawn_ananas || Eat_spawner.new_spawn_fish);
        s.Seconds(0.2f);
        Assert.True(item.GameObject.IsDestroyed);
        // The order must follow the numeric values of typeEAT, which indexes the array below.
        bool[] flags = [Eat_spawner.new_spawn_apple, Eat_spawner.new_spawn_ananas, Eat_spawner.new_spawn_fish];
        Assert.Equal(1, flags.Count(f => f));
        Assert.True(flags[(int)item.typeEAT]);
    }
}
