using Engine;
using Engine.UI;
using Game.save;

namespace Game.garage;

/// <summary>A number field of the garage, by reference, so that a row can say which field it reads and fills.</summary>
public delegate ref float GarageValue(menu_garage garage);

/// <summary>The labels, icon and evolution mark of a skill's row on the skills tab.</summary>
internal readonly record struct SkillLabels(Text? Level, Text? Name, Text? Effect, Text? Energy, Text? ToEvolution, Text? Price,
    Image? Icon, string Sprite, string EvolvedSprite, GameObject? Indicator);

/// <summary>The percent and the two price labels of an ability's row on the abilities tab.</summary>
internal readonly record struct AbilityLabels(Text? Percent, Text? Money, Text? Crystals);

/// <summary>
/// One skill as the garage sells and shows it: its level table, the key its level is stored under, the
/// fields its level, price and three values fill (in the table's order), and its row's labels.
/// </summary>
internal sealed record SkillUpgrade
{
    public required SkillTable Table { get; init; }

    public required string LevelKey { get; init; }

    public required GarageValue Level { get; init; }

    public required GarageValue Price { get; init; }

    public required GarageValue Value1 { get; init; }

    public required GarageValue Value2 { get; init; }

    public required GarageValue Value3 { get; init; }

    public required Func<menu_garage, SkillLabels> Labels { get; init; }
}

/// <summary>
/// One ability as the garage sells and shows it: its level table, the key its level is stored under, the
/// fields its level, value and two prices fill, and its row's labels.
/// </summary>
internal sealed record AbilityUpgrade
{
    public required AbilityRow[] Rows { get; init; }

    public required string LevelKey { get; init; }

    public required GarageValue Level { get; init; }

    public required GarageValue Value { get; init; }

    public required GarageValue MoneyPrice { get; init; }

    public required GarageValue CrystalPrice { get; init; }

    public required Func<menu_garage, AbilityLabels> Labels { get; init; }
}

/// <summary>The garage's upgrades, one row each: the three skills and the four abilities.</summary>
internal static class GarageUpgrades
{
    public static readonly SkillUpgrade Healing = new()
    {
        Table = UpgradeTables.Healing,
        LevelKey = PrefKeys.HealthSkillLevel,
        Level = m => ref m.Health_skill_lvl,
        Price = m => ref m.Health_skill_lvl_price,
        Value1 = m => ref m.multiplier_health_skill_health,
        Value2 = m => ref m.multiplier_health_skill_energyprice,
        Value3 = m => ref m.multiplier_health_skill_shield,
        Labels = m => new(m.text_Health_skill_lvl, m.text_Health_skill_name, m.text_Health_skill_description_1, m.text_Health_skill_description_2,
            m.text_Health_skill_description_to_lvl, m.text_upgrade_Health_skill_diamond_count, m.image_Health_lvl, m.image_health_lvl_1,
            m.image_health_lvl_2, m.Health_lvl_to_upgrade),
    };

    public static readonly SkillUpgrade Stun = new()
    {
        Table = UpgradeTables.Stun,
        LevelKey = PrefKeys.StunSkillLevel,
        Level = m => ref m.Stun_skill_lvl,
        Price = m => ref m.Stun_skill_lvl_price,
        Value1 = _ => ref menu_garage.multiplier_stun_skill_stun,
        Value2 = m => ref m.multiplier_stun_skill_energyprice,
        Value3 = _ => ref menu_garage.multiplier_stun_skill_damage,
        Labels = m => new(m.text_Stun_skill_lvl, m.text_Stun_skill_name, m.text_Stun_skill_description_1, m.text_Stun_skill_description_2,
            m.text_Stun_skill_description_to_lvl, m.text_upgrade_Stun_skill_diamond_count, m.image_Stun_lvl, m.image_stun_lvl_1,
            m.image_stun_lvl_2, m.Stun_lvl_to_upgrade),
    };

    public static readonly SkillUpgrade Lightning = new()
    {
        Table = UpgradeTables.Lightning,
        LevelKey = PrefKeys.LightingSkillLevel,
        Level = m => ref m.Lighting_skill_lvl,
        Price = m => ref m.Lighting_skill_lvl_price,
        Value1 = _ => ref menu_garage.multiplier_lighting_skill_damage1,
        Value2 = _ => ref menu_garage.multiplier_lighting_skill_damage2,
        Value3 = m => ref m.multiplier_lighting_skill_energyprice,
        Labels = m => new(m.text_Lighting_skill_lvl, m.text_Lighting_skill_name, m.text_Lighting_skill_description_1, m.text_Lighting_skill_description_2,
            m.text_Lighting_skill_description_to_lvl, m.text_upgrade_Lighting_skill_diamond_count, m.image_Lighting_lvl, m.image_lighting_lvl_1,
            m.image_lighting_lvl_2, m.Lighting_lvl_to_upgrade),
    };

    public static readonly AbilityUpgrade Health = new()
    {
        Rows = UpgradeTables.Health,
        LevelKey = PrefKeys.HpAbilityLevel,
        Level = m => ref m.ability_hp_lvl,
        Value = m => ref m.multiplier_lvl_health,
        MoneyPrice = m => ref m.ability_hp_lvl_money_price,
        CrystalPrice = m => ref m.ability_hp_lvl_diamond_price,
        Labels = m => new(m.text_HP_ability_percent, m.text_HP_ability_money_price, m.text_HP_ability_diamond_price),
    };

    public static readonly AbilityUpgrade Energy = new()
    {
        Rows = UpgradeTables.Energy,
        LevelKey = PrefKeys.EnergyAbilityLevel,
        Level = m => ref m.ability_energy_lvl,
        Value = m => ref m.multiplier_lvl_energy,
        MoneyPrice = m => ref m.ability_energy_lvl_money_price,
        CrystalPrice = m => ref m.ability_energy_lvl_diamond_price,
        Labels = m => new(m.text_Energy_ability_percent, m.text_Energy_ability_money_price, m.text_Energy_ability_diamond_price),
    };

    public static readonly AbilityUpgrade Strength = new()
    {
        Rows = UpgradeTables.Strength,
        LevelKey = PrefKeys.StrengthAbilityLevel,
        Level = m => ref m.ability_strength_lvl,
        Value = _ => ref menu_garage.multiplier_lvl_strength,
        MoneyPrice = m => ref m.ability_strength_lvl_money_price,
        CrystalPrice = m => ref m.ability_strength_lvl_diamond_price,
        Labels = m => new(m.text_Strength_ability_percent, m.text_Strength_ability_money_price, m.text_Strength_ability_diamond_price),
    };

    public static readonly AbilityUpgrade Speed = new()
    {
        Rows = UpgradeTables.Speed,
        LevelKey = PrefKeys.SpeedAbilityLevel,
        Level = m => ref m.ability_speed_lvl,
        Value = m => ref m.multiplier_lvl_speed,
        MoneyPrice = m => ref m.ability_speed_lvl_money_price,
        CrystalPrice = m => ref m.ability_speed_lvl_diamond_price,
        Labels = m => new(m.text_Speed_ability_percent, m.text_Speed_ability_money_price, m.text_Speed_ability_diamond_price),
    };

    /// <summary>In the order the refresh derives them.</summary>
    public static readonly SkillUpgrade[] Skills = [Healing, Stun, Lightning];

    public static readonly AbilityUpgrade[] Abilities = [Health, Energy, Strength, Speed];
}
