// One control an action is bound to: a key, a mouse button or a wheel direction, with its stored and shown names.
using InputKey = Timberline.Engine.Devices.Key;

namespace Timberline.Game.Core;

/// <summary>A key, a mouse button or a wheel direction an action is bound to.</summary>
/// <param name="Kind">What kind of control.</param>
/// <param name="Key">The key, for <see cref="BindingKind.Key"/>.</param>
public readonly record struct Binding(BindingKind Kind, InputKey Key = InputKey.None)
{
    /// <summary>No control.</summary>
    public static readonly Binding None = default;
    /// <summary>The left mouse button.</summary>
    public static readonly Binding MouseLeft = new(BindingKind.MouseLeft);
    /// <summary>The right mouse button.</summary>
    public static readonly Binding MouseRight = new(BindingKind.MouseRight);
    /// <summary>The wheel away from the player.</summary>
    public static readonly Binding WheelUp = new(BindingKind.WheelUp);
    /// <summary>The wheel toward the player.</summary>
    public static readonly Binding WheelDown = new(BindingKind.WheelDown);

    /// <summary>A key of the keyboard.</summary>
    public static Binding Of(InputKey key) => key == InputKey.None ? None : new(BindingKind.Key, key);

    /// <summary>The name the settings store keeps: the key's name, or "MouseLeft", "MouseRight", "WheelUp", "WheelDown".</summary>
    public string StoredName => Kind == BindingKind.Key ? Key.ToString() : Kind == BindingKind.None ? "" : Kind.ToString();

    /// <summary>Reads a stored name; false for anything else (an empty or unknown name).</summary>
    public static bool TryParse(string? text, out Binding binding)
    {
        binding = None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (Enum.TryParse<BindingKind>(text, false, out var kind) && kind is not (BindingKind.None or BindingKind.Key)
            && !int.TryParse(text, out _))
        {
            binding = new Binding(kind);
            return true;
        }
        if (Enum.TryParse<InputKey>(text, false, out var key) && key != InputKey.None && Enum.IsDefined(key) && !int.TryParse(text, out _))
        {
            binding = Of(key);
            return true;
        }
        return false;
    }

    /// <summary>The name the player reads ("W", "Left Shift", "Left mouse button", "Wheel up").</summary>
    public string DisplayName => Kind switch
    {
        BindingKind.MouseLeft => "Left mouse button",
        BindingKind.MouseRight => "Right mouse button",
        BindingKind.WheelUp => "Wheel up",
        BindingKind.WheelDown => "Wheel down",
        BindingKind.Key => KeyName(Key),
        _ => "None",
    };

    /// <summary>The name of a key as the player reads it.</summary>
    public static string KeyName(InputKey key) => key switch
    {
        >= InputKey.D0 and <= InputKey.D9 => ((int)(key - InputKey.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        InputKey.Escape => "Esc",
        InputKey.LeftShift => "Left Shift",
        InputKey.RightShift => "Right Shift",
        InputKey.LeftControl => "Left Ctrl",
        InputKey.RightControl => "Right Ctrl",
        InputKey.LeftAlt => "Left Alt",
        InputKey.Up => "Up arrow",
        InputKey.Down => "Down arrow",
        InputKey.Left => "Left arrow",
        InputKey.Right => "Right arrow",
        InputKey.Minus => "-",
        InputKey.Equals => "=",
        _ => key.ToString(),
    };

    /// <inheritdoc />
    public override string ToString() => DisplayName;
}
