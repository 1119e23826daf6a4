using System.Numerics;
using Engine;
using Engine.Input;

namespace Desktop.App;

/// <summary>The real frame loop without a window or sound, advancing 1/60 s of real time per frame.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs the session; returns the exit code.</summary>
    public static int Run(GameSession session)
    {
        var runtime = session.Runtime;
        var playback = session.Playback;
        long frames = playback != null ? long.MaxValue : (long)Math.Round(session.Options.Seconds * 60.0);
        // A run that records or plays a replay has the window's menus, fed by no device, so it runs as a window session does.
        WindowlessDesk? desk = null;
        ReplayRecording? recording = null;
        if (playback != null || session.RecordsReplay)
        {
            var device = runtime.Services.Device;
            desk = playback != null
                ? new WindowlessDesk(runtime, () => playback.ScreenSize, () => playback.Fullscreen, playback.ToggleFullscreen)
                : new WindowlessDesk(runtime, () => new Vector2(device.ScreenWidth, device.ScreenHeight));
            playback?.Attach(runtime, desk.Mapper, desk.Menus);
            if (session.RecordsReplay)
            {
                recording = ReplayRecording.Start(session, desk.Mapper, desk.Menus, device.ScreenWidth, device.ScreenHeight, fullscreen: false);
            }
        }
        session.PrepareWorld();
        runtime.Start(session.FirstScene);
        int code = 0;
        try
        {
            for (long f = 0; f < frames && !runtime.HasQuit; f++)
            {
                float dt = FrameTime;
                if (playback != null && !playback.BeginFrame(out dt))
                {
                    break;
                }
                recording?.BeginFrame(dt);
                if (session.Signalled)
                {
                    recording?.End("signal");
                    runtime.RequestQuit();
                }
                // Script times are unscaled run time: frames / 60.
                session.RunScript(f / 60.0);
                runtime.Tick(dt);
                if (!runtime.HasQuit)
                {
                    recording?.AfterTick();
                    playback?.AfterTick();
                }
            }
            if (!runtime.HasQuit && playback == null)
            {
                recording?.End("time");
            }
            runtime.Quit();
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            session.Log.Warn(e.Message);
            runtime.Quit();
            code = CommandLine.UsageError;
        }
        finally
        {
            desk?.Dispose();
            recording?.Dispose();
        }
        bool dumped = session.WriteDump();
        return code != 0 ? code : dumped ? 0 : 1;
    }
}
