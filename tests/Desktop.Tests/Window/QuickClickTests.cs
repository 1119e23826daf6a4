using System.Globalization;
using System.Text.Json;
using Desktop.Interface;
using Desktop.Tests.App;
using Engine;
using Engine.UI;
using Game.world;

namespace Desktop.Tests.Window;

/// <summary>Clicks and key taps whose press and release reach the window between two frames.</summary>
[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public class QuickClickTests
{
    /// <summary>Where a button of the world scene's first frame lies in a 1280 x 720 window, by the game's own layout.</summary>
    private static (int X, int Y) ButtonCentre(string handler)
    {
        var runtime = new GameRuntime(new MemoryPrefs());
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Start(runtime.Scenes.Resolve("1")!);
        runtime.Tick(1f / 60f);
        var tree = new UiTree();
        tree.Build(runtime.ActiveScene, 1280, 720);
        var buttons = new List<Button>();
        runtime.ActiveScene!.FindComponents(buttons);
        var button = buttons.First(b => b.HandlerName == handler);
        var box = tree.Nodes[tree.IndexOf(button.GameObject)].Box;
        return ((int)box.Center.X, (int)box.Center.Y);
    }

    [InputWindowFact]
    public void Clicks_and_key_taps_within_one_frame_count()
    {
        string dir = ExeRunner.TempDir();
        string script = Path.Combine(dir, "quit.txt");
        // Room for a loaded machine: xdotool itself can take a second to start there.
        File.WriteAllText(script, "25 quit\n");
        string dump = Path.Combine(dir, "state.json");
        var ok = ButtonCentre("button_close_intro");
        var gear = ButtonCentre("button_garage_enter");
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        // xdotool's click and key send press and release back to back: both land in one poll of the window.
        // The clicks wait for the log to say the world's first frame is on screen, so a loaded machine does not lose them.
        string log = Path.Combine(dir, "game.log");
        string run = $"dotnet '{ExeRunner.ExePath}' --scene 1 --data-dir '{dir}' --script '{script}' --dump-state '{dump}' & pid=$!; " +
                     $"timeout 60 sh -c \"until grep -q 'first frame' '{log}' 2>/dev/null; do sleep 0.2; done\"; " +
                     $"sleep 1; xdotool mousemove {I(ok.X)} {I(ok.Y)} click 1; sleep 0.5; xdotool mousemove {I(gear.X)} {I(gear.Y)} click 1; " +
                     "sleep 0.5; xdotool key F12; sleep 0.4; xdotool key F12; wait $pid";
        var r = ExeRunner.RunProgram(WindowRunner.XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "sh", "-c", run], null, 60);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var garage = doc.RootElement.GetProperty("garage");
        Assert.False(garage.GetProperty("first_intro").GetBoolean(), "the intro's OK was clicked");
        Assert.True(garage.GetProperty("garage").GetBoolean(), "the garage button was clicked");
        Assert.Equal(2, Directory.GetFiles(dir, "screenshot*.png").Length);
    }
}

/// <summary>A window test that sends input with xdotool: skipped, saying why, where either tool is missing.</summary>
public sealed class InputWindowFactAttribute : FactAttribute
{
    public InputWindowFactAttribute()
    {
        if (WindowRunner.XvfbRun == null || WindowRunner.Find("xdotool") == null)
        {
            Skip = "xvfb-run or xdotool is not installed (apt-get install xvfb xauth xdotool)";
        }
    }
}
