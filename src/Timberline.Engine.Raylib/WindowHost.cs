// The players' host: the game in a native window on the Raylib backend.
using Timberline.Engine.Hosting;

namespace Timberline.Engine.Raylib;

/// <summary>Runs the game in a window; made through <see cref="TryCreate"/> so a missing display is one clear error.</summary>
public sealed class WindowHost : GameHost
{
    /// <summary>Creates a host on a new window backend; call <see cref="GameHost.Start"/> to open the window.</summary>
    public WindowHost(HostOptions options) : base(new RaylibBackend { PaceFrames = true }, options) { }

    /// <summary>Creates a host on a backend set up by the caller (benchmarks turn frame pacing off).</summary>
    public WindowHost(HostOptions options, RaylibBackend backend) : base(backend, options) { }

    /// <summary>The window backend.</summary>
    public RaylibBackend Window => (RaylibBackend)Backend;

    /// <summary>Creates the host and opens its window; false with a one-line reason (and nothing left open) when it cannot.</summary>
    public static bool TryCreate(HostOptions options, out WindowHost? host, out string error)
    {
        host = null;
        // Before the host exists: an unusable display is one line, with no log or settings opened for nothing.
        if (!DisplayProbe.TryUse(out error)) return false;
        // The native window opens on a worker while the host is made (its log and settings opened) here.
        var backend = new RaylibBackend { PaceFrames = true };
        backend.BeginOpen(options);
        WindowHost h;
        try { h = new WindowHost(options, backend); }
        catch
        {
            backend.Dispose();
            throw;
        }
        if (!h.Start(out error))
        {
            h.Dispose();
            return false;
        }
        host = h;
        return true;
    }
}
