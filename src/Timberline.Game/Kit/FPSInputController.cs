// The hunter on a desktop: mouse look through a captured pointer, the player's keys (KeyBindings: WASD or the
// arrows walk, Left Shift runs or holds the breath, the mouse's buttons and wheel fire and zoom, R reloads, Q changes
// rifle, B raises the binoculars, C blows the chosen animal call and V chooses the next, Z steps the zero, Ctrl with
// Z, X, C or V moves the aim offset) and a game pad (left stick walks and, pressed, runs; right stick looks; triggers
// zoom and fire; bumpers change rifle; B raises the binoculars; the d-pad's left and right call). While the
// binoculars are up the rifle is put away: fire, reload, the rifle switch and the zoom steps do nothing, and the
// scope's control lowers them. The controller listens only while whoever runs the hunt says so
// (Listening): never behind the loading card, the pause card or the bullet-time camera. While it listens with
// CapturesPointer set it asks for the pointer to be captured; only then does the left button fire and the mouse
// turn the view, so a click that a widget takes never reaches the rifle.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Game.Core;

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
    [NotCloned] private Binoculars? binoculars;
    [NotCloned] private HuntingCall? calls;

    /// <summary>Speed multiplier while Run is held.</summary>
    public const float RunBoost = 1.7f;

    /// <summary>Whether the breath is held through this controller this frame.</summary>
    public bool BreathHeld { get; private set; }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        gunHanddle ??= GetComponent<GunHanddle>();
        FPSmotor ??= GetComponent<FPSController>();
    }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        binoculars ??= GetComponent<Binoculars>();
        calls ??= GetComponent<HuntingCall>();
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
        bool spotting = binoculars is { Up: true };

        if (FPSmotor != null)
        {
            float scale = ZoomScale();
            var turn = Vector2.Zero;
            if (captured) turn += MouseLook.Degrees(Input.MouseMotion, MouseSensitivity, scale, InvertX, InvertY);
            turn += MouseLook.PadDegrees(Input.RightStick, Clock.UnscaledDeltaTime, PadSensitivity, scale, InvertX, InvertY);
            FPSmotor.Turn(turn);
            var walk = Walk() + Input.LeftStick;
            if (walk.LengthSquared() > 1f) walk = Vector2.Normalize(walk);
            FPSmotor.Move(new Vector3(walk.X, 0f, walk.Y));
            FPSmotor.Jump(Input.GetKey(Key.Space));

            // Run and the breath share Left Shift: the breath while the scope is up, running while it is not.
            if (!HoldToHoldBreath && Pressed(GameAction.HoldBreath, captured)) breathToggled = !breathToggled;
            if (!zoomed) breathToggled = false;
            BreathHeld = zoomed && (HoldToHoldBreath ? Held(GameAction.HoldBreath, captured) : breathToggled);
            if (!zoomed && !spotting && Held(GameAction.Run, captured)) FPSmotor.Boost(RunBoost);
            FPSmotor.Holdbreath(BreathHeld || FPSmotor.BreathButtonHeld ? 0f : 1f);
        }
        if (calls != null)
        {
            if (Pressed(GameAction.NextCall, captured)) calls.ChooseNext();
            if (Pressed(GameAction.Call, captured)) calls.Blow();
        }
        if (guns == null) return;

        if (binoculars != null && Pressed(GameAction.Binoculars, captured))
        {
            binoculars.Toggle();
            return;
        }
        if (spotting)
        {
            // The rifle is put away: only the scope's control does anything, and it lowers the binoculars.
            if (Pressed(GameAction.Zoom, captured)) binoculars!.Lower();
            zoomHeldByKey = HoldToZoom && Held(GameAction.Zoom, captured);
            return;
        }

        if (Pressed(GameAction.Fire, captured, out var by)) guns.Shoot(by);

        if (HoldToZoom)
        {
            bool zoomHeld = Held(GameAction.Zoom, captured);
            if (zoomHeld != zoomHeldByKey)
            {
                zoomHeldByKey = zoomHeld;
                if (gun != null && gun.Zooming != zoomHeld) guns.Zoom();
            }
        }
        else if (Pressed(GameAction.Zoom, captured)) guns.Zoom();

        if (Pressed(GameAction.ZoomIn, captured)) ZoomStep(guns, 1);
        else if (Pressed(GameAction.ZoomOut, captured)) ZoomStep(guns, -1);

        if (Pressed(GameAction.Reload, captured)) guns.Reload();
        if (Input.GetPadButtonDown(PadButton.LeftShoulder)) guns.SwitchOwnedGun(-1, MayCarry);
        else if (Pressed(GameAction.SwitchRifle, captured)) guns.SwitchOwnedGun(1, MayCarry);
        // The aim offset's fine steps: Ctrl with Z, X, C or V.
        if (!Input.GetKey(Key.LeftControl) && !Input.GetKey(Key.RightControl)) return;
        if (Input.GetKeyDown(Key.Z)) guns.OffsetAdjust(new Vector2(0f, -1f));
        if (Input.GetKeyDown(Key.X)) guns.OffsetAdjust(new Vector2(0f, 1f));
        if (Input.GetKeyDown(Key.C)) guns.OffsetAdjust(new Vector2(-1f, 0f));
        if (Input.GetKeyDown(Key.V)) guns.OffsetAdjust(new Vector2(1f, 0f));
    }

    // The mouse's buttons and wheel belong to the view only while the pointer is captured; a key or a pad control at any time.
    private static bool MouseKind(Binding b) => b.Kind is BindingKind.MouseLeft or BindingKind.MouseRight or BindingKind.WheelUp or BindingKind.WheelDown;

    private static bool Held(GameAction action, bool captured)
    {
        var s = Runtime.Current.Input;
        var b = KeyBindings.Key(action);
        return ((captured || !MouseKind(b)) && KeyBindings.Held(s, b)) || PadHeld(s, KeyBindings.Pad(action));
    }

    private static bool Pressed(GameAction action, bool captured) => Pressed(action, captured, out _);

    private static bool Pressed(GameAction action, bool captured, out ShotSource by)
    {
        var s = Runtime.Current.Input;
        var b = KeyBindings.Key(action);
        by = MouseKind(b) ? ShotSource.Mouse : ShotSource.Key;
        if ((captured || !MouseKind(b)) && KeyBindings.Pressed(s, b) && !KeyBindings.Modified(s, b)) return true;
        by = ShotSource.Pad;
        return PadPressed(s, KeyBindings.Pad(action));
    }

    private static bool PadHeld(InputState s, PadBinding p) => p.Trigger switch
    {
        PadTrigger.Left => s.LeftTrigger > 0.5f,
        PadTrigger.Right => s.RightTrigger > 0.5f,
        _ => (p.Button != PadButton.None && s.GetPadButton(p.Button)) || (p.Second != PadButton.None && s.GetPadButton(p.Second)),
    };

    private static bool PadPressed(InputState s, PadBinding p) => p.Trigger switch
    {
        PadTrigger.Left => s.LeftTriggerPressed,
        PadTrigger.Right => s.RightTriggerPressed,
        _ => (p.Button != PadButton.None && s.GetPadButtonDown(p.Button)) || (p.Second != PadButton.None && s.GetPadButtonDown(p.Second)),
    };

    // The walk keys as a 2-vector (x right, y forward); the arrows walk too.
    private static Vector2 Walk()
    {
        static float Axis(GameAction plus, GameAction minus, Key plusArrow, Key minusArrow) =>
            (KeyBindings.Held(plus) || Input.GetKey(plusArrow) ? 1f : 0f) - (KeyBindings.Held(minus) || Input.GetKey(minusArrow) ? 1f : 0f);
        return new Vector2(Axis(GameAction.WalkRight, GameAction.WalkLeft, Key.Right, Key.Left), Axis(GameAction.WalkForward, GameAction.WalkBack, Key.Up, Key.Down));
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
