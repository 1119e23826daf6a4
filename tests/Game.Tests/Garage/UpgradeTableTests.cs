/*
 * Writes a level into the garage menu, refreshes it, and checks the numbers it applies against the
 * text and sprites it shows. xUnit builds a new test object for each case but passes them one
 * Shared fixture, so levels, language and labels carry over from case to case. Each case therefore
 * sets what it reads and calls Refresh before asserting. The three skill theories share
 * AssertSkillLabels, called once per language, while the ability theory takes its rows from
 * AbilityRows. Some multipliers are static members of menu_garage, so they belong to no single
 * menu.
 */
using Game.garage;

namespace Game.Tests.Garage;

/// <summary>
/// Every level of every skill and ability as the garage shows and applies it. One world serves the whole
/// table: each case sets the level and language it reads and refreshes.
/// </summary>
public class UpgradeTableTests : IClassFixture<UpgradeTableTests.Shared>
{
    /// <summary>
    /// xUnit creates this once, before the first case, and hands it to the constructor of every
    /// test object. It is public because the public constructor names it in its signature.
    /// </summary>
    public sealed class Shared
    {
        internal readonly GarageWorld World = new();
    }

    private readonly GarageWorld _w;

    /// <summary>
    /// Runs before each case but only takes the reference; nothing in the world is reset here.
    /// </summary>
    public UpgradeTableTests(Shared shared) => _w = shared.World;

    /// <summary>
    /// Language 0 gives the English labels and 1 the Russian ones. The language has to be set
    /// before InsertAllText, the one call through which these tests get the new level's values,
    /// prices and labels.
    /// </summary>
    private void Refresh(float language)
    {
        _w.Menu.language_nomber = language;
        _w.Menu.InsertAllText();
    }

    // level, price label, health fraction, energy cost, shield, English effect, Russian effect
    [Theory]
    [InlineData(1, "1", 0.2f, 60f, 0f, "+20% HP", "+20% ХП")]
    [InlineData(2, "2", 0.25f, 62f, 0f, "+25% HP", "+25% ХП")]
    [InlineData(3, "2", 0.3f, 64f, 0f, "+30% HP", "+30% ХП")]
    [InlineData(4, "3", 0.35f, 65f, 0f, "+35% HP", "+35% ХП")]
    [InlineData(5, "3", 0.4f, 68f, 0f, "+40% HP", "+40% ХП")]
    [InlineData(6, "4", 0.4f, 70f, 3f, "+40% HP, +shield 3 s.", "+40% ХП, +щит 3 с.")]
    [InlineData(7, "4", 0.45f, 70f, 3.5f, "+45% HP, +shield 3.5 s.", "+45% ХП, +щит 3.5 с.")]
    [InlineData(8, "5", 0.5f, 72f, 4f, "+50% HP, +shield 4 s.", "+50% ХП, +щит 4 с.")]
    [InlineData(9, "6", 0.55f, 74f, 4.5f, "+55% HP, +shield 4.5 s.", "+55% ХП, +щит 4.5 с.")]
    [InlineData(10, "MAX", 0.6f, 75f, 5f, "+60% HP, +shield 5 s.", "+60% ХП, +щит 5 с.")]
    public void Healing_levels(int level, string price, float health, float energy, float shield, string en, string ru)
    {
        var m = _w.Menu;
        m.Health_skill_lvl = level;
        // The values and prices are checked after this English refresh only; the Russian pass
        // below rechecks just the labels.
        Refresh(0f);
        // Compared without a tolerance, so the menu must hold the very float the row writes, not
        // one that a sum has rounded differently.
        Assert.Equal(health, m.multiplier_health_skill_health);
        Assert.Equal(energy, m.multiplier_health_skill_energyprice);
        Assert.Equal(shield, m.multiplier_health_skill_shield);
        // "MAX" is no number and would make float.Parse throw, so at level 10 only the label is
        // checked. The other prices are whole, so parsing them does not depend on the culture's
        // decimal separator.
        if (price != "MAX")
        {
            Assert.Equal(float.Parse(price), m.Health_skill_lvl_price);
        }
        // The skill changes its name and picture at level 6. Row 5 is still "Healing" with no
        // shield; row 6 keeps the 40% health but adds 3 seconds of shield and becomes "Protective
        // healing".
        AssertSkillLabels("Health", level, price, energy, en, level < 6 ? "Healing" : "Protective healing", english: true);
        Assert.Equal(level < 6 ? m.image_health_lvl_1 : m.image_health_lvl_2, m.image_Health_lvl!.Sprite);
        Refresh(1f);
        AssertSkillLabels("Health", level, price, energy, ru, level < 6 ? "Лечение" : "Защитное исцеление", english: false);
    }

