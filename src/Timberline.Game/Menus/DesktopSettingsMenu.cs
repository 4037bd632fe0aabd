// The settings' second page, for the desktop: window or full screen, the unzoomed field of view, mouse
// sensitivity, head bob, the bullet-time camera, the HUD layout, the key hints and the interface size, each kept in
// the settings store as it changes.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>The desktop page of the settings.</summary>
public sealed class DesktopSettingsMenu : Behaviour
{
    /// <summary>Full screen on or off.</summary>
    public Toggle? FullScreenToggle;
    /// <summary>Field of view, 0..1 over its range.</summary>
    public Slider? FieldOfViewSlider;
    /// <summary>The field of view in degrees.</summary>
    public Label? FieldOfViewLabel;
    /// <summary>Mouse sensitivity, 0..1 over its range.</summary>
    public Slider? MouseSensitivitySlider;
    /// <summary>The mouse sensitivity as a multiplier.</summary>
    public Label? MouseSensitivityLabel;
    /// <summary>The pad's look sensitivity, 0..1 over its range.</summary>
    public Slider? PadSensitivitySlider;
    /// <summary>The pad's look sensitivity as a multiplier.</summary>
    public Label? PadSensitivityLabel;
    /// <summary>Head bob on or off.</summary>
    public Toggle? HeadBobToggle;
    /// <summary>Bullet-time camera on or off.</summary>
    public Toggle? BulletCameraToggle;
    /// <summary>The HUD's desktop layout chosen.</summary>
    public Toggle? DesktopLayoutToggle;
    /// <summary>The HUD's touch layout chosen.</summary>
    public Toggle? TouchLayoutToggle;
    /// <summary>The hunt's key hints on or off.</summary>
    public Toggle? KeyHintsToggle;
    /// <summary>The stalker's minimap: only what the hunter saw or heard lately.</summary>
    public Toggle? StalkerToggle;
    /// <summary>Interface size, 0..1 over its range.</summary>
    public Slider? UiScaleSlider;
    /// <summary>The interface size in per cent.</summary>
    public Label? UiScaleLabel;

    /// <summary>Steps of the interface size slider: 75% to 100% by 5%.</summary>
    public const int UiScaleSteps = 6;

    [NotCloned] private bool filling;

    /// <summary>Fills the widgets from the store.</summary>
    protected override void OnEnabled() => SetData();

    /// <summary>Store to widgets.</summary>
    public void SetData()
    {
        filling = true;
        FullScreenToggle?.SetWithoutNotify(DesktopSettings.FullScreen);
        FieldOfViewSlider?.SetValueWithoutNotify(Fraction(DesktopSettings.FieldOfView, DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView));
        MouseSensitivitySlider?.SetValueWithoutNotify(Fraction(DesktopSettings.MouseSensitivity, DesktopSettings.MinMouseSensitivity, DesktopSettings.MaxMouseSensitivity));
        PadSensitivitySlider?.SetValueWithoutNotify(Fraction(HuntSettings.PadSensitivity, HuntSettings.MinPadSensitivity, HuntSettings.MaxPadSensitivity));
        HeadBobToggle?.SetWithoutNotify(DesktopSettings.HeadBob);
        BulletCameraToggle?.SetWithoutNotify(DesktopSettings.BulletCamera);
        bool touch = InterfaceSettings.HudLayout == HudLayout.Touch;
        DesktopLayoutToggle?.SetWithoutNotify(!touch);
        TouchLayoutToggle?.SetWithoutNotify(touch);
        KeyHintsToggle?.SetWithoutNotify(InterfaceSettings.KeyHints);
        StalkerToggle?.SetWithoutNotify(StalkerMap.On);
        UiScaleSlider?.SetValueWithoutNotify(Fraction(InterfaceSettings.UiScale, InterfaceSettings.MinUiScale, InterfaceSettings.MaxUiScale));
        ShowValues();
        filling = false;
    }

