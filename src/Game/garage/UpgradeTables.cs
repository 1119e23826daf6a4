namespace Game.garage;

/// <summary>
/// One level of a skill: the crystal price of the next level (none at the top level), the three values
/// of the skill in the order its table gives them, and its effect in both languages.
/// </summary>
public sealed record SkillRow(float? Price, float Value1, float Value2, float Value3, string EffectEn, string EffectRu);

/// <summary>One level of an ability: its value, its label, and the two prices of the next level (none at the top).</summary>
public sealed record AbilityRow(float Value, string Label, float? MoneyPrice, float? CrystalPrice);

/// <summary>
/// A skill's ten levels, its names before and after it evolves at level 6, and which of the row's values
/// (1..3) is the energy one cast costs.
/// </summary>
public sealed record SkillTable(string NameEn, string NameRu, string EvolvedNameEn, string EvolvedNameRu, int EnergyValue, SkillRow[] Rows)
{
    public float EnergyOf(SkillRow row) => EnergyValue switch
    {
        1 => row.Value1,
        2 => row.Value2,
        _ => row.Value3,
    };
}

/// <summary>The ten levels of each skill and ability. Row n (from 1) is level n.</summary>
public static class UpgradeTables
{
    public const int MaxLevel = 10;

    /// <summary>From this level on a skill shows its evolved name and icon.</summary>
    public const int EvolvedFrom = 6;

    // Values: fraction of health healed, energy cost, shield seconds.
    public static readonly SkillTable Healing = new("Healing", "Лечение", "Protective healing", "Защитное исцеление", 2,
    [
        new(1, 0.2f, 60, 0, "+20% HP", "+20% ХП"),
        new(2, 0.25f, 62, 0, "+25% HP", "+25% ХП"),
        new(2, 0.3f, 64, 0, "+30% HP", "+30% ХП"),
        new(3, 0.35f, 65, 0, "+35% HP", "+35% ХП"),
        new(3, 0.4f, 68, 0, "+40% HP", "+40% ХП"),
        new(4, 0.4f, 70, 3, "+40% HP, +shield 3 s.", "+40% ХП, +щит 3 с."),
        new(4, 0.45f, 70, 3.5f, "+45% HP, +shield 3.5 s.", "+45% ХП, +щит 3.5 с."),
        new(5, 0.5f, 72, 4, "+50% HP, +shield 4 s.", "+50% ХП, +щит 4 с."),
        new(6, 0.55f, 74, 4.5f, "+55% HP, +shield 4.5 s.", "+55% ХП, +щит 4.5 с."),
        new(null, 0.6f, 75, 5, "+60% HP, +shield 5 s.", "+60% ХП, +щит 5 с."),
    ]);

    // Values: stun seconds, energy cost, damage.
    public static readonly SkillTable Stun = new("Mighty blow", "Могучий удар", "Deafening explosion", "Оглушающий взрыв", 2,
    [
        new(1, 0.5f, 50, 10, "0.5 s. +10 damage", "0.5 с. +10 урона"),
        new(2, 0.8f, 53, 12, "0.8 s. +12 damage", "0.8 с. +12 урона"),
        new(2, 1f, 58, 15, "1 s. +15 damage", "1 с. +15 урона"),
        new(3, 1.2f, 64, 17, "1.2 s. +17 damage", "1.2 с. +17 урона"),
        new(4, 1.5f, 67, 20, "1.5 s. +20 damage", "1.5 с. +20 урона"),
        new(4, 2f, 70, 30, "2 s. +30 damage", "2 с. +30 урона"),
        new(5, 2.2f, 75, 35, "2.2 s. +35 damage", "2.2 с. +35 урона"),
        new(5, 2.5f, 78, 38, "2.5 s. +38 damage", "2.5 с. +38 урона"),
        new(6, 2.8f, 82, 43, "2.8 s. +43 damage", "2.8 с. +43 урона"),
        new(null, 3.4f, 86, 50, "3.4 s. +50 damage", "3.4 с. +50 урона"),
    ]);

