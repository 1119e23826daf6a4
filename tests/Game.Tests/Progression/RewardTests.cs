/*
 * Follows a level reward from its offer to its payment and through restarts. The update of a frame
 * opens the panel when the current level's reward has no key in the preferences; the button then
 * pays coins and crystals, refills health and energy, and writes that key. A restart is played by
 * quitting the runtime and building a second scene on the same MemoryPrefs, so what survives is
 * what was stored. The purse is static on game_manager and is therefore read without a scene
 * instance.
 */
using System.Numerics;
using Engine;
using Game.save;
using Game.Tests.GameManager;

namespace Game.Tests.Progression;

public class RewardTests
{
    /// <summary>
    /// Without exp the stored total is left alone, which lets a second call on the same preferences
    /// act as a restart. The language is fixed to English, since the tests compare panel texts.
    /// </summary>
    private static ManagerScene Start(MemoryPrefs prefs, float? exp = null)
    {
        if (exp is float e)
        {
            prefs.SetFloat(PrefKeys.SaveExp, e);
        }
        prefs.SetFloat(PrefKeys.Language, 0f);
        var s = new ManagerScene(prefs);
        s.Tick();
        return s;
    }

    private static bool PanelShown(ManagerScene s) => s.Obj("panel_new_level").ActiveSelf;

    [Fact]
    public void Reaching_level_two_offers_its_reward_which_is_paid_once()
    {
        var prefs = new MemoryPrefs();
        var s = Start(prefs, 99f);
        // 99 is one short of T(2) = 100, and level 1 has no reward to offer.
        Assert.False(PanelShown(s));

        s.Exp.current_exp = 100f;
        s.Tick();
        Assert.True(PanelShown(s));
        Assert.Equal("YOU HAVE REACHED LEVEL 2!", s.TextOf("text_you_up_lvl"));
        Assert.Equal("YOUR REWARD", s.TextOf("text_you_reward"));
        Assert.Equal("GET", s.TextOf("text_button_get_reward"));
        Assert.Equal("20", s.TextOf("text_reward_money_count"));
        Assert.Equal("2", s.TextOf("text_reward_crystall_count"));

        // Starting from 5 coins shows that the reward is added to the purse: 5 + 20 = 25. Health
        // and energy are lowered so that the refill can be seen.
        game_manager.money = 5f;
        s.Gm.current_HP = 30f;
        s.Gm.current_ENERGY = 10f;
        int plays = s.Sound.PlayCount;
        // Counted right before the click, so that CreatedSince finds just the objects the click
        // made.
        int before = s.Scene.Objects.Count;
        Assert.True(s.ButtonOf(s.Obj("button_get_reward")).Click());

        Assert.Equal(25f, game_manager.money);
        Assert.Equal(2f, game_manager.diamond);
        Assert.Equal(s.Gm.max_HP, s.Gm.current_HP);
        Assert.Equal(s.Gm.max_ENERGY, s.Gm.current_ENERGY);
        Assert.False(PanelShown(s));
        Assert.Equal(plays + 1, s.Sound.PlayCount);
        Assert.Equal("click", s.Sound.Clip!.Name);
        var effect = Assert.Single(s.CreatedSince(before));
        Assert.Equal("effect_new_level", effect.Name);
        Assert.True(Vector3.Distance(s.Exp.point_for_heal_stun!.Transform.Position, effect.Transform.Position) < 1e-4f);
        Assert.True(prefs.HasKey(PrefKeys.RewardLevel(2)));
        Assert.Equal(1f, prefs.GetFloat(PrefKeys.RewardLevel(2)));
        // Stored with the reward, so a crash right after cannot lose the payment.
        Assert.Equal(25f, prefs.GetFloat(PrefKeys.SaveMoney));
        Assert.Equal(2f, prefs.GetFloat(PrefKeys.SaveDiamond));

        // 120 is still level 2, but the changed total forces a new update. The key must keep that
        // update from opening the panel again.
        s.Exp.current_exp = 120f;
        s.Tick();
        Assert.False(PanelShown(s));

        s.Runtime.Quit();
        var again = Start(prefs);
        Assert.Equal(2, again.Exp.my_lvl);
        Assert.False(PanelShown(again));
        // The purse comes back as 25, so the restart neither lost the reward nor paid it a second
        // time.
        Assert.Equal(25f, game_manager.money);
    }

