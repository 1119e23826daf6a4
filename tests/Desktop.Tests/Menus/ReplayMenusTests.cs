/*
 * Records menu sessions driven by keys and clicks into a replay file, plays that file on a fresh
 * rig and requires the same end. Record hooks a ReplayRecording around each tick of the first rig
 * through BeforeTick and AfterTick, and PlayBack hooks a ReplayPlayback to the same two points of
 * a second rig. The tests check the played rig first, so that a matching replay cannot come from
 * menus that never reacted.
 */
using Desktop.App;
using Desktop.Input;
using Desktop.Menus;
using Engine;
using Engine.Input;
using Game.world;
using Raylib_cs;

namespace Desktop.Tests.Menus;

[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public sealed class ReplayMenusTests : IDisposable
{
    private const string Session = "replay-20261226-130000-000";
    /// <summary>
    /// The GUID gives each test case its own folder, so Dispose deletes nothing that another case
    /// still uses.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "replay-menus-" + Guid.NewGuid().ToString("N"));

    public ReplayMenusTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_menus_worked_by_keys_and_mouse_and_a_rebinding_play_back_to_the_same_game()
    {
        var played = new MenusRig();
        string file = Record(played, () =>
        {
            played.Press(KeyboardKey.Escape);
            played.Frame();
            played.Click("comforts_controls");
            played.Click("key_" + ControlBindings.Row(ControlAction.Attack).Id);
            played.Press(KeyboardKey.U);
            // The first Escape goes back from the controls page (menu back), the second closes the
            // pause page (menu resume).
            played.Press(KeyboardKey.Escape);
            played.Press(KeyboardKey.Escape);
            played.Frames(3);
            played.Device.Down.Add(KeyboardKey.W);
            played.Frames(20);
            // U reaches the file as a press of button_default_attack only because the rebinding
            // above is already in force.
            played.Press(KeyboardKey.U);
            played.Press(KeyboardKey.P);
            played.Frames(5);
        });
        Assert.Equal(KeyboardKey.U, played.Mapper.Bindings.Key(ControlAction.Attack));
        Assert.Equal(MenuPage.None, played.Layer.Page);
        Assert.True(played.Runtime.Clock.Paused);
        string text = File.ReadAllText(file);
        // The leading space and the newline pin each entry to the end of a line, so a longer word
        // would not match.
        foreach (string line in new[] { " menu menu\n", " press comforts_controls\n", $" menu bind {ControlBindings.Row(ControlAction.Attack).Id} U\n", " menu back\n", " menu resume\n", " press button_default_attack\n", " pause\n" })
        {
            Assert.Contains(line, text);
        }

        var (replayed, playback) = PlayBack(file);
        // A variable from a deconstruction cannot carry using itself; this second name disposes
        // the playback after the asserts have read it.
        using var _ = playback;

        Assert.True(playback.Divergence == null, playback.Divergence);
        Assert.Equal(KeyboardKey.U, replayed.Mapper.Bindings.Key(ControlAction.Attack));
        Assert.Equal(MenuPage.None, replayed.Layer.Page);
        Assert.True(replayed.Runtime.Clock.Paused);
        Assert.Equal(StateDump.ToJson(played.Runtime), StateDump.ToJson(replayed.Runtime));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("enter")]
    public void Leaving_the_journal_by_key_and_then_quitting_plays_back_to_the_same_quit(string way)
    {
        var played = new MenusRig();
        string file = Record(played, () =>
        {
            played.Press(KeyboardKey.Escape);
            played.Click("comforts_journal");
            Assert.Equal(MenuPage.Journal, played.Layer.Page);
            if (way == "escape")
            {
                played.Press(KeyboardKey.Escape);
            }
            else
            {
                // The first arrow only shows the focus, on the page's one button, Back.
                played.Press(KeyboardKey.Down);
                played.Press(KeyboardKey.Enter);
            }
            // Both ways must land on the pause page, because the quit button is clicked from
            // there.
            Assert.Equal(MenuPage.Pause, played.Layer.Page);
            played.Frames(3);
            played.Click("comforts_quit");
        });
        Assert.True(played.Runtime.QuitRequested);

        var (replayed, playback) = PlayBack(file);
        using var _ = playback;

        Assert.True(playback.Divergence == null, playback.Divergence);
        Assert.Equal(MenuPage.Pause, replayed.Layer.Page);
        Assert.True(replayed.Runtime.QuitRequested);
    }
    /// <summary>Plays <paramref name="play"/> on the rig while a recording writes it; returns the replay file.</summary>
    private string Record(MenusRig played, Action play)
    {
        // The path is read before play runs, so it names the part the writer starts with.
        var writer = new ReplayWriter(n => Path.Combine(_dir, Replay.PartFileName(Session, n)), n => ReplayHeader.PartHeader("1", Session, n));
        string file = writer.CurrentPath;
        var recorder = new ReplayRecorder(played.Runtime, writer, new ReplayHeader { Version = CommandLine.Version, Session = Session });
        // Disposed when Record returns, so the recording has ended before the file is read. The
        // hooks stay on the rig, so it must not be ticked afterwards.
        using var recording = new ReplayRecording(played.Runtime, null, recorder, played.Mapper, played.Layer, _dir);
        played.BeforeTick = () => recording.BeginFrame(1f / 60f);
        played.AfterTick = recording.AfterTick;
        play();
        return file;
    }

    /// <summary>A fresh rig that has played the whole replay back.</summary>
    private static (MenusRig Replayed, ReplayPlayback Playback) PlayBack(string file)
    {
        var replay = Replay.Load(file);
        var replayed = new MenusRig();
        var playback = new ReplayPlayback(replay, GameLog.Null);
        playback.Attach(replayed.Runtime, replayed.Mapper, replayed.Layer);
        // A replay that runs out of frames early fails here, at the frame concerned.
        replayed.BeforeTick = () => Assert.True(playback.BeginFrame(out _));
        replayed.AfterTick = playback.AfterTick;
        replayed.Frames(replay.Frames.Count);
        return (replayed, playback);
    }
}
