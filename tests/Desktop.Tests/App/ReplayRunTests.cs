/*
 * Records one scripted headless session and checks that its replay file reproduces it. The
 * RecordedSession fixture prepares a store, runs the game with --record, and keeps the end-state
 * dump and the replay file; the tests replay that file, or an altered copy, in new processes and
 * compare dumps as text. Equal dumps mean the input, the seed and the starting progress were all
 * carried by the replay. Other tests cover refused options and files, and how many recorded
 * sessions are kept.
 */
using System.Text.Json;
using Desktop.App;
using Desktop.Tests.Window;
using Engine;
using Engine.Input;
using Game.save;
using Microsoft.Data.Sqlite;

namespace Desktop.Tests.App;

/// <summary>
/// One headless session recorded with a script standing in for the player: a store with progress in it, no
/// --seed (so the session draws its own), moves, a jump, the pause menu, the garage and back, a quit.
/// </summary>
public sealed class RecordedSession
{
    /// <summary>
    /// A line is a time in seconds, a command and its arguments. The quit at 8 comes well before
    /// the --seconds 20 limit, so the script ends the session and the recording closes with a quit.
    /// </summary>
    public const string Script =
        "0 stick 0 1\n3 press button_jump\n3.5 stick 0.5 1\n4 call OpenPauseMenu\n4.5 press comforts_resume\n" +
        "5 press button_garage_enter\n5.5 stick 0 0\n6 press button_back\n6.5 stick -1 0.3\n8 quit\n";

    public RecordedSession()
    {
        Dir = ExeRunner.TempDir();
        using (var store = SqlitePrefs.Open(Path.Combine(Dir, SqlitePrefs.FileName)))
        {
            store.SetFloat(PrefKeys.SaveMoney, 123f);
        }
        // Pooled connections can hold the file open after they are disposed; clearing them leaves
        // the store to the game's process.
        SqliteConnection.ClearAllPools();
        // The script and the dump lie outside Dir, so the data folder holds just the store and
        // what the game adds to it.
        string script = Path.Combine(ExeRunner.TempDir(), "player.txt");
        File.WriteAllText(script, Script);
        Dump = Path.Combine(ExeRunner.TempDir(), "recorded.json");
        Run = ExeRunner.Run(["--headless", "--record", "--seconds", "20", "--data-dir", Dir, "--script", script, "--dump-state", Dump]);
        // Nothing is asserted here: a run without exactly one part leaves the name empty, and the
        // tests that need the file check for that first.
        var parts = Directory.Exists(ReplaysDir) ? Directory.GetFiles(ReplaysDir) : [];
        ReplayFile = parts.Length == 1 ? parts[0] : "";
    }

    public string Dir { get; }

    public string ReplaysDir => Path.Combine(Dir, ReplayFolder.Name);

    public string Dump { get; }

    internal ExeRunner.Result Run { get; }

    /// <summary>The session's one part file ("" when the run wrote none or more than one).</summary>
    public string ReplayFile { get; }

    /// <summary>Every file of a folder with its bytes, to see that nothing in it changed.</summary>
    public static Dictionary<string, string> Contents(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToHexString(File.ReadAllBytes(f)));
}

/// <summary>
/// The fixture's files are shared and must stay as recorded, so a test that needs a changed replay
/// writes its copy into another folder.
/// </summary>
public class ReplayRunTests(RecordedSession session) : IClassFixture<RecordedSession>
{
    /// <summary>
    /// Each call dumps into a folder of its own, so two replays can be compared without one
    /// overwriting the other. The exit code is left for the caller to check.
    /// </summary>
    private (ExeRunner.Result Run, string Dump) Replay(string file, params string[] more)
    {
        string dump = Path.Combine(ExeRunner.TempDir(), "replayed.json");
        var r = ExeRunner.Run(["--replay", file, "--headless", "--dump-state", dump, .. more]);
        return (r, dump);
    }

