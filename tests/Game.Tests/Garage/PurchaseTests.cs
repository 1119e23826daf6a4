/*
 * Checks what a purchase in the garage costs, changes, stores and shows, from a short balance up
 * to the top level. A typical test stores starting levels, calls OpenOn to reach a tab with given
 * balances, presses an upgrade handler, then compares balances, levels, labels, sounds and the
 * write log. Balances are static in game_manager, as are some multipliers in menu_garage, so
 * worlds in one process share them and a test has to set what it relies on. A press ends in one of
 * three ways: paid and stored, refused with a panel, or only logged at the top level.
 */
using Game.garage;
using Game.save;

namespace Game.Tests.Garage;

/// <summary>Buying skill and ability levels with coins and crystals through the garage's buttons.</summary>
public class PurchaseTests
{
    /// <summary>
    /// Reads the static field at each use, so it gives the balance after the purchase without
    /// needing a world.
    /// </summary>
    private static float Money => global::Game.game_manager.money;

    private static float Crystals => global::Game.game_manager.diamond;

    // handler, tab, currency balance key, level key
    [Theory]
    [InlineData("button_skill_upgrade_health", "button_garage_skill", "save_diamond", "health_skill_lvl_save")]
    [InlineData("button_skill_upgrade_stun", "button_garage_skill", "save_diamond", "stun_skill_lvl_save")]
    [InlineData("button_skill_upgrade_lighting", "button_garage_skill", "save_diamond", "lighting_skill_lvl_save")]
    [InlineData("button_ability_upgrade_hp_moneys", "button_garage_ability", "save_money", "hp_ability_lvl_save")]
    [InlineData("button_ability_upgrade_hp_diamonds", "button_garage_ability", "save_diamond", "hp_ability_lvl_save")]
    [InlineData("button_ability_upgrade_energy_moneys", "button_garage_ability", "save_money", "energy_ability_lvl_save")]
    [InlineData("button_ability_upgrade_energy_diamonds", "button_garage_ability", "save_diamond", "energy_ability_lvl_save")]
    [InlineData("button_ability_upgrade_strength_moneys", "button_garage_ability", "save_money", "strength_ability_lvl_save")]
    [InlineData("button_ability_upgrade_strength_diamonds", "button_garage_ability", "save_diamond", "strength_ability_lvl_save")]
    [InlineData("button_ability_upgrade_speed_moneys", "button_garage_ability", "save_money", "speed_ability_lvl_save")]
    [InlineData("button_ability_upgrade_speed_diamonds", "button_garage_ability", "save_diamond", "speed_ability_lvl_save")]
    public void Each_button_pays_its_price_in_its_currency_and_commits_the_balance_then_the_level_as_one_write(string handler, string tab, string balanceKey, string levelKey)
    {
        var w = new GarageWorld();
        // Both balances start at 100, so a payment taken from the wrong currency shows up as a
        // change in the other one.
        w.OpenOn(tab, money: 100f, crystals: 100f);
        // The locked skills are bought at the same price: the panel over the button is what locks them.
        Assert.True(w.Press(handler));

        bool money = balanceKey == PrefKeys.SaveMoney;
        float paid = 100f - (money ? Money : Crystals);
        // Prices differ between buttons, so the amount is measured from the balance and only its
        // range is checked: at the first level it lies between 1 and 5.
        Assert.True(paid is >= 1f and <= 5f, $"paid {paid}");
        Assert.Equal(100f, money ? Crystals : Money);
        // The list must match in full and in order. Start-up writes, such as the language, would
        // break it, so the log has to be empty by the time OpenOn returns.
        Assert.Equal(new[] { balanceKey, levelKey }, w.Prefs.Writes);
        // One commit: a process killed during the purchase cannot keep the payment without the level.
        Assert.Equal(new[] { new[] { balanceKey, levelKey } }, w.Prefs.Commits);
        // A measured price of 5 must leave 95 in the store. No level was stored, so it counts as 1
        // and the purchase writes 2.
        Assert.Equal(100f - paid, w.Prefs.GetFloat(balanceKey));
        Assert.Equal(2f, w.Prefs.GetFloat(levelKey));
        Assert.Equal("upgrade_complete", w.LastClip);
    }

