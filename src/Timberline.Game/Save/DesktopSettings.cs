// Preferences of the desktop edition that the player record does not hold (its file format stays as it is):
// kept in the settings store under their own keys, read by the hunter, the bullet-time camera and the window.
using Timberline.Engine.Core;
using Timberline.Engine.Storage;

namespace Timberline.Game.Save;

/// <summary>The desktop preferences, each read from and written to the settings store at once.</summary>
public static class DesktopSettings
{
    /// <summary>Stored-setting keys.</summary>
    public const string FullScreenKey = "Desktop.FullScreen", FieldOfViewKey = "Desktop.FieldOfView",
        MouseSensitivityKey = "Desktop.MouseSensitivity", HeadBobKey = "Desktop.HeadBob", BulletCameraKey = "Desktop.BulletCamera",
        SoundOnKey = "Desktop.SoundOn", QualityFromKey = "Desktop.QualityFrom";

    /// <summary>Field of view of the unzoomed view, in degrees.</summary>
    public const float DefaultFieldOfView = 60f, MinFieldOfView = 50f, MaxFieldOfView = 90f;

    /// <summary>Mouse look sensitivity multiplier, apart from the touch sensitivity of the player record.</summary>
    public const float DefaultMouseSensitivity = 1f, MinMouseSensitivity = 0.1f, MaxMouseSensitivity = 4f;

    /// <summary>Whether the window fills the screen.</summary>
    public static bool FullScreen
    {
        get => SettingsStore.GetInt(FullScreenKey, 0) != 0;
        set => SettingsStore.SetInt(FullScreenKey, value ? 1 : 0);
    }

    /// <summary>Field of view of the unzoomed view, in degrees, within its range.</summary>
    public static float FieldOfView
    {
        get => Clamp(SettingsStore.GetFloat(FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView, DefaultFieldOfView);
        set => SettingsStore.SetFloat(FieldOfViewKey, Clamp(value, MinFieldOfView, MaxFieldOfView, DefaultFieldOfView));
    }

    /// <summary>Mouse look sensitivity multiplier, within its range.</summary>
    public static float MouseSensitivity
    {
        get => Clamp(SettingsStore.GetFloat(MouseSensitivityKey, DefaultMouseSensitivity), MinMouseSensitivity, MaxMouseSensitivity, DefaultMouseSensitivity);
        set => SettingsStore.SetFloat(MouseSensitivityKey, Clamp(value, MinMouseSensitivity, MaxMouseSensitivity, DefaultMouseSensitivity));
    }

    /// <summary>Whether the view bobs while walking.</summary>
    public static bool HeadBob
    {
        get => SettingsStore.GetInt(HeadBobKey, 1) != 0;
        set => SettingsStore.SetInt(HeadBobKey, value ? 1 : 0);
    }

    /// <summary>Whether the bullet-time camera follows shots.</summary>
    public static bool BulletCamera
    {
        get => SettingsStore.GetInt(BulletCameraKey, 1) != 0;
        set => SettingsStore.SetInt(BulletCameraKey, value ? 1 : 0);
    }

    /// <summary>Whether sound was on when the player last left (the sound switch, remembered across runs).</summary>
    public static bool SoundOn
    {
        get => SettingsStore.GetInt(SoundOnKey, 1) != 0;
        set => SettingsStore.SetInt(SoundOnKey, value ? 1 : 0);
    }

    /// <summary>
    /// Where the player record's quality came from; a first run waits for a measurement until the player chooses.
    /// A stored value that is none of them reads as <see cref="QualityOrigin.Record"/>: the record's own quality stays.
    /// </summary>
    public static QualityOrigin QualityFrom
    {
        get => qualityChosen ? QualityOrigin.Chosen
            : SettingsStore.GetInt(QualityFromKey, 0) is var v && Enum.IsDefined((QualityOrigin)v) ? (QualityOrigin)v : QualityOrigin.Record;
        set
        {
            qualityChosen = false;
            SettingsStore.SetInt(QualityFromKey, (int)value);
        }
    }

    // A quality the player picked on the settings page, not yet stored: it is stored with the player record that
    // holds the quality, in the same change, so a crash never keeps one without the other.
    private static bool qualityChosen;

    static DesktopSettings() => StaticState.Register(static () => qualityChosen = false);

    /// <summary>The player picked a quality: it counts at once and is stored with the next save of the player record.</summary>
    public static void ChooseQuality() => qualityChosen = true;

    /// <summary>Stores a picked quality's origin; called by the player record's save inside its change.</summary>
    public static void StoreQualityChoice()
    {
        if (qualityChosen) QualityFrom = QualityOrigin.Chosen;
    }

    /// <summary>True once the store says where the quality came from.</summary>
    public static bool QualityFromKnown => SettingsStore.HasKey(QualityFromKey);

    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
