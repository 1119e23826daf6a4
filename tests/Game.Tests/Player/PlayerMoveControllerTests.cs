/*
 * Runs the player controller in a small test scene, 0.02 s per step, and checks placement, saving,
 * driving, eating, jumping, zones and idling. A test builds a PlayerScene, often lets it settle on
 * the ground, sets the stick or the static flags, steps, and reads the position, animators,
 * particles or prefs. Flags such as eatbool and isGrounded are static fields that the test and the
 * controller both use. Zone tests create trigger volumes through the zones callback and move the
 * animal by writing its position.
 */
using System.Numerics;
using Engine;
using Game.player;
using Game.save;

namespace Game.Tests.Player;

public class PlayerMoveControllerTests
{
    // ---- placement and saving ----

    [Fact]
    public void An_empty_store_starts_the_animal_at_the_start_point_facing_121()
    {
        var s = new PlayerScene();
        Assert.Equal(new Vector3(57.9f, 1f, 130.6f), s.Player.Transform.LocalPosition);
        // The yaw has passed through a rotation, so it is compared to three decimals, unlike the
        // position above.
        Assert.Equal(121f, s.Player.Transform.LocalEulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(10f, 2f, -4f, 45f, 10f, 2.5f, -4f, 45f)]
    [InlineData(57.9f, 0f, 130.6f, 300f, 57.9f, 0.5f, 130.6f, 300f)]
    [InlineData(-3f, -1.5f, 8f, 0f, -3f, -1f, 8f, 0f)]
    public void A_stored_place_is_used_with_half_a_unit_added_to_its_height(
        float x, float y, float z, float yaw, float ex, float ey, float ez, float eyaw)
    {
        var s = new PlayerScene(PlayerScene.StoredAt(x, y, z, yaw), body: false);
        Assert.Equal(new Vector3(ex, ey, ez), s.Player.Transform.LocalPosition);
        // Compared around the circle, since a yaw may come back as an equal angle, such as -60 for
        // 300.
        Assert.True(MathF.Abs(MathEx.DeltaAngle(eyaw, s.Player.Transform.LocalEulerAngles.Y)) < 1e-3f);
    }

    [Fact]
    public void Each_quick_restart_lifts_the_start_by_another_half_unit()
    {
        var prefs = PlayerScene.StoredAt(1f, 2f, 3f, 90f);
        var first = new PlayerScene(prefs, body: false);
        Assert.Equal(2.5f, first.Player.Transform.LocalPosition.Y);
        // One second is short of the first five-second sample, so quitting stores the height the
        // animal started with. The stored 2 becomes 2.5 here, and the second start adds its own
        // half to make 3.
        first.Seconds(1f);
        first.Runtime.Quit();
        Assert.Equal(2.5f, prefs.GetFloat(PrefKeys.PlayerPosY));

        var second = new PlayerScene(prefs, body: false);
        Assert.Equal(3f, second.Player.Transform.LocalPosition.Y);
        Assert.Equal(90f, prefs.GetFloat(PrefKeys.PlayerRotY));
    }

    [Fact]
    public void The_placement_is_stored_every_five_seconds_and_the_last_sample_at_quit()
    {
        var prefs = new MemoryPrefs();
        var s = new PlayerScene(prefs);
        s.Stick = new Vector2(0f, 1f);
        // 245 steps are 4.9 s, just before the first sample is due, so the store must still be
        // empty.
        s.Steps(245);
        Assert.False(prefs.HasKey(PrefKeys.PlayerPosX));

        StepUntilSaved(s, prefs);
        var sample = new Vector3(prefs.GetFloat(PrefKeys.PlayerPosX), prefs.GetFloat(PrefKeys.PlayerPosY), prefs.GetFloat(PrefKeys.PlayerPosZ));
        Assert.Equal(s.Player.Transform.LocalPosition, sample);
        Assert.Equal(s.Player.Transform.LocalEulerAngles.Y, prefs.GetFloat(PrefKeys.PlayerRotY));
        // About 15 units are expected at 3 a second. The check asks for 10 to prove real driving
        // without fixing the speed.
        Assert.True(Vector3.Distance(sample, PlayerScene.Start) > 10f, "the animal drove for five seconds");

        // Keep driving and turning, then quit before the next sample.
        s.Stick = new Vector2(0.1f, 1f);
        // Full sideways stick turns 300 degrees a second, so 0.1 over two seconds turns about 60,
        // enough for the 50 checked at the end.
        s.Seconds(2f);
        s.Runtime.Quit();
        // Quitting writes the last sample, not the current place. The two last checks show that
        // the animal had since moved and turned, so the difference is visible.
        Assert.Equal(sample.X, prefs.GetFloat(PrefKeys.PlayerPosX));
        Assert.Equal(sample.Y, prefs.GetFloat(PrefKeys.PlayerPosY));
        Assert.Equal(sample.Z, prefs.GetFloat(PrefKeys.PlayerPosZ));
        Assert.Equal(121f, prefs.GetFloat(PrefKeys.PlayerRotY), 2);
        Assert.True(Vector3.Distance(sample, s.Position) > 2f);
        Assert.True(MathF.Abs(MathEx.DeltaAngle(121f, s.Yaw)) > 50f, "it turned after the sample");
    }

    /// <summary>Steps until the next 5-second sample lands in the store, at most a few frames.</summary>
    private static void StepUntilSaved(PlayerScene s, MemoryPrefs prefs)
    {
        // NaN equals no real coordinate, so with an empty store the first saved value ends the
        // wait. Later a save is noticed only by a changed X, so the animal has to be driving.
        float before = prefs.HasKey(PrefKeys.PlayerPosX) ? prefs.GetFloat(PrefKeys.PlayerPosX) : float.NaN;
        // After 245 steps the sample is due at about step 250. Ten tries leave room for rounding
        // in the summed frame times.
        for (int i = 0; i < 10; i++)
        {
            s.Steps(1);
            if (prefs.HasKey(PrefKeys.PlayerPosX) && !prefs.GetFloat(PrefKeys.PlayerPosX).Equals(before))
            {
                return;
            }
        }
        Assert.Fail("no sample within ten steps of five seconds");
    }

    [Fact]
    public void Ten_seconds_of_play_store_the_second_sample()
    {
        var prefs = new MemoryPrefs();
        var s = new PlayerScene(prefs);
        s.Stick = new Vector2(0f, 1f);
        s.Steps(245);
        StepUntilSaved(s, prefs);
        float first = prefs.GetFloat(PrefKeys.PlayerPosX);
        s.Steps(245);
        // About 9.9 s have passed, so the store must still hold the first sample.
        Assert.Equal(first, prefs.GetFloat(PrefKeys.PlayerPosX));
        StepUntilSaved(s, prefs);
        Assert.Equal(s.Player.Transform.LocalPosition.X, prefs.GetFloat(PrefKeys.PlayerPosX));
        // Five seconds cover about 15 units, and at a yaw of 121 some 12.9 of them are along X.
        Assert.True(prefs.GetFloat(PrefKeys.PlayerPosX) - first > 10f);
    }

    // ---- drive and turn ----

    // stick x, stick y, in water, speed factor, seconds, distance along the heading, turn in degrees
    [Theory]
    [InlineData(0f, 1f, false, 1f, 1f, 3f, 0f)]
    [InlineData(0f, -1f, false, 1f, 1f, -1f, 0f)]
    [InlineData(0f, 0.5f, false, 2f, 1f, 3f, 0f)]
    [InlineData(0f, 1f, true, 1f, 1f, 1.8f, 0f)]
    [InlineData(0f, -1f, true, 1f, 1f, -1f, 0f)]
    [InlineData(0f, -0.6f, true, 1f, 1f, -0.6f, 0f)]
    [InlineData(1f, 0f, false, 1f, 0.2f, 0f, 60f)]
    [InlineData(-0.5f, 0f, false, 1f, 0.2f, 0f, -30f)]
    [InlineData(0.25f, 0f, true, 3f, 0.2f, 0f, 15f)]
    public void Drive_and_turn_follow_the_stick(float x, float y, bool water, float m, float seconds, float distance, float turn)
    {
        // On land, forward speed is 3 times the stick times the speed factor: 0.5 * 3 * 2 = 3. In
        // water full stick gives 1.8, while backing up gives 1 in both. Turning is 300 degrees a
        // second times the stick and ignores water and factor: 0.25 * 300 * 0.2 = 15 even at
        // factor 3.
        var s = new PlayerScene();
        s.Garage.multiplier_lvl_speed = m;
        // The animal comes to rest on the ground first, so its landing does not mix into the
        // measured distance.
        s.Settle();
        PlayerMoveController.water_zone_bool = water;
        var start = s.Position;
        float yaw = s.Yaw;
        var heading = MathEx.YawForward(yaw);

        s.Stick = new Vector2(x, y);
        s.Seconds(seconds);

        var moved = s.Position - start;
        moved.Y = 0f;
        // Ground friction takes a few centimetres a second off any drive.
        Assert.Equal(distance, Vector3.Dot(moved, heading), 0.06f + 0.02f * MathF.Abs(distance));
        if (turn == 0f)
        {
            // The heading has length 1, so the length of the cross product is the distance moved
            // sideways.
            Assert.True(Vector3.Cross(moved, heading).Length() < 0.02f, $"drifted sideways: {moved}");
        }
        Assert.Equal(turn, MathEx.DeltaAngle(yaw, s.Yaw), 0.1f);
        Assert.True(MathF.Abs(MathEx.DeltaAngle(0f, s.Player.Transform.EulerAngles.X)) < 0.01f, "no pitch");
    }

    // stick y, in water, run, run_speed_animation
    [Theory]
    [InlineData(1f, false, true, 2f)]
    [InlineData(0.5f, true, true, 0.6f)]
    [InlineData(-1f, false, true, -1.2f)]
    [InlineData(-0.5f, true, true, -0.6f)]
    [InlineData(0f, false, false, 0f)]
    public void The_run_animation_follows_the_drive(float y, bool water, bool run, float speed)
    {
        var s = new PlayerScene();
        PlayerMoveController.water_zone_bool = water;
        // Starts from the opposite value, so the check shows that the controller wrote the flag.
        // The speed is 2 times the stick going forward on land and 1.2 times it in water or in
        // reverse: 0.5 in water gives 0.6.
        s.Animator.SetBool("run", !run);
        s.Stick = new Vector2(0f, y);
        s.Steps(1);
        Assert.Equal(run, s.Animator.GetBool("run"));
        Assert.Equal(speed, s.Animator.GetFloat("run_speed_animation"), 4);
    }

    // ---- eating ----

    [Fact]
    public void Eating_freezes_the_animal_until_five_seconds_pass()
    {
        var s = new PlayerScene();
        s.Settle();
        var start = s.Position;
        float yaw = s.Yaw;
        s.Animator.SetBool("run", false);
        PlayerMoveController.eatbool = true;
        PlayerMoveController.jumpbool = true;
        // Full stick and a waiting jump are both set, so standing still below is due to eating and
        // not to a lack of input.
        s.Stick = new Vector2(1f, 1f);

        s.Seconds(4.9f);
        Assert.True(PlayerMoveController.eatbool);
        Assert.True(Vector3.Distance(start, s.Position) < 0.01f);
        Assert.Equal(yaw, s.Yaw, 3);
        Assert.False(s.Animator.GetBool("run"));
        Assert.True(PlayerMoveController.jumpbool, "a jump waits while eating");

        // Brings the total to 5.1 s, just past the limit of five that 4.9 s stayed under.
        s.Seconds(0.2f);
        Assert.False(PlayerMoveController.eatbool);
        s.Seconds(0.5f);
        Assert.True(Vector3.Distance(start, s.Position) > 0.5f);
        Assert.True(s.Animator.GetBool("run"));
    }

    [Fact]
    public void Eating_time_adds_up_over_meals()
    {
        var s = new PlayerScene();
        s.Settle();
        PlayerMoveController.eatbool = true;
        s.Seconds(3f);
        // The meal ends normally; its three seconds still count.
        PlayerMoveController.eatbool = false;
        // This second is not spent eating and must not count. If it did, the total would be 5.9 s
        // after the next run and the animal would already be free.
        s.Seconds(1f);

        PlayerMoveController.eatbool = true;
        // 3 + 1.9 = 4.9 s of eating, still held; the 0.2 s below passes five and releases it.
        s.Seconds(1.9f);
        Assert.True(PlayerMoveController.eatbool);
        s.Seconds(0.2f);
        Assert.False(PlayerMoveController.eatbool);

        // The release started the count afresh.
        PlayerMoveController.eatbool = true;
        // Another 4.9 s without a release shows that the count went back to zero.
        s.Seconds(4.9f);
        Assert.True(PlayerMoveController.eatbool);
    }

    // ---- jumping and the ground ----

    [Fact]
    public void A_jump_asked_for_in_the_air_waits_for_the_ground()
    {
        // The stored height of 4 becomes 4.5 on loading, so the animal starts in the air and has
        // to fall.
        var s = new PlayerScene(PlayerScene.StoredAt(PlayerScene.Start.X, 4f, PlayerScene.Start.Z, 0f));
        PlayerMoveController.jumpbool = true;
        int airSteps = 0;
        // The bound of 200 steps, four seconds, stops the loop if the ground is never reached, and
        // the checks after it then fail.
        while (!PlayerMoveController.isGrounded && airSteps < 200)
        {
            Assert.True(PlayerMoveController.jumpbool, $"jumped in the air at step {airSteps}");
            s.Steps(1);
            airSteps++;
        }
        Assert.True(airSteps > 10, "it fell for a while first");
        Assert.True(PlayerMoveController.isGrounded);

        float low = s.Position.Y;
        // The jump is taken in the step after contact, so one step is enough to clear the request.
        s.Steps(1);
        Assert.False(PlayerMoveController.jumpbool);
        s.Steps(10);
        Assert.True(s.Position.Y > low + 1f, $"rose from {low} to {s.Position.Y}");
        Assert.False(PlayerMoveController.isGrounded, "leaving the ground ends the contact");
    }

    [Fact]
    public void Standing_on_ground_grounds_the_animal_and_a_non_ground_surface_does_not()
    {
        var s = new PlayerScene(zones: scene =>
        {
            // The rock gets a collider and nothing that marks it as ground. It is 1 high and
            // centred at 0.5, so its top lies at 1.
            var rock = scene.CreateObject("rock", new Vector3(PlayerScene.Start.X + 30f, 0.5f, PlayerScene.Start.Z));
            rock.AddComponent(new Engine.Physics.BoxCollider { Size = new Vector3(6f, 1f, 6f) });
        });
        s.Settle();
        Assert.True(PlayerMoveController.isGrounded);

        s.Player.Transform.Position = new Vector3(PlayerScene.Start.X + 30f, 1.3f, PlayerScene.Start.Z);
        s.Seconds(1f);
        // Shows that the animal rests on the rock and did not slip to the ground beside it, where
        // it would count as grounded.
        Assert.True(s.Position.Y > 0.9f, "standing on the rock");
        Assert.False(PlayerMoveController.isGrounded);
    }

    // ---- zones ----

    private static void Zones(Engine.Scene scene)
    {
        // Places are offsets from the start point, and sizes are full widths. Green reaches 20
        // each way, and snow covers Z from 15 to 35, so they overlap from 15 to 20. Water lies
        // wholly inside green, at X from 7 to 13, and the desert begins where green ends, at X =
        // -20.
        PlayerScene.Volume(scene, "green_zone", Vector3.Zero, new Vector3(40f, 10f, 40f));
        PlayerScene.Volume(scene, "water_zone", new Vector3(10f, 0f, 0f), new Vector3(6f, 10f, 6f));
        PlayerScene.Volume(scene, "snow_zone", new Vector3(0f, 0f, 25f), new Vector3(40f, 10f, 20f));
        PlayerScene.Volume(scene, "desert_zone", new Vector3(-30f, 0f, 0f), new Vector3(20f, 10f, 40f));
    }

    private static void MoveTo(PlayerScene s, Vector3 offset)
    {
        // Writing the position skips the way between, and the two steps after it let the
        // controller learn of the volumes left and entered.
        s.Player.Transform.Position = PlayerScene.Start + offset;
        s.Steps(2);
    }

    /// <summary>
    /// Builds one letter per flag in a fixed order, green, snow, desert, water, with a dash for a
    /// flag that is off. Tracks does the same for the three lands, as water has no track here.
    /// </summary>
    private static string Flags() =>
        (PlayerMoveController.green_zone_bool ? "G" : "-") + (PlayerMoveController.snow_zone_bool ? "S" : "-") +
        (PlayerMoveController.sand_zone_bool ? "D" : "-") + (PlayerMoveController.water_zone_bool ? "W" : "-");

    private static string Tracks(PlayerScene s) =>
        (s.GreenTrack.IsPlaying ? "G" : "-") + (s.SnowTrack.IsPlaying ? "S" : "-") + (s.SandTrack.IsPlaying ? "D" : "-");

    [Fact]
    public void Zone_flags_and_tracks_follow_the_volumes_entered_and_left()
    {
        var s = new PlayerScene(zones: Zones);
        s.Steps(2);
        Assert.Equal("G---", Flags());
        Assert.Equal("G--", Tracks(s));

        MoveTo(s, new Vector3(10f, 0f, 0f));   // water inside the green land
        Assert.Equal("G--W", Flags());
        MoveTo(s, Vector3.Zero);
        Assert.Equal("G---", Flags());

        MoveTo(s, new Vector3(0f, 0f, 17f));   // where green and snow overlap
        // The land entered last wins: entering snow clears green although the animal still stands
        // in both volumes.
        Assert.Equal("-S--", Flags());
        Assert.Equal("-S-", Tracks(s));
        Assert.True(s.Snow.ActiveSelf && PlayerScene.Particles(s.Snow).IsPlaying);
        Assert.False(s.SnowSimple.ActiveSelf);

        MoveTo(s, new Vector3(0f, 0f, 5f));    // back in green only: it was never entered again
        Assert.Equal("----", Flags());
        // Leaving a land ends its flag and its weather, but its track plays on until another land
        // is entered.
        Assert.Equal("-S-", Tracks(s));
        Assert.False(s.Snow.ActiveSelf);
        Assert.False(PlayerScene.Particles(s.Snow).IsPlaying);

        MoveTo(s, new Vector3(-30f, 0f, 0f));  // the desert, having left the green land
        Assert.Equal("--D-", Flags());
        Assert.Equal("--D", Tracks(s));
        Assert.True(PlayerScene.Particles(s.Sand).EmissionEnabled);

        MoveTo(s, new Vector3(-30f, 0f, 40f)); // out of every zone
        Assert.Equal("----", Flags());
        Assert.Equal("--D", Tracks(s));
        // Leaving the desert stops the sand being emitted, while the track checked above goes on.
        Assert.False(PlayerScene.Particles(s.Sand).EmissionEnabled);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    public void Entering_snow_shows_the_snow_of_the_quality(int quality, bool full, bool simple)
    {
        var s = new PlayerScene(zones: Zones);
        // Set after the scene is built and before the snow is entered, so the controller has to
        // use the quality current at that time.
        menu_garage_quality(quality);
        s.Steps(2);
        // An offset of 30 lies in snow alone, beyond the strip shared with green.
        MoveTo(s, new Vector3(0f, 0f, 30f));
        Assert.True(PlayerMoveController.snow_zone_bool);
        Assert.True(s.SnowTrack.IsPlaying);
        Assert.Equal(full, s.Snow.ActiveSelf);
        Assert.Equal(simple, s.SnowSimple.ActiveSelf);
        Assert.Equal(full, PlayerScene.Particles(s.Snow).IsPlaying);
        Assert.Equal(simple, PlayerScene.Particles(s.SnowSimple).IsPlaying);
    }

    private static void menu_garage_quality(int q) => Game.garage.menu_garage.game_quality = q;

    [Fact]
    public void Splashes_follow_the_stick_in_water_and_stop_on_leaving_it()
    {
        var s = new PlayerScene(zones: Zones);
        s.Settle();
        var splash = PlayerScene.Particles(s.Splash);
        Assert.False(splash.EmissionEnabled);
        s.Player.Transform.Position = PlayerScene.Start + new Vector3(10f, -0.5f, 0f);
        s.Steps(2);
        Assert.True(PlayerMoveController.water_zone_bool);

        // A stick of 0.05 is too little for a splash, while -0.5 below is enough, so the size of
        // the push matters and backing up counts too.
        s.Stick = new Vector2(0f, 0.05f);
        s.Steps(1);
        Assert.False(splash.EmissionEnabled);
        s.Stick = new Vector2(0f, -0.5f);
        s.Steps(1);
        Assert.True(splash.EmissionEnabled);

        s.Stick = Vector2.Zero;
        MoveTo(s, Vector3.Zero);
        // Full stick on dry land shows that the splash depends on the water as well as the stick.
        // Three steps move the animal about 0.2 units, far from the water 7 units away.
        s.Stick = new Vector2(0f, 1f);
        s.Steps(3);
        Assert.False(PlayerMoveController.water_zone_bool);
        Assert.False(splash.EmissionEnabled);
    }

    [Fact]
    public void Edible_volumes_switch_the_eat_button_and_the_world_edge_sends_the_animal_back()
    {
        var s = new PlayerScene(zones: scene =>
        {
            PlayerScene.Volume(scene, "eat_fruit", new Vector3(5f, 0f, 0f), new Vector3(2f, 4f, 2f));
            PlayerScene.Volume(scene, "eat_enemy", new Vector3(-5f, 0f, 0f), new Vector3(2f, 4f, 2f));
            PlayerScene.Volume(scene, "end_zone", new Vector3(0f, 0f, 50f), new Vector3(100f, 10f, 4f));
        });
        s.Settle();
        // The volumes are 2 wide and 5 units to either side, so the start point lies outside both
        // and the button begins switched off.
        Assert.False(game_manager.active_button_eat);
        MoveTo(s, new Vector3(5f, 0f, 0f));
        Assert.True(game_manager.active_button_eat);
        MoveTo(s, Vector3.Zero);
        Assert.False(game_manager.active_button_eat);
        MoveTo(s, new Vector3(-5f, 0f, 0f));
        Assert.True(game_manager.active_button_eat);
        MoveTo(s, Vector3.Zero);
        Assert.False(game_manager.active_button_eat);

        s.Player.Transform.Position = PlayerScene.Start + new Vector3(0f, 0.2f, 50f);
        // One step only, because the place is compared exactly and further steps could move the
        // animal off it.
        s.Steps(1);
        Assert.Equal(new Vector3(-10f, 1.2f, 0f), s.Player.Transform.LocalPosition);
    }

    // ---- garage and idle ----

    [Fact]
    public void The_garage_model_shows_while_the_garage_is_open()
    {
        var s = new PlayerScene();
        s.Steps(1);
        Assert.False(s.GarageModel.ActiveSelf);
        // The model follows this flag within one step, both when it is set and when it is cleared.
        s.Garage.garage = true;
        s.Steps(1);
        Assert.True(s.GarageModel.ActiveSelf);
        s.Garage.garage = false;
        s.Steps(1);
        Assert.False(s.GarageModel.ActiveSelf);
    }

    [Fact]
    public void Idle_pulses_start_after_four_seconds_at_once_then_at_drawn_whole_second_gaps()
    {
        const ulong seed = 42;
        var s = new PlayerScene(seed: seed);
        // A second generator with the same seed repeats the controller's draws in the same order.
        // Another draw made from the scene's generator would shift the series and break the gaps
        // checked below.
        var draws = new GameRandom(seed);
        var starts = new List<int>();
        bool was = false;
        // 2500 steps are 50 s, enough for the first pulse at 4 s and four gaps of at most 9 s, 40
        // s in all.
        for (int step = 1; step <= 2500 && starts.Count < 5; step++)
        {
            s.Steps(1);
            bool now = s.Animator.GetBool("idle02");
            Assert.Equal(now, s.GarageAnimator.GetBool("idle02"));
            // Only the change from off to on counts, so a pulse lasting several steps is recorded
            // once, at its start.
            if (now && !was)
            {
                starts.Add(step);
            }
            was = now;
        }
        // The inactivity count passes 4 s at step 200 or 201 (float sums) and the first pulse plays in that frame.
        Assert.InRange(starts[0], 200, 201);
        for (int i = 1; i < starts.Count; i++)
        {
            // The upper bound is left out, so a draw is a whole number from 3 to 9, one for each
            // gap after the first pulse.
            int threshold = draws.Range(3, 10);
            Assert.InRange(threshold, 3, 9);
            float gap = (starts[i] - starts[i - 1]) * 0.02f;
            // A gap ends in the first step past the threshold, so it may run over by up to one
            // step of 0.02 s. The further 0.005 on either side allows for rounding.
            Assert.InRange(gap, threshold - 0.005f, threshold + 0.025f);
        }
    }

    [Fact]
    public void Driving_puts_off_the_idle_animation()
    {
        var s = new PlayerScene();
        s.Stick = new Vector2(0f, 0.3f);
        // 400 steps are 8 s, twice the time after which an idle animal would start its first
        // pulse.
        for (int i = 0; i < 400; i++)
        {
            s.Steps(1);
            Assert.False(s.Animator.GetBool("idle02"));
        }
        s.Stick = Vector2.Zero;
        // 3.9 s after the stick is let go is still under four, so the count must have begun at the
        // release and not before.
        s.Seconds(3.9f);
        Assert.False(s.Animator.GetBool("idle02"));
    }
}
