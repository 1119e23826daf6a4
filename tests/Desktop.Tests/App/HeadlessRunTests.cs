/*
 * Runs the game without a window and checks what it leaves behind: exit codes, error lines, the
 * state dump and the SQLite store. HeadlessRunTests goes through ExeRunner.Run, which waits for
 * the process to end, and then opens the files in the data folder. SignalTests needs a game that
 * is still running, so it starts the process itself, waits for a log line and then sends the
 * signal. Tests that open the store do so after the child has exited.
 */
using Engine;
using Microsoft.Data.Sqlite;
using System.Text.Json;

namespace Desktop.Tests.App;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_exits_0_and_leaves_the_store_with_its_one_table()
    {
        string dir = ExeRunner.TempDir();
        string dump = Path.Combine(dir, "state.json");
        var r = ExeRunner.Run(["--headless", "--seconds", "3", "--data-dir", dir, "--seed", "1", "--dump-state", dump]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // Read-only mode keeps the check from creating or changing the store, and without pooling
        // the file is released on dispose.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(dir, "prefs.db")};Mode=ReadOnly;Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT sql FROM sqlite_master WHERE type = 'table'";
            var tables = new List<string>();
            using (var rd = cmd.ExecuteReader())
            {
                while (rd.Read())
                {
                    tables.Add(rd.GetString(0));
                }
            }
            // The query returns the CREATE statement of each table, so one row means one table,
            // and its text shows the constraint on kind.
            Assert.Single(tables);
            Assert.Contains("prefs", tables[0]);
            Assert.Contains("CHECK (kind IN ('float','int'))", tables[0]);
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The run starts on the loading screen, which hands over to the world after 2.5 s.
        Assert.Equal(1, doc.RootElement.GetProperty("scene").GetInt32());
        // The dump's time is compared with the 3 seconds asked for, with a hundredth of leeway for
        // step size and rounding.
        Assert.InRange(doc.RootElement.GetProperty("time").GetDouble(), 2.99, 3.01);
        Assert.Equal(JsonValueKind.Object, doc.RootElement.GetProperty("counts").ValueKind);
    }

    [Fact]
    public void A_malformed_script_line_fails_with_its_line_number_and_nothing_runs()
    {
        string dir = ExeRunner.TempDir();
        string script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "# comment\n0 stick 0 1\n\n1.5 jump high\n2 quit\n");
        var r = ExeRunner.Run(["--headless", "--seconds", "3", "--data-dir", dir, "--script", script]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("line 4", r.Stderr);
        // A missing store, an empty file and a store without keys are all accepted. The order
        // matters: HasAnyKey opens the file read-only and would throw if it were not there.
        Assert.False(File.Exists(Path.Combine(dir, "prefs.db")) && new FileInfo(Path.Combine(dir, "prefs.db")).Length > 0 && HasAnyKey(dir));
    }

    private static bool HasAnyKey(string dir)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(dir, "prefs.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM prefs";
        // SQLite returns the count as a boxed long; unboxing it as an int would throw.
        return (long)cmd.ExecuteScalar()! > 0;
    }

    [Theory]
    [InlineData("--scene", "nowhere", "no scene")]
    [InlineData("--seed", "x", "--seed")]
    public void A_bad_command_line_exits_2_with_one_line(string option, string value, string mention)
    {
        // The good arguments come first, so the option under test is the one thing that can be
        // refused.
        var r = ExeRunner.Run(["--headless", "--seconds", "1", "--data-dir", ExeRunner.TempDir(), option, value]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(mention, r.Stderr);
        Assert.Single(r.Stderr.Trim().Split('\n'));
    }

    [Fact]
    public void Without_a_display_a_window_run_says_how_to_run_and_exits_2()
    {
        // Run has already removed DISPLAY and WAYLAND_DISPLAY, so leaving out the headless option
        // is enough to reach this error.
        var r = ExeRunner.Run(["--data-dir", ExeRunner.TempDir()]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("xvfb-run", r.Stderr);
    }

    [Fact]
    public void A_process_killed_right_after_a_set_keeps_the_value()
    {
        // The world's garage writes the language at creation; the kill comes a frame later.
        string dir = ExeRunner.TempDir();
        string script = Path.Combine(dir, "kill.txt");
        File.WriteAllText(script, "0.02 kill\n");
        var r = ExeRunner.Run(["--headless", "--seconds", "5", "--scene", "1", "--data-dir", dir, "--script", script],
            env: new Dictionary<string, string?> { ["LANG"] = "ru_RU.UTF-8", ["LC_ALL"] = null, ["LC_MESSAGES"] = null });
        // The kill must really end the process. An exit code of 0 would mean a normal quit, whose
        // own saving could hide a lost write.
        Assert.NotEqual(0, r.ExitCode);
        using var store = SqlitePrefs.Open(Path.Combine(dir, "prefs.db"));
        Assert.True(store.HasKey("language"));
    }

    [Fact]
    public void A_damaged_store_is_moved_aside_and_the_run_goes_on()
    {
        string dir = ExeRunner.TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.db"), "this is not a database, just some text that is long enough to look like a header.......");
        var r = ExeRunner.Run(["--headless", "--seconds", "1", "--data-dir", dir, "--verbose"]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("moved aside", r.Stderr);
        // Exactly one copy with the damaged suffix shows that the old file was kept and not
        // deleted.
        Assert.Single(Directory.GetFiles(dir, "prefs.db.damaged-*"));
        // Opening without an exception is the check here: a usable store now stands where the
        // damaged file was.
        using var store = SqlitePrefs.Open(Path.Combine(dir, "prefs.db"));
    }
}

/// <summary>
/// Checks that SIGTERM and SIGHUP lead to an orderly quit that still saves, rather than to sudden
/// death.
/// </summary>
public class SignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_terminating_signal_quits_normally_with_the_quit_hooks(string signal)
    {
        string dir = ExeRunner.TempDir();
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // The huge duration keeps the game from ending by itself before the signal arrives, and
        // the verbose option brings the log lines that the test waits for.
        foreach (var a in new[] { ExeRunner.ExePath, "--headless", "--seconds", "1000000", "--scene", "1", "--data-dir", dir, "--verbose" })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment.Remove("DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = new System.Text.StringBuilder();
        var started = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }
            lock (err)
            {
                err.AppendLine(e.Data);
            }
            if (e.Data.Contains("scene loaded"))
            {
                started.Set();
            }
        };
        p.BeginErrorReadLine();
        Assert.True(started.Wait(30_000), "the game did not start");
        // A short pause lets the game get past loading, so the signal meets a running world.
        Thread.Sleep(300);
        using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }
        Assert.True(p.WaitForExit(30_000), $"the game did not stop on SIG{signal}");
        // Waits for the remaining error lines; "application quit" comes near the end and could
        // otherwise be missed.
        p.WaitForExit();
        // A process that the signal itself had ended would report a non-zero code.
        Assert.Equal(0, p.ExitCode);
        lock (err)
        {
            Assert.Contains("application quit", err.ToString());
        }
        // Within its first 5 s only the quit save stores the placement.
        using var store = SqlitePrefs.Open(Path.Combine(dir, "prefs.db"));
        Assert.True(store.HasKey("player_posX"));
    }
}
