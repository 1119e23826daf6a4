/*
 * Publishes the desktop project as a self-contained single file for linux-x64 and tries the result
 * the way a player would have it. The PublishedRelease fixture publishes once in its constructor
 * and the test class shares the output. Tests that start the game first call Alone, which gives
 * them a copy in its own folder and an empty home, so no run sees another's data or leans on files
 * beside the published one. The dotnet command and the source tree must be at hand.
 */
using System.Diagnostics;
using System.Text.Json;
using Desktop.Tests.Window;

namespace Desktop.Tests.App;

/// <summary>The one-file linux release, published once for these tests with the README's command.</summary>
public sealed class PublishedRelease
{
    public PublishedRelease()
    {
        // Climbs from the test binaries to the folder holding the solution file. GetDirectoryName
        // gives null at the top of the file system, and the throw then ends a climb that would
        // have no end.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "AnimalSurvival.slnx")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("the tests are not inside the repository");
        }
        Output = ExeRunner.TempDir();
        // The output goes to a folder of its own, so what is listed there afterwards came from
        // this publish.
        var r = ExeRunner.RunProgram("dotnet",
            ["publish", "-c", "Release", "-r", "linux-x64", "--self-contained", "-p:PublishSingleFile=true", Path.Combine(root, "src", "Desktop"),
             "-o", Output, "-nologo", "-v", "q"],
            null, timeoutSeconds: 600);
        // Both streams go into the message, since dotnet reports build errors on standard output.
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        // Folders are listed along with files, so a stray subfolder fails the one-file test as
        // well.
        Files = Directory.GetFileSystemEntries(Output).Select(Path.GetFileName).ToArray()!;
    }

    public string Output { get; }

    public string[] Files { get; }

    /// <summary>The executable copied alone into a new empty folder, with an empty home folder of its own.</summary>
    public (string Exe, string Home) Alone()
    {
        string folder = ExeRunner.TempDir();
        string exe = Path.Combine(folder, "AnimalSurvival");
        // The copy keeps the executable bit.
        File.Copy(Path.Combine(Output, "AnimalSurvival"), exe);
        string home = ExeRunner.TempDir();
        return (exe, home);
    }
}

/// <summary>Publishing takes every core for a while: it runs alone, so the window tests' timed input is not starved.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ReleaseCollection
{
    public const string Name = "release";
}

[Collection(ReleaseCollection.Name)]
public class ReleaseTests(PublishedRelease release) : IClassFixture<PublishedRelease>
{
    [Fact]
    public void The_release_is_one_executable_and_nothing_beside_it()
    {
        Assert.Equal(["AnimalSurvival"], release.Files);
    }

    [Fact]
    public void The_executable_alone_in_an_empty_folder_plays_headless_and_keeps_its_store()
    {
        var (exe, home) = release.Alone();
        string data = Path.Combine(Path.GetDirectoryName(exe)!, "data");
        string dump = Path.Combine(Path.GetDirectoryName(exe)!, "state.json");
        // The display variables are null because a headless run has to manage without a desktop
        // session.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["XDG_DATA_HOME"] = null };
        var r = ExeRunner.RunProgram(exe, ["--headless", "--seconds", "4", "--data-dir", data, "--dump-state", dump, "--seed", "3"], env, 120);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // No --scene is passed, so 1 is the scene the game came to by itself.
        Assert.Equal(1, doc.RootElement.GetProperty("scene").GetInt32());

        var version = ExeRunner.RunProgram(exe, ["--version"], env, 60);
        Assert.Equal(0, version.ExitCode);
        Assert.Equal($"Animal Survival {Desktop.App.CommandLine.Version}", version.Stdout.Trim());
    }

    [WindowFact]
    public void The_executable_alone_opens_its_window_with_its_own_fonts_in_russian()
    {
        var (exe, home) = release.Alone();
        string folder = Path.GetDirectoryName(exe)!;
        string data = Path.Combine(folder, "data");
        string shot = Path.Combine(folder, "shot.png");
        // LC_ALL and LC_MESSAGES outrank LANG, so they are cleared to let the Russian LANG decide.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["LANG"] = "ru_RU.UTF-8", ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        // With -a, xvfb-run picks a free display number, so a server already running does not get
        // in the way.
        var r = ExeRunner.RunProgram(WindowRunner.XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", exe, "--scene", "1", "--data-dir", data, "--screenshot", shot, "--frames", "30"], env, 120);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // A floor on the size, not a look at the pixels: it catches an image that is next to
        // empty.
        Assert.True(new FileInfo(shot).Length > 10_000);
        string log = File.ReadAllText(Path.Combine(data, "game.log"));
        // Any log line with the word in it fails the test, whatever the line says about fonts.
        Assert.DoesNotContain("font", log, StringComparison.OrdinalIgnoreCase);
        // The player's language was taken from the system: the texts on screen were Russian.
        var opened = Engine.SqlitePrefs.OpenOrRecover(data, Engine.GameLog.Null);
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(1f, opened.Prefs.GetFloat(Game.save.PrefKeys.Language, -1f));
        (opened.Prefs as IDisposable)?.Dispose();
    }
}
