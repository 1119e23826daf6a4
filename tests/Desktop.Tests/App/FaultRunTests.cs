/*
 * Runs the whole game against awkward conditions: a quit right at loading, different system
 * languages, unusable paths and an output folder that vanishes during the run. Most tests prepare
 * a temporary data folder, call ExeRunner.Run and then look at the exit code, the error text or
 * the store. The last test starts the process itself, since it has to act while the game is still
 * running. Exit code 2 means the run was refused at the start, and 1 that it failed at its end.
 */
using Engine;
using Engine.Input;
using Microsoft.Data.Sqlite;

namespace Desktop.Tests.App;

/// <summary>Whole runs of the executable against what a player's machine can throw at it.</summary>
public class FaultRunTests
{
    [Fact]
    public void Quitting_in_the_frame_the_world_loads_keeps_the_stored_coins_and_experience()
    {
        string dir = ExeRunner.TempDir();
        using (var store = SqlitePrefs.Open(Path.Combine(dir, SqlitePrefs.FileName)))
        {
            store.SetFloat("save_money", 500f);
            store.SetFloat("save_EXP", 300f);
        }
        // Disposed connections stay in the pool with the file open. Clearing it releases the store
        // before the child process uses it.
        SqliteConnection.ClearAllPools();
        string script = Path.Combine(dir, "s.txt");
        // Both lines carry the time 0.5, so the quit comes right behind the press that loads the
        // world. A save made before the stored values were read would overwrite 500 and 300.
        File.WriteAllText(script, "0.5 press On_play\n0.5 quit\n");
        var r = ExeRunner.Run(["--headless", "--seconds", "3", "--scene", "0", "--data-dir", dir, "--script", script]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var after = SqlitePrefs.Open(Path.Combine(dir, SqlitePrefs.FileName));
        Assert.Equal(500f, after.GetFloat("save_money"));
        Assert.Equal(300f, after.GetFloat("save_EXP"));
    }

    [Theory]
    [InlineData("uk_UA.UTF-8", 1f)]
    [InlineData("ru_RU.UTF-8", 1f)]
    [InlineData("de_DE.UTF-8", 0f)]
    public void A_first_headless_run_takes_the_language_from_the_environment(string lang, float expected)
    {
        string dir = ExeRunner.TempDir();
        // LC_ALL and LC_MESSAGES take precedence over LANG, so they are removed; otherwise the
        // test machine's own locale could decide the result.
        var r = ExeRunner.Run(["--headless", "--seconds", "0.2", "--scene", "1", "--data-dir", dir],
            env: new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = null, ["LC_MESSAGES"] = null });
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var store = SqlitePrefs.Open(Path.Combine(dir, SqlitePrefs.FileName));
        // German expects 0, so the default is -1: a language that was not stored cannot pass for
        // it.
        Assert.Equal(expected, store.GetFloat("language", -1f));
    }

    /// <summary>
    /// Builds its files when the test data is read, before the cases run. The third value of each
    /// row is a piece of text that the error must contain.
    /// </summary>
    public static TheoryData<string, string, string> BadPaths()
    {
        string dir = ExeRunner.TempDir();
        string binary = Path.Combine(dir, "binary.bin");
        File.WriteAllBytes(binary, [0x7F, 0x45, 0x4C, 0x46, 0x02, 0x01, 0x00, 0x1B, 0x5B, 0x32, 0x4A, 0xFF, 0xFE, 0x0A]);
        string big = Path.Combine(dir, "big.txt");
        using (var f = File.Create(big))
        {
            // One byte over the limit is the smallest size that must be refused. Setting the
            // length avoids writing the content.
            f.SetLength(InputScript.MaxBytes + 1);
        }
        // A FIFO with no writer: opening it for reading would wait for ever.
        string fifo = Path.Combine(dir, "script.fifo");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo])!)
        {
            mkfifo.WaitForExit();
        }
        return new TheoryData<string, string, string>
        {
            { "--script", "", "--script needs a file" },
            { "--dump-state", "", "--dump-state needs a file" },
            { "--screenshot", "", "--screenshot needs a file" },
            { "--script", big, "larger than" },
            { "--script", "/dev/zero", "not a regular file" },
            { "--script", fifo, "not a regular file" },
            { "--script", dir, "not a regular file" },
            { "--script", binary, "not a text file" },
            { "--dump-state", Path.Combine(dir, "missing", "state.json"), "does not exist" },
            { "--dump-state", "/proc/state.json", "cannot be written" },
            { "--dump-state", dir, "is a folder" },
            { "--screenshot", Path.Combine(dir, "missing", "shot.png"), "does not exist" },
            { "--screenshot", Path.Combine(dir, "shot.jpeg"), "must end in .png" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_that_cannot_serve_is_one_line_and_exit_2_before_anything_runs(string option, string value, string mention)
    {
        string dataDir = ExeRunner.TempDir();
        // The 20 second limit turns a start that blocks on the FIFO or reads /dev/zero without end
        // into a failed test.
        var r = ExeRunner.Run(["--headless", "--seconds", "30", "--data-dir", dataDir, option, value], timeoutSeconds: 20);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(mention, r.Stderr);
        Assert.Single(r.Stderr.Trim().Split('\n'));
        // Nothing but the newline may be a control character, so odd bytes from a path or file
        // cannot reach the terminal.
        Assert.DoesNotContain(r.Stderr, ch => char.IsControl(ch) && ch != '\n');
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(value) ?? "", "missing")));
    }

    [Fact]
    public void A_dump_that_fails_at_the_end_after_all_fails_the_run()
    {
        string dir = ExeRunner.TempDir();
        string outDir = Path.Combine(dir, "out");
        Directory.CreateDirectory(outDir);
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { ExeRunner.ExePath, "--headless", "--seconds", "1000000", "--data-dir", dir, "--dump-state", Path.Combine(outDir, "state.json"), "--verbose" })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment.Remove("DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var started = new ManualResetEventSlim();
        var err = new System.Text.StringBuilder();
        // Lines arrive on another thread, hence the lock around the buffer. Null marks the end of
        // the stream. The "scene loaded" line tells the test that the start-up checks on the path
        // are over.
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
        // The folder is there at the start and gone by the end.
        Directory.Delete(outDir);
        using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            term.WaitForExit();
        }
        Assert.True(p.WaitForExit(30_000));
        // The wait with a timeout can return before the last error lines are delivered. This one
        // also waits for the end of the redirected stream.
        p.WaitForExit();
        Assert.Equal(1, p.ExitCode);
        lock (err)
        {
            Assert.Contains("cannot write the state dump", err.ToString());
        }
    }
}
