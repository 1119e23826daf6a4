using System.Globalization;
using System.Text;

namespace Engine.Input;

/// <summary>Where in its frame a replayed line happened: before the frame began, in its input phase, or after it ran.</summary>
public enum ReplayPhase
{
    Before,
    Input,
    After,
}

/// <summary>One line of a replay's body, other than a frame line.</summary>
public sealed record ReplayEvent(string Source, int Line, ReplayPhase Phase, double Time, string Verb, string[] Args)
{
    public float Float(int i) => float.Parse(Args[i], NumberStyles.Float, CultureInfo.InvariantCulture);

    public long Whole(int i, long fallback = 0) =>
        i < Args.Length ? long.Parse(Args[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : fallback;

    /// <summary>The line as it stands in the file, for messages.</summary>
    public override string ToString() => $"{Source} line {Line}: {Verb}{(Args.Length > 0 ? " " + string.Join(' ', Args) : "")}";
}

/// <summary>One frame of a replay: its number, the game time it began at, its real delta, and its lines.</summary>
public readonly record struct ReplayFrame(long Number, double Time, float Delta, int FirstEvent, int EventCount);

/// <summary>
/// A replay read back: its header and every frame with the lines that happened in it, from all of its parts in order.
/// A replay is the game's own file: the body's lines are those of an input script ("TIME VERB ..."), with the game
/// time first, one "frame" line for each frame with its real delta, and lines "input" and "after" that mark where in
/// the frame the lines after them happened.
/// </summary>
public sealed class Replay
{
    /// <summary>What each verb takes: f a number, i a whole number, w a word; the ones after '?' may be left off.</summary>
    private static readonly Dictionary<string, string> _shapes = new(StringComparer.Ordinal)
    {
        // What the player did: played back.
        ["stick"] = "ff",
        ["press"] = "w?i",
        ["call"] = "w",
        ["slider"] = "wf?i",
        ["pause"] = "",
        ["resume"] = "",
        ["focus"] = "",
        ["menu"] = "w?ww",
        ["camera"] = "fiff",
        ["window"] = "iiii",
        ["fullscreen"] = "",
        ["mark"] = "",
        ["end"] = "w",
        // What the game did in return: compared.
        ["scene"] = "i",
        ["revive"] = "",
        ["quality"] = "i",
        ["language"] = "w",
        ["interface"] = "f",
        ["corner_map"] = "i",
    };

    /// <summary>Lines that say what the session's game did (a scene loaded, the quality changed) rather than what the player did.</summary>
    public static bool IsSeen(string verb) => verb is "scene" or "revive" or "quality" or "language" or "interface" or "corner_map";

    /// <summary>Name of part <paramref name="part"/> of a session's files.</summary>
    public static string PartFileName(string session, int part) => $"{session}-part{part}.txt";

    private Replay(ReplayHeader header, List<string> parts, List<ReplayFrame> frames, List<ReplayEvent> events, int opening, int unknown)
    {
        Header = header;
        Parts = parts;
        Frames = frames;
        Events = events;
        OpeningEvents = opening;
        UnknownLines = unknown;
    }

    public ReplayHeader Header { get; }

    /// <summary>The files read, part 1 first.</summary>
    public IReadOnlyList<string> Parts { get; }

    public IReadOnlyList<ReplayFrame> Frames { get; }

    public IReadOnlyList<ReplayEvent> Events { get; }

    /// <summary>How many of <see cref="Events"/> come before the first frame (the first scene's load).</summary>
    public int OpeningEvents { get; }

    /// <summary>Lines of kinds this version does not know (a newer game's), passed over.</summary>
    public int UnknownLines { get; }

    /// <summary>
    /// Reads the replay that <paramref name="path"/> is part of: from its part 1 (beside it, by the session's name)
    /// through every further part found beside it. Throws <see cref="ReplayException"/> naming what is wrong.
    /// </summary>
    public static Replay Load(string path)
    {
        var (firstHeader, firstPart) = PeekHeader(path);
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string first = path;
        if (firstPart != 1)
        {
            first = Path.Combine(folder, PartFileName(firstHeader.Session, 1));
            if (!File.Exists(first))
            {
                throw new ReplayException($"'{path}' is part {firstPart} of the replay {firstHeader.Session}, and its part 1 ({Path.GetFileName(first)}) is not beside it");
            }
        }
        var texts = new List<(string, string)> { (first, ReadText(first)) };
        for (int part = 2; ; part++)
        {
            string next = Path.Combine(folder, PartFileName(firstHeader.Session, part));
            if (FileKinds.Of(next) == PathKind.Missing)
            {
                break;
            }
            texts.Add((next, ReadText(next)));
        }
        // A gap would play the parts before it and drop the rest without a word.
        int found = texts.Count;
        foreach (var file in Directory.EnumerateFiles(folder, firstHeader.Session + "-part*.txt"))
        {
            string tail = Path.GetFileNameWithoutExtension(file)[(firstHeader.Session.Length + "-part".Length)..];
            if (int.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > found)
            {
                throw new ReplayException($"part {found + 1} of the replay {firstHeader.Session} is missing, and part {n} is beside it");
            }
        }
        return Read(texts);
    }

    /// <summary>Reads a replay from the texts of its parts, in order (each with the name messages give it).</summary>
    public static Replay Read(IReadOnlyList<(string Source, string Text)> parts)
    {
        ReplayHeader? header = null;
        var frames = new List<ReplayFrame>();
        var events = new List<ReplayEvent>();
        var names = new List<string>();
        int opening = 0, unknown = 0;
        long lastFrame = 0;
        ReplayPhase phase = ReplayPhase.Before;
        int frameStart = 0;
        double frameTime = 0;
        float frameDelta = 0;
        bool inFrame = false;
        for (int p = 0; p < parts.Count; p++)
        {
            var (source, text) = parts[p];
            names.Add(source);
            var lines = Lines(text);
            int at = 0;
            var headerLines = new List<(int, string[])>();
            for (; at < lines.Count; at++)
            {
                var words = Words(lines[at]);
                if (words.Length == 0)
                {
                    continue;
                }
                if (words[0] == "begin")
                {
                    break;
                }
                headerLines.Add((at + 1, words));
            }
            if (at >= lines.Count)
            {
                throw new ReplayException($"'{source}' is not a replay: its header has no 'begin' line");
            }
            ReplayHeader partHeader;
            int partNumber;
            try
            {
                partHeader = ReplayHeader.Parse(headerLines, out partNumber);
            }
            catch (ReplayException e)
            {
                throw new ReplayException($"'{source}' {e.Message}");
            }
            if (p == 0)
            {
                header = partHeader;
            }
            else if (partHeader.Session != header!.Session || partNumber != p + 1)
            {
                throw new ReplayException($"'{source}' is not part {p + 1} of the replay {header.Session}");
            }
            for (at++; at < lines.Count; at++)
            {
                var words = Words(lines[at]);
                if (words.Length == 0)
                {
                    continue;
                }
                int lineNo = at + 1;
                if (words.Length < 2 || !double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
                {
                    throw new ReplayException($"'{source}' line {lineNo}: expected 'TIME VERB ...'");
                }
                string verb = words[1];
                if (verb == "frame")
                {
                    if (words.Length != 4 ||
                        !long.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out long n) ||
                        !float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt))
                    {
                        throw new ReplayException($"'{source}' line {lineNo}: a frame line is 'TIME frame NUMBER DELTA'");
                    }
                    if (inFrame)
                    {
                        frames.Add(new ReplayFrame(lastFrame, frameTime, frameDelta, frameStart, events.Count - frameStart));
                    }
                    else
                    {
                        opening = events.Count;
                    }
                    if (lastFrame != 0 && n != lastFrame + 1)
                    {
                        throw new ReplayException($"'{source}' line {lineNo}: frame {n} follows frame {lastFrame}; a part of the replay is missing or damaged");
                    }
                    lastFrame = n;
                    frameTime = t;
                    frameDelta = dt;
                    frameStart = events.Count;
                    phase = ReplayPhase.Before;
                    inFrame = true;
                    continue;
                }
                if (verb == "input" || verb == "after")
                {
                    phase = verb == "input" ? ReplayPhase.Input : ReplayPhase.After;
                    continue;
                }
                if (!_shapes.TryGetValue(verb, out string? shape))
                {
                    unknown++;
                    continue;
                }
                var args = words[2..];
                if (!Fits(shape, args))
                {
                    throw new ReplayException($"'{source}' line {lineNo}: cannot read '{lines[at].Trim()}'");
                }
                events.Add(new ReplayEvent(source, lineNo, phase, t, verb, args));
            }
        }
        if (inFrame)
        {
            frames.Add(new ReplayFrame(lastFrame, frameTime, frameDelta, frameStart, events.Count - frameStart));
        }
        else
        {
            opening = events.Count;
        }
        return new Replay(header!, names, frames, events, opening, unknown);
    }

    private static bool Fits(string shape, string[] args)
    {
        int required = shape.IndexOf('?') is var q and >= 0 ? q : shape.Length;
        string kinds = shape.Replace("?", "");
        if (args.Length < required || args.Length > kinds.Length)
        {
            return false;
        }
        for (int i = 0; i < args.Length; i++)
        {
            bool ok = kinds[i] switch
            {
                'f' => float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                'i' => long.TryParse(args[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
                _ => args[i].Length > 0,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The session and part number a file's header gives, read from its first lines only.</summary>
    private static (ReplayHeader Header, int Part) PeekHeader(string path)
    {
        var lines = new List<(int, string[])>();
        int n = 0;
        try
        {
            using var reader = new StreamReader(Open(path), new UTF8Encoding(false, true));
            while (reader.ReadLine() is { } line && n < 10_000)
            {
                n++;
                var words = Words(line);
                if (words.Length == 0)
                {
                    continue;
                }
                if (words[0] == "begin")
                {
                    try
                    {
                        var header = ReplayHeader.Parse(lines, out int part);
                        return (header, part);
                    }
                    catch (ReplayException e)
                    {
                        throw new ReplayException($"'{path}' {e.Message}");
                    }
                }
                lines.Add((n, words));
            }
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayException($"'{path}' is not a replay (not a text file)");
        }
        throw new ReplayException($"'{path}' is not a replay: its header has no 'begin' line");
    }

    private static FileStream Open(string path)
    {
        // Opening a FIFO for reading would wait for a writer that may never come.
        if (FileKinds.Of(path) != PathKind.RegularFile)
        {
            throw new ReplayException($"'{path}' is {FileKinds.Describe(path)}, not a regular file");
        }
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"cannot read '{path}': {e.Message}");
        }
    }

    private static string ReadText(string path)
    {
        string text;
        try
        {
            using var stream = Open(path);
            using var reader = new StreamReader(stream, new UTF8Encoding(false, true));
            text = reader.ReadToEnd();
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayException($"'{path}' is not a replay (not a text file)");
        }
        catch (IOException e)
        {
            throw new ReplayException($"cannot read '{path}': {e.Message}");
        }
        foreach (char ch in text)
        {
            if (char.IsControl(ch) && ch is not ('\n' or '\r' or '\t'))
            {
                throw new ReplayException($"'{path}' is not a replay (not a text file)");
            }
        }
        return text.TrimStart('\uFEFF');
    }

    /// <summary>The file's lines; a last line cut short (the game stopped while writing it) is left out.</summary>
    private static List<string> Lines(string text)
    {
        var lines = new List<string>(text.Replace("\r\n", "\n").Split('\n'));
        // After the final newline Split leaves an empty entry; without one, the last entry is the cut line.
        lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    private static string[] Words(string line)
    {
        int hash = line.IndexOf('#');
        if (hash >= 0)
        {
            line = line[..hash];
        }
        return line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
    }
}
