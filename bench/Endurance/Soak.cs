/*
 * Runs the game headless for a span of game time and turns each broken expectation into a fault
 * string. Soak.Run lets a SoakBot act, then ticks the GameRuntime, frame after frame, and once per
 * game minute samples object counts, spawner limits and memory into a SoakReport. After the loop
 * it weighs the end state against those samples, quits the runtime, scans the log and compares the
 * store file with the preferences in memory. The order matters: static game flags are reset before
 * the runtime is built, and the preferences are disposed only after the comparison.
 */
using System.Reflection;
using Engine;
using Game.core;
using Game.population;
using Game.world;
using Microsoft.Data.Sqlite;

namespace Endurance;

/// <summary>What a soak run saw: its samples and every fault it found.</summary>
public sealed class SoakReport
{
    public List<string> Faults { get; } = new();

    public List<string> Lines { get; } = new();

    public double GameSeconds { get; set; }

    public long Frames { get; set; }

    public int Deaths { get; set; }

    public int Kills { get; set; }

    /// <summary>
    /// Highest count among the once-a-minute samples, not among all frames; 0 means no sample was
    /// taken and switches the growth check at the end off.
    /// </summary>
    public int MaxObjects { get; set; }

    /// <summary>
    /// Managed heap after a full collection, taken at the first minute sample past the warm-up;
    /// while it is 0 the heap growth check is skipped.
    /// </summary>
    public long MemoryAfterWarmUp { get; set; }

    /// <summary>Frames after the warm-up with no scene load or reload in them, and what this thread allocated in them.</summary>
    public long SteadyFrames { get; set; }

    /// <summary>
    /// Covers the bot's choices as well as the tick, since both run between the two allocation
    /// readings.
    /// </summary>
    public long SteadyBytes { get; set; }

    /// <summary>
    /// NaN marks a run without steady frames, so it cannot pass for one that allocated nothing.
    /// </summary>
    public double BytesPerSteadyFrame => SteadyFrames == 0 ? double.NaN : SteadyBytes / (double)SteadyFrames;

    public long MemoryAtEnd { get; set; }

    /// <summary>Resident memory after a full collection, after the warm-up and at the end (0 where it cannot be read).</summary>
    public long ResidentAfterWarmUp { get; set; }

    public long ResidentAtEnd { get; set; }

    /// <summary>Resident memory at each minute's sample: game seconds and bytes.</summary>
    public List<(double Seconds, long Bytes)> Resident { get; } = new();
}

/// <summary>
/// Plays the game headless from the loading screen with the seeded bot for a span of game time, on a real
/// store in a folder of its own, and checks what must hold however long the game runs.
/// </summary>
public static class Soak
{
    public const float Frame = 1f / 60f;

