namespace Desktop.App;

/// <summary>The desktop systems whose conventions decide where the game keeps its files.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>The data folder chosen for a run, and a line for the log when an old store was moved or kept where it was.</summary>
public readonly record struct DataFolderChoice(string Path, string? Note);

/// <summary>
/// Where the game keeps its files: the folder given, else the system's place for an application's data
/// (Linux: $XDG_DATA_HOME or ~/.local/share; Windows: %APPDATA%; macOS: ~/Library/Application Support),
/// in a folder of the game's name.
/// </summary>
public static class DataFolder
{
    public const string GameFolderName = "AnimalSurvival";

    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>The folder for this system and environment, without looking at the disk.</summary>
    public static string Resolve(string? given, Func<string, string?>? env = null, DesktopSystem? system = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(given))
        {
            return Path.GetFullPath(given);
        }
        switch (system ?? Current)
        {
            case DesktopSystem.Windows:
                return Path.Combine(Rooted(env("APPDATA")) ?? Path.Combine(Home(env), "AppData", "Roaming"), GameFolderName);
            case DesktopSystem.MacOS:
                return Path.Combine(Home(env), "Library", "Application Support", GameFolderName);
            default:
                return LinuxFolder(env);
        }
    }

    /// <summary>
    /// The folder a run uses. Builds before this one kept the store in the Linux folder on every system: on
    /// Windows and macOS a store found there while the system's own folder has none is moved over once; if the
    /// move fails, the store is used where it is, so progress is never left behind.
    /// </summary>
    public static DataFolderChoice Prepare(string? given, Func<string, string?>? env = null, DesktopSystem? system = null,
                                           Action<string, string>? move = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var sys = system ?? Current;
        string folder = Resolve(given, env, sys);
        if (!string.IsNullOrWhiteSpace(given) || sys == DesktopSystem.Linux || HasStore(folder))
        {
            return new DataFolderChoice(folder, null);
        }
        string? old = OldFolders(env).FirstOrDefault(f => !SamePath(f, folder) && HasStore(f));
        if (old == null)
        {
            return new DataFolderChoice(folder, null);
        }
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
        {
            // Something of the game's is there already, only no store: two folders are not merged by guesswork.
            return new DataFolderChoice(old, $"data folder: kept the store in '{old}', since '{folder}' already holds other files");
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder);
            }
            (move ?? Directory.Move)(old, folder);
            return new DataFolderChoice(folder, $"data folder: moved the store from '{old}' to '{folder}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolderChoice(old, $"data folder: could not move the store from '{old}' to '{folder}' ({e.Message}); it is used where it is");
        }
    }

    private static string LinuxFolder(Func<string, string?> env)
    {
        // Relative XDG paths are invalid by the XDG rules and are ignored.
        string? xdg = Rooted(env("XDG_DATA_HOME"));
        return xdg != null ? Path.Combine(xdg, GameFolderName) : Path.Combine(Home(env), ".local", "share", GameFolderName);
    }

    /// <summary>Where earlier builds put the store on any system: the Linux rule.</summary>
    private static IEnumerable<string> OldFolders(Func<string, string?> env)
    {
        yield return LinuxFolder(env);
        yield return Path.Combine(Home(env), ".local", "share", GameFolderName);
    }

    private static string Home(Func<string, string?> env) =>
        Rooted(env("HOME")) ?? Rooted(env("USERPROFILE")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string? Rooted(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;

    private static bool HasStore(string folder) => File.Exists(Path.Combine(folder, Engine.SqlitePrefs.FileName));

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
}
