using System.Reflection;
using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// The world scene's numbers that its behaviours do not set themselves, under the names of the fields
/// they fill. Every field marked <see cref="SceneValueAttribute"/> must be named here, and nothing else.
/// </summary>
public static class WorldTuning
{
    /// <summary>Cooldown of each action button, in game seconds.</summary>
    public static readonly IReadOnlyDictionary<string, float> GameManager = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["cooldown_attack"] = 0.8f,
        ["cooldown_jump"] = 1.2f,
        ["cooldown_eat"] = 1.5f,
        ["cooldown_health"] = 10f,
        ["cooldown_stun"] = 8f,
        ["cooldown_thunder"] = 12f,
    };

    // level, experience total from which it holds, coins and crystals of its one-time reward
    private static readonly (int Level, float Exp, float Coins, float Crystals)[] LevelRows =
    [
        ( 2,    100f,   50f, 1f),
        ( 3,    250f,   75f, 1f),
        ( 4,    450f,  100f, 1f),
        ( 5,    700f,  125f, 2f),
        ( 6,   1000f,  150f, 2f),
        ( 7,   1400f,  175f, 2f),
        ( 8,   1900f,  200f, 2f),
        ( 9,   2500f,  225f, 2f),
        (10,   3200f,  250f, 3f),
        (11,   4000f,  275f, 3f),
        (12,   4900f,  300f, 3f),
        (13,   5900f,  325f, 3f),
        (14,   7000f,  350f, 3f),
        (15,   8200f,  375f, 4f),
        (16,   9500f,  400f, 4f),
        (17,  11000f,  425f, 4f),
        (18,  12600f,  450f, 4f),
        (19,  14300f,  475f, 4f),
        (20,  16100f,  500f, 5f),
        (21,  18000f,  525f, 5f),
        (22,  20000f,  550f, 5f),
        (23,  22200f,  575f, 5f),
        (24,  24500f,  600f, 5f),
        (25,  27000f,  625f, 6f),
        (26,  29600f,  650f, 6f),
        (27,  32400f,  675f, 6f),
        (28,  35400f,  700f, 6f),
        (29,  38600f,  725f, 6f),
        (30,  42000f,  750f, 7f),
    ];

    /// <summary>Initial creatures per land (26 in all); the 30-second count keeps the world near this total.</summary>
    public static readonly IReadOnlyDictionary<string, float> EnemySpawner = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["amount_water_enemy"] = 3f,
        ["amount_savana_enemy"] = 6f,
        ["amount_snowland_enemy"] = 6f,
        ["amount_greenland_enemy"] = 6f,
        ["amount_universal_enemy"] = 5f,
    };

    /// <summary>Initial food per kind (12 in all); the 8-second count tops it up to this total.</summary>
    public static readonly IReadOnlyDictionary<string, float> EatSpawner = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["amount_apple"] = 6f,
        ["amount_ananas"] = 4f,
        ["amount_fish"] = 2f,
    };

    /// <summary>The level table as the fields exp_for_lvl_N, reward_money_for_lvl_N, reward_crystalls_for_lvl_N.</summary>
    public static readonly IReadOnlyDictionary<string, float> Experience = LevelTable(LevelRows);

    public static Dictionary<string, float> LevelTable(IEnumerable<(int Level, float Exp, float Coins, float Crystals)> rows)
    {
        var d = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            d.Add("exp_for_lvl_" + r.Level, r.Exp);
            d.Add("reward_money_for_lvl_" + r.Level, r.Coins);
            d.Add("reward_crystalls_for_lvl_" + r.Level, r.Crystals);
        }
        return d;
    }

    /// <summary>Names of the table that are no scene value of the type, and scene values the table lacks.</summary>
    public static (List<string> Unknown, List<string> Missing) Check(Type type, IReadOnlyDictionary<string, float> values)
    {
        var fields = SceneValueNames(type);
        var unknown = values.Keys.Where(k => !fields.ContainsKey(k)).OrderBy(k => k, StringComparer.Ordinal).ToList();
        var missing = fields.Keys.Where(k => !values.ContainsKey(k)).OrderBy(k => k, StringComparer.Ordinal).ToList();
        return (unknown, missing);
    }

    /// <summary>Fills the component's scene values from the table; a table that does not match its fields is refused.</summary>
    public static void Apply(Component target, IReadOnlyDictionary<string, float> values)
    {
        var type = target.GetType();
        var (unknown, missing) = Check(type, values);
        if (unknown.Count > 0 || missing.Count > 0)
        {
            throw new InvalidOperationException(
                $"tuning of {type.Name}: unknown [{string.Join(", ", unknown)}], missing [{string.Join(", ", missing)}]");
        }
        var fields = SceneValueNames(type);
        foreach (var (name, value) in values)
        {
            var (field, row) = fields[name];
            if (row < 0)
            {
                field.SetValue(target, value);
            }
            else
            {
                ((float[])field.GetValue(target)!)[row] = value;
            }
        }
    }

    /// <summary>Every scene value of the type by its table name: a plain field, or one row (name_N) of a table field.</summary>
    private static Dictionary<string, (FieldInfo Field, int Row)> SceneValueNames(Type type)
    {
        var d = new Dictionary<string, (FieldInfo, int)>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(float) && f.IsDefined(typeof(SceneValueAttribute)))
            {
                d.Add(f.Name, (f, -1));
            }
            else if (f.FieldType == typeof(float[]) && f.GetCustomAttribute<SceneRowsAttribute>() is { } rows)
            {
                for (int n = rows.First; n <= rows.Last; n++)
                {
                    d.Add(f.Name + "_" + n, (f, n));
                }
            }
        }
        return d;
    }
}
