// The input model the game reads. A device (window or test) writes one snapshot a frame; the mouse acts as one
// touch. Screen positions have their origin at the bottom left, y up.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Engine.Devices;

/// <summary>Phase of a touch in this frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,
    /// <summary>The finger moved.</summary>
    Moved,
    /// <summary>The finger is down and still.</summary>
    Stationary,
    /// <summary>The finger lifted this frame.</summary>
    Ended,
    /// <summary>The system cancelled the touch.</summary>
    Canceled,
}

/// <summary>One finger on the screen.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game can ask about; each member is named after its key.</summary>
#pragma warning disable CS1591 // the key names are their own documentation
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
    /// <summary>Letter keys.</summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>Digit keys.</summary>
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    /// <summary>Other keys.</summary>
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    /// <summary>Arrow keys.</summary>
    Up, Down, Left, Right,
    /// <summary>Function keys.</summary>
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The minus and equals (plus) keys of the main block.</summary>
    Minus, Equals,
}
#pragma warning restore CS1591

/// <summary>What an input event did.</summary>
public enum InputEventKind
{
    /// <summary>The left mouse button (finger 0) went down.</summary>
    MouseDown,
    /// <summary>The left mouse button (finger 0) came up.</summary>
    MouseUp,
    /// <summary>The right mouse button went down.</summary>
    RightDown,
    /// <summary>The right mouse button came up.</summary>
    RightUp,
    /// <summary>A key went down.</summary>
    KeyDown,
    /// <summary>A key came up.</summary>
    KeyUp,
    /// <summary>The wheel turned.</summary>
    Wheel,
}

/// <summary>
/// One press, release or wheel step, in the order the device received it. A device that hears events between
/// frames hands them over in <see cref="InputSnapshot.Events"/>, so a press and a release that both happen within
/// one frame (a fast click, a touchpad tap) are both seen: the press in this frame, the release in the next.
/// </summary>
/// <param name="Kind">What happened.</param>
/// <param name="Key">The key, for <see cref="InputEventKind.KeyDown"/> and <see cref="InputEventKind.KeyUp"/>.</param>
/// <param name="Position">Where the pointer was, in pixels from the bottom left, for the mouse buttons.</param>
/// <param name="Amount">Wheel steps, for <see cref="InputEventKind.Wheel"/>.</param>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, Vector2 Position, float Amount)
{
    /// <summary>The left button (finger 0) down at <paramref name="position"/>.</summary>
    public static InputEvent MouseDown(Vector2 position) => new(InputEventKind.MouseDown, Key.None, position, 0f);
    /// <summary>The left button (finger 0) up at <paramref name="position"/>.</summary>
    public static InputEvent MouseUp(Vector2 position) => new(InputEventKind.MouseUp, Key.None, position, 0f);
    /// <summary>The right button down.</summary>
    public static InputEvent RightDown(Vector2 position) => new(InputEventKind.RightDown, Key.None, position, 0f);
    /// <summary>The right button up.</summary>
    public static InputEvent RightUp(Vector2 position) => new(InputEventKind.RightUp, Key.None, position, 0f);
    /// <summary>A key down.</summary>
    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, key, default, 0f);
    /// <summary>A key up.</summary>
    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, key, default, 0f);
    /// <summary>Wheel steps (positive away from the user).</summary>
    public static InputEvent Wheel(float steps) => new(InputEventKind.Wheel, Key.None, default, steps);
}

