using System.Globalization;

namespace Engine.Input;

/// <summary>
/// What a replay says of its session before the first frame: the game's version, the seed, the scene it began
/// in, what the game saw of the screen and the system, and every value of the store at the start.
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>The file's own format; a reader refuses a newer one.</summary>
    public const int Format = 1;

    public string Version { get; init; } = "";

    /// <summary>The name the session's part files share.</summary>
    public string Session { get; init; } = "";

    public DateTime StartedUtc { get; init; }

    public ulong Seed { get; init; }

    /// <summary>The start scene as it was given (a build index or a name).</summary>
    public string Scene { get; init; } = "0";

    /// <summary>The system language as the game read it (two letters).</summary>
    public string SystemLanguage { get; init; } = "en";

    /// <summary>The drawing size the game was told, and the window's size in screen units (they differ on a high-density screen).</summary>
    public int DeviceWidth { get; init; } = 1280;

    public int DeviceHeight { get; init; } = 720;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>"high" or "low", as stored at the start.</summary>
    public string Quality { get; init; } = "high";

    public float InterfaceScale { get; init; } = 1f;

    /// <summary>Every value of the store as the session began, keys in ordinal order.</summary>
    public IReadOnlyList<(string Key, PrefValue Value)> Store { get; init; } = [];

    /// <summary>The header lines of a continuation part.</summary>
    public static string PartHeader(string version, string session, int part) =>
        $"# Animal Survival replay, part {part} of {session}: play back part 1 (the other parts are found beside it)\n" +
        $"replay {Format}\nversion {version}\nsession {session}\npart {part}\nbegin\n";

    /// <summary>Writes the first part's header, up to and including "begin".</summary>
    public void Write(ReplayWriter w)
    {
        w.BeginLine("# Animal Survival replay of one play session; play it back with: AnimalSurvival --replay THIS_FILE").EndLine();
        w.BeginLine("replay").Number(Format).EndLine();
        w.BeginLine("version").Escaped(Version).EndLine();
        w.BeginLine("session").Word(Session).EndLine();
        w.BeginLine("part").Number(1).EndLine();
        w.BeginLine("started").Word(StartedUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).EndLine();
        w.BeginLine("seed").Number(Seed).EndLine();
        w.BeginLine("scene").Escaped(Scene).EndLine();
        w.BeginLine("system_language").Escaped(SystemLanguage).EndLine();
        w.BeginLine("window").Number(DeviceWidth).Number(DeviceHeight).Number(ScreenWidth).Number(ScreenHeight).EndLine();
        w.BeginLine("fullscreen").Number(Fullscreen ? 1 : 0).EndLine();
        w.BeginLine("quality").Escaped(Quality).EndLine();
        w.BeginLine("interface").Number(InterfaceScale).EndLine();
        foreach (var (key, value) in Store)
        {
            if (value.Kind == PrefKind.Float)
            {
                w.BeginLine("store").Word("float").Escaped(key).Bits(value.Bits).EndLine();
            }
            else
            {
                w.BeginLine("store").Word("int").Escaped(key).Number(value.Bits).EndLine();
            }
        }
        w.BeginLine("begin").EndLine();
        w.EndHeader();
    }

    /// <summary>
    /// Reads header lines (comments and blank lines already dropped) into a header; the first one that cannot be read
    /// throws with its line number. Keys this version does not know are passed over, so a newer game's header still reads.
    /// </summary>
    public static ReplayHeader Parse(IReadOnlyList<(int Line, string[] Words)> lines, out int part)
    {
        var h = new ReplayHeader();
        var store = new List<(string, PrefValue)>();
        part = 1;
        bool sawFormat = false;
        foreach (var (line, words) in lines)
        {
            string key = words[0];
            string Arg(int i) => i < words.Length ? words[i] : throw Bad(line, $"'{key}' needs {i} value(s)");
            switch (key)
            {
                case "replay":
                    if (!int.TryParse(Arg(1), NumberStyles.None, CultureInfo.InvariantCulture, out int format) || format < 1)
                    {
                        throw Bad(line, "the format number cannot be read");
                    }
                    if (format > Format)
                    {
                        throw new ReplayException($"the replay is of format {format}, newer than this game reads ({Format}); play it with a newer version of the game");
                    }
                    sawFormat = true;
                    break;
                case "version":
                    h = h with { Version = Unescape(Arg(1), line) };
                    break;
                case "session":
                    h = h with { Session = Arg(1) };
                    break;
                case "part":
                    part = (int)Whole(Arg(1), line, 1, 1_000_000);
                    break;
                case "started":
                    h = h with
                    {
                        StartedUtc = DateTime.TryParse(Arg(1), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
                            ? t
                            : throw Bad(line, "the start time cannot be read"),
                    };
                    break;
                case "seed":
                    h = h with
                    {
                        Seed = ulong.TryParse(Arg(1), NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed) ? seed : throw Bad(line, "the seed cannot be read"),
                    };
                    break;
                case "scene":
                    h = h with { Scene = Unescape(Arg(1), line) };
                    break;
                case "system_language":
                    h = h with { SystemLanguage = Unescape(Arg(1), line) };
                    break;
                case "window":
                    h = h with
                    {
                        DeviceWidth = (int)Whole(Arg(1), line, 1, 1 << 16),
                        DeviceHeight = (int)Whole(Arg(2), line, 1, 1 << 16),
                        ScreenWidth = (int)Whole(Arg(3), line, 1, 1 << 16),
                        ScreenHeight = (int)Whole(Arg(4), line, 1, 1 << 16),
                    };
                    break;
                case "fullscreen":
                    h = h with { Fullscreen = Whole(Arg(1), line, 0, 1) == 1 };
                    break;
                case "quality":
                    h = h with { Quality = Unescape(Arg(1), line) };
                    break;
                case "interface":
                    h = h with { InterfaceScale = Float(Arg(1), line) };
                    break;
                case "store":
                    store.Add(StoreValue(words, line));
                    break;
            }
        }
        if (!sawFormat)
        {
            throw new ReplayException("it does not say it is a replay (no 'replay' line before 'begin')");
        }
        if (h.Session.Length == 0)
        {
            throw new ReplayException("its header names no session");
        }
        return h with { Store = store };
    }

    private static (string, PrefValue) StoreValue(string[] words, int line)
    {
        if (words.Length != 4)
        {
            throw Bad(line, "a store line is 'store float KEY BITS' or 'store int KEY VALUE'");
        }
        string key = Unescape(words[2], line);
        switch (words[1])
        {
            case "float" when int.TryParse(words[3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int bits) && words[3].Length == 8:
                return (key, new PrefValue(PrefKind.Float, bits));
            case "int" when int.TryParse(words[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v):
                return (key, new PrefValue(PrefKind.Int, v));
            default:
                throw Bad(line, $"the stored value of '{key}' cannot be read");
        }
    }

    internal static long Whole(string s, int line, long min, long max) =>
        long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) && v >= min && v <= max
            ? v
            : throw Bad(line, $"'{s}' is not a whole number from {min} to {max}");

    internal static float Float(string s, int line) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : throw Bad(line, $"'{s}' is not a number");

    /// <summary>The text of a word written by <see cref="ReplayWriter.Escaped"/>.</summary>
    public static string Unescape(string word, int line)
    {
        if (word == "%%")
        {
            return "";
        }
        if (!word.Contains('%'))
        {
            return word;
        }
        var bytes = new List<byte>(word.Length);
        for (int i = 0; i < word.Length; i++)
        {
            if (word[i] == '%' && i + 2 < word.Length && int.TryParse(word.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int b))
            {
                bytes.Add((byte)b);
                i += 2;
            }
            else if (word[i] == '%')
            {
                throw Bad(line, $"'{word}' has a broken %-escape");
            }
            else
            {
                bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(word[i].ToString()));
            }
        }
        return System.Text.Encoding.UTF8.GetString(bytes.ToArray());
    }

    internal static ReplayException Bad(int line, string what) => new($"line {line}: {what}");
}

public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }
}
