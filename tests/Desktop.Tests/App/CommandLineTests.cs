/*
 * Checks how the command line becomes options, an error or help text, and which data folder
 * follows from it on Linux. Most of the work happens in process: Parse gets an argument array and
 * hands back the options, with the error, the help flag and the help text as out values. The
 * version option is tested on the real executable through ExeRunner, because its exit code, its
 * output and the absence of a data folder can be seen there alone.
 */
using Desktop.App;

namespace Desktop.Tests.App;

public class CommandLineTests
{
    [Fact]
    public void Defaults_when_nothing_is_given()
    {
        var o = CommandLine.Parse([], out var error, out bool help, out _);
        Assert.NotNull(o);
        Assert.Null(error);
        Assert.False(help);
        Assert.Equal("0", o!.Scene);
        Assert.Equal(60, o.Fps);
        Assert.False(o.Headless);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The seed is 2^64 - 1, which fits a ulong but would overflow a long. The frame rate 0 is
        // accepted here, while -1 is refused below.
        var o = CommandLine.Parse(
            ["--data-dir", "/tmp/x", "--seed", "18446744073709551615", "--verbose", "--headless", "--seconds", "2.5",
             "--scene", "world", "--script", "s.txt", "--dump-state", "d.json", "--fps", "0", "--screenshot", "a.png", "--frames", "5"],
            out var error, out _, out _);
        Assert.Null(error);
        Assert.Equal("/tmp/x", o!.DataDir);
        Assert.Equal(ulong.MaxValue, o.Seed);
        Assert.True(o.Verbose && o.Headless);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("world", o.Scene);
        Assert.Equal("s.txt", o.Script);
        Assert.Equal("d.json", o.DumpState);
        Assert.Equal(0, o.Fps);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal(5, o.Frames);
    }

    [Theory]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "abc")]
    [InlineData("--seconds", "-3")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--fps", "2.5")]
    [InlineData("--fps", "-1")]
    [InlineData("--frames", "0")]
    [InlineData("--data-dir", " ")]
    [InlineData("--nonsense", "1")]
    public void A_bad_value_gets_a_one_line_error(string option, string value)
    {
        // A null result and an error come together, so callers can test either. NaN deserves its
        // own row: it parses as a double, and a plain "less than zero" test is false for it.
        var o = CommandLine.Parse([option, value], out var error, out _, out _);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void Help_lists_every_option_with_a_sentence()
    {
        CommandLine.Parse(["--help"], out _, out bool help, out string text);
        Assert.True(help);
        foreach (var opt in new[] { "--data-dir", "--seed", "--verbose", "--headless", "--seconds", "--scene", "--script", "--dump-state", "--fps", "--screenshot", "--frames" })
        {
            // The space after the name makes the whole option match, not just the start of a
            // longer one.
            var line = text.Split('\n').FirstOrDefault(l => l.TrimStart().StartsWith(opt + " ", StringComparison.Ordinal) || l.TrimStart().StartsWith(opt + "  ", StringComparison.Ordinal));
            Assert.True(line != null, $"{opt} missing from help:\n{text}");
            // For "--seed", 6 characters long, the trimmed line needs at least 17 characters, so a
            // bare name with a placeholder does not pass.
            Assert.True(line!.Trim().Length > opt.Length + 10, $"{opt} has no sentence");
        }
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--headless --seconds 1 --version")]
    [InlineData("--version --seed not-a-number --scene nowhere")]
    public void Version_prints_the_builds_version_and_exits_0_before_any_store_or_window(string line)
    {
        // The third row splits into a version request followed by a bad seed and an unknown scene;
        // exit code 0 shows that the version wins over both errors.
        string[] args = line.Split(' ');
        string dir = Path.Combine(ExeRunner.TempDir(), "never-made");
        // No display: a window run would fail with 2, a headless one would make the data folder.
        var r = ExeRunner.Run([.. args, "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal($"Animal Survival {CommandLine.Version}", r.Stdout.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", CommandLine.Version);
        Assert.Equal("", r.Stderr);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Help_lists_our_version_option_once()
    {
        CommandLine.Parse(["--help"], out _, out _, out string text);
        Assert.Single(text.Split('\n'), l => l.TrimStart().StartsWith("--version", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("/data/given", null, "/home/u", "/data/given")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/AnimalSurvival")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/AnimalSurvival")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/AnimalSurvival")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/AnimalSurvival")]
    public void The_data_folder_is_the_given_one_else_xdg_else_home(string? given, string? xdg, string home, string expected)
    {
        // The lookup gives null both for a missing name and for one stored as null. An empty or
        // relative XDG path counts as unset, so "relative/xdg" leads to the folder under HOME.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(given, k => env.GetValueOrDefault(k), DesktopSystem.Linux));
    }
}
