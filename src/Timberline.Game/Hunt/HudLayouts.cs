// The HUD's two layouts (HudLayout). The desktop layout (the default on a desktop) has no on-screen joystick, look pad or
// fire, zoom, breath and reload buttons: the mouse, the keys and a pad play, and the HUD shows the timer and kills,
// the minimap, the rifle's name, its rounds, the zoom level, a breath meter and a strip of key hints that can be
// switched off. The touch layout is the phone's HUD as it always was, shown when a finger touches the screen or
// when the player picks it in the settings.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Game.Save;

namespace Timberline.Game.Hunt;

/// <summary>Which layout the HUD shows.</summary>
public static class HudLayouts
{
    private static bool touched, forcedTouch;

    static HudLayouts() => StaticState.Register(static () => touched = forcedTouch = false);

    /// <summary>
    /// The touch layout from now on, whatever the stored choice: for a player that plays the on-screen controls
    /// themselves (the scripted hunter).
    /// </summary>
    public static void ForceTouch(bool on = true) => forcedTouch = on;

    /// <summary>The layout to show now.</summary>
    public static HudLayout Current => forcedTouch || touched || InterfaceSettings.HudLayout == HudLayout.Touch ? HudLayout.Touch : HudLayout.Desktop;

    /// <summary>The name the trace gives the layout.</summary>
    public static string Name(HudLayout layout) => layout == HudLayout.Touch ? "touch" : "desktop";

    /// <summary>Whether the key hints are shown.</summary>
    public static bool KeyHints => InterfaceSettings.KeyHints;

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