    [Fact]
    public void A_recorded_session_replays_to_its_own_end_state_every_time_and_leaves_its_data_folder_untouched()
    {
        Assert.True(session.Run.ExitCode == 0, session.Run.Stderr);
        Assert.NotEqual("", session.ReplayFile);
        string text = File.ReadAllText(session.ReplayFile);
        // The recording must end with a time-stamped line saying that the session quit, so a
        // cut-off file does not pass.
        Assert.Matches(@"\n[0-9.]+ end quit\n", text);
        var recorded = JsonDocument.Parse(File.ReadAllText(session.Dump)).RootElement;
        // The progress the session began with, and the world after the garage: the replay has far to go wrong.
        Assert.Equal(123, recorded.GetProperty("money").GetInt32());
        Assert.Equal(1, recorded.GetProperty("scene").GetInt32());

        // The snapshot spans both replays: a file added, removed or changed in the recorded folder
        // by either one makes the two dictionaries differ.
        var before = RecordedSession.Contents(session.Dir);
        var first = Replay(session.ReplayFile);
        var second = Replay(session.ReplayFile);
        Assert.Equal(before, RecordedSession.Contents(session.Dir));

        foreach (var (run, dump) in new[] { first, second })
        {
            Assert.True(run.ExitCode == 0, run.Stderr);
            Assert.Contains("as recorded", run.Stdout);
            Assert.DoesNotContain("warning", run.Stderr);
            // The dumps are compared as whole text, so a single differing digit counts as a
            // different end.
            Assert.Equal(File.ReadAllText(session.Dump), File.ReadAllText(dump));
        }
    }

