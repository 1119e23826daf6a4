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

    // The pace: a kill at level L gives 5 x L + 45 (50 at level 1). Level 2 begins at 110, so two kills
    // of level-1 creatures (100) are not enough and a third (150) is, or two of a harder kind; from there
    // the step to level N is N kills at the level below (N x (5 x (N - 1) + 45)): 27 kills reach level 7,
    // about an hour at two minutes a kill with the walking, eating and healing between. Coins start at 8
    // (the first health upgrade costs 5) and rise by 2 a level, so an upgrade or two per level stays within
    // reach; crystals give 1 a level to level 9, 2 to level 19 and 3 after, against skill steps of 1 to 6.
    // level, experience total from which it holds, coins and crystals of its one-time reward
    private static readonly (int Level, float Exp, float Coins, float Crystals)[] LevelRows =
    [
        ( 2,     110f,   8f, 1f),
        ( 3,     275f,  10f, 1f),
        ( 4,     515f,  12f, 1f),
        ( 5,     840f,  14f, 1f),
        ( 6,    1260f,  16f, 1f),
        ( 7,    1785f,  18f, 1f),
        ( 8,    2425f,  20f, 1f),
        ( 9,    3190f,  22f, 1f),
        (10,    4090f,  24f, 2f),
        (11,    5135f,  26f, 2f),
        (12,    6335f,  28f, 2f),
        (13,    7700f,  30f, 2f),
        (14,    9240f,  32f, 2f),
        (15,   10965f,  34f, 2f),
        (16,   12885f,  36f, 2f),
        (17,   15010f,  38f, 2f),
        (18,   17350f,  40f, 2f),
        (19,   19915f,  42f, 2f),
        (20,   22715f,  44f, 3f),
        (21,   25760f,  46f, 3f),
        (22,   29060f,  48f, 3f),
        (23,   32625f,  50f, 3f),
        (24,   36465f,  52f, 3f),
        (25,   40590f,  54f, 3f),
        (26,   45010f,  56f, 3f),
        (27,   49735f,  58f, 3f),
        (28,   54775f,  60f, 3f),
        (29,   60140f,  62f, 3f),
        (30,   65840f,  64f, 3f),
    ];

    /// <summary>
    /// Initial creatures per land (34 in all); the 30-second count keeps the world near this total. The green
    /// land's calm herd is the largest, most of it round the start, so the first kills come in the first
    /// minutes and a killed one is soon replaced near by.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, float> EnemySpawner = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["amount_water_enemy"] = 3f,
        ["amount_savana_enemy"] = 6f,
        ["amount_snowland_enemy"] = 6f,
        ["amount_greenland_enemy"] = 14f,
        ["amount_universal_enemy"] = 5f,
    };

    // Feeding: hunger falls 0.3 a second, 18 a minute, so a full bar lasts five and a half minutes. A meal
    // gives 25 to 35 (apple, fish, pineapple; a small body 25, a middling one 35, a large one 50), so one
    // meal every minute and a half keeps the bar up. 36 items lie on points that keep to the paths and to the
    // herds' grounds, a third of them round the start, and an eaten one comes back 2 s later somewhere else
    // of its kind: a player who eats what it passes on its way, and the bodies of what it kills, does not
    // starve. Points lie 4 to 9 apart and outnumber the items three to one or more, so that two items seldom
    // land on one point (both would go), and the 8-second count tops the stock up by one whenever it is short.
    /// <summary>Initial food per kind (36 in all); the 8-second count tops it up to this total.</summary>
    public static readonly IReadOnlyDictionary<string, float> EatSpawner = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["amount_apple"] = 18f,
        ["amount_ananas"] = 8f,
        ["amount_fish"] = 10f,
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
