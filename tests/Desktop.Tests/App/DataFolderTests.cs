/*
 * Checks where the game's data lives on Linux, Windows and macOS, and what happens to a store
 * still lying in the old Linux-style folder. Resolve works out a path from a given folder, an
 * environment lookup and a system; Prepare also decides whether to move the old store, and returns
 * the path to use with a note for the user. FakeHome supplies a temporary home and writes real
 * stores into it. Each store is recognised by its coin count, so a test can tell which one ended
 * up in use.
 */
using Desktop.App;
using Engine;

namespace Desktop.Tests.App;

/// <summary>The data folder of each system, read from an environment given to it, and the one move of a store left in the old place.</summary>
public class DataFolderTests
{
    [Theory]
    [InlineData(DesktopSystem.Linux, "/xdg", "/home/u/AppData/Roaming", "/xdg/AnimalSurvival")]
    [InlineData(DesktopSystem.Linux, null, "/home/u/AppData/Roaming", "/home/u/.local/share/AnimalSurvival")]
    [InlineData(DesktopSystem.Windows, "/xdg", "/home/u/AppData/Roaming", "/home/u/AppData/Roaming/AnimalSurvival")]
    [InlineData(DesktopSystem.Windows, null, null, "/home/u/AppData/Roaming/AnimalSurvival")]
    [InlineData(DesktopSystem.MacOS, "/xdg", "/home/u/AppData/Roaming", "/home/u/Library/Application Support/AnimalSurvival")]
    public void Each_system_has_its_own_place_for_the_games_data(DesktopSystem system, string? xdg, string? appData, string expected)
    {
        // Variables belonging to another system are set on purpose: the macOS row has both
        // XDG_DATA_HOME and APPDATA, yet its path comes from HOME. Without APPDATA, Windows falls
        // back to AppData/Roaming under HOME.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData, ["HOME"] = "/home/u" };
        Assert.Equal(expected, DataFolder.Resolve(null, k => env.GetValueOrDefault(k), system));
    }

    [Theory]
    [InlineData(DesktopSystem.Linux)]
    [InlineData(DesktopSystem.Windows)]
    [InlineData(DesktopSystem.MacOS)]
    public void The_folder_given_on_the_command_line_wins_everywhere_and_nothing_is_moved(DesktopSystem system)
    {
        var home = new FakeHome();
        // An old store must exist here, or the check that nothing moved would prove nothing.
        home.OldStore(1234);
        string given = Path.Combine(home.Root, "given");
        var choice = DataFolder.Prepare(given, home.Env, system);
        Assert.Equal(given, choice.Path);
        Assert.Null(choice.Note);
        Assert.True(File.Exists(Path.Combine(home.OldFolder, SqlitePrefs.FileName)));
    }

    [Theory]
    [InlineData(DesktopSystem.Windows)]
    [InlineData(DesktopSystem.MacOS)]
    public void A_store_in_the_old_linux_folder_moves_once_to_the_systems_folder_with_its_progress(DesktopSystem system)
    {
        var home = new FakeHome();
        home.OldStore(1234);
        string expected = DataFolder.Resolve(null, home.Env, system);

        var first = DataFolder.Prepare(null, home.Env, system);
        Assert.Equal(expected, first.Path);
        Assert.Contains("moved", first.Note);
        // The old folder itself has to be gone, not just its store; otherwise the next start could
        // find it again.
        Assert.False(Directory.Exists(home.OldFolder));
        Assert.Equal(1234, home.Coins(first.Path));

        // The second call finds the store in its new place, so it gives the same path and has no
        // move to report.
        var second = DataFolder.Prepare(null, home.Env, system);
        Assert.Equal(expected, second.Path);
        Assert.Null(second.Note);
    }

