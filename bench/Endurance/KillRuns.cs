/*
 * Checks that a purchase survives the game process being killed. KillRuns.Run seeds a store with
 * coins, then for each run reads the store, writes a timed input script ending in a kill, starts
 * the game as a child process and reads the store again. The two readings are compared, and the
 * outcome goes into a KillReport. The data folder carries over from run to run, so each run starts
 * from what the last kill left behind. The store is opened here only while no child is running.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Microsoft.Data.Sqlite;

namespace Endurance;

/// <summary>What the killed runs found: one line per run and every fault.</summary>
public sealed class KillReport
{
    /// <summary>
    /// Empty when every run passed. One run can add more than one entry.
    /// </summary>
    public List<string> Faults { get; } = new();

    /// <summary>
    /// Only runs that were killed and whose store could be read afterwards get a line.
    /// </summary>
    public List<string> Lines { get; } = new();
}

/// <summary>
/// Runs the game again and again on one data folder, each time buying an upgrade and then killing the
/// process (SIGKILL) at a random moment while it plays and saves. Every restart must open the store as it
/// is, with the purchase made before the kill still in it.
/// </summary>
public static class KillRuns
{
    /// <summary>
    /// Each pair ties the button pressed to the store key its purchase raises. Runs take them in
    /// turn, so run 5 uses index 5 % 4 = 1, the energy upgrade.
    /// </summary>
    private static readonly (string Handler, string Key)[] Upgrades =
    [
        ("button_ability_upgrade_hp_moneys", "hp_ability_lvl_save"),
        ("button_ability_upgrade_energy_moneys", "energy_ability_lvl_save"),
        ("button_ability_upgrade_strength_moneys", "strength_ability_lvl_save"),
        ("button_ability_upgrade_speed_moneys", "speed_ability_lvl_save"),
    ];

    /// <summary>
    /// Written once before the first run, so it has to pay for the purchases of all runs together.
    /// </summary>
    public const float StartingCoins = 1_000_000f;

    public static KillReport Run(int runs, ulong seed, string dataDir, Action<string>? progress = null)
    {
        var report = new KillReport();
        Directory.CreateDirectory(dataDir);
        string db = Path.Combine(dataDir, SqlitePrefs.FileName);
        using (var prefs = SqlitePrefs.Open(db))
        {
            prefs.SetFloat("save_money", StartingCoins);
            // No first-run intro in the way of the purchases.
            prefs.SetFloat("Intro", 1f);
        }
        // Seeded, so the same seed gives the same sequence of kill times.
        var random = new GameRandom(seed);
        for (int run = 0; run < runs; run++)
        {
            var (handler, key) = Upgrades[run % Upgrades.Length];
            var before = Read(db);
            // A key with no row yet counts as level 1, so a first purchase is expected to leave 2.
            float level = before.GetValueOrDefault(key, 1f);
            float coins = before.GetValueOrDefault("save_money", 0f);

            // The purchase lands at 1.0 s; the kill comes between just after it and three seconds later.
            double killAt = 1.05 + random.Range(0f, 3f);
            string script = Path.Combine(dataDir, "kill.txt");
            File.WriteAllText(script, string.Join('\n',
                "0.4 press button_garage_enter",
                "0.7 press button_garage_ability",
                $"1.0 press {handler}",
                "1.3 press button_back",
                "1.5 stick 0 1",
                killAt.ToString("0.###", CultureInfo.InvariantCulture) + " kill") + "\n");
            // The 10 second limit lies well past the latest kill at 4.05 s, so a game that ignores
            // the kill ends by itself and shows up through its exit code.
            var r = RunGame(["--headless", "--seconds", "10", "--scene", "1", "--data-dir", dataDir, "--seed", run.ToString(CultureInfo.InvariantCulture), "--script", script]);
            if (r.ExitCode == 0 || r.ExitCode == 2)
            {
                report.Faults.Add($"run {run}: was not killed (exit {r.ExitCode}): {r.Stderr.Trim()}");
                continue;
            }
            // Nothing here deletes such files, so once one exists each later run that gets this
            // far reports it again.
            var damaged = Directory.GetFiles(dataDir, SqlitePrefs.FileName + ".damaged-*");
            if (damaged.Length > 0)
            {
                report.Faults.Add($"run {run}: the store was found damaged after a kill ({Path.GetFileName(damaged[0])})");
            }
            Dictionary<string, float> after;
            try
            {
                after = Read(db);
            }
            catch (SqliteException e)
            {
                report.Faults.Add($"run {run}: the store does not open after the kill: {e.Message}");
                continue;
            }
            float newLevel = after.GetValueOrDefault(key, 1f);
            float newCoins = after.GetValueOrDefault("save_money", 0f);
            string line = $"run {run,2}: {handler} killed at {killAt:0.00} s, {key} {level} -> {newLevel}, coins {coins} -> {newCoins}";
            report.Lines.Add(line);
            progress?.Invoke(line);
            // The price isn't known here, so coins need only drop, while the level must rise by
            // exactly one: 3 must become 4. From an empty store with every purchase kept, four
            // upgrades take 36 runs to go from 1 to 10.
            if (level < 10f && (newLevel != level + 1f || !(newCoins < coins)))
            {
                report.Faults.Add($"{line}: the purchase before the kill was not kept");
            }
            if (level >= 10f && (newLevel != level || newCoins != coins))
            {
                report.Faults.Add($"{line}: a maxed upgrade changed");
            }
        }
        return report;
    }

    /// <summary>The store's float rows as a second process reads them.</summary>
    private static Dictionary<string, float> Read(string db)
    {
        var d = new Dictionary<string, float>(StringComparer.Ordinal);
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // open when the next game process starts.
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs WHERE kind = 'float'";
        using var rd = cmd.ExecuteReader();
        while (rd.Read())
        {
            // The value column holds the float's bit pattern as an integer, not its number: 1f is
            // stored as 1065353216.
            d[rd.GetString(0)] = BitConverter.Int32BitsToSingle((int)rd.GetInt64(1));
        }
        return d;
    }

    public sealed record Result(int ExitCode, string Stderr);

    private static Result RunGame(IEnumerable<string> args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "AnimalSurvival.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // With no display named, the child can't open an X window.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could block the child on a full pipe.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            return new Result(-1, "timed out");
        }
        return new Result(p.ExitCode, err.Result);
    }
}
