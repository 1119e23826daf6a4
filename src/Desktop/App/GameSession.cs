using System.Globalization;
using System.Runtime.InteropServices;
using Desktop.Device;
using Engine.Device;
using Engine;
using Engine.Input;
using Game.world;

namespace Desktop.App;

/// <summary>Everything a run needs, set up the same way for the window and for headless runs.</summary>
public sealed class GameSession : IDisposable
{
    private readonly List<PosixSignalRegistration> _signals = new();
    private volatile bool _signalled;

    private GameSession(LaunchOptions options, string dataDir, GameLog log, PrefsOpenResult prefs, PrefsOpenResult journal, GameRuntime runtime)
    {
        Options = options;
        DataDir = dataDir;
        Log = log;
        PrefsResult = prefs;
        JournalResult = journal;
        Runtime = runtime;
    }

    public LaunchOptions Options { get; }

    public string DataDir { get; }

    public GameLog Log { get; }

    public PrefsOpenResult PrefsResult { get; }

    /// <summary>The journal's own store, journal.db beside prefs.db: whatever becomes of it, the progress is not touched.</summary>
    public PrefsOpenResult JournalResult { get; }

    public GameRuntime Runtime { get; }

    public InputScript? Script { get; private set; }

    /// <summary>The replay this run plays back instead of a player, if any.</summary>
    public ReplayPlayback? Playback { get; set; }

    /// <summary>Whether this run writes a replay of itself (a window played by hand, or --record).</summary>
    public bool RecordsReplay => Options.RecordsReplay && Playback == null;

    public SceneDefinition FirstScene { get; private set; } = GameScenes.Loading;

    private string? _warnedReason;
    private string? _warning;
    private string? _warningRussian;

    /// <summary>A line the player should see while progress is not being kept (null when all is well); it follows the store during play.</summary>
    public string? StorageWarning => StorageWarningIn(russian: false);

    /// <summary>The storage warning in the language the player sees.</summary>
    /// <summary>The store's reason in Russian; a reason it does not know is given as it came.</summary>
    public static string RussianReason(string why) => why switch
    {
        NotKept.DiskFull => "диск заполнен",
        NotKept.InUse => "сохранение занято другой программой",
        NotKept.ReadOnly => "сохранение можно только читать",
        NotKept.Refused => "в сохранение нельзя записать",
        NotKept.NoFolder => "в папку данных нельзя записать",
        _ => why,
    };

    public string? StorageWarningIn(bool russian)
    {
        string? why = PrefsResult.NotKeptReason;
        if (!ReferenceEquals(why, _warnedReason))
        {
            _warnedReason = why;
            _warning = why == null ? null : $"Progress is not being kept: {why}.";
            _warningRussian = why == null ? null : $"Прогресс не сохраняется: {RussianReason(why)}.";
        }
        return russian ? _warningRussian : _warning;
    }

    /// <summary>
    /// Sets up a run, or returns null with a one-line error (bad scene or script). <paramref name="extraScenes"/>
    /// are the scenes the front-end adds to the game's own (its demo scenes), reached by name. <paramref name="folder"/>
    /// is the data folder already chosen (and locked) by the caller; without it the folder is chosen here.
    /// </summary>
    public static GameSession? Create(LaunchOptions options, IEnumerable<SceneDefinition> extraScenes, out string? error,
                                      DataFolderChoice? folder = null)
    {
        var chosen = folder ?? DataFolder.Prepare(options.DataDir);
        string dataDir = chosen.Path;
        var log = GameLog.ToFolder(dataDir, options.Verbose);
        if (chosen.Note != null)
        {
            log.Info(chosen.Note);
        }
        var prefs = SqlitePrefs.OpenOrRecover(dataDir, log);
        var journal = SqlitePrefs.OpenOrRecover(dataDir, log, fileName: Game.journal.Journal.FileName);
        var runtime = new GameRuntime(prefs.Prefs, log, options.Seed);
        runtime.Services.Journal = journal.Prefs;
        // A headless run has no window, but the same system language as one.
        runtime.Services.Device = new HeadlessDevice
        {
            SystemLanguage = SystemLanguageRule.FromEnvironment(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture),
        };
        GameScenes.RegisterAll(runtime.Scenes, extraScenes);
        var session = new GameSession(options, dataDir, log, prefs, journal, runtime);
        var first = runtime.Scenes.Resolve(options.Scene);
        if (first == null)
        {
            var known = string.Join(", ", runtime.Scenes.Definitions.Select(d => $"{d.BuildIndex} '{d.Name}'"));
            error = $"--scene: no scene '{options.Scene}' (known: {known})";
            session.Dispose();
            return null;
        }
        session.FirstScene = first;
        if (ReferenceEquals(first, GameScenes.World))
        {
            // Started straight into the world: its meshes and tables are made on other cores while the window opens.
            session.PrepareWorld();
        }
        if (options.Script != null)
        {
            try
            {
                session.Script = InputScript.Load(options.Script);
                // A real SIGKILL: no quit handlers, no dump, exactly like a crash or a power cut.
                session.Script.Kill = () => System.Diagnostics.Process.GetCurrentProcess().Kill();
            }
            catch (ScriptException e)
            {
                error = e.Message;
                session.Dispose();
                return null;
            }
            catch (IOException e)
            {
                error = $"--script: cannot read '{options.Script}': {e.Message}";
                session.Dispose();
                return null;
            }
            catch (UnauthorizedAccessException e)
            {
                error = $"--script: cannot read '{options.Script}': {e.Message}";
                session.Dispose();
                return null;
            }
        }
        log.Info($"start: data folder '{dataDir}', seed {options.Seed}, scene {first.BuildIndex} '{first.Name}'");
        if (session.StorageWarning != null)
        {
            log.Warn(session.StorageWarning);
        }
        error = null;
        return session;
    }

    /// <summary>
    /// Starts making what the world needs whatever the run (see <see cref="SceneDefinition.StartPreparing"/>); its
    /// load finds it made, or waits for the rest. Once for the process.
    /// </summary>
    public Task<ScenePreparation> PrepareWorld() => GameScenes.World.StartPreparing();

    /// <summary>SIGTERM, SIGINT and SIGHUP ask for a normal quit (with the quit saves) at the end of the current frame.</summary>
    public void HandleSignals()
    {
        // SIGHUP is the terminal closing under the game: as much a normal quit as SIGTERM.
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            _signals.Add(PosixSignalRegistration.Create(sig, ctx =>
            {
                ctx.Cancel = true;
                _signalled = true;
            }));
        }
    }

    /// <summary>Checked by the loop each frame on the game thread.</summary>
    public bool Signalled => _signalled;

    /// <summary>Runs the script's commands due at this unscaled run time; a script error stops the run.</summary>
    public void RunScript(double elapsed) => Script?.RunDue(Runtime, elapsed);

    /// <summary>Writes the state dump if one was asked for; false (after one line) when it could not be written.</summary>
    public bool WriteDump()
    {
        if (Options.DumpState == null)
        {
            return true;
        }
        try
        {
            StateDump.Write(Runtime, Options.DumpState);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"cannot write the state dump '{Options.DumpState}': {e.Message}");
            Console.Error.WriteLine($"error: cannot write the state dump '{Options.DumpState}': {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        foreach (var s in _signals)
        {
            s.Dispose();
        }
        (PrefsResult.Prefs as IDisposable)?.Dispose();
        (JournalResult.Prefs as IDisposable)?.Dispose();
        Log.Dispose();
    }
}
