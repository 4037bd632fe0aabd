using Timberline.Engine.Core;

namespace Timberline.Engine.Rendering;

/// <summary>The drawing surface of the current runtime.</summary>
public static class Screen
{
    /// <summary>Whether the window fills the screen. The window backend follows a change at the start of the next frame; the headless backend only keeps the value.</summary>
    public static bool FullScreen
    {
        get => Runtime.Current.FullScreen;
        set => Runtime.Current.FullScreen = value;
    }

    /// <summary>Whether the pointer shows a hand, set each frame by whatever the pointer is over; the window backend shows it, the headless backend only keeps the value.</summary>
    public static bool HandCursor
    {
        get => Runtime.Current.HandCursor;
        set => Runtime.Current.HandCursor = value;
    }

    /// <summary>Most frames a second to draw (0: the display's pace); a still menu needs fewer frames than a hunt.</summary>
    public static int FrameRateCap
    {
        get => Runtime.Current.FrameRateCap;
        set => Runtime.Current.FrameRateCap = Math.Max(0, value);
    }

    /// <summary>Width in pixels.</summary>
    public static int Width => (int)Runtime.Current.ScreenSize.X;

    /// <summary>Height in pixels.</summary>
    public static int Height => (int)Runtime.Current.ScreenSize.Y;

    /// <summary>Takes a copy of the last rendered frame; a blank texture of the screen's size on the headless backend.</summary>
    public static Texture Capture() => Runtime.Current.ScreenCapture?.Invoke() ?? new Texture(Math.Max(1, Width), Math.Max(1, Height));
}
