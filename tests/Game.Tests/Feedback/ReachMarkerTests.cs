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

    // distance from the aim point, degrees off the heading, inside the attack's reach
    [Theory]
    [InlineData(1.5f, 0f, true)]
    [InlineData(4.3f, 0f, true)]
    [InlineData(4.8f, 0f, false)]
    [InlineData(3f, 25f, true)]
    [InlineData(3f, -25f, true)]
    [InlineData(3f, 36f, false)]
    [InlineData(2f, 180f, false)]
    [InlineData(1.2f, 90f, false)]
    public void A_live_creature_is_ringed_in_the_attack_colour_exactly_while_the_attack_reaches_it(float distance, float angle, bool inside)
    {
        var w = new FeedbackWorld();
        var hare = w.Creature("hare", distance, angle);
        w.World.Run(1f / 60f);

        bool reached = ActionReach.InAttackReach(w.Aim, w.Player.Transform.Forward, hare.Transform.Position);
        Assert.Equal(inside, reached);
        Assert.Equal(reached, w.Markers.MarkedForAttack.Contains(hare.GameObject));
        var rings = ShownRings(w);
        Assert.Equal(reached ? 1 : 0, rings.Count);
        if (reached)
        {
            var ring = rings[0];
            Assert.Equal(GameDisplaySetup.AttackColor.WithAlpha(0.9f), ring.GetComponent<MeshRenderer>()!.Color);
            // At the creature's feet.
            Assert.Equal(hare.Transform.Position.X, ring.Transform.Position.X, 3);
            Assert.Equal(hare.Transform.Position.Z, ring.Transform.Position.Z, 3);
            Assert.True(ring.Transform.Position.Y < hare.Transform.Position.Y);
        }
        // A creature that is only within the eating reach is no meal while it lives.
        Assert.Empty(w.Markers.MarkedForEating);
    }

    [Fact]
    public void The_ring_follows_the_creature_in_and_out_of_reach_as_the_animal_turns()
    {
        var w = new FeedbackWorld();
        var hare = w.Creature("hare", 2.5f, 0f);
        w.World.Run(1f / 60f);
        Assert.Contains(hare.GameObject, w.Markers.MarkedForAttack);

        // Turned away: gone; turned back: there again.
        var facing = w.Player.Transform.Rotation;
        w.Player.Transform.Rotation = MathEx.Euler(0f, w.Player.Transform.EulerAngles.Y + 60f, 0f);
        w.World.Run(1f / 60f);
        Assert.Empty(w.Markers.MarkedForAttack);
        Assert.Empty(ShownRings(w));
        w.Player.Transform.Rotation = facing;
        w.World.Run(1f / 60f);
        Assert.Contains(hare.GameObject, w.Markers.MarkedForAttack);
    }

    // distance, degrees off the heading, inside the eating reach
    [Theory]
    [InlineData(1.5f, 0f, true)]
    [InlineData(2.3f, 40f, true)]
    [InlineData(2.8f, 0f, false)]
    [InlineData(1.5f, 50f, false)]
    public void Food_is_ringed_in_the_eat_colour_exactly_while_the_eating_reach_holds_it(float distance, float angle, bool inside)
    {
        var w = new FeedbackWorld();
        var apple = w.Food("apple", distance, angle);
        w.World.Run(1f / 60f);

        bool reached = ActionReach.InEatReach(w.Aim, w.Player.Transform.Forward, apple.Transform.Position);
        Assert.Equal(inside, reached);
        Assert.Equal(reached, w.Markers.MarkedForEating.Contains(apple.GameObject));
        var rings = ShownRings(w);
        Assert.Equal(reached ? 1 : 0, rings.Count);
        if (reached)
        {
            Assert.Equal(GameDisplaySetup.EatColor.WithAlpha(0.9f), rings[0].GetComponent<MeshRenderer>()!.Color);
        }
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
}
