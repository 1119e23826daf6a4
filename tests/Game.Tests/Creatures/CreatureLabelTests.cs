/*
 * Checks what the floating label shows at each distance, how it writes health, and that a step
 * allocates no memory. Still supplies a creature that keeps its place and its given health, so the
 * label tests can set one value, run a step and read the result. The last two tests use hunting
 * creatures instead, one with almost no health and one that bites while allocations are counted.
 */
using System.Numerics;
using Game.creatures;

namespace Game.Tests.Creatures;

/// <summary>The floating label: far icon, near name and health, turned like the animal; and a step that makes no garbage.</summary>
public class CreatureLabelTests
{
    private static (CreatureScene, AI_controller) Still(float distance, float health = 80f)
    {
        var s = new CreatureScene();
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, health: health, notice: 1f, runSpeed: 0f, moveSpeed: 0f), new Vector3(0f, 0f, distance));
        // A difficulty outside the enum has no level rule, so no level is drawn and health stays
        // as given. It must be set before the first step, when the creature starts.
        c.typeDIFFICULT = (difficult_enemy)9;
        s.Steps(2);
        return (s, c);
    }

    [Theory]
    [InlineData(5f, true, false)]
    [InlineData(14f, true, false)]
    [InlineData(16f, false, true)]
    [InlineData(59f, false, true)]
    [InlineData(62f, false, false)]
    public void Near_the_animal_the_name_and_health_show_farther_the_icon_and_beyond_sixty_nothing(float distance, bool near, bool far)
    {
        var (s, c) = Still(distance);
        s.Player.Transform.Rotation = Engine.MathEx.Euler(0f, 33f, 0f);
        s.Steps(1);
        Assert.Equal(near, c.UI_bar_namehp!.ActiveSelf);
        Assert.Equal(far, c.UI_bar_frame!.ActiveSelf);
        Assert.Equal(33f, c.UI_bar!.Transform.EulerAngles.Y, 1);
        if (near)
        {
            // The label grows with distance: 0.11 at 5 units and 0.2 at 14.
            float scale = c.DistanceToPlayer / 100f + 0.06f;
            Assert.Equal(scale, c.UI_bar_namehp.Transform.LocalScale.X, 3);
            Assert.Equal(c.UI_bar_namehp.Transform.LocalScale.X, c.UI_bar_namehp.Transform.LocalScale.Z);
            Assert.Equal("80/80", c.text_UI_bar_hp_line!.Value);
            Assert.Equal(new Vector3(0.1f, 0.1f, 0.1f), c.UI_bar_hp_line!.Transform.LocalScale);
        }
    }

    /// <summary>
    /// The text rounds to the nearest even number while the bar keeps the exact value: 37.5 of 80
    /// reads 38 but gives a bar of 0.046875, where a full bar is 0.1.
    /// </summary>
    [Theory]
    [InlineData(37.5f, "38/80")]
    [InlineData(36.5f, "36/80")]
    [InlineData(0.5f, "0/80")]
    [InlineData(1.5f, "2/80")]
    public void The_health_text_rounds_half_to_even_and_the_bar_shows_the_fraction(float health, string text)
    {
        var (s, c) = Still(6f);
        c.CurHealth = health;
        s.Steps(1);
        Assert.Equal(text, c.text_UI_bar_hp_line!.Value);
        Assert.Equal(health / 80f / 10f, c.UI_bar_hp_line!.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_creature_with_a_twentieth_of_a_point_stands_with_its_label_neither_acting_nor_dead()
    {
        var s = new CreatureScene();
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Aggressive_fight_type, health: 50f, notice: 12f), new Vector3(0f, 0f, 8f), yaw: 180f);
        s.Steps(2);
        // Above the point of death but too little to act on. The animal stands inside the notice
        // radius, so a creature with more health would hunt here.
        c.CurHealth = 0.05f;
        var at = c.Transform.Position;
        s.Seconds(2f);
        Assert.True(CreatureScene.Horizontal(at, c.Transform.Position) < 0.01f);
        Assert.False(c.Dead);
        Assert.True(c.UI_bar_namehp!.ActiveSelf);
        Assert.True(c.GetComponent<Engine.Physics.CharacterController>()!.Enabled);
    }

    [Fact]
    public void Steps_of_a_biting_creature_and_a_labelled_neighbour_allocate_nothing()
    {
        var s = new CreatureScene();
        // A bite of 0 lets the attacks run on through the whole test without wearing down the
        // animal.
        var hunter = s.Spawn(CreatureScene.Kind(type_enemy.Aggressive_fight_type, health: 500f, bite: 0f, notice: 14f), new Vector3(0f, 0f, 8f), yaw: 180f);
        var neighbour = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, health: 80f, notice: 1f), new Vector3(6f, 0f, 6f));
        s.Steps(1);
        // Footprints are objects of their own; this measures the creatures' steps.
        hunter.Animator_enemy!.GetComponent<AI_sounds>()!.step_pref = null;
        neighbour.Animator_enemy!.GetComponent<AI_sounds>()!.step_pref = null;
        // The animal's own idle routine starts now and then; it is not what is measured here.
        s.Player.GetComponent<Game.player.PlayerMoveController>()!.Enabled = false;
        // Brings the hunter into bite range and runs the code once before measuring, so first-use
        // costs stay out of the count.
        s.Seconds(6f);
        Assert.True(hunter.DistanceToPlayer <= AI_controller.BiteRange);
        Assert.True(neighbour.UI_bar_namehp!.ActiveSelf);
        // Measured in rounds of 3 s: beside a busy test run the runtime's tiering may still be at work in the first;
        // what the steps themselves allocate shows in every round.
        long bytes = 0;
        bool bit = false;
        for (int round = 0; round < 3; round++)
        {
            // Counting with a lambda may allocate, so it is done before the first reading and
            // again only after the second.
            int bitesBefore = hunter.Animator_enemy.RaisedEvents.Count(e => e == "Attack_event");
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Seconds(3f);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bit = hunter.Animator_enemy.RaisedEvents.Count(e => e == "Attack_event") > bitesBefore;
            // One round without allocation is enough, as a step that allocates would show in each
            // of them. The bite flag belongs to the same round, which proves that biting was part
            // of it.
            if (bytes == 0)
            {
                break;
            }
        }
        Assert.Equal(0, bytes);
        Assert.True(bit, "it bit while measured");
    }
}
