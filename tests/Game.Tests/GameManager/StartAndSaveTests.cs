/*
 * Checks what the manager loads in its first frame and when it writes the values back. The load
 * tests prepare the store or the garage first, run one Tick and compare the result, with
 * tolerances where that same frame already drains or refills a vital. The save tests count frames
 * of 1/64 s, a step that floats hold exactly, so the two-second period falls on a known frame.
 * ManagerScene resets the static flags in its constructor, so a test that wants them dirty must
 * set them after building the scene.
 */
using Engine;
using Game.save;

namespace Game.Tests.GameManager;

public class StartAndSaveTests
{
    [Fact]
    public void A_first_run_starts_full_with_an_empty_purse()
    {
        var s = new ManagerScene();
        // Set before the first frame because the vitals start at their maxima: 100 * 1.5 = 150
        // health and 100 * 2 = 200 energy. Hunger has no such factor and starts at 100, less one
        // frame's drain of about 0.005.
        s.Garage.multiplier_lvl_health = 1.5f;
        s.Garage.multiplier_lvl_energy = 2f;
        s.Tick();
        Assert.Equal(150f, s.Gm.current_HP);
        Assert.Equal(200f, s.Gm.current_ENERGY);
        Assert.Equal(100f, s.Gm.HUNGER, 0.01f);
        Assert.Equal(0f, game_manager.money);
        Assert.Equal(0f, game_manager.diamond);
        Assert.Equal(0, s.Gm.DeathCount);
    }

