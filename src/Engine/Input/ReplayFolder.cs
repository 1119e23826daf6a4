using System.Globalization;
using System.Text.RegularExpressions;

namespace Engine.Input;

/// <summary>
/// The replays folder of a data folder: one session's parts share a name made of its start time (UTC), so the
/// names sort as the sessions began; the newest few sessions are kept, each with all of its parts.
/// </summary>
public static partial class ReplayFolder
{
    public const string Name = "replays";

    /// <summary>Sessions kept, the one being recorded among them.</summary>
    public const int SessionsKept = 5;

    [GeneratedRegex(@"^(replay-\d{8}-\d{6}-\d{3})-part\d+\.txt$", RegexOptions.CultureInvariant)]
    private static partial Regex PartName();

    /// <summary>A session name that no file in the folder uses yet.</summary>
    public static string NewSession(string folder, DateTime utcNow)
    {
        var existing = new HashSet<string>(Sessions(folder), StringComparer.Ordinal);
        while (true)
        {
            string name = "replay-" + utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            if (!existing.Contains(name) && !File.Exists(Path.Combine(folder, Replay.PartFileName(name, 1))))
            {
                return name;
            }
            utcNow = utcNow.AddMilliseconds(1);
        }
    }

    /// <summary>The sessions that have parts in the folder, oldest first.</summary>
    public static List<string> Sessions(string folder)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                var m = PartName().Match(Path.GetFileName(file));
                if (m.Success)
                {
                    names.Add(m.Groups[1].Value);
                }
            }
        }
        return names.ToList();
    }

    /// <summary>Deletes every part of all but the newest <paramref name="keep"/> sessions; a file that will not go is left and named.</summary>
    public static void KeepNewest(string folder, int keep, GameLog log)
    {
        var sessions = Sessions(folder);
        var old = new HashSet<string>(sessions.Take(Math.Max(0, sessions.Count - keep)), StringComparer.Ordinal);
        if (old.Count == 0)
        {
            return;
        }
        foreach (var file in Directory.EnumerateFiles(folder).ToList())
        {
            var m = PartName().Match(Path.GetFileName(file));
            if (!m.Success || !old.Contains(m.Groups[1].Value))
            {
                continue;
            }
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"replay: cannot delete the old replay '{file}': {e.Message}");
            }
        }
    }
}
