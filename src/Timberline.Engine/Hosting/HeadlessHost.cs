// The host for tests, benchmarks and --headless: fixed-step frames, no window, sound into a recorder, and input
// that the caller injects (touches, drags, keys, axes, a click on a widget found by its object path).
using System.Numerics;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Platform;
using Timberline.Engine.Storage;

namespace Timberline.Engine.Hosting;

/// <summary>Something on screen that a test can click through the host: a button, a toggle, a slider.</summary>
public interface IScreenTarget
{
    /// <summary>The target's rectangle in screen pixels (origin top left, y down); false when it has none now.</summary>
    bool TryGetScreenRect(out Rect rect);
}

/// <summary>A backend that draws nothing and keeps a fixed frame time.</summary>
public sealed class NullBackend : IBackend
{
    private readonly float delta;
    private Vector2 size;

    /// <summary>Creates a backend with a fixed frame time and screen size.</summary>
    public NullBackend(float delta, Vector2 size)
    {
        this.delta = delta;
        this.size = size;
    }

    /// <inheritdoc />
    public string Name => "headless";
    /// <inheritdoc />
    public bool HasDisplay => false;
    /// <inheritdoc />
    public Vector2 ScreenSize => size;
    /// <inheritdoc />
    public bool CloseRequested => false;

    /// <summary>Changes the pretended screen size (layout tests).</summary>
    public void Resize(Vector2 newSize) => size = newSize;

    /// <inheritdoc />
    public bool Open(HostOptions options, out string error)
    {
        size = new Vector2(options.Width, options.Height);
        error = "";
        return true;
    }

    /// <inheritdoc />
    public float BeginFrame() => delta;
    /// <inheritdoc />
    public void PollInput(InputSnapshot snapshot) { }
    /// <inheritdoc />
    public void Render(Runtime runtime) { }
    /// <inheritdoc />
    public void EndFrame() { }
    /// <inheritdoc />
    public IAudioDevice CreateAudioDevice(bool enabled) => new RecordingAudioDevice();

    /// <inheritdoc />
    public bool SaveScreenshot(string path, out string error)
    {
        error = "the headless backend renders nothing";
        return false;
    }

    /// <inheritdoc />
    public void Dispose() { }
}

/// <summary>Runs the game without a window for tests and tools, with injected input.</summary>
public sealed class HeadlessHost : GameHost, IPointerInput
{
    private readonly HashSet<Key> keys = new();
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly List<(int Id, Vector2 Position)> fingers = new();
    private Vector2 mouse;
    private bool mouseDown;
    private Vector3 acceleration = new(0f, 0f, -1f);

    /// <summary>Creates and starts a headless host. Data goes to <paramref name="options"/>' folder (a temporary one when unset).</summary>
    public HeadlessHost(HostOptions? options = null) : this(options ?? new HostOptions { LogToConsole = false }, options?.DataDir == null) { }

    private HeadlessHost(HostOptions options, bool temporaryFolder) : base(new NullBackend(options.FixedDelta, new Vector2(options.Width, options.Height)), Prepare(options))
    {
        ownFolder = temporaryFolder ? options.DataDir : null;
        if (!Start(out var error))
        {
            Dispose();
            throw new InvalidOperationException(error);
        }
        App.UrlOpener = uri =>
        {
            openedUrls.Add(uri.OriginalString);
            return true;
        };
    }

    private readonly List<string> openedUrls = new();

