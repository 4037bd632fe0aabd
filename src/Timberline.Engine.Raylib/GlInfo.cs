// The OpenGL driver's own description of itself (vendor, renderer, version), for the first lines of the log: a
// report from a player then says which graphics the game ran on.
using System.Runtime.InteropServices;

namespace Timberline.Engine.Raylib;

internal static partial class GlInfo
{
    private const uint Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02;

    /// <summary>"renderer (vendor), OpenGL version" of the current context, or a short note when the driver cannot be asked.</summary>
    public static string Describe()
    {
        if (!OperatingSystem.IsLinux()) return "the system's OpenGL driver";
        try
        {
            return $"{Read(Renderer)} ({Read(Vendor)}), OpenGL {Read(Version)}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "an OpenGL driver that does not describe itself";
        }
    }

    private static string Read(uint name) => Marshal.PtrToStringUTF8(glGetString(name)) ?? "?";

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);
}
