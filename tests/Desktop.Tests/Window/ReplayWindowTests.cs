using Desktop.Tests.App;
using Engine.Input;

namespace Desktop.Tests.Window;

/// <summary>A window session played by hand (xdotool) and its replay.</summary>
public class ReplayWindowTests
{
    [InputWindowFact]
    public void A_window_session_played_by_hand_replays_headless_to_the_same_end_state()
    {
        string dir = ExeRunner.TempDir();
        string dump = Path.Combine(ExeRunner.TempDir(), "window.json");
        string log = Path.Combine(dir, "game.log");
        // Walking, turning, an attack, a jump, the mouse camera (right drag, wheel), the pause key, the menu by
        // keys, F9, and the end by a signal, as a player's session could go.
        string run = $"dotnet '{ExeRunner.ExePath}' --data-dir '{dir}' --dump-state '{dump}' & pid=$!; " +
                     $"timeout 60 sh -c \"until grep -q 'scene loaded: 1' '{log}' 2>/dev/null; do sleep 0.2; done\"; " +
                     "sleep 1; xdotool key Return; sleep 0.3; " +
                     "xdotool keydown w; sleep 1; xdotool keydown d; sleep 0.5; xdotool keyup d; sleep 0.5; xdotool key j; xdotool key space; sleep 0.5; xdotool keyup w; " +
                     "xdotool mousemove 640 360; xdotool mousedown 3; xdotool mousemove_relative 40 10; sleep 0.2; xdotool mousemove_relative 30 5; sleep 0.2; xdotool mouseup 3; " +
                     "xdotool click 4; sleep 0.2; xdotool key p; sleep 0.4; xdotool key p; xdotool key Escape; sleep 0.4; xdotool key Down; xdotool key Escape; " +
                     "xdotool key F9; xdotool keydown s; sleep 0.6; xdotool keyup s; sleep 0.3; kill -TERM $pid; wait $pid";
        var r = ExeRunner.RunProgram(WindowRunner.XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "sh", "-c", run], null, 120);
        Assert.True(r.ExitCode == 0, r.Stderr);

        string replays = Path.Combine(dir, ReplayFolder.Name);
        string part = Assert.Single(Directory.GetFiles(replays));
        string text = File.ReadAllText(part);
        // Only what a slow frame cannot swallow: quick taps that share one frame may fold together.
        foreach (string line in new[] { " mark\n", " end signal\n", " camera ", " stick ", " press ", " pause\n" })
        {
            Assert.True(text.Contains(line, StringComparison.Ordinal), $"no '{line.Trim()}' line in:\n{string.Join('\n', text.Split('\n').Where(l => !l.Contains(" frame ")))}");
        }
        Assert.Contains("the player marked this moment", File.ReadAllText(log));

        string replayed = Path.Combine(ExeRunner.TempDir(), "replayed.json");
        var played = ExeRunner.Run(["--replay", part, "--headless", "--dump-state", replayed], 120);
        Assert.True(played.ExitCode == 0, played.Stderr);
        Assert.Contains("1 mark(s), as recorded", played.Stdout);
        Assert.Equal(File.ReadAllText(dump), File.ReadAllText(replayed));
    }
}
