using Desktop.App;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>The game in a desktop window.</summary>
public static class WindowApp
{
    public const string Title = "Animal Survival";

    /// <summary>An X11 or Wayland display to open a window on (raylib dies natively without one).</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static int Run(GameSession session)
    {
        var runtime = session.Runtime;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, Title);
        Raylib.SetTargetFPS(session.Options.Fps);
        runtime.Start(session.FirstScene);
        double elapsed = 0;
        while (!runtime.HasQuit)
        {
            if (Raylib.WindowShouldClose() || session.Signalled)
            {
                runtime.RequestQuit();
            }
            float dt = Raylib.GetFrameTime();
            session.RunScript(elapsed);
            elapsed += dt;
            runtime.Tick(dt);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(140, 184, 230, 255));
            Raylib.EndDrawing();
        }
        session.WriteDump();
        Raylib.CloseWindow();
        return 0;
    }
}
