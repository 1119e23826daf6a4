using System.Collections.Concurrent;
using Engine;
using Game.creatures;
using Game.feedback;

namespace Game.journal;

/// <summary>
/// The journal of the wild and the run's statistics, in a store of their own (journal.db beside prefs.db, one
/// value a key, as the progress is kept): which creature kinds the animal has met, how many of each it killed,
/// how many times each killed it and the highest level seen of it; the food eaten; the time alive in this life
/// and the longest life; deaths, kills, meals, pickups, distance walked per land and the best level. Counts are
/// written as they happen; the time alive and the distances, which grow every frame, are kept here and written
/// by <see cref="SaveRunning"/>. Nothing of the progress is read or written here.
/// </summary>
public sealed class Journal
{
    public const string FileName = "journal.db";

    public const string LifeTimeKey = "life_time";
    public const string LongestLifeKey = "longest_life";
    public const string DeathsKey = "deaths";
    public const string HungerDeathsKey = "deaths_hunger";
    public const string OtherDeathsKey = "deaths_other";
    public const string KillsKey = "kills";
    public const string MealsKey = "meals";
    public const string BodiesEatenKey = "eaten_body";
    public const string CoinsKey = "coins";
    public const string CrystalsKey = "crystals";
    public const string BestLevelKey = "best_level";

    /// <summary>1 from the start of a death until the animal lives again: a death taken up again at the next start (the game quit while dying) is not counted twice.</summary>
    public const string DyingKey = "dying";

    /// <summary>The lands walked, in the order of <see cref="WalkedKeys"/>.</summary>
    public static readonly spawnland_enemy[] WalkedLands =
        [spawnland_enemy.Green_land, spawnland_enemy.Snow_land, spawnland_enemy.Savana_land, spawnland_enemy.Water_land];

    public static readonly string[] WalkedKeys = ["walked_green", "walked_snow", "walked_desert", "walked_water"];

    /// <summary>The keys of one creature kind, made once so that asking for them each frame makes no strings.</summary>
    public sealed record KindKeys(string Met, string Level, string Kills, string Deaths)
    {
        public static KindKeys Of(string kind) => new("met_" + kind, "level_" + kind, "kills_" + kind, "deaths_" + kind);
    }

    // Shared by every run of the process (tests run several side by side); the shipped kinds are there from the start.
    private static readonly ConcurrentDictionary<string, KindKeys> _kindKeys =
        new(CreatureKinds.All.Select(k => KeyValuePair.Create(k.Name, KindKeys.Of(k.Name))));
    private static readonly ConcurrentDictionary<string, string> _foodKeys =
        new(FoodKinds.All.Select(f => KeyValuePair.Create(f.Name, "eaten_" + f.Name)));

    private readonly IPrefs _store;
    private readonly float[] _walked = new float[WalkedLands.Length];
    private float _life;
    private float _longest;
    private bool _dying;
    private bool _running;

    public Journal(IPrefs store)
    {
        _store = store;
        _life = ReadFloat(LifeTimeKey);
        _longest = ReadFloat(LongestLifeKey);
        for (int i = 0; i < _walked.Length; i++)
        {
            _walked[i] = ReadFloat(WalkedKeys[i]);
        }
        _dying = ReadInt(DyingKey) != 0;
    }

    /// <summary>Grows with every change, so a page shows it again only when it changed.</summary>
    public int Version { get; private set; }

    /// <summary>The keys of a kind; a kind outside the table (a test's own) gets its keys made once as well.</summary>
    public static KindKeys KeysOf(string kind) => _kindKeys.GetOrAdd(kind, static k => KindKeys.Of(k));

    public static string EatenKey(string food) => _foodKeys.GetOrAdd(food, static f => "eaten_" + f);

    // ---- what it holds ----

    public bool Met(string kind) => ReadInt(KeysOf(kind).Met) != 0;

    /// <summary>The highest level seen of a kind that came within its notice radius.</summary>
    public int BestLevel(string kind) => ReadInt(KeysOf(kind).Level);

    public int Kills(string kind) => ReadInt(KeysOf(kind).Kills);

    /// <summary>How many times a creature of the kind took the animal's last health.</summary>
    public int DeathsBy(string kind) => ReadInt(KeysOf(kind).Deaths);

    public int Eaten(string food) => ReadInt(EatenKey(food));

    public int BodiesEaten => ReadInt(BodiesEatenKey);

    /// <summary>Game seconds alive since the last revival (or the first start).</summary>
    public float LifeSeconds => _life;