/// <summary>What the input device reports for one frame.</summary>
public sealed class InputSnapshot
{
    /// <summary>
    /// Presses, releases and wheel steps since the last frame, in order (devices that hear events fill it; the levels
    /// below still say what is held now). Every event reaches a frame, one change of each button or key a frame.
    /// </summary>
    public List<InputEvent> Events { get; } = new();
    /// <summary>Keys held down.</summary>
    public HashSet<Key> KeysDown { get; } = new();
    /// <summary>Mouse position in pixels, origin bottom left.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Left mouse button held.</summary>
    public bool MouseLeft { get; set; }
    /// <summary>Right mouse button held.</summary>
    public bool MouseRight { get; set; }
    /// <summary>Mouse wheel movement this frame.</summary>
    public float Wheel { get; set; }
    /// <summary>Device tilt, as gravity in g along the screen axes.</summary>
    public Vector3 Acceleration { get; set; } = new(0f, 0f, -1f);
    /// <summary>Real touches (finger id and position), besides the mouse.</summary>
    public List<(int Id, Vector2 Position)> Fingers { get; } = new();
    /// <summary>Axis values set directly (tests, game pads), by axis name.</summary>
    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);
    /// <summary>Whether the window has the keyboard focus (always true without a window).</summary>
    public bool Focused { get; set; } = true;
    /// <summary>Whether the window is minimised (never without a window).</summary>
    public bool Minimized { get; set; }
    /// <summary>
    /// Raw relative mouse motion since the last frame, in the device's counts (x right, y up). It has no edge: it keeps
    /// coming however far the mouse travels, while the pointer is captured.
    /// </summary>
    public Vector2 MouseMotion { get; set; }
    /// <summary>Whether the game asks for the pointer to be captured (the host copies the request in before the poll).</summary>
    public bool CaptureWanted { get; set; }
    /// <summary>Whether the device holds the pointer captured this frame: hidden, locked, reporting only relative motion.</summary>
    public bool PointerCaptured { get; set; }
    /// <summary>Game pad buttons held (the first pad).</summary>
    public HashSet<PadButton> PadButtonsDown { get; } = new();
    /// <summary>The pad's left stick, each axis -1 to 1, y up.</summary>
    public Vector2 LeftStick { get; set; }
    /// <summary>The pad's right stick, each axis -1 to 1, y up.</summary>
    public Vector2 RightStick { get; set; }
    /// <summary>The pad's left trigger, 0 (released) to 1.</summary>
    public float LeftTrigger { get; set; }
    /// <summary>The pad's right trigger, 0 (released) to 1.</summary>
    public float RightTrigger { get; set; }
    /// <summary>Seconds this frame stands for (the host sets it; the right stick turns the view by it).</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Clears every field.</summary>
    public void Clear()
    {
        PadButtonsDown.Clear(); LeftStick = default; RightStick = default; LeftTrigger = 0f; RightTrigger = 0f;
        KeysDown.Clear(); MouseLeft = false; MouseRight = false; Wheel = 0f; Fingers.Clear(); Axes.Clear(); Events.Clear();
        Acceleration = new(0f, 0f, -1f);
        Focused = true;
        Minimized = false;
        MouseMotion = default;
        CaptureWanted = false;
        PointerCaptured = false;
    }
}