    /// <summary>The full-screen toggle: the window follows at once.</summary>
    public void OnFullScreenChange(bool on)
    {
        if (filling) return;
        SoundManager.Instance.PlayButtonPressSound();
        FullScreenKeys.SetFullScreen(on);
    }

    /// <summary>The field-of-view slider.</summary>
    public void OnFieldOfViewChange(float value)
    {
        if (filling) return;
        DesktopSettings.FieldOfView = MathF.Round(Lerp(DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView, value));
        ShowValues();
    }

    /// <summary>The mouse-sensitivity slider.</summary>
    public void OnMouseSensitivityChange(float value)
    {
        if (filling) return;
        DesktopSettings.MouseSensitivity = MathF.Round(Lerp(DesktopSettings.MinMouseSensitivity, DesktopSettings.MaxMouseSensitivity, value) * 10f) / 10f;
        ShowValues();
    }

    /// <summary>The pad's look-sensitivity slider.</summary>
    public void OnPadSensitivityChange(float value)
    {
        if (filling) return;
        HuntSettings.PadSensitivity = MathF.Round(Lerp(HuntSettings.MinPadSensitivity, HuntSettings.MaxPadSensitivity, value) * 10f) / 10f;
        ShowValues();
    }

    /// <summary>The head-bob toggle.</summary>
    public void OnHeadBobChange(bool on)
    {
        if (filling) return;
        SoundManager.Instance.PlayButtonPressSound();
        DesktopSettings.HeadBob = on;
    }

    /// <summary>The bullet-camera toggle.</summary>
    public void OnBulletCameraChange(bool on)
    {
        if (filling) return;
        SoundManager.Instance.PlayButtonPressSound();
        DesktopSettings.BulletCamera = on;
    }

    /// <summary>The HUD's mouse-and-keys layout.</summary>
    public void OnDesktopLayoutClick()
    {
        SoundManager.Instance.PlayButtonPressSound();
        InterfaceSettings.HudLayout = HudLayout.Desktop;
    }

    /// <summary>The HUD's touch layout.</summary>
    public void OnTouchLayoutClick()
    {
        SoundManager.Instance.PlayButtonPressSound();
        InterfaceSettings.HudLayout = HudLayout.Touch;
    }

    /// <summary>The key-hints toggle.</summary>
    public void OnKeyHintsChange(bool on)
    {
        if (filling) return;
        SoundManager.Instance.PlayButtonPressSound();
        InterfaceSettings.KeyHints = on;
    }

    /// <summary>The stalker's-minimap toggle.</summary>
    public void OnStalkerChange(bool on)
    {
        if (filling) return;
        SoundManager.Instance.PlayButtonPressSound();
        StalkerMap.On = on;
    }

    /// <summary>The interface-size slider (the interface takes the size when the settings close).</summary>
    public void OnUiScaleChange(float value)
    {
        if (filling) return;
        InterfaceSettings.UiScale = MathF.Round(Lerp(InterfaceSettings.MinUiScale, InterfaceSettings.MaxUiScale, value) * 20f) / 20f;
        ShowValues();
    }

    private void ShowValues()
    {
        if (UiScaleLabel != null)
            UiScaleLabel.Text = ((int)MathF.Round(InterfaceSettings.UiScale * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (FieldOfViewLabel != null)
            FieldOfViewLabel.Text = ((int)MathF.Round(DesktopSettings.FieldOfView)).ToString(CultureInfo.InvariantCulture) + "°";
        if (MouseSensitivityLabel != null)
            MouseSensitivityLabel.Text = DesktopSettings.MouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "×";
        if (PadSensitivityLabel != null)
            PadSensitivityLabel.Text = HuntSettings.PadSensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "×";
    }

    private static float Fraction(float v, float min, float max) => Math.Clamp((v - min) / (max - min), 0f, 1f);
    private static float Lerp(float min, float max, float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);
}