    /// <summary>The longest life so far, this one included.</summary>
    public float LongestLife => MathF.Max(_longest, _life);

    public int Deaths => ReadInt(DeathsKey);

    public int HungerDeaths => ReadInt(HungerDeathsKey);

    public int TotalKills => ReadInt(KillsKey);

    public int Meals => ReadInt(MealsKey);

    public int Coins => ReadInt(CoinsKey);

    public int Crystals => ReadInt(CrystalsKey);

    public int BestPlayerLevel => ReadInt(BestLevelKey);

    /// <summary>Units walked in a land (0 for the universal kinds' "land", which is no place of its own).</summary>
    public float Walked(spawnland_enemy land)
    {
        int i = Array.IndexOf(WalkedLands, land);
        return i >= 0 ? _walked[i] : 0f;
    }

    // ---- what happens ----

    /// <summary>A creature of the kind is within its notice radius, at this level.</summary>
    public void Meet(string kind, int level)
    {
        var keys = KeysOf(kind);
        if (ReadInt(keys.Met) == 0)
        {
            _store.SetInt(keys.Met, 1);
            _store.SetInt(keys.Level, level);
            Version++;
        }
        else if (level > ReadInt(keys.Level))
        {
            _store.SetInt(keys.Level, level);
            Version++;
        }
    }

    /// <summary>The animal killed a creature of the kind (which it has then surely met).</summary>
    public void Kill(string kind, int level)
    {
        Meet(kind, level);
        Add(KeysOf(kind).Kills);
        Add(KillsKey);
    }

    public void EatFood(string food)
    {
        Add(EatenKey(food));
        Add(MealsKey);
    }

    public void EatBody()
    {
        Add(BodiesEatenKey);
        Add(MealsKey);
    }

    public void Pickups(int coins, int crystals)
    {
        if (coins > 0)
        {
            Add(CoinsKey, coins);
        }
        if (crystals > 0)
        {
            Add(CrystalsKey, crystals);
        }
    }

    /// <summary>A death began: its cause is counted and this life ends, unless it is the death the game quit in, begun again.</summary>
    public void Die(DeathCause cause)
    {
        if (_dying)
        {
            return;
        }
        _dying = true;
        _store.SetInt(DyingKey, 1);
        Add(DeathsKey);
        Add(cause.Kind switch
        {
            DeathCauseKind.Creature => KeysOf(cause.CreatureKind).Deaths,
            DeathCauseKind.Hunger => HungerDeathsKey,
            _ => OtherDeathsKey,
        });
        _longest = LongestLife;
        _life = 0f;
        _running = true;
        SaveRunning();
    }

    /// <summary>The animal is alive: a death counted before is over.</summary>
    public void Alive()
    {
        if (_dying)
        {
            _dying = false;
            _store.SetInt(DyingKey, 0);
        }
    }

    /// <summary>Game seconds lived.</summary>
    public void Live(float seconds)
    {
        if (seconds > 0f)
        {
            _life += seconds;
            _running = true;
        }
    }

    public void Walk(spawnland_enemy land, float distance)
    {
        int i = Array.IndexOf(WalkedLands, land);
        if (i >= 0 && distance > 0f)
        {
            _walked[i] += distance;
            _running = true;
        }
    }

    public void ReachLevel(int level)
    {
        if (level > ReadInt(BestLevelKey))
        {
            _store.SetInt(BestLevelKey, level);
            Version++;
        }
    }

    /// <summary>Writes the time alive, the longest life and the distances, as one write, if they changed since the last.</summary>
    public void SaveRunning()
    {
        if (!_running)
        {
            return;
        }
        _running = false;
        Version++;
        _store.SetFloats(
        [
            (LifeTimeKey, _life), (LongestLifeKey, LongestLife),
            (WalkedKeys[0], _walked[0]), (WalkedKeys[1], _walked[1]), (WalkedKeys[2], _walked[2]), (WalkedKeys[3], _walked[3]),
        ]);
    }

    private void Add(string key, int by = 1)
    {
        _store.SetInt(key, ReadInt(key) + by);
        Version++;
    }

    // A file written by another program may hold anything: what cannot be a count or a time reads as none.
    private int ReadInt(string key) => _store.HasKey(key) ? Math.Max(0, _store.GetInt(key)) : 0;

    private float ReadFloat(string key)
    {
        float v = _store.HasKey(key) ? _store.GetFloat(key) : 0f;
        return float.IsFinite(v) && v > 0f ? v : 0f;
    }
}
