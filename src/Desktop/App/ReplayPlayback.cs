using System.Numerics;
using Desktop.Device;
using Desktop.Input;
using Desktop.Menus;
using Engine;
using Engine.Input;

namespace Desktop.App;

/// <summary>
/// Plays a replay on a run that has the window's input mapping and menus (fed by no device): each frame gets
/// the recorded real delta, and each recorded line is done again in the phase of the frame it happened in.
/// What the game does in return is compared with what the session's game did; the first difference is said
/// once, and the playback goes on.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    private readonly Replay _replay;
    private readonly GameLog _log;
    private readonly List<string> _seen = new();
    private GameRuntime? _runtime;
    private InputMapper? _mapper;
    private DesktopMenus? _menus;
    private ReplayWatch? _watch;
    private int _frame = -1;
    private bool _stopped;
    private bool _fullscreen;
    private Vector2 _screen;

    public ReplayPlayback(Replay replay, GameLog log)
    {
        _replay = replay;
        _log = log;
        var h = replay.Header;
        Device = new ReplayDevice(h.DeviceWidth, h.DeviceHeight, h.SystemLanguage);
        _screen = new Vector2(h.ScreenWidth, h.ScreenHeight);
        _fullscreen = h.Fullscreen;
        if (h.Version != CommandLine.Version)
        {
            VersionWarning = $"this replay was recorded by version {h.Version} of the game and this is version {CommandLine.Version}: " +
                             "where the rules have changed since, it may play differently";
        }
    }

    public Replay Replay => _replay;

    /// <summary>What the replayed game is told of its screen and system.</summary>
    public ReplayDevice Device { get; }

    /// <summary>The recorded window's size in screen units, which the menus fit their pages to.</summary>
    public Vector2 ScreenSize => _screen;

    public bool Fullscreen => _fullscreen;

    public void ToggleFullscreen() => _fullscreen = !_fullscreen;

    /// <summary>Set when the replay comes from another version of the game.</summary>
    public string? VersionWarning { get; }

    /// <summary>The first place the playback went another way than the session, or null.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Moments the player marked with F9, reached so far.</summary>
    public int Marks { get; private set; }

    /// <summary>Something a window shows on screen for a moment: English, then Russian.</summary>
    public Action<string, string>? Notice { get; set; }

    public int FramesPlayed => _frame + 1;

    public int FrameCount => _replay.Frames.Count;

    /// <summary>Starts playing on a runtime before its first scene loads (the replay's first lines are that load).</summary>
    public void Attach(GameRuntime runtime, InputMapper mapper, DesktopMenus menus)
    {
        _runtime = runtime;
        _mapper = mapper;
        _menus = menus;
        _watch = new ReplayWatch(runtime, menus) { Changed = (verb, word) => _seen.Add(word.Length == 0 ? verb : verb + " " + word) };
        runtime.Scenes.SceneLoaded += _watch.SceneLoaded;
        // After the input mapping's own run, as the recorded input came from within it.
        runtime.InputPhase += InputPhase;
        if (_replay.UnknownLines > 0)
        {
            _log.Warn($"replay: {_replay.UnknownLines} line(s) of kinds this version does not know were passed over");
        }
    }

    /// <summary>
    /// Starts the next frame: gives its recorded real delta and does what happened before it. False when the
    /// replay is over (its last frame played, or the session was killed before this one).
    /// </summary>
    public bool BeginFrame(out float realDelta)
    {
        realDelta = 0f;
        if (_frame < 0)
        {
            Compare(0, _replay.OpeningEvents, "before the first frame");
        }
        if (_stopped || _frame + 1 >= _replay.Frames.Count)
        {
            return false;
        }
        _frame++;
        realDelta = _replay.Frames[_frame].Delta;
        // The window gives the camera its mouse afresh each frame, nothing when no line says so: a wheel turned
        // in a frame whose camera did not run must not carry over.
        if (_menus?.Camera is { } camera)
        {
            camera.Input = default;
        }
        Apply(ReplayPhase.Before);
        return !_stopped;
    }

    private void InputPhase()
    {
        if (_frame >= 0 && !_stopped)
        {
            Apply(ReplayPhase.Input);
        }
    }

    /// <summary>The frame has run: what came after it is done, and what the game did in it is compared.</summary>
    public void AfterTick()
    {
        if (_frame < 0)
        {
            return;
        }
        Apply(ReplayPhase.After);
        _watch?.Look();
        var f = _replay.Frames[_frame];
        Compare(f.FirstEvent, f.EventCount, $"at frame {f.Number} ({f.Time:0.###} s of game time)");
    }

    private void Apply(ReplayPhase phase)
    {
        var f = _replay.Frames[_frame];
        for (int i = f.FirstEvent; i < f.FirstEvent + f.EventCount && !_stopped; i++)
        {
            var e = _replay.Events[i];
            if (e.Phase == phase && !Replay.IsSeen(e.Verb))
            {
                Do(e);
            }
        }
    }

    private void Do(ReplayEvent e)
    {
        var runtime = _runtime!;
        var scene = runtime.ActiveScene;
        switch (e.Verb)
        {
            case "stick":
                runtime.Services.Input.Stick = new Vector2(e.Float(0), e.Float(1));
                break;
            case "press":
                if (scene == null || ReplayTargets.Button(scene, Name(e), e.Whole(1)) is not { } button || !button.Click())
                {
                    Diverged(e, "no such button could be clicked");
                }
                break;
            case "slider":
                if (scene == null || ReplayTargets.Slider(scene, Name(e), e.Whole(2)) is not { } slider)
                {
                    Diverged(e, "no such slider is there");
                }
                else
                {
                    slider.Value = e.Float(1);
                }
                break;
            case "call":
                try
                {
                    InputScript.CallMethod(runtime, Name(e), e.Line);
                }
                catch (ScriptException x)
                {
                    Diverged(e, x.Message);
                }
                break;
            case "pause" or "focus":
                _mapper!.SetPaused(true);
                break;
            case "resume":
                _mapper!.SetPaused(false);
                break;
            case "menu":
                Menu(e);
                break;
            case "camera":
                if (_menus!.Camera is { } camera)
                {
                    camera.Input = new MouseLook(e.Float(0), e.Whole(1) != 0, new Vector2(e.Float(2), e.Float(3)));
                }
                break;
            case "window":
                Device.Resize((int)e.Whole(0), (int)e.Whole(1));
                _screen = new Vector2(e.Whole(2), e.Whole(3));
                break;
            case "fullscreen":
                ToggleFullscreen();
                break;
            case "mark":
                Marks++;
                string at = $"frame {_replay.Frames[_frame].Number}, {runtime.Clock.Time:0.###} s of game time";
                _log.Info($"replay: the player marked this moment ({at})");
                Notice?.Invoke($"The player marked this moment ({at})", $"Игрок отметил этот момент ({at})");
                break;
            case "end":
                if (e.Args[0] == "kill")
                {
                    // The session's process died here, before this frame ran.
                    _stopped = true;
                }
                else
                {
                    runtime.RequestQuit();
                }
                break;
        }
    }

    private void Menu(ReplayEvent e)
    {
        var menus = _menus!;
        switch (e.Args[0])
        {
            case "resume":
                menus.Resume();
                return;
            case "back":
                menus.BackToPause();
                return;
            case "cancel":
                menus.CancelCapture();
                return;
            case "bind" when e.Args.Length == 3 && ActionOf(e.Args[1]) is { } action && ReplayNames.Key(e.Args[2]) is { } key:
                menus.Rebind(action, key);
                return;
            case "bind_pad" when e.Args.Length == 3 && ActionOf(e.Args[1]) is { } action && ReplayNames.Pad(e.Args[2]) is { } pad:
                menus.RebindPad(action, pad);
                return;
        }
        if (e.Args.Length == 1 && ActionOf(e.Args[0]) is { } pressed)
        {
            menus.OnAction(pressed);
        }
        else
        {
            Diverged(e, "this version's menus have no such action");
        }
    }

    private static ControlAction? ActionOf(string id)
    {
        foreach (var row in ControlBindings.Rows)
        {
            if (row.Id == id)
            {
                return row.Action;
            }
        }
        return null;
    }

    private static string Name(ReplayEvent e) => ReplayHeader.Unescape(e.Args[0], e.Line);

    /// <summary>Compares what the session's game was seen to do in these lines with what this playback's did.</summary>
    private void Compare(int first, int count, string where)
    {
        var recorded = new List<string>();
        for (int i = first; i < first + count; i++)
        {
            var e = _replay.Events[i];
            if (Replay.IsSeen(e.Verb))
            {
                recorded.Add(e.Args.Length == 0 ? e.Verb : e.Verb + " " + e.Args[0]);
            }
        }
        if (!recorded.SequenceEqual(_seen))
        {
            string said = recorded.Count == 0 ? "nothing of note" : string.Join(", ", recorded);
            string done = _seen.Count == 0 ? "nothing of note" : string.Join(", ", _seen);
            Report($"the playback went another way than the session {where}: the session's game did {said}, this one {done}");
        }
        _seen.Clear();
    }

    private void Diverged(ReplayEvent e, string why) =>
        Report($"the playback went another way than the session at {e.Source} line {e.Line} ({e.Verb} {string.Join(' ', e.Args)}): {why}");

    private void Report(string what)
    {
        if (Divergence != null)
        {
            return;
        }
        Divergence = what;
        _log.Warn("replay: " + what);
        Console.Error.WriteLine("replay: " + what);
        Notice?.Invoke("The replay went another way than the session here (details in the terminal)", "Запись пошла иначе, чем игра (подробности в терминале)");
    }

    public void Dispose()
    {
        if (_runtime != null)
        {
            _runtime.InputPhase -= InputPhase;
            if (_watch != null)
            {
                _runtime.Scenes.SceneLoaded -= _watch.SceneLoaded;
            }
        }
    }
}
