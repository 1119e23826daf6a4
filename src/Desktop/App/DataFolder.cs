namespace Desktop.App;

/// <summary>Where the game keeps its files: the folder given, else $XDG_DATA_HOME/AnimalSurvival, else ~/.local/share/AnimalSurvival.</summary>
public static class DataFolder
{
    public const string GameFolderName = "AnimalSurvival";

    public static string Resolve(string? given, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(given))
        {
            return Path.GetFullPath(given);
        }
        string? xdg = env("XDG_DATA_HOME");
        // Relative XDG paths are invalid by the XDG rules and are ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, GameFolderName);
        }
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", GameFolderName);
    }
}
