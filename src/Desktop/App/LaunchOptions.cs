/*
 * Turns the process arguments into one immutable options record, or into a one-line error or a
 * help text. Parse builds the command, lets the library split the arguments, answers a help
 * request or a library error first, and only then converts and checks the values. Most options
 * that carry a value are declared as strings, so ranges and wording are decided here; the helpers
 * signal a bad value by throwing FormatException, which Parse turns into its error result. The
 * static option objects are shared state: Build registers them and Parse looks values up by the
 * same instances.
 */
using System.CommandLine;
using System.Globalization;
using System.Reflection;

namespace Desktop.App;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Null means not given; the session setup passes that on to the code that chooses the data
    /// folder.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Holds 0 both when no seed was given and for an explicit 0, so use SeedGiven to tell the two
    /// apart.
    /// </summary>
    public ulong Seed { get; init; }

    /// <summary>Whether --seed was given; a session that records a replay draws its own seed otherwise.</summary>
    public bool SeedGiven { get; init; }
    public bool Verbose { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// The headless loop turns this into a frame count by rounding Seconds * 60: 10 gives 600
    /// frames, 0 gives none. Parse sets this property itself with its own fallback of 10, so a new
    /// default has to be changed there and in the option's description too.
    /// </summary>
    public double Seconds { get; init; } = 10;
    /// <summary>
    /// Kept as text because it may be a build index or a name; it is resolved against the
    /// registered scenes when the session is created.
    /// </summary>
    public string Scene { get; init; } = "0";
    public string? Script { get; init; }
    public string? DumpState { get; init; }
    public int Fps { get; init; } = 60;
    public string? Screenshot { get; init; }
    public int Frames { get; init; } = 60;

    /// <summary>A replay file to play back instead of playing.</summary>
    public string? Replay { get; init; }

    /// <summary>Record a replay even of a headless or scripted run.</summary>
    public bool Record { get; init; }

    /// <summary>
    /// A play session records a replay: a window played by hand. Runs with a script, a screenshot run, a headless
    /// run and a replay played back record none unless asked to.
    /// </summary>
    public bool RecordsReplay => Replay == null && (Record || !Headless && Script == null && Screenshot == null);
}

/// <summary>The command line: System.CommandLine for parsing and --help; our own checks for value ranges.</summary>
public static class CommandLine
{
    /// <summary>
    /// Exit code for bad input, also returned when a script fails mid-run or a replay cannot be
    /// loaded. It differs from 1, which a headless run returns when only the state dump could not
    /// be written.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// An option works only if it is declared here, added in Build and read in Parse through this
    /// same object.
    /// </summary>
    private static readonly Option<string?> _dataDirOption = new("--data-dir") { Description = "Folder for prefs.db, journal.db, game.log, screenshots and replays (default: AnimalSurvival in $XDG_DATA_HOME or ~/.local/share on Linux, %APPDATA% on Windows, ~/Library/Application Support on macOS).", HelpName = "DIR" };
    /// <summary>
    /// A string rather than a number, so that null can mean "not given" and ParseSeed can word the
    /// refusal.
    /// </summary>
    private static readonly Option<string?> _seedOption = new("--seed") { Description = "Seed of all randomness, a whole number 0 or more; the same seed and input repeat a run.", HelpName = "N" };
    private static readonly Option<bool> _verboseOption = new("--verbose") { Description = "Also print the diagnostic log to the console." };
    private static readonly Option<bool> _headlessOption = new("--headless") { Description = "Run without a window for --seconds of game time, 1/60 s a frame, then quit normally." };
    private static readonly Option<string?> _secondsOption = new("--seconds") { Description = "Length of a headless run in seconds of game time at 1/60 s a frame (default 10).", HelpName = "S" };
    private static readonly Option<string?> _sceneOption = new("--scene") { Description = "Scene to start in, by build index or name (default 0, the loading screen; 1 is the world).", HelpName = "N|NAME" };
    private static readonly Option<string?> _scriptOption = new("--script") { Description = "Timed input, one command a line: 'T stick X Y', 'T press NAME', 'T call NAME', 'T slider NAME V', 'T quit', 'T kill'.", HelpName = "FILE" };
    private static readonly Option<string?> _dumpStateOption = new("--dump-state") { Description = "At the end of the run write the game's state as JSON to FILE.", HelpName = "FILE" };
    private static readonly Option<string?> _fpsOption = new("--fps") { Description = "Frame-rate target of the window (default 60; 0 = unlimited).", HelpName = "N" };
    private static readonly Option<string?> _screenshotOption = new("--screenshot") { Description = "Run the window for --frames frames, save a PNG to FILE and exit.", HelpName = "FILE" };
    private static readonly Option<string?> _framesOption = new("--frames") { Description = "Frames to run before --screenshot is taken (default 60).", HelpName = "N" };
    /// <summary>
    /// Registered so that the parser accepts it and help lists it; Parse does not read its value,
    /// since AsksForVersion looks at the raw arguments.
    /// </summary>
    private static readonly Option<bool> _versionOption = new("--version") { Description = "Print the game's version and exit, whatever else is given." };
    private static readonly Option<string?> _replayOption = new("--replay") { Description = "Play back a replay (a file of the replays folder; its other parts are found beside it) in a window, or with --headless without one, in a scratch data folder: the data folder is left as it is. With --dump-state the end state is written.", HelpName = "FILE" };
    private static readonly Option<bool> _recordOption = new("--record") { Description = "Record a replay of this run into the data folder's replays folder even with --headless or --script (a window played by hand always records one)." };