/// <summary>Input as seen by the game this frame: derived from the device snapshot.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new(), pressed = new(), released = new();

    private bool Free(int control) => !changed.Contains(control) && !waiting.Contains(control);
    private readonly Dictionary<int, Vector2> lastFingers = new();
    private readonly List<Touch> touches = new(10); // room for ten fingers, so the first touch grows nothing
    private readonly HashSet<int> seen = new();
    private readonly List<int> gone = new();
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private bool mouseWasDown, rightWasDown, seenMouse;
    private Vector2 lastMouse;
    private Vector2 mouseDelta;

    /// <summary>Mouse position in pixels, origin bottom left.</summary>
    public Vector2 MousePosition { get; private set; }
    /// <summary>Device tilt.</summary>
    public Vector3 Acceleration { get; private set; } = new(0f, 0f, -1f);
    /// <summary>Touches this frame; the mouse is finger 0 while its left button is down (and in the frame it lifts).</summary>
    public IReadOnlyList<Touch> Touches => touches;
    /// <summary>True while the left mouse button is down.</summary>
    public bool MouseLeft { get; private set; }
    /// <summary>True while the right mouse button is down.</summary>
    public bool MouseRight { get; private set; }
    /// <summary>Mouse wheel movement this frame.</summary>
    public float Wheel { get; private set; }
    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool Focused { get; private set; } = true;
    /// <summary>Whether the window is minimised.</summary>
    public bool Minimized { get; private set; }

    /// <summary>
    /// The game's request to capture the pointer (hide it, lock it, and read raw relative motion). The device honours
    /// it only while the window has the focus and is not minimised; <see cref="PointerCaptured"/> says whether it does.
    /// </summary>
    public bool CapturePointer { get; set; }
    /// <summary>Whether the pointer is captured this frame.</summary>
    public bool PointerCaptured { get; private set; }
    /// <summary>
    /// Relative mouse motion this frame (x right, y up): the device's raw counts while the pointer is captured (with no
    /// screen edge), else the pointer's movement in pixels.
    /// </summary>
    public Vector2 MouseMotion { get; private set; }
    /// <summary>True in the frame the left mouse button went down (captured or not).</summary>
    public bool MouseLeftDown { get; private set; }
    /// <summary>True in the frame the left mouse button came up (captured or not).</summary>
    public bool MouseLeftUp { get; private set; }

    /// <summary>Most events kept waiting for later frames; a device flooding more than this loses the newest.</summary>
    public const int MaxQueuedEvents = 1024;

    private readonly List<InputEvent> queued = new();
    private readonly HashSet<int> changed = new(), waiting = new();
    private const int LeftButton = -1, RightButton = -2;

    /// <summary>Events received but not yet given to a frame (a second change of the same button waits a frame).</summary>
    public int QueuedEvents => queued.Count;

    /// <summary>Sticks and triggers within this of rest count as at rest.</summary>
    public const float PadDeadZone = 0.2f;

    /// <summary>
    /// What each pad button stands for: a pad button held holds its key, so the game hears a pad through the same
    /// keys it reads from the keyboard. The game changes the map with what the buttons mean (menus, a hunt).
    /// </summary>
    public Dictionary<PadButton, Key> PadKeys { get; } = new();

    /// <summary>How far the right stick turns the view, in "Mouse X"/"Mouse Y" units a second at full tilt.</summary>
    public float PadLookSpeed { get; set; } = 90f;

    private readonly HashSet<PadButton> padDown = new(), padPressed = new();
    private Vector2 leftStick, rightStick;
    private float leftTrigger, rightTrigger, frameSeconds = 1f / 60f;
    private bool leftTriggerWas, rightTriggerWas;

    /// <summary>The kind of device used last (a key, the pointer, a pad); prompts follow it.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Mouse;

    /// <summary>The pad's left stick (dead zone applied).</summary>
    public Vector2 LeftStick => leftStick;
    /// <summary>The pad's right stick (dead zone applied).</summary>
    public Vector2 RightStick => rightStick;
    /// <summary>The pad's left trigger.</summary>
    public float LeftTrigger => leftTrigger;
    /// <summary>The pad's right trigger.</summary>
    public float RightTrigger => rightTrigger;
    /// <summary>True while the pad button is held.</summary>
    public bool GetPadButton(PadButton b) => padDown.Contains(b);
    /// <summary>True in the frame the pad button went down.</summary>
    public bool GetPadButtonDown(PadButton b) => padPressed.Contains(b);
    /// <summary>True in the frame the pad button came up.</summary>
    public bool GetPadButtonUp(PadButton b) => padUp.Contains(b);
    /// <summary>True in the frame the left trigger went past half way.</summary>
    public bool LeftTriggerPressed => leftTrigger > 0.5f && !leftTriggerWas;
    /// <summary>True in the frame the left trigger went back under half way.</summary>
    public bool LeftTriggerReleased => leftTrigger <= 0.5f && leftTriggerWas;
    /// <summary>True in the frame the right trigger went past half way.</summary>
    public bool RightTriggerPressed => rightTrigger > 0.5f && !rightTriggerWas;
    /// <summary>True in the frame the right trigger went back under half way.</summary>
    public bool RightTriggerReleased => rightTrigger <= 0.5f && rightTriggerWas;
    /// <summary>True in the frame the right mouse button went down.</summary>
    public bool MouseRightPressed => MouseRight && !rightWasDown;
    /// <summary>True in the frame the right mouse button came up.</summary>
    public bool MouseRightReleased => !MouseRight && rightWasDown;

    private static Vector2 Dead(Vector2 v) => v.LengthSquared() < PadDeadZone * PadDeadZone ? Vector2.Zero : Vector2.Clamp(v, -Vector2.One, Vector2.One);

    private void ApplyPad(InputSnapshot s)
    {
        padPressed.Clear();
        padUp.Clear();
        foreach (var b in s.PadButtonsDown)
        {
            if (padDown.Add(b)) padPressed.Add(b);
            if (PadKeys.TryGetValue(b, out var k) && k != Key.None) s.KeysDown.Add(k);
        }
        foreach (var b in padDown) if (!s.PadButtonsDown.Contains(b)) padReleased.Add(b);
        foreach (var b in padReleased) { padDown.Remove(b); padUp.Add(b); }
        padReleased.Clear();
        leftStick = Dead(s.LeftStick);
        rightStick = Dead(s.RightStick);
        leftTriggerWas = leftTrigger > 0.5f;
        rightTriggerWas = rightTrigger > 0.5f;
        leftTrigger = s.LeftTrigger < PadDeadZone ? 0f : Math.Min(1f, s.LeftTrigger);
        rightTrigger = s.RightTrigger < PadDeadZone ? 0f : Math.Min(1f, s.RightTrigger);
        frameSeconds = s.FrameSeconds > 0f && float.IsFinite(s.FrameSeconds) ? s.FrameSeconds : 1f / 60f;
        if (padPressed.Count > 0 || leftStick != Vector2.Zero || rightStick != Vector2.Zero || leftTrigger > 0f || rightTrigger > 0f)
            LastDevice = InputDevice.Gamepad;
    }

    private readonly HashSet<PadButton> padReleased = new(), padUp = new();

    /// <summary>
    /// Takes the device snapshot for a new frame. Queued events come first, in order, each button and key changing
    /// at most once a frame (a press and release within one frame: pressed in this one, released in the next); then
    /// buttons and keys with nothing queued follow the snapshot's levels.
    /// </summary>
    public void Apply(InputSnapshot s)
    {
        Focused = s.Focused;
        Minimized = s.Minimized;
        PointerCaptured = s.PointerCaptured && s.Focused && !s.Minimized;
        ApplyPad(s);
        pressed.Clear(); released.Clear(); changed.Clear(); waiting.Clear();
        int room = MaxQueuedEvents - queued.Count;
        for (int i = 0; i < s.Events.Count && i < room; i++) queued.Add(s.Events[i]);

        bool left = mouseWasDown, right = MouseRight;
        Vector2? leftAt = null;
        float wheel = s.Wheel;
        int used = 0;
        for (; used < queued.Count; used++)
        {
            var e = queued[used];
            if (e.Kind == InputEventKind.Wheel) { wheel += e.Amount; continue; }
            int control = e.Kind switch
            {
                InputEventKind.MouseDown or InputEventKind.MouseUp => LeftButton,
                InputEventKind.RightDown or InputEventKind.RightUp => RightButton,
                _ => (int)e.Key,
            };
            bool goesDown = e.Kind is InputEventKind.MouseDown or InputEventKind.RightDown or InputEventKind.KeyDown;
            bool isDown = control switch { LeftButton => left, RightButton => right, _ => down.Contains(e.Key) };
            if (goesDown == isDown) continue; // repeats nothing
            if (!changed.Add(control)) break; // a second change of this control: from the next frame on
            switch (control)
            {
                case LeftButton: left = goesDown; leftAt = e.Position; break;
                case RightButton: right = goesDown; break;
                default:
                    if (goesDown) { down.Add(e.Key); pressed.Add(e.Key); }
                    else { down.Remove(e.Key); released.Add(e.Key); }
                    break;
            }
        }

        queued.RemoveRange(0, used);
        foreach (var e in queued)
        {
            if (e.Kind == InputEventKind.Wheel) continue;
            waiting.Add(e.Kind switch
            {
                InputEventKind.MouseDown or InputEventKind.MouseUp => LeftButton,
                InputEventKind.RightDown or InputEventKind.RightUp => RightButton,
                _ => (int)e.Key,
            });
        }

        // Levels: what the device says is held, for everything no event has spoken for this frame.
        foreach (var k in s.KeysDown)
        {
            if (!down.Contains(k) && Free((int)k)) { down.Add(k); pressed.Add(k); }
        }
        foreach (var k in down)
        {
            if (!s.KeysDown.Contains(k) && Free((int)k)) released.Add(k);
        }
        foreach (var k in released) down.Remove(k);
        if (s.MouseLeft != left && Free(LeftButton)) left = s.MouseLeft;
        if (s.MouseRight != right && Free(RightButton)) right = s.MouseRight;

        // The first frame has no earlier pointer position, so it reports no movement rather than a jump from (0, 0).
        var pointer = PointerCaptured ? s.MousePosition : leftAt ?? s.MousePosition;
        if (!seenMouse) { lastMouse = pointer; seenMouse = true; }
        mouseDelta = pointer - lastMouse;
        lastMouse = pointer;
        MousePosition = pointer;
        rightWasDown = MouseRight;
        MouseRight = right;
        Wheel = wheel;
        Acceleration = s.Acceleration;

        MouseMotion = PointerCaptured ? s.MouseMotion : mouseDelta;
        MouseLeftDown = left && !mouseWasDown;
        MouseLeftUp = !left && mouseWasDown;
        touches.Clear();
        // A captured pointer is the view's, not the screen's: its buttons reach the game as buttons, never as a
        // touch on whatever widget lies under the locked pointer.
        if ((left || mouseWasDown) && !PointerCaptured)
        {
            var phase = left && !mouseWasDown ? TouchPhase.Began
                : !left ? TouchPhase.Ended
                : mouseDelta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch(0, pointer, phase == TouchPhase.Began ? Vector2.Zero : mouseDelta, phase));
        }
        mouseWasDown = left;
        MouseLeft = left;

        seen.Clear();
        foreach (var (id, pos) in s.Fingers)
        {
            seen.Add(id);
            if (lastFingers.TryGetValue(id, out var prev))
                touches.Add(new Touch(id, pos, pos - prev, pos == prev ? TouchPhase.Stationary : TouchPhase.Moved));
            else touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            lastFingers[id] = pos;
        }
        gone.Clear();
        foreach (var kv in lastFingers) if (!seen.Contains(kv.Key)) gone.Add(kv.Key);
        foreach (var id in gone)
        {
            touches.Add(new Touch(id, lastFingers[id], Vector2.Zero, TouchPhase.Ended));
            lastFingers.Remove(id);
        }

        axes.Clear();
        foreach (var kv in s.Axes) axes[kv.Key] = kv.Value;

        if (touches.Count > 0 || mouseDelta != Vector2.Zero || MouseMotion != Vector2.Zero || MouseLeftDown || wheel != 0f || (MouseRight && !rightWasDown)) LastDevice = InputDevice.Mouse;
        else if (pressed.Count > 0 && !PadMirrored()) LastDevice = InputDevice.Keyboard;
    }

    // True when every key pressed this frame is held by a pad button (the pad, not the keyboard, pressed it).
    private bool PadMirrored()
    {
        if (padPressed.Count == 0) return false;
        foreach (var k in pressed)
        {
            bool byPad = false;
            foreach (var b in padPressed) if (PadKeys.TryGetValue(b, out var pk) && pk == k) { byPad = true; break; }
            if (!byPad) return false;
        }
        return true;
    }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key k) => down.Contains(k);
    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key k) => pressed.Contains(k);
    /// <summary>True in the frame the key came up.</summary>
    public bool GetKeyUp(Key k) => released.Contains(k);

    /// <summary>An axis value from -1 to 1: "Horizontal" and "Vertical" (arrows or WASD), "Mouse X" and "Mouse Y" (pixels moved / 10), or one set directly.</summary>
    public float GetAxis(string name)
    {
        if (axes.TryGetValue(name, out var v)) return v;
        return name switch
        {
            "Horizontal" => Math.Clamp((GetKey(Key.Right) || GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.Left) || GetKey(Key.A) ? 1f : 0f) + leftStick.X, -1f, 1f),
            "Vertical" => Math.Clamp((GetKey(Key.Up) || GetKey(Key.W) ? 1f : 0f) - (GetKey(Key.Down) || GetKey(Key.S) ? 1f : 0f) + leftStick.Y, -1f, 1f),
            "Mouse X" => MouseMotion.X / 10f + rightStick.X * PadLookSpeed * frameSeconds,
            "Mouse Y" => MouseMotion.Y / 10f + rightStick.Y * PadLookSpeed * frameSeconds,
            "Mouse ScrollWheel" => Wheel,
            _ => 0f,
        };
    }

    /// <summary>A named button: "Fire1" (left mouse, left control or the right trigger), "Fire2" (right mouse, left alt or the left trigger), "Jump" (space).</summary>
    public bool GetButton(string name) => name switch
    {
        "Fire1" => MouseLeft || GetKey(Key.LeftControl) || rightTrigger > 0.5f,
        "Fire2" => MouseRight || leftTrigger > 0.5f,
        "Jump" => GetKey(Key.Space),
        "Submit" => GetKey(Key.Enter),
        "Cancel" => GetKey(Key.Escape),
        _ => false,
    };

    /// <summary>True in the frame a named button went down.</summary>
    public bool GetButtonDown(string name) => name switch
    {
        "Fire1" => MouseLeftDown || GetKeyDown(Key.LeftControl)
            || (rightTrigger > 0.5f && !rightTriggerWas),
        "Fire2" => MouseRightPressed || (leftTrigger > 0.5f && !leftTriggerWas),
        "Jump" => GetKeyDown(Key.Space),
        "Submit" => GetKeyDown(Key.Enter),
        "Cancel" => GetKeyDown(Key.Escape),
        _ => false,
    };
}

