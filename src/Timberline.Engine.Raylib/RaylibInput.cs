// Reads Raylib's keyboard, mouse and touch state into the engine's input snapshot (origin bottom left).
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberline.Engine.Raylib;

using Timberline.Engine.Input;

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
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        return list.ToArray();
    }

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

    /// <inheritdoc />
    public void Poll(InputSnapshot snapshot)
    {
        foreach (var (k, n) in Map) if (IsKeyDown(n)) snapshot.KeysDown.Add(k);

        // Raylib reports the mouse in window points; the frame is drawn in framebuffer pixels.
        float sx = GetScreenWidth() > 0 ? GetRenderWidth() / (float)GetScreenWidth() : 1f;
        float sy = GetScreenHeight() > 0 ? GetRenderHeight() / (float)GetScreenHeight() : 1f;
        float height = GetRenderHeight();
        var m = GetMousePosition();
        snapshot.MousePosition = new Vector2(m.X * sx, height - m.Y * sy);
        snapshot.MouseLeft = IsMouseButtonDown(MouseButton.Left);
        snapshot.MouseRight = IsMouseButtonDown(MouseButton.Right);
        snapshot.Wheel = GetMouseWheelMove();
        snapshot.Focused = IsWindowFocused();

        // On a desktop Raylib mirrors a held mouse button as one touch point; the mouse is already finger 0.
        int count = GetTouchPointCount();
        if (count == 0 || (count == 1 && snapshot.MouseLeft)) return;
        for (int i = 0; i < count; i++)
        {
            var p = GetTouchPosition(i);
            snapshot.Fingers.Add((GetTouchPointId(i) + 1, new Vector2(p.X * sx, height - p.Y * sy)));
        }
    }
}
