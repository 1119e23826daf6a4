/*
 * Holds the garage's levels, prices, values and labels as fields, which the rows of GarageUpgrades
 * reach by reference. Awake loads the saved settings and levels, then InsertAllText looks each
 * level up in UpgradeTables, fills the value and price fields and the texts, and applies the
 * quality. Purchases and changes of language or quality set their field first, save it and call
 * InsertAllText again, because the refresh works only from the fields. The tab handlers switch
 * panels and flags, and Update picks the camera from garage and garage_podmenu.
 */
using System.Reflection;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.core;
using Game.progression;
using Game.save;

namespace Game.garage;

/// <summary>
/// The garage menu: opening and closing it over the game, its tabs and cameras, the skill and ability
/// upgrades bought with coins and crystals, the settings, the texts in both languages and the first-run
/// intro. Its refresh derives every upgrade value the rest of the game reads.
/// </summary>
public sealed class menu_garage : Behaviour, IUpdatable
{
    [BindName(SceneContract.GameManagerObject)] public GameObject? object_game_manager;
    [BindName(SceneContract.GameUi)] public GameObject? ui_game;
    public GameObject? ui_menugarage;
    public GameObject? ui_panel_main;
    public GameObject? ui_panel_skill;
    public GameObject? ui_panel_ability;
    public GameObject? ui_panel_setting;
    public GameObject? ui_panel_no_money;
    public GameObject? ui_panel_no_diamonds;
    public GameObject? garage_light;
    public GameObject? ui_button_main;
    public GameObject? ui_button_main_press;
    public GameObject? ui_button_skill;
    public GameObject? ui_button_skill_press;
    public GameObject? ui_button_ability;
    public GameObject? ui_button_ability_press;
    public Template? blackout;
    [BindName(SceneContract.MainCamera)] public GameObject? main_camera;
    public GameObject? garage_camera;
    public GameObject? garagemenu_camera;

    /// <summary>True while the garage menu is open: creatures freeze, hunger stops.</summary>
    public bool garage;

    /// <summary>True while the skills or abilities tab is open.</summary>
    public bool garage_podmenu;

    /// <summary>1 means Russian, every other value English.</summary>
    public float language_nomber;

    /// <summary>0 high quality, 1 low.</summary>
    public static int game_quality;

    /// <summary>
    /// These starting factors equal row 1 of their tables. RefreshAbility overwrites them from the
    /// row of the loaded level, so balance is changed in UpgradeTables; a number here survives only
    /// while the level matches no row.
    /// </summary>
    public float multiplier_lvl_health = 1f;
    public float multiplier_lvl_energy = 1f;
    /// <summary>
    /// Static, so it belongs to no single menu: a new garage finds what the last refresh wrote
    /// until its own refresh in Awake. The same holds for the static stun and lightning values
    /// below.
    /// </summary>
    public static float multiplier_lvl_strength = SharedFlags.StartStrength;
    public float multiplier_lvl_speed = 1f;

    public float sound_volume = 0.7f;

    /// <summary>
    /// Levels are floats because they are saved as floats, but only whole numbers up to 10 have
    /// their own row; anything at or below 1 counts as row 1.
    /// </summary>
    public float Health_skill_lvl = 1f;
    /// <summary>
    /// Price of the next level, not of the one owned. The top row has no price, so at level 10 the
    /// field keeps its former number, and Buy turns the purchase down before comparing it.
    /// </summary>
    public float Health_skill_lvl_price = 1f;
    public float multiplier_health_skill_health = 0.2f;
    public float multiplier_health_skill_energyprice = 60f;
    public float multiplier_health_skill_shield;
    public float Stun_skill_lvl = 1f;
    public float Stun_skill_lvl_price = 1f;
    public static float multiplier_stun_skill_stun = SharedFlags.StartStunSeconds;
    public float multiplier_stun_skill_energyprice = 50f;
    public static float multiplier_stun_skill_damage = SharedFlags.StartStunDamage;
    public float Lighting_skill_lvl = 1f;
    public float Lighting_skill_lvl_price = 1f;
    public static float multiplier_lighting_skill_damage1 = SharedFlags.StartLightningDamage1;
    public static float multiplier_lighting_skill_damage2 = SharedFlags.StartLightningDamage2;
    public float multiplier_lighting_skill_energyprice = 40f;