    [Fact]
    public void The_exact_balance_buys_a_level_and_leaves_nothing()
    {
        var w = new GarageWorld(GarageWorld.Stored((PrefKeys.HealthSkillLevel, 5f)));
        // The step from level 5 costs exactly 3 crystals, so the balance ends at 0: a balance
        // equal to the price is enough.
        w.OpenOn(nameof(menu_garage.button_garage_skill), crystals: 3f);

        w.Press(nameof(menu_garage.button_skill_upgrade_health));

        Assert.Equal(0f, Crystals);
        Assert.Equal(6f, w.Menu.Health_skill_lvl);
        // Level 6: the evolved form, its second icon, no indicator, the next price and a shield.
        Assert.Equal("Protective healing", w.Label("text_Health_skill_name"));
        Assert.Equal(w.Menu.image_health_lvl_2, w.Menu.image_Health_lvl!.Sprite);
        Assert.False(w.Shown("Health_lvl_to_upgrade"));
        Assert.Equal("", w.Label("text_Health_skill_description_to_lvl"));
        // The label now quotes the price of the following step, 4, instead of the 3 just paid.
        Assert.Equal("4", w.Label("text_upgrade_Health_skill_diamond_count"));
        Assert.Equal(3f, w.Menu.multiplier_health_skill_shield);
    }

    [Theory]
    [InlineData("button_ability_upgrade_hp_moneys", 4.99f, 100f, "ui_panel_no_money", "text_no_money", "Not enough money")]
    [InlineData("button_ability_upgrade_hp_diamonds", 100f, 0.5f, "ui_panel_no_diamonds", "text_no_diamonds", "Not enough crystals")]
    [InlineData("button_skill_upgrade_health", 100f, 0f, "ui_panel_no_diamonds", "text_no_diamonds", "Not enough crystals")]
    public void Short_of_the_price_nothing_changes_and_the_panel_says_so(string handler, float money, float crystals, string panel, string label, string text)
    {
        var w = new GarageWorld();
        // The tab follows from the handler name: one containing "skill" needs the skills tab, the
        // others the abilities tab. In the first row 4.99 coins just miss a price of 5, while 100
        // crystals lie ready and must not be used instead.
        w.OpenOn(handler.Contains("skill") ? nameof(menu_garage.button_garage_skill) : nameof(menu_garage.button_garage_ability), money, crystals);
        // The tuple holds copies of the numbers at this moment, so the later comparison notices a
        // change in the menu's fields.
        var before = (w.Menu.ability_hp_lvl, w.Menu.Health_skill_lvl, w.Menu.multiplier_lvl_health);

        w.Press(handler);

        Assert.True(w.Shown(panel));
        Assert.Equal(text, w.Label(label));
        Assert.Equal(before, (w.Menu.ability_hp_lvl, w.Menu.Health_skill_lvl, w.Menu.multiplier_lvl_health));
        Assert.Equal((money, crystals), (Money, Crystals));
        Assert.Empty(w.Prefs.Writes);
        // Only the button click is heard; a completed purchase would end with upgrade_complete.
        Assert.Equal("click", w.LastClip);
    }

    [Fact]
    public void With_nine_coins_and_two_crystals_health_level_three_is_bought_with_crystals_only()
    {
        var w = new GarageWorld(GarageWorld.Stored((PrefKeys.HpAbilityLevel, 3f)));
        // The two offers for the same step are priced apart: 9 coins are too few, while 2 crystals
        // are exactly enough.
        w.OpenOn(nameof(menu_garage.button_garage_ability), money: 9f, crystals: 2f);

        w.Press(nameof(menu_garage.button_ability_upgrade_hp_moneys));
        Assert.True(w.Shown("ui_panel_no_money"));
        w.Press(nameof(menu_garage.button_ability_upgrade_hp_diamonds));

        Assert.Equal(4f, w.Menu.ability_hp_lvl);
        // The refused attempt must have left the 9 coins alone, and the crystals are used up: 2 -
        // 2 = 0.
        Assert.Equal((9f, 0f), (Money, Crystals));
        // Level 4 is worth 1.35, shown as 135%, and the label puts the value of the next level,
        // 150%, after the arrow.
        Assert.Equal(1.35f, w.Menu.multiplier_lvl_health);
        Assert.Equal("135% -> 150%", w.Label("text_HP_ability_percent"));
        // The game manager's maximum follows on the next frame.
        w.Frames();
        // 135 is 100 times the multiplier 1.35; comparing to three decimals absorbs float error.
        Assert.Equal(135f, w.Object("game_manager").GetComponent<global::Game.game_manager>()!.max_HP, 3);
    }

