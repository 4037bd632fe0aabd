// Mouse and keyboard play for the hunter: look with the mouse, walk with WASD or the arrows, Shift to run and
// steady the aim, left button to fire, right button to zoom, the wheel to step the zoom, R to reload, Q for the
// next rifle and Z, X, C, V to move the aim offset.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;

namespace Timberline.Game.Kit;

/// <summary>Drives the hunter's controller and weapon selector from the mouse and keyboard.</summary>
public sealed class FPSInputController : Behaviour
{
    /// <summary>The weapon selector on this object.</summary>
    public GunHanddle? gunHanddle;
    /// <summary>The first-person controller on this object.</summary>
    public FPSController? FPSmotor;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        gunHanddle ??= GetComponent<GunHanddle>();
        FPSmotor ??= GetComponent<FPSController>();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (FPSmotor != null)
        {
            FPSmotor.Aim(new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
            FPSmotor.Move(new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical")));
            FPSmotor.Jump(Input.GetButton("Jump"));
            if (Input.GetKey(Key.LeftShift))
            {
                FPSmotor.Boost(1.7f);
                FPSmotor.Holdbreath(0f);
            }
            else FPSmotor.Holdbreath(1f);
        }
        if (gunHanddle == null) return;
        if (Input.GetButton("Fire1")) gunHanddle.Shoot();
        if (Input.GetButtonDown("Fire2")) gunHanddle.Zoom();
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel < 0f) gunHanddle.ZoomAdjust(-1);
        else if (wheel > 0f) gunHanddle.ZoomAdjust(1);
        if (Input.GetKeyDown(Key.R)) gunHanddle.Reload();
        if (Input.GetKeyDown(Key.Q)) gunHanddle.SwitchGun();
        if (Input.GetKeyDown(Key.Z)) gunHanddle.OffsetAdjust(new Vector2(0f, -1f));
        if (Input.GetKeyDown(Key.X)) gunHanddle.OffsetAdjust(new Vector2(0f, 1f));
        if (Input.GetKeyDown(Key.C)) gunHanddle.OffsetAdjust(new Vector2(-1f, 0f));
        if (Input.GetKeyDown(Key.V)) gunHanddle.OffsetAdjust(new Vector2(1f, 0f));
    }
}
