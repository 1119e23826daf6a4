/*
 * Runs a file log against a real temporary folder and checks rolling by size, appending to an
 * older file, and start-up when the log's name is taken by something that is not a plain file.
 * Tests that read a log back first let its using block end, so that the file is closed. Problems
 * with opening are read from a StringWriter passed in as the error output.
 */
using Engine;

namespace Engine.Tests.Diagnostics;

public sealed class GameLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "log-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so clean-up cannot fail a test for that.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_log_rolls_by_size_and_keeps_only_the_last_few_files()
    {
        const long max = 4096;
        using (var log = GameLog.ToFolder(_dir, verbose: false, maxBytes: max, keep: 2))
        {
            // Each line has 25 characters plus its line end, so 1000 lines make at least 26,000
            // bytes: more than three files of 4096 hold, which forces old files to be dropped.
            for (int i = 0; i < 1000; i++)
            {
                log.Info($"line {i:0000} of a chatty run");
            }
        }
        var files = Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2" }, files);
        foreach (var f in files)
        {
            Assert.InRange(new FileInfo(Path.Combine(_dir, f)).Length, 1, max);
        }
        string newest = File.ReadAllText(Path.Combine(_dir, "game.log"));
        Assert.Contains("line 0999", newest);
        // Nothing is lost between the files that are kept: .1 ends where game.log begins.
        var lastOfOlder = File.ReadAllLines(Path.Combine(_dir, "game.log.1"))[^1];
        var firstOfNewer = File.ReadAllLines(Path.Combine(_dir, "game.log"))[0];
        int Number(string l) => int.Parse(l.Split("line ")[1][..4], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Number(lastOfOlder) + 1, Number(firstOfNewer));
    }

    [Fact]
    public void A_log_appended_across_runs_rolls_from_its_size_on_disk()
    {
        Directory.CreateDirectory(_dir);
        // 5001 bytes are already over the limit of 4096, so the old text must move to game.log.1
        // before the new line is written.
        File.WriteAllText(Path.Combine(_dir, "game.log"), new string('x', 5000) + "\n");
        using (var log = GameLog.ToFolder(_dir, verbose: false, maxBytes: 4096, keep: 1))
        {
            log.Info("first line of this run");
        }
        Assert.StartsWith("xxxx", File.ReadAllText(Path.Combine(_dir, "game.log.1")));
        Assert.Contains("first line of this run", File.ReadAllText(Path.Combine(_dir, "game.log")));
    }

    [Fact]
    public void A_log_that_cannot_be_opened_is_said_once_and_the_game_goes_on()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "game.log"));
        var errors = new StringWriter();
        using var log = GameLog.ToFolder(_dir, verbose: false, errors: errors);
        log.Info("still fine");
        log.Warn("also fine");
        var said = errors.ToString().Trim().Split('\n');
        Assert.Single(said);
        Assert.Contains("cannot be written", said[0]);
    }

    [Fact]
    public async Task A_log_name_that_is_a_fifo_does_not_hang_the_start()
    {
        Directory.CreateDirectory(_dir);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(_dir, "game.log")])!)
        {
            // The pipe has to exist before the log looks at the name, or the log would simply
            // create a file there.
            mkfifo.WaitForExit();
        }
        var errors = new StringWriter();
        // Run aside: a log that hangs fails the test instead of the whole run.
        using var log = await Task.Run(() => GameLog.ToFolder(_dir, verbose: false, errors: errors)).WaitAsync(TimeSpan.FromSeconds(20));
        log.Info("still fine");
        Assert.Contains("not a regular file", errors.ToString());
    }
}
