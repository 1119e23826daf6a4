using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// Counts left-button presses and releases as GLFW delivers them. raylib keeps only the button's state
/// at each poll, so a press and release that arrive in one poll (a touchpad tap, a quick click) leave
/// no trace in it. Its GLFW is linked in statically and exports nothing, so the mouse-button callback
/// is reached through the library's symbol table and chained in front of raylib's own. Where that
/// cannot be done, nothing is installed and the counts stay 0.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private static int _presses;
    private static int _releases;

    public static bool Installed { get; private set; }

    /// <summary>Left-button presses since the window opened.</summary>
    public static int Presses => Volatile.Read(ref _presses);

    /// <summary>Left-button releases since the window opened.</summary>
    public static int Releases => Volatile.Read(ref _releases);

    /// <summary>Chains the counter in front of raylib's callback; false (and nothing changed) where it cannot.</summary>
    public static bool Install()
    {
        if (Installed || !OperatingSystem.IsLinux())
        {
            return Installed;
        }
        try
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0 || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint lib)
                || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out nint exported))
            {
                return false;
            }
            string? file = MappedFile(exported);
            if (file == null)
            {
                return false;
            }
            var symbols = ElfSymbols.Read(file, "GetWindowHandle", "glfwSetMouseButtonCallback");
            if (symbols.Count != 2)
            {
                return false;
            }
            nint loadBase = exported - (nint)symbols["GetWindowHandle"];
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
            var previous = set(window, &OnMouseButton);
            if (previous == null)
            {
                // Not raylib's callback after all: put things back as they were.
                set(window, null);
                return false;
            }
            _raylibCallback = previous;
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == 0)
        {
            if (action == 1)
            {
                Interlocked.Increment(ref _presses);
            }
            else if (action == 0)
            {
                Interlocked.Increment(ref _releases);
            }
        }
        _raylibCallback(window, button, action, mods);
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash)
            {
                continue;
            }
            ulong from = Convert.ToUInt64(line[..dash], 16);
            ulong to = Convert.ToUInt64(line[(dash + 1)..space], 16);
            int slash = line.IndexOf('/');
            if (a >= from && a < to && slash >= 0)
            {
                return line[slash..];
            }
        }
        return null;
    }
}

/// <summary>Values of named symbols from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] elf = File.ReadAllBytes(path);
        var span = elf.AsSpan();
        if (elf.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        }
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            var sh = Slice(span, shoff + (ulong)(i * shentsize), 64);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != 2)
            {
                continue; // only SHT_SYMTAB: the full table with the library's own symbols
            }
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            var strtabHeader = Slice(span, shoff + (ulong)(link * shentsize), 64);
            ulong stroff = BinaryPrimitives.ReadUInt64LittleEndian(strtabHeader[0x18..]);
            ulong strsize = BinaryPrimitives.ReadUInt64LittleEndian(strtabHeader[0x20..]);
            var strings = Slice(span, stroff, strsize);
            for (ulong at = 0; entsize >= 24 && at + entsize <= size; at += entsize)
            {
                var sym = Slice(span, offset + at, 24);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (nameAt >= strsize || value == 0 || (sym[4] & 0xF) != 2)
                {
                    continue; // functions with an address only
                }
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name))
                {
                    found[name] = value;
                }
            }
        }
        return found;
    }

    private static Span<byte> Slice(Span<byte> all, ulong offset, ulong length)
    {
        if (offset > (ulong)all.Length || length > (ulong)all.Length - offset)
        {
            throw new InvalidDataException("a section lies outside the file");
        }
        return all.Slice((int)offset, (int)length);
    }
}
