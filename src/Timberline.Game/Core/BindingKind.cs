// The kinds of control an action can be bound to.

namespace Timberline.Game.Core;

/// <summary>What kind of control a binding names.</summary>
public enum BindingKind
{
    /// <summary>Nothing bound.</summary>
    None,
    /// <summary>A key of the keyboard.</summary>
    Key,
    /// <summary>The left mouse button.</summary>
    MouseLeft,
    /// <summary>The right mouse button.</summary>
    MouseRight,
    /// <summary>A step of the wheel away from the player.</summary>
    WheelUp,
    /// <summary>A step of the wheel toward the player.</summary>
    WheelDown,
}
