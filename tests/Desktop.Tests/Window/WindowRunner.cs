using Desktop.Tests.App;

namespace Desktop.Tests.Window;

/// <summary>Runs the game's window under a virtual X server (xvfb-run).</summary>
internal static class WindowRunner
{
    /// <summary>Where xvfb-run is, or null when it is not installed.</summary>
    public static readonly string? XvfbRun = Find("xvfb-run");

    public static string? Find(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string p = Path.Combine(dir, exe);
            if (File.Exists(p))
            {
                return p;
            }
        }
        return null;
    }

    public static ExeRunner.Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 60) =>
        ExeRunner.RunProgram(XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", ExeRunner.ExePath, .. args], env, timeoutSeconds);
}

/// <summary>A test that opens a window: skipped, saying why, where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRunner.XvfbRun == null)
        {
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth); the window tests need a virtual display";
        }
    }
}
