// What one run of the game holds besides its objects: the look of the scene, the immediate-mode GUI's pen, the
// quality level, the services the backend provides (text measuring, screen capture), the quit request and the
// link opener. The static facades (RenderSettings, Atmosphere, ColorGrading, Gui, Quality, Fonts, Screen, App) read and write these on the
// current runtime, so a new host starts from fresh values without any reset list.
using System.Numerics;
using Timberline.Engine.Rendering;

namespace Timberline.Engine.Core;

public sealed partial class Runtime
{
    private volatile bool quitRequested;
    private Func<Uri, bool>? urlOpener;

    /// <summary>Sky, ambient light, fog and shadows of this run (what <see cref="Rendering.RenderSettings"/> shows).</summary>
    public RenderSettingsState RenderState { get; } = new();

    /// <summary>Sun, clouds, mist and wind of this run (what <see cref="Rendering.Atmosphere"/> shows).</summary>
    public AtmosphereState AtmosphereState { get; } = new();

    /// <summary>Tone mapping and grading of this run (what <see cref="Rendering.ColorGrading"/> shows).</summary>
    public ColorGradingState GradingState { get; } = new();

    /// <summary>What this run's renderer draws: its cameras, renderers, lights and effects.</summary>
    public RenderWorld RenderWorld { get; } = new();

    /// <summary>Tint, depth and font size of the immediate-mode GUI (what <see cref="Rendering.Gui"/> draws with).</summary>
    public GuiState GuiState { get; } = new();

    /// <summary>The graphics quality level of this run (what <see cref="Rendering.Quality"/> shows).</summary>
    public QualityState QualityState { get; } = new();

    /// <summary>
    /// Measures a line of text (width and height in pixels at a font size) as the backend's font draws it; set by
    /// the host from <c>IBackend.TextMeasurer</c>. Null on a backend that draws no text: an estimate is used.
    /// </summary>
    public Func<string, float, Vector2>? TextMeasurer { get; set; }

    /// <summary>Copies the last rendered frame into a texture; set by the host from <c>IBackend.ScreenCapture</c>, null when nothing is rendered.</summary>
    public Func<Texture>? ScreenCapture { get; set; }

    /// <summary>Draws and times stand-in 3D frames; set by the host from <c>IBackend.FrameProbe</c>, null when nothing is drawn.</summary>
    public IFrameProbe? FrameProbe { get; set; }

    /// <summary>Whether the window fills the screen (what <see cref="Rendering.Screen.FullScreen"/> shows); the window backend follows a change at the start of the next frame.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Whether the pointer shows a hand (over something that can be pressed); the window backend follows it at the end of the frame.</summary>
    public bool HandCursor { get; set; }

    /// <summary>Most frames a second the window backend draws (0: the display's own pace); the menus cap it, a hunt lifts the cap.</summary>
    public int FrameRateCap { get; set; }

    /// <summary>Whether the game asked to quit; the host stops at the end of the frame when it is set.</summary>
    public bool QuitRequested
    {
        get => quitRequested;
        set => quitRequested = value;
    }

    /// <summary>What opens a checked link (the headless host records links here); null for the desktop's opener.</summary>
    public Func<Uri, bool>? UrlOpener
    {
        get => Volatile.Read(ref urlOpener);
        set => Volatile.Write(ref urlOpener, value);
    }
}
