// Reads Raylib's keyboard, mouse and touch state into the engine's input snapshot (origin bottom left).
using System.Numerics;
using Raylib_cs;
using Timberline.Engine.Devices;
using Timberline.Engine.Mathematics;
using static Raylib_cs.Raylib;

namespace Timberline.Engine.Raylib;

/// <summary>The window's input device: keyboard, mouse (as finger 0) and real touches.</summary>
public sealed class RaylibInput : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Native)[] Map = BuildMap();

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.Minus, KeyboardKey.Minus));
        list.Add((Key.Equals, KeyboardKey.Equal));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        return list.ToArray();
    }

    private static readonly (PadButton Button, GamepadButton Native)[] PadMap =
    [
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    // The first pad that is there: its buttons, sticks (y up) and triggers (raised from -1..1 to 0..1).
    private static void PollPad(InputSnapshot snapshot)
    {
        int pad = -1;
        for (int i = 0; i < 4; i++) if (IsGamepadAvailable(i)) { pad = i; break; }
        if (pad < 0) return;
        foreach (var (b, n) in PadMap) if (IsGamepadButtonDown(pad, n)) snapshot.PadButtonsDown.Add(b);
        snapshot.LeftStick = new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        snapshot.RightStick = new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.RightX), -GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        snapshot.LeftTrigger = (GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        snapshot.RightTrigger = (GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f;
    }

    private readonly Func<Vector2, Vector2> toFrame;

    /// <summary>Creates the device for the window (it reads the window once it is open).</summary>
    public RaylibInput() => toFrame = ToFrame;

    private static Key FromCode(int code) => FromNative((KeyboardKey)code);

    /// <summary>The engine key a Raylib key stands for, or <see cref="Key.None"/>.</summary>
    public static Key FromNative(KeyboardKey native)
    {
        foreach (var (k, n) in Map) if (n == native) return k;
        return Key.None;
    }

    /// <summary>The Raylib key of an engine key, or <see cref="KeyboardKey.Null"/>.</summary>
    public static KeyboardKey ToNative(Key key)
    {
        foreach (var (k, n) in Map) if (k == key) return n;
        return KeyboardKey.Null;
    }

    /// <summary>True when the window's events are heard as they arrive (see <see cref="Attach"/>).</summary>
    public bool HearsEvents => WindowEventHook.Installed;

    /// <summary>
    /// Starts hearing the open window's presses, releases, keys and wheel steps as events between frames, so that a
    /// press and release within one frame both reach the game. Without it only the state at each frame is read.
    /// </summary>
    public bool Attach() => WindowEventHook.TryInstall();

    /// <summary>Stops hearing the window's events (before it closes).</summary>
    public void Detach() => WindowEventHook.Uninstall();

    private float sx = 1f, sy = 1f, height;
    private bool captured;

    // Hides and locks the pointer while the game asks for it and the window has the focus; the window layer then
    // reports raw relative motion (where the system offers it), with no screen edge. Released otherwise, so another
    // window, the menus and the pause card get a free pointer.
    private void FollowCapture(InputSnapshot snapshot)
    {
        bool want = snapshot.CaptureWanted && snapshot.Focused && !snapshot.Minimized;
        if (want != captured)
        {
            if (want) DisableCursor();
            else
            {
                EnableCursor();
                SetMousePosition(GetScreenWidth() / 2, GetScreenHeight() / 2);
            }
            captured = want;
            GetMouseDelta(); // the jump the lock itself made is not the player's motion
            return;
        }
        snapshot.PointerCaptured = captured;
        if (!captured) return;
        var d = GetMouseDelta();
        snapshot.MouseMotion = new Vector2(d.X, -d.Y);
        // The locked pointer stands still at the centre for everything that reads a position.
        snapshot.MousePosition = new Vector2(GetRenderWidth() * 0.5f, GetRenderHeight() * 0.5f);
    }

    private Vector2 ToFrame(Vector2 windowPoint) => ScreenOrigin.Flip(windowPoint * new Vector2(sx, sy), height);

    /// <inheritdoc />
    public void Poll(InputSnapshot snapshot)
    {
        foreach (var (k, n) in Map) if (IsKeyDown(n)) snapshot.KeysDown.Add(k);
        PollPad(snapshot);

        // Raylib reports the mouse in window points; the frame is drawn in framebuffer pixels.
        sx = GetScreenWidth() > 0 ? GetRenderWidth() / (float)GetScreenWidth() : 1f;
        sy = GetScreenHeight() > 0 ? GetRenderHeight() / (float)GetScreenHeight() : 1f;
        height = GetRenderHeight();
        snapshot.MousePosition = ToFrame(GetMousePosition());
        snapshot.MouseLeft = IsMouseButtonDown(MouseButton.Left);
        snapshot.MouseRight = IsMouseButtonDown(MouseButton.Right);
        snapshot.Focused = IsWindowFocused() && !IsWindowMinimized();
        snapshot.Minimized = IsWindowMinimized();
        FollowCapture(snapshot);
        if (WindowEventHook.Installed) WindowEventHook.Drain(snapshot, toFrame, FromCode);
        else
        {
            snapshot.Wheel = GetMouseWheelMove();
            // Raylib queues the keys pressed since the last frame: one that is up again was tapped within the frame.
            for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
            {
                var k = FromNative((KeyboardKey)code);
                if (k != Key.None && !snapshot.KeysDown.Contains(k)) snapshot.Events.AddRange([InputEvent.KeyDown(k), InputEvent.KeyUp(k)]);
            }
        }

        // On a desktop Raylib mirrors a held mouse button as one touch point; the mouse is already finger 0.
        int count = GetTouchPointCount();
        if (count == 0 || (count == 1 && snapshot.MouseLeft)) return;
        for (int i = 0; i < count; i++)
        {
            var p = GetTouchPosition(i);
            snapshot.Fingers.Add((GetTouchPointId(i) + 1, ScreenOrigin.Flip(p * new Vector2(sx, sy), height)));
        }
    }
}
