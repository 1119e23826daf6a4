using System.Runtime.InteropServices;

namespace Endurance;

/// <summary>
/// Where the process's resident memory goes: the managed heap as the collector has it committed, and the C
/// heap (SQLite, the physics' native buffers, anything else that mallocs), read from glibc where it runs.
/// </summary>
public static partial class MemoryFigures
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 NativeMallInfo2();

    /// <summary>Resident set size in bytes (VmRSS), or 0 where /proc is not there.</summary>
    public static long Resident()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>The C heap: bytes handed out, and bytes the allocator holds (handed out plus free chunks kept); -1 without glibc.</summary>
    public static (long InUse, long Held) CHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return (-1, -1);
        }
        try
        {
            var m = NativeMallInfo2();
            return ((long)(m.Uordblks + m.Hblkhd), (long)(m.Arena + m.Hblkhd));
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return (-1, -1);
        }
    }

    /// <summary>One sample line's memory figures in MB.</summary>
    public static string Line()
    {
        var (inUse, held) = CHeap();
        var gc = GC.GetGCMemoryInfo();
        return $"rss={Resident() / 1048576}M gc-committed={gc.TotalCommittedBytes / 1048576}M gc-heap={gc.HeapSizeBytes / 1048576}M " +
               $"gc-free={gc.FragmentedBytes / 1048576}M c-heap={inUse / 1048576}M/{held / 1048576}M";
    }
}
