// The settings' second page, for the desktop: window or full screen, the unzoomed field of view, mouse
// sensitivity, head bob and the bullet-time camera, each kept in the settings store as it changes, and the keys.
using System.Globalization;
using Timberline.Engine.Core;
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
    /// <summary>Head bob on or off.</summary>
    public Toggle? HeadBobToggle;
    /// <summary>Bullet-time camera on or off.</summary>
    public Toggle? BulletCameraToggle;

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
        HeadBobToggle?.SetWithoutNotify(DesktopSettings.HeadBob);
        BulletCameraToggle?.SetWithoutNotify(DesktopSettings.BulletCamera);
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

    private void ShowValues()
    {
        if (FieldOfViewLabel != null)
            FieldOfViewLabel.Text = ((int)MathF.Round(DesktopSettings.FieldOfView)).ToString(CultureInfo.InvariantCulture) + "°";
        if (MouseSensitivityLabel != null)
            MouseSensitivityLabel.Text = DesktopSettings.MouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "×";
    }

    private static float Fraction(float v, float min, float max) => Math.Clamp((v - min) / (max - min), 0f, 1f);
    private static float Lerp(float min, float max, float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);
}
