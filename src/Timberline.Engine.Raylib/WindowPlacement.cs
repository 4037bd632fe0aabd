// Where the window opens: where the player left it, if that is still on a monitor, else centred at a size that
// suits the monitor (about two thirds of it, 16:9), so a large or dense screen gets a large window and the interface,
// which scales with the window, is not a small patch in the middle. Stored in the settings store when it closes.
using Timberline.Engine.Storage;
using static Raylib_cs.Raylib;

namespace Timberline.Engine.Raylib;

/// <summary>The window's remembered size and place, in the settings store.</summary>
public static class WindowPlacement
{
    /// <summary>Stored-setting keys of the window's left and top edges and its size, in screen points.</summary>
    public const string XKey = "Window.X", YKey = "Window.Y", WidthKey = "Window.Width", HeightKey = "Window.Height";

    /// <summary>Smallest window the game opens at or keeps.</summary>
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>The default size for a monitor: two thirds of its width at 16:9, no taller than two thirds of its height, never below the minimum.</summary>
    public static (int Width, int Height) DefaultSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (1280, 720);
        int w = monitorWidth * 2 / 3, h = w * 9 / 16;
        if (h > monitorHeight * 2 / 3) { h = monitorHeight * 2 / 3; w = h * 16 / 9; }
        return (Math.Max(MinWidth, w), Math.Max(MinHeight, h));
    }

    /// <summary>The stored placement, or null when none is stored or it is out of range.</summary>
    public static (int X, int Y, int Width, int Height)? Stored()
    {
        int w = SettingsStore.GetInt(WidthKey, 0), h = SettingsStore.GetInt(HeightKey, 0);
        if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384) return null;
        return (SettingsStore.GetInt(XKey, int.MinValue), SettingsStore.GetInt(YKey, int.MinValue), w, h);
    }

    /// <summary>Stores a windowed placement (full screen is the full-screen setting's business, not a size).</summary>
    public static void Store(int x, int y, int width, int height)
    {
        if (width < MinWidth || height < MinHeight) return;
        SettingsStore.SetInt(XKey, x);
        SettingsStore.SetInt(YKey, y);
        SettingsStore.SetInt(WidthKey, width);
        SettingsStore.SetInt(HeightKey, height);
    }

    /// <summary>Moves and sizes the open window: the stored placement when its title bar is on a monitor, else the monitor's default size, centred.</summary>
    internal static void Apply()
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        var stored = Stored();
        if (stored is { } s && OnSomeMonitor(s.X, s.Y, s.Width))
        {
            SetWindowSize(s.Width, s.Height);
            SetWindowPosition(s.X, s.Y);
            return;
        }
        var (w, h) = DefaultSize(mw, mh);
        if (stored is { } size) (w, h) = (size.Width, size.Height);
        SetWindowSize(w, h);
        var at = GetMonitorPosition(monitor);
        if (mw > 0 && mh > 0) SetWindowPosition((int)at.X + Math.Max(0, (mw - w) / 2), (int)at.Y + Math.Max(0, (mh - h) / 2));
    }

    private static bool OnSomeMonitor(int x, int y, int width)
    {
        if (x == int.MinValue || y == int.MinValue) return false;
        for (int m = 0, n = GetMonitorCount(); m < n; m++)
        {
            var at = GetMonitorPosition(m);
            int mx = (int)at.X, my = (int)at.Y, mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
            // The middle of the title bar must be on the monitor, so the player can grab it.
            int cx = x + width / 2;
            if (cx >= mx && cx < mx + mw && y >= my && y < my + mh - 40) return true;
        }
        return false;
    }
}
