// The input model the game reads. A device (window or test) writes one snapshot a frame; the mouse acts as one
// touch. Screen positions have their origin at the bottom left, y up.
using System.Numerics;

namespace Timberline.Engine.Input;

using Timberline.Engine.Core;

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
}
#pragma warning restore CS1591

/// <summary>What the input device reports for one frame.</summary>
public sealed class InputSnapshot
{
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

    /// <summary>Clears every field.</summary>
    public void Clear()
    {
        KeysDown.Clear(); MouseLeft = false; MouseRight = false; Wheel = 0f; Fingers.Clear(); Axes.Clear();
        Acceleration = new(0f, 0f, -1f);
        Focused = true;
    }
}

/// <summary>Input as seen by the game this frame: derived from the device snapshot.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new(), pressed = new(), released = new();
    private readonly Dictionary<int, Vector2> lastFingers = new();
    private readonly List<Touch> touches = new();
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

    /// <summary>Takes the device snapshot for a new frame.</summary>
    public void Apply(InputSnapshot s)
    {
        Focused = s.Focused;
        pressed.Clear(); released.Clear();
        foreach (var k in s.KeysDown) if (!down.Contains(k)) pressed.Add(k);
        foreach (var k in down) if (!s.KeysDown.Contains(k)) released.Add(k);
        down.Clear();
        foreach (var k in s.KeysDown) down.Add(k);

        // The first frame has no earlier pointer position, so it reports no movement rather than a jump from (0, 0).
        if (!seenMouse) { lastMouse = s.MousePosition; seenMouse = true; }
        mouseDelta = s.MousePosition - lastMouse;
        lastMouse = s.MousePosition;
        MousePosition = s.MousePosition;
        rightWasDown = MouseRight;
        MouseRight = s.MouseRight;
        Wheel = s.Wheel;
        Acceleration = s.Acceleration;

        touches.Clear();
        if (s.MouseLeft || mouseWasDown)
        {
            var phase = s.MouseLeft && !mouseWasDown ? TouchPhase.Began
                : !s.MouseLeft ? TouchPhase.Ended
                : mouseDelta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch(0, s.MousePosition, phase == TouchPhase.Began ? Vector2.Zero : mouseDelta, phase));
        }
        mouseWasDown = s.MouseLeft;
        MouseLeft = s.MouseLeft;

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
            "Horizontal" => (GetKey(Key.Right) || GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.Left) || GetKey(Key.A) ? 1f : 0f),
            "Vertical" => (GetKey(Key.Up) || GetKey(Key.W) ? 1f : 0f) - (GetKey(Key.Down) || GetKey(Key.S) ? 1f : 0f),
            "Mouse X" => mouseDelta.X / 10f,
            "Mouse Y" => mouseDelta.Y / 10f,
            "Mouse ScrollWheel" => Wheel,
            _ => 0f,
        };
    }

    /// <summary>A named button: "Fire1" (left mouse or left control), "Fire2" (right mouse), "Jump" (space).</summary>
    public bool GetButton(string name) => name switch
    {
        "Fire1" => MouseLeft || GetKey(Key.LeftControl),
        "Fire2" => MouseRight || GetKey(Key.LeftAlt),
        "Jump" => GetKey(Key.Space),
        "Submit" => GetKey(Key.Enter),
        "Cancel" => GetKey(Key.Escape),
        _ => false,
    };

    /// <summary>True in the frame a named button went down.</summary>
    public bool GetButtonDown(string name) => name switch
    {
        "Fire1" => (touches.Count > 0 && touches[0].FingerId == 0 && touches[0].Phase == TouchPhase.Began) || GetKeyDown(Key.LeftControl),
        "Fire2" => (MouseRight && !rightWasDown) || GetKeyDown(Key.LeftAlt),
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
}

/// <summary>A device that fills the input snapshot each frame.</summary>
public interface IInputDevice
{
    /// <summary>Writes the device's state into <paramref name="snapshot"/>.</summary>
    void Poll(InputSnapshot snapshot);
}
