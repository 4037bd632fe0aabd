// On Linux the sound library reaches the ALSA library when no sound server answers, and on a machine without a
// sound card ALSA writes some thirty-five lines of its own ("ALSA lib confmisc.c: cannot find card '0'" ...)
// straight to the terminal while the device is being looked for. Those lines tell a player nothing the game's
// one "no audio device" line does not, so ALSA's messages are sent to a handler that drops them. ALSA keeps one
// handler for the whole process; the game never uses ALSA for anything else.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Timberline.Engine.Raylib;

/// <summary>Keeps the ALSA library's own messages out of the terminal.</summary>
internal static unsafe class AlsaMessages
{
    private static bool quieted;

    /// <summary>Installs the handler that drops ALSA's messages; nothing happens where ALSA is not installed.</summary>
    public static void Quiet()
    {
        if (quieted || !OperatingSystem.IsLinux()) return;
        quieted = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)
            || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // int snd_lib_error_set_handler(void (*handler)(const char *file, int line, const char *function, int err, const char *fmt, ...)).
        // The handler reads none of its arguments, so the variadic tail needs no care.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set)(&Drop);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