    /// <summary>
    /// The limit is strict: 19.9 becomes 29.9 while 20 stays 20, so a start just below the limit
    /// ends up higher than one exactly on it.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 29.9f)]
    [InlineData(19.5f, 29.5f)]
    [InlineData(20f, 20f)]
    [InlineData(0f, 10f)]
    [InlineData(75f, 75f)]
    public void A_stored_hunger_below_20_gets_ten_more_at_start(float stored, float expected)
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveHunger, stored);
        var s = new ManagerScene(prefs);
        s.Garage.garage = true; // hunger stands still, so the start value is what we read
        s.Tick();
        Assert.Equal(expected, s.Gm.HUNGER, 0.0001f);
    }

    [Fact]
    public void Stored_vitals_purse_and_death_count_are_loaded_and_the_old_flags_cleared()
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveHp, 33f);
        prefs.SetFloat(PrefKeys.SaveEnergy, 44f);
        prefs.SetFloat(PrefKeys.SaveMoney, 120f);
        prefs.SetFloat(PrefKeys.SaveDiamond, 7f);
        prefs.SetInt(PrefKeys.SaveCountDeath, 4);
        game_manager.money = 999f;
        var s = new ManagerScene(prefs);
        // These are dirtied after construction, so it is the manager's first frame that must clear
        // them, along with the slow motion and the grey picture a death leaves on.
        game_manager.active_button_eat = true;
        game_manager.death = true;
        game_manager.death_blackout_process = true;
        s.Runtime.Clock.TimeScale = 0.3f;
        s.Camera!.Grayscale.Enabled = true;
        s.Tick();
        // The tolerances cover one frame of growth: about 0.006 for health and 1.8 / 64 = 0.028
        // for energy.
        Assert.Equal(33f, s.Gm.current_HP, 0.01f);
        Assert.Equal(44f, s.Gm.current_ENERGY, 0.05f);
        Assert.Equal(120f, game_manager.money);
        Assert.Equal(7f, game_manager.diamond);
        Assert.Equal(4, s.Gm.DeathCount);
        Assert.False(game_manager.active_button_eat);
        Assert.False(game_manager.death);
        Assert.False(game_manager.death_blackout_process);
        Assert.Equal(1f, s.Runtime.Clock.TimeScale);
        Assert.False(s.Camera.Grayscale.Enabled);
    }

    /// <summary>
    /// The experience values are exact level thresholds, for example 250 + 200 * (7 - 3) = 1050 for
    /// level 7, so reaching a threshold is enough. The heal button shows in all four rows.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(100, false, false)]   // level 2
    [InlineData(250, true, false)]    // level 3
    [InlineData(1050, true, true)]    // level 7
    public void The_stun_and_lightning_buttons_follow_the_level(float exp, bool stun, bool thunder)
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveExp, exp);
        var s = new ManagerScene(prefs);
        s.Tick();
        Assert.True(s.Gm.Button_spell_health!.ActiveSelf);
        Assert.Equal(stun, s.Gm.Button_spell_stun!.ActiveSelf);
        Assert.Equal(thunder, s.Gm.Button_spell_thunder!.ActiveSelf);
    }

    [Fact]
    public void Vitals_and_purse_are_stored_every_two_seconds_of_game_time()
    {
        var s = new ManagerScene();
        s.Tick();
        s.Tick(127); // 2 s of game time since the start frame not yet reached
        Assert.False(s.Prefs.HasKey(PrefKeys.SaveHp));

        // Changed just before the 128th frame, the one that saves, so the store must pick up the
        // values current at that moment.
        game_manager.money = 5f;
        game_manager.diamond = 2f;
        s.Tick();
        Assert.Equal(s.Gm.current_HP, s.Prefs.GetFloat(PrefKeys.SaveHp));
        Assert.Equal(s.Gm.current_ENERGY, s.Prefs.GetFloat(PrefKeys.SaveEnergy));
        Assert.Equal(s.Gm.HUNGER, s.Prefs.GetFloat(PrefKeys.SaveHunger));
        Assert.Equal(5f, s.Prefs.GetFloat(PrefKeys.SaveMoney));
        Assert.Equal(2f, s.Prefs.GetFloat(PrefKeys.SaveDiamond));

        float first = s.Prefs.GetFloat(PrefKeys.SaveHunger);
        // Hunger keeps falling during these 127 frames, so an unchanged stored value proves that
        // nothing was written early in the second period.
        s.Tick(127);
        Assert.Equal(first, s.Prefs.GetFloat(PrefKeys.SaveHunger));
        s.Tick();
        Assert.Equal(s.Gm.HUNGER, s.Prefs.GetFloat(PrefKeys.SaveHunger));
        Assert.True(s.Gm.HUNGER < first);
    }

    [Fact]
    public void The_slow_motion_of_a_death_stretches_the_save_period()
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveHp, -1f);
        var s = new ManagerScene(prefs);
        s.Tick();
        Assert.Equal(0.3f, s.Runtime.Clock.TimeScale);
        // 2 s of real time is only 0.6 s of game time.
        s.Prefs.SetFloat(PrefKeys.SaveEnergy, -5f);
        s.Run(2f);
        // The -5 serves as a marker: live energy is held at 0 or above, so a periodic save would
        // have replaced it. Two seconds also end well before the revival, which stores energy
        // itself.
        Assert.Equal(-5f, s.Prefs.GetFloat(PrefKeys.SaveEnergy));
    }

    [Fact]
    public void Quitting_stores_experience_vitals_and_purse_but_not_the_death_count()
    {
        var s = new ManagerScene();
        s.Tick();
        // The values differ from one another so that a mix-up of keys would show. No frame runs
        // between here and the quit, so regeneration and clamping cannot alter them and exact
        // comparison works.
        s.Gm.current_HP = 61f;
        s.Gm.current_ENERGY = 62f;
        s.Gm.HUNGER = 63f;
        s.Exp.current_exp = 42f;
        game_manager.money = 64f;
        game_manager.diamond = 65f;

        s.Runtime.Quit();

        Assert.Equal(42f, s.Prefs.GetFloat(PrefKeys.SaveExp));
        Assert.Equal(61f, s.Prefs.GetFloat(PrefKeys.SaveHp));
        Assert.Equal(62f, s.Prefs.GetFloat(PrefKeys.SaveEnergy));
        Assert.Equal(63f, s.Prefs.GetFloat(PrefKeys.SaveHunger));
        Assert.Equal(64f, s.Prefs.GetFloat(PrefKeys.SaveMoney));
        Assert.Equal(65f, s.Prefs.GetFloat(PrefKeys.SaveDiamond));
        Assert.False(s.Prefs.HasKey(PrefKeys.SaveCountDeath));
    }
}
