using System.Globalization;
using Game.creatures;

namespace Desktop.Menus;

/// <summary>The journal page's words.</summary>
public static partial class MenuTexts
{
    /// <summary>A temperament in words, as the journal names it.</summary>
    public static string Temperament(type_enemy temperament, bool russian) => temperament switch
    {
        type_enemy.Frendly => Pick(russian, "calm", "спокойный"),
        type_enemy.Neutral_fear_type => Pick(russian, "shy", "пугливый"),
        type_enemy.Neutral_fight_type => Pick(russian, "fights back", "даёт сдачи"),
        type_enemy.Aggressive_fight_type => Pick(russian, "hunts", "охотится"),
        _ => "",
    };

    /// <summary>A land by the names the map gives it; the universal kinds live "anywhere".</summary>
    public static string Land(spawnland_enemy land, bool russian) => land switch
    {
        spawnland_enemy.Green_land => Pick(russian, "Green land", "Зелёная земля"),
        spawnland_enemy.Snow_land => Pick(russian, "Snow land", "Снежная земля"),
        spawnland_enemy.Savana_land => Pick(russian, "Desert", "Пустыня"),
        spawnland_enemy.Water_land => Pick(russian, "Water", "Вода"),
        _ => Pick(russian, "anywhere", "повсюду"),
    };

    /// <summary>A time of play in game seconds: "45 s", "12 min 05 s", "3 h 07 min".</summary>
    public static string Duration(float seconds, bool russian)
    {
        long s = (long)MathF.Max(0f, MathF.Floor(seconds));
        if (s < 60)
        {
            return Invariant($"{s} ") + Pick(russian, "s", "с");
        }
        if (s < 3600)
        {
            return Invariant($"{s / 60} ") + Pick(russian, "min", "мин") + Invariant($" {s % 60:00} ") + Pick(russian, "s", "с");
        }
        return Invariant($"{s / 3600} ") + Pick(russian, "h", "ч") + Invariant($" {s / 60 % 60:00} ") + Pick(russian, "min", "мин");
    }

    /// <summary>A distance in the world's units (metres): "532 m", from a kilometre on "1.4 km".</summary>
    public static string Distance(float units, bool russian)
    {
        float m = MathF.Max(0f, units);
        return m < 1000f
            ? Invariant($"{MathF.Floor(m):0} ") + Pick(russian, "m", "м")
            : Invariant($"{MathF.Floor(m / 100f) / 10f:0.0} ") + Pick(russian, "km", "км");
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
