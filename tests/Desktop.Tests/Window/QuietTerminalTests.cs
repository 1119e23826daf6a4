/*
 * Runs the window build for three frames under the virtual X server and checks two outputs: stderr
 * must hold no warning and no audio text, while game.log must mention the audio device on exactly
 * one line.
 */
using Desktop.Tests.App;

namespace Desktop.Tests.Window;

public class QuietTerminalTests
{
    [WindowFact]
    public void A_window_run_leaves_the_terminal_quiet_and_a_missing_sound_card_is_said_once_in_the_log()
    {
        string dir = ExeRunner.TempDir();
        var r = WindowRunner.Run(["--data-dir", dir, "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "3"]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // xvfb-run's own "xauth" chatter aside, nothing of the game's or the drawing library's.
        Assert.DoesNotContain("WARNING", r.Stderr);
        Assert.DoesNotContain("AUDIO", r.Stderr);
        var log = File.ReadAllLines(Path.Combine(dir, "game.log"));
        // The whole log serves as the failure text, so a missing line and a repeated one can be
        // told apart.
        Assert.True(log.Count(l => l.Contains("audio device")) == 1, string.Join("\n", log));
    }
}