    public static SoakReport Run(double gameSeconds, ulong seed, string dataDir, Action<string>? progress = null)
    {
        var report = new SoakReport();
        Directory.CreateDirectory(dataDir);
        // Flags such as game_manager.death are static and outlive a runtime, so a second run in
        // the same process would otherwise start with the first one's state.
        SharedFlags.ResetAll();
        var logLines = new List<string>();
        var log = new GameLog(null, null, logLines);
        var opened = SqlitePrefs.OpenOrRecover(dataDir, log);
        var runtime = new GameRuntime(opened.Prefs, log, seed);
        GameScenes.RegisterAll(runtime.Scenes);
        // The bot draws from a generator of its own, seeded one higher (game 1, bot 2), so its
        // choices use up none of the game's random numbers.
        var bot = new SoakBot(seed + 1);
        runtime.Start(GameScenes.Loading);

        // A quarter of the run, capped at ten minutes: 1200 s gives 300 s, 7200 s gives 600 s.
        double warmUp = Math.Min(600, gameSeconds / 4);
        double nextSample = 60;
        // -1 means the limit is not known yet, and the checks below skip a negative limit.
        int populationLimit = -1, foodLimit = -1;
        bool wasDead = false;
        long frame = 0;
        try
        {
            while (runtime.Clock.Time < gameSeconds)
            {
                // Kept to tell after the tick whether a load or reload replaced the scene; such a
                // frame's allocations would distort the steady average.
                var before = runtime.ActiveScene;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                bot.Act(runtime);
                runtime.Tick(Frame);
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                frame++;
                if (runtime.Clock.Time > warmUp && ReferenceEquals(before, runtime.ActiveScene))
                {
                    report.SteadyFrames++;
                    report.SteadyBytes += bytes;
                }
                // The flag can stay up over many frames, so only its change from false to true
                // counts as a death.
                if (game_manager_death() && !wasDead)
                {
                    report.Deaths++;
                }
                wasDead = game_manager_death();
                var scene = runtime.ActiveScene!;
                // Sampling comes after the second allocation reading, so its own strings and lists
                // are not charged to the game's frame.
                if (runtime.Clock.Time >= nextSample)
                {
                    nextSample += 60;
                    var counts = scene.CountActiveByTag();
                    int objects = scene.Objects.Count;
                    report.MaxObjects = Math.Max(report.MaxObjects, objects);
                    (populationLimit, foodLimit) = Limits(scene, populationLimit, foodLimit);
                    int enemies = counts.GetValueOrDefault(SceneContract.TagEnemy);
                    int food = counts.GetValueOrDefault(SceneContract.TagEatFruit);
                    string line = $"t={runtime.Clock.Time,7:0}s objects={objects} enemies={enemies}/{populationLimit} food={food}/{foodLimit} " +
                                  $"deaths={report.Deaths} presses={bot.Presses} garage={bot.GarageVisitsDone} heap={GC.GetTotalMemory(false) / 1024}k {MemoryFigures.Line()}";
                    report.Resident.Add((runtime.Clock.Time, MemoryFigures.Resident()));
                    report.Lines.Add(line);
                    progress?.Invoke(line);
                    if (runtime.Clock.Time > warmUp)
                    {
                        if (populationLimit >= 0 && enemies > populationLimit)
                        {
                            report.Faults.Add($"{enemies} creatures at {runtime.Clock.Time:0} s, more than the amounts allow ({populationLimit})");
                        }
                        if (foodLimit >= 0 && food > foodLimit)
                        {
                            report.Faults.Add($"{food} food items at {runtime.Clock.Time:0} s, more than the amounts allow ({foodLimit})");
                        }
                    }
                    if (report.MemoryAfterWarmUp == 0 && runtime.Clock.Time > warmUp)
                    {
                        // The collection comes first so that the resident figure on the next line
                        // is read after it, as it is at the end of the run.
                        report.MemoryAfterWarmUp = SettledMemory();
                        report.ResidentAfterWarmUp = MemoryFigures.Resident();
                    }
                }
            }
        }
        catch (Exception e)
        {
            // An exception ends the loop but not the run: the checks below still report on what
            // was reached.
            report.Faults.Add($"exception at {runtime.Clock.Time:0.00} s: {e}");
        }
        report.Frames = frame;
        report.GameSeconds = runtime.Clock.Time;
        report.MemoryAtEnd = SettledMemory();
        report.ResidentAtEnd = MemoryFigures.Resident();
        // The fixed 8 MB keeps a small heap from failing on noise: 40 MB after warm-up allows up
        // to 58 MB at the end.
        if (report.MemoryAfterWarmUp > 0 && report.MemoryAtEnd > report.MemoryAfterWarmUp * 1.25 + 8 * 1024 * 1024)
        {
            report.Faults.Add($"memory grew from {report.MemoryAfterWarmUp / 1024} k after warm-up to {report.MemoryAtEnd / 1024} k");
        }
        // Only a long run has a warm-up past the first JIT and caches, after which the whole process should level off.
        if (gameSeconds >= 1800 && report.ResidentAfterWarmUp > 0 && report.ResidentAtEnd > report.ResidentAfterWarmUp * 1.15 + 16 * 1024 * 1024)
        {
            // Here 200 MB after warm-up would allow up to 246 MB.
            report.Faults.Add($"resident memory grew from {report.ResidentAfterWarmUp / 1048576} MB after warm-up to {report.ResidentAtEnd / 1048576} MB");
        }
        // The objects that must remove themselves: the whole scene may not keep growing.
        var counts0 = runtime.ActiveScene!.Objects.Count;
        // With at most 400 objects sampled, 600 at the end still pass and 601 do not; the slack
        // covers peaks between samples.
        if (report.MaxObjects > 0 && counts0 > report.MaxObjects * 1.5)
        {
            report.Faults.Add($"{counts0} objects at the end against at most {report.MaxObjects} sampled");
        }

        // Quitting comes before the log scan and the store check, so lines logged and values
        // written while quitting are covered too.
        runtime.Quit();
        foreach (var l in logLines)
        {
            if (l.Contains("exception", StringComparison.OrdinalIgnoreCase) || l.Contains("scene wiring:", StringComparison.Ordinal))
            {
                report.Faults.Add("log: " + l);
            }
        }
        CheckStoreReadsBack(opened.Prefs, dataDir, report);
        (opened.Prefs as IDisposable)?.Dispose();
        return report;
    }

