using System.Diagnostics;
using Engine;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Prefs;

/// <summary>
/// The test assembly run as a program: a writer that stops at a chosen point and says so on its output,
/// for the tests to kill it there (SIGKILL: no clean-up of any kind, as in a crash or a power cut).
/// </summary>
public static class StoreChild
{
    public const string Ready = "ready";

    /// <summary>rollback-writer DB: a transaction in the old journal mode, big enough to have written into the file, left open.</summary>
    public const string RollbackWriter = "rollback-writer";

    /// <summary>set-floats FOLDER stop|finish: one SetFloats of three keys, stopped before its last row or let through.</summary>
    public const string SetFloats = "set-floats";

    public static readonly (string Key, float Value)[] Purchase = [("save_money", 5f), ("hp_ability_lvl_save", 3f), ("Reward_lvl_2", 1f)];

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == RollbackWriter)
        {
            using var c = new SqliteConnection($"Data Source={args[1]};Pooling=False");
            c.Open();
            Exec(c, "PRAGMA journal_mode=DELETE");
            // A cache of a few pages makes SQLite write changed pages into the file before the commit.
            Exec(c, "PRAGMA cache_size=2");
            Exec(c, "BEGIN");
            Exec(c, $"UPDATE prefs SET value = {BitConverter.SingleToInt32Bits(999f)} WHERE key = 'save_money'");
            Exec(c, "UPDATE prefs SET value = value + 1 WHERE key <> 'save_money'");
            Stop();
        }
        if (args.Length >= 3 && args[0] == SetFloats)
        {
            var opened = SqlitePrefs.OpenOrRecover(args[1], GameLog.Null, null, args[2] == "stop" ? new StopBefore(Purchase[^1].Key) : PrefsIo.Direct);
            opened.Prefs.SetFloats(Purchase);
            Console.WriteLine("done");
            return 0;
        }
        return 2;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static void Stop()
    {
        Console.WriteLine(Ready);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    private sealed class StopBefore(string key) : PrefsIo
    {
        public override int Before(PrefsStep step, string? rowKey)
        {
            if (step == PrefsStep.Row && rowKey == key)
            {
                Stop();
            }
            return 0;
        }
    }

    /// <summary>Starts the child and waits until it says it stands at its point (or has finished).</summary>
    public static Process StartAndWait(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(StoreChild).Assembly.Location);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi)!;
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new TimeoutException("the child never reached its point");
        }
        if (line.Result is not (Ready or "done"))
        {
            p.WaitForExit(5000);
            throw new InvalidOperationException($"the child said '{line.Result}': {p.StandardError.ReadToEnd()}");
        }
        return p;
    }

    /// <summary>SIGKILL, then waits until it is gone.</summary>
    public static void Kill(Process p)
    {
        p.Kill();
        p.WaitForExit();
        p.Dispose();
    }
}