    /// <inheritdoc />
    protected override void AfterDispose()
    {
        // A temporary data folder made for this host goes with it; a folder the caller chose stays.
        if (ownFolder == null) return;
        try { Directory.Delete(ownFolder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Links the game asked to open (recorded instead of launching a browser).</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    private readonly string? ownFolder;

    private static HostOptions Prepare(HostOptions o)
    {
        o.Headless = true;
        o.NoAds = true;
        o.DataDir ??= Path.Combine(Path.GetTempPath(), "timberline-test-" + Guid.NewGuid().ToString("N"));
        o.Seed ??= 1;
        return o;
    }

    /// <summary>What the game played, in order.</summary>
    public RecordingAudioDevice Audio => (RecordingAudioDevice)Runtime.Audio.Device;

    /// <summary>The data folder of this host.</summary>
    public string DataFolder => AppPaths.PersistentData;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Options.FixedDelta - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> ran first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Changes the pretended window size.</summary>
    public void Resize(int width, int height) => ((NullBackend)Backend).Resize(new Vector2(width, height));

    /// <summary>Holds a key down from the next frame on.</summary>
    public void KeyDown(Key k) => keys.Add(k);

    /// <summary>Releases a key from the next frame on.</summary>
    public void KeyUp(Key k) => keys.Remove(k);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void TapKey(Key k)
    {
        KeyDown(k); Step();
        KeyUp(k); Step();
    }

    /// <summary>Sets an axis value until changed (null clears it).</summary>
    public void SetAxis(string name, float? value)
    {
        if (value is float v) axes[name] = v; else axes.Remove(name);
    }

    /// <summary>Sets the device tilt.</summary>
    public void SetAcceleration(Vector3 a) => acceleration = a;

    /// <summary>Moves the mouse pointer (origin bottom left).</summary>
    public void MoveMouse(Vector2 position) => mouse = position;

    /// <summary>
    /// Moves the mouse by raw counts (x right, y up), as a mouse on the desk does: while the game has the pointer
    /// captured the counts reach it as relative motion with no screen edge; otherwise the pointer moves with them.
    /// </summary>
    public void MoveMouseBy(Vector2 counts) => motion += counts;

    /// <summary>Minimises the window (true) or restores it, as the window manager does.</summary>
    public void SetMinimized(bool minimized) => this.minimized = minimized;

    private Vector2 motion;
    private bool minimized;

    /// <summary>Puts the mouse (finger 0) down at a point, origin bottom left, from the next frame on.</summary>
    public void PressAt(Vector2 position) { mouse = position; mouseDown = true; }

    /// <summary>Lifts the mouse (finger 0).</summary>
    public void Release() => mouseDown = false;

    /// <summary>Taps at a point (origin bottom left): down for one frame, up the next.</summary>
    public void TapAt(Vector2 position)
    {
        PressAt(position); Step();
        Release(); Step();
    }

    /// <summary>Taps at a point given in top-left screen pixels, as widgets lay out.</summary>
    public void TapAtScreen(Vector2 topLeftPoint) => TapAt(ScreenOrigin.Flip(topLeftPoint, Runtime.ScreenSize.Y));

    /// <summary>Drags finger 0 from one point to another (origin bottom left) over some frames, then lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        PressAt(from); Step();
        for (int i = 1; i <= frames; i++)
        {
            mouse = Vector2.Lerp(from, to, i / (float)frames);
            Step();
        }
        if (release) { Release(); Step(); }
    }

    /// <summary>Puts an extra finger (id 1 or more; 0 is the mouse) down, or moves it, at a point, origin bottom left.</summary>
    public void SetFinger(int id, Vector2 position)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(id, 1, nameof(id)); // finger 0 is the mouse
        fingers.RemoveAll(f => f.Id == id);
        fingers.Add((id, position));
    }

    /// <summary>Hands input events to the next frame, as a device that hears them between frames does.</summary>
    public void QueueInput(params InputEvent[] input) => events.AddRange(input);

    /// <summary>Presses and releases finger 0 at a point (origin bottom left) within one frame, as a fast click or a touchpad tap does, then runs two frames.</summary>
    public void ClickWithinOneFrame(Vector2 position)
    {
        mouse = position;
        QueueInput(InputEvent.MouseDown(position), InputEvent.MouseUp(position));
        Step(2);
    }

    private readonly List<InputEvent> events = new();

    /// <summary>Lifts an extra finger.</summary>
    public void LiftFinger(int id) => fingers.RemoveAll(f => f.Id == id);

    /// <summary>
    /// Clicks the on-screen target on the object at <paramref name="objectPath"/> (names from a root, joined by
    /// slashes) by tapping the centre of its rectangle, as a player would. Throws when the object is missing,
    /// inactive, or has nothing to click.
    /// </summary>
    public void Click(string objectPath)
    {
        var obj = Runtime.FindByPath(objectPath) ?? throw new InvalidOperationException($"No object at '{objectPath}'.");
        if (!obj.ActiveInHierarchy) throw new InvalidOperationException($"'{objectPath}' is not active, so it cannot be clicked.");
        IScreenTarget? target = null;
        foreach (var c in obj.Components) if (c is IScreenTarget t) { target = t; break; }
        if (target == null) throw new InvalidOperationException($"'{objectPath}' has nothing to click.");
        if (!target.TryGetScreenRect(out var rect)) throw new InvalidOperationException($"'{objectPath}' is not on screen.");
        TapAtScreen(rect.Center);
    }

    /// <summary>
    /// Lets the game time stand-in 3D frames as a window would, each taking <paramref name="secondsPerFrame"/> (a
    /// machine of that speed), or takes the timer away again with null (the headless default: nothing is drawn).
    /// </summary>
    public void SetFrameCost(double? secondsPerFrame) =>
        Runtime.FrameProbe = secondsPerFrame is { } s ? probe = new CostlyFrames(s) : probe = null;

    /// <summary>Stand-in frames timed since <see cref="SetFrameCost"/>.</summary>
    public int FramesProbed => probe?.Drawn ?? 0;

    private CostlyFrames? probe;

    private sealed class CostlyFrames(double seconds) : Rendering.IFrameProbe
    {
        public int Drawn;

        public double DrawOne()
        {
            Drawn++;
            return seconds;
        }

        public void Release() { }
    }

    /// <summary>Gives the window the keyboard focus or takes it away, as switching to another window does.</summary>
    public void SetFocus(bool focused) => this.focused = focused;

    private bool focused = true;
    private readonly HashSet<PadButton> pad = new();
    private Vector2 leftStick, rightStick;
    private float leftTrigger, rightTrigger;

    /// <summary>Holds (true) or releases a game pad button.</summary>
    public void SetPadButton(PadButton button, bool down)
    {
        if (down) pad.Add(button);
        else pad.Remove(button);
    }

    /// <summary>Presses a game pad button for one frame, then releases it for one.</summary>
    public void TapPadButton(PadButton button)
    {
        SetPadButton(button, true); Step();
        SetPadButton(button, false); Step();
    }

    /// <summary>Sets the game pad's sticks (each axis -1 to 1, y up) and triggers (0 to 1) until changed.</summary>
    public void SetPad(Vector2 leftStick, Vector2 rightStick, float leftTrigger = 0f, float rightTrigger = 0f)
    {
        this.leftStick = leftStick; this.rightStick = rightStick; this.leftTrigger = leftTrigger; this.rightTrigger = rightTrigger;
    }

    /// <inheritdoc />
    protected override void BeforePoll(InputSnapshot s)
    {
        s.Focused = focused && !minimized;
        s.Minimized = minimized;
        s.PointerCaptured = s.CaptureWanted && s.Focused;
        if (s.PointerCaptured) s.MouseMotion += motion;
        else mouse += motion;
        motion = Vector2.Zero;
        foreach (var k in keys) s.KeysDown.Add(k);
        foreach (var kv in axes) s.Axes[kv.Key] = kv.Value;
        s.MousePosition = mouse;
        s.MouseLeft = mouseDown;
        s.Acceleration = acceleration;
        foreach (var f in fingers) s.Fingers.Add(f);
        s.Events.AddRange(events);
        events.Clear();
        foreach (var b in pad) s.PadButtonsDown.Add(b);
        s.LeftStick = leftStick; s.RightStick = rightStick; s.LeftTrigger = leftTrigger; s.RightTrigger = rightTrigger;
    }
}