    public float ability_hp_lvl = 1f;
    /// <summary>
    /// Each ability has two prices for the same step, and paying either one raises the level. Both
    /// are refilled from the new row after a purchase.
    /// </summary>
    public float ability_hp_lvl_money_price = 5f;
    public float ability_hp_lvl_diamond_price = 1f;
    public float ability_energy_lvl = 1f;
    public float ability_energy_lvl_money_price = 4f;
    public float ability_energy_lvl_diamond_price = 1f;
    public float ability_strength_lvl = 1f;
    public float ability_strength_lvl_money_price = 5f;
    public float ability_strength_lvl_diamond_price = 1f;
    public float ability_speed_lvl = 1f;
    public float ability_speed_lvl_money_price = 3f;
    public float ability_speed_lvl_diamond_price = 1f;

    // Tabs and fixed labels.
    public Text? text_button_back_to_game;
    public Text? text_button_1_main;
    public Text? text_button_1_main_press;
    public Text? text_button_2_skills;
    public Text? text_button_2_skills_press;
    public Text? text_button_3_ability;
    public Text? text_button_3_ability_press;
    public Text? text_level_name;

    // Skills tab.
    public Image? image_Health_lvl;
    public Image? image_Stun_lvl;
    public Image? image_Lighting_lvl;
    /// <summary>
    /// Sprite names in pairs: the first is shown at levels 1 to 5, the second from level 6, where
    /// the skill evolves.
    /// </summary>
    public string image_health_lvl_1 = "skill_heart";
    public string image_health_lvl_2 = "skill_shield";
    public string image_stun_lvl_1 = "skill_stun";
    public string image_stun_lvl_2 = "skill_star";
    public string image_lighting_lvl_1 = "skill_bolt";
    public string image_lighting_lvl_2 = "skill_storm";
    /// <summary>
    /// The three marks are visible only while their skill has not evolved; RefreshSkillValues hides
    /// them at level 6.
    /// </summary>
    public GameObject? Health_lvl_to_upgrade;
    public GameObject? Stun_lvl_to_upgrade;
    public GameObject? Lighting_lvl_to_upgrade;
    public Text? text_Health_skill_lvl;
    public Text? text_Stun_skill_lvl;
    public Text? text_Lighting_skill_lvl;
    public Text? text_Health_skill_name;
    public Text? text_Stun_skill_name;
    public Text? text_Lighting_skill_name;
    public Text? text_Health_skill_description_1;
    public Text? text_Stun_skill_description_1;
    public Text? text_Lighting_skill_description_1;
    public Text? text_Health_skill_description_2;
    public Text? text_Stun_skill_description_2;
    public Text? text_Lighting_skill_description_2;
    public Text? text_Health_skill_description_to_lvl;
    public Text? text_Stun_skill_description_to_lvl;
    public Text? text_Lighting_skill_description_to_lvl;
    public Text? text_upgrade_Health_skill_diamond_count;
    public Text? text_upgrade_Stun_skill_diamond_count;
    public Text? text_upgrade_Lighting_skill_diamond_count;
    public GameObject? Stun_blocked_panel;
    public Text? text_Stun_blocked_panel;
    public GameObject? Lighting_blocked_panel;
    public Text? text_Lighting_blocked_panel;

    // Abilities tab.
    public Text? text_HP_ability_description;
    public Text? text_HP_ability_percent;
    public Text? text_HP_ability_money_price;
    public Text? text_HP_ability_diamond_price;
    public Text? text_Energy_ability_description;
    public Text? text_Energy_ability_percent;
    public Text? text_Energy_ability_money_price;
    public Text? text_Energy_ability_diamond_price;
    public Text? text_Strength_ability_description;
    public Text? text_Strength_ability_percent;
    public Text? text_Strength_ability_money_price;
    public Text? text_Strength_ability_diamond_price;
    public Text? text_Speed_ability_description;
    public Text? text_Speed_ability_percent;
    public Text? text_Speed_ability_money_price;
    public Text? text_Speed_ability_diamond_price;

    // Settings.
    public Text? text_settings_name;
    public Text? text_settings_quality;
    public Text? text_settings_quality_low;
    public Text? text_settings_quality_low_press;
    public Text? text_settings_quality_high;
    public Text? text_settings_quality_high_press;
    public Text? text_settings_sound;
    public Text? text_settings_vibro;
    public Text? text_settings_language;
    public Text? text_settings_privacypolicy;
    public GameObject? ui_settings_button_quality_low;
    public GameObject? ui_settings_button_quality_low_press;
    public GameObject? ui_settings_button_quality_hi;
    public GameObject? ui_settings_button_quality_hi_press;
    public GameObject? ui_settings_button_lang_en;
    public GameObject? ui_settings_button_lang_en_press;
    public GameObject? ui_settings_button_lang_ru;
    public GameObject? ui_settings_button_lang_ru_press;
    public GameObject? ui_settings_sound_slider;

