// The in-level HUD panel: the countdown and the kill counter at the top in both layouts. The touch layout adds the
// walking joystick bottom left, a look pad over the rest of the screen, fire, reload, zoom and breath bottom right,
// the zoom slider and the zoom-out button (shown while the scope is up), the rifle chooser and the pause button.
// The desktop layout has none of those: the rifle's name, rounds, zoom level and breath meter bottom right and a
// strip of key hints at the bottom. Both have the binoculars and animal-call buttons down the left edge and show the rifle's name when it changes and a hit marker. Art from the
// interface atlas. The panel carries the countdown (GameplayData), the controls (SniperHudInput), the chooser
// (PlayerInput) and the layouts' parts (HudLayoutParts).
using System.Numerics;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Catalogue;
using Timberline.Game.Kit;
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
        var parts = panel.AddComponent<HudLayoutParts>();
        panel.AddComponent<HudTakeOverFade>();
        parts.HitSound = panel.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        hud.parts = parts;

        // The look pad lies under every other control (touch layout).
        var pad = Ui.Add<TouchPad>(t, "LookPad", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        pad.PixelsForFullAxis = 12f;
        hud.lookJoystick = pad;
        parts.TouchOnly.Add(pad.SceneObject);

        var controls = Ui.Screen(t, "Buttons").SceneObject;
        var c = controls.Transform;
        data.buttonsControl = controls;
        parts.TouchOnly.Add(controls);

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
        SightsButtons.Build(c, () => hud.Guns);

        // Zoom controls, shown with the scope.
        var scope = Ui.Screen(c, "Scope").SceneObject;
        var slider = Ui.Add<Slider>(scope.Transform, "ZoomSlider", Anchor.Right, new Vector2(-60f, 64f), new Vector2(260f, 26f));
        slider.Direction = FillDirection.LeftToRight;
        slider.ForegroundColor = MenuColors.Accent;
        slider.BackgroundColor = Glass;
        slider.ThumbSize = 40f;
        slider.Transform.LocalEulerAngles = new Vector3(0f, 0f, 0f);
        slider.OnValueChanged = _ => hud.OnZoomSliderChange();
        Ui.Text(scope.Transform, "ZoomLabel", "ZOOM", 22f, Anchor.Right, new Vector2(-60f, 98f), new Vector2(260f, 30f), MenuColors.TextDim);
        Ui.RoundButton(scope.Transform, "ZoomOut", "arrow_left", Anchor.Right, new Vector2(-380f, 64f), 70f, MenuColors.Button, hud.Zooming);
        hud.scope = scope;
        hud.zoomSlider = slider;
        scope.SetActive(false);

        // The binoculars and the animal calls, in both layouts.
        hud.fieldKit = FieldKitButtons.Build(t, () => hud.Guns);

        // Countdown and kills.
        var top = Ui.Panel(t, "Counters", Anchor.Top, new Vector2(0f, -46f), new Vector2(320f, 64f), Glass, blocks: false);
        data.timeLbl = Ui.Text(top.Transform, "Time", "", 38f, Anchor.Center, new Vector2(-80f, 0f), new Vector2(120f, 56f), MenuColors.Text);
        Ui.Icon(top.Transform, "KillIcon", "star", Anchor.Center, new Vector2(10f, 0f), 30f, MenuColors.Coin);
        data.killedLbl = Ui.Text(top.Transform, "Killed", "0/0", 38f, Anchor.Center, new Vector2(90f, 0f), new Vector2(120f, 56f), MenuColors.Text);
        chooser.killedLabel = data.killedLbl;

        // The rifle: its name, rounds, zoom level and the breath meter, bottom right, in both layouts.
        var rifle = Ui.Panel(t, "RifleInfo", Anchor.BottomRight, new Vector2(-170f, 78f), new Vector2(300f, 116f), Glass, blocks: false);
        var rt = rifle.Transform;
        parts.RifleName = Ui.Text(rt, "Name", "", 22f, Anchor.Top, new Vector2(0f, -20f), new Vector2(280f, 28f), MenuColors.Text);
        parts.Rounds = Ui.Text(rt, "Rounds", "", 26f, Anchor.Center, new Vector2(-70f, 0f), new Vector2(140f, 32f), MenuColors.Text);
        parts.ZoomLevel = Ui.Text(rt, "Zoom", "", 22f, Anchor.Center, new Vector2(70f, 0f), new Vector2(140f, 32f), MenuColors.TextDim);
        var breathBar = Ui.Add<ProgressBar>(rt, "Breath", Anchor.Bottom, new Vector2(0f, 20f), new Vector2(260f, 12f));
        breathBar.ForegroundColor = MenuColors.Accent;
        breathBar.BackgroundColor = new Color(1f, 1f, 1f, 0.15f);
        parts.Breath = breathBar;
        breathBar.SceneObject.SetActive(false);
        parts.DesktopOnly.Add(rifle.SceneObject);

        // The rifle's name large for a moment after it changes, and the hit marker at the centre.
        parts.RifleFlash = Ui.Text(t, "RifleFlash", "", 34f, Anchor.Center, new Vector2(0f, -150f), new Vector2(700f, 44f), MenuColors.Text);
        parts.RifleFlash.SceneObject.SetActive(false);
        var marker = Ui.Text(t, "HitMarker", "X", 44f, Anchor.Center, Vector2.Zero, new Vector2(60f, 60f), new Color(1f, 0.3f, 0.25f, 0.95f));
        parts.HitMarker = marker.SceneObject;
        marker.SceneObject.SetActive(false);

        // What the mouse and keys do (desktop layout; the settings can switch it off).
        var hints = Ui.Panel(t, "KeyHints", Anchor.Bottom, new Vector2(-160f, 22f), new Vector2(900f, 34f), Glass, blocks: false);
        parts.KeyHintsText = Ui.Text(hints.Transform, "Text", HudLayoutParts.HintText(), 15f, Anchor.Center, Vector2.Zero, new Vector2(890f, 30f), MenuColors.TextDim);
        parts.KeyHints = hints.SceneObject;

        // Rifle chooser (touch layout): stops the game while open; it offers the rifles by name.
        var rifleButton = Ui.Button(t, "Rifle", "RIFLE", Anchor.TopRight, new Vector2(-180f, -36f), new Vector2(150f, 64f), MenuColors.Button, chooser.ChangeWeapon, fontSize: 26f);
        parts.TouchOnly.Add(rifleButton.SceneObject);
        var weapons = Ui.Panel(t, "Weapons", Anchor.Center, Vector2.Zero, new Vector2(620f, 300f), MenuColors.Panel).SceneObject;
        Ui.Text(weapons.Transform, "Title", "CHOOSE A RIFLE", 34f, Anchor.Top, new Vector2(0f, -40f), new Vector2(500f, 44f), MenuColors.Text);
        var rifles = RifleCatalogue.Rifles;
        for (int i = 0; i < rifles.Count && i < 3; i++)
        {
            int index = i;
            var b = Ui.Button(weapons.Transform, "Rifle" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), HudLayoutParts.NameOf(i),
                Anchor.Center, new Vector2(0f, 40f - 80f * i), new Vector2(520f, 66f), MenuColors.Button, () =>
                {
                    hud.ChooseRifle(index);
                    chooser.CloseWeaponChooser();
                }, fontSize: 24f);
            chooser.riflesButtons.Add(b.SceneObject);
        }
        chooser.weaponsPanel = weapons;
        parts.Chooser = weapons;
        weapons.SetActive(false);

        var pause = Ui.RoundButton(t, "Pause", "icon_pause", Anchor.TopRight, new Vector2(-40f, -36f), 88f, MenuColors.Button,
            Ui.Click(hud.Pause));
        parts.TouchOnly.Add(pause.SceneObject);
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
        Ui.RoundButton(t, "MapZoomIn", "icon_zoom", Anchor.TopLeft, new Vector2(322f, -150f), 50f, MenuColors.Button, map.ZoomIn);
        Ui.RoundButton(t, "MapZoomOut", "icon_zoom_out", Anchor.TopLeft, new Vector2(322f, -210f), 50f, MenuColors.Button, map.ZoomOut);
        map.mapArea = area.Transform;
        map.enemyIndicater = marker.Transform;
        map.minMap = min.Transform;
        map.maxMap = max.Transform;
        map.radius = 88f;
        map.zoom = 1f;
        return panel;
    }
}