    [Fact]
    public void A_replay_of_another_version_warns_once_and_plays_on()
    {
        Assert.NotEqual("", session.ReplayFile);
        string old = Path.Combine(ExeRunner.TempDir(), Path.GetFileName(session.ReplayFile));
        string text = File.ReadAllText(session.ReplayFile);
        // Replace hands the text back unchanged when it finds nothing, and the test would then
        // replay the untouched file; this makes sure there is a version line to change.
        Assert.Contains($"\nversion {CommandLine.Version}\n", text);
        File.WriteAllText(old, text.Replace($"\nversion {CommandLine.Version}\n", "\nversion 0.9.1\n"));

        var (run, dump) = Replay(old);

        Assert.True(run.ExitCode == 0, run.Stderr);
        // Exactly one line may name the old version: none means no warning, two mean it was
        // repeated.
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains("0.9.1"));
        // The rules did not change in between, so it still plays to the same end.
        Assert.Equal(File.ReadAllText(session.Dump), File.ReadAllText(dump));
    }

    [Fact]
    public void A_replay_that_goes_another_way_says_where_and_plays_to_its_end()
    {
        Assert.NotEqual("", session.ReplayFile);
        // The same input on another world: the garage button is pressed where it was, but the walk goes elsewhere.
        string other = Path.Combine(ExeRunner.TempDir(), Path.GetFileName(session.ReplayFile));
        var lines = File.ReadAllLines(session.ReplayFile);
        // The leading space keeps the match to a whole command after its time. FindIndex gives -1
        // when the press is missing, which the next check turns into a failure.
        int press = Array.FindIndex(lines, l => l.EndsWith(" press button_garage_enter", StringComparison.Ordinal));
        Assert.True(press > 0);
        // Only the button's name changes. The time and the other lines stay, so the replay keeps
        // to the recording until this press, where the garage is not entered.
        lines[press] = lines[press].Replace("button_garage_enter", "button_nowhere");
        File.WriteAllLines(other, lines);

        var (run, dump) = Replay(other);

        // Going another way is reported but is not an error: the exit code stays 0 and the dump is
        // still written.
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("another way", run.Stderr);
        Assert.Contains("button_nowhere", run.Stderr);
        Assert.Contains("not as recorded", run.Stdout);
        Assert.True(File.Exists(dump));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--seed")]
    [InlineData("--script")]
    [InlineData("--seconds")]
    public void A_replay_takes_no_option_that_would_change_what_it_plays(string option)
    {
        // The error must name the option, so it is the option that gets the command refused and
        // not the file r.txt, which the test never creates.
        var r = ExeRunner.Run(["--replay", "r.txt", "--headless", option, "1"]);
        Assert.Equal(CommandLine.UsageError, r.ExitCode);
        Assert.Contains(option, r.Stderr);
    }

    [Fact]
    public void A_file_that_is_no_replay_is_refused_with_one_line()
    {
        string file = Path.Combine(ExeRunner.TempDir(), "script.txt");
        // A player script makes a good impostor, being readable text with timed commands much like
        // those the replay tests look for.
        File.WriteAllText(file, RecordedSession.Script);
        var r = ExeRunner.Run(["--replay", file, "--headless"]);
        Assert.Equal(CommandLine.UsageError, r.ExitCode);
        Assert.Contains("not a replay", r.Stderr);
    }

    [Fact]
    public void Headless_runs_record_nothing_unless_asked_and_a_recording_keeps_the_five_newest_sessions()
    {
        string dir = ExeRunner.TempDir();
        var plain = ExeRunner.Run(["--headless", "--seconds", "0.5", "--data-dir", dir]);
        Assert.True(plain.ExitCode == 0, plain.Stderr);
        Assert.False(Directory.Exists(Path.Combine(dir, ReplayFolder.Name)));

        string replays = Path.Combine(dir, ReplayFolder.Name);
        Directory.CreateDirectory(replays);
        var old = new List<string>();
        // Six sessions dated the 1st to the 6th, two parts each. With the new recording that makes
        // seven, so the two oldest have to go. Two parts apiece show that sessions are counted,
        // not files.
        for (int i = 0; i < 6; i++)
        {
            string name = $"replay-2026010{i + 1}-120000-000";
            old.Add(name);
            File.WriteAllText(Path.Combine(replays, Engine.Input.Replay.PartFileName(name, 1)), "old");
            File.WriteAllText(Path.Combine(replays, Engine.Input.Replay.PartFileName(name, 2)), "old");
        }
        File.WriteAllText(Path.Combine(replays, "bug-notes.txt"), "mine");

        var recorded = ExeRunner.Run(["--headless", "--record", "--seconds", "0.5", "--data-dir", dir]);

        Assert.True(recorded.ExitCode == 0, recorded.Stderr);
        var sessions = ReplayFolder.Sessions(replays);
        Assert.Equal(ReplayFolder.SessionsKept, sessions.Count);
        // Sessions come oldest first: the four kept old ones are those of the 3rd to the 6th,
        // followed by the new recording.
        Assert.Equal(old.Skip(2), sessions.Take(4));
        Assert.DoesNotContain(sessions[4], old);
        // The oldest survivor still has both parts, so clearing out stops at the border between
        // sessions.
        Assert.Equal(2, Directory.GetFiles(replays, old[2] + "-part*").Length);
        // A file in the folder that is not named like a replay part belongs to the player and must
        // survive the clearing.
        Assert.True(File.Exists(Path.Combine(replays, "bug-notes.txt")));
    }

    [WindowFact]
    public void A_replay_played_in_a_window_ends_where_it_ends_headless()
    {
        Assert.NotEqual("", session.ReplayFile);
        string dump = Path.Combine(ExeRunner.TempDir(), "window.json");
        var r = WindowRunner.Run(["--replay", session.ReplayFile, "--dump-state", dump], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("as recorded", r.Stdout);
        // The recording was made headless, so an equal dump shows that drawing and the window's
        // own frame timing do not reach the game's state.
        Assert.Equal(File.ReadAllText(session.Dump), File.ReadAllText(dump));
    }
}
