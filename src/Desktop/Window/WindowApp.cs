using System.Globalization;
using Desktop.App;
using Desktop.Audio;
using Desktop.Device;
using Desktop.Input;
using Desktop.Menus;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>The game in a desktop window.</summary>
public static class WindowApp
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>An X11 or Wayland display to open a window on (raylib dies natively without one).</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static int Run(GameSession session)
    {
        var runtime = session.Runtime;
        var options = session.Options;
        var playback = session.Playback;
        bool screenshotRun = options.Screenshot != null;
        // The fonts need no window to be drawn into their atlases: that is done while the window opens.
        var fonts = FrontEnd.RasteriseFonts();
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // The window is single-sampled: the 3D view brings its own multisampling at high quality.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // raylib itself saves a screenshot on F12, into the folder that is current when the window opens:
        // make that the data folder, then give the process its own folder back.
        string cwd = Environment.CurrentDirectory;
        TrySetCurrentDirectory(session.DataDir);
        var language = new ShownLanguage(runtime);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, WindowTitle.For(language.Russian));
        TrySetCurrentDirectory(cwd);
        Raylib.SetWindowMinSize(DesktopSettings.MinWidth, DesktopSettings.MinHeight);
        if (!MouseButtonEvents.Install())
        {
            session.Log.Info("mouse button events are read from raylib's state only: a press and release within one frame may be missed");
        }
        var settings = new DesktopSettings(runtime.Prefs);
        var window = PlaceWindow(settings);
        // Esc belongs to the game (it leaves menus); the window closes from its title bar.
        Raylib.SetExitKey(KeyboardKey.Null);
        // A screenshot run is about the picture after N frames, not about pacing.
        // A replay keeps its recorded pace itself, frame by frame.
        Raylib.SetTargetFPS(screenshotRun || session.Playback != null ? 0 : options.Fps);

        // A replay's game sees the recorded session's screen, whatever this window is.
        runtime.Services.Device = playback != null ? playback.Device : new DesktopDevice(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), session.Log, pageFolder: session.DataDir);
        var audio = RaylibAudioBackend.TryCreate(session.Log, options.Verbose);
        if (audio != null)
        {
            runtime.Services.Audio = audio;
        }
        // While a replay plays, the viewer's keys and mouse are no part of it.
        IInputDevice device = playback != null ? NullInputDevice.Instance : new RaylibInputDevice();
        var front = new FrontEnd(runtime, device, fonts);
        front.Input.Bindings = ControlBindings.Load(runtime.Prefs);
        var menus = new DesktopMenus(runtime, device, front.Input, settings)
        {
            ScreenSize = playback != null ? () => playback.ScreenSize : () => new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            ToggleFullscreen = playback != null ? playback.ToggleFullscreen : Raylib.ToggleBorderlessWindowed,
            IsFullscreen = playback != null ? () => playback.Fullscreen : () => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode),
        };
        front.Menus = menus;
        runtime.Scenes.SceneLoaded += menus.OnSceneLoaded;
        Action<Engine.Scene>? prepareSounds = audio == null ? null : scene => audio.Prepare(SoundCatalogue.Named(scene));
        if (prepareSounds != null)
        {
            runtime.Scenes.SceneLoaded += prepareSounds;
        }
        runtime.InputPhase += front.Input.Run;
        var notice = new ScreenNotice();
        playback?.Attach(runtime, front.Input, menus);
        if (playback != null)
        {
            playback.Notice = (english, russian) => notice.Show(language.Russian ? russian : english);
            bool ru = language.Russian;
            notice.Show(playback.VersionWarning != null
                ? ru ? "Запись другой версии игры: она может пойти иначе" : "A replay of another version of the game: it may play differently"
                : ru ? "Воспроизводится запись игры (клавиатура и мышь не действуют)" : "Playing back a replay (the keyboard and mouse take no part)");
        }
        var recording = session.RecordsReplay
            ? ReplayRecording.Start(session, front.Input, menus, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            : null;
        int exitCode = 0;
        try
        {
            if (ReferenceEquals(session.FirstScene, Game.world.GameScenes.World))
            {
                // Being made already: its meshes are cut up for the card as soon as they are made, beside the build.
                var preparing = session.PrepareWorld();
                front.Renderer.Preload(preparing);
                if (!preparing.IsCompleted)
                {
                    // The load is about to wait for it: the view's targets and effects are made meanwhile.
                    front.WarmViewNow();
                }
            }
            runtime.Start(session.FirstScene);
            exitCode = Loop(session, front, audio, language, screenshotRun, ref window, recording, notice);
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            session.Log.Warn(e.Message);
            runtime.Quit();
            exitCode = CommandLine.UsageError;
        }
        finally
        {
            recording?.Dispose();
            runtime.InputPhase -= front.Input.Run;
            runtime.Scenes.SceneLoaded -= menus.OnSceneLoaded;
            if (prepareSounds != null)
            {
                runtime.Scenes.SceneLoaded -= prepareSounds;
            }
            settings.KeepWindow(window with { Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) });
            if (!session.WriteDump() && exitCode == 0)
            {
                exitCode = 1;
            }
            front.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
            session.Log.Info($"peak memory: {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        }
        return exitCode;
    }

    /// <summary>Opens the window where it was last, or at the default when that no longer fits this screen.</summary>
    private static WindowPlacement PlaceWindow(DesktopSettings settings)
    {
        int m = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(m);
        var monitor = new MonitorArea((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        var p = DesktopSettings.Fit(settings.StoredWindow(), monitor);
        if (p.Width != Raylib.GetScreenWidth() || p.Height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(p.Width, p.Height);
        }
        if (p.X is int x && p.Y is int y)
        {
            Raylib.SetWindowPosition(x, y);
        }
        else if (monitor.Width > 0)
        {
            Raylib.SetWindowPosition(monitor.X + (monitor.Width - p.Width) / 2, monitor.Y + (monitor.Height - p.Height) / 2);
        }
        if (p.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        return p;
    }

    /// <summary>The window's size and place while it is not fullscreen (what is kept for the next run).</summary>
    private static void TrackWindow(ref WindowPlacement window)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized())
        {
            return;
        }
        var pos = Raylib.GetWindowPosition();
        window = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)pos.X, (int)pos.Y, false);
    }

    private static void FeedMouseCamera(FrontEnd front, ReplayRecording? recording)
    {
        if (front.Menus is not { Camera: { } camera } menus)
        {
            return;
        }
        camera.Input = menus.MouseOwnsCamera
            ? new MouseLook(Raylib.GetMouseWheelMove(), Raylib.IsMouseButtonDown(MouseButton.Right), Raylib.GetMouseDelta())
            : default;
        recording?.Camera(camera.Input);
    }

    private static int Loop(GameSession session, FrontEnd front, RaylibAudioBackend? audio, ShownLanguage language, bool screenshotRun,
                            ref WindowPlacement window, ReplayRecording? recording, ScreenNotice notice)
    {
        var playback = session.Playback;
        string title = "";
        var runtime = session.Runtime;
        var options = session.Options;
        double elapsed = 0;
        long frames = 0;
        // Frames of the loop (drawn or not), and the one in which the shown scene asked for another (0: none).
        long ticks = 0, loadTick = 0, loadAsked = 0;
        int shots = 0;
        bool wasFocused = Raylib.IsWindowFocused();
        while (!runtime.HasQuit)
        {
            double frameStart = Raylib.GetTime();
            // The last frame's real time (a replay gives its recorded one).
            float dt = screenshotRun ? 1f / 60f : Raylib.GetFrameTime();
            if (playback != null && !playback.BeginFrame(out dt))
            {
                // The replay has run its length.
                runtime.Quit();
                break;
            }
            recording?.BeginFrame(dt);
            bool closed = Raylib.WindowShouldClose();
            if (closed || session.Signalled)
            {
                recording?.End(closed ? "close" : "signal");
                runtime.RequestQuit();
            }
            if (Raylib.IsWindowResized() && runtime.Services.Device is DesktopDevice device)
            {
                device.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            }
            recording?.Window(runtime.Services.Device.ScreenWidth, runtime.Services.Device.ScreenHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // raylib saves F12's picture itself, but only for a press it saw held across a poll.
            bool raylibShot = Raylib.IsKeyPressed(KeyboardKey.F12);
            bool focused = Raylib.IsWindowFocused();
            // Only a focus that was had and lost pauses: a window that never got focus (no window manager) plays on.
            if (!screenshotRun && playback == null && wasFocused && !focused)
            {
                front.Input.SetPaused(true);
                recording?.FocusLost();
            }
            wasFocused = focused;

            TrackWindow(ref window);
            if (playback == null)
            {
                FeedMouseCamera(front, recording);
            }
            session.RunScript(elapsed);
            elapsed += dt;
            var before = runtime.ActiveScene;
            long tickStarted = System.Diagnostics.Stopwatch.GetTimestamp();
            ticks++;
            runtime.Tick(dt);
            if (runtime.HasQuit)
            {
                break;
            }
            recording?.AfterTick();
            playback?.AfterTick();
            if (before != null && runtime.ActiveScene is { } loaded && !ReferenceEquals(loaded, before))
            {
                // A scene loaded at the end of this frame has not started: drawn now, its display would show
                // before anything filled it (empty counts, a white map). The last picture stays one frame more.
                front.Prepare(loaded);
                loadTick = ticks;
                loadAsked = tickStarted;
                continue;
            }
            // The frame's key presses as the input phase took them from raylib's queue, quick taps included.
            var input = front.Input;
            if (input.WindowKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
                recording?.Fullscreen();
            }
            if (input.WindowKeyPressed(KeyboardKey.F9))
            {
                MarkReplay(session, recording, notice, language.Russian);
            }
            if (input.WindowKeyPressed(KeyboardKey.F3))
            {
                front.ShowStats = !front.ShowStats;
            }
            bool tappedShot = input.WindowKeyPressed(KeyboardKey.F12) && !raylibShot;
            audio?.SetPaused(runtime.Clock.Paused);
            bool russian = language.Russian;
            // The title follows a change of language in the garage.
            if (!ReferenceEquals(WindowTitle.For(russian), title))
            {
                title = WindowTitle.For(russian);
                Raylib.SetWindowTitle(title);
            }
            front.Draw(notice.Text(Raylib.GetTime()) ?? session.StorageWarningIn(russian));
            if (audio != null)
            {
                audio.ListenerRight = front.ListenerRight;
                audio.Update(front.ListenerPosition);
            }
            frames++;
            if (screenshotRun && frames >= options.Frames)
            {
                bool ok = SaveScreen(Path.GetFullPath(options.Screenshot!), session);
                Raylib.EndDrawing();
                if (frames == 1)
                {
                    LogFirstFrame(session);
                }
                runtime.Quit();
                return ok ? 0 : 1;
            }
            if (tappedShot)
            {
                SaveScreen(DatedScreenshotPath(session), session);
            }
            Raylib.EndDrawing();
            if (playback != null)
            {
                // Shown at the pace it was played: a frame lasts as long as the session's did.
                double rest = dt - (Raylib.GetTime() - frameStart);
                if (rest > 0)
                {
                    Raylib.WaitTime(Math.Min(rest, 0.5));
                }
            }
            if (loadTick != 0)
            {
                LogSceneShown(session, ticks - loadTick, loadAsked);
                loadTick = 0;
            }
            if (frames == 1)
            {
                LogFirstFrame(session);
                // The first picture is up: the world is made from now on, on other cores, while the loading screen
                // waits (a start straight into the world began it already).
                front.Renderer.Preload(session.PrepareWorld());
                CodeWarmer.Start(typeof(Engine.Scene).Assembly, typeof(Game.world.WorldScene).Assembly, typeof(WindowApp).Assembly,
                    typeof(Jitter2.World).Assembly);
            }
            if (raylibShot)
            {
                KeepScreenshot(session, shots++);
            }
        }
        return 0;
    }

    /// <summary>F9: the moment is marked in the session's replay ("something went wrong here"), and the screen says where the file is.</summary>
    private static void MarkReplay(GameSession session, ReplayRecording? recording, ScreenNotice notice, bool russian)
    {
        if (recording == null)
        {
            notice.Show(russian ? "Эта игра не записывается" : "This session is not being recorded");
            return;
        }
        string path = recording.Mark();
        session.Log.Info($"replay: the player marked this moment in '{path}'");
        notice.Show(russian ? $"Отмечено в записи игры: {path}" : $"Marked in the replay: {path}");
    }

    /// <summary>
    /// raylib has just saved F12's picture as screenshotNNN.png (counting from 0 each run); a dated name
    /// keeps it from being overwritten by the next run's.
    /// </summary>
    private static void KeepScreenshot(GameSession session, int counter)
    {
        string saved = Path.Combine(session.DataDir, $"screenshot{counter:000}.png");
        string kept = DatedScreenshotPath(session);
        try
        {
            if (File.Exists(saved))
            {
                File.Move(saved, kept);
                session.Log.Info($"screenshot saved: {kept}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Log.Warn($"screenshot left as {saved}: {e.Message}");
        }
    }

    private static string DatedScreenshotPath(GameSession session) =>
        Path.Combine(session.DataDir, "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");

    private static void TrySetCurrentDirectory(string dir)
    {
        try
        {
            Environment.CurrentDirectory = dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Only F12's pictures land elsewhere.
        }
    }

    /// <summary>How long the player waited for the first picture, for the start-up benchmark.</summary>
    private static void LogFirstFrame(GameSession session)
    {
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        var scene = session.Runtime.ActiveScene;
        session.Log.Info($"first frame: scene {scene?.BuildIndex} '{scene?.Name}' drawn {since.TotalMilliseconds:0} ms after the process started");
    }

    /// <summary>How long a load kept the last picture on screen, for the start-up benchmark: frames and time since the frame that asked for it began.</summary>
    private static void LogSceneShown(GameSession session, long frames, long askedAt)
    {
        var scene = session.Runtime.ActiveScene;
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(askedAt).TotalMilliseconds;
        session.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"scene {scene?.BuildIndex} '{scene?.Name}' on screen {frames} frames after the frame that asked for it began, {ms:0} ms"));
    }

    /// <summary>Writes what has been drawn this frame (interface included) as a PNG.</summary>
    private static bool SaveScreen(string path, GameSession session)
    {
        Rlgl.DrawRenderBatchActive();
        // The path was checked before the run; should the write still fail, our one line says it, not raylib's.
        if (!session.Options.Verbose)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.SetTraceLogLevel(session.Options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (ok)
        {
            session.Log.Info($"screenshot saved: {path}");
        }
        else
        {
            Console.Error.WriteLine($"error: cannot write the screenshot '{path}'");
            session.Log.Warn($"cannot write the screenshot '{path}'");
        }
        return ok;
    }
}