    // Values: main strike damage, damage of each secondary strike, energy cost.
    public static readonly SkillTable Lightning = new("Lightning strike", "Удар молнии", "Storm", "Гроза", 3,
    [
        new(1, 20, 0, 40, "20 damage", "20 урона"),
        new(2, 25, 0, 40, "25 damage", "25 урона"),
        new(2, 30, 0, 45, "30 damage", "30 урона"),
        new(3, 35, 0, 50, "35 damage", "35 урона"),
        new(3, 40, 0, 50, "40 damage", "40 урона"),
        new(4, 40, 20, 55, "40+20 damage", "40+20 урона"),
        new(4, 45, 25, 60, "45+25 damage", "45+25 урона"),
        new(5, 50, 25, 60, "50+25 damage", "50+25 урона"),
        new(6, 60, 30, 65, "60+30 damage", "60+30 урона"),
        new(null, 70, 40, 70, "70+40 damage", "70+40 урона"),
    ]);

    public static readonly AbilityRow[] Health =
    [
        new(1f, "100% -> 110%", 5, 1),
        new(1.1f, "110% -> 120%", 7, 2),
        new(1.2f, "120% -> 135%", 10, 2),
        new(1.35f, "135% -> 150%", 13, 3),
        new(1.5f, "150% -> 170%", 17, 4),
        new(1.7f, "170% -> 190%", 23, 5),
        new(1.9f, "190% -> 220%", 30, 6),
        new(2.2f, "220% -> 250%", 36, 7),
        new(2.5f, "250% -> 300%", 45, 8),
        new(3f, "300% MAX", null, null),
    ];

    public static readonly AbilityRow[] Energy =
    [
        new(1f, "100% -> 105%", 4, 1),
        new(1.05f, "105% -> 110%", 6, 1),
        new(1.1f, "110% -> 115%", 9, 2),
        new(1.15f, "115% -> 125%", 12, 2),
        new(1.25f, "125% -> 135%", 16, 3),
        new(1.35f, "135% -> 150%", 21, 3),
        new(1.5f, "150% -> 160%", 27, 4),
        new(1.6f, "160% -> 175%", 33, 5),
        new(1.75f, "175% -> 200%", 40, 6),
        new(2f, "200% MAX", null, null),
    ];

    /// <summary>Strength is the damage of the simple hit itself, not a factor.</summary>
    public static readonly AbilityRow[] Strength =
    [
        new(7.5f, "7.5 -> 8.2", 5, 1),
        new(8.2f, "8.2 -> 9.5", 7, 2),
        new(9.5f, "9.5 -> 11.1", 10, 2),
        new(11.1f, "11.1 -> 13", 14, 3),
        new(13f, "13 -> 15.3", 19, 4),
        new(15.3f, "15.3 -> 17.9", 25, 5),
        new(17.9f, "17.9 -> 20.1", 32, 6),
        new(20.1f, "20.1 -> 22.9", 40, 7),
        new(22.9f, "22.9 -> 25", 50, 8),
        new(25f, "25 - MAX", null, null),
    ];

    public static readonly AbilityRow[] Speed =
    [
        new(1f, "100% -> 105%", 3, 1),
        new(1.05f, "105% -> 110%", 5, 1),
        new(1.1f, "110% -> 115%", 7, 1),
        new(1.15f, "115% -> 120%", 10, 2),
        new(1.2f, "120% -> 125%", 14, 2),
        new(1.25f, "125% -> 130%", 19, 3),
        new(1.3f, "130% -> 135%", 25, 3),
        new(1.35f, "135% -> 140%", 32, 4),
        new(1.4f, "140% -> 150%", 40, 5),
        new(1.5f, "150% MAX", null, null),
    ];

    /// <summary>
    /// The row (1..10) for a level: 1 or less takes row 1, a whole level up to 10 its own row, anything
    /// else (above 10, between whole numbers, not a number) none.
    /// </summary>
    public static int? RowFor(float level)
    {
        if (level <= 1f)
        {
            return 1;
        }
        if (level <= MaxLevel && level == MathF.Floor(level))
        {
            return (int)level;
        }
        return null;
    }
}