    /// <summary>The game's version as the build stamped it (Directory.Build.props), without the source revision.</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(CommandLine).Assembly;
            // The informational version is preferred, with the plain assembly version as the
            // fallback when that attribute is absent.
            string? v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                        ?? assembly.GetName().Version?.ToString();
            // Cuts at the first plus sign: "1.2.3+abc" becomes "1.2.3", and a version without one
            // comes back whole.
            return v == null ? "unknown" : v.Split('+')[0];
        }
    }

    /// <summary>The line --version prints.</summary>
    public static string VersionLine => $"Animal Survival {Version}";

    /// <summary>
    /// Whether --version is among the arguments. It wins over everything else, bad values included, so a
    /// packager's check never starts the game or touches a store.
    /// </summary>
    public static bool AsksForVersion(IEnumerable<string> args) => args.Any(a => a == "--version");

    public static RootCommand Build()
    {
        var root = new RootCommand("Animal Survival: steer an animal through green land, snow, desert and water; eat, fight, level up.")
        {
            _dataDirOption, _seedOption, _verboseOption, _headlessOption, _secondsOption, _sceneOption, _scriptOption,
            _dumpStateOption, _fpsOption, _screenshotOption, _framesOption, _replayOption, _recordOption,
        };
        // The library's own --version prints nothing useful here and refuses other options beside it: ours replaces it.
        foreach (var builtIn in root.Options.OfType<VersionOption>().ToList())
        {
            // The loop runs over a ToList copy because removing from the collection while
            // enumerating it would throw.
            root.Options.Remove(builtIn);
        }
        root.Options.Add(_versionOption);
        return root;
    }

    /// <summary>Parses; on a bad value returns null with a one-line message. <paramref name="help"/> is set for --help/-h/-?.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error, out bool help, out string helpText)
    {
        var root = Build();
        var result = root.Parse(args);
        var sw = new StringWriter();
        helpText = "";
        // Looked for in the raw arguments and answered before parse errors are examined. A help
        // request returns null with a null error, so callers must test help before they treat null
        // as a failure.
        help = args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h");
        if (help)
        {
            // Both streams go to the one writer, so the text reaches the caller instead of the
            // console.
            var config = new InvocationConfiguration { Output = sw, Error = sw };
            result.Invoke(config);
            helpText = sw.ToString();
            error = null;
            return null;
        }
        if (result.Errors.Count > 0)
        {
            // Only the first library error is passed on, which keeps the report to a single
            // problem.
            error = result.Errors[0].Message;
            return null;
        }
        error = null;
        try
        {
            // Initialisers run in the order written and the first bad value throws, so with a bad
            // --seed and a bad --fps only the seed is reported. The casts to int lose nothing:
            // ParseNumber has already refused fractions and anything above 1000 or 10,000,000.
            var o = new LaunchOptions
            {
                DataDir = result.GetValue(_dataDirOption),
                Seed = ParseSeed(result.GetValue(_seedOption)),
                SeedGiven = result.GetValue(_seedOption) != null,
                Verbose = result.GetValue(_verboseOption),
                Headless = result.GetValue(_headlessOption),
                Seconds = ParseNumber(result.GetValue(_secondsOption), "--seconds", 10, 0, 1e7),
                Scene = result.GetValue(_sceneOption) ?? "0",
                Script = result.GetValue(_scriptOption),
                DumpState = result.GetValue(_dumpStateOption),
                Fps = (int)ParseNumber(result.GetValue(_fpsOption), "--fps", 60, 0, 1000, whole: true),
                Screenshot = result.GetValue(_screenshotOption),
                Frames = (int)ParseNumber(result.GetValue(_framesOption), "--frames", 60, 1, 1e7, whole: true),
                Replay = result.GetValue(_replayOption),
                Record = result.GetValue(_recordOption),
            };
            // Null is fine here, meaning the default folder; a value that was given but is blank,
            // such as "  ", is refused.
            if (o.DataDir != null && o.DataDir.Trim().Length == 0)
            {
                throw new FormatException("--data-dir needs a folder");
            }
            foreach (var (name, value) in new[] { ("--script", o.Script), ("--dump-state", o.DumpState), ("--screenshot", o.Screenshot), ("--replay", o.Replay) })
            {
                if (value != null && value.Trim().Length == 0)
                {
                    throw new FormatException($"{name} needs a file");
                }
            }
            // Scene and seconds are tested on the parse result, not the record, because there a
            // missing value already reads "0" or 10. Options left out of the list, such as
            // --headless, --dump-state and --verbose, may accompany a replay.
            if (o.Replay != null)
            {
                // A replay brings its own seed, scene, length and input, and plays in a folder of its own.
                foreach (var (name, given) in new[] { ("--data-dir", o.DataDir != null), ("--seed", o.SeedGiven), ("--scene", result.GetValue(_sceneOption) != null),
                             ("--seconds", result.GetValue(_secondsOption) != null), ("--script", o.Script != null), ("--screenshot", o.Screenshot != null), ("--record", o.Record) })
                {
                    if (given)
                    {
                        throw new FormatException($"--replay plays with what the replay recorded: {name} cannot be given with it");
                    }
                }
            }
            return o;
        }
        catch (FormatException e)
        {
            // Range errors, blank paths and replay conflicts all arrive here, so callers see one
            // kind of failure.
            error = e.Message;
            return null;
        }
    }

    private static ulong ParseSeed(string? s)
    {
        if (s == null)
        {
            return 0;
        }
        // NumberStyles.None takes digits only: "+5", "-1" and " 5" fail, as does a number above
        // 18446744073709551615, and all end in the same message.
        if (ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v))
        {
            return v;
        }
        throw new FormatException($"--seed wants a whole number 0 or more, not '{s}'");
    }

    /// <summary>
    /// Both bounds are inclusive. The fallback is returned as it is, without a range check, so each
    /// caller must pass one that fits.
    /// </summary>
    private static double ParseNumber(string? s, string name, double fallback, double min, double max, bool whole = false)
    {
        if (s == null)
        {
            return fallback;
        }
        // The finite test matters for NaN, which would slip through both range comparisons because
        // they are false for it. Parsing is culture-independent and accepts exponents: "2.5" and
        // "1e3" are read, "2,5" is not. With whole set, "60.0" passes and "59.5" fails, since its
        // floor is 59.
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v)
            || v < min || v > max || whole && Math.Floor(v) != v)
        {
            string kind = whole ? "a whole number" : "a number";
            // For "--fps 1001" this reads: --fps wants a whole number from 0 to 1000, not '1001'.
            throw new FormatException($"{name} wants {kind} from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{s}'");
        }
        return v;
    }
}
