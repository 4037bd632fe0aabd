// The in-level HUD panel: the countdown and the kill counter at the top, the walking joystick bottom left, a
// look pad over the rest of the screen, fire, reload, zoom and breath bottom right, the zoom slider and the
// zoom-out button (shown while the scope is up), the rifle chooser and the pause button. Art from the interface
// atlas. The panel carries the countdown (GameplayData), the touch controls (SniperHudInput) and the chooser
// (PlayerInput).
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Menus;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Builds the in-level HUD panel.</summary>
public static class GameplayHudScreen
{
    private static readonly Color Glass = new(0.05f, 0.09f, 0.11f, 0.55f);

    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root)
    {
        var panelWidget = Ui.Screen(root, "Gameplay");
        var panel = panelWidget.SceneObject;
        var t = panel.Transform;
        var data = panel.AddComponent<GameplayData>();
        var hud = panel.AddComponent<SniperHudInput>();
        var chooser = panel.AddComponent<PlayerInput>();

        // The look pad lies under every other control.
        var pad = Ui.Add<TouchPad>(t, "LookPad", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        pad.PixelsForFullAxis = 12f;
        hud.lookJoystick = pad;

        var controls = Ui.Screen(t, "Buttons").SceneObject;
        var c = controls.Transform;
        data.buttonsControl = controls;

        var joy = Ui.Add<Joystick>(c, "Joystick", Anchor.BottomLeft, new Vector2(170f, 170f), new Vector2(220f, 220f));
        joy.BaseColor = new Color(1f, 1f, 1f, 0.18f);
        joy.KnobColor = new Color(1f, 1f, 1f, 0.6f);
        hud.moveJoystick = joy;
        chooser.joystick = joy.SceneObject;

        var fire = Ui.RoundButton(c, "Fire", "icon_fire", Anchor.BottomRight, new Vector2(-150f, 150f), 150f, MenuColors.Accent, static () => { });
        fire.AddPress(hud.Shoot, null);
        fire.AddPress(chooser.OnFirePress, chooser.OnFireRelease);
        Ui.RoundButton(c, "Reload", "icon_reload", Anchor.BottomRight, new Vector2(-320f, 90f), 92f, MenuColors.Button, hud.Reload);
        Ui.RoundButton(c, "Zoom", "icon_zoom", Anchor.BottomRight, new Vector2(-300f, 220f), 92f, MenuColors.Button, hud.Zoom);
        var breath = Ui.RoundButton(c, "Breath", "icon_breath", Anchor.BottomRight, new Vector2(-150f, 320f), 92f, MenuColors.Button, static () => { });
        breath.AddPress(hud.HoldBreath, hud.ReleaseBreath);

        // Zoom controls, shown with the scope.
        var scope = Ui.Screen(c, "Scope").SceneObject;
        var slider = Ui.Add<Slider>(scope.Transform, "ZoomSlider", Anchor.Right, new Vector2(-60f, 110f), new Vector2(260f, 26f));
        slider.Direction = FillDirection.LeftToRight;
        slider.ForegroundColor = MenuColors.Accent;
        slider.BackgroundColor = Glass;
        slider.ThumbSize = 40f;
        slider.Transform.LocalEulerAngles = new Vector3(0f, 0f, 0f);
        slider.OnValueChanged = _ => hud.OnZoomSliderChange();
        Ui.Text(scope.Transform, "ZoomLabel", "ZOOM", 22f, Anchor.Right, new Vector2(-60f, 150f), new Vector2(260f, 30f), MenuColors.TextDim);
        Ui.RoundButton(scope.Transform, "ZoomOut", "arrow_left", Anchor.Right, new Vector2(-380f, 110f), 70f, MenuColors.Button, hud.Zooming);
        hud.scope = scope;
        hud.zoomSlider = slider;
        scope.SetActive(false);

        // Countdown and kills.
        var top = Ui.Panel(t, "Counters", Anchor.Top, new Vector2(0f, -46f), new Vector2(320f, 64f), Glass, blocks: false);
        data.timeLbl = Ui.Text(top.Transform, "Time", "", 38f, Anchor.Center, new Vector2(-80f, 0f), new Vector2(120f, 56f), MenuColors.Text);
        Ui.Icon(top.Transform, "KillIcon", "star", Anchor.Center, new Vector2(10f, 0f), 30f, MenuColors.Coin);
        data.killedLbl = Ui.Text(top.Transform, "Killed", "0/0", 38f, Anchor.Center, new Vector2(90f, 0f), new Vector2(120f, 56f), MenuColors.Text);
        chooser.killedLabel = data.killedLbl;

        // Rifle chooser: stops the game while open.
        Ui.Button(t, "Rifle", "RIFLE", Anchor.TopRight, new Vector2(-180f, -36f), new Vector2(150f, 64f), MenuColors.Button, chooser.ChangeWeapon, fontSize: 26f);
        var weapons = Ui.Panel(t, "Weapons", Anchor.Center, Vector2.Zero, new Vector2(560f, 300f), MenuColors.Panel).SceneObject;
        Ui.Text(weapons.Transform, "Title", "CHOOSE", 34f, Anchor.Top, new Vector2(0f, -40f), new Vector2(400f, 44f), MenuColors.Text);
        Ui.Button(weapons.Transform, "Single", "SINGLE", Anchor.Center, new Vector2(-130f, 20f), new Vector2(220f, 70f), MenuColors.Button, chooser.ChooseSingleGun, fontSize: 26f);
        Ui.Button(weapons.Transform, "Double", "DOUBLE", Anchor.Center, new Vector2(130f, 20f), new Vector2(220f, 70f), MenuColors.Button, chooser.ChooseDoubleGun, fontSize: 26f);
        Ui.Button(weapons.Transform, "Missile", "MISSILE", Anchor.Center, new Vector2(-130f, -70f), new Vector2(220f, 70f), MenuColors.Button, chooser.ChooseMissile, fontSize: 26f);
        Ui.Button(weapons.Transform, "Rocket", "ROCKET", Anchor.Center, new Vector2(130f, -70f), new Vector2(220f, 70f), MenuColors.Button, chooser.ChooseRocket, fontSize: 26f);
        chooser.weaponsPanel = weapons;
        weapons.SetActive(false);

        Ui.RoundButton(t, "Pause", "icon_pause", Anchor.TopRight, new Vector2(-40f, -36f), 88f, MenuColors.Button,
            Ui.Click(hud.Pause));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The minimap panel's template: a round map area top left with the hunter's mark at its centre, the corner
    /// markers the scale is measured from, one animal marker template (an empty marker carrying its dot) and the
    /// zoom buttons. Built inactive; the level start copies it under the interface.
    /// </summary>
    public static SceneObject BuildMapPanel(Vector2 worldSize)
    {
        var panel = new SceneObject("MapPanelTemplate");
        panel.SetActive(false);
        var frame = panel.AddComponent<SpriteWidget>(w => { w.SpriteName = ""; });
        frame.Place(Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var map = panel.AddComponent<Map>();
        var t = panel.Transform;
        var disc = Ui.Add<SpriteWidget>(t, "Disc", Anchor.TopLeft, new Vector2(110f, -150f), new Vector2(200f, 200f));
        disc.SpriteName = "circle";
        disc.Sliced = false;
        disc.Color = Glass;
        var area = Ui.Add<SpriteWidget>(disc.Transform, "MapArea", Anchor.Center, Vector2.Zero, new Vector2(10f, 10f));
        area.SpriteName = "";
        var me = Ui.Icon(disc.Transform, "Hunter", "circle", Anchor.Center, Vector2.Zero, 14f, MenuColors.Accent);
        me.Depth = 2;
        // Corners of the map: 16 map units per 100 world units, so the circle reaches about 550 m.
        float perWorld = 0.16f;
        var min = new SceneObject("MinMap");
        min.Transform.SetParent(t, false);
        min.Transform.LocalPosition = Vector3.Zero;
        var max = new SceneObject("MaxMap");
        max.Transform.SetParent(t, false);
        max.Transform.LocalPosition = new Vector3(worldSize.X * perWorld, worldSize.Y * perWorld, 0f);
        var marker = Ui.Add<SpriteWidget>(area.Transform, "AnimalMarker", Anchor.Center, Vector2.Zero, new Vector2(1f, 1f));
        marker.SpriteName = "";
        var dot = Ui.Icon(marker.Transform, "Dot", "arrow_right", Anchor.Center, Vector2.Zero, 16f, new Color(1f, 0.35f, 0.25f));
        dot.Depth = 1;
        marker.SceneObject.SetActive(false);
        Ui.RoundButton(t, "MapZoomIn", "icon_zoom", Anchor.TopLeft, new Vector2(235f, -90f), 50f, MenuColors.Button, map.ZoomIn);
        Ui.RoundButton(t, "MapZoomOut", "arrow_left", Anchor.TopLeft, new Vector2(235f, -150f), 50f, MenuColors.Button, map.ZoomOut);
        map.mapArea = area.Transform;
        map.enemyIndicater = marker.Transform;
        map.minMap = min.Transform;
        map.maxMap = max.Transform;
        map.radius = 88f;
        map.zoom = 1f;
        return panel;
    }
}
