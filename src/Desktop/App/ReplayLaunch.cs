using Engine;
using Engine.Input;

namespace Desktop.App;

/// <summary>
/// A run of --replay: the replay is read (all its parts), a scratch data folder is made and given the store's
/// values of the session's start, and the session is played there, in a window or headless; the scratch folder
/// goes at the end. The player's data folder is never opened, locked or written.
/// </summary>
public static class ReplayLaunch
{
    public static int Run(LaunchOptions options, IEnumerable<SceneDefinition> extraScenes, Func<GameSession, int> window)
    {
        Replay replay;
        try
        {
            replay = Replay.Load(options.Replay!);
        }
        catch (ReplayException e)
        {
            Console.Error.WriteLine($"error: --replay: {e.Message}");
            return CommandLine.UsageError;
        }
        string scratch = Path.Combine(Path.GetTempPath(), $"{DataFolder.GameFolderName}-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(scratch);
            SeedStore(scratch, replay.Header.Store);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or InvalidDataException)
        {
            Console.Error.WriteLine($"error: --replay: cannot make a scratch data folder in '{Path.GetTempPath()}': {e.Message}");
            TryDelete(scratch);
            return CommandLine.UsageError;
        }
        try
        {
            var h = replay.Header;
            var playing = options with { DataDir = scratch, Seed = h.Seed, SeedGiven = true, Scene = h.Scene };
            using var session = GameSession.Create(playing, extraScenes, out string? error, new DataFolderChoice(scratch, null));
            if (session == null)
            {
                Console.Error.WriteLine($"error: --replay: the replay's {error}");
                return CommandLine.UsageError;
            }
            session.HandleSignals();
            using var playback = new ReplayPlayback(replay, session.Log);
            session.Playback = playback;
            session.Runtime.Services.Device = playback.Device;
            if (playback.VersionWarning is { } versions)
            {
                Console.Error.WriteLine($"warning: {versions}");
                session.Log.Warn("replay: " + versions);
            }
            session.Log.Info($"replay: playing '{replay.Parts[0]}' ({replay.Parts.Count} part(s), {replay.Frames.Count} frames, seed {h.Seed}) in the scratch folder '{scratch}'");
            int code = options.Headless ? HeadlessHost.Run(session) : window(session);
            string how = playback.Divergence == null ? "as recorded" : "not as recorded (see above)";
            Console.Out.WriteLine($"replay: {playback.FramesPlayed} of {playback.FrameCount} frames played, {playback.Marks} mark(s), {how}");
            return code;
        }
        finally
        {
            TryDelete(scratch);
        }
    }

    /// <summary>A store in the scratch folder holding exactly the values the session began with.</summary>
    private static void SeedStore(string folder, IReadOnlyList<(string Key, PrefValue Value)> values)
    {
        using var store = SqlitePrefs.Open(Path.Combine(folder, SqlitePrefs.FileName));
        var floats = new List<(string, float)>();
        foreach (var (key, value) in values)
        {
            if (value.Kind == PrefKind.Float)
            {
                floats.Add((key, BitConverter.Int32BitsToSingle(value.Bits)));
            }
            else
            {
                store.SetInt(key, value.Bits);
            }
        }
        store.SetFloats(floats.ToArray());
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A scratch folder left in the temporary folder harms nothing.
        }
    }
}
