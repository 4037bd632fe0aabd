// The settings screen: quality, control type, sensitivity, axis inversion and the two volumes, filled from the
// player record whenever it opens and written back to it (and its file) by Back. Quality takes effect when its
// button is pressed, the sound and music volumes while their sliders move.
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Game.Core;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Widgets;
using EngineQuality = Timberline.Engine.Rendering.Quality;
using Quality = Timberline.Game.Core.Quality;

namespace Timberline.Game.Menus;

/// <summary>The settings screen's widgets and operations.</summary>
public sealed class SettingsMenu : Behaviour
{
    /// <summary>High quality.</summary>
    public Toggle? HighQualityToggle;
    /// <summary>Low quality.</summary>
    public Toggle? LowQualityToggle;
    /// <summary>The medium quality choice.</summary>
    public Toggle? MediumQualityToggle;
    /// <summary>On = horizontal axis inverted.</summary>
    public Toggle? HorizontalToggle;
    /// <summary>On = vertical axis inverted.</summary>
    public Toggle? VerticalToggle;
    /// <summary>Sound volume, 0 to 1.</summary>
    public Slider? SoundSlider;
    /// <summary>Music volume, 0 to 1.</summary>
    public Slider? MusicSlider;
    /// <summary>Touch controls.</summary>
    public Toggle? TouchControlSlider;
    /// <summary>Tilt controls.</summary>
    public Toggle? TiltControlSlider;
    /// <summary>Steering-wheel controls.</summary>
    public Toggle? SteerControlSlider;
    /// <summary>Control sensitivity, 0 to 1.</summary>
    public Slider? SensitivitySlider;

    /// <summary>The control type and the touch sensitivity: shown while the HUD's touch layout is chosen.</summary>
    public SceneObject? TouchOnly;

    /// <summary>The phone's controls follow the HUD layout chosen on the desktop page.</summary>
    protected override void OnFrame() => ShowTouchOnly();

    private void ShowTouchOnly() => TouchOnly?.SetActive(InterfaceSettings.HudLayout == HudLayout.Touch);

    private static UserData.Player_Data Data => UserData.Instance.PlayerData;

    /// <summary>Fills the widgets.</summary>
    protected override void OnEnabled() => SetData();

    /// <summary>Player record to widgets.</summary>
    public void SetData()
    {
        ShowTouchOnly();
        var d = Data;
        switch (d.Control)
        {
            case ControlType.TOUCH: SetToggles(true, false, false); break;
            case ControlType.TILT: SetToggles(false, true, false); break;
            case ControlType.STEERING: SetToggles(false, false, true); break;
        }
        switch (d.Quality)
        {
            case Quality.HIGH: HighQualityToggle?.SetWithoutNotify(true); LowQualityToggle?.SetWithoutNotify(false); MediumQualityToggle?.SetWithoutNotify(false); break;
            case Quality.LOW: HighQualityToggle?.SetWithoutNotify(false); LowQualityToggle?.SetWithoutNotify(true); MediumQualityToggle?.SetWithoutNotify(false); break;
            case Quality.MEDIUM: HighQualityToggle?.SetWithoutNotify(false); LowQualityToggle?.SetWithoutNotify(false); MediumQualityToggle?.SetWithoutNotify(true); break;
        }
        SoundSlider?.SetValueWithoutNotify(d.SoundVolume);
        MusicSlider?.SetValueWithoutNotify(d.MusicVolume);
        SensitivitySlider?.SetValueWithoutNotify(d.Sensitivity);
        HorizontalToggle?.SetWithoutNotify(d.Horizontal != 1);
        VerticalToggle?.SetWithoutNotify(d.Vertical != 1);
    }

    private void SetToggles(bool touch, bool tilt, bool steer)
    {
        TouchControlSlider?.SetWithoutNotify(touch);
        TiltControlSlider?.SetWithoutNotify(tilt);
        SteerControlSlider?.SetWithoutNotify(steer);
    }

    /// <summary>Low quality, when it is not already.</summary>
    public void OnLowQualityClick() => Choose(Quality.LOW, "Low");

    /// <summary>Medium quality, when it is not already.</summary>
    public void OnMediumQualityClick() => Choose(Quality.MEDIUM, "Medium");

    /// <summary>High quality, when it is not already.</summary>
    public void OnHighQualityClick() => Choose(Quality.HIGH, "High");

    private void Choose(Quality quality, string label)
    {
        SoundManager.Instance.PlayButtonPressSound();
        DesktopSettings.ChooseQuality(); // the player's choice wins over a measurement; stored with the record
        if (Data.Quality == quality) return;
        Data.Quality = quality;
        EngineQuality.SetLevel(GraphicsQuality.EngineLevel(quality), false);
        Log.Info($"Set Quality to {label}");
    }

    /// <summary>A click; the choice is read on save.</summary>
    public void OnTouchControlClick() => SoundManager.Instance.PlayButtonPressSound();
    /// <summary>A click; the choice is read on save.</summary>
    public void OnTiltControlClick() => SoundManager.Instance.PlayButtonPressSound();
    /// <summary>A click; the choice is read on save.</summary>
    public void OnSteerControlClick() => SoundManager.Instance.PlayButtonPressSound();

    /// <summary>The overall volume follows the sound slider at once (silent while the sound switch is off).</summary>
    public void OnSoundVolumeChange()
    {
        if (SoundSlider != null && UserData.isSound) AudioListener.Volume = SoundSlider.Value;
    }

    /// <summary>The music follows its slider at once.</summary>
    public void OnMusicVolumeChange()
    {
        if (MusicSlider != null) SoundManager.Instance.SetMusicVolume(MusicSlider.Value);
    }

    /// <summary>Read on save.</summary>
    public void OnSensitivityChange() { }

    /// <summary>Widgets to player record, in the fixed order touch, tilt, steer and high, low.</summary>
    public void SaveSettings()
    {
        var d = Data;
        if (TouchControlSlider is { IsOn: true }) d.Control = ControlType.TOUCH;
        else if (TiltControlSlider is { IsOn: true }) d.Control = ControlType.TILT;
        else if (SteerControlSlider is { IsOn: true }) d.Control = ControlType.STEERING;
        if (HighQualityToggle is { IsOn: true }) d.Quality = Quality.HIGH;
        else if (LowQualityToggle is { IsOn: true }) d.Quality = Quality.LOW;
        else if (MediumQualityToggle is { IsOn: true }) d.Quality = Quality.MEDIUM;
        d.Horizontal = HorizontalToggle is { IsOn: true } ? -1 : 1;
        d.Vertical = VerticalToggle is { IsOn: true } ? -1 : 1;
        if (SoundSlider != null) d.SoundVolume = SoundSlider.Value;
        if (MusicSlider != null) d.MusicVolume = MusicSlider.Value;
        if (SensitivitySlider != null) d.Sensitivity = SensitivitySlider.Value;
        if (SoundSlider != null && UserData.isSound) AudioListener.Volume = SoundSlider.Value;
    }

    /// <summary>Click, save the settings into the player record and its file, and go back.</summary>
    public void Back()
    {
        SoundManager.Instance.PlayButtonPressSound();
        SaveSettings();
        UserData.Instance.SavePlayerData();
        if (AllMenus.Instance.settingmenu is { } panel) AllMenus.Instance.Back(panel);
    }
}
