using Engine;
using Engine.Rendering;
using Game.creatures;
using Game.feedback;

namespace Game.Tests.Feedback;

/// <summary>The rings under what the attack and the eat action would reach, in the real world scene.</summary>
public class ReachMarkerTests
{
    private static List<GameObject> ShownRings(FeedbackWorld w) =>
        w.World.Object("feedback").Transform.Children.Select(t => t.GameObject).Where(o => o.ActiveSelf).ToList();

    // the action, distance from the aim point, degrees off the heading, inside that action's reach (a press
    // of the attack turns the animal to a creature up to 100 degrees round within its distance)
    [Theory]
    [InlineData("attack", 1.5f, 0f, true)]
    [InlineData("attack", 4.3f, 0f, true)]
    [InlineData("attack", 4.8f, 0f, false)]
    [InlineData("attack", 3f, 25f, true)]
    [InlineData("attack", 3f, -25f, true)]
    [InlineData("attack", 3f, 36f, true)]
    [InlineData("attack", 1.2f, 90f, true)]
    [InlineData("attack", 3f, -95f, true)]
    [InlineData("attack", 3f, 110f, false)]
    [InlineData("attack", 2f, 180f, false)]
    [InlineData("attack", 4.8f, 60f, false)]
    [InlineData("eat", 1.5f, 0f, true)]
    [InlineData("eat", 2.3f, 40f, true)]
    [InlineData("eat", 2.8f, 0f, false)]
    [InlineData("eat", 1.5f, 50f, false)]
    public void A_creature_or_food_is_ringed_in_its_action_s_colour_exactly_while_the_action_reaches_it(string action, float distance, float angle, bool inside)
    {
        var w = new FeedbackWorld();
        bool attack = action == "attack";
        var target = attack ? w.Creature("hare", distance, angle).GameObject : w.Food("apple", distance, angle).GameObject;
        w.World.Run(1f / 60f);

        var at = target.Transform.Position;
        var forward = w.Player.Transform.Forward;
        var strike = ActionReach.StrikeHeading(w.Aim, forward, SceneWatch.Of(w.World.Runtime.ActiveScene!).Creatures);
        bool reached = attack ? ActionReach.InAttackReach(w.Aim, strike, at) : ActionReach.InEatReach(w.Aim, forward, at);
        Assert.Equal(inside, reached);
        Assert.Equal(reached, (attack ? w.Markers.MarkedForAttack : w.Markers.MarkedForEating).Contains(target));
        // A live creature is no meal, and food is nothing to strike.
        Assert.Empty(attack ? w.Markers.MarkedForEating : w.Markers.MarkedForAttack);
        var rings = ShownRings(w);
        Assert.Equal(reached ? 1 : 0, rings.Count);
        if (reached)
        {
            var ring = rings[0];
            Assert.Equal((attack ? GameDisplaySetup.AttackColor : GameDisplaySetup.EatColor).WithAlpha(0.9f), ring.GetComponent<MeshRenderer>()!.Color);
            // On the ground under it.
            Assert.Equal(at.X, ring.Transform.Position.X, 3);
            Assert.Equal(at.Z, ring.Transform.Position.Z, 3);
            Assert.True(ring.Transform.Position.Y <= at.Y + 0.1f);
        }
    }

    [Fact]
    public void The_ring_follows_the_creature_in_and_out_of_reach_as_the_animal_turns()
    {
        var w = new FeedbackWorld();
        var hare = w.Creature("hare", 2.5f, 0f);
        w.World.Run(1f / 60f);
        Assert.Contains(hare.GameObject, w.Markers.MarkedForAttack);

        // Turned away, past where a press would turn back to it: gone; turned back: there again.
        var facing = w.Player.Transform.Rotation;
        w.Player.Transform.Rotation = MathEx.Euler(0f, w.Player.Transform.EulerAngles.Y + 120f, 0f);
        w.World.Run(1f / 60f);
        Assert.Empty(w.Markers.MarkedForAttack);
        Assert.Empty(ShownRings(w));
        w.Player.Transform.Rotation = facing;
        w.World.Run(1f / 60f);
        Assert.Contains(hare.GameObject, w.Markers.MarkedForAttack);
    }

    [Fact]
    public void A_killed_creature_s_body_is_ringed_for_eating_not_for_attack_and_nothing_is_ringed_while_the_animal_dies()
    {
        var w = new FeedbackWorld();
        var hare = w.Creature("hare", 1.8f, 0f);
        w.World.Run(0.1f);
        Assert.Contains(hare.GameObject, w.Markers.MarkedForAttack);

        hare.CurHealth = 0f;
        w.World.Run(0.2f);
        Assert.True(hare.Dead && hare.eat_collider!.ActiveSelf);
        Assert.DoesNotContain(hare.GameObject, w.Markers.MarkedForAttack);
        Assert.Contains(hare.GameObject, w.Markers.MarkedForEating);
        Assert.Equal(GameDisplaySetup.EatColor.WithAlpha(0.9f), ShownRings(w).Single().GetComponent<MeshRenderer>()!.Color);

        game_manager.death = true;
        w.World.Run(1f / 60f);
        Assert.Empty(w.Markers.MarkedForEating);
        Assert.Empty(ShownRings(w));
    }

    // distance from the aim point, degrees off the heading
    [Theory]
    [InlineData(4.4f, 0f, true)]
    [InlineData(3.5f, 90f, true)]
    [InlineData(4f, 180f, true)]
    [InlineData(6.5f, 0f, false)]
    [InlineData(6f, 180f, false)]
    public void A_body_is_ringed_for_eating_wherever_its_eating_zone_touches_the_animal(float distance, float angle, bool inside)
    {
        var w = new FeedbackWorld();
        var hare = w.Creature("hare", distance, angle);
        hare.CurHealth = 0f;
        w.World.Run(0.2f);
        Assert.True(hare.Dead && hare.eat_collider!.ActiveSelf);
        Assert.Equal(inside, ActionReach.InBodyEatReach(w.Player.Transform.Position, w.Player.Transform.Forward, hare.eat_collider.Transform.Position));
        Assert.Equal(inside, w.Markers.MarkedForEating.Contains(hare.GameObject));
        // The ring shows what the eat button says.
        Assert.Equal(inside, game_manager.active_button_eat);
    }
}
