// The two layouts of the hunt's HUD.

namespace Timberline.Game.Save;

/// <summary>The hunt's HUD: on-screen sticks and buttons, or the keyboard and mouse with a plain read-out.</summary>
public enum HudLayout
{
    /// <summary>Mouse and keys: no on-screen controls, a key-hint strip.</summary>
    Desktop,
    /// <summary>The touch screen's sticks and buttons.</summary>
    Touch,
}
