// The window backend: a resizable Raylib window, frames rendered into an off-screen picture of the window's
// size (so screenshots and captures read a finished frame, never the front buffer), then shown and swapped.
// The frame is drawn into a multisampled surface and resolved into that picture, which smooths edges.
// A window without the keyboard focus runs a few frames a second, and a frame that would show the same picture as
// the one on screen is neither drawn nor shown again.
using System.Numerics;
using Raylib_cs;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineTexture = Timberline.Engine.Rendering.Texture;
using RlRect = Raylib_cs.Rectangle;

namespace Timberline.Engine.Raylib;

/// <summary>Runs frames in a native window through Raylib: window, input, 3D and 2D drawing, sound device.</summary>
public sealed class RaylibBackend : IBackend
{
    /// <summary>The one-line reason given when no display can be reached.</summary>
    public const string NoDisplayError = "no display available (set DISPLAY, or run with --headless)";

    private readonly RaylibInput input = new();
    private readonly GpuTextures textures = new();
    private readonly FontSet fonts = new();
    private Renderer2D? renderer2D;
    private SceneRenderer? scene;
    private RenderTexture2D frame;
    private readonly MultisampleSurface frameSamples = new();
    private bool open;
    private bool frameDrawn;
    private Func<EngineTexture>? capture;
    private Func<string, float, Vector2>? measurer;

    /// <summary>Wait for the display's pace after each frame (true by default; benchmarks turn it off before opening).</summary>
    public bool PaceFrames { get; set; } = true;

    /// <summary>When set, each frame reports this many seconds instead of the real time (repeatable captures and tools).</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Frames a second a window without the keyboard focus runs at most, save while a scene loads (behind another window nothing needs more).</summary>
    public static int UnfocusedFrameRate { get; set; } = 10;

    /// <summary>
    /// Answers whether the window has the keyboard focus instead of the window system (tests take the focus away
    /// through it); null asks the window. The game's input reads the same answer.
    /// </summary>
    public Func<bool>? FocusQuery { get; set; }

    /// <summary>True when the window has the keyboard focus (see <see cref="FocusQuery"/>).</summary>
    public bool Focused => open && (FocusQuery?.Invoke() ?? IsWindowFocused());

