/*
 * Checks how the garage menu picks, stores and applies its language, and when the intro is
 * offered. Tests build a GarageWorld, whose construction already runs the menu's start code, so
 * stored values and the fake device must be passed in before it exists. They then drive
 * menu_garage through Press or direct calls and read the result from labels, shown objects and the
 * write log in Prefs. The language is a float, where 1 selects Russian texts and 0 English. The
 * store outlives a world, which lets one test play two runs against it.
 */
using Game.garage;
using Game.save;

namespace Game.Tests.Garage;

/// <summary>The language rule, the first-run language, the catalogue of fixed labels and the intro of one run.</summary>
public class LanguageAndIntroTests
{
    [Theory]
    [InlineData("uk", 1f)]
    [InlineData("ru", 1f)]
    [InlineData("be", 1f)]
    [InlineData("ro", 1f)]
    [InlineData("de", 0f)]
    [InlineData("en", 0f)]
    public void A_first_run_takes_the_language_from_the_system_and_stores_it_before_anything_else(string system, float expected)
    {
        // No stored language is passed, so the start code has to fall back on the system code. For
        // "uk", "ru", "be" and "ro" it yields 1, for "de" and "en" 0.
        var w = new GarageWorld(device: new FakeDevice { SystemLanguage = system });

        Assert.Equal(expected, w.Menu.language_nomber);
        // The first entry of the write log is what proves the order; a first run also stores the
        // intro key, which must come later.
        Assert.Equal(PrefKeys.Language, w.Prefs.Writes[0]);
        Assert.Equal(expected, w.Prefs.GetFloat(PrefKeys.Language));
        Assert.Equal(expected == 1f ? "Основное" : "Main", w.Label("text_button_1_main"));
    }

    [Fact]
    public void A_stored_language_wins_over_the_system_language()
    {
        // The two sources disagree: the system code "ru" alone would give 1, so an English label
        // can only come from the stored 0. The last check shows that a language read from the
        // store is not written back.
        var w = new GarageWorld(GarageWorld.Stored((PrefKeys.Language, 0f)), new FakeDevice { SystemLanguage = "ru" });
        Assert.Equal("Back to game", w.Label("text_button_back_to_game"));
        Assert.DoesNotContain(PrefKeys.Language, w.Prefs.Writes);
    }

    [Fact]
    public void Only_exactly_one_is_russian_and_any_other_number_selects_no_language_option()
    {
        // 0.5 is neither 0 nor 1. Texts fall to English because only exactly 1 selects Russian,
        // while an option takes its pressed look only on an exact match, so neither does.
        var w = new GarageWorld(GarageWorld.Stored((PrefKeys.Language, 0.5f)));
        Assert.Equal("SETTINGS", w.Label("text_settings_name"));
        Assert.Equal("reach level 3", w.Label("text_Stun_blocked_panel"));
        // Both options in their normal looks, as the scene has them.
        Assert.True(w.Object("ui_settings_button_lang_en").ActiveSelf && w.Object("ui_settings_button_lang_ru").ActiveSelf);
        Assert.False(w.Object("ui_settings_button_lang_en_press").ActiveSelf || w.Object("ui_settings_button_lang_ru_press").ActiveSelf);
    }