    [Fact]
    public void An_untaken_reward_is_offered_again_after_a_restart()
    {
        var prefs = new MemoryPrefs();
        var s = Start(prefs, 100f);
        Assert.True(PanelShown(s));
        // Quitting without a click leaves no key for level 2, and that absence is what brings the
        // offer back.
        s.Runtime.Quit();

        var again = Start(prefs);
        Assert.True(PanelShown(again));
        Assert.Equal("YOU HAVE REACHED LEVEL 2!", again.TextOf("text_you_up_lvl"));
        Assert.True(again.Exp.IsRewardPending(2));
    }

    [Fact]
    public void Any_stored_value_under_a_reward_key_counts_as_collected()
    {
        var prefs = new MemoryPrefs();
        // The presence of the key decides, not its value: even 0 means collected. A check that
        // compared the value with 1 would offer the reward again.
        prefs.SetFloat(PrefKeys.RewardLevel(7), 0f);
        var s = Start(prefs, 1050f);
        Assert.Equal(7, s.Exp.my_lvl);
        Assert.False(PanelShown(s));
        Assert.False(s.Exp.IsRewardPending(7));
        // The notice depends on the level only.
        Assert.True(s.Obj("panel_unblocked_spell_thunder").ActiveSelf);
    }

    [Fact]
    public void Taking_a_reward_commits_the_purse_and_the_reward_key_as_one_write()
    {
        var prefs = new MemoryPrefs();
        var s = Start(prefs, 250f);
        game_manager.money = 7f;
        game_manager.diamond = 1f;
        // The recorder goes in after the start, so the commits of loading and the first update are
        // not in its list. It passes writes on to prefs, where the sums are read below: 7 + 30 =
        // 37 coins and 1 + 3 = 4 crystals.
        var recorded = new Garage.RecordingPrefs(prefs);
        s.Runtime.Prefs = recorded;

        s.ButtonOf(s.Obj("button_get_reward")).Click();

        // A process killed in the middle keeps the coins and the taken mark together, or neither: never
        // the coins without the mark (paid twice) or the mark without the coins (never paid).
        Assert.Equal(new[] { new[] { PrefKeys.SaveMoney, PrefKeys.SaveDiamond, PrefKeys.RewardLevel(3) } }, recorded.Commits);
        Assert.Equal(37f, prefs.GetFloat(PrefKeys.SaveMoney));
        Assert.Equal(4f, prefs.GetFloat(PrefKeys.SaveDiamond));
        Assert.True(prefs.HasKey(PrefKeys.RewardLevel(3)));
    }

    [Fact]
    public void Pressing_take_without_a_pending_reward_pays_nothing()
    {
        var prefs = new MemoryPrefs();
        var s = Start(prefs, 50f);
        s.Gm.current_HP = 30f;
        // 50 is level 1, so no panel is open and the handler is called directly. It still fills
        // health to the maximum; only the payment and the key depend on a pending reward.
        s.Exp.button_get_reward();
        Assert.Equal(0f, game_manager.money);
        Assert.Equal(0f, game_manager.diamond);
        Assert.Equal(s.Gm.max_HP, s.Gm.current_HP);
        Assert.False(prefs.HasKey(PrefKeys.RewardLevel(2)));
    }

    [Fact]
    public void The_level_thirty_reward_is_offered_once()
    {
        var prefs = new MemoryPrefs();
        // 9000 is far beyond T(30) = 5650, yet the level stops at 30 and pays 10 x 30 coins and 30
        // crystals. Growth to 9500 runs another update, which must not offer the reward again.
        var s = Start(prefs, 9000f);
        Assert.True(PanelShown(s));
        Assert.Equal("YOU HAVE REACHED LEVEL 30!", s.TextOf("text_you_up_lvl"));
        Assert.Equal("300", s.TextOf("text_reward_money_count"));
        s.ButtonOf(s.Obj("button_get_reward")).Click();
        Assert.Equal(300f, game_manager.money);
        Assert.Equal(30f, game_manager.diamond);
        s.Exp.current_exp = 9500f;
        s.Tick();
        Assert.False(PanelShown(s));
        Assert.True(prefs.HasKey(PrefKeys.RewardLevel(30)));
    }

    [Fact]
    public void A_reward_is_kept_through_the_quit_save_within_two_seconds()
    {
        var prefs = new MemoryPrefs();
        var s = Start(prefs, 100f);
        s.ButtonOf(s.Obj("button_get_reward")).Click();
        // Ten frames pass between the click and the quit. The second start then loads the purse
        // from the store, so 20 and 2 show that the quit save did not put older sums back.
        s.Tick(10);
        s.Runtime.Quit();
        Start(prefs);
        Assert.Equal(20f, game_manager.money);
        Assert.Equal(2f, game_manager.diamond);
    }
}
