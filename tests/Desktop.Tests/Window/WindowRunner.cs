using System.Diagnostics;
using Desktop.Tests.App;

namespace Desktop.Tests.Window;

/// <summary>Runs the game's window under a virtual X server (xvfb-run).</summary>
internal static class WindowRunner
{
    /// <summary>Where xvfb-run is, or null when it is not installed.</summary>
    public static readonly string? XvfbRun = Find("xvfb-run");

    private static string? Find(string exe)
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

    public static ExeRunner.Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo(XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", ExeRunner.ExePath })
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (env != null)
        {
            foreach (var (k, v) in env)
            {
                psi.Environment[k] = v;
            }
        }
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"the window run did not exit within {timeoutSeconds} s");
        }
        return new ExeRunner.Result(p.ExitCode, stdout.Result, stderr.Result);
    }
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
