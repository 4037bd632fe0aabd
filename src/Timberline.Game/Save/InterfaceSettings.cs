// How the interface looks to the player: which layout the hunt's HUD uses, whether the key-hint strip shows, and
// how large the menus and the HUD are drawn. Kept in the settings store beside the other desktop preferences.
using Timberline.Engine.Storage;

namespace Timberline.Game.Save;

/// <summary>The interface preferences, each read from and written to the settings store at once.</summary>
public static class InterfaceSettings
{
    /// <summary>Stored-setting keys.</summary>
    public const string HudLayoutKey = "Desktop.HudLayout", KeyHintsKey = "Desktop.KeyHints", UiScaleKey = "Desktop.UiScale";

    /// <summary>Size of the interface against its designed size (1: the designed layout fills the window; smaller leaves room around it).</summary>
    public const float DefaultUiScale = 1f, MinUiScale = 0.75f, MaxUiScale = 1f;

    /// <summary>The HUD layout the player chose (the desktop one unless the touch one was picked).</summary>
    public static HudLayout HudLayout
    {
        get => SettingsStore.GetInt(HudLayoutKey, 0) == 1 ? HudLayout.Touch : HudLayout.Desktop;
        set => SettingsStore.SetInt(HudLayoutKey, value == HudLayout.Touch ? 1 : 0);
    }

    /// <summary>Whether the desktop HUD shows its strip of key hints.</summary>
    public static bool KeyHints
    {
        get => SettingsStore.GetInt(KeyHintsKey, 1) != 0;
        set => SettingsStore.SetInt(KeyHintsKey, value ? 1 : 0);
    }

    /// <summary>Size of the interface, within its range.</summary>
    public static float UiScale
    {
        get => Clamp(SettingsStore.GetFloat(UiScaleKey, DefaultUiScale));
        set => SettingsStore.SetFloat(UiScaleKey, Clamp(value));
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, MinUiScale, MaxUiScale) : DefaultUiScale;
}
