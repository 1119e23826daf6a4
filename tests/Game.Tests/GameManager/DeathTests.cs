/*
 * Checks how a stored health at or below zero turns into the death sequence, from slow motion to
 * revival in a reloaded scene. The tests fill a MemoryPrefs before building ManagerScene on it,
 * because the manager takes its start values from that store, and the first Tick then decides
 * whether a death begins. Garage multipliers are set between construction and that Tick so that
 * they count from the first frame. The reload is detected by comparing s.Gm, which is looked up in
 * the active scene at each use, with a reference kept from before.
 */
using System.Numerics;
using Engine;
using Game.save;

namespace Game.Tests.GameManager;

public class DeathTests
{
    [Theory]
    // stored health, stored hunger (null: absent, so 100), death expected in the first frame
    [InlineData(0f, null, false)]     // regeneration lifts it above 0 before the check
    [InlineData(-1f, null, true)]
    [InlineData(0f, -9f, true)]       // -9 + 10 = hunger 1: no regeneration, exactly 0 dies
    [InlineData(0.001f, -9f, false)]
    public void Health_at_or_below_zero_after_regeneration_starts_the_death(float hp, float? hunger, bool dies)
    {
        // An absent hunger counts as 100, so health 0 gains 1/64 in the first frame and survives,
        // while -1 only reaches about -0.98 and dies.
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveHp, hp);
        if (hunger is float h)
        {
            prefs.SetFloat(PrefKeys.SaveHunger, h);
        }
        var s = new ManagerScene(prefs);
        s.Tick();
        Assert.Equal(dies, game_manager.death);
        Assert.Equal(dies ? 0.3f : 1f, s.Runtime.Clock.TimeScale);
        // Only full hunger lets health climb, here by about one a second; in the 0.001 row hunger
        // is too low to heal, so no rise is expected there.
        if (!dies && hunger == null)
        {
            s.Run(3f);
            Assert.False(game_manager.death);
            Assert.True(s.Gm.current_HP > 0f);
        }
    }

    [Fact]
    public void The_death_sequence_greys_darkens_revives_with_half_vitals_and_reloads()
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveHp, -1f);
        prefs.SetInt(PrefKeys.SaveCountDeath, 4);
        var s = new ManagerScene(prefs);
        // The maxima become 120 health and 150 energy, from which the revival values below follow:
        // 120 / 2 = 60, 150 / 2 = 75, and hunger 150 / 3 = 50.
        s.Garage.multiplier_lvl_health = 1.2f;
        s.Garage.multiplier_lvl_energy = 1.5f;
        s.Tick();
        double deathReal = s.Runtime.Clock.UnscaledTime;

        // These references stay on the old scene's objects; s.Gm and s.Obj would return the new
        // ones after the reload.
        var dying = s.Gm;
        var oldPlayer = s.Obj("Player");
        var camera = s.Camera!;
        Assert.True(game_manager.death);
        Assert.Equal("endgame", s.Sound.Clip!.Name);
        Assert.Equal(1, s.Sound.PlayCount);
        Assert.False(dying.UI_game!.ActiveSelf);
        Assert.True(camera.Grayscale.Enabled);
        Assert.Equal(0f, camera.Grayscale.RampOffset);
        Assert.True(s.Animator.GetBool("death"));

        s.Run(0.5f); // 0.15 s of game time
        Assert.False(s.Animator.GetBool("death"));
        Assert.False(game_manager.death_blackout_process);

        // A second hit while dying starts nothing new.
        dying.current_HP = -1f;
        s.Tick();
        Assert.Equal(1, s.Sound.PlayCount);

        bool sawBlackout = false;
        // The loop ends when the reload replaces the manager. The 30 s limit keeps a sequence that
        // never ends from hanging the run; NotSame then fails instead.
        while (s.Gm == dying && s.Runtime.Clock.UnscaledTime < 30)
        {
            s.Tick();
            // The flag is false again after the reload, so it has to be collected while the frames
            // run.
            sawBlackout |= game_manager.death_blackout_process;
            if (game_manager.death_blackout_process)
            {
                Assert.True(camera.Grayscale.RampOffset <= 0f);
            }
        }
        Assert.True(sawBlackout);
        Assert.NotSame(dying, s.Gm);
        // About 3.7 s of grey slow motion and 3.3 s of darkening, in real time.
        Assert.InRange(s.Runtime.Clock.UnscaledTime - deathReal, 6.6, 7.4);
        Assert.True(camera.Grayscale.RampOffset < -0.99f);

        Assert.Equal(5, prefs.GetInt(PrefKeys.SaveCountDeath));
        Assert.Equal(60f, prefs.GetFloat(PrefKeys.SaveHp), 0.001f);
        Assert.Equal(75f, prefs.GetFloat(PrefKeys.SaveEnergy));
        Assert.Equal(150f / 3f, prefs.GetFloat(PrefKeys.SaveHunger));
        Assert.Equal(57.9f, prefs.GetFloat(PrefKeys.PlayerPosX));
        Assert.Equal(0.6f, prefs.GetFloat(PrefKeys.PlayerPosY));
        Assert.Equal(130.6f, prefs.GetFloat(PrefKeys.PlayerPosZ));
        Assert.Equal(121f, prefs.GetFloat(PrefKeys.PlayerRotY));
        // The live animal is placed at height 1.1, while the stored height is 0.6.
        Assert.True(Vector3.Distance(new Vector3(57.9f, 1.1f, 130.6f), oldPlayer.Transform.LocalPosition) < 1e-4f);
        Assert.Equal(121f, oldPlayer.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.True(dying.UI_game.ActiveSelf);

        // The fresh scene reads the revival back.
        Assert.False(game_manager.death);
        Assert.False(game_manager.death_blackout_process);
        // The multipliers were set on the old scene's garage; s.Garage now finds the reloaded one,
        // so they are set again before its first frame.
        s.Garage.multiplier_lvl_health = 1.2f;
        s.Garage.multiplier_lvl_energy = 1.5f;
        s.Tick();
        Assert.Equal(1f, s.Runtime.Clock.TimeScale);
        Assert.Equal(60f, s.Gm.current_HP, 0.05f);
        // One frame refills 1.8 * 1.5 / 64 = 0.042 energy, which the 0.05 tolerance just covers.
        Assert.Equal(75f, s.Gm.current_ENERGY, 0.05f);
        Assert.Equal(50f, s.Gm.HUNGER, 0.05f);
        Assert.Equal(5, s.Gm.DeathCount);
        Assert.False(game_manager.death);
        Assert.True(s.Gm.UI_game!.ActiveSelf);
    }

    [Fact]
    public void Without_a_camera_the_death_still_ends_in_a_revival()
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveHp, -1f);
        var s = new ManagerScene(prefs, withCamera: false);
        s.Tick();
        var dying = s.Gm;
        Assert.True(game_manager.death);
        // Ten seconds of real time exceed the roughly 7 s of the sequence. The count of 1 also
        // shows that the revived scene did not die again.
        s.Run(10f);
        Assert.NotSame(dying, s.Gm);
        Assert.Equal(1, prefs.GetInt(PrefKeys.SaveCountDeath));
    }

    [Fact]
    public void A_large_energy_maximum_revives_with_hunger_clamped_to_100()
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveHp, -1f);
        var s = new ManagerScene(prefs);
        s.Garage.multiplier_lvl_energy = 4f;
        s.Tick();
        var dying = s.Gm;
        while (s.Gm == dying && s.Runtime.Clock.UnscaledTime < 30)
        {
            s.Tick();
        }
        // The revival stores a third of the maximum energy unclamped, 400 / 3 = 133.3; the limit
        // of 100 is applied only when the new scene runs.
        Assert.Equal(400f / 3f, prefs.GetFloat(PrefKeys.SaveHunger));
        s.Garage.multiplier_lvl_energy = 4f;
        s.Tick();
        Assert.True(s.Gm.HUNGER <= 100f);
    }

    [Fact]
    public void Quitting_while_dying_keeps_the_low_health_and_the_next_start_dies_again()
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveHp, -1f);
        var s = new ManagerScene(prefs);
        s.Tick();
        Assert.True(game_manager.death);
        s.Runtime.Quit();
        Assert.True(prefs.GetFloat(PrefKeys.SaveHp) <= 0f);

        // The constructor resets the static flags, so the death seen below comes from the stored
        // health and is not left over from the first run.
        var again = new ManagerScene(prefs);
        again.Tick();
        Assert.True(game_manager.death);
    }
}