    // level, price label, stun seconds, energy cost, damage, English effect, Russian effect
    [Theory]
    [InlineData(1, "1", 0.5f, 50f, 10f, "0.5 s. +10 damage", "0.5 с. +10 урона")]
    [InlineData(2, "2", 0.8f, 53f, 12f, "0.8 s. +12 damage", "0.8 с. +12 урона")]
    [InlineData(3, "2", 1f, 58f, 15f, "1 s. +15 damage", "1 с. +15 урона")]
    [InlineData(4, "3", 1.2f, 64f, 17f, "1.2 s. +17 damage", "1.2 с. +17 урона")]
    [InlineData(5, "4", 1.5f, 67f, 20f, "1.5 s. +20 damage", "1.5 с. +20 урона")]
    [InlineData(6, "4", 2f, 70f, 30f, "2 s. +30 damage", "2 с. +30 урона")]
    [InlineData(7, "5", 2.2f, 75f, 35f, "2.2 s. +35 damage", "2.2 с. +35 урона")]
    [InlineData(8, "5", 2.5f, 78f, 38f, "2.5 s. +38 damage", "2.5 с. +38 урона")]
    [InlineData(9, "6", 2.8f, 82f, 43f, "2.8 s. +43 damage", "2.8 с. +43 урона")]
    [InlineData(10, "MAX", 3.4f, 86f, 50f, "3.4 s. +50 damage", "3.4 с. +50 урона")]
    public void Stun_levels(int level, string price, float stun, float energy, float damage, string en, string ru)
    {
        var m = _w.Menu;
        m.Stun_skill_lvl = level;
        Refresh(0f);
        // Stun time and damage are static while the energy cost belongs to the menu instance. The
        // static ones outlive any one menu, so the refresh just above is what ties them to this
        // case.
        Assert.Equal(stun, menu_garage.multiplier_stun_skill_stun);
        Assert.Equal(energy, m.multiplier_stun_skill_energyprice);
        Assert.Equal(damage, menu_garage.multiplier_stun_skill_damage);
        if (price != "MAX")
        {
            Assert.Equal(float.Parse(price), m.Stun_skill_lvl_price);
        }
        AssertSkillLabels("Stun", level, price, energy, en, level < 6 ? "Mighty blow" : "Deafening explosion", english: true);
        // The expected sprite comes from the menu's own fields, so this checks which picture was
        // chosen, not what it shows.
        Assert.Equal(level < 6 ? m.image_stun_lvl_1 : m.image_stun_lvl_2, m.image_Stun_lvl!.Sprite);
        Refresh(1f);
        AssertSkillLabels("Stun", level, price, energy, ru, level < 6 ? "Могучий удар" : "Оглушающий взрыв", english: false);
    }

    // level, price label, main damage, secondary damage, energy cost, English effect, Russian effect
    [Theory]
    [InlineData(1, "1", 20f, 0f, 40f, "20 damage", "20 урона")]
    [InlineData(2, "2", 25f, 0f, 40f, "25 damage", "25 урона")]
    [InlineData(3, "2", 30f, 0f, 45f, "30 damage", "30 урона")]
    [InlineData(4, "3", 35f, 0f, 50f, "35 damage", "35 урона")]
    [InlineData(5, "3", 40f, 0f, 50f, "40 damage", "40 урона")]
    [InlineData(6, "4", 40f, 20f, 55f, "40+20 damage", "40+20 урона")]
    [InlineData(7, "4", 45f, 25f, 60f, "45+25 damage", "45+25 урона")]
    [InlineData(8, "5", 50f, 25f, 60f, "50+25 damage", "50+25 урона")]
    [InlineData(9, "6", 60f, 30f, 65f, "60+30 damage", "60+30 урона")]
    [InlineData(10, "MAX", 70f, 40f, 70f, "70+40 damage", "70+40 урона")]
    public void Lightning_levels(int level, string price, float damage1, float damage2, float energy, string en, string ru)
    {
        var m = _w.Menu;
        // "Lighting" is how the members and the scene objects spell it. The string passed to
        // AssertSkillLabels becomes part of the object names, so the spelling must match them.
        m.Lighting_skill_lvl = level;
        Refresh(0f);
        Assert.Equal(damage1, menu_garage.multiplier_lighting_skill_damage1);
        // The second damage is 0 up to level 5, and the effect text then shows one number; from
        // level 6 it shows both, as in "40+20 damage".
        Assert.Equal(damage2, menu_garage.multiplier_lighting_skill_damage2);
        Assert.Equal(energy, m.multiplier_lighting_skill_energyprice);
        if (price != "MAX")
        {
            Assert.Equal(float.Parse(price), m.Lighting_skill_lvl_price);
        }
        AssertSkillLabels("Lighting", level, price, energy, en, level < 6 ? "Lightning strike" : "Storm", english: true);
        Assert.Equal(level < 6 ? m.image_lighting_lvl_1 : m.image_lighting_lvl_2, m.image_Lighting_lvl!.Sprite);
        Refresh(1f);
        AssertSkillLabels("Lighting", level, price, energy, ru, level < 6 ? "Удар молнии" : "Гроза", english: false);
    }

