namespace Game.garage;

/// <summary>A fixed label of the garage menu: the field of <see cref="menu_garage"/> it fills and its two texts.</summary>
public sealed record FixedLabel(string Field, string En, string Ru);

/// <summary>Every text of the garage menu in English and Russian, exactly as the game shows them.</summary>
public static class GarageTexts
{
    /// <summary>Set by every refresh in the language in force. Both looks of a tab or option carry the same text.</summary>
    public static readonly FixedLabel[] Fixed =
    [
        new(nameof(menu_garage.text_button_back_to_game), "Back to game", "Вернуться в игру"),
        new(nameof(menu_garage.text_button_1_main), "Main", "Основное"),
        new(nameof(menu_garage.text_button_1_main_press), "Main", "Основное"),
        new(nameof(menu_garage.text_button_2_skills), "Skills", "Навыки"),
        new(nameof(menu_garage.text_button_2_skills_press), "Skills", "Навыки"),
        new(nameof(menu_garage.text_button_3_ability), "Ability", "Умения"),
        new(nameof(menu_garage.text_button_3_ability_press), "Ability", "Умения"),
        new(nameof(menu_garage.text_level_name), "level", "уровень"),
        new(nameof(menu_garage.text_HP_ability_description), "Health amount", "Запас здоровья"),
        new(nameof(menu_garage.text_Energy_ability_description), "Energy amount", "Запас энергии"),
        new(nameof(menu_garage.text_Strength_ability_description), "Impact strength", "Сила удара"),
        new(nameof(menu_garage.text_Speed_ability_description), "Running speed", "Скорость бега"),
        new(nameof(menu_garage.text_settings_name), "SETTINGS", "НАСТРОЙКИ"),
        new(nameof(menu_garage.text_settings_quality), "Graphics quality", "Качество графики"),
        new(nameof(menu_garage.text_settings_quality_low), "low", "низкое"),
        new(nameof(menu_garage.text_settings_quality_low_press), "low", "низкое"),
        new(nameof(menu_garage.text_settings_quality_high), "high", "высокое"),
        new(nameof(menu_garage.text_settings_quality_high_press), "high", "высокое"),
        new(nameof(menu_garage.text_settings_sound), "Sound volume", "Громкость звука"),
        new(nameof(menu_garage.text_settings_vibro), "Vibration", "Вибрация"),
        new(nameof(menu_garage.text_settings_language), "Language", "Язык игры"),
        new(nameof(menu_garage.text_settings_privacypolicy), "PRIVACY POLICY", "ПОЛИТИКА КОНФИДЕНЦИАЛЬНОСТИ"),
    ];

    public static readonly FixedLabel StunBlocked = new(nameof(menu_garage.text_Stun_blocked_panel), "reach level 3", "достигните 3 уровня");
    public static readonly FixedLabel LightningBlocked = new(nameof(menu_garage.text_Lighting_blocked_panel), "reach level 7", "достигните 7 уровня");
    public static readonly FixedLabel NoMoney = new(nameof(menu_garage.text_no_money), "Not enough money", "Не хватает денег");
    public static readonly FixedLabel NoDiamonds = new(nameof(menu_garage.text_no_diamonds), "Not enough crystals", "Не хватает кристаллов");

    /// <summary>Player levels from which the stun and the lightning can be bought.</summary>
    public const int StunFromLevel = 3;
    public const int LightningFromLevel = 7;

    public const string Max = "MAX";

    public static string Pick(FixedLabel label, bool russian) => russian ? label.Ru : label.En;

    /// <summary>"lvl 4" / "ур. 4".</summary>
    public static string LevelLabel(int row, bool russian) => (russian ? "ур. " : "lvl ") + row;

    /// <summary>"price: 60 energy" / "цена: 60 энергии".</summary>
    public static string EnergyLabel(float energy, bool russian) =>
        russian ? "цена: " + core.NumberText.Format(energy) + " энергии" : "price: " + core.NumberText.Format(energy) + " energy";

    /// <summary>Levels left before the skill evolves ("5 lvl to" / "5 ур. до"); empty once it has.</summary>
    public static string ToEvolutionLabel(int row, bool russian)
    {
        if (row >= UpgradeTables.EvolvedFrom)
        {
            return "";
        }
        int left = UpgradeTables.EvolvedFrom - row;
        return left + (russian ? " ур. до" : " lvl to");
    }

    /// <summary>A price as the whole number it is, or "MAX" where no level is left to buy.</summary>
    public static string PriceLabel(float? price) => price is { } p ? core.NumberText.Format(p) : Max;
}
