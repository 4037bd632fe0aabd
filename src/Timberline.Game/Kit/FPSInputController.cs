// The hunter on a desktop: mouse look through a captured pointer, WASD or the arrows to walk, the mouse's buttons,
// the wheel and the keys of HuntKeys for the rifle, and a game pad (left stick walks, right stick looks, triggers
// zoom and fire, bumpers change rifle). The controller listens only while whoever runs the hunt says so
// (Listening): never behind the loading card, the pause card or the bullet-time camera. While it listens with
// CapturesPointer set it asks for the pointer to be captured; only then does the left button fire and the mouse
// turn the view, so a click that a widget takes never reaches the rifle.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;

namespace Timberline.Game.Kit;

/// <summary>Drives the hunter's controller and weapon selector from the mouse, the keyboard and a game pad.</summary>
public sealed class FPSInputController : Behaviour
{
    /// <summary>The weapon selector on this object.</summary>
    public GunHanddle? gunHanddle;
    /// <summary>The first-person controller on this object.</summary>
    public FPSController? FPSmotor;

    /// <summary>The keys, pad and mouse reach the hunter (the hunt turns this off behind every card).</summary>
    public bool Listening = true;
    /// <summary>While listening, the pointer is captured: the mouse looks and its left button fires.</summary>
    public bool CapturesPointer = true;

    /// <summary>Mouse sensitivity multiplier (1 is <see cref="MouseLook.DegreesPerCount"/> a count).</summary>
    public float MouseSensitivity = 1f;
    /// <summary>Right-stick sensitivity multiplier.</summary>
    public float PadSensitivity = 1f;
    /// <summary>Left and right turn the other way.</summary>
    public bool InvertX;
    /// <summary>Up and down turn the other way.</summary>
    public bool InvertY;
    /// <summary>The scope stays up only while its key or button is held (otherwise a press raises or lowers it).</summary>
    public bool HoldToZoom;
    /// <summary>The breath stays held only while its key is held (otherwise a press holds it, the next lets go).</summary>
    public bool HoldToHoldBreath = true;
    /// <summary>Which rifles the player may switch to (by index); all when not set.</summary>
    public Func<int, bool>? MayCarry;

    [NotCloned] private bool captureAsked, breathToggled, zoomHeldByKey;

