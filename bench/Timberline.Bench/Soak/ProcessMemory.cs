// What the process holds in memory outside the managed heap: its resident set (the pages it has in memory, as the
// system reports them) and what the C allocator has handed out and not had back (the native libraries' and the
// software renderer's buffers). The two together tell a leak (handed out, never freed) from memory that was freed
// but stays resident in the allocator's pools.
using System.Globalization;
using System.Runtime.InteropServices;

namespace Timberline.Bench.Soak;

/// <summary>Resident and native-allocator figures of this process (Linux; zero elsewhere).</summary>
internal static partial class ProcessMemory
{
    private const double MiB = 1024.0 * 1024.0;

    /// <summary>The resident set in MiB, from /proc/self/status.</summary>
    public static double ResidentMiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return double.Parse(parts[1], CultureInfo.InvariantCulture) / 1024.0; // kB
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 NativeMallInfo2();

    /// <summary>MiB the C allocator has handed out and not had back (its heaps and its mapped blocks), or 0 when unknown.</summary>
    public static double NativeInUseMiB()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            var m = NativeMallInfo2();
            return (m.Uordblks + m.Hblkhd) / MiB;
        }
        catch (EntryPointNotFoundException) { return 0; }
        catch (DllNotFoundException) { return 0; }
    }
}
