// Moves an OpenGL context from the thread that made it to another: the window can then be opened on a worker while
// the game's thread does other start-up work, and be drawn on by the game's thread afterwards. On an X display the
// context is let go on the worker and made current again on the game's thread through GLX, which the window layer
// uses itself; the window layer's own idea of the current context is never asked for after the window is open
// (swapping buffers names the window, not the context).
using System.Runtime.InteropServices;

namespace Timberline.Engine.Raylib;

internal static unsafe class ContextHandOver
{
    private static bool looked;
    private static delegate* unmanaged<IntPtr> getDisplay;
    private static delegate* unmanaged<IntPtr> getContext;
    private static delegate* unmanaged<IntPtr> getDrawable;
    private static delegate* unmanaged<IntPtr> getReadDrawable;
    private static delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int> makeContextCurrent;

    /// <summary>The context current on one thread, as GLX names it.</summary>
    public readonly record struct Context(IntPtr Display, IntPtr Drawable, IntPtr ReadDrawable, IntPtr Handle);

    /// <summary>True when contexts can be handed between threads here (Linux with GLX 1.3).</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                Load();
            }
            return makeContextCurrent != null;
        }
    }

    private static void Load()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The window layer asks for the vendor-neutral GLX library first; both forward to the same driver.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var lib) && !NativeLibrary.TryLoad("libGL.so.1", out lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "glXGetCurrentDisplay", out var d)
            || !NativeLibrary.TryGetExport(lib, "glXGetCurrentContext", out var c)
            || !NativeLibrary.TryGetExport(lib, "glXGetCurrentDrawable", out var w)
            || !NativeLibrary.TryGetExport(lib, "glXGetCurrentReadDrawable", out var r)
            || !NativeLibrary.TryGetExport(lib, "glXMakeContextCurrent", out var m))
            return;
        getDisplay = (delegate* unmanaged<IntPtr>)d;
        getContext = (delegate* unmanaged<IntPtr>)c;
        getDrawable = (delegate* unmanaged<IntPtr>)w;
        getReadDrawable = (delegate* unmanaged<IntPtr>)r;
        makeContextCurrent = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int>)m;
    }

    /// <summary>Lets go of the context current on this thread; false (and the context kept) when there is none or GLX refuses.</summary>
    public static bool Release(out Context context)
    {
        context = default;
        if (!Available) return false;
        var handle = getContext();
        var display = getDisplay();
        if (handle == IntPtr.Zero || display == IntPtr.Zero) return false;
        context = new Context(display, getDrawable(), getReadDrawable(), handle);
        return makeContextCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero) != 0;
    }

    /// <summary>Makes a context let go of by <see cref="Release"/> current on this thread.</summary>
    public static bool Acquire(in Context context) =>
        Available && makeContextCurrent(context.Display, context.Drawable, context.ReadDrawable, context.Handle) != 0;
}
