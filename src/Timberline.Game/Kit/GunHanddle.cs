// The hunter's weapon selector: the one entry point through which the HUD and the kit's input controllers
// choose, fire, reload and zoom the rifles. Exactly one gun is active at a time.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>Selects one of the player's guns and forwards fire, reload, zoom and breath to it.</summary>
public sealed class GunHanddle : Behaviour
{
    /// <summary>The player's view camera, handed to every gun.</summary>
    public Camera? FPScamera;
    /// <summary>The guns; when empty on the first frame, every gun under the player in hierarchy order.</summary>
    public List<Gun> Guns = new();
    /// <summary>Index of the selected gun.</summary>
    public int GunIndex;
    /// <summary>The selected gun; the operations do nothing while it is unset.</summary>
    public Gun? CurrentGun;
    /// <summary>
    /// The guns draw their crosshair and scope picture over the screen; the hunt's HUD turns this off while it is
    /// hidden, so that neither is drawn over a pause, fail or results card.
    /// </summary>
    public bool SightsShown = true;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        if (Guns.Count == 0) Guns.AddRange(GetComponentsInChildren<Gun>());
        foreach (var g in Guns)
        {
            if (FPScamera == null) continue;
            g.NormalCamera = FPScamera;
            g.fovTemp = FPScamera.FieldOfView;
        }
        SwitchGun(0);
    }

    /// <summary>With the view camera enabled: deactivates every gun and activates the one at <paramref name="index"/> (none when out of range).</summary>
    public void SwitchGun(int index)
    {
        if (FPScamera == null || !FPScamera.Enabled) return;
        foreach (var g in Guns) g.SetActive(false);
        if (index < 0 || index >= Guns.Count) return;
        GunIndex = index;
        CurrentGun = Guns[index];
        CurrentGun.SetActive(true);
    }

    /// <summary>Selects the next gun, wrapping to the first.</summary>
    public void SwitchGun()
    {
        int next = GunIndex + 1;
        if (next >= Guns.Count) next = 0;
        SwitchGun(next);
    }

    /// <summary>Toggles the current gun's scope.</summary>
    public void Zoom() => CurrentGun?.Zoom();

    /// <summary>The current gun's next zoom level.</summary>
    public void ZoomToggle() => CurrentGun?.ZoomToggle();

    /// <summary>Steps the current gun's zoom level.</summary>
    public void ZoomAdjust(int delta) => CurrentGun?.ZoomDelta(delta);

    /// <summary>Moves the current gun's aim offset.</summary>
    public void OffsetAdjust(Vector2 delta) => CurrentGun?.OffsetAdjust(delta);

    /// <summary>Fires the current gun.</summary>
    public void Shoot() => CurrentGun?.Shoot();

    /// <summary>When the current gun is ready: discards chamber and magazine and requests a reload.</summary>
    public void Reload() => CurrentGun?.Reload();

    /// <summary>Holds (0) or releases (1) the breath through the current gun's controller.</summary>
    public void HoldBreath(int noiseMult) => CurrentGun?.FPSmotor?.Holdbreath(noiseMult);
}
