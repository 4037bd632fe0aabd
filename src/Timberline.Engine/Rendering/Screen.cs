namespace Timberline.Engine.Rendering;

using Timberline.Engine.Core;

/// <summary>The drawing surface of the current runtime.</summary>
public static class Screen
{
    static Screen() => StaticState.Register(static () =>
    {
        ScreenCapture = null;
        FullScreen = false;
    });

    /// <summary>Whether the window fills the screen. The window backend follows a change at the start of the next frame; the headless backend only keeps the value.</summary>
    public static bool FullScreen { get; set; }

    /// <summary>Width in pixels.</summary>
    public static int Width => (int)Runtime.Current.ScreenSize.X;

    /// <summary>Height in pixels.</summary>
    public static int Height => (int)Runtime.Current.ScreenSize.Y;

    /// <summary>Takes a copy of the last rendered frame; a blank texture of the screen's size on the headless backend.</summary>
    public static Texture Capture() => ScreenCapture?.Invoke() ?? new Texture(Math.Max(1, Width), Math.Max(1, Height));

    /// <summary>Set by the renderer: copies the last frame into a texture.</summary>
    public static Func<Texture>? ScreenCapture { get; set; }
}

/// <summary>Graphics quality levels: 0 low, 1 medium, 2 high.</summary>
public static class Quality
{
    static Quality() => StaticState.Register(Reset);

    /// <summary>The current level.</summary>
    public static int Level { get; private set; } = 2;

    /// <summary>Raised when the level changes (the renderer turns shadows and detail on or off).</summary>
    public static event Action<int>? Changed;

    /// <summary>Names of the levels.</summary>
    public static readonly string[] Names = { "Low", "Medium", "High" };

    /// <summary>Sets the level (clamped to 0..2); <paramref name="applyExpensive"/> allows changes that reload resources.</summary>
    public static void SetLevel(int index, bool applyExpensive = true)
    {
        _ = applyExpensive;
        int l = Math.Clamp(index, 0, Names.Length - 1);
        if (l == Level) return;
        Level = l;
        Changed?.Invoke(l);
    }

    internal static void Reset() { Level = 2; Changed = null; }
}

/// <summary>Measures text as the backend's font draws it.</summary>
public static class Fonts
{
    static Fonts() => StaticState.Register(static () => Measurer = null);

    /// <summary>Set by the renderer: the width and height of a text at a font size. The default is an estimate.</summary>
    public static Func<string, float, System.Numerics.Vector2>? Measurer { get; set; }

    /// <summary>Size of a line of text in pixels.</summary>
    public static System.Numerics.Vector2 Measure(string text, float fontSize) =>
        Measurer?.Invoke(text, fontSize) ?? new System.Numerics.Vector2(text.Length * fontSize * 0.55f, fontSize);
}
