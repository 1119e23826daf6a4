/*
 * Checks how an experience total turns into a level, two progress bars, the garage and game
 * labels, the level-up panel and the spell buttons. Each case puts its total into the preferences,
 * builds a manager scene on them and runs one frame, because the results are read after a frame's
 * update. Later growth is played by setting current_exp on the running scene and ticking again.
 * The expected numbers follow from the threshold table, so a change to that table means working
 * them out again.
 */
using Engine;
using Game.save;
using Game.Tests.GameManager;

namespace Game.Tests.Progression;

/// <summary>The test table: T(2) = 100, T(3) = 250, then 200 a level (T(29) = 5450, T(30) = 5650); level N pays 10 N coins and N crystals.</summary>
public class LevelTests
{
    /// <summary>
    /// Both values go into the store before the scene is built, so its loading finds them. In a
    /// store passed by the caller, whatever was under these two keys is overwritten.
    /// </summary>
    private static ManagerScene StartWith(float exp, float language = 0f, MemoryPrefs? prefs = null)
    {
        prefs ??= new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveExp, exp);
        prefs.SetFloat(PrefKeys.Language, language);
        var s = new ManagerScene(prefs);
        s.Tick();
        return s;
    }

    /// <summary>
    /// The bar shows the share of the current level: 175 gives (175 - 100) / (250 - 100) = 0.5, and
    /// 5649 gives 199 / 200 = 0.995. The labels show the whole total against the next threshold,
    /// with halves rounded to the even number: 98.5 reads 98 and 99.5 reads 100, though the level
    /// stays 1 until the unrounded total reaches 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0f, "0/100", "level: 1 / experience: 0/100")]
    [InlineData(99.5f, 1, 0.995f, "100/100", "level: 1 / experience: 100/100")]
    [InlineData(98.5f, 1, 0.985f, "98/100", "level: 1 / experience: 98/100")]
    [InlineData(100f, 2, 0f, "100/250", "level: 2 / experience: 100/250")]
    [InlineData(175f, 2, 0.5f, "175/250", "level: 2 / experience: 175/250")]
    [InlineData(249f, 2, 149f / 150f, "249/250", "level: 2 / experience: 249/250")]
    [InlineData(250f, 3, 0f, "250/450", "level: 3 / experience: 250/450")]
    [InlineData(5649f, 29, 0.995f, "5649/5650", "level: 29 / experience: 5649/5650")]
    [InlineData(5650f, 30, 1f, "Max level", "Max level")]
    [InlineData(1e6f, 30, 1f, "Max level", "Max level")]
    public void The_total_gives_level_bars_and_labels(float exp, int level, float fraction, string garageLabel, string gameLabel)
    {
        var s = StartWith(exp);
        Assert.Equal(level, s.Exp.my_lvl);
        Assert.Equal(fraction, s.Obj("EXP_LINE_game").Transform.LocalScale.X, 0.0001f);
        Assert.Equal(fraction, s.Obj("EXP_LINE_garage").Transform.LocalScale.X, 0.0001f);
        Assert.Equal(garageLabel, s.TextOf("text_exp_now_garage"));
        Assert.Equal(gameLabel, s.TextOf("text_exp_now_game"));
        Assert.Equal(level.ToString(), s.TextOf("text_level_count"));
        Assert.Equal(level, s.Prefs.GetInt(PrefKeys.MyLevel));
        // The total is stored as it was, neither rounded (99.5) nor cut at the last threshold
        // (1e6).
        Assert.Equal(exp, s.Prefs.GetFloat(PrefKeys.SaveExp));
    }

    [Theory]
    [InlineData(175f, "уровень: 2 / опыт: 175/250")]
    [InlineData(6000f, "Максимальный уровень")]
    public void Russian_labels(float exp, string gameLabel)
    {
        var s = StartWith(exp, language: 1f);
        Assert.Equal(gameLabel, s.TextOf("text_exp_now_game"));
    }

    [Fact]
    public void A_kill_across_two_thresholds_goes_straight_to_the_higher_level_and_its_reward()
    {
        var s = StartWith(90f);
        Assert.Equal(1, s.Exp.my_lvl);
        Assert.False(s.Obj("panel_new_level").ActiveSelf);

        // 90 + 200 = 290 lies between T(3) = 250 and T(4) = 450, so one update passes level 2 and
        // lands on 3. Nothing is recalculated until the next frame.
        s.Exp.current_exp += 200f;
        s.Tick();

        Assert.Equal(3, s.Exp.my_lvl);
        Assert.True(s.Obj("panel_new_level").ActiveSelf);
        Assert.Equal("YOU HAVE REACHED LEVEL 3!", s.TextOf("text_you_up_lvl"));
        Assert.Equal("30", s.TextOf("text_reward_money_count"));
        Assert.Equal("3", s.TextOf("text_reward_crystall_count"));
        Assert.True(s.Obj("panel_unblocked_spell_stun").ActiveSelf);
        Assert.True(s.Gm.Button_spell_stun!.ActiveSelf);

        Assert.True(s.ButtonOf(s.Obj("button_get_reward")).Click());
        Assert.Equal(30f, game_manager.money);
        Assert.Equal(3f, game_manager.diamond);
        // The skipped level 2 is not paid along the way: its 20 coins would have made the purse
        // 50, and its reward stays pending with no key written.
        Assert.True(s.Exp.IsRewardPending(2));
        Assert.False(s.Prefs.HasKey(PrefKeys.RewardLevel(2)));
        Assert.True(s.Prefs.HasKey(PrefKeys.RewardLevel(3)));
    }

    [Fact]
    public void The_level_update_runs_only_when_the_total_or_the_language_changes()
    {
        var s = StartWith(175f);
        // -7 is a marker. An update would write the held 175 over it, so its survival through five
        // frames shows that none ran.
        s.Prefs.SetFloat(PrefKeys.SaveExp, -7f);
        s.Tick(5);
        Assert.Equal(-7f, s.Prefs.GetFloat(PrefKeys.SaveExp));

        s.Exp.current_exp = 180f;
        s.Tick();
        Assert.Equal(180f, s.Prefs.GetFloat(PrefKeys.SaveExp));
        Assert.Equal("180/250", s.TextOf("text_exp_now_garage"));
    }

    [Fact]
    public void A_language_change_repaints_the_labels_and_the_open_panel()
    {
        var s = StartWith(175f);
        Assert.Equal("level: 2 / experience: 175/250", s.TextOf("text_exp_now_game"));
        // The panel is already open here, because the fresh store holds no mark that the level 2
        // reward was taken.
        Assert.Equal("YOUR REWARD", s.TextOf("text_you_reward"));

        s.Garage.language_nomber = 1f;
        s.Tick();

        Assert.Equal("уровень: 2 / опыт: 175/250", s.TextOf("text_exp_now_game"));
        Assert.Equal("175/250", s.TextOf("text_exp_now_garage"));
        Assert.Equal("ВЫ ДОСТИГЛИ 2 УРОВНЯ!", s.TextOf("text_you_up_lvl"));
        Assert.Equal("ТВОЯ НАГРАДА", s.TextOf("text_you_reward"));
        Assert.Equal("ЗАБРАТЬ", s.TextOf("text_button_get_reward"));

        s.Garage.language_nomber = 0f;
        s.Tick();
        Assert.Equal("GET", s.TextOf("text_button_get_reward"));
    }

    /// <summary>
    /// Each total sits exactly on a threshold, such as T(7) = 250 + 4 x 200 = 1050. Level 4 shows
    /// no stun notice although level 3 is behind it: the notice belongs to the level reached, not
    /// to all levels passed.
    /// </summary>
    [Theory]
    [InlineData(100f, 2, false, false)]
    [InlineData(250f, 3, true, false)]
    [InlineData(450f, 4, false, false)]
    [InlineData(1050f, 7, false, true)]
    public void The_unlock_notices_show_at_levels_three_and_seven_only(float exp, int level, bool stun, bool thunder)
    {
        var s = StartWith(exp);
        Assert.Equal(level, s.Exp.my_lvl);
        Assert.Equal(stun, s.Obj("panel_unblocked_spell_stun").ActiveSelf);
        Assert.Equal(thunder, s.Obj("panel_unblocked_spell_thunder").ActiveSelf);
    }

    [Fact]
    public void Spell_buttons_appear_with_the_update_that_reaches_their_level()
    {
        // 200 is still level 2, so the stun button starts hidden and the change at 250 comes from
        // the running update, not from loading.
        var s = StartWith(200f);
        Assert.False(s.Gm.Button_spell_stun!.ActiveSelf);
        s.Exp.current_exp = 250f;
        s.Tick();
        Assert.True(s.Gm.Button_spell_stun.ActiveSelf);
        Assert.False(s.Gm.Button_spell_thunder!.ActiveSelf);
        s.Exp.current_exp = 1050f;
        s.Tick();
        Assert.True(s.Gm.Button_spell_thunder.ActiveSelf);
    }
}
