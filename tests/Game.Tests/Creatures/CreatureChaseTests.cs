/*
 * Runs creatures through a simulated scene and checks how they move and bite in response to the
 * animal, walls, blows, stun and freezing. Each test builds its own CreatureScene, spawns a
 * creature from a Kind, lets some steps pass so that it can react, and then reads the controller's
 * state. Until gives the seconds waited, or null on timeout, so its result shows both that
 * something happened and how long it took. Tests that hang on a random draw go through seeds until
 * that draw turns up.
 */
using System.Numerics;
using Engine.Physics;
using Game.creatures;
using Game.population;

namespace Game.Tests.Creatures;

/// <summary>Chasing and biting, wall avoidance, fleeing, stun, freezing and the pause far from the animal.</summary>
public class CreatureChaseTests
{
    /// <summary>An aggressive creature 12 units ahead of the animal, facing it.</summary>
    private static (CreatureScene, AI_controller) Hunter(float bite = 6f, ulong seed = 1, float notice = 16f)
    {
        // Yaw 180 turns the creature towards the animal, and 12 units lie inside the default
        // notice radius of 16, so the hunt starts by itself.
        var s = new CreatureScene(seed);
        s.PutPlayer(s.Player.Transform.Position);
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Aggressive_fight_type, health: 500f, bite: bite, notice: notice), new Vector3(0f, 0f, 12f), yaw: 180f);
        return (s, c);
    }

    [Fact]
    public void A_hunter_bites_about_one_and_a_half_seconds_after_arriving_and_each_bite_hurts_through_its_clip()
    {
        var (s, c) = Hunter(bite: 6f);
        var arrived = s.Until(() => c.DistanceToPlayer <= AI_controller.BiteRange, 10f);
        Assert.NotNull(arrived);
        float hp = s.Gm.current_HP;
        var animator = CreatureScene.AnimatorOf(c);

        var bite = s.Until(() => animator.GetBool("attack"), 3f);
        Assert.NotNull(bite);
        // reloadattack is 1.5 on arrival and bites at 0.1: about 1.4 s.
        Assert.InRange(bite!.Value, 1.34f, 1.46f);
        // Raising the attack flag costs no health yet; the damage comes with the clip's event, so
        // the two moments are checked apart.
        Assert.Equal(hp, s.Gm.current_HP);

        // The attack clip's event lands the bite shortly after, with the red flash.
        var hurt = s.Until(() => s.Gm.current_HP < hp - 1f, 1f);
        Assert.NotNull(hurt);
        Assert.Equal(hp - 6f, s.Gm.current_HP, 1);
        Assert.InRange(c.DistanceToPlayer, AI_controller.CreepDistance - 0.2f, AI_controller.BiteRange);

        // The next bite follows attackSpeed (1 s) later.
        float first = s.Gm.current_HP;
        // Timed from the first wound, not from the attack flag, so the same point of the clip is
        // compared twice and the clip's own delay cancels out.
        var next = s.Until(() => s.Gm.current_HP < first - 1f, 2f);
        Assert.InRange(next!.Value, 0.9f, 1.1f);
    }

    [Fact]
    public void An_animal_that_keeps_backing_out_just_beyond_bite_range_is_never_bitten()
    {
        var (s, c) = Hunter();
        Assert.NotNull(s.Until(() => c.DistanceToPlayer <= 5.5f, 10f));
        float hp = s.Gm.current_HP;
        var animator = CreatureScene.AnimatorOf(c);
        bool bit = false;
        // 250 steps of 0.02 s make 5 s, well over the 1.4 s a first bite takes, so a reload that
        // ran out while the animal is out of range would show.
        for (int i = 0; i < 250; i++)
        {
            // Step back along the line so the creature is 4.6 away again before every step.
            var away = s.Target.Position - c.Transform.Position;
            away.Y = 0f;
            var spot = c.Transform.Position + Vector3.Normalize(away) * 4.6f;
            s.PutPlayer(spot, yaw: 0f);
            s.Steps(1);
            bit |= animator.GetBool("attack");
        }
        Assert.False(bit);
        Assert.Equal(hp, s.Gm.current_HP, 2);
    }

    [Fact]
    public void A_wall_in_the_way_starts_a_one_second_episode_then_a_pause_and_a_back_away_draw_runs_backwards_while_far()
    {
        bool sawBackAway = false;
        // Backing away is a random draw, so seeds are tried in turn; the checks on episode length
        // and pause run for each seed tried.
        for (ulong seed = 1; seed <= 12 && !sawBackAway; seed++)
        {
            var s = new CreatureScene(seed);
            // The animal 30 units south; a long wall 4 units in front of the creature.
            var c = s.Spawn(CreatureScene.Kind(type_enemy.Aggressive_fight_type, health: 500f, notice: 40f), new Vector3(0f, 0f, 30f), yaw: 180f);
            // The wall stands at z = 26 and is 40 wide, so the creature coming from z = 30 meets
            // it head-on with no short way round.
            var wall = s.Scene.CreateObject("wall", c.Transform.Position + new Vector3(0f, 0f, -4f));
            wall.AddComponent(new BoxCollider { Size = new Vector3(40f, 4f, 1f) });
            s.Steps(3);
            Assert.True(c.Hunting);

            Assert.NotNull(s.Until(() => c.AvoidingWall, 2f));
            var episode = s.Until(() => !c.AvoidingWall, 2f);
            Assert.InRange(episode!.Value, 0.96f, 1.04f);
            // Read just after the episode has ended; the lower bound leaves two steps of 0.02 s
            // for the part of the pause that may have run off.
            Assert.InRange(c.WallPause, 1.5f - 0.04f, 4f);

            // Watch a few episodes for the one-in-five draw that backs away.
            for (int round = 0; round < 6 && !sawBackAway; round++)
            {
                // No new episode within 6 s means this seed has nothing more to show, so the next
                // one is tried.
                if (s.Until(() => c.AvoidingWall, 6f) == null)
                {
                    break;
                }
                if (!c.BackingAway)
                {
                    // Waiting out this episode keeps the next round from finding the same one
                    // again.
                    s.Until(() => !c.AvoidingWall, 2f);
                    continue;
                }
                Assert.True(c.DistanceToPlayer > AI_controller.SteeringDistance);
                var before = CreatureScene.Horizontal(c.Transform.Position, s.Target.Position);
                // 0.3 s stays well inside the one-second episode, so BackingAway must still hold
                // afterwards.
                s.Seconds(0.3f);
                Assert.True(c.BackingAway);
                Assert.True(CreatureScene.Horizontal(c.Transform.Position, s.Target.Position) > before + 0.5f, "backs away from the animal");
                sawBackAway = true;
            }
        }
        Assert.True(sawBackAway, "one of the seeds draws a back-away episode");
    }

    [Fact]
    public void A_back_away_draw_within_ten_units_runs_forwards()
    {
        bool seen = false;
        for (ulong seed = 1; seed <= 12 && !seen; seed++)
        {
            var s = new CreatureScene(seed);
            // The animal 7 units behind a low wall that stands 3 units in front of the creature.
            var c = s.Spawn(CreatureScene.Kind(type_enemy.Aggressive_fight_type, health: 500f, notice: 20f), new Vector3(0f, 0f, 8f), yaw: 180f);
            var wall = s.Scene.CreateObject("wall", c.Transform.Position + new Vector3(0f, 0f, -3f));
            wall.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 4f, 0.5f) });
            s.Steps(3);
            for (int i = 0; i < 400 && !seen; i++)
            {
                s.Steps(1);
                // The margin of one unit at both ends keeps the five steps that follow from
                // reaching bite range or passing SteeringDistance, beyond which running backwards
                // is allowed.
                if (c.AvoidingWall && c.BackingAway && c.DistanceToPlayer is > AI_controller.BiteRange + 1f and < AI_controller.SteeringDistance - 1f)
                {
                    var before = CreatureScene.Horizontal(c.Transform.Position, s.Target.Position);
                    s.Steps(5);
                    Assert.True(CreatureScene.Horizontal(c.Transform.Position, s.Target.Position) <= before + 0.01f, "does not back away within ten units");
                    seen = true;
                }
            }
        }
        Assert.True(seen, "one of the seeds draws a back-away episode within ten units");
    }

    [Fact]
    public void A_frightened_creature_flees_and_vanishes_beyond_sixty_units_without_experience_or_replacement()
    {
        var s = new CreatureScene(log: true);
        // Its notice sphere grows to twice 35 while it flees, so the animal stays inside it up to 60.
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Neutral_fear_type, health: 500f, notice: 35f, runSpeed: 8f), new Vector3(0f, 0f, 6f));
        s.Steps(3);
        // Fleeing is already set with the animal near and no blow struck; neutral_type_enemy falls
        // only after the damage box has hit.
        Assert.True(c.Fleeing);
        s.Place("damage_box", c.Transform.Position);
        s.Steps(3);
        Assert.False(c.neutral_type_enemy);
        float exp = s.Exp.current_exp;

        var d0 = c.DistanceToPlayer;
        s.Seconds(1f);
        Assert.True(c.DistanceToPlayer > d0 + 5f, "runs away");
        Assert.Contains("Я испугался - убегаю", s.LogLines);

        Assert.NotNull(s.Until(() => c.GameObject.IsDestroyed, 10f));
        // The destroyed creature's transform still holds the place where it vanished. At 8 units a
        // second one step covers 0.16, so the range easily takes in the step that crosses 60.
        Assert.InRange(CreatureScene.Horizontal(c.Transform.Position, s.Target.Position), 59f, 61.5f);
        Assert.Equal(exp, s.Exp.current_exp);
        Assert.False(Enemy_spawner.new_spawn_greenland);
    }

    [Fact]
    public void A_fleeing_creature_calms_down_once_the_animal_is_outside_twice_its_notice_radius()
    {
        var s = new CreatureScene();
        // Twice the notice radius of 8 is 16. Starting 6 units away at 8 units a second, the
        // creature gets there in about 1.25 s, far short of the 60 units at which it would vanish.
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Neutral_fear_type, health: 500f, notice: 8f, runSpeed: 8f), new Vector3(0f, 0f, 6f));
        s.Steps(3);
        s.Place("damage_box", c.Transform.Position);
        Assert.NotNull(s.Until(() => !c.neutral_type_enemy, 1f));
        Assert.NotNull(s.Until(() => c.neutral_type_enemy, 5f));
        Assert.False(c.Fleeing);
        Assert.InRange(c.DistanceToPlayer, 15f, 17.5f);
        Assert.False(c.GameObject.IsDestroyed);
    }

    [Fact]
    public void Stun_volumes_add_up_the_stunned_creature_only_falls_and_shows_its_stars()
    {
        var (s, c) = Hunter(seed: 2);
        s.Steps(3);
        Game.garage.menu_garage.multiplier_stun_skill_stun = 2f;
        c.StunTime = 1.5f;
        s.Place("stun_damage_sphere", c.Transform.Position);
        s.Steps(3);
        // Added to what was left (a replacement would leave 2 s at most).
        Assert.InRange(c.StunTime, 3.5f - 0.1f, 3.5f);
        Assert.Equal(500f - Game.garage.menu_garage.multiplier_stun_skill_damage, c.CurHealth);
        Assert.True(c.head_stars_effect!.ActiveSelf);

        var at = c.Transform.Position;
        var turn = c.Transform.Rotation;
        // Nearly 3.5 s of stun are left here, so these 3 s stay inside it and the 0.6 s further
        // down run past its end.
        s.Seconds(3f);
        // Compared on the ground plane only, because a stunned creature still falls.
        Assert.True(CreatureScene.Horizontal(at, c.Transform.Position) < 0.01f);
        Assert.Equal(turn, c.Transform.Rotation);
        Assert.False(CreatureScene.AnimatorOf(c).GetBool("attack"));
        s.Seconds(0.6f);
        // Exactly zero: the timer stops there and does not run negative.
        Assert.Equal(0f, c.StunTime);
        s.Seconds(0.5f);
        Assert.True(CreatureScene.Horizontal(at, c.Transform.Position) > 0.5f, "hunts again once the stun is over");
    }

    [Theory]
    [InlineData("garage")]
    [InlineData("death")]
    [InlineData("far")]
    public void A_creature_freezes_while_the_garage_is_open_the_animal_is_dead_or_far_away(string why)
    {
        var (s, c) = Hunter();
        s.Steps(3);
        switch (why)
        {
            case "garage":
                s.Garage.garage = true;
                break;
            case "death":
                game_manager.death = true;
                break;
            default:
                s.PutPlayer(s.Player.Transform.Position + new Vector3(0f, 0f, -140f));
                // Distance alone does not freeze the creature at once; Far is only expected after
                // this wait.
                s.Seconds(3.1f);
                Assert.True(c.Far);
                break;
        }
        var at = c.Transform.Position;
        s.Seconds(1f);
        Assert.True(CreatureScene.Horizontal(at, c.Transform.Position) < 0.01f);
        if (why == "garage")
        {
            // The label still follows the animal's turn.
            s.Player.Transform.Rotation = Engine.MathEx.Euler(0f, 77f, 0f);
            s.Steps(1);
            Assert.Equal(77f, c.UI_bar!.Transform.EulerAngles.Y, 1);
        }
    }

    /// <summary>Metres walked over a fifth of a second while the creature is walking all along; null if it never walks.</summary>
    private static float? WalkSample(CreatureScene s, AI_controller c)
    {
        // A sample is thrown away and taken again when the creature is no longer walking after the
        // ten steps, because a walk cut short would give too small a distance.
        for (int tries = 0; tries < 40; tries++)
        {
            if (s.Until(() => c.WanderChoice == 2, 12f) == null)
            {
                return null;
            }
            s.Steps(2); // the heading has jumped to the wander heading
            var from = c.Transform.Position;
            s.Steps(10);
            if (c.WanderChoice == 2)
            {
                return CreatureScene.Horizontal(from, c.Transform.Position);
            }
        }
        return null;
    }

    [Fact]
    public void A_peaceful_creature_walks_at_twice_its_pace_and_once_struck_at_its_pace_along_its_wander_heading()
    {
        var s = new CreatureScene(seed: 5);
        // With a notice radius of 1 and the animal 40 units away, only wandering moves the
        // creature.
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, health: 500f, notice: 1f, moveSpeed: 1.5f), new Vector3(0f, 0f, 40f));
        s.Steps(2);
        var calm = WalkSample(s, c);
        Assert.NotNull(calm);
        // Twice the pace of 1.5 over ten steps of 0.02 s gives 0.6; after the blow the same sample
        // gives 0.3.
        Assert.Equal(2f * 1.5f * 0.2f, calm!.Value, 2);
        Assert.Equal(c.WanderHeading.Y, c.Transform.EulerAngles.Y, 1);

        s.Place("damage_box", c.Transform.Position);
        Assert.NotNull(s.Until(() => !c.neutral_type_enemy, 0.5f));
        var struck = WalkSample(s, c);
        Assert.NotNull(struck);
        Assert.Equal(1.5f * 0.2f, struck!.Value, 2);
    }
}
