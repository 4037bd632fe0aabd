// The in-level pause screen: the hunt stands still behind a dimmed layer; resume, restart, home and options,
// the sound state and the control type.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Menus;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Builds the in-level pause screen.</summary>
public static class PauseScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panel = Ui.Screen(root, "Pause");
        var o = panel.SceneObject;
        var t = o.Transform;
        Ui.Scrim(t, "Dim").Color = MenuColors.Scrim.WithAlpha(0.6f);
        var data = o.AddComponent<PauseMenuData>();
        var listener = o.AddComponent<PauseMenuListener>();
        // Escape and the window losing the focus pause a running hunt; the component sits on the interface root,
        // which is active the whole run.
        root.SceneObject.AddComponent<HuntPause>();

        var card = Ui.Panel(t, "Card", Anchor.Center, Vector2.Zero, new Vector2(560f, 660f), MenuColors.Panel);
        var c = card.Transform;
        Ui.AccentRule(c, "Edge", Anchor.Top, new Vector2(0f, -22f));
        Ui.Text(c, "Title", "PAUSED", 60f, Anchor.Top, new Vector2(0f, -44f), new Vector2(500f, 76f), MenuColors.Text);
        var size = new Vector2(400f, 84f);
        Ui.Button(c, "Resume", "RESUME", Anchor.Top, new Vector2(0f, -140f), size, MenuColors.Accent, listener.Resume, "icon_play", 36f);
        Ui.Button(c, "Restart", "RESTART", Anchor.Top, new Vector2(0f, -240f), size, MenuColors.Button, listener.Restart, "icon_reload", 32f);
        Ui.Button(c, "Home", "HOME", Anchor.Top, new Vector2(0f, -340f), size, MenuColors.Button, listener.Home, "icon_home", 32f);
        Ui.Button(c, "Options", "OPTIONS", Anchor.Top, new Vector2(0f, -440f), size, MenuColors.Button, listener.Options, "icon_settings", 32f);

        data.SoundON = Ui.Icon(c, "SoundOn", "icon_sound_on", Anchor.Bottom, new Vector2(-190f, 52f), 48f, MenuColors.Text).SceneObject;
        data.SoundOFF = Ui.Icon(c, "SoundOff", "icon_sound_off", Anchor.Bottom, new Vector2(-190f, 52f), 48f, MenuColors.TextDim).SceneObject;
        data.ButtonsControl = Control(c, "ButtonsControl", "icon_fire", "BUTTONS", -50f);
        data.SteeringControl = Control(c, "SteeringControl", "icon_garage", "WHEEL", 70f);
        data.Tilt_Control = Control(c, "TiltControl", "icon_zoom", "TILT", 190f);
        return o;
    }

    // A control type's icon with its name under it; the chosen one is tinted by the pause screen's data.
    private static SpriteWidget Control(Transform c, string name, string icon, string text, float x)
    {
        Ui.Text(c, name + "Name", text, 18f, Anchor.Bottom, new Vector2(x, 22f), new Vector2(110f, 24f), MenuColors.TextDim);
        return Ui.Icon(c, name, icon, Anchor.Bottom, new Vector2(x, 54f), 44f, MenuColors.Text);
    }
}