    public static TheoryData<string, string, string> Catalogue()
    {
        // A row holds the object name of a label, its English text and its Russian text, and runs
        // as its own case. Labels with a pressed twin have two rows, since the two looks are
        // separate text objects. A label added to the menu is covered only once it has a row here.
        var d = new TheoryData<string, string, string>
        {
            { "text_button_back_to_game", "Back to game", "Вернуться в игру" },
            { "text_button_1_main", "Main", "Основное" },
            { "text_button_1_main_press", "Main", "Основное" },
            { "text_button_2_skills", "Skills", "Навыки" },
            { "text_button_2_skills_press", "Skills", "Навыки" },
            { "text_button_3_ability", "Ability", "Умения" },
            { "text_button_3_ability_press", "Ability", "Умения" },
            { "text_level_name", "level", "уровень" },
            { "text_HP_ability_description", "Health amount", "Запас здоровья" },
            { "text_Energy_ability_description", "Energy amount", "Запас энергии" },
            { "text_Strength_ability_description", "Impact strength", "Сила удара" },
            { "text_Speed_ability_description", "Running speed", "Скорость бега" },
            { "text_settings_name", "SETTINGS", "НАСТРОЙКИ" },
            { "text_settings_quality", "Graphics quality", "Качество графики" },
            { "text_settings_quality_low", "low", "низкое" },
            { "text_settings_quality_low_press", "low", "низкое" },
            { "text_settings_quality_high", "high", "высокое" },
            { "text_settings_quality_high_press", "high", "высокое" },
            { "text_settings_sound", "Sound volume", "Громкость звука" },
            { "text_settings_vibro", "Vibration", "Вибрация" },
            { "text_settings_language", "Language", "Язык игры" },
            { "text_settings_privacypolicy", "PRIVACY POLICY", "ПОЛИТИКА КОНФИДЕНЦИАЛЬНОСТИ" },
            { "text_Stun_blocked_panel", "reach level 3", "достигните 3 уровня" },
            { "text_Lighting_blocked_panel", "reach level 7", "достигните 7 уровня" },
        };
        return d;
    }

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void The_language_buttons_relabel_every_fixed_label_and_store_the_choice(string label, string en, string ru)
    {
        // Storing 0 fixes the start at English whatever the fake device reports, so the later
        // switch to Russian is a real change.
        var w = new GarageWorld(GarageWorld.Stored((PrefKeys.Language, 0f)));
        w.Frames();
        w.Press(nameof(menu_garage.button_close_intro));
        w.Press(nameof(menu_garage.button_garage_enter));
        w.Press(nameof(menu_garage.button_garage_skill));
        // Press returns false for a control hidden with its menu, so the settings are opened
        // before the language buttons are pressed.
        w.Press(nameof(menu_garage.button_garage_settings));
        Assert.Equal(en, w.Label(label));

        Assert.True(w.Press(nameof(menu_garage.button_settings_change_lang_ru)));
        Assert.Equal(ru, w.Label(label));
        Assert.Equal(1f, w.Prefs.GetFloat(PrefKeys.Language));
        Assert.True(w.Shown("ui_settings_button_lang_ru_press") && w.Shown("ui_settings_button_lang_en"));
        // This text carries a skill's price and is not in the catalogue, so it checks that texts
        // with a number in them change language too.
        Assert.Equal("цена: 60 энергии", w.Label("text_Health_skill_description_2"));

        // Going back to English shows that the change works in both directions and that the stored
        // 1 is overwritten with 0.
        Assert.True(w.Press(nameof(menu_garage.button_settings_change_lang_en)));
        Assert.Equal(en, w.Label(label));
        Assert.Equal(0f, w.Prefs.GetFloat(PrefKeys.Language));
    }

    [Theory]
    [InlineData(0f, "Not enough money", "Not enough crystals")]
    [InlineData(1f, "Не хватает денег", "Не хватает кристаллов")]
    public void The_short_balance_panels_speak_the_language_in_force(float language, string money, string crystals)
    {
        var w = new GarageWorld(GarageWorld.Stored((PrefKeys.Language, language)));
        // The panel methods are called directly, without opening the garage or trying a purchase,
        // so only the choice of text by language is under test.
        w.Menu.panel_no_money();
        w.Menu.panel_no_diamonds();
        Assert.Equal(money, w.Label("text_no_money"));
        Assert.Equal(crystals, w.Label("text_no_diamonds"));
    }

    [Fact]
    public void The_intro_is_offered_in_one_run_only_even_when_it_was_never_closed()
    {
        // The same store is handed to both worlds, so the second one starts as a later run of the
        // same game.
        var store = new Engine.MemoryPrefs();
        var first = new GarageWorld(store, new FakeDevice { SystemLanguage = "uk" });
        Assert.True(first.Menu.first_intro);
        Assert.True(first.Shown("UI_intro"));
        // The key is already stored while the intro is still up. That keeps a run that ends
        // without closing it from offering it again.
        Assert.True(store.HasKey(PrefKeys.Intro));
        Assert.True(first.Shown("UI_intro_name_ru") && first.Shown("UI_intro_descript_ru"));
        Assert.False(first.Shown("UI_intro_name_en") || first.Shown("UI_intro_descript_en"));

        // A language change while it is shown switches its variant.
        first.Menu.button_settings_change_lang_en();
        Assert.True(first.Shown("UI_intro_name_en") && first.Shown("UI_intro_descript_en"));
        Assert.False(first.Shown("UI_intro_name_ru"));

        var second = new GarageWorld(store);
        Assert.False(second.Menu.first_intro);
        Assert.False(second.Shown("UI_intro"));
        second.Frames();
        // Neither later frames nor entering the garage may bring the intro back in the second run.
        second.Press(nameof(menu_garage.button_garage_enter));
        Assert.False(second.Shown("UI_intro"));
    }

    [Fact]
    public void Closing_the_intro_hides_it_for_the_rest_of_the_run()
    {
        var w = new GarageWorld();
        w.Frames();
        Assert.True(w.Press(nameof(menu_garage.button_close_intro)));
        // The garage is entered after the close to catch an intro that returns with the menu. The
        // close must also have cleared first_intro, which is true when a first run starts.
        w.Press(nameof(menu_garage.button_garage_enter));
        Assert.False(w.Shown("UI_intro"));
        Assert.False(w.Menu.first_intro);
    }
}