    /// <summary>
    /// Builds the object names from the skill's name, so a skill fits here only if its labels
    /// follow the same naming. It reads what the last refresh wrote, so the caller must refresh in
    /// the language it passes.
    /// </summary>
    private void AssertSkillLabels(string skill, int level, string price, float energy, string effect, string name, bool english)
    {
        Assert.Equal((english ? "lvl " : "ур. ") + level, _w.Label("text_" + skill + "_skill_lvl"));
        Assert.Equal(name, _w.Label("text_" + skill + "_skill_name"));
        Assert.Equal(effect, _w.Label("text_" + skill + "_skill_description_1"));
        // Energy is a float, but the costs in the rows are whole, so 62f prints as "62" in any
        // culture.
        Assert.Equal(english ? $"price: {energy} energy" : $"цена: {energy} энергии", _w.Label("text_" + skill + "_skill_description_2"));
        // Counts the levels left until the change at 6: level 4 gives "2 lvl to" in English, level
        // 5 gives "1 ур. до" in Russian, and from level 6 on the label must be empty.
        string toEvolution = level >= 6 ? "" : (6 - level) + (english ? " lvl to" : " ур. до");
        Assert.Equal(toEvolution, _w.Label("text_" + skill + "_skill_description_to_lvl"));
        Assert.Equal(price, _w.Label("text_upgrade_" + skill + "_skill_diamond_count"));
        // The hint object goes inactive at the same level at which its label empties.
        Assert.Equal(level < 6, _w.Object(skill + "_lvl_to_upgrade").ActiveSelf);
    }

    /// <summary>
    /// Static because MemberData reads it without a test object, so it can use no world. Each row
    /// holds ability, level, applied value, label, money price and crystal price.
    /// </summary>
    public static TheoryData<string, int, float, string, string, string> AbilityRows()
    {
        var d = new TheoryData<string, int, float, string, string, string>();
        // The level is the row's position plus one, so the order of the rows is part of the data:
        // a row put in the middle moves all later ones up a level.
        void Rows(string ability, (float Value, string Label, string Money, string Crystals)[] rows)
        {
            for (int i = 0; i < rows.Length; i++)
            {
                d.Add(ability, i + 1, rows[i].Value, rows[i].Label, rows[i].Money, rows[i].Crystals);
            }
        }
        // Each label runs from this row's value to the next one's: 1.1 reads "110% -> 120%"
        // because the next value is 1.2. A changed value must therefore be changed in two labels.
        // The last row has no next level, so its label and both prices say MAX.
        Rows("HP",
        [
            (1f, "100% -> 110%", "5", "1"), (1.1f, "110% -> 120%", "7", "2"), (1.2f, "120% -> 135%", "10", "2"),
            (1.35f, "135% -> 150%", "13", "3"), (1.5f, "150% -> 170%", "17", "4"), (1.7f, "170% -> 190%", "23", "5"),
            (1.9f, "190% -> 220%", "30", "6"), (2.2f, "220% -> 250%", "36", "7"), (2.5f, "250% -> 300%", "45", "8"),
            (3f, "300% MAX", "MAX", "MAX"),
        ]);
        Rows("Energy",
        [
            (1f, "100% -> 105%", "4", "1"), (1.05f, "105% -> 110%", "6", "1"), (1.1f, "110% -> 115%", "9", "2"),
            (1.15f, "115% -> 125%", "12", "2"), (1.25f, "125% -> 135%", "16", "3"), (1.35f, "135% -> 150%", "21", "3"),
            (1.5f, "150% -> 160%", "27", "4"), (1.6f, "160% -> 175%", "33", "5"), (1.75f, "175% -> 200%", "40", "6"),
            (2f, "200% MAX", "MAX", "MAX"),
        ]);
        // Strength is shown as a plain number, not a percentage, with no decimals when whole (13,
        // not 13.0). Its last label has a dash before MAX, which the other abilities lack.
        Rows("Strength",
        [
            (7.5f, "7.5 -> 8.2", "5", "1"), (8.2f, "8.2 -> 9.5", "7", "2"), (9.5f, "9.5 -> 11.1", "10", "2"),
            (11.1f, "11.1 -> 13", "14", "3"), (13f, "13 -> 15.3", "19", "4"), (15.3f, "15.3 -> 17.9", "25", "5"),
            (17.9f, "17.9 -> 20.1", "32", "6"), (20.1f, "20.1 -> 22.9", "40", "7"), (22.9f, "22.9 -> 25", "50", "8"),
            (25f, "25 - MAX", "MAX", "MAX"),
        ]);
        // Speed rises by 5 points a level, except for the last step from 140% to 150%.
        Rows("Speed",
        [
            (1f, "100% -> 105%", "3", "1"), (1.05f, "105% -> 110%", "5", "1"), (1.1f, "110% -> 115%", "7", "1"),
            (1.15f, "115% -> 120%", "10", "2"), (1.2f, "120% -> 125%", "14", "2"), (1.25f, "125% -> 130%", "19", "3"),
            (1.3f, "130% -> 135%", "25", "3"), (1.35f, "135% -> 140%", "32", "4"), (1.4f, "140% -> 150%", "40", "5"),
            (1.5f, "150% MAX", "MAX", "MAX"),
        ]);
        return d;
    }