    /// <summary>
    /// How long a window without the focus goes without showing an unchanged frame: then it is shown again, so a
    /// window whose contents the system did not keep is filled again.
    /// </summary>
    public TimeSpan UnchangedShownAgainAfter { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Frames whose picture was the one already on screen, so nothing was drawn or shown (the window had no focus).</summary>
    public long FramesNotShown { get; private set; }

    /// <summary>Most frames a second this frame was paced at (0: the display's own pace; nothing waits when <see cref="PaceFrames"/> is off).</summary>
    public int FrameCap { get; private set; }

    /// <summary>Frames that drew the 3D world (not a kept picture of it).</summary>
    public long WorldFramesDrawn { get; private set; }

    private bool unchanged, endSkipped, loadingScene;
    private long lastBegin, lastShown;

    /// <inheritdoc />
    public string Name => "raylib";

    /// <inheritdoc />
    public bool HasDisplay => open;

    /// <inheritdoc />
    public Vector2 ScreenSize { get; private set; }

    /// <inheritdoc />
    public bool CloseRequested => open && WindowShouldClose();

    /// <inheritdoc />
    public Func<string, float, Vector2>? TextMeasurer => measurer;

    /// <inheritdoc />
    public Func<EngineTexture>? ScreenCapture => capture;

    /// <inheritdoc />
    public IFrameProbe? FrameProbe => open ? standIn ??= new StandInFrames() : null;

    private StandInFrames? standIn;

    /// <summary>Samples per pixel to smooth edges with, set before opening (4 by default; 0 or 1 draws without multisampling).</summary>
    public int Multisampling { get; set; } = 4;

    /// <summary>Samples per pixel the last frame was drawn with (0: not multisampled).</summary>
    public int FrameSamples => frameSampled;

    private int frameSampled;

    private bool fullScreen;

    /// <summary>The 3D renderer (tools and benchmarks read its counters); made here when no camera has needed it yet.</summary>
    public SceneRenderer? Scene => open ? scene ??= new SceneRenderer(textures) : scene;

    /// <summary>True when no usable display can be reached, so a window cannot open (see <see cref="DisplayProbe"/>).</summary>
    public static bool DisplayMissing() => !DisplayProbe.TryUse(out _);

    /// <inheritdoc />
    public bool Open(HostOptions options, out string error)
    {
        if (open) { error = ""; return true; }
        if (!DisplayProbe.TryUse(out error)) return false;

        // Drawn before the window is asked for: with the window opening on a worker, while this thread waits for it.
        var icon = WindowIcon.Pixels(IconSize);
        if (opening != null)
        {
            // Opened on a worker (BeginOpen): the sound device needs no window, so it opens here meanwhile; then
            // this thread waits for the window and takes its context over.
            if (!options.NoAudio) preparedAudio = OpenAudioDevice();
            opening.Join();
            opening = null;
            if (!openedElsewhere)
            {
                if (windowMadeElsewhere) Log.Warn("The window's OpenGL context could not be handed between threads; the window is opened again here.");
                if (!windowMadeElsewhere || !OpenNative(options))
                {
                    error = "the window could not be opened (no usable display or OpenGL 3.3 driver)";
                    return false;
                }
            }
            else if (!ContextHandOver.Acquire(handedContext))
            {
                error = "the window's OpenGL context could not be moved to the game's thread";
                return false;
            }
        }
        else if (!OpenNative(options))
        {
            error = "the window could not be opened (no usable display or OpenGL 3.3 driver)";
            return false;
        }
        StartupMarks.Mark("window open");
        open = true;
        rememberPlacement = options.RememberPlacement;
        if (rememberPlacement)
        {
            WindowPlacement.Apply();
            ClearWindowState(ConfigFlags.HiddenWindow);
        }
        SetIcon(icon);
        Log.Info($"Renderer: {GlInfo.Describe()}");
        input.Attach();
        SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) { windowed = CurrentPlace(); ToggleBorderlessWindowed(); }
        fullScreen = options.Fullscreen;
        Screen.FullScreen = Screen.FullScreen || options.Fullscreen;
        ApplyFrameRate(0);

        GlMultisample.NewContext(Multisampling);
        fonts.Load();
        renderer2D = new Renderer2D(textures, fonts);
        ResizeFrame();

        measurer = renderer2D.Measure;
        capture = CaptureFrame;
        error = "";
        return true;
    }

    private Thread? opening;
    private IAudioDevice? preparedAudio;
    private volatile bool openedElsewhere, windowMadeElsewhere;
    private ContextHandOver.Context handedContext;

    /// <summary>
    /// Starts opening the native window on a worker thread, so that the opening overlaps what the caller does next
    /// (making the host, opening its files); <see cref="Open"/> then waits for it and takes the window's OpenGL
    /// context over to its own thread, which draws from then on. Nothing starts (and <see cref="Open"/> opens the
    /// window itself) when contexts cannot be moved between threads here or no display can be used.
    /// </summary>
    public void BeginOpen(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (open || opening != null || !ContextHandOver.Available || !DisplayProbe.TryUse(out _)) return;
        SetTraceLogLevel(TraceLogLevel.Warning);
        opening = new Thread(() =>
        {
            // The worker lets go of the context at once; nothing else is drawn or asked of the window here.
            windowMadeElsewhere = OpenNative(options);
            openedElsewhere = windowMadeElsewhere && ContextHandOver.Release(out handedContext);
            // A context that cannot be let go here (not a GLX one) is still current on this thread: close the window
            // with it, and the game's thread opens its own.
            if (windowMadeElsewhere && !openedElsewhere) CloseWindow();
        })
        { IsBackground = true, Name = "window opening" };
        opening.Start();
    }

