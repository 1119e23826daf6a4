/*
 * Tests the short-lived bite volume that eats food items and dead creatures. The helpers put a
 * food item or a killed creature well away from the player, then place an eat_box on it and step
 * the physics so the touch is reported. A bite passes its hunger value through static fields of
 * game_manager and raises PlayerMoveController.eatbool, so the tests read those statics next to
 * the state of the eaten object. The log lines tell which kind was eaten.
 */
using System.Numerics;
using Engine;
using Game.creatures;
using Game.player;
using Game.population;
using Game.Tests.Creatures;
using Game.world;

namespace Game.Tests.Population;

public class EatScriptTests
{
    private static readonly Vector3 Away = new(0f, 0f, 25f);

    /// <summary>A food item of the world's kind, settled on the ground away from the animal.</summary>
    private static AI_Eat Food(CreatureScene s, string kind, Vector3 offset)
    {
        var at = s.Player.Transform.Position + offset;
        // Only X and Z come from the offset. The height is forced to 0, whatever height the animal
        // has at that moment.
        var item = s.Scene.Instantiate(CreatureSetup.FoodTemplate(FoodKinds.All.Single(k => k.Name == kind)), new Vector3(at.X, 0f, at.Z), Quaternion.Identity);
        return item.GetComponent<AI_Eat>()!;
    }

    /// <summary>A creature killed where it stands, its body shown for eating.</summary>
    private static AI_controller DeadBody(CreatureScene s, Vector3 offset, float hunger)
    {
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, health: 5f, notice: 2f), offset);
        c.typeDIFFICULT = (difficult_enemy)9;
        // Set before the kill, so the body already carries this value when it becomes edible.
        c.eat_count = hunger;
        s.Steps(2);
        s.Place("damage_box", c.Transform.Position);
        // Until gives null when time runs out, so this fails here if the body has not become
        // edible within 0.3 seconds.
        Assert.NotNull(s.Until(() => c.eat_collider!.ActiveSelf, 0.3f));
        return c;
    }

    private static GameObject Bite(CreatureScene s, Vector3 at)
    {
        var volume = s.Place("eat_box", at);
        s.Steps(1);
        return volume;
    }

    [Fact]
    public void A_bitten_food_item_hands_its_hunger_over_freezes_the_animal_and_goes_two_seconds_later_with_a_request()
    {
        var s = new CreatureScene(log: true);
        var apple = Food(s, "apple", Away);
        s.Seconds(1.5f); // past its overlap check
        // Raised first so that the bite clearing it can be observed.
        game_manager.active_button_eat = true;
        var volume = Bite(s, apple.Transform.Position);

        Assert.True(volume.IsDestroyed);
        Assert.Equal(apple.eat_count, game_manager.eat_count);
        Assert.True(game_manager.start_eat_anim);
        Assert.False(game_manager.active_button_eat);
        Assert.True(PlayerMoveController.eatbool);
        Assert.Contains("eat_fruit", s.LogLines);
        Assert.DoesNotContain("eat_enemy", s.LogLines);

        // 1.9 and then 2.1 seconds after the bite bracket the two-second delay. The respawn
        // request is still down at the first check, so it comes with the removal and not with the
        // bite.
        s.Seconds(1.9f);
        Assert.False(apple.GameObject.IsDestroyed);
        Assert.False(Eat_spawner.new_spawn_apple);
        s.Seconds(0.2f);
        Assert.True(apple.GameObject.IsDestroyed);
        Assert.True(Eat_spawner.new_spawn_apple);
    }

    [Fact]
    public void A_bitten_body_hands_its_hunger_over_and_hides_its_edible_part_while_the_body_stays()
    {
        var s = new CreatureScene(log: true);
        var c = DeadBody(s, Away, hunger: 33f);
        var volume = s.Place("eat_box", c.eat_collider!.Transform.Position);
        // Fetched before the step because the volume is destroyed during it. The reference still
        // gives access to EatCount afterwards.
        var script = volume.GetComponent<Eat_script>()!;
        s.Steps(1);

        Assert.True(volume.IsDestroyed);
        Assert.Equal(33f, game_manager.eat_count);
        Assert.Equal(33f, script.EatCount);
        Assert.True(game_manager.start_eat_anim);
        Assert.True(PlayerMoveController.eatbool);
        Assert.False(c.eat_collider.ActiveSelf);
        Assert.False(c.GameObject.IsDestroyed);
        Assert.Contains("eat_enemy", s.LogLines);

        // Eaten once: a second bite there finds nothing.
        game_manager.eat_count = 0f;
        var second = Bite(s, c.Transform.Position);
        // Half a second is well under an untouched volume's life, so its survival means that it
        // found nothing to eat.
        s.Seconds(0.5f);
        Assert.False(second.IsDestroyed);
        Assert.Equal(0f, game_manager.eat_count);
    }

    [Fact]
    public void Of_two_things_touched_in_one_step_one_is_eaten_and_the_other_stays_for_the_next_bite()
    {
        var s = new CreatureScene(log: true);
        var c = DeadBody(s, Away, hunger: 33f);
        var fish = Food(s, "fish", Away + new Vector3(3f, 0f, 0f));
        s.Seconds(1.5f);
        // Remembers the log length so that only lines written by this bite are counted.
        int before = s.LogLines.Count;
        // The midpoint is about 1.5 units from each target, and the volume is enlarged so that one
        // step touches both.
        var volume = s.Place("eat_box", (c.Transform.Position + fish.Transform.Position) / 2f);
        volume.Transform.LocalScale = new Vector3(4f, 3f, 4f);
        s.Steps(1);

        var eaten = s.LogLines.Skip(before).Where(l => l is "eat_enemy" or "eat_fruit").ToList();
        Assert.Single(eaten);
        // Which target is met first is left open. The log tells which one it was, and the
        // remaining checks follow from that.
        bool ateFish = eaten[0] == "eat_fruit";
        Assert.Equal(ateFish ? fish.eat_count : 33f, game_manager.eat_count);
        // The one not eaten is still there to eat: the body's zone shown, the item not going.
        Assert.Equal(ateFish, c.eat_collider!.ActiveSelf);
        Assert.Equal(ateFish, fish.my_death);
        Assert.True(volume.IsDestroyed);
    }

    [Fact]
    public void A_volume_that_touches_nothing_lives_a_second_and_a_half_and_only_clears_the_meal_value()
    {
        var s = new CreatureScene();
        // A leftover value from an earlier meal: the volume's first step must bring it to 0 even
        // though nothing is touched.
        game_manager.eat_count = 12f;
        game_manager.active_button_eat = true;
        var volume = s.Place("eat_box", s.Player.Transform.Position + Away);
        s.Steps(1);
        Assert.Equal(0f, game_manager.eat_count);
        Assert.NotNull(volume.GetComponent<Eat_script>());
        // One step plus 1.44 seconds stays just short of 1.5, and the further 0.1 passes it.
        s.Seconds(1.44f);
        Assert.False(volume.IsDestroyed);
        s.Seconds(0.1f);
        Assert.True(volume.IsDestroyed);
        // The button flag is still up and the eating flags still down, so expiry is not treated as
        // a meal.
        Assert.True(game_manager.active_button_eat);
        Assert.False(game_manager.start_eat_anim);
        Assert.False(PlayerMoveController.eatbool);
    }
}
