// The menus' palette: dark slate panels, one warm accent, light text. Themes (MenuThemeSettings) tint labels
// and sprites on top of this; the palette is what the scene builders lay out with.
using Timberline.Engine.Mathematics;

namespace Timberline.Game.Menus;

/// <summary>The menus' colours.</summary>
public static class MenuColors
{
    /// <summary>The one accent colour: buttons that lead on, highlights.</summary>
    public static readonly Color Accent = Color.FromHex(0xE8833A);
    /// <summary>The accent while pressed.</summary>
    public static readonly Color AccentPressed = Color.FromHex(0xC96B27);
    /// <summary>Background of the screens behind the panels.</summary>
    public static readonly Color Backdrop = Color.FromHex(0x14232B);
    /// <summary>Panels and cards.</summary>
    public static readonly Color Panel = Color.FromHex(0x1F3540);
    /// <summary>Secondary buttons.</summary>
    public static readonly Color Button = Color.FromHex(0x2D4A57);
    /// <summary>Secondary buttons while pressed.</summary>
    public static readonly Color ButtonPressed = Color.FromHex(0x243D48);
    /// <summary>Main text.</summary>
    public static readonly Color Text = Color.FromHex(0xF4EBDD);
    /// <summary>Quieter text.</summary>
    public static readonly Color TextDim = Color.FromHex(0xA9B7BD);
    /// <summary>Coins.</summary>
    public static readonly Color Coin = Color.FromHex(0xF2C14E);
    /// <summary>Gems.</summary>
    public static readonly Color Gem = Color.FromHex(0x5EC8D8);
    /// <summary>Dimming behind popups.</summary>
    public static readonly Color Scrim = new(0.02f, 0.05f, 0.07f, 0.7f);
}
