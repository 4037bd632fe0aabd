// Asks the display whether a window can open on it before the native window is created: the native window code
// does not survive a display that is named but unusable (no X server there, only Wayland, an X server without
// OpenGL), so the game checks first and gives one clear line instead.
using System.Runtime.InteropServices;

namespace Timberline.Engine.Raylib;

/// <summary>Checks that the display the environment names can hold an OpenGL window.</summary>
public static unsafe class DisplayProbe
{
    private static readonly object Gate = new();
    private static (string? Display, string? Wayland, bool Usable, string Error)? _last;

    /// <summary>
    /// True when a window can open; otherwise false with one line saying why. On Linux the X display named by
    /// <c>DISPLAY</c> is opened and asked for OpenGL (GLX 1.3 or later, what the window needs); a session with only
    /// <c>WAYLAND_DISPLAY</c> set has no X display to use. Elsewhere the system's own window layer is always there.
    /// The answer is remembered until the environment names another display.
    /// </summary>
    public static bool TryUse(out string error)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            error = "";
            return true;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        lock (Gate)
        {
            if (_last is { } last && last.Display == display && last.Wayland == wayland)
            {
                error = last.Error;
                return last.Usable;
            }

            bool usable = Probe(display, wayland, out error);
            _last = (display, wayland, usable, error);
            return usable;
        }
    }

    /// <summary>The check itself, for the display and Wayland names given (null or empty: not set).</summary>
    public static bool Probe(string? display, string? wayland, out string error)
    {
        if (string.IsNullOrEmpty(display))
        {
            error = string.IsNullOrEmpty(wayland)
                ? RaylibBackend.NoDisplayError
                : $"only a Wayland display ({Shown(wayland)}) is set, and the window needs an X display (set DISPLAY, for example to the XWayland display, or run with --headless)";
            return false;
        }

        return ProbeX(display, out error);
    }

    private static bool ProbeX(string display, out string error)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            error = $"cannot use the display {Shown(display)}: the X11 client library (libX11) is not installed (run with --headless)";
            return false;
        }

        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        IntPtr connection;
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        fixed (byte* p = name) connection = open(p);
        if (connection == IntPtr.Zero)
        {
            error = $"cannot open the display {Shown(display)}: no X server answers there (check DISPLAY, or run with --headless)";
            return false;
        }

        try
        {
            // The extension is asked of the X server itself, so a server without it is found without touching OpenGL.
            var queryServer = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            int opcode, firstEvent, firstError;
            var glx = "GLX\0"u8;
            fixed (byte* g = glx)
            {
                if (queryServer(connection, g, &opcode, &firstEvent, &firstError) == 0)
                {
                    error = $"cannot open a window on the display {Shown(display)}: its X server has no OpenGL support (GLX) (run with --headless)";
                    return false;
                }
            }

            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
            {
                error = $"cannot open a window on the display {Shown(display)}: no OpenGL library (libGL) is installed (run with --headless)";
                return false;
            }

            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExtension)
                || !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var queryVersion))
            {
                error = $"cannot open a window on the display {Shown(display)}: the OpenGL library has no GLX (run with --headless)";
                return false;
            }

            int errorBase, eventBase, major = 0, minor = 0;
            bool hasGlx = ((delegate* unmanaged<IntPtr, int*, int*, int>)queryExtension)(connection, &errorBase, &eventBase) != 0;
            if (!hasGlx || ((delegate* unmanaged<IntPtr, int*, int*, int>)queryVersion)(connection, &major, &minor) == 0)
            {
                error = $"cannot open a window on the display {Shown(display)}: its X server has no OpenGL support (GLX) (run with --headless)";
                return false;
            }

            if (major < 1 || (major == 1 && minor < 3))
            {
                error = $"cannot open a window on the display {Shown(display)}: its X server offers GLX {major}.{minor}, and the window needs 1.3 (run with --headless)";
                return false;
            }

            error = "";
            return true;
        }
        finally
        {
            close(connection);
        }
    }

    /// <summary>A name from the environment, quoted and with anything unprintable escaped, for the one-line error.</summary>
    private static string Shown(string value)
    {
        var b = new System.Text.StringBuilder("'");
        foreach (char c in value)
        {
            if (char.IsControl(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069') b.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else b.Append(c);
        }

        return b.Append('\'').ToString();
    }
}
