using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.UI;

namespace Engine.Input;

/// <summary>One command of an input script.</summary>
public sealed record ScriptCommand(int Line, double Time, string Verb, string? Name, Vector2 Stick, float Value);

public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}

/// <summary>
/// Timed input for a run: one command a line, '#' comments, times in seconds of unscaled time since
/// the run started. Commands: T stick X Y | T press NAME | T call NAME | T slider NAME V | T quit | T kill.
/// </summary>
public sealed class InputScript
{
    private readonly List<ScriptCommand> _commands;
    private int _next;

    private InputScript(List<ScriptCommand> commands) => _commands = commands;

    public IReadOnlyList<ScriptCommand> Commands => _commands;

    /// <summary>Called for "kill": the process ends without quit handlers.</summary>
    public Action? Kill { get; set; }

    /// <summary>Set when the run records a replay: the script stands in for the player, so what it does is recorded.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>Parses the whole script; the first malformed line throws with its line number, so nothing runs.</summary>
    public static InputScript Parse(string text)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var parts = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            if (parts.Length < 2 || !TryNumber(parts[0], out double t) || t < 0)
            {
                throw new ScriptException($"script line {lineNo}: expected 'TIME COMMAND ...', got '{lines[i].Trim()}'");
            }
            string verb = parts[1];
            ScriptCommand cmd = verb switch
            {
                "stick" when parts.Length == 4 && TryNumber(parts[2], out double x) && TryNumber(parts[3], out double y)
                    => new ScriptCommand(lineNo, t, verb, null, InputState.Clean(new Vector2((float)x, (float)y), 0f), 0),
                "press" or "call" when parts.Length == 3 && IsName(parts[2]) => new ScriptCommand(lineNo, t, verb, parts[2], default, 0),
                "slider" when parts.Length == 4 && IsName(parts[2]) && TryNumber(parts[3], out double v)
                    => new ScriptCommand(lineNo, t, verb, parts[2], default, (float)v),
                "quit" or "kill" when parts.Length == 2 => new ScriptCommand(lineNo, t, verb, null, default, 0),
                _ => throw new ScriptException($"script line {lineNo}: cannot read '{lines[i].Trim()}' (commands: stick X Y, press NAME, call NAME, slider NAME V, quit, kill)"),
            };
            list.Add(cmd);
        }
        // Stable: commands at the same time keep their order in the file.
        return new InputScript(list.OrderBy(c => c.Time).ToList());
    }

    /// <summary>Longest script read; a script is a few lines typed by hand, and a device like /dev/zero never ends.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Reads and parses a script file; a file too large or not text throws, naming it.</summary>
    public static InputScript Load(string path)
    {
        var buffer = new byte[MaxBytes + 1];
        int length = 0;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan))
        {
            int n;
            while (length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += n;
            }
        }
        if (length > MaxBytes)
        {
            throw new ScriptException($"--script: '{path}' is larger than {MaxBytes / (1 << 20)} MB; a script is a few lines of text");
        }
        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new ScriptException($"--script: '{path}' is not a text file");
        }
        foreach (char ch in text)
        {
            if (char.IsControl(ch) && ch is not ('\n' or '\r' or '\t'))
            {
                throw new ScriptException($"--script: '{path}' is not a text file");
            }
        }
        return Parse(text.TrimStart('\uFEFF'));
    }

    private static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    private static bool IsName(string s) => s.All(ch => char.IsLetterOrDigit(ch) || ch == '_');

    public bool Finished => _next >= _commands.Count;

    /// <summary>Runs every command due by <paramref name="elapsed"/> seconds of unscaled run time.</summary>
    public void RunDue(GameRuntime runtime, double elapsed)
    {
        while (_next < _commands.Count && _commands[_next].Time <= elapsed + 1e-9)
        {
            var c = _commands[_next++];
            Execute(runtime, c);
        }
    }

    private void Execute(GameRuntime runtime, ScriptCommand c)
    {
        var scene = runtime.ActiveScene;
        switch (c.Verb)
        {
            case "stick":
                runtime.Services.Input.Stick = c.Stick;
                Recorder?.Stick(c.Stick);
                break;
            case "press":
                Press(runtime, scene, c, Recorder);
                break;
            case "call":
                Call(runtime, scene, c.Name!, c.Line, Recorder);
                break;
            case "slider":
                MoveSlider(runtime, scene, c, Recorder);
                break;
            case "quit":
                Recorder?.End("quit");
                runtime.RequestQuit();
                break;
            case "kill":
                Recorder?.End("kill");
                runtime.Log.Flush();
                (Kill ?? (() => Environment.FailFast("script kill")))();
                break;
        }
    }

    private static void Press(GameRuntime runtime, Scene? scene, ScriptCommand c, ReplayRecorder? recorder)
    {
        var buttons = new List<Button>();
        scene?.FindComponents(buttons, includeInactive: true);
        var bound = buttons.Where(b => b.HandlerName == c.Name).ToList();
        if (bound.Count == 0)
        {
            throw new ScriptException($"script line {c.Line}: no button is bound to '{c.Name}'");
        }
        foreach (var b in bound)
        {
            if (b.IsClickable)
            {
                recorder?.Press(b);
            }
            if (b.Click())
            {
                runtime.Log.Info($"script: pressed {c.Name}");
                return;
            }
        }
        runtime.Log.Info($"script: press {c.Name} ignored, its button is hidden or disabled");
    }

    /// <summary>Calls the one public method of that name on the scene's behaviours, as a script's "call" does; throws when there is none or more than one.</summary>
    public static void CallMethod(GameRuntime runtime, string name, int line) => Call(runtime, runtime.ActiveScene, name, line, null);

    private static void Call(GameRuntime runtime, Scene? scene, string name, int line, ReplayRecorder? recorder)
    {
        var targets = new List<(Component, MethodInfo)>();
        if (scene != null)
        {
            foreach (var o in scene.Objects)
            {
                foreach (var comp in o.Components)
                {
                    var m = comp.GetType().GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
                    if (m != null && !comp.IsDestroyed && !o.DestroyRequested)
                    {
                        targets.Add((comp, m));
                    }
                }
            }
        }
        if (targets.Count == 0)
        {
            throw new ScriptException($"script line {line}: no behaviour has a public method '{name}'");
        }
        if (targets.Count > 1)
        {
            string who = string.Join(", ", targets.Select(t => $"{t.Item1.GetType().Name} on '{t.Item1.GameObject.Name}'"));
            throw new ScriptException($"script line {line}: '{name}' is ambiguous: {who}");
        }
        recorder?.Call(name);
        runtime.Log.Info($"script: call {name}");
        targets[0].Item2.Invoke(targets[0].Item1, null);
    }

    private static void MoveSlider(GameRuntime runtime, Scene? scene, ScriptCommand c, ReplayRecorder? recorder)
    {
        var sliders = new List<Slider>();
        scene?.FindComponents(sliders, includeInactive: true);
        var s = sliders.FirstOrDefault(x => x.HandlerName == c.Name)
                ?? throw new ScriptException($"script line {c.Line}: no slider is bound to '{c.Name}'");
        runtime.Log.Info($"script: slider {c.Name} {c.Value.ToString(CultureInfo.InvariantCulture)}");
        recorder?.Slider(s, c.Value);
        s.Value = c.Value;
    }
}
