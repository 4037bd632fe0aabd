// The settings screen: a card with three pages behind tabs. "Game" holds the quality, the axis inversion, the two
// volumes and, in the touch layout, the control type and the touch sensitivity; "Desktop" holds window or full
// screen, head bob, the bullet-time camera, field of view, mouse sensitivity, the HUD layout, the key hints and the
// interface size; "Keys" holds the key of each action. Back saves and returns.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Platform;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Builds the settings screen.</summary>
public static class SettingsScreen
{
    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root) => BuildParts(root).Panel;

    /// <summary>Creates the panel under the interface root and returns its parts.</summary>
    public static SettingsParts BuildParts(Transform root)
    {
        // Both components sit on the interface root and not on the panel made below, so hiding the
        // settings panel does not switch them off with it.
        root.SceneObject.AddComponent<FullScreenKeys>();
        root.SceneObject.AddComponent<QualityMeasure>(); // a first run's quality, measured behind the menus
        var panelWidget = Ui.Screen(root, "Settings");
        var panel = panelWidget.SceneObject;
        var t = panel.Transform;
        // In a level the settings open over the paused game: a dim layer keeps the card readable there.
        var dim = Ui.Scrim(t, "Dim");
        // Ui.Scrim has already made the layer full screen and set it to take input, so only its
        // strength changes here; touches beside the card still stop at this layer.
        dim.Color = MenuColors.Scrim.WithAlpha(0.45f);
        // The menu's widget fields are all null until GamePage fills them. SettingsMenu checks
        // each one before use, so being enabled before that point simply fills nothing.
        var menu = panel.AddComponent<SettingsMenu>();

        Ui.Text(t, "Title", "SETTINGS", 56f, Anchor.TopLeft, new Vector2(40f, -38f), new Vector2(300f, 64f), MenuColors.Text, TextAlignment.Left);
        Ui.AccentRule(t, "Rule", Anchor.TopLeft, new Vector2(42f, -108f));
        var card = Ui.Panel(t, "Card", Anchor.Center, new Vector2(0f, 4f), new Vector2(1140f, 450f), MenuColors.Panel.WithAlpha(0.94f), true);
        var c = card.Transform;

        // Each page stretches over the whole card, so the TopLeft offsets used by the page
        // builders count from the card's corner and must stay within its 1140 by 450.
        var gamePage = Ui.Screen(c, "Game").SceneObject;
        var desktopPage = Ui.Screen(c, "Desktop").SceneObject;
        var keysPage = Ui.Screen(c, "Keys").SceneObject;
        GamePage(gamePage.Transform, menu);
        var desktop = DesktopPage(desktopPage.Transform);
        var keys = KeyBindingPage.Build(keysPage.Transform, t);
        // Only the Game page is left active, to agree with the first tab, which is set on below
        // without running its handler. Changing the starting tab means changing both places.
        desktopPage.SetActive(false);
        keysPage.SetActive(false);

        var tabs = new SceneObject("Tabs");
        tabs.Transform.SetParent(t, false);
        var group = tabs.AddComponent<ToggleGroup>();
        // The three arrays are read with the same index, so a new page needs an entry at the same
        // position in each of them.
        var pages = new[] { gamePage, desktopPage, keysPage };
        string[] names = ["Game", "Desktop", "Keys"], texts = ["GAME", "DESKTOP", "KEYS"];
        for (int i = 0; i < pages.Length; i++)
        {
            // Declared inside the loop so that each handler captures its own page. Capturing i and
            // indexing later would go wrong, because i is 3 once the loop has ended.
            var shown = pages[i];
            // The tabs stand at x = -160, 60 and 280: steps of 220 with a width of 210 leave a gap
            // of 10. No click action is passed, as the sound is added separately below.
            var tab = Choice(tabs.Transform, names[i], texts[i], Anchor.Top, new Vector2(-160f + i * 220f, -44f), new Vector2(210f, 70f), group, null);
            if (i == 0) tab.SetWithoutNotify(true);
            tab.OnValueChanged = on =>
            {
                // A tab going off does nothing. The one going on sets the state of every page, so
                // the result does not depend on which page was open before.
                if (!on) return;
                foreach (var page in pages) page.SetActive(page == shown);
            };
            // The sound hangs on the click and not on the value change, so a tab switched on from
            // code stays silent.
            tab.AddClick(static () => SoundManager.Instance.PlayButtonPressSound());
        }

        // The button belongs to the panel and not to a page, so it stays available on every tab.
        // Back is bound without Ui.Click because it plays the click sound itself; wrapping it
        // would play the sound twice.
        Ui.Button(t, "Back", "BACK", Anchor.BottomLeft, new Vector2(40f, 40f), new Vector2(240f, 92f), MenuColors.Button, menu.Back, "icon_back");
        return new SettingsParts(panel, menu, desktop, keys, gamePage, desktopPage, keysPage);
    }

    /// <summary>
    /// Creates the widgets and hands them to the menu's fields, but sets no values:
    /// SettingsMenu.SetData fills them from the player record when the menu is enabled. A widget
    /// not assigned here is skipped both there and in SaveSettings.
    /// </summary>
    private static void GamePage(Transform p, SettingsMenu menu)
    {
        Heading(p, "QualityCaption", "GRAPHICS QUALITY", new Vector2(48f, -40f));
        var qualityGroup = new SceneObject("Quality");
        qualityGroup.Transform.SetParent(p, false);
        var qg = qualityGroup.AddComponent<ToggleGroup>();
        // The three buttons advance by 192, which is the width of 180 plus a gap of 12, and end at
        // x = 612, just short of the right column at 640.
        menu.HighQualityToggle = Choice(qualityGroup.Transform, "High", "HIGH", Anchor.TopLeft, new Vector2(48f, -80f), new Vector2(180f, 64f), qg, menu.OnHighQualityClick);
        menu.MediumQualityToggle = Choice(qualityGroup.Transform, "Medium", "MEDIUM", Anchor.TopLeft, new Vector2(240f, -80f), new Vector2(180f, 64f), qg, menu.OnMediumQualityClick);
        menu.LowQualityToggle = Choice(qualityGroup.Transform, "Low", "LOW", Anchor.TopLeft, new Vector2(432f, -80f), new Vector2(180f, 64f), qg, menu.OnLowQualityClick);

        Heading(p, "InvertCaption", "INVERT AXES", new Vector2(48f, -170f));
        // With no handler given, Check binds only the click sound. The state is read in
        // SaveSettings, where on becomes -1 and off becomes 1.
        menu.HorizontalToggle = Check(p, "Horizontal", "HORIZONTAL", new Vector2(48f, -210f), null);
        menu.VerticalToggle = Check(p, "Vertical", "VERTICAL", new Vector2(300f, -210f), null);

        // The phone's words: the control type and the touch sensitivity are shown in the touch layout only.
        var touchOnly = new SceneObject("TouchOnly");
        // One parent for the control type and the sensitivity, so that a single SetActive shows or
        // hides both with their captions.
        touchOnly.Transform.SetParent(p, false);
        var to = touchOnly.Transform;
        Heading(to, "ControlCaption", "CONTROLS", new Vector2(48f, -300f));
        var controlGroup = new SceneObject("Control");
        controlGroup.Transform.SetParent(to, false);
        var cg = controlGroup.AddComponent<ToggleGroup>();
        // The three control fields hold toggles, whatever their names say. Their click handlers
        // only play the sound; SaveSettings stores whichever is on.
        menu.TouchControlSlider = Choice(controlGroup.Transform, "Touch", "TOUCH", Anchor.TopLeft, new Vector2(48f, -340f), new Vector2(160f, 64f), cg, menu.OnTouchControlClick);
        menu.TiltControlSlider = Choice(controlGroup.Transform, "Tilt", "TILT", Anchor.TopLeft, new Vector2(216f, -340f), new Vector2(160f, 64f), cg, menu.OnTiltControlClick);
        menu.SteerControlSlider = Choice(controlGroup.Transform, "Steer", "WHEEL", Anchor.TopLeft, new Vector2(384f, -340f), new Vector2(156f, 64f), cg, menu.OnSteerControlClick);
        Heading(to, "SensitivityCaption", "TOUCH SENSITIVITY", new Vector2(640f, -300f));
        // The slider passes its new value, but the SettingsMenu handlers take no argument and read
        // the slider field themselves, so the lambdas here drop it.
        menu.SensitivitySlider = Slide(to, "Sensitivity", new Vector2(640f, -356f), _ => menu.OnSensitivityChange());
        // SettingsMenu sits on the panel and updates this object each frame, so it follows a
        // layout change even while the Desktop page is the open one.
        menu.TouchOnly = touchOnly;

        Heading(p, "SoundCaption", "SOUND VOLUME", new Vector2(640f, -40f));
        menu.SoundSlider = Slide(p, "Sound", new Vector2(640f, -96f), _ => menu.OnSoundVolumeChange());
        Heading(p, "MusicCaption", "MUSIC VOLUME", new Vector2(640f, -170f));
        menu.MusicSlider = Slide(p, "Music", new Vector2(640f, -226f), _ => menu.OnMusicVolumeChange());
    }

    private static DesktopSettingsMenu DesktopPage(Transform p)
    {
        // This component goes on the page itself, unlike SettingsMenu on the panel, so it is
        // active only while the Desktop tab is open.
        var menu = p.SceneObject.AddComponent<DesktopSettingsMenu>();
        Heading(p, "WindowCaption", "DISPLAY", new Vector2(48f, -40f));
        // Check binds no click sound when it is given a handler, so any sound for the boxes on
        // this page has to come from the handlers themselves.
        menu.FullScreenToggle = Check(p, "FullScreen", "FULL SCREEN", new Vector2(48f, -80f), menu.OnFullScreenChange);
        menu.HeadBobToggle = Check(p, "HeadBob", "HEAD BOB", new Vector2(300f, -80f), menu.OnHeadBobChange);
        menu.BulletCameraToggle = Check(p, "BulletCamera", "BULLET-TIME CAMERA", new Vector2(48f, -156f), menu.OnBulletCameraChange, 340f);
        Heading(p, "FovCaption", "FIELD OF VIEW", new Vector2(48f, -244f));
        menu.FieldOfViewSlider = Slide(p, "FieldOfView", new Vector2(48f, -290f), menu.OnFieldOfViewChange, 380f);
        // Starts empty; the menu gets the label through this field to write the slider's value
        // into it. It begins 20 past the slider's end at 48 + 380 = 428.
        menu.FieldOfViewLabel = Ui.Text(p, "FovValue", "", 28f, Anchor.TopLeft, new Vector2(448f, -274f), new Vector2(100f, 34f), MenuColors.Text, TextAlignment.Right);
        Heading(p, "MouseCaption", "MOUSE SENSITIVITY", new Vector2(48f, -336f));
        menu.MouseSensitivitySlider = Slide(p, "MouseSensitivity", new Vector2(48f, -382f), menu.OnMouseSensitivityChange, 380f);
        menu.MouseSensitivityLabel = Ui.Text(p, "MouseValue", "", 28f, Anchor.TopLeft, new Vector2(448f, -366f), new Vector2(100f, 34f), MenuColors.Text, TextAlignment.Right);

        Heading(p, "LayoutCaption", "HUD LAYOUT", new Vector2(640f, -40f));
        var layoutGroup = new SceneObject("HudLayout");
        layoutGroup.Transform.SetParent(p, false);
        var lg = layoutGroup.AddComponent<ToggleGroup>();
        menu.DesktopLayoutToggle = Choice(layoutGroup.Transform, "Desktop", "MOUSE AND KEYS", Anchor.TopLeft, new Vector2(640f, -80f), new Vector2(260f, 64f), lg, menu.OnDesktopLayoutClick);
        menu.TouchLayoutToggle = Choice(layoutGroup.Transform, "Touch", "TOUCH", Anchor.TopLeft, new Vector2(912f, -80f), new Vector2(180f, 64f), lg, menu.OnTouchLayoutClick);
        menu.KeyHintsToggle = Check(p, "KeyHints", "KEY HINTS IN THE HUNT", new Vector2(640f, -156f), menu.OnKeyHintsChange, 340f);
        Heading(p, "ScaleCaption", "INTERFACE SIZE", new Vector2(640f, -244f));
        menu.UiScaleSlider = Slide(p, "InterfaceSize", new Vector2(640f, -290f), menu.OnUiScaleChange, 340f);
        // The step count is taken from the menu class, so the slider's stops and the code that
        // handles them share one number.
        menu.UiScaleSlider.NumberOfSteps = DesktopSettingsMenu.UiScaleSteps;
        menu.UiScaleLabel = Ui.Text(p, "ScaleValue", "", 28f, Anchor.TopLeft, new Vector2(992f, -274f), new Vector2(100f, 34f), MenuColors.Text, TextAlignment.Right);
        // Fills the space between the two wider boxes of this row: the left one ends at 48 + 340 =
        // 388, and this one runs from 400 to 580, before the next at 640.
        menu.StalkerToggle = Check(p, "Stalker", "STALKER", new Vector2(400f, -156f), menu.OnStalkerChange, 180f);
        Heading(p, "PadCaption", "PAD LOOK SENSITIVITY", new Vector2(640f, -336f));
        menu.PadSensitivitySlider = Slide(p, "PadSensitivity", new Vector2(640f, -382f), menu.OnPadSensitivityChange, 340f);
        menu.PadSensitivityLabel = Ui.Text(p, "PadValue", "", 28f, Anchor.TopLeft, new Vector2(992f, -366f), new Vector2(100f, 34f), MenuColors.Text, TextAlignment.Right);
        return menu;
    }

    /// <summary>
    /// The box is a fixed 460 wide, so a heading in the right column at 640 ends at 1100, inside
    /// the card.
    /// </summary>
    private static void Heading(Transform p, string name, string text, Vector2 offset) =>
        Ui.Text(p, name, text, 22f, Anchor.TopLeft, offset, new Vector2(460f, 28f), MenuColors.TextDim, TextAlignment.Left);

    // A segment of a one-of choice: a button that shows the accent colour while on.
    internal static Toggle Choice(Transform parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size, ToggleGroup group, Action? onClick)
    {
        var toggle = Ui.Add<Toggle>(parent, name, anchor, offset, size);
        toggle.SpriteName = "button";
        toggle.Color = MenuColors.Button;
        // The same rule as Ui.Button: corners shrink with the height, so a height of 64 gives
        // about 0.58, and from 110 upwards the scale stays at 1.
        toggle.BorderScale = MathF.Min(1f, size.Y / 110f);
        toggle.HoverColor = new Color(1.14f, 1.14f, 1.14f);
        toggle.PressedColor = new Color(0.82f, 0.82f, 0.82f);
        // The accent fill stretches over the whole button and takes the same border scale below,
        // so its rounded corners match those of the button it covers.
        var on = Ui.Add<SpriteWidget>(toggle.Transform, "Checkmark", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        on.SpriteName = "button";
        on.Color = MenuColors.Accent;
        on.BorderScale = toggle.BorderScale;
        Ui.Text(toggle.Transform, "Label", text, 28f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, MenuColors.Text);
        // The toggle shows this object only while it is on, which is what makes the accent colour
        // mark the chosen segment.
        toggle.Checkmark = on.SceneObject;
        toggle.Group = group;
        // The tabs pass null and add their own click; the other callers pass a menu operation.
        if (onClick != null) toggle.AddClick(onClick);
        return toggle;
    }

    // An on/off box with its caption.
    private static Toggle Check(Transform parent, string name, string text, Vector2 offset, Action<bool>? changed, float width = 240f)
    {
        var toggle = Ui.Add<Toggle>(parent, name, Anchor.TopLeft, offset, new Vector2(width, 64f));
        toggle.SpriteName = "button";
        toggle.Color = MenuColors.Button;
        // Matches what Choice works out for the same height of 64 (64 / 110), so boxes and
        // segments have equal corners.
        toggle.BorderScale = 0.58f;
        toggle.HoverColor = new Color(1.14f, 1.14f, 1.14f);
        var box = Ui.Panel(toggle.Transform, "Box", Anchor.Left, new Vector2(14f, 0f), new Vector2(36f, 36f), MenuColors.Backdrop, false);
        box.BorderScale = 0.3f;
        var tick = Ui.Panel(box.Transform, "Checkmark", Anchor.Center, Vector2.Zero, new Vector2(24f, 24f), MenuColors.Accent, false);
        tick.BorderScale = 0.2f;
        // The text starts 12 past the box, which ends at 14 + 36 = 50, and stops 8 short of the
        // right edge: a width of 240 leaves 170 for the caption.
        Ui.Text(toggle.Transform, "Label", text, 24f, Anchor.Left, new Vector2(62f, 0f), new Vector2(width - 70f, 40f), MenuColors.Text, TextAlignment.Left);
        toggle.Checkmark = tick.SceneObject;
        // Either the handler or the plain click sound is bound, never both.
        if (changed != null) toggle.OnValueChanged = changed;
        else toggle.AddClick(static () => SoundManager.Instance.PlayButtonPressSound());
        return toggle;
    }

    private static Slider Slide(Transform parent, string name, Vector2 offset, Action<float> changed, float width = 440f)
    {
        // The bar is 18 high but the thumb is 34, so the thumb stands out 8 above and below; leave
        // room for that when placing a slider under a heading.
        var slider = Ui.Add<Slider>(parent, name, Anchor.TopLeft, offset, new Vector2(width, 18f));
        slider.ForegroundColor = MenuColors.Accent;
        slider.BackgroundColor = MenuColors.Backdrop;
        slider.ThumbColor = MenuColors.Text;
        slider.ThumbSize = 34f;
        // Filling a slider with SetValueWithoutNotify does not run this handler, so opening the
        // screen does not count as a change by the player.
        slider.OnValueChanged = changed;
        return slider;
    }
}