    [Theory]
    [MemberData(nameof(AbilityRows))]
    public void Ability_levels_in_both_languages(string ability, int level, float value, string label, string money, string crystals)
    {
        var m = _w.Menu;
        // Only the named ability is set; the others keep what earlier cases left, which does no
        // harm as they are not read. Any name not listed is treated as Speed, here and in both
        // switches below.
        switch (ability)
        {
            case "HP": m.ability_hp_lvl = level; break;
            case "Energy": m.ability_energy_lvl = level; break;
            case "Strength": m.ability_strength_lvl = level; break;
            default: m.ability_speed_lvl = level; break;
        }
        // The same strings are expected in both languages, since these labels hold only digits,
        // signs and MAX.
        foreach (float language in new[] { 0f, 1f })
        {
            Refresh(language);
            float applied = ability switch
            {
                "HP" => m.multiplier_lvl_health,
                "Energy" => m.multiplier_lvl_energy,
                "Strength" => menu_garage.multiplier_lvl_strength,
                _ => m.multiplier_lvl_speed,
            };
            Assert.Equal(value, applied);
            Assert.Equal(label, _w.Label("text_" + ability + "_ability_percent"));
            Assert.Equal(money, _w.Label("text_" + ability + "_ability_money_price"));
            Assert.Equal(crystals, _w.Label("text_" + ability + "_ability_diamond_price"));
        }
        if (money != "MAX")
        {
            // Read after the loop, so these are the prices left by the second, Russian refresh.
            var (moneyPrice, crystalPrice) = ability switch
            {
                "HP" => (m.ability_hp_lvl_money_price, m.ability_hp_lvl_diamond_price),
                "Energy" => (m.ability_energy_lvl_money_price, m.ability_energy_lvl_diamond_price),
                "Strength" => (m.ability_strength_lvl_money_price, m.ability_strength_lvl_diamond_price),
                _ => (m.ability_speed_lvl_money_price, m.ability_speed_lvl_diamond_price),
            };
            Assert.Equal(float.Parse(money), moneyPrice);
            Assert.Equal(float.Parse(crystals), crystalPrice);
        }
    }

    // Row choice: 1 or less takes row 1; a whole level up to 10 its own; anything else none.
    [Theory]
    [InlineData(0f, "lvl 1", 0.2f, "1")]
    [InlineData(-3f, "lvl 1", 0.2f, "1")]
    [InlineData(7f, "lvl 7", 0.45f, "4")]
    [InlineData(2.5f, null, null, null)]
    [InlineData(12f, null, null, null)]
    [InlineData(float.NaN, null, null, null)]
    public void A_level_chooses_its_row_or_none(float level, string? label, float? health, string? price)
    {
        var m = _w.Menu;
        // Level 3 is applied first so that a level without a row has known values to leave in
        // place: "lvl 3", 0.3 and price "2". Otherwise the shared world would still hold an
        // earlier case's.
        m.Health_skill_lvl = 3f;
        Refresh(0f);
        // The level is a float, so fractions and NaN can reach the row choice. -3 must give row 1
        // with 0.2 and price "1"; 2.5 must match nothing rather than round to 2 or 3.
        m.Health_skill_lvl = level;
        Refresh(0f);
        // A null in the row means that the level-3 result is expected to stand.
        Assert.Equal(label ?? "lvl 3", _w.Label("text_Health_skill_lvl"));
        Assert.Equal(health ?? 0.3f, m.multiplier_health_skill_health);
        // Without a row, the level-3 labels and values stay as they were.
        Assert.Equal(price ?? "2", _w.Label("text_upgrade_Health_skill_diamond_count"));
    }
}
