using System.Numerics;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// Records a session for its replay: each frame's real delta, and each thing that changed the game where it
/// came in (the script, the window, the keys and mouse of the input phase), in the phase of the frame it came
/// in, so that playing the lines back in the same places repeats the session. The input sources call it; the
/// frame loop calls <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    /// <summary>Frames between two hand-overs of the lines to the file: a crash loses at most about a second.</summary>
    public const int FlushFrames = 60;

    private readonly GameRuntime _runtime;
    private readonly ReplayWriter _writer;
    private readonly List<Button> _buttons = new();
    private readonly List<Slider> _sliders = new();
    private ReplayPhase _phase;
    private ReplayPhase _marked;
    private Vector2 _stick;
    private int _sinceFlush;

    /// <summary>Writes the header; the writer belongs to the recorder from here on.</summary>
    public ReplayRecorder(GameRuntime runtime, ReplayWriter writer, ReplayHeader header)
    {
        _runtime = runtime;
        _writer = writer;
        Header = header;
        writer.Failed ??= why => runtime.Log.Warn($"replay: {why}; the replay of this session stops here");
        header.Write(writer);
        writer.Flush();
        _stick = runtime.Services.Input.Stick;
    }

    public ReplayHeader Header { get; }

    /// <summary>The part file being written.</summary>
    public string Path => _writer.CurrentPath;

    public ReplayWriter Writer => _writer;

    /// <summary>How the session ended, once an end is recorded.</summary>
    public string? Ended { get; private set; }

    private double Now => _runtime.Clock.Time;

    // ---- the frame ---------------------------------------------------------------------------------

    /// <summary>Opens the next frame with the real delta it will be given; what is recorded until its input phase happened before it.</summary>
    public void BeginFrame(float realDelta)
    {
        _phase = ReplayPhase.Before;
        _marked = ReplayPhase.Before;
        // Whole frames reach the file: a crash leaves no frame line without the lines of its frame.
        if (++_sinceFlush >= FlushFrames)
        {
            _sinceFlush = 0;
            _writer.Flush();
        }
        _writer.BeginLine(Now, "frame").Number(_runtime.Frame + 1).Number(realDelta).EndLine();
    }

    /// <summary>The frame's input phase has begun.</summary>
    public void EnterInputPhase() => _phase = ReplayPhase.Input;

    /// <summary>The frame has run; what is recorded now happened after it (the window's own keys).</summary>
    public void EndFrame() => _phase = ReplayPhase.After;

    // ---- lines -------------------------------------------------------------------------------------

    /// <summary>Starts a line of something the player did, in the phase it happens in; the caller adds its words and ends it.</summary>
    public ReplayWriter Action(string verb)
    {
        if (_phase != _marked)
        {
            _marked = _phase;
            _writer.BeginLine(Now, _phase == ReplayPhase.Input ? "input" : "after").EndLine();
        }
        return _writer.BeginLine(Now, verb);
    }

    /// <summary>Starts a line of something the game did in return (a scene loaded), which a playback compares.</summary>
    public ReplayWriter Seen(string verb) => _writer.BeginLine(Now, verb);

    /// <summary>The movement stick was written; a value like the last one recorded adds nothing.</summary>
    public void Stick(Vector2 value)
    {
        if (value == _stick)
        {
            return;
        }
        _stick = value;
        Action("stick").Number(value.X).Number(value.Y).EndLine();
    }

    /// <summary>A button is about to be clicked: recorded by its handler and its place among the buttons of that handler.</summary>
    public void Press(Button button)
    {
        if (button.HandlerName is not { } name || _runtime.ActiveScene is not { } scene)
        {
            return;
        }
        int index = ReplayTargets.IndexOf(scene, button, _buttons);
        var line = Action("press").Escaped(name);
        if (index > 0)
        {
            line.Number(index);
        }
        line.EndLine();
    }

    /// <summary>A slider is about to be set by the player.</summary>
    public void Slider(Slider slider, float value)
    {
        if (slider.HandlerName is not { } name || _runtime.ActiveScene is not { } scene)
        {
            return;
        }
        int index = ReplayTargets.IndexOf(scene, slider, _sliders);
        var line = Action("slider").Escaped(name).Number(value);
        if (index > 0)
        {
            line.Number(index);
        }
        line.EndLine();
    }

    /// <summary>A script's call of a behaviour's method by name.</summary>
    public void Call(string method) => Action("call").Escaped(method).EndLine();

    /// <summary>The player asked the session to end (the window closed, a signal, the script); only the first end counts.</summary>
    public void End(string how)
    {
        if (Ended != null)
        {
            return;
        }
        Ended = how;
        Action("end").Word(how).EndLine();
        _writer.Flush();
    }

    /// <summary>The player marked this moment ("something went wrong here"); the lines so far reach the file at once.</summary>
    public void Mark()
    {
        Action("mark").EndLine();
        _writer.Flush();
    }

    public void Flush() => _writer.Flush();

    /// <summary>The session is over: a quit of the game's own (its menu, its script) is recorded as the end when nothing else was.</summary>
    public void Finish()
    {
        EndFrame();
        if (_runtime.HasQuit)
        {
            End("quit");
        }
        _writer.Flush();
    }

    public void Dispose() => _writer.Dispose();
}

/// <summary>
/// Buttons and sliders named the way a replay names them: by handler, and by their place among the scene's
/// components with that handler (inactive ones counted), so a replay clicks the very one the player did.
/// </summary>
public static class ReplayTargets
{
    private static readonly Func<Button, string?> _buttonHandler = static b => b.HandlerName;
    private static readonly Func<Slider, string?> _sliderHandler = static s => s.HandlerName;

    public static int IndexOf(Scene scene, Button button, List<Button> scratch) => IndexOf(scene, button, scratch, _buttonHandler);

    public static int IndexOf(Scene scene, Slider slider, List<Slider> scratch) => IndexOf(scene, slider, scratch, _sliderHandler);

    public static Button? Button(Scene scene, string handler, long index) => Find(scene, handler, index, _buttonHandler);

    public static Slider? Slider(Scene scene, string handler, long index) => Find(scene, handler, index, _sliderHandler);

    private static int IndexOf<T>(Scene scene, T item, List<T> scratch, Func<T, string?> handlerOf) where T : class
    {
        scratch.Clear();
        scene.FindComponents(scratch, includeInactive: true);
        string? handler = handlerOf(item);
        int k = 0;
        for (int i = 0; i < scratch.Count; i++)
        {
            if (ReferenceEquals(scratch[i], item))
            {
                break;
            }
            if (handlerOf(scratch[i]) == handler)
            {
                k++;
            }
        }
        scratch.Clear();
        return k;
    }

    private static T? Find<T>(Scene scene, string handler, long index, Func<T, string?> handlerOf) where T : class
    {
        var all = new List<T>();
        scene.FindComponents(all, includeInactive: true);
        long k = 0;
        foreach (var c in all)
        {
            if (handlerOf(c) == handler && k++ == index)
            {
                return c;
            }
        }
        return null;
    }
}
