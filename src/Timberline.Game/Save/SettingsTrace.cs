// The settings in the game's trace: once at launch, then again whenever one of them has changed (the menus, the
// keys, the window), compared four times a second of real time. Kept across scene loads; made only when the trace
// is on.
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;

namespace Timberline.Game.Save;

/// <summary>Writes a <c>settings</c> event at launch and after each change of a setting.</summary>
public sealed class SettingsTrace : Behaviour
{
    private readonly record struct Values(int Quality, float Sound, float Music, bool FullScreen, float Fov, float Sensitivity,
        bool InvertX, bool InvertY, bool HeadBob, bool BulletCamera);

    /// <summary>Real seconds between two comparisons.</summary>
    public const float Interval = 0.25f;

    [NotCloned] private Values last;
    [NotCloned] private bool written;
    [NotCloned] private float due;

    /// <summary>Makes the watcher when the trace is on.</summary>
    public static void StartIfTracing()
    {
        if (!GameTrace.Enabled) return;
        var o = new SceneObject("SettingsTrace");
        SceneObject.KeepAcrossLoads(o);
        o.AddComponent<SettingsTrace>();
    }

    private static Values Read()
    {
        var d = UserData.HasInstance ? UserData.Instance.PlayerData : null;
        bool soundOn = UserData.isSound;
        return new Values(Engine.Rendering.Quality.Level,
            soundOn ? d?.SoundVolume ?? 1f : 0f, soundOn ? d?.MusicVolume ?? 1f : 0f,
            Engine.Rendering.Screen.FullScreen, DesktopSettings.FieldOfView, DesktopSettings.MouseSensitivity,
            d?.Horizontal == -1, d?.Vertical == -1, DesktopSettings.HeadBob, DesktopSettings.BulletCamera);
    }

    /// <inheritdoc />
    protected override void OnAfterFrame()
    {
        if (!GameTrace.Enabled) return;
        if (written && Clock.RealTime < due) return;
        due = Clock.RealTime + Interval;
        var v = Read();
        if (written && v == last) return;
        written = true;
        last = v;
        GameTrace.Event("settings").Add("quality", v.Quality).Add("sound", v.Sound).Add("music", v.Music)
            .Add("fullscreen", v.FullScreen).Add("fov", v.Fov).Add("sensitivity", v.Sensitivity)
            .Add("invert_x", v.InvertX).Add("invert_y", v.InvertY).Add("head_bob", v.HeadBob).Add("bullet_camera", v.BulletCamera).End();
    }
}
