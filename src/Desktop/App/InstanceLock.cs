using Engine;

namespace Desktop.App;

/// <summary>
/// One game at a time on one data folder: two would each write their own values over the other's (an
/// upgrade ends up unpaid, a reward's coins vanish). The lock is the operating system's, held on a file
/// for as long as the game runs; a process that dies, even by SIGKILL, loses it with its open files, so
/// nothing stale is ever left to clear.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream? _held;

    private InstanceLock(FileStream? held) => _held = held;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>; null with a one-line error when another game holds it.
    /// Where no lock can be had at all (a folder that cannot be written) the run goes on unlocked: it cannot
    /// keep anything there for another run to overwrite either.
    /// </summary>
    public static InstanceLock? Take(string folder, out string? error)
    {
        error = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (FileKinds.Of(path) == PathKind.Other)
            {
                // Ours by its name and never anything but an empty file: a FIFO or the like is put right.
                File.Delete(path);
            }
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            error = $"the game is already running with the data folder '{folder}' (close it, or start this one with another --data-dir)";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new InstanceLock(null);
        }
    }

    // The lock refused: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    private static bool HeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult & 0xFFFF) is 11 or 35 or 32 or 33;

    public void Dispose() => _held?.Dispose();
}