    /// <summary>The page the privacy button opens; empty opens the page shipped with the game.</summary>
    public string privacy_policy_address = "";

    public Text? text_no_money;
    public Text? text_no_diamonds;

    /// <summary>
    /// Set in Awake when the intro key is missing, and true until button_close_intro clears it, so
    /// a refresh in between shows the intro again instead of hiding it.
    /// </summary>
    public bool first_intro;
    public GameObject? UI_intro;
    public GameObject? UI_intro_name_ru;
    public GameObject? UI_intro_name_en;
    public GameObject? UI_intro_descript_ru;
    public GameObject? UI_intro_descript_en;

    public AudioClip? click;
    public AudioClip? complete_sound;

    /// <summary>Health, purse and experience as the garage shows them (written by the game manager and the progression).</summary>
    [BindName(SceneContract.GarageStatsCanvas)] public GameObject? Canvas_garage_stats;

    /// <summary>
    /// These exact numbers are saved under the language key and compared with ==, so changing one
    /// would change the meaning of existing saves.
    /// </summary>
    private const float Russian = 1f;
    private const float English = 0f;
    private const float StartVolume = 0.7f;

    /// <summary>
    /// The public Text fields by name, for GarageTexts.Fixed, which refers to its labels by string.
    /// Renaming such a field, making it private or static, or giving it another type removes it
    /// from this map, and the indexer in InsertAllText then throws for the missing name.
    /// </summary>
    private static readonly Dictionary<string, FieldInfo> LabelFields = typeof(menu_garage)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(Text))
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>
    /// The choice decides the balance that pays, the ability price, the save key and the panel
    /// shown when the purchase fails.
    /// </summary>
    private enum Currency
    {
        Money,
        Crystals,
    }

    private bool IsRussian => SceneContract.IsRussian(language_nomber);

    /// <summary>
    /// The language, levels, quality, volume and intro flag are all loaded before InsertAllText,
    /// which reads them. The views are set last, so the scene starts in the game whatever was
    /// active in it.
    /// </summary>
    protected override void Awake()
    {
        // The language, written at once when it is taken from the system.
        if (SavedValue.Float(Prefs, PrefKeys.Language, Runtime.Log) is { } storedLanguage)
        {
            // A stored number is taken unchecked: a 2, for example, gives English texts while
            // neither language button is marked as selected by the refresh.
            language_nomber = storedLanguage;
        }
        else
        {
            language_nomber = LanguageRule.IsRussianSystemLanguage(Runtime.Services.Device.SystemLanguage) ? Russian : English;
            Prefs.SetFloat(PrefKeys.Language, language_nomber);
            ApplyLanguageLooks();
        }
        foreach (var skill in GarageUpgrades.Skills)
        {
            // Level returns a reference, so this assignment lands in the menu's own field,
            // Health_skill_lvl for the Healing row.
            skill.Level(this) = ReadLevel(skill.LevelKey);
        }
        foreach (var ability in GarageUpgrades.Abilities)
        {
            ability.Level(this) = ReadLevel(ability.LevelKey);
        }
        // The quality is applied by the refresh.
        game_quality = Prefs.HasKey(PrefKeys.GameQuality) ? Prefs.GetInt(PrefKeys.GameQuality) : 0;
        sound_volume = SavedValue.Float(Prefs, PrefKeys.GameSoundVolume, Runtime.Log) ?? StartVolume;
        // Only the presence of the key counts, not its value.
        first_intro = !Prefs.HasKey(PrefKeys.Intro);
        // Besides the texts this fills the upgrade values, applies the loaded quality and, on a
        // first run, writes the intro key.
        InsertAllText();
        // The game's view, not the garage's.
        main_camera?.SetActive(true);
        garage_camera?.SetActive(false);
        garagemenu_camera?.SetActive(false);
        ui_game?.SetActive(true);
        ui_menugarage?.SetActive(false);
        garage_light?.SetActive(false);
        Canvas_garage_stats?.SetActive(false);
    }

    /// <summary>
    /// A null from the save means level 1, the lowest row, so a new player needs no levels written
    /// beforehand.
    /// </summary>
    private float ReadLevel(string key) => SavedValue.Float(Prefs, key, Runtime.Log) ?? 1f;

    public void Update()
    {
        // Assigned on each update, so a master volume set elsewhere lasts only until the next one;
        // change sound_volume instead.
        Runtime.Services.Audio.MasterVolume = sound_volume;
        // Without notifying: the slider shows the volume in use, it does not set it.
        ui_settings_sound_slider?.GetComponent<Slider>()?.SetValueWithoutNotify(sound_volume);

        // The three conditions exclude each other and cover every case, so exactly one camera is
        // chosen: the game's when garage is false, otherwise one of the garage's two by
        // garage_podmenu. The handlers therefore set only the flags.
        main_camera?.SetActive(!garage);
        garage_camera?.SetActive(garage && !garage_podmenu);
        garagemenu_camera?.SetActive(garage && garage_podmenu);
    }

    // ---- refresh ----

    /// <summary>Re-derives every level-dependent value and label, the settings looks and the applied quality.</summary>
    public void InsertAllText()
    {
        bool ru = IsRussian;
        // The intro is offered in one run only, so the key is written as it is shown.
        if (first_intro)
        {
            // Reached again by each refresh until the intro is closed, for example after a
            // language change, which is how the right pair of intro texts comes up below.
            UI_intro?.SetActive(true);
            Prefs.SetFloat(PrefKeys.Intro, 1f);
        }
        else
        {
            UI_intro?.SetActive(false);
        }

        // Labels in the language in force.
        foreach (var label in GarageTexts.Fixed)
        {
            // The value is null for a label the scene did not bind, and SetText skips it, so a
            // missing label does not stop the others.
            SetText(LabelFields[label.Field].GetValue(this) as Text, GarageTexts.Pick(label, ru));
        }
        if (first_intro)
        {
            UI_intro_name_ru?.SetActive(ru);
            UI_intro_descript_ru?.SetActive(ru);
            UI_intro_name_en?.SetActive(!ru);
            UI_intro_descript_en?.SetActive(!ru);
        }
        foreach (var skill in GarageUpgrades.Skills)
        {
            // Texts that depend on the language are done here; the price, icon, mark and numeric
            // values, which do not, follow in RefreshSkillValues.
            RefreshSkillLabels(skill, ru);
        }

        // Locked skills, from the player level at this moment.
        SetText(text_Stun_blocked_panel, GarageTexts.Pick(GarageTexts.StunBlocked, ru));
        SetText(text_Lighting_blocked_panel, GarageTexts.Pick(GarageTexts.LightningBlocked, ru));
        // Without a game manager or its progression component the level counts as 0, so a skill
        // with a positive threshold shows as locked.
        int playerLevel = object_game_manager?.GetComponent<experience_calculation>()?.my_lvl ?? 0;
        // The comparison is strict, so the panel disappears at exactly the threshold level. It is
        // judged only during a refresh; a level gained in play shows when the garage is next
        // entered.
        Stun_blocked_panel?.SetActive(playerLevel < GarageTexts.StunFromLevel);
        Lighting_blocked_panel?.SetActive(playerLevel < GarageTexts.LightningFromLevel);

        // Values, prices and their labels.
        foreach (var skill in GarageUpgrades.Skills)
        {
            // Rows are independent of one another: one with an invalid level is skipped and the
            // rest are still refreshed.
            RefreshSkillValues(skill);
        }
        foreach (var ability in GarageUpgrades.Abilities)
        {
            RefreshAbility(ability);
        }

        // Quality; a value other than 0 and 1 applies nothing.
        if (game_quality == 0)
        {
            ShowQualityLooks(lowSelected: false);
            // Runs on each refresh, so a purchase also sets the quality level and bloom again;
            // both must keep following game_quality or the next refresh undoes them.
            ApplyQuality(QualitySettings.High, bloom: true);
        }
        else if (game_quality == 1)
        {
            ShowQualityLooks(lowSelected: true);
            ApplyQuality(QualitySettings.Low, bloom: false);
        }

        // Marks the language button from the number itself, which also covers a language loaded
        // from the save in Awake.
        ApplyLanguageLooks();
    }

    /// <summary>
    /// Fills the language-dependent labels from the row of the current level. Healing at 6, for
    /// example, takes the evolved name, the effect with a 3 s. shield and an energy cost of 70.
    /// </summary>
    private void RefreshSkillLabels(SkillUpgrade skill, bool ru)
    {
        var table = skill.Table;
        // No row exists for a level such as 2.5 or 11, and the labels then keep their former text.
        if (UpgradeTables.RowFor(skill.Level(this)) is not { } n)
        {
            return;
        }
        // Rows count from 1 and the array from 0; RowFor gives 1 to 10, so with ten rows the index
        // stays within 0 to 9.
        var row = table.Rows[n - 1];
        var d = skill.Labels(this);
        bool evolved = n >= UpgradeTables.EvolvedFrom;
        SetText(d.Level, GarageTexts.LevelLabel(n, ru));
        SetText(d.Name, evolved ? (ru ? table.EvolvedNameRu : table.EvolvedNameEn) : (ru ? table.NameRu : table.NameEn));
        SetText(d.Effect, ru ? row.EffectRu : row.EffectEn);
        // The energy cost sits in a different column by skill: the second value for Healing and
        // Stun, the third for Lightning. EnergyOf picks it by the table's EnergyValue.
        SetText(d.Energy, GarageTexts.EnergyLabel(table.EnergyOf(row), ru));
        SetText(d.ToEvolution, GarageTexts.ToEvolutionLabel(n, ru));
    }

    /// <summary>
    /// Writes the row's numbers through the references of the skill. Lightning at level 6 sets its
    /// two damage fields to 40 and 20 and its energy price to 55.
    /// </summary>
    private void RefreshSkillValues(SkillUpgrade skill)
    {
        if (UpgradeTables.RowFor(skill.Level(this)) is not { } n)
        {
            return;
        }
        var row = skill.Table.Rows[n - 1];
        // The top row's price is null; the field has no way to hold that, so it is left alone.
        if (row.Price is { } price)
        {
            skill.Price(this) = price;
        }
        // Column order must match between the table and the skill's Value1 to Value3, since
        // nothing here checks which field a number reaches.
        skill.Value1(this) = row.Value1;
        skill.Value2(this) = row.Value2;
        skill.Value3(this) = row.Value3;
        var d = skill.Labels(this);
        bool evolved = n >= UpgradeTables.EvolvedFrom;
        // Takes the nullable price of the row, not the field, so the label can tell the top level
        // from one that still has a price.
        SetText(d.Price, GarageTexts.PriceLabel(row.Price));
        d.Indicator?.SetActive(!evolved);
        if (d.Icon != null)
        {
            d.Icon.Sprite = evolved ? d.EvolvedSprite : d.Sprite;
        }
    }

    /// <summary>
    /// Fills one ability from its level's row. Health at level 3 gives the factor 1.2, the label
    /// "120% -&gt; 135%" and prices of 10 coins or 2 crystals.
    /// </summary>
    private void RefreshAbility(AbilityUpgrade ability)
    {
        if (UpgradeTables.RowFor(ability.Level(this)) is not { } n)
        {
            return;
        }
        var row = ability.Rows[n - 1];
        // For Strength this is the damage itself, 9.5 at level 3, so code using it must not treat
        // the four values alike.
        ability.Value(this) = row.Value;
        // Null at the top level only; the price fields then keep the numbers of the level before,
        // while the labels below get the null.
        if (row.MoneyPrice is { } money)
        {
            ability.MoneyPrice(this) = money;
        }
        if (row.CrystalPrice is { } crystals)
        {
            ability.CrystalPrice(this) = crystals;
        }
        var labels = ability.Labels(this);
        SetText(labels.Percent, row.Label);
        SetText(labels.Money, GarageTexts.PriceLabel(row.MoneyPrice));
        SetText(labels.Crystals, GarageTexts.PriceLabel(row.CrystalPrice));
    }

    // ---- purchases ----

    public void button_skill_upgrade_health() => BuySkill(GarageUpgrades.Healing);

    public void button_skill_upgrade_stun() => BuySkill(GarageUpgrades.Stun);

    public void button_skill_upgrade_lighting() => BuySkill(GarageUpgrades.Lightning);

    public void button_ability_upgrade_hp_moneys() => BuyAbility(GarageUpgrades.Health, Currency.Money);

    public void button_ability_upgrade_hp_diamonds() => BuyAbility(GarageUpgrades.Health, Currency.Crystals);

    public void button_ability_upgrade_energy_moneys() => BuyAbility(GarageUpgrades.Energy, Currency.Money);

    public void button_ability_upgrade_energy_diamonds() => BuyAbility(GarageUpgrades.Energy, Currency.Crystals);

    public void button_ability_upgrade_strength_moneys() => BuyAbility(GarageUpgrades.Strength, Currency.Money);

    public void button_ability_upgrade_strength_diamonds() => BuyAbility(GarageUpgrades.Strength, Currency.Crystals);

    public void button_ability_upgrade_speed_moneys() => BuyAbility(GarageUpgrades.Speed, Currency.Money);

    public void button_ability_upgrade_speed_diamonds() => BuyAbility(GarageUpgrades.Speed, Currency.Crystals);

    /// <summary>
    /// Skills are sold for crystals only. The level goes in by reference so that Buy raises the
    /// menu's field itself; the price is a copy, which the refresh inside Buy cannot alter midway.
    /// </summary>
    private void BuySkill(SkillUpgrade skill) =>
        Buy(ref skill.Level(this), skill.Price(this), skill.LevelKey, Currency.Crystals);

    /// <summary>
    /// Both currencies buy the same step of the same level and differ only in the price field read
    /// and the balance charged.
    /// </summary>
    private void BuyAbility(AbilityUpgrade ability, Currency currency) =>
        Buy(ref ability.Level(this), currency == Currency.Money ? ability.MoneyPrice(this) : ability.CrystalPrice(this), ability.LevelKey, currency);

    /// <summary>One step up for the price in that currency; the balance and then the level are written as one.</summary>
    private void Buy(ref float level, float price, string levelKey, Currency currency)
    {
        // Checked before the price, because the price field at the top is left over from level 9
        // and would otherwise buy a level without a row.
        if (level >= UpgradeTables.MaxLevel)
        {
            Log("max lvl");
            return;
        }
        // The balance is static on game_manager; the copy is reduced below and then written back
        // to the field it came from.
        float balance = currency == Currency.Money ? game_manager.money : game_manager.diamond;
        // An exact match is enough and leaves 0. With 12 coins and Health at level 1, the price of
        // 5 leaves 7, the level becomes 2, and the refresh sets the factor to 1.1 and the prices
        // to 7 and 2.
        if (price <= balance)
        {
            Play(complete_sound);
            balance -= price;
            if (currency == Currency.Money)
            {
                game_manager.money = balance;
            }
            else
            {
                game_manager.diamond = balance;
            }
            // Level is a reference to the menu's field, so the new level is already in place for
            // the save and the refresh that follow.
            level += 1f;
            // One commit: a process killed in the middle keeps neither the payment nor the level, never one alone.
            Prefs.SetFloats((currency == Currency.Money ? PrefKeys.SaveMoney : PrefKeys.SaveDiamond, balance), (levelKey, level));
            // Must come after the level is raised: it loads the new value and the price of the
            // following step. Without it the next purchase would charge the old price.
            InsertAllText();
        }
        else
        {
            // A refused purchase changes neither balance nor level and saves nothing; it only
            // opens the panel for the missing currency.
            Play(click);
            if (currency == Currency.Money)
            {
                panel_no_money();
            }
            else
            {
                panel_no_diamonds();
            }
        }
    }

    // ---- opening, closing, panels ----

    public void button_garage_enter()
    {
        Play(click);
        // Switches the camera through Update, not here.
        garage = true;
        // Refreshed before the menu appears, so the locks and texts match the player level reached
        // since the last refresh.
        InsertAllText();
        Fade();
        ui_game?.SetActive(false);
        ui_menugarage?.SetActive(true);
        ui_panel_main?.SetActive(true);
        ui_panel_skill?.SetActive(false);
        ui_panel_ability?.SetActive(false);
        ui_panel_setting?.SetActive(false);
        ui_panel_no_money?.SetActive(false);
        ui_panel_no_diamonds?.SetActive(false);
        garage_light?.SetActive(true);
        Canvas_garage_stats?.SetActive(true);
        ShowTabs(main: true, skill: false, ability: false);
        // Needed because button_back leaves the flag as it was: after leaving from the skills tab
        // it is still true, and the main tab would open with the wrong camera.
        garage_podmenu = false;
    }

    /// <summary>
    /// Hides the menu and its panels and gives the view back to the game. Nothing is saved here,
    /// since purchases and settings are saved as they are made.
    /// </summary>
    public void button_back()
    {
        Play(click);
        garage = false;
        Fade();
        ui_game?.SetActive(true);
        ui_menugarage?.SetActive(false);
        ui_panel_main?.SetActive(false);
        ui_panel_skill?.SetActive(false);
        ui_panel_ability?.SetActive(false);
        ui_panel_setting?.SetActive(false);
        ui_panel_no_money?.SetActive(false);
        ui_panel_no_diamonds?.SetActive(false);
        garage_light?.SetActive(false);
        Canvas_garage_stats?.SetActive(false);
    }

    public void button_garage_main() => SwitchPanel(main: true, skill: false, ability: false, settings: false, podmenu: false);

    public void button_garage_skill() => SwitchPanel(main: false, skill: true, ability: false, settings: false, podmenu: true);

    public void button_garage_ability() => SwitchPanel(main: false, skill: false, ability: true, settings: false, podmenu: true);

    /// <summary>
    /// The null keeps the camera of the tab the player came from: garage_camera from main,
    /// garagemenu_camera from skills or abilities.
    /// </summary>
    public void button_garage_settings() => SwitchPanel(main: false, skill: false, ability: false, settings: true, podmenu: null);

    /// <summary>
    /// Closing the settings leads to the main tab, whichever tab was open before them.
    /// </summary>
    public void button_garage_settings_off() => SwitchPanel(main: true, skill: false, ability: false, settings: false, podmenu: false);

    /// <summary>Tab key and right shoulder: main, skills, abilities and settings in turn, round again to main.</summary>
    public void button_garage_next_tab() => OpenTab((CurrentTab() + 1) % 4);

    /// <summary>Left shoulder: the tabs the other way round.</summary>
    public void button_garage_previous_tab() => OpenTab((CurrentTab() + 3) % 4);

    /// <summary>
    /// Read from the visible panels instead of a stored index, so it stays right however a tab was
    /// opened. Main is the fallback, also when none of the three panels is active. Adding 3 modulo
    /// 4 steps back by one: 0 gives 3, and 3 gives 2.
    /// </summary>
    private int CurrentTab() =>
        ui_panel_skill is { ActiveSelf: true } ? 1
        : ui_panel_ability is { ActiveSelf: true } ? 2
        : ui_panel_setting is { ActiveSelf: true } ? 3
        : 0;

    /// <summary>
    /// Goes through the button handlers, so keys and shoulders get the same click, panels and
    /// camera flag as the buttons on screen.
    /// </summary>
    private void OpenTab(int tab)
    {
        switch (tab)
        {
            case 1:
                button_garage_skill();
                break;
            case 2:
                button_garage_ability();
                break;
            case 3:
                button_garage_settings();
                break;
            default:
                button_garage_main();
                break;
        }
    }

    /// <summary>
    /// The common path of the tab changes. It also hides both no-funds panels, so a message from
    /// one tab does not stay over the next.
    /// </summary>
    private void SwitchPanel(bool main, bool skill, bool ability, bool settings, bool? podmenu)
    {
        Play(click);
        ui_panel_main?.SetActive(main);
        ui_panel_skill?.SetActive(skill);
        ui_panel_ability?.SetActive(ability);
        ui_panel_setting?.SetActive(settings);
        ui_panel_no_money?.SetActive(false);
        ui_panel_no_diamonds?.SetActive(false);
        ShowTabs(main, skill, ability);
        // Null means the caller leaves the camera choice alone; false would move it back to the
        // main garage view.
        if (podmenu is { } p)
        {
            garage_podmenu = p;
        }
    }

    /// <summary>
    /// Settings has no tab button here, so with that panel open all three buttons show their normal
    /// look.
    /// </summary>
    private void ShowTabs(bool main, bool skill, bool ability)
    {
        ShowLook(ui_button_main, ui_button_main_press, main);
        ShowLook(ui_button_skill, ui_button_skill_press, skill);
        ShowLook(ui_button_ability, ui_button_ability_press, ability);
    }

    /// <summary>
    /// The text is picked on opening, in the language in force at that moment.
    /// </summary>
    public void panel_no_money()
    {
        ui_panel_no_money?.SetActive(true);
        SetText(text_no_money, GarageTexts.Pick(GarageTexts.NoMoney, IsRussian));
    }

    public void panel_no_diamonds()
    {
        ui_panel_no_diamonds?.SetActive(true);
        SetText(text_no_diamonds, GarageTexts.Pick(GarageTexts.NoDiamonds, IsRussian));
    }

    /// <summary>The close control of the no-money panel.</summary>
    public void button_close_no_money()
    {
        Play(click);
        ui_panel_no_money?.SetActive(false);
    }

    /// <summary>The close control of the no-crystals panel.</summary>
    public void button_close_no_diamonds()
    {
        Play(click);
        ui_panel_no_diamonds?.SetActive(false);
    }

    public void button_close_intro()
    {
        Play(click);
        // Without this the next refresh, for example after a purchase, would open the intro again.
        // The saved key was already written when it was shown.
        first_intro = false;
        UI_intro?.SetActive(false);
    }

    // ---- settings ----

    public void button_settings_change_quality_low() => ChangeQuality(1, QualitySettings.Low);

    public void button_settings_change_quality_hi() => ChangeQuality(0, QualitySettings.High);

    /// <summary>
    /// Takes two numbers because they differ in role: quality is the saved 0 or 1 that the refresh
    /// tests, preset is what the quality service receives.
    /// </summary>
    private void ChangeQuality(int quality, int preset)
    {
        Play(click);
        ShowQualityLooks(lowSelected: quality == 1);
        // Set before InsertAllText, which applies the preset and bloom from this field and would
        // otherwise restore the old choice.
        game_quality = quality;
        Runtime.Services.Quality.SetQualityLevel(preset);
        Prefs.SetInt(PrefKeys.GameQuality, quality);
        InsertAllText();
    }

    public void button_settings_change_lang_ru() => ChangeLanguage(Russian);

    public void button_settings_change_lang_en() => ChangeLanguage(English);

    private void ChangeLanguage(float language)
    {
        Play(click);
        ShowLanguageLooks(russianSelected: language == Russian);
        // Must precede the refresh, which picks its texts by this field.
        language_nomber = language;
        Prefs.SetFloat(PrefKeys.Language, language);
        InsertAllText();
    }

    /// <summary>The volume slider's change; a new value is also kept for the next run.</summary>
    public void ChangeVol(float soundVolume)
    {
        // A slider reporting the volume already in use causes no write to the save.
        if (soundVolume != sound_volume)
        {
            Prefs.SetFloat(PrefKeys.GameSoundVolume, soundVolume);
        }
        // Heard from the next Update, which passes it to the audio service.
        sound_volume = soundVolume;
    }

    public void button_privacy_policy()
    {
        Play(click);
        var device = Runtime.Services.Device;
        // A blank address, spaces included, falls back to the local page, which may be null; the
        // check below then logs and opens nothing.
        string? address = string.IsNullOrWhiteSpace(privacy_policy_address) ? device.LocalPrivacyPage : privacy_policy_address;
        if (address == null)
        {
            Log("privacy policy: no page to open");
            return;
        }
        device.OpenUrl(address);
    }

    private void ShowQualityLooks(bool lowSelected)
    {
        ShowLook(ui_settings_button_quality_low, ui_settings_button_quality_low_press, lowSelected);
        ShowLook(ui_settings_button_quality_hi, ui_settings_button_quality_hi_press, !lowSelected);
    }

    private void ApplyQuality(int preset, bool bloom)
    {
        Runtime.Services.Quality.SetQualityLevel(preset);
        // Bloom is switched on the game's camera only; without a main camera or its Camera
        // component the preset still applies.
        if (main_camera?.GetComponent<Camera>() is { } cam)
        {
            cam.Bloom.Enabled = bloom;
        }
    }

    /// <summary>Only the two real languages select an option; any other number leaves the looks as they are.</summary>
    private void ApplyLanguageLooks()
    {
        // Exact comparison is enough here, because the menu itself assigns only the two constants.
        if (language_nomber == Russian)
        {
            ShowLanguageLooks(russianSelected: true);
        }
        else if (language_nomber == English)
        {
            ShowLanguageLooks(russianSelected: false);
        }
    }

    private void ShowLanguageLooks(bool russianSelected)
    {
        ShowLook(ui_settings_button_lang_ru, ui_settings_button_lang_ru_press, russianSelected);
        ShowLook(ui_settings_button_lang_en, ui_settings_button_lang_en_press, !russianSelected);
    }

    // ---- helpers ----

    /// <summary>Selected: the pressed look shown and the normal one hidden; otherwise the reverse.</summary>
    private static void ShowLook(GameObject? normal, GameObject? pressed, bool selected)
    {
        normal?.SetActive(!selected);
        pressed?.SetActive(selected);
    }

    /// <summary>
    /// The menu's sounds share the AudioSource on this object, so each call replaces the clip set
    /// before. Without a source the menu works silently.
    /// </summary>
    private void Play(AudioClip? clip)
    {
        var source = GetComponent<AudioSource>();
        if (source == null)
        {
            return;
        }
        source.Clip = clip;
        source.Play();
    }

    /// <summary>
    /// Creates a new blackout on each opening and closing, and keeps no reference to it here.
    /// </summary>
    private void Fade()
    {
        if (blackout != null)
        {
            Instantiate(blackout, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        }
    }

    /// <summary>
    /// Labels are optional: an unbound one is passed over, so callers need no checks of their own.
    /// </summary>
    private static void SetText(Text? label, string value)
    {
        if (label != null)
        {
            label.Value = value;
        }
    }
}
