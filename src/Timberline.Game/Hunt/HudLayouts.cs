// The HUD's two layouts. The desktop layout (the default on a desktop) has no on-screen joystick, look pad or
// fire, zoom, breath and reload buttons: the mouse, the keys and a pad play, and the HUD shows the timer and kills,
// the minimap, the rifle's name, its rounds, the zoom level, a breath meter and a strip of key hints that can be
// switched off. The touch layout is the phone's HUD as it always was, shown when a finger touches the screen or
// when the player picks it in the settings.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Storage;

namespace Timberline.Game.Hunt;

/// <summary>A layout of the HUD.</summary>
public enum HudLayout
{
    /// <summary>Mouse, keys and pad; no on-screen controls.</summary>
    Desktop,
    /// <summary>The on-screen joystick, look pad and buttons.</summary>
    Touch,
}

/// <summary>Which layout the HUD shows.</summary>
public static class HudLayouts
{
    /// <summary>Stored choice of the layout: 0 follows the input (desktop until a finger touches), 1 desktop, 2 touch.</summary>
    public const string LayoutKey = "Desktop.HudLayout";
    /// <summary>Stored switch of the key-hint strip (1 shown, the default; 0 hidden).</summary>
    public const string KeyHintsKey = "Desktop.KeyHints";

    private static bool touched, forcedTouch;

    static HudLayouts() => StaticState.Register(static () => touched = forcedTouch = false);

    /// <summary>
    /// The touch layout from now on, whatever the stored choice: for a player that plays the on-screen controls
    /// themselves (the scripted hunter).
    /// </summary>
    public static void ForceTouch() => forcedTouch = true;

    /// <summary>The layout to show now.</summary>
    public static HudLayout Current => forcedTouch ? HudLayout.Touch : SettingsStore.GetInt(LayoutKey, 0) switch
    {
        1 => HudLayout.Desktop,
        2 => HudLayout.Touch,
        _ => touched ? HudLayout.Touch : HudLayout.Desktop,
    };

    /// <summary>The name the trace gives the layout.</summary>
    public static string Name(HudLayout layout) => layout == HudLayout.Touch ? "touch" : "desktop";

    /// <summary>Whether the key hints are shown.</summary>
    public static bool KeyHints => SettingsStore.GetInt(KeyHintsKey, 1) != 0;

    /// <summary>Notes a real finger on the screen (the mouse is not one); true when that changed the layout.</summary>
    public static bool FollowInput()
    {
        if (touched) return false;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == 0) continue;
            var before = Current;
            touched = true;
            return Current != before;
        }
        return false;
    }

    /// <summary>Shows the parts of the current layout and hides the other's.</summary>
    public static void Apply(HudLayoutParts? parts) => parts?.ShowLayout(Current, KeyHints);
}
