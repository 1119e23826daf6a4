/*
 * Checks the lock that keeps two games off one data folder, first by calling InstanceLock.Take
 * directly and then with real processes. Take returns a lock that is held until it is disposed, or
 * null with an error. The process test keeps a first game running through StartUntilLoaded, starts
 * a second that must be refused, kills the first and expects a third to run.
 */
using System.Diagnostics;
using Desktop.App;

namespace Desktop.Tests.App;

/// <summary>One game at a time on one data folder: two would each write their own progress over the other's.</summary>
public class InstanceLockTests
{
    [Fact]
    public void A_second_lock_on_one_folder_is_refused_in_one_line_until_the_first_goes_and_other_folders_are_free()
    {
        string dir = ExeRunner.TempDir();
        using (var first = InstanceLock.Take(dir, out string? error))
        {
            Assert.NotNull(first);
            Assert.Null(error);
            // Both attempts come from the same process, so the lock must also hold between two
            // handles of one program.
            Assert.Null(InstanceLock.Take(dir, out error));
            Assert.Contains("already running", error);
            Assert.Contains(dir, error);
            Assert.DoesNotContain('\n', error!);
            using var elsewhere = InstanceLock.Take(ExeRunner.TempDir(), out error);
            Assert.NotNull(elsewhere);
        }
        // The using block above has released the first lock, so the same folder can be taken
        // again.
        using var again = InstanceLock.Take(dir, out string? none);
        Assert.NotNull(again);
        Assert.Null(none);
    }

    [Fact]
    public async Task A_lock_file_that_is_not_a_regular_file_does_not_hang_the_start()
    {
        string dir = ExeRunner.TempDir();
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(dir, InstanceLock.FileName)])!)
        {
            mkfifo.WaitForExit();
        }
        // Take is synchronous and could block on the FIFO. Running it as a task with a 20 second
        // limit makes a hang fail the test instead of stalling the whole run.
        using var taken = await Task.Run(() => InstanceLock.Take(dir, out _)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.NotNull(taken);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_exits_2_in_one_line_and_a_killed_first_does_not_block_the_next()
    {
        string dir = ExeRunner.TempDir();
        var first = StartUntilLoaded(dir);
        try
        {
            var second = ExeRunner.Run(["--headless", "--seconds", "0.5", "--data-dir", dir], timeoutSeconds: 60);
            Assert.Equal(2, second.ExitCode);
            Assert.Contains("already running", second.Stderr);
            Assert.Contains(dir, second.Stderr);
            Assert.Single(second.Stderr.Trim().Split('\n'));
            // It stopped before the store and the log: only the first game's start is in the log.
            Assert.Single(File.ReadAllLines(Path.Combine(dir, "game.log")), l => l.Contains("start: data folder"));
        }
        finally
        {
            // SIGKILL: no clean-up; whatever was left behind must not block the next start.
            first.Kill();
            first.WaitForExit();
            first.Dispose();
        }
        var third = ExeRunner.Run(["--headless", "--seconds", "0.5", "--data-dir", dir], timeoutSeconds: 60);
        Assert.True(third.ExitCode == 0, third.Stderr);
    }

    /// <summary>
    /// Returns once the game has logged a loaded scene, by which time it holds the lock. The caller
    /// owns the process and must kill and dispose it.
    /// </summary>
    private static Process StartUntilLoaded(string dir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { ExeRunner.ExePath, "--headless", "--seconds", "1000000", "--data-dir", dir, "--verbose" })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment.Remove("DISPLAY");
        var p = Process.Start(psi)!;
        var started = new ManualResetEventSlim();
        // The empty handler drains standard output; a full pipe would stall the game while it
        // should be holding the lock.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("scene loaded") == true)
            {
                started.Set();
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!started.Wait(30_000))
        {
            // Without this kill a game that failed to load would go on running after the test.
            p.Kill();
            p.Dispose();
            Assert.Fail("the first game did not start");
        }
        return p;
    }
}
