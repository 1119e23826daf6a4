using System.Globalization;

namespace Engine;

/// <summary>
/// The diagnostic log: timestamped lines to game.log in the data folder, and to the console with
/// --verbose. The file rolls by size: past <see cref="RollingFile.DefaultMaxBytes"/> it becomes
/// game.log.1 (the older ones move up, the oldest beyond the kept few goes), so a long or chatty
/// run cannot fill the disk. Our own few lines rather than a logging library: the game writes one
/// format of line from one place, and a log that cannot be opened must be said on the terminal,
/// which a library sink only reports to its own self-log.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly RollingFile? _file;
    private readonly TextWriter? _console;
    private readonly List<string>? _memory;
    private readonly object _gate = new();

    public static readonly GameLog Null = new((RollingFile?)null, null, null);

    public GameLog(TextWriter? file, TextWriter? console, List<string>? memory = null)
        : this(file == null ? null : new RollingFile(file), console, memory)
    {
    }

    private GameLog(RollingFile? file, TextWriter? console, List<string>? memory)
    {
        _file = file;
        _console = console;
        _memory = memory;
    }

    /// <summary>A log that keeps its lines in memory, for tests.</summary>
    public static GameLog InMemory(out List<string> lines)
    {
        lines = new List<string>();
        return new GameLog((RollingFile?)null, null, lines);
    }

    /// <summary>
    /// Opens game.log in the folder (appending, rolling by size). When it cannot be opened the game runs
    /// without a log file, and says so once on <paramref name="errors"/> (the terminal by default).
    /// </summary>
    public static GameLog ToFolder(string? folder, bool verbose, long maxBytes = RollingFile.DefaultMaxBytes,
        int keep = RollingFile.DefaultKeep, TextWriter? errors = null)
    {
        RollingFile? file = null;
        if (folder != null)
        {
            string path = Path.Combine(folder, "game.log");
            try
            {
                Directory.CreateDirectory(folder);
                // Opening a FIFO for writing waits for a reader that may never come.
                if (FileKinds.Of(path) == PathKind.Other)
                {
                    throw new IOException($"it is {FileKinds.Describe(path)}, not a regular file");
                }
                file = RollingFile.Open(path, maxBytes, keep);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                (errors ?? Console.Error).WriteLine($"warning: the log '{path}' cannot be written ({e.Message}); the game runs without it");
            }
        }
        return new GameLog(file, verbose ? Console.Error : null, null);
    }

    public void Info(string line) => Write("info", line);

    public void Warn(string line) => Write("warn", line);

    private void Write(string level, string line)
    {
        if (_file == null && _console == null && _memory == null)
        {
            return;
        }
        lock (_gate)
        {
            _memory?.Add(line);
            if (_file == null && _console == null)
            {
                return;
            }
            string text = $"{DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)} {level} {line}";
            _file?.WriteLine(text);
            _console?.WriteLine(text);
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            _file?.Flush();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
        }
    }
}

/// <summary>A text file that starts afresh past a size, keeping the last few as path.1, path.2, ...</summary>
public sealed class RollingFile : IDisposable
{
    public const long DefaultMaxBytes = 4 << 20;
    public const int DefaultKeep = 3;

    private readonly string? _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private TextWriter? _writer;
    private long _bytes;

    internal RollingFile(TextWriter writer)
    {
        _writer = writer;
        _maxBytes = long.MaxValue;
    }

    private RollingFile(string path, long maxBytes, int keep)
    {
        _path = path;
        _maxBytes = Math.Max(1024, maxBytes);
        _keep = Math.Max(0, keep);
    }

    public static RollingFile Open(string path, long maxBytes, int keep)
    {
        var f = new RollingFile(path, maxBytes, keep);
        f.OpenWriter();
        return f;
    }

    private void OpenWriter()
    {
        var fs = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _bytes = fs.Length;
        _writer = new StreamWriter(fs) { AutoFlush = true };
    }

    public void WriteLine(string text)
    {
        long size = System.Text.Encoding.UTF8.GetByteCount(text) + 1;
        if (_path != null && _bytes > 0 && _bytes + size > _maxBytes)
        {
            Roll();
        }
        try
        {
            _writer?.WriteLine(text);
            _bytes += size;
        }
        catch (IOException)
        {
            // A full disk must not stop the game.
        }
    }

    private void Roll()
    {
        try
        {
            _writer?.Dispose();
            _writer = null;
            string path = _path!;
            if (_keep == 0)
            {
                File.Delete(path);
            }
            else
            {
                File.Delete($"{path}.{_keep}");
                for (int i = _keep - 1; i >= 1; i--)
                {
                    if (File.Exists($"{path}.{i}"))
                    {
                        File.Move($"{path}.{i}", $"{path}.{i + 1}");
                    }
                }
                File.Move(path, path + ".1");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not move the full file: go on writing to it rather than lose the lines.
        }
        try
        {
            OpenWriter();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
        }
    }

    public void Flush()
    {
        try
        {
            _writer?.Flush();
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
