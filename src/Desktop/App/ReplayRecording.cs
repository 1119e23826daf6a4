using Desktop.Input;
using Desktop.Menus;
using Engine;
using Engine.Input;
using Game.save;

namespace Desktop.App;

/// <summary>
/// The replay a play session writes into its data folder's replays folder: started before the first scene,
/// told of each frame and of what the window does to the game; the input mapping, the menus and a script tell
/// its recorder the rest themselves.
/// </summary>
public sealed class ReplayRecording : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly InputMapper _mapper;
    private readonly InputScript? _script;
    private readonly ReplayWatch _watch;
    private int _deviceWidth;
    private int _deviceHeight;
    private int _screenWidth;
    private int _screenHeight;

    /// <summary>Records through <paramref name="recorder"/> what the mapping, the menus and the script do on this runtime.</summary>
    internal ReplayRecording(GameRuntime runtime, InputScript? script, ReplayRecorder recorder, InputMapper mapper, DesktopMenus menus, string folder)
    {
        _runtime = runtime;
        _mapper = mapper;
        _script = script;
        Recorder = recorder;
        Folder = folder;
        var h = recorder.Header;
        (_deviceWidth, _deviceHeight, _screenWidth, _screenHeight) = (h.DeviceWidth, h.DeviceHeight, h.ScreenWidth, h.ScreenHeight);
        _watch = new ReplayWatch(_runtime, menus)
        {
            Changed = (verb, word) =>
            {
                var line = recorder.Seen(verb);
                if (word.Length > 0)
                {
                    line.Word(word);
                }
                line.EndLine();
            },
        };
        mapper.Recorder = recorder;
        if (_script != null)
        {
            _script.Recorder = recorder;
        }
        _runtime.Scenes.SceneLoaded += _watch.SceneLoaded;
    }

    public ReplayRecorder Recorder { get; }

    /// <summary>The replays folder the session writes into.</summary>
    public string Folder { get; }

    /// <summary>The part file being written now.</summary>
    public string Path => Recorder.Path;

    /// <summary>
    /// Starts the replay of a session about to begin (its first scene not yet loaded), keeping the four newest
    /// sessions before it; null, after a line in the log, when the folder cannot be written.
    /// </summary>
    public static ReplayRecording? Start(GameSession session, InputMapper mapper, DesktopMenus menus, int screenWidth, int screenHeight, bool fullscreen,
                                         long partLimit = ReplayWriter.DefaultPartLimit)
    {
        var runtime = session.Runtime;
        string folder = System.IO.Path.Combine(session.DataDir, ReplayFolder.Name);
        ReplayWriter writer;
        string name;
        try
        {
            Directory.CreateDirectory(folder);
            ReplayFolder.KeepNewest(folder, ReplayFolder.SessionsKept - 1, session.Log);
            name = ReplayFolder.NewSession(folder, DateTime.UtcNow);
            string version = CommandLine.Version;
            writer = new ReplayWriter(n => System.IO.Path.Combine(folder, Replay.PartFileName(name, n)), n => ReplayHeader.PartHeader(version, name, n), partLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            session.Log.Warn($"replay: this session is not recorded, the folder '{folder}' cannot be written: {e.Message}");
            return null;
        }
        var prefs = runtime.Prefs;
        var device = runtime.Services.Device;
        var header = new ReplayHeader
        {
            Version = CommandLine.Version,
            Session = name,
            StartedUtc = DateTime.UtcNow,
            Seed = session.Options.Seed,
            Scene = session.Options.Scene,
            SystemLanguage = device.SystemLanguage,
            DeviceWidth = device.ScreenWidth,
            DeviceHeight = device.ScreenHeight,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            Fullscreen = fullscreen,
            Quality = prefs.GetInt(PrefKeys.GameQuality, 0) == 1 ? "low" : "high",
            InterfaceScale = menus.Settings.InterfaceScale,
            Store = prefs is IPrefsContents contents ? contents.Snapshot() : [],
        };
        var recording = new ReplayRecording(runtime, session.Script, new ReplayRecorder(runtime, writer, header), mapper, menus, folder);
        session.Log.Info($"replay: recording this session in '{recording.Path}' (seed {header.Seed})");
        return recording;
    }

    /// <summary>A frame is about to run with this real delta.</summary>
    public void BeginFrame(float realDelta) => Recorder.BeginFrame(realDelta);

    /// <summary>The frame has run: what the game did in it is noted, and the window's own keys come next.</summary>
    public void AfterTick()
    {
        Recorder.EndFrame();
        _watch.Look();
    }

    /// <summary>The drawing size the game is told and the window's size in screen units, before the frame; noted when either changed.</summary>
    public void Window(int deviceWidth, int deviceHeight, int screenWidth, int screenHeight)
    {
        if (deviceWidth == _deviceWidth && deviceHeight == _deviceHeight && screenWidth == _screenWidth && screenHeight == _screenHeight)
        {
            return;
        }
        (_deviceWidth, _deviceHeight, _screenWidth, _screenHeight) = (deviceWidth, deviceHeight, screenWidth, screenHeight);
        Recorder.Action("window").Number(deviceWidth).Number(deviceHeight).Number(screenWidth).Number(screenHeight).EndLine();
    }

    /// <summary>The window lost its focus and the game paused for it.</summary>
    public void FocusLost() => Recorder.Action("focus").EndLine();

    /// <summary>The mouse as the camera is given it this frame; nothing is noted while it does nothing.</summary>
    public void Camera(MouseLook look)
    {
        if (look == default)
        {
            return;
        }
        Recorder.Action("camera").Number(look.Wheel).Number(look.Held ? 1 : 0).Number(look.Delta.X).Number(look.Delta.Y).EndLine();
    }

    /// <summary>F11 switched the window between fullscreen and windowed.</summary>
    public void Fullscreen() => Recorder.Action("fullscreen").EndLine();

    /// <summary>F9: marks the moment and hands everything so far to the file; returns the file.</summary>
    public string Mark()
    {
        Recorder.Mark();
        return Recorder.Path;
    }

    /// <summary>The window was closed or a signal came: the session ends with this frame.</summary>
    public void End(string how) => Recorder.End(how);

    public void Dispose()
    {
        _runtime.Scenes.SceneLoaded -= _watch.SceneLoaded;
        if (ReferenceEquals(_mapper.Recorder, Recorder))
        {
            _mapper.Recorder = null;
        }
        if (_script != null && ReferenceEquals(_script.Recorder, Recorder))
        {
            _script.Recorder = null;
        }
        Recorder.Finish();
        Recorder.Dispose();
        _runtime.Log.Info($"replay: {Recorder.Writer.TotalBytes} bytes in {Recorder.Writer.Part} part(s), the last '{Recorder.Path}'");
    }
}
