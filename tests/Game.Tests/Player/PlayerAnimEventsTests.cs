/*
 * Calls the animation event methods of the player's model and checks the sounds, footprints and
 * static flags that result. ModelScene builds the player without a world around it and exposes the
 * model's parts. The zone, ground and eating state lives in static fields of PlayerMoveController
 * and game_manager, so a test writes those fields after building the scene and then raises the
 * event. One test goes the whole way, from an animation clip through the Animator to the event
 * method.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Game.core;
using Game.player;
using Game.world;
using Game.world.terrain;

namespace Game.Tests.Player;

public class PlayerAnimEventsTests
{
    /// <summary>The world's animal alone, held still: its model's sound sources, foot points and footprint template.</summary>
    private sealed class ModelScene
    {
        public readonly GameRuntime Runtime = new(new MemoryPrefs());
        public Player_anim_events Events = null!;
        public GameObject Model = null!;

        public ModelScene()
        {
            // The flags are static and outlive a runtime, so the reset comes before the scene is
            // built; values left by an earlier test would otherwise leak into this one.
            PlayerStatics.Reset();
            Runtime.Scenes.Register(new SceneDefinition(7, "model", PlayerSetup.Build));
            Runtime.Start(Runtime.Scenes.Get(7)!);
            var player = Runtime.ActiveScene!.FindIncludingInactive(SceneContract.PlayerObject)!;
            // There is no ground in this scene, so with gravity on the animal would fall away from
            // the place set below.
            player.GetComponent<RigidBody>()!.UseGravity = false;
            player.Transform.Position = new Vector3(5f, 0f, 5f);
            player.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
            Model = player.Transform.Find(SceneContract.PlayerModel)!.GameObject;
            Events = Model.GetComponent<Player_anim_events>()!;
            Runtime.Tick(1f / 60f);
        }

        /// <summary>
        /// The order matches the digits of the expected strings: grass, snow, sand, water.
        /// </summary>
        public AudioSource[] StepSources => [Events._step_sound!, Events._step_snow_sound!, Events._step_sand_sound!, Events._step_water_sound!];

        public int Footprints => Runtime.ActiveScene!.Objects.Count(o => o.Name == "footprint" && !o.IsDestroyed);
    }

    // Which of grass, snow, sand, water sounds play for the zone flags.
    [Theory]
    [InlineData(true, false, false, false, "1000")]
    [InlineData(false, true, false, false, "0100")]
    [InlineData(false, false, true, false, "0010")]
    [InlineData(false, false, false, true, "0001")]
    [InlineData(true, false, false, true, "0001")]
    [InlineData(false, true, false, true, "0001")]
    [InlineData(false, false, true, true, "0001")]
    [InlineData(false, false, false, false, "0000")]
    public void A_step_plays_the_sound_of_its_zone_and_water_wins(bool green, bool snow, bool sand, bool water, string played)
    {
        var s = new ModelScene();
        PlayerMoveController.green_zone_bool = green;
        PlayerMoveController.snow_zone_bool = snow;
        PlayerMoveController.sand_zone_bool = sand;
        PlayerMoveController.water_zone_bool = water;

        // Raised with no tick after the flags are set, so no frame can change them in between.
        s.Events.Step_event();

        // A count other than 0 or 1 becomes "x", so a sound played twice fails instead of passing
        // as played.
        Assert.Equal(played, string.Concat(s.StepSources.Select(a => a.PlayCount == 1 ? "1" : a.PlayCount == 0 ? "0" : "x")));
    }

    [Fact]
    public void Foot_events_leave_prints_at_the_feet_only_on_the_ground()
    {
        var s = new ModelScene();
        PlayerMoveController.isGrounded = false;
        s.Events.Step_FL_event();
        s.Events.Step_FR_event();
        s.Events.Step_RL_event();
        s.Events.Step_RR_event();
        Assert.Equal(0, s.Footprints);

        PlayerMoveController.isGrounded = true;
        s.Events.Step_RR_event();
        var print = Assert.Single(s.Runtime.ActiveScene!.Objects, o => o.Name == "footprint");
        var foot = s.Events.RR_step_point!;
        Assert.True(Vector3.Distance(foot.Position, print.Transform.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(foot.Rotation, print.Transform.Rotation)) > 0.9999f);

        s.Events.Step_FL_event();
        s.Events.Step_FR_event();
        s.Events.Step_RL_event();
        Assert.Equal(4, s.Footprints);
    }

    [Fact]
    public void Foot_events_leave_no_print_where_the_ground_lies_under_water()
    {
        var s = new ModelScene();
        PlayerMoveController.isGrounded = true;
        var player = s.Runtime.ActiveScene!.FindIncludingInactive(SceneContract.PlayerObject)!;
        // Wading across the river: the feet are on its bed, under the surface.
        float z = 100f;
        float x = WorldMap.RiverCenter(z);
        // Confirms the chosen point really is under water; without this the test could pass or
        // fail for the wrong reason if the map changed.
        Assert.True(WorldMap.UnderWater(x, z));
        player.Transform.Position = new Vector3(x, WorldMap.GroundHeight(x, z), z);
        s.Events.Step_FL_event();
        s.Events.Step_RR_event();
        s.Runtime.Tick(1f / 60f);
        Assert.Equal(0, s.Footprints);
        // The count above skips destroyed objects. This one also rejects a print that is destroyed
        // but still listed as active.
        Assert.DoesNotContain(s.Runtime.ActiveScene!.Objects, o => o.Name == "footprint" && o.ActiveSelf);

        // Out on the bank, dry ground again.
        float bank = x + WorldMap.RiverZoneHalfWidth + 8f;
        // The bank point lies 8 units beyond the half width of the river zone, and this confirms
        // that it is dry.
        Assert.False(WorldMap.UnderWater(bank, z));
        player.Transform.Position = new Vector3(bank, WorldMap.GroundHeight(bank, z), z);
        s.Events.Step_FL_event();
        s.Runtime.Tick(1f / 60f);
        Assert.Equal(1, s.Footprints);
    }

    [Fact]
    public void Each_action_event_plays_its_own_sound()
    {
        var s = new ModelScene();
        var e = s.Events;
        (Action Raise, AudioSource Source)[] pairs =
        [
            (e.Attack_event, e._attack_sound!), (e.Jump_event, e._jump_sound!), (e.Eat_event, e._eat_sound!),
            (e.Death_event, e._death_sound!), (e.Fallground_event, e._fallground_sound!),
        ];
        // The counts are not reset between events, so a source already set off by an earlier event
        // in the list would stand at 2 on its own turn.
        foreach (var (raise, source) in pairs)
        {
            raise();
            Assert.Equal(1, source.PlayCount);
        }
        Assert.All(s.StepSources, a => Assert.Equal(0, a.PlayCount));
    }

    [Fact]
    public void End_of_eating_frees_movement_and_asks_for_the_food()
    {
        var s = new ModelScene();
        // Both flags start opposite to the expected result, so the test passes only if the event
        // writes them.
        PlayerMoveController.eatbool = true;
        game_manager.end_eat_to_get_hunger = false;

        s.Events.End_eat_event();

        Assert.False(PlayerMoveController.eatbool);
        Assert.True(game_manager.end_eat_to_get_hunger);
    }

    [Fact]
    public void The_eating_clip_raises_the_end_of_eating_through_the_animator()
    {
        var s = new ModelScene();
        // The animator sits on the same object as Player_anim_events, and the clip names the
        // method to raise as a string, so renaming End_eat_event breaks the link without a compile
        // error.
        var animator = s.Model.AddComponent(new Animator
        {
            Controller = new AnimatorController(new AnimationClip("idle", 1f, loop: true))
                .Action("eat", new AnimationClip("eat", 0.5f, false, new AnimationEvent(0.4f, "End_eat_event"))),
        });
        PlayerMoveController.eatbool = true;
        game_manager.end_eat_to_get_hunger = false;
        animator.SetBool("eat", true);
        // Waits at most 60 frames, one second. That is twice the clip's length but well under the
        // five seconds after which the controller ends eating by itself, so the release must come
        // from the clip.
        for (int i = 0; i < 60 && PlayerMoveController.eatbool; i++)
        {
            s.Runtime.Tick(1f / 60f);
        }
        Assert.False(PlayerMoveController.eatbool);
        Assert.True(game_manager.end_eat_to_get_hunger);
        // Withdraws the static request for food so that it does not reach a later test.
        game_manager.end_eat_to_get_hunger = false;
    }
}
