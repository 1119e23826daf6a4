using System.Globalization;

namespace Engine;

/// <summary>
/// The diagnostic log: timestamped lines to a file in the data folder, and to the console with
/// --verbose. A few lines of our own: the game writes a handful of lines and needs no sinks or levels beyond this.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly TextWriter? _file;
    private readonly TextWriter? _console;
    private readonly List<string>? _memory;
    private readonly object _gate = new();

    public static readonly GameLog Null = new(null, null, null);

    public GameLog(TextWriter? file, TextWriter? console, List<string>? memory = null)
    {
        _file = file;
        _console = console;
        _memory = memory;
    }

    /// <summary>A log that keeps its lines in memory, for tests.</summary>
    public static GameLog InMemory(out List<string> lines)
    {
        lines = new List<string>();
        return new GameLog(null, null, lines);
    }

    /// <summary>Opens game.log in the folder (appending); falls back to no file when it cannot be written.</summary>
    public static GameLog ToFolder(string? folder, bool verbose)
    {
        TextWriter? file = null;
        if (folder != null)
        {
            try
            {
                Directory.CreateDirectory(folder);
                var fs = new FileStream(Path.Combine(folder, "game.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(fs) { AutoFlush = true };
            }
            catch (Exception)
            {
                file = null;
            }
        }
        return new GameLog(file, verbose ? Console.Error : null);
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
            try
            {
                _file?.WriteLine(text);
            }
            catch (IOException)
            {
                // A full disk must not stop the game.
            }
            _console?.WriteLine(text);
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            try
            {
                _file?.Flush();
            }
            catch (IOException)
            {
            }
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
