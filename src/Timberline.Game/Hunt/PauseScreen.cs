// The in-level pause screen: the hunt stands still behind a dimmed layer; resume, restart, home, options and quit
// to the desktop, and in the touch layout the sound state and the control type.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Kit;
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
        var size = new Vector2(400f, 76f);
        Ui.Button(c, "Resume", "RESUME", Anchor.Top, new Vector2(0f, -130f), size, MenuColors.Accent, listener.Resume, "icon_play", 34f);
        Ui.Button(c, "Restart", "RESTART", Anchor.Top, new Vector2(0f, -218f), size, MenuColors.Button, listener.Restart, "icon_reload", 30f);
        Ui.Button(c, "Home", "HOME", Anchor.Top, new Vector2(0f, -306f), size, MenuColors.Button, listener.Home, "icon_home", 30f);
        Ui.Button(c, "Options", "OPTIONS", Anchor.Top, new Vector2(0f, -394f), size, MenuColors.Button, listener.Options, "icon_settings", 30f);
        Ui.Button(c, "Quit", "QUIT TO DESKTOP", Anchor.Top, new Vector2(0f, -482f), size, MenuColors.Button, listener.Quit, "icon_exit", 30f);

        // The phone's control types are named in the touch layout only.
        var touchOnly = new SceneObject("TouchOnly");
        touchOnly.Transform.SetParent(c, false);
        data.TouchOnly = touchOnly;
        data.Card = card;
        c = touchOnly.Transform;
        data.SoundON = Ui.Icon(c, "SoundOn", "icon_sound_on", Anchor.Bottom, new Vector2(-190f, 52f), 48f, MenuColors.Text).SceneObject;
        data.SoundOFF = Ui.Icon(c, "SoundOff", "icon_sound_off", Anchor.Bottom, new Vector2(-190f, 52f), 48f, MenuColors.TextDim).SceneObject;
        data.ButtonsControl = Control(c, "ButtonsControl", "icon_fire", "BUTTONS", -50f);
        data.SteeringControl = Control(c, "SteeringControl", "icon_garage", "WHEEL", 70f);
        data.Tilt_Control = Control(c, "TiltControl", "icon_zoom", "TILT", 190f);
        RangeCardPanel.Build(t, "RangeCard", Anchor.Right, new Vector2(-16f, 0f), new Vector2(330f, 250f),
            () => RangeCardRifle.Of(AllMenus.Instance.gameplayui?.GetComponent<SniperHudInput>()?.Guns?.CurrentGun));
        return o;
    }

    // A control type's icon with its name under it; the chosen one is tinted by the pause screen's data.
    private static SpriteWidget Control(Transform c, string name, string icon, string text, float x)
    {
        Ui.Text(c, name + "Name", text, 18f, Anchor.Bottom, new Vector2(x, 22f), new Vector2(110f, 24f), MenuColors.TextDim);
        return Ui.Icon(c, name, icon, Anchor.Bottom, new Vector2(x, 54f), 44f, MenuColors.Text);
    }
}
