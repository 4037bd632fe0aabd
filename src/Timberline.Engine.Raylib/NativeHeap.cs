// The C allocator's free memory handed back to the system. A scene's graphics buffers (which a software renderer
// keeps in ordinary memory) are freed when the scene goes, but the allocator keeps the pages they lay in for its
// own later use, and a game that changes scenes for hours grows by them: once the next scene is built, what lies
// free is given back. Only the GNU C library has the call; elsewhere this does nothing.
using System.Runtime.InteropServices;

namespace Timberline.Engine.Raylib;

internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Gives the allocator's free pages back to the system (a few milliseconds; once a scene change).</summary>
    public static void Trim()
    {
        if (unavailable) return;
        try { MallocTrim(0); }
        catch (EntryPointNotFoundException) { unavailable = true; }
        catch (DllNotFoundException) { unavailable = true; }
    }
}
