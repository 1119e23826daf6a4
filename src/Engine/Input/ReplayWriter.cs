using System.Globalization;
using System.Text;

namespace Engine.Input;

/// <summary>
/// A replay's lines as UTF-8 text in numbered part files: no part grows past <see cref="PartLimit"/> bytes, and
/// the next part opens with a short header of its own. A line is built in memory and reaches the file in blocks
/// (and on <see cref="Flush"/>), so a frame's lines allocate nothing. A write that fails stops the replay there,
/// says why once, and never stops the game.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    /// <summary>Largest part file; a longer session goes on in the next part.</summary>
    public const long DefaultPartLimit = 8L * 1024 * 1024;

    private const int BlockSize = 32 * 1024;

    private readonly Func<int, string> _partPath;
    private readonly Func<int, string> _partHeader;
    private readonly byte[] _block = new byte[BlockSize];
    private byte[] _line = new byte[256];
    private int _lineLength;
    private int _blockLength;
    private FileStream? _file;
    private long _partBytes;
    private long _headerBytes;

    /// <param name="partPath">The file of part n (from 1).</param>
    /// <param name="partHeader">The lines that open part n from 2 on.</param>
    /// <exception cref="IOException">The first part cannot be made (a file of that name exists, or the folder cannot be written).</exception>
    public ReplayWriter(Func<int, string> partPath, Func<int, string> partHeader, long partLimit = DefaultPartLimit)
    {
        _partPath = partPath;
        _partHeader = partHeader;
        PartLimit = partLimit;
        Part = 1;
        CurrentPath = partPath(1);
        _file = Create(CurrentPath);
    }

    public long PartLimit { get; }

    /// <summary>The part being written, from 1.</summary>
    public int Part { get; private set; }

    public string CurrentPath { get; private set; }

    /// <summary>Why writing stopped, or null while it goes on.</summary>
    public string? Problem { get; private set; }

    /// <summary>Called once, with the reason, when a write fails.</summary>
    public Action<string>? Failed { get; set; }

    /// <summary>Bytes given to the files so far, all parts.</summary>
    public long TotalBytes { get; private set; }

    private static FileStream Create(string path) =>
        // Never over another file; unbuffered, since the blocks are ours.
        new(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1);

    // ---- building a line ---------------------------------------------------------------------------

    /// <summary>Starts a header line with its key.</summary>
    public ReplayWriter BeginLine(string key)
    {
        _lineLength = 0;
        AppendText(key);
        return this;
    }

    /// <summary>Starts a body line: the game time it happened at (to the millisecond), then its verb.</summary>
    public ReplayWriter BeginLine(double time, string verb)
    {
        _lineLength = 0;
        AppendTime(time);
        Append((byte)' ');
        AppendText(verb);
        return this;
    }

    /// <summary>A word as it is (a name, a verb): the caller keeps spaces and line ends out of it.</summary>
    public ReplayWriter Word(string word)
    {
        Append((byte)' ');
        AppendText(word);
        return this;
    }

    /// <summary>Any text as one word: bytes other than letters, digits and <c>_ . - ~</c> are written as %XX.</summary>
    public ReplayWriter Escaped(string text)
    {
        Append((byte)' ');
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        Span<byte> bytes = max <= 512 ? stackalloc byte[max] : new byte[max];
        bytes = bytes[..Encoding.UTF8.GetBytes(text, bytes)];
        if (bytes.Length == 0)
        {
            Append((byte)'%');
            Append((byte)'%');
            return this;
        }
        foreach (byte b in bytes)
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9' or (byte)'_' or (byte)'.' or (byte)'-' or (byte)'~')
            {
                Append(b);
            }
            else
            {
                Append((byte)'%');
                Append(HexDigit(b >> 4));
                Append(HexDigit(b & 15));
            }
        }
        return this;
    }

    /// <summary>The float's shortest text that reads back as the same float.</summary>
    public ReplayWriter Number(float value) => Formatted(value, 32);

    public ReplayWriter Number(long value) => Formatted(value, 24);

    public ReplayWriter Number(ulong value) => Formatted(value, 24);

    private ReplayWriter Formatted<T>(T value, int room) where T : IUtf8SpanFormattable
    {
        Append((byte)' ');
        Ensure(room);
        value.TryFormat(_line.AsSpan(_lineLength), out int n, default, CultureInfo.InvariantCulture);
        _lineLength += n;
        return this;
    }

    /// <summary>32 bits as eight hexadecimal digits (a float's exact pattern).</summary>
    public ReplayWriter Bits(int value)
    {
        Append((byte)' ');
        for (int shift = 28; shift >= 0; shift -= 4)
        {
            Append(HexDigit((value >> shift) & 15));
        }
        return this;
    }

    /// <summary>Ends the line and queues it for the file, in the next part if this one would grow too large.</summary>
    public void EndLine()
    {
        Append((byte)'\n');
        if (_file == null)
        {
            return;
        }
        if (_partBytes + _lineLength > PartLimit && _partBytes > _headerBytes)
        {
            NextPart();
            if (_file == null)
            {
                return;
            }
        }
        Queue(_line.AsSpan(0, _lineLength));
    }

    /// <summary>Marks where the part's own header ends: a part is never rolled over before it has a line past it.</summary>
    public void EndHeader() => _headerBytes = _partBytes;

    /// <summary>Hands what is queued to the file (the system's cache: a crash of the game keeps it).</summary>
    public void Flush()
    {
        if (_file == null || _blockLength == 0)
        {
            return;
        }
        try
        {
            _file.Write(_block, 0, _blockLength);
            TotalBytes += _blockLength;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail($"cannot write '{CurrentPath}': {e.Message}");
        }
        _blockLength = 0;
    }

    public void Dispose()
    {
        Flush();
        _file?.Dispose();
        _file = null;
    }

    // ---- parts -------------------------------------------------------------------------------------

    private void NextPart()
    {
        Flush();
        _file?.Dispose();
        _file = null;
        if (Problem != null)
        {
            return;
        }
        Part++;
        CurrentPath = _partPath(Part);
        try
        {
            _file = Create(CurrentPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail($"cannot make '{CurrentPath}': {e.Message}");
            return;
        }
        _partBytes = 0;
        var header = Encoding.UTF8.GetBytes(_partHeader(Part));
        Queue(header);
        _headerBytes = _partBytes;
    }

    private void Queue(ReadOnlySpan<byte> bytes)
    {
        _partBytes += bytes.Length;
        if (_blockLength + bytes.Length > _block.Length)
        {
            Flush();
        }
        if (bytes.Length > _block.Length)
        {
            try
            {
                _file?.Write(bytes);
                TotalBytes += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Fail($"cannot write '{CurrentPath}': {e.Message}");
            }
            return;
        }
        bytes.CopyTo(_block.AsSpan(_blockLength));
        _blockLength += bytes.Length;
    }

    private void Fail(string why)
    {
        _file?.Dispose();
        _file = null;
        _blockLength = 0;
        if (Problem == null)
        {
            Problem = why;
            Failed?.Invoke(why);
        }
    }

    // ---- bytes -------------------------------------------------------------------------------------

    private void AppendTime(double time)
    {
        Ensure(32);
        if (!double.IsFinite(time) || time < 0)
        {
            time = 0;
        }
        var span = _line.AsSpan(_lineLength);
        time.TryFormat(span, out int n, "F3", CultureInfo.InvariantCulture);
        // "12.500" is written "12.5", "3.000" as "3".
        while (n > 0 && span[n - 1] == (byte)'0')
        {
            n--;
        }
        if (n > 0 && span[n - 1] == (byte)'.')
        {
            n--;
        }
        _lineLength += n;
    }

    private void AppendText(string text)
    {
        Ensure(Encoding.UTF8.GetMaxByteCount(text.Length));
        _lineLength += Encoding.UTF8.GetBytes(text, _line.AsSpan(_lineLength));
    }

    private void Append(byte b)
    {
        Ensure(1);
        _line[_lineLength++] = b;
    }

    private void Ensure(int more)
    {
        if (_lineLength + more > _line.Length)
        {
            Array.Resize(ref _line, Math.Max(_line.Length * 2, _lineLength + more));
        }
    }

    private static byte HexDigit(int v) => (byte)(v < 10 ? '0' + v : 'a' + v - 10);
}