    /// <summary>Whether the breath is held through this controller this frame.</summary>
    public bool BreathHeld { get; private set; }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        gunHanddle ??= GetComponent<GunHanddle>();
        FPSmotor ??= GetComponent<FPSController>();
    }

    /// <inheritdoc />
    protected override void OnDisabled() => Release();

    /// <inheritdoc />
    protected override void OnDestroyed() => Release();

    private void Release()
    {
        if (!captureAsked) return;
        captureAsked = false;
        Input.CapturePointer = false;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        bool capture = Listening && CapturesPointer;
        if (capture != captureAsked)
        {
            captureAsked = capture;
            Input.CapturePointer = capture;
        }
        if (!Listening)
        {
            BreathHeld = false;
            breathToggled = false;
            return;
        }
        var guns = gunHanddle;
        var gun = guns?.CurrentGun;
        bool zoomed = gun is { Zooming: true };
        bool captured = CapturesPointer && Input.PointerCaptured;

        if (FPSmotor != null)
        {
            float scale = ZoomScale();
            var turn = Vector2.Zero;
            if (captured) turn += MouseLook.Degrees(Input.MouseMotion, MouseSensitivity, scale, InvertX, InvertY);
            turn += MouseLook.PadDegrees(Input.RightStick, Clock.UnscaledDeltaTime, PadSensitivity, scale, InvertX, InvertY);
            FPSmotor.Turn(turn);
            var walk = HuntKeys.Walk() + Input.LeftStick;
            if (walk.LengthSquared() > 1f) walk = Vector2.Normalize(walk);
            FPSmotor.Move(new Vector3(walk.X, 0f, walk.Y));
            FPSmotor.Jump(HuntKeys.Held(HuntAction.Jump));

            // The one key steadies the scope while zoomed and runs while not.
            bool breathKey = HuntKeys.Held(HuntAction.HoldBreath) || Input.GetPadButton(PadButton.LeftStick);
            if (!HoldToHoldBreath && (HuntKeys.Pressed(HuntAction.HoldBreath) || Input.GetPadButtonDown(PadButton.LeftStick))) breathToggled = !breathToggled;
            if (!zoomed) breathToggled = false;
            BreathHeld = zoomed && (HoldToHoldBreath ? breathKey : breathToggled);
            if (!zoomed && breathKey) FPSmotor.Boost(1.7f);
            FPSmotor.Holdbreath(BreathHeld || FPSmotor.BreathButtonHeld ? 0f : 1f);
        }
        if (guns == null) return;

        bool padFire = PadPressed(Input.RightTrigger, ref rightTriggerWas);
        if (captured && Input.MouseLeftDown) guns.Shoot(ShotSource.Mouse);
        else if (HuntKeys.Pressed(HuntAction.Fire)) guns.Shoot(ShotSource.Key);
        else if (padFire) guns.Shoot(ShotSource.Pad);

        bool zoomPress = (captured && Input.MouseRightDown) || HuntKeys.Pressed(HuntAction.Zoom) || PadPressed(Input.LeftTrigger, ref leftTriggerWas);
        bool zoomHeld = (captured && Input.MouseRight) || HuntKeys.Held(HuntAction.Zoom) || Input.LeftTrigger > 0.5f;
        if (HoldToZoom)
        {
            if (zoomHeld != zoomHeldByKey)
            {
                zoomHeldByKey = zoomHeld;
                if (gun != null && gun.Zooming != zoomHeld) guns.Zoom();
            }
        }
        else if (zoomPress) guns.Zoom();

        float wheel = captured ? Input.Wheel : 0f;
        if (wheel > 0f || HuntKeys.Pressed(HuntAction.ZoomIn) || Input.GetPadButtonDown(PadButton.DPadUp)) ZoomStep(guns, 1);
        else if (wheel < 0f || HuntKeys.Pressed(HuntAction.ZoomOut) || Input.GetPadButtonDown(PadButton.DPadDown)) ZoomStep(guns, -1);

        if (HuntKeys.Pressed(HuntAction.Reload) || Input.GetPadButtonDown(PadButton.West)) guns.Reload();
        if (HuntKeys.Pressed(HuntAction.SwitchRifle) || Input.GetPadButtonDown(PadButton.RightShoulder)) guns.SwitchOwnedGun(1, MayCarry);
        if (Input.GetPadButtonDown(PadButton.LeftShoulder)) guns.SwitchOwnedGun(-1, MayCarry);
        if (Input.GetKeyDown(Key.Z)) guns.OffsetAdjust(new Vector2(0f, -1f));
        if (Input.GetKeyDown(Key.X)) guns.OffsetAdjust(new Vector2(0f, 1f));
        if (Input.GetKeyDown(Key.C)) guns.OffsetAdjust(new Vector2(-1f, 0f));
        if (Input.GetKeyDown(Key.V)) guns.OffsetAdjust(new Vector2(1f, 0f));
    }

    [NotCloned] private bool rightTriggerWas, leftTriggerWas;

    private static bool PadPressed(float trigger, ref bool was)
    {
        bool now = trigger > 0.5f;
        bool pressed = now && !was;
        was = now;
        return pressed;
    }

    // The wheel up on an unzoomed rifle raises the scope; otherwise it steps the zoom.
    private static void ZoomStep(GunHanddle guns, int delta)
    {
        if (guns.CurrentGun is { Zooming: false } && delta > 0) guns.Zoom();
        else guns.ZoomAdjust(delta);
    }

    // The share of the unzoomed turn the scope allows: the tangent ratio of the view's field of view now to the unzoomed one.
    private float ZoomScale()
    {
        var gun = gunHanddle?.CurrentGun;
        var cam = gunHanddle?.FPScamera;
        if (gun == null || cam == null) return 1f;
        return MouseLook.ZoomScale(cam.FieldOfView, gun.fovTemp);
    }
}
