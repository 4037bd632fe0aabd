// The player's settings as the hunter uses them, applied when a hunt starts and again whenever the HUD comes back
// (the settings can change only from a menu, which hides it): FIELD OF VIEW sets the unzoomed view of the hunter's
// camera and of every rifle, MOUSE SENSITIVITY and the pad's own sensitivity scale the turn, INVERT AXES flips it,
// HEAD BOB switches the walking bob, and the hold-or-toggle choices of the scope and the breath.
using Timberline.Engine.Core;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Kit;
using Timberline.Game.Save;

namespace Timberline.Game.Hunt;

/// <summary>Applies the stored settings to a hunter.</summary>
public static class HuntSettings
{
    /// <summary>Stored-setting key of the pad's look sensitivity.</summary>
    public const string PadSensitivityKey = "Desktop.PadSensitivity";

    /// <summary>Range of the pad's look sensitivity multiplier.</summary>
    public const float MinPadSensitivity = 0.1f, MaxPadSensitivity = 4f;

    /// <summary>The pad's look sensitivity multiplier (0.1 to 4, 1 by default), stored as it is set.</summary>
    public static float PadSensitivity
    {
        get
        {
            float v = SettingsStore.GetFloat(PadSensitivityKey, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, MinPadSensitivity, MaxPadSensitivity) : 1f;
        }
        set => SettingsStore.SetFloat(PadSensitivityKey, float.IsFinite(value) ? Math.Clamp(value, MinPadSensitivity, MaxPadSensitivity) : 1f);
    }

    /// <summary>Applies every setting the hunter reads to <paramref name="player"/>.</summary>
    public static void ApplyTo(SceneObject player)
    {
        float fov = DesktopSettings.FieldOfView;
        if (player.GetComponent<GunHanddle>() is { } guns)
        {
            foreach (var g in guns.Guns) g.fovTemp = fov;
            if (guns.FPScamera is { } cam && guns.CurrentGun is not { Zooming: true }) cam.FieldOfView = fov;
        }
        var data = UserData.Instance.PlayerData;
        if (player.GetComponent<FPSController>() is { } motor) motor.HeadBob = DesktopSettings.HeadBob;
        if (player.GetComponent<FPSInputController>() is { } keys)
        {
            keys.MouseSensitivity = DesktopSettings.MouseSensitivity;
            keys.PadSensitivity = PadSensitivity;
            keys.InvertX = data.Horizontal < 0;
            keys.InvertY = data.Vertical < 0;
            keys.HoldToZoom = KeyBindings.ScopeMode == PressMode.Hold;
            keys.HoldToHoldBreath = KeyBindings.BreathMode == PressMode.Hold;
            keys.MayCarry = OwnedRifles.IsOwned;
        }
    }
}