    [Theory]
    [InlineData("button_skill_upgrade_stun", "stun_skill_lvl_save", 10f)]
    [InlineData("button_skill_upgrade_stun", "stun_skill_lvl_save", 12f)]
    [InlineData("button_ability_upgrade_speed_moneys", "speed_ability_lvl_save", 10f)]
    [InlineData("button_ability_upgrade_speed_diamonds", "speed_ability_lvl_save", 12f)]
    public void At_the_top_level_a_purchase_only_logs_max_lvl(string handler, string key, float stored)
    {
        var w = new GarageWorld(GarageWorld.Stored((key, stored)));
        // With 1000 of both currencies a refusal for lack of funds is ruled out. Level 10 is the
        // top, and the rows with 12 show that a number beyond it is stopped too, which a test for
        // equality with 10 would miss.
        w.OpenOn(handler.Contains("skill") ? nameof(menu_garage.button_garage_skill) : nameof(menu_garage.button_garage_ability), 1000f, 1000f);
        // Sounds are counted rather than named because not even a click may be heard here, unlike
        // with a short balance.
        int sounds = w.SoundsPlayed;
        // Drops the lines logged so far, so the match below can only come from the press.
        w.LogLines.Clear();

        w.Press(handler);

        Assert.Contains(w.LogLines, l => l.Contains("max lvl"));
        Assert.Equal(sounds, w.SoundsPlayed);
        Assert.Empty(w.Prefs.Writes);
        Assert.Equal((1000f, 1000f), (Money, Crystals));
        Assert.False(w.Shown("ui_panel_no_money") || w.Shown("ui_panel_no_diamonds"));
    }

    [Fact]
    public void A_stored_twelve_keeps_the_values_of_the_start_and_a_stored_ten_shows_max()
    {
        var w = new GarageWorld(GarageWorld.Stored((PrefKeys.StunSkillLevel, 12f), (PrefKeys.SpeedAbilityLevel, 10f)));
        w.Frames();
        // 12 matches no level, so stun keeps its starting multiplier 0.5 and an empty level label,
        // whereas speed at 10 gets its value 1.5 and MAX in place of both prices.
        Assert.Equal(0.5f, menu_garage.multiplier_stun_skill_stun);
        Assert.Equal("", w.Label("text_Stun_skill_lvl"));
        Assert.Equal(1.5f, w.Menu.multiplier_lvl_speed);
        Assert.Equal("MAX", w.Label("text_Speed_ability_money_price"));
        Assert.Equal("MAX", w.Label("text_Speed_ability_diamond_price"));
    }

    [Fact]
    public void A_stored_zero_is_valued_as_level_one_and_one_purchase_makes_it_one()
    {
        var w = new GarageWorld(GarageWorld.Stored((PrefKeys.StrengthAbilityLevel, 0f)));
        w.OpenOn(nameof(menu_garage.button_garage_ability), money: 5f);
        Assert.Equal(7.5f, menu_garage.multiplier_lvl_strength);
        Assert.Equal("7.5 -> 8.2", w.Label("text_Strength_ability_percent"));

        w.Press(nameof(menu_garage.button_ability_upgrade_strength_moneys));

        // The purchase adds one to the stored number, 0 + 1 = 1, and takes all 5 coins. Since 0
        // and 1 share a value, the multiplier stays at 7.5.
        Assert.Equal(1f, w.Prefs.GetFloat(PrefKeys.StrengthAbilityLevel));
        Assert.Equal(0f, Money);
        Assert.Equal(7.5f, menu_garage.multiplier_lvl_strength);
    }

    // player level, stun locked, lightning locked
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    [InlineData(3, false, true)]
    [InlineData(6, false, true)]
    [InlineData(7, false, false)]
    [InlineData(30, false, false)]
    public void Opening_the_menu_locks_the_skills_by_the_player_level_of_that_moment(int playerLevel, bool stunLocked, bool lightningLocked)
    {
        var w = new GarageWorld(GarageWorld.Stored((PrefKeys.Language, 1f)));
        w.Frames();
        // The level is changed after start-up and before the menu opens, so the locks come out
        // right only if they are worked out on opening. Stun unlocks at 3 and lightning at 7:
        // level 2 locks both, 6 only lightning, 7 neither.
        w.Progress.my_lvl = playerLevel;
        w.Press(nameof(menu_garage.button_close_intro));
        w.Press(nameof(menu_garage.button_garage_enter));
        w.Press(nameof(menu_garage.button_garage_skill));

        Assert.Equal(stunLocked, w.Shown("Stun_blocked_panel"));
        Assert.Equal(lightningLocked, w.Shown("Lighting_blocked_panel"));
        // The texts are expected in the unlocked rows too: they follow the language, whether or
        // not their panel is shown.
        Assert.Equal("достигните 3 уровня", w.Label("text_Stun_blocked_panel"));
        Assert.Equal("достигните 7 уровня", w.Label("text_Lighting_blocked_panel"));
    }
}