    private static bool game_manager_death() => Game.game_manager.death;

    /// <summary>Sum of the spawners' amounts, each rounded up, as the most a land's replacements can fill.</summary>
    private static (int Enemies, int Food) Limits(Scene scene, int enemies, int food)
    {
        // Looked up only while negative, so the first figures found hold for the rest of the run;
        // a scene without the spawner leaves -1 and the next sample tries again.
        if (enemies < 0 && scene.FindComponent<Enemy_spawner>() is { } es)
        {
            enemies = SumAmounts(es, "amount_");
        }
        if (food < 0 && scene.FindComponent<Eat_spawner>() is { } fs)
        {
            food = SumAmounts(fs, "amount_");
        }
        return (enemies, food);
    }

    /// <summary>
    /// Finds the amounts by reflection, as public float fields with the prefix. Each is rounded up
    /// on its own: 2.2 and 3.5 give 3 + 4 = 7, not 6. Without a matching field it returns -1, which
    /// turns the check off, where 0 would fault the first creature.
    /// </summary>
    private static int SumAmounts(object spawner, string prefix)
    {
        int sum = 0;
        bool any = false;
        foreach (var f in spawner.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.Name.StartsWith(prefix, StringComparison.Ordinal) && f.FieldType == typeof(float))
            {
                sum += (int)MathF.Ceiling((float)f.GetValue(spawner)!);
                any = true;
            }
        }
        return any ? sum : -1;
    }

    /// <summary>
    /// The second collection frees what finalizers let go of during the first, so two readings can
    /// be compared without leftover garbage.
    /// </summary>
    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    /// <summary>Every row in the file is what the game last wrote, bit for bit.</summary>
    private static void CheckStoreReadsBack(IPrefs prefs, string dataDir, SoakReport report)
    {
        string path = Path.Combine(dataDir, SqlitePrefs.FileName);
        if (!File.Exists(path))
        {
            report.Faults.Add("no store file after the run");
            return;
        }
        // A connection of its own, read-only so the check cannot alter the file, and unpooled so
        // that no handle to it stays open afterwards.
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = cmd.ExecuteReader();
        int rows = 0;
        while (r.Read())
        {
            rows++;
            string key = r.GetString(0);
            string kind = r.GetString(1);
            int bits = (int)r.GetInt64(2);
            // Floats are stored as their 32 bits in an integer, so 1.0 is stored as 1065353216.
            // Comparing bits also tells 0 from -0 and lets a NaN equal itself. The unlikely
            // defaults make a key that is missing in memory show up as a difference.
            bool same = kind == "float"
                ? BitConverter.SingleToInt32Bits(prefs.GetFloat(key, float.NaN)) == bits
                : prefs.GetInt(key, int.MinValue) == bits;
            if (!same)
            {
                report.Faults.Add($"store: '{key}' reads back other than the game's last value");
            }
        }
        if (rows == 0)
        {
            report.Faults.Add("store: empty after the run");
        }
    }
}
