// Touch play for the hunter: a floating joystick to walk, a drag pad to aim, a fire area and a zoom area. On
// the desktop the mouse is finger 0, so the same areas work with the mouse.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Core;
using Timberline.Game.Hunt;

namespace Timberline.Game.Kit;

/// <summary>Drives the hunter's controller and weapon selector from touches on four screen areas.</summary>
public sealed class FPSInputControllerMobile : Behaviour
{
    /// <summary>The weapon selector on this object.</summary>
    public GunHanddle? gunHanddle;
    /// <summary>The first-person controller on this object.</summary>
    public FPSController? FPSmotor;
    /// <summary>Walking area (floating joystick).</summary>
    public TouchScreenVal touchMove = new(new Rect(20f, -20f, 300f, 300f), TouchPosition.BottomLeft);
    /// <summary>Aiming area (drag pad).</summary>
    public TouchScreenVal touchAim = new(new Rect(0f, -160f, 640f, 560f), TouchPosition.BottomRight);
    /// <summary>Fire button area.</summary>
    public TouchScreenVal touchShoot = new(new Rect(-20f, 20f, 140f, 140f), TouchPosition.MiddleRight);
    /// <summary>Zoom button area.</summary>
    public TouchScreenVal touchZoom = new(new Rect(-20f, 20f, 140f, 140f), TouchPosition.TopRight);
    /// <summary>Jump area (not read).</summary>
    public TouchScreenVal touchJump = new();
    /// <summary>Button texture (not read).</summary>
    public Texture? ImgButton;
    /// <summary>Aim-drag pixels to aim input.</summary>
    public float TouchSensMult = 0.05f;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        gunHanddle ??= GetComponent<GunHanddle>();
        FPSmotor ??= GetComponent<FPSController>();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var d = touchAim.OnDragDirection(true);
        FPSmotor?.Aim(new Vector2(d.X, -d.Y) * TouchSensMult);
        var m = touchMove.OnTouchDirection(false);
        FPSmotor?.Move(new Vector3(m.X, 0f, m.Y));
        FPSmotor?.Jump(Input.GetButton("Jump"));
        if (touchShoot.OnTouchPress()) gunHanddle?.Shoot();
        if (touchZoom.OnTouchRelease()) gunHanddle?.ZoomToggle();
    }

    /// <inheritdoc />
    protected override void OnGuiPass()
    {
        touchMove.Draw();
        touchAim.Draw();
        touchShoot.Draw();
        touchZoom.Draw();
    }
}
