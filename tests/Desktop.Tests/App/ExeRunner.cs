/*
 * Starts the game, or another program, as a child process and collects its exit code and both
 * output streams. Run adds the game's assembly and hides the display, then hands over to
 * RunProgram, which applies the environment, waits and enforces the timeout. TempDir gives tests a
 * fresh folder, which is left for them to remove.
 */
using System.Diagnostics;

namespace Desktop.Tests.App;

/// <summary>Runs the built game executable as a child process.</summary>
internal static class ExeRunner
{
    public static string ExePath
    {
        get
        {
            // The game's assembly is copied beside the tests through the project reference.
            string dll = Path.Combine(AppContext.BaseDirectory, "AnimalSurvival.dll");
            if (!File.Exists(dll))
            {
                throw new FileNotFoundException("the game's assembly is not beside the tests", dll);
            }
            return dll;
        }
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, int timeoutSeconds = 60, IDictionary<string, string?>? env = null)
    {
        // Headless runs must not depend on a display.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        // The caller's entries go in last, so a test can put a display back.
        if (env != null)
        {
            foreach (var (k, v) in env)
            {
                noDisplay[k] = v;
            }
        }
        return RunProgram("dotnet", [ExePath, .. args], noDisplay, timeoutSeconds);
    }

    /// <summary>Runs a program to its end with the given arguments and environment changes (null removes a variable).</summary>
    public static Result RunProgram(string program, IEnumerable<string> args, IDictionary<string, string?>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            // Passed as a list, an empty value or one with spaces stays a single argument.
            psi.ArgumentList.Add(a);
        }
        if (env != null)
        {
            foreach (var (k, v) in env)
            {
                if (v == null)
                {
                    psi.Environment.Remove(k);
                }
                else
                {
                    psi.Environment[k] = v;
                }
            }
        }
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        // Both reads start before the wait. A child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole process tree goes, so children of the program do not outlive the timeout.
            p.Kill(true);
            throw new TimeoutException($"{Path.GetFileName(program)} did not exit within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempDir()
    {
        // The random name keeps tests that run in parallel apart.
        string d = Path.Combine(Path.GetTempPath(), "as-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