    [Theory]
    [InlineData(DesktopSystem.Windows)]
    [InlineData(DesktopSystem.MacOS)]
    public void When_the_move_fails_the_store_is_used_where_it_is(DesktopSystem system)
    {
        var home = new FakeHome();
        home.OldStore(77);
        // The injected move stands in for a rename across file systems, which a test cannot easily
        // provoke. Progress must survive it: the old folder is returned, with its 77 coins still
        // readable.
        var choice = DataFolder.Prepare(null, home.Env, system, move: (_, _) => throw new IOException("Invalid cross-device link"));
        Assert.Equal(home.OldFolder, choice.Path);
        Assert.Contains("used where it is", choice.Note);
        Assert.Equal(77, home.Coins(choice.Path));
    }

    [Fact]
    public void A_store_already_in_the_systems_folder_is_kept_and_the_old_one_left_alone()
    {
        var home = new FakeHome();
        home.OldStore(5);
        string folder = DataFolder.Resolve(null, home.Env, DesktopSystem.MacOS);
        // Different counts, 9 and 5, show that neither store was copied over the other.
        FakeHome.Store(folder, 9);
        var choice = DataFolder.Prepare(null, home.Env, DesktopSystem.MacOS);
        Assert.Equal(folder, choice.Path);
        Assert.Equal(9, home.Coins(folder));
        Assert.Equal(5, home.Coins(home.OldFolder));
    }

    [Fact]
    public void Other_files_without_a_store_in_the_new_folder_keep_the_old_store_in_use_rather_than_merge()
    {
        var home = new FakeHome();
        home.OldStore(42);
        string folder = DataFolder.Resolve(null, home.Env, DesktopSystem.Windows);
        Directory.CreateDirectory(folder);
        // A log alone makes the new folder non-empty without giving it a store. Moving the old
        // folder there would mean merging, so the old one stays in use.
        File.WriteAllText(Path.Combine(folder, "game.log"), "x");
        var choice = DataFolder.Prepare(null, home.Env, DesktopSystem.Windows);
        Assert.Equal(home.OldFolder, choice.Path);
        Assert.Equal(42, home.Coins(choice.Path));
    }

    [Fact]
    public void On_linux_the_old_folder_is_the_folder()
    {
        var home = new FakeHome();
        home.OldStore(3);
        // FakeHome sets no XDG_DATA_HOME, so the Linux path resolves to the old folder itself and
        // there is nothing to move.
        var choice = DataFolder.Prepare(null, home.Env, DesktopSystem.Linux);
        Assert.Equal(home.OldFolder, choice.Path);
        Assert.Null(choice.Note);
    }

    /// <summary>A home folder of its own with the system variables pointing into it.</summary>
    private sealed class FakeHome
    {
        public readonly string Root = ExeRunner.TempDir();

        /// <summary>
        /// Has the shape of the lookup that Resolve and Prepare take. Names other than these two
        /// read as unset, whatever the real environment of the test run holds.
        /// </summary>
        public string? Env(string name) => name switch
        {
            "HOME" => Root,
            "APPDATA" => Path.Combine(Root, "AppData", "Roaming"),
            _ => null,
        };

        public string OldFolder => Path.Combine(Root, ".local", "share", DataFolder.GameFolderName);

        public void OldStore(int coins) => Store(OldFolder, coins);

        public static void Store(string folder, int coins)
        {
            Directory.CreateDirectory(folder);
            var opened = SqlitePrefs.OpenOrRecover(folder, GameLog.Null);
            // The store is disposed after this write, so no open handle remains when Prepare moves
            // the folder.
            opened.Prefs.SetInt("coins", coins);
            (opened.Prefs as IDisposable)?.Dispose();
        }

        public int Coins(string folder)
        {
            var opened = SqlitePrefs.OpenOrRecover(folder, GameLog.Null);
            // The default of -1 keeps a lost value apart from a real count of zero.
            int v = opened.Prefs.GetInt("coins", -1);
            (opened.Prefs as IDisposable)?.Dispose();
            return v;
        }
    }
}