/// <summary>The game's view of device input (the current runtime's).</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;

    /// <summary>Touches of this frame; the mouse acts as finger 0.</summary>
    public static IReadOnlyList<Touch> Touches => S.Touches;
    /// <summary>Number of touches this frame.</summary>
    public static int TouchCount => S.Touches.Count;
    /// <summary>Mouse position, origin bottom left.</summary>
    public static Vector3 MousePosition => new(S.MousePosition, 0f);
    /// <summary>Device tilt.</summary>
    public static Vector3 Acceleration => S.Acceleration;
    /// <summary>Whether the game's window has the keyboard focus (always true without a window).</summary>
    public static bool Focused => S.Focused;
    /// <summary>Whether the game's window is minimised.</summary>
    public static bool Minimized => S.Minimized;
    /// <summary>The game's request to capture the pointer; the device honours it while the window has the focus.</summary>
    public static bool CapturePointer { get => S.CapturePointer; set => S.CapturePointer = value; }
    /// <summary>Whether the pointer is captured this frame.</summary>
    public static bool PointerCaptured => S.PointerCaptured;
    /// <summary>Relative mouse motion this frame: raw counts while captured, else pointer pixels (x right, y up).</summary>
    public static Vector2 MouseMotion => S.MouseMotion;
    /// <summary>True in the frame the left mouse button went down.</summary>
    public static bool MouseLeftDown => S.MouseLeftDown;
    /// <summary>True while the left mouse button is held.</summary>
    public static bool MouseLeft => S.MouseLeft;
    /// <summary>True while the right mouse button is held.</summary>
    public static bool MouseRight => S.MouseRight;
    /// <summary>True in the frame the right mouse button went down.</summary>
    public static bool MouseRightPressed => S.MouseRightPressed;
    /// <summary>Mouse wheel steps this frame.</summary>
    public static float Wheel => S.Wheel;
    /// <summary>The pad's left stick (dead zone applied).</summary>
    public static Vector2 LeftStick => S.LeftStick;
    /// <summary>The pad's right stick (dead zone applied).</summary>
    public static Vector2 RightStick => S.RightStick;
    /// <summary>The pad's left trigger, 0 to 1.</summary>
    public static float LeftTrigger => S.LeftTrigger;
    /// <summary>The pad's right trigger, 0 to 1.</summary>
    public static float RightTrigger => S.RightTrigger;
    /// <summary>A named axis from -1 to 1.</summary>
    public static float GetAxis(string name) => S.GetAxis(name);
    /// <summary>A named button held.</summary>
    public static bool GetButton(string name) => S.GetButton(name);
    /// <summary>A named button pressed this frame.</summary>
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    /// <summary>A key held.</summary>
    public static bool GetKey(Key k) => S.GetKey(k);
    /// <summary>A key pressed this frame.</summary>
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    /// <summary>A key released this frame.</summary>
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    /// <summary>A pad button held.</summary>
    public static bool GetPadButton(PadButton b) => S.GetPadButton(b);
    /// <summary>A pad button pressed this frame.</summary>
    public static bool GetPadButtonDown(PadButton b) => S.GetPadButtonDown(b);
    /// <summary>The kind of device used last; prompts show its buttons.</summary>
    public static InputDevice LastDevice => S.LastDevice;
}

/// <summary>A device that fills the input snapshot each frame.</summary>
public interface IInputDevice
{
    /// <summary>Writes the device's state into <paramref name="snapshot"/>.</summary>
    void Poll(InputSnapshot snapshot);
}
