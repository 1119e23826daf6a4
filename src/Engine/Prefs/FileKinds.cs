using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What a path names, as far as opening it goes.</summary>
public enum PathKind
{
    /// <summary>Nothing is there (not even a link).</summary>
    Missing,

    /// <summary>A regular file, or a link that ends at one.</summary>
    RegularFile,

    /// <summary>A folder, a FIFO, a socket, a device or a link that leads nowhere: opening it can hang or means nothing.</summary>
    Other,
}

/// <summary>
/// Tells a regular file from a FIFO, a device or a folder before anything opens it: opening a FIFO
/// for reading waits for a writer that may never come, and the game would hang before its first frame.
/// </summary>
public static partial class FileKinds
{
    // The runtime's own stat wrapper: one layout on every Unix it runs on, the type bits normalised.
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int ModeOffset = 4;
    // Larger than the runtime's status record has ever been.
    private const int StatusBytes = 256;

    private static bool _noNativeStat;

    public static PathKind Of(string path)
    {
        if (OperatingSystem.IsWindows() || _noNativeStat)
        {
            return Portable(path);
        }
        try
        {
            if (Mode(path, followLinks: true) is int mode)
            {
                return (mode & TypeMask) == RegularType ? PathKind.RegularFile : PathKind.Other;
            }
            // A link whose target is gone is something; a name with nothing behind it is not.
            return Mode(path, followLinks: false) == null ? PathKind.Missing : PathKind.Other;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noNativeStat = true;
            return Portable(path);
        }
    }

    /// <summary>A few words for a log line or an error: "a FIFO", "a folder", ...</summary>
    public static string Describe(string path)
    {
        if (OperatingSystem.IsWindows() || _noNativeStat)
        {
            return Directory.Exists(path) ? "a folder" : "not a regular file";
        }
        try
        {
            int? mode = Mode(path, followLinks: true);
            return mode == null ? "a link that leads nowhere" : (mode.Value & TypeMask) switch
            {
                0x1000 => "a FIFO",
                0x2000 => "a character device",
                0x4000 => "a folder",
                0x6000 => "a block device",
                0x8000 => "a regular file",
                0xC000 => "a socket",
                _ => "not a regular file",
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "not a regular file";
        }
    }

    // Without the native call only folders can be told apart; FIFOs go unnoticed there.
    private static PathKind Portable(string path) =>
        Directory.Exists(path) ? PathKind.Other : File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;

    private static unsafe int? Mode(string path, bool followLinks)
    {
        byte* status = stackalloc byte[StatusBytes];
        int rc = followLinks ? Stat(path, status) : LStat(path, status);
        return rc == 0 ? *(int*)(status + ModeOffset) : null;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Stat(string path, byte* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int LStat(string path, byte* status);
}
