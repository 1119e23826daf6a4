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
        long frames = (long)Math.Round(session.Options.Seconds * 60.0);
        session.PrepareWorld();
        runtime.Start(session.FirstScene);
        try
        {
            for (long f = 0; f < frames && !runtime.HasQuit; f++)
            {
                if (session.Signalled)
                {
                    runtime.RequestQuit();
                }
                // Script times are unscaled run time: frames / 60.
                session.RunScript(f / 60.0);
                runtime.Tick(FrameTime);
            }
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            session.Log.Warn(e.Message);
            runtime.Quit();
            session.WriteDump();
            return CommandLine.UsageError;
        }
        runtime.Quit();
        return session.WriteDump() ? 0 : 1;
    }
}
