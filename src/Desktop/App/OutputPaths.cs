using Engine;

namespace Desktop.App;

/// <summary>
/// The files a run will read or write, checked before it starts: a run of minutes should not learn
/// at its last frame that its dump or picture has nowhere to go, nor wait for ever on a script that is a FIFO.
/// </summary>
public static class OutputPaths
{
    /// <summary>A one-line error for the first path that cannot serve, or null.</summary>
    public static string? Check(LaunchOptions options)
    {
        // Only a regular file (or a link to one) is read: opening a FIFO waits for a writer that may never come.
        if (options.Script != null && FileKinds.Of(options.Script) == PathKind.Other)
        {
            return $"--script: '{options.Script}' is {FileKinds.Describe(options.Script)}, not a regular file";
        }
        if (options.Replay != null && FileKinds.Of(options.Replay) != PathKind.RegularFile)
        {
            return FileKinds.Of(options.Replay) == PathKind.Other
                ? $"--replay: '{options.Replay}' is {FileKinds.Describe(options.Replay)}, not a regular file"
                : $"--replay: there is no file '{options.Replay}'";
        }
        if (options.DumpState != null && Problem(options.DumpState, null) is { } dump)
        {
            return $"--dump-state: {dump}";
        }
        if (options.Screenshot != null && Problem(options.Screenshot, ".png") is { } shot)
        {
            return $"--screenshot: {shot}";
        }
        return null;
    }

    private static string? Problem(string given, string? extension)
    {
        string full;
        try
        {
            full = Path.GetFullPath(given);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{given}' is not a usable path ({e.Message})";
        }
        if (extension != null && !full.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
        {
            return $"'{given}' must end in {extension}";
        }
        if (Directory.Exists(full))
        {
            return $"'{given}' is a folder";
        }
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder))
        {
            return $"the folder of '{given}' does not exist";
        }
        try
        {
            if (File.Exists(full))
            {
                // Opened for writing without truncating: what is there now stays until the run replaces it.
                using var _ = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            else
            {
                string probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}");
                using var _ = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{given}' cannot be written ({e.Message})";
        }
        return null;
    }
}
