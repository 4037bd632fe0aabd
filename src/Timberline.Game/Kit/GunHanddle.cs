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
        Switched?.Invoke(this);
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

    /// <summary>Fires the current gun (from the HUD).</summary>
    public void Shoot() => Shoot(ShotSource.Hud);

    /// <summary>Fires the current gun; <paramref name="by"/> says what pulled the trigger (the trace and the shot report read it).</summary>
    public void Shoot(ShotSource by)
    {
        LastShotBy = by;
        CurrentGun?.Shoot();
    }

    /// <summary>What pulled the trigger last.</summary>
    public ShotSource LastShotBy { get; private set; } = ShotSource.Hud;

    /// <summary>Raised after the current gun changed (the HUD shows the new rifle's name).</summary>
    public event Action<GunHanddle>? Switched;

    /// <summary>
    /// Selects the next (<paramref name="direction"/> 1) or previous (−1) gun that <paramref name="mayCarry"/> allows,
    /// wrapping; the current gun stays when no other is allowed.
    /// </summary>
    public void SwitchOwnedGun(int direction, Func<int, bool>? mayCarry)
    {
        int n = Guns.Count;
        if (n == 0) return;
        int step = direction >= 0 ? 1 : -1;
        for (int k = 1; k < n; k++)
        {
            int i = ((GunIndex + step * k) % n + n) % n;
            if (mayCarry != null && !mayCarry(i)) continue;
            SwitchGun(i);
            return;
        }
    }

    /// <summary>When the current gun is ready: discards chamber and magazine and requests a reload.</summary>
    public void Reload() => CurrentGun?.Reload();

    /// <summary>Holds (0) or releases (1) the breath through the current gun's controller.</summary>
    public void HoldBreath(int noiseMult) => CurrentGun?.FPSmotor?.Holdbreath(noiseMult);
}