    // The native window and its context on the calling thread; false when it did not open.
    private bool OpenNative(HostOptions options)
    {
        if (opening == null) SetTraceLogLevel(TraceLogLevel.Warning);
        fonts.BeginLoad(); // drawn on a worker while the window opens
        // No multisampled window: it only ever shows the finished frame, which is smoothed off screen.
        // A window placed by the game opens hidden and shows once it has its size and place, so it does not jump.
        SetConfigFlags(ConfigFlags.ResizableWindow | (options.RememberPlacement ? ConfigFlags.HiddenWindow : 0));
        InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), "Timberline");
        return IsWindowReady();
    }

    private bool rememberPlacement;
    private (int X, int Y, int W, int H)? windowed;
    private int frameCap = -1;
    private bool handShown;

    private const int IconSize = 64;

    private static unsafe void SetIcon(byte[] pixels)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = IconSize, Height = IconSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            SetWindowIcon(image); // the window layer copies the pixels
        }
    }

    // The display's pace, or the game's cap when it is lower; nothing when pacing is off (benchmarks).
    private void ApplyFrameRate(int cap)
    {
        if (cap == frameCap) return;
        frameCap = cap;
        if (!PaceFrames) { SetTargetFPS(0); return; }
        int rate = GetMonitorRefreshRate(GetCurrentMonitor());
        if (rate is <= 0 or > 500) rate = 60;
        SetTargetFPS(cap > 0 ? Math.Min(cap, rate) : rate);
    }

    private void ResizeFrame()
    {
        int w = Math.Max(1, GetRenderWidth()), h = Math.Max(1, GetRenderHeight());
        if (frame.Id != 0 && frame.Texture.Width == w && frame.Texture.Height == h) return;
        if (frame.Id != 0) UnloadRenderTexture(frame);
        frame = LoadRenderTexture(w, h);
        SetTextureFilter(frame.Texture, TextureFilter.Point);
        ScreenSize = new Vector2(w, h);
    }

    /// <inheritdoc />
    public float BeginFrame()
    {
        if (!open) return 0f;
        if (Screen.FullScreen != fullScreen)
        {
            // The windowed place is kept while in full screen, so leaving full screen (or the game) restores it.
            if (!fullScreen) windowed = CurrentPlace();
            ToggleBorderlessWindowed();
            fullScreen = Screen.FullScreen;
        }
        int cap = Screen.FrameRateCap;
        // A scene loading behind another window keeps the pace: its build is done a slice each frame.
        if (!Focused && !loadingScene) cap = cap > 0 ? Math.Min(cap, UnfocusedFrameRate) : UnfocusedFrameRate;
        FrameCap = cap;
        ApplyFrameRate(cap);
        ResizeFrame();
        frameDrawn = false;
        unchanged = false;
        // The time between two starts of a frame: the window layer's own frame time counts from the last frame it
        // showed, which is many frames back once frames have gone unshown.
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float real = lastBegin == 0 || (!endSkipped && !hadSkipped) ? GetFrameTime() : (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastBegin, now).TotalSeconds;
        hadSkipped = endSkipped;
        endSkipped = false;
        lastBegin = now;
        return FixedFrameTime ?? real;
    }

    private bool hadSkipped;

    /// <inheritdoc />
    public void PollInput(InputSnapshot snapshot)
    {
        if (!open) return;
        input.Poll(snapshot);
        if (FocusQuery != null) snapshot.Focused = !snapshot.Minimized && FocusQuery();
    }

    /// <inheritdoc />
    public void Render(Runtime runtime)
    {
        if (!open) return;
        if (runtime.ScenesUnloaded != unloadsSeen) ReleaseSceneCopies(runtime);
        if (trimAfterLoad && !runtime.SceneLoading) { trimAfterLoad = false; NativeHeap.Trim(); }
        loadingScene = runtime.SceneLoading;
        // Nothing is seen while the window is minimised: nothing is drawn.
        if (IsWindowMinimized())
        {
            frameDrawn = false;
            return;
        }
        var world = RenderWorld.Of(runtime);
        // The 3D renderer and its programs are made when the first camera appears: the menus draw 2D only.
        if (scene == null && world.Cameras.Count > 0) scene = new SceneRenderer(textures);
        bool onScreen = DrawsOnScreen(world);
        // A frozen world (the game's clock stopped: a pause card over the hunt) is drawn once into a picture; while
        // nothing in view moves, later frames lay that picture and draw only the 2D list over it.
        if (scene != null && onScreen && runtime.ClockState.TimeScale == 0f)
        {
            var key = StillKey(world);
            int fw = frame.Texture.Width, fh = frame.Texture.Height;
            if (stillKept && key == stillKey && still.Texture.Width == fw && still.Texture.Height == fh)
            {
                StillFramesReused++;
                // The same picture with the same 2D list over it: the frame already holds it.
                if (shown == Shown.StillAndList && menuFrame.Same(runtime.Draw2D, fw, fh))
                {
                    frameDrawn = true;
                    unchanged = true;
                    return;
                }
                Compose(runtime, still, fw, fh);
                Kept(Shown.StillAndList, runtime);
                return;
            }
            scene.Prepare(runtime);
            RenderThrough(runtime, scene, ref still, fw, fh, frameSamples);
            WorldFramesDrawn++;
            Kept(Shown.StillAndList, runtime);
            stillKept = true;
            stillKey = key;
            return;
        }
        stillKept = false;
        // A screen of 2D alone (the menus) that is the same as the last frame's is not drawn again: the frame
        // picture still holds it.
        if (world.Cameras.Count == 0 && shown == Shown.List && frame.Id != 0 && menuFrame.Same(runtime.Draw2D, frame.Texture.Width, frame.Texture.Height))
        {
            MenuFramesReused++;
            frameDrawn = true;
            unchanged = true;
            return;
        }
        if (world.Cameras.Count == 0) Kept(Shown.List, runtime);
        else shown = Shown.Other;
        if (onScreen) WorldFramesDrawn++;
        scene?.Prepare(runtime);
        // A frame that no camera draws on is the 2D list alone (the menus): drawn straight into the frame picture, it
        // skips the multisampled buffer and its resolve (on a software renderer the largest part of such a frame,
        // and its first frame waits for their shaders to be built). Its rounded panels barely change.
        if (scene != null && onScreen && Quality.Level == Quality.Low && LowViewScale < 0.999f)
        {
            int vw = Math.Max(1, (int)MathF.Round(frame.Texture.Width * LowViewScale)), vh = Math.Max(1, (int)MathF.Round(frame.Texture.Height * LowViewScale));
            RenderThrough(runtime, scene, ref view, vw, vh, viewSamples);
            return;
        }
        var surface = onScreen ? frameSamples.For(frame) : frame;
        frameSampled = surface.Id != frame.Id ? frameSamples.Samples : 0;
        BeginTextureMode(surface);
        if (scene != null) scene.RenderScreen(runtime, surface, frame, frame.Texture.Width, frame.Texture.Height);
        else ClearBackground(Raylib_cs.Color.Black);
        renderer2D!.Draw(runtime.Draw2D, frame.Texture.Height);
        EndTextureMode();
        frameSamples.Resolve(surface, frame);
        textures.Sweep();
        RenderTargets.Sweep();
        frameDrawn = true;
    }

    private int unloadsSeen;
    private bool trimAfterLoad;

    // A scene was unloaded: the GPU copies of what it drew are freed now, not when the collector lets their objects go
    // (a hunt allocates next to nothing, so that can be many hunts later); what is drawn again is uploaded anew.
    private void ReleaseSceneCopies(Runtime runtime)
    {
        unloadsSeen = runtime.ScenesUnloaded;
        scene?.ReleaseCopies();
        textures.ReleaseAll();
        trimAfterLoad = true;
    }

    /// <summary>The share of the frame's width and height the 3D view is drawn at on the low quality level (the HUD keeps the full size).</summary>
    public static float LowViewScale { get; set; } = 0.7f;

    private RenderTexture2D view;
    private readonly MultisampleSurface viewSamples = new();

    private readonly Kept2D menuFrame = new();
    private Shown shown;

    // What the frame picture holds, so a frame that would draw the same is left as it is.
    private enum Shown { Other, List, StillAndList }

    private void Kept(Shown what, Runtime runtime)
    {
        shown = what;
        menuFrame.Keep(runtime.Draw2D, frame.Texture.Width, frame.Texture.Height);
    }

    /// <summary>Frames of 2D alone that were the same as the one before and were not drawn again.</summary>
    public long MenuFramesReused { get; private set; }

    // The last drawn 2D list, to tell an unchanged screen: every command, each text as it read and each texture's version.
    private sealed class Kept2D
    {
        private DrawCommand[] commands = new DrawCommand[256];
        private string?[] texts = new string?[256];
        private int[] versions = new int[256];
        private int count = -1, width, height;

        public bool Same(DrawList2D list, int w, int h)
        {
            if (list.Count != count || w != width || h != height) return false;
            for (int i = 0; i < count; i++)
            {
                ref readonly var c = ref list[i];
                ref readonly var k = ref commands[i];
                if (c.Kind != k.Kind || c.Rect != k.Rect || c.Color != k.Color || c.Radius != k.Radius || c.Rotation != k.Rotation
                    || c.Source != k.Source || !ReferenceEquals(c.Texture, k.Texture) || !ReferenceEquals(c.Text, k.Text) || c.FontSize != k.FontSize
                    || c.Layer != k.Layer || c.Depth != k.Depth) return false;
                if (c.Text != null && !ReferenceEquals(c.Text.Text, texts[i])) return false;
                if (c.Texture != null && (c.Texture.Version != versions[i] || c.Texture.RenderSource != null)) return false;
            }
            return true;
        }

        public void Keep(DrawList2D list, int w, int h)
        {
            int n = list.Count;
            if (commands.Length < n)
            {
                int size = Math.Max(n, commands.Length * 2);
                commands = new DrawCommand[size];
                texts = new string?[size];
                versions = new int[size];
            }
            for (int i = 0; i < n; i++)
            {
                commands[i] = list[i];
                texts[i] = list[i].Text?.Text;
                versions[i] = list[i].Texture?.Version ?? 0;
            }
            Array.Clear(commands, n, commands.Length - n); // no stale references to textures or texts
            count = n;
            width = w;
            height = h;
        }
    }

    private RenderTexture2D still;
    private bool stillKept;
    private long stillKey;

    /// <summary>Frames that laid the kept picture of a frozen world instead of drawing it (tests and benchmarks read it).</summary>
    public long StillFramesReused { get; private set; }

    // What the kept picture depends on: each camera's place, turn, field of view and rectangle, and the quality level.
    private static long StillKey(RenderWorld world)
    {
        var h = new HashCode();
        h.Add(Quality.Level);
        var cams = world.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.Enabled) continue;
            h.Add(c.Transform.Position);
            h.Add(c.Transform.Rotation);
            h.Add(c.FieldOfView);
            h.Add(c.Viewport);
            h.Add(c.Uncovered);
        }
        return h.ToHashCode();
    }

    // The cameras draw into a picture of the given size (smaller than the frame on the low level, where it is
    // stretched smoothly), and the 2D list is drawn on top at the frame's own size, so text and panels stay sharp.
    private void RenderThrough(Runtime runtime, SceneRenderer scene, ref RenderTexture2D picture, int vw, int vh, MultisampleSurface samples)
    {
        if (picture.Id == 0 || picture.Texture.Width != vw || picture.Texture.Height != vh)
        {
            if (picture.Id != 0) UnloadRenderTexture(picture);
            picture = LoadRenderTexture(vw, vh);
            SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
        }
        var surface = samples.For(picture);
        frameSampled = surface.Id != picture.Id ? samples.Samples : 0;
        BeginTextureMode(surface);
        scene.RenderScreen(runtime, surface, picture, vw, vh);
        EndTextureMode();
        samples.Resolve(surface, picture);
        Compose(runtime, picture, vw, vh);
    }

    // The frame: a picture of the 3D view stretched over it, the 2D list on top.
    private void Compose(Runtime runtime, RenderTexture2D picture, int vw, int vh)
    {
        int w = frame.Texture.Width, h = frame.Texture.Height;
        BeginTextureMode(frame);
        ClearBackground(Raylib_cs.Color.Black);
        DrawTexturePro(picture.Texture, new RlRect(0, 0, vw, -vh), new RlRect(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        renderer2D!.Draw(runtime.Draw2D, h);
        EndTextureMode();
        textures.Sweep();
        RenderTargets.Sweep();
        frameDrawn = true;
    }

    // A camera that draws only part of the frame (the garage's turntable) smooths its outlines itself instead (see
    // Outlines), so the frame needs no multisampled buffer for it.
    private static bool DrawsOnScreen(RenderWorld world)
    {
        var cams = world.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].TargetTexture == null && cams[i].DrawsWholeRect) return true;
        return false;
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        if (!open) return;
        if (!frameDrawn && IsWindowMinimized())
        {
            // Minimised: keep reading the window's events, a few times a second.
            PollInputEvents();
            WaitTime(0.1);
            endSkipped = true;
            return;
        }
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        // Behind another window, a frame the same as the one on screen is not shown again (now and then it is, so a
        // window the system did not keep is filled again); the window's events are still read at the low pace.
        if (unchanged && !Focused && System.Diagnostics.Stopwatch.GetElapsedTime(lastShown, now) < UnchangedShownAgainAfter)
        {
            PollInputEvents();
            double left = 1.0 / Math.Max(1, UnfocusedFrameRate) - System.Diagnostics.Stopwatch.GetElapsedTime(lastBegin, now).TotalSeconds;
            if (left > 0 && PaceFrames && !loadingScene) WaitTime(left);
            endSkipped = true;
            FramesNotShown++;
            return;
        }
        lastShown = now;
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        if (frameDrawn)
        {
            int w = frame.Texture.Width, h = frame.Texture.Height;
            DrawTexturePro(frame.Texture, new RlRect(0, 0, w, -h), new RlRect(0, 0, GetScreenWidth(), GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        EndDrawing();
        if (Screen.HandCursor != handShown)
        {
            handShown = Screen.HandCursor;
            SetMouseCursor(handShown ? MouseCursor.PointingHand : MouseCursor.Default);
        }
    }

    private static (int, int, int, int) CurrentPlace()
    {
        var p = GetWindowPosition();
        return ((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight());
    }

    /// <inheritdoc />
    public IAudioDevice CreateAudioDevice(bool enabled)
    {
        if (preparedAudio is { } prepared)
        {
            preparedAudio = null;
            if (enabled) return prepared;
            prepared.Dispose();
        }
        if (!enabled) return new SilentAudioDevice();
        return OpenAudioDevice();
    }

    private static IAudioDevice OpenAudioDevice()
    {
        RaylibAudioDevice.TryCreate(out var device);
        return device;
    }

    /// <inheritdoc />
    public unsafe bool SaveScreenshot(string path, out string error)
    {
        if (!open || frame.Id == 0) { error = "no frame has been rendered"; return false; }
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"'{path}' is not a usable file path";
            return false;
        }
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"'{path}' must end in .png";
            return false;
        }
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot create the folder for '{path}': {e.Message}";
            return false;
        }
        var image = LoadImageFromTexture(frame.Texture);
        try
        {
            ImageFlipVertical(&image);
            ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            // The frame is opaque: drop any alpha the 2D drawing left so viewers show what the window shows.
            byte* px = (byte*)image.Data;
            int count = image.Width * image.Height;
            for (int i = 0; i < count; i++) px[i * 4 + 3] = 255;
            if (!ExportImage(image, full)) { error = $"could not write '{path}'"; return false; }
        }
        finally
        {
            UnloadImage(image);
        }
        error = "";
        return true;
    }

    private unsafe EngineTexture CaptureFrame()
    {
        if (!open || frame.Id == 0) return new EngineTexture(Math.Max(1, (int)ScreenSize.X), Math.Max(1, (int)ScreenSize.Y));
        var image = LoadImageFromTexture(frame.Texture);
        try
        {
            ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var t = new EngineTexture(image.Width, image.Height) { Name = "screen capture" };
            var src = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            int row = image.Width * 4;
            var dst = t.Pixels.AsSpan();
            // Stored bottom row first; the engine's textures go from the top.
            for (int y = 0; y < image.Height; y++)
                src.Slice((image.Height - 1 - y) * row, row).CopyTo(dst.Slice(y * row, row));
            for (int i = 3; i < dst.Length; i += 4) dst[i] = 255;
            t.Apply();
            return t;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (opening != null)
        {
            // Opened on a worker and never taken over (the host could not be made): take it now, so it is closed.
            opening.Join();
            opening = null;
            if (openedElsewhere && ContextHandOver.Acquire(handedContext)) open = true;
        }
        preparedAudio?.Dispose();
        preparedAudio = null;
        if (!open) return;
        open = false;
        if (rememberPlacement)
        {
            var (x, y, w, h) = fullScreen ? windowed ?? (int.MinValue, int.MinValue, 0, 0) : CurrentPlace();
            if (w > 0) WindowPlacement.Store(x, y, w, h);
        }
        input.Detach();
        measurer = null;
        capture = null;
        scene?.Dispose();
        scene = null;
        standIn?.Release();
        standIn = null;
        textures.Dispose();
        RenderTargets.UnloadAll();
        frameSamples.Dispose();
        viewSamples.Dispose();
        if (view.Id != 0) UnloadRenderTexture(view);
        view = default;
        if (still.Id != 0) UnloadRenderTexture(still);
        still = default;
        stillKept = false;
        fonts.Dispose();
        if (frame.Id != 0) UnloadRenderTexture(frame);
        frame = default;
        CloseWindow();
    }
}
