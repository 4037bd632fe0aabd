// The hunter's controls on the HUD. In the touch layout: a joystick to walk, a touch pad to look, and the fire,
// reload, zoom, zoom slider and breath buttons, bound to the hunter at level start. In the desktop layout those
// are hidden and the hunter's own mouse, keyboard and pad controller (FPSInputController) plays; the HUD tells it
// when to listen: only while the hunt runs with the HUD shown and nothing over it (the pause card, the rifle
// chooser, the bullet-time camera), so no press that a card or a button takes ever reaches the rifle. Either way
// the HUD shows the held rifle's name, its rounds, the zoom level and the breath. Holding Alt in the desktop layout
// lets the pointer go, so the mouse can click the HUD's buttons without turning the view or firing; the minimap's
// zoom has keys as well as buttons.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Turns the HUD's controls into calls on the hunter's controller and weapon selector.</summary>
public sealed class SniperHudInput : Behaviour
{
    /// <summary>Walking input.</summary>
    public Joystick? moveJoystick;

    /// <summary>Aiming input.</summary>
    public TouchPad? lookJoystick;

    /// <summary>The scope's touch controls (zoom slider, zoom out), shown while zoomed in the touch layout.</summary>
    public SceneObject? scope;

    /// <summary>Picks the zoom level.</summary>
    public Slider? zoomSlider;

    /// <summary>The two layouts' parts and the feedback labels.</summary>
    public HudLayoutParts? parts;

    /// <summary>The binoculars and animal-call buttons.</summary>
    public FieldKitButtons? fieldKit;

    // The bound hunter's parts, held weakly: the HUD outlives every hunt and must not keep the last hunter (and,
    // through its shot reports, the last ground) alive once that hunt is over.
    [NotCloned] private readonly WeakReference<GunHanddle?> boundGuns = new(null);
    [NotCloned] private readonly WeakReference<FPSController?> boundMotor = new(null);
    [NotCloned] private readonly WeakReference<FPSInputController?> boundKeys = new(null);
    [NotCloned] private bool isPlayer;
    [NotCloned] private float sliderVal;
    [NotCloned] private bool walking, looking;

    private GunHanddle? BoundGuns => boundGuns.TryGetTarget(out var g) ? g : null;

    private FPSController? BoundMotor => boundMotor.TryGetTarget(out var m) ? m : null;

    private FPSInputController? BoundKeys => boundKeys.TryGetTarget(out var k) ? k : null;

    /// <summary>True once a hunter is bound.</summary>
    public bool IsPlayer => isPlayer;

    /// <summary>The bound hunter's weapon selector.</summary>
    public GunHanddle? Guns => BoundGuns;

    /// <summary>The bound hunter's controller.</summary>
    public FPSController? Controller => BoundMotor;

    /// <summary>The layout shown now.</summary>
    public HudLayout Layout => HudLayouts.Current;

    /// <summary>Binds the HUD to the hunter, applies the player's settings to it and selects the rifle chosen in the garage.</summary>
    public void SetPlayer(SceneObject player)
    {
        scope?.SetActive(false);
        boundMotor.SetTarget(player.GetComponent<FPSController>());
        var guns = player.GetComponent<GunHanddle>();
        var previous = BoundGuns;
        if (previous != null) previous.Switched -= OnSwitched;
        boundGuns.SetTarget(guns);
        boundKeys.SetTarget(player.GetComponent<FPSInputController>());
        sliderVal = 0f;
        isPlayer = true;
        HuntSettings.ApplyTo(player);
        if (guns != null)
        {
            guns.SightsShown = true;
            guns.Switched += OnSwitched;
            guns.SwitchGun(OwnedRifles.Starting(UserData.currentVehicle, guns.Guns.Count));
        }
        ResetSlider();
        parts?.ShowRifleName(guns?.GunIndex ?? 0);
    }

    private void OnSwitched(GunHanddle guns)
    {
        ResetSlider();
        parts?.ShowRifleName(guns.GunIndex);
    }

    // The slider's steps follow the rifle held now; a switch leaves the new rifle unzoomed at its first level.
    private void ResetSlider()
    {
        sliderVal = 0f;
        if (zoomSlider == null) return;
        zoomSlider.SetValueWithoutNotify(0f);
        zoomSlider.NumberOfSteps = BoundGuns?.CurrentGun?.ZoomFOVLists.Count ?? 0;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (BoundGuns is { } guns) guns.SightsShown = true;
        HudLayouts.Apply(parts);
        // Back from a menu (the pause card, its settings): the settings as they are now.
        if (isPlayer && BoundMotor is { } motor) HuntSettings.ApplyTo(motor.SceneObject);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (BoundGuns is { } guns) guns.SightsShown = false;
        if (BoundKeys is { } keys) keys.Listening = false;
        if (BoundMotor is { } motor) motor.BreathButtonHeld = false;
        parts?.HideChooser();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var motor = BoundMotor;
        if (!isPlayer || motor == null) return;
        if (HudLayouts.FollowInput()) HudLayouts.Apply(parts);
        bool touch = HudLayouts.Current == HudLayout.Touch;
        var keys = BoundKeys;
        bool hasInput = HuntOverlays.HuntHasInput(parts);
        if (keys != null)
        {
            keys.Listening = hasInput;
            keys.CapturesPointer = !touch && !PointerFreed();
        }
        if (hasInput) MapZoomKeys();
        // Without a controller of its own on the hunter the HUD's breath button alone holds the breath.
        if (keys == null) motor.Holdbreath(motor.BreathButtonHeld ? 0f : 1f);

        if (touch)
        {
            var move = moveJoystick != null ? new Vector2(moveJoystick.GetAxis("Horizontal"), moveJoystick.GetAxis("Vertical")) : Vector2.Zero;
            bool walk = move != Vector2.Zero;
            if (walk || walking) motor.Move(new Vector3(move.X, 0f, move.Y));
            walking = walk;
            var look = lookJoystick != null ? new Vector2(lookJoystick.GetAxis("Horizontal"), lookJoystick.GetAxis("Vertical")) : Vector2.Zero;
            bool turn = look != Vector2.Zero;
            float s = UserData.Instance.PlayerData.Sensitivity;
            if (turn || looking) motor.Aim(new Vector2(look.X * s, look.Y * s));
            looking = turn;
        }

        var gun = BoundGuns?.CurrentGun;
        // The scope's touch controls follow the rifle's own zoom (a reload or a switch lowers it).
        bool zoomed = gun is { Zooming: true };
        if (scope != null && scope.ActiveSelf != (zoomed && touch)) scope.SetActive(zoomed && touch);
        if (zoomSlider != null && gun != null && zoomSlider.NumberOfSteps != gun.ZoomFOVLists.Count) ResetSlider();
        parts?.Show(gun, motor);
    }

    /// <summary>
    /// True while Alt is held in the desktop layout (and no action uses that key): the pointer is let go so the mouse
    /// can click the HUD's buttons (the binoculars, the calls, the minimap's zoom); it neither turns the view nor
    /// fires until Alt comes up.
    /// </summary>
    public static bool PointerFreed() =>
        Engine.Devices.Input.GetKey(Engine.Devices.Key.LeftAlt) && KeyBindings.BoundTo(Binding.Of(Engine.Devices.Key.LeftAlt), GameAction.Pause) == null;

    // The minimap's zoom keys step it as its two buttons do, in either layout, while the hunt takes input.
    private static void MapZoomKeys()
    {
        bool closer = KeyBindings.Pressed(GameAction.MapZoomIn), farther = KeyBindings.Pressed(GameAction.MapZoomOut);
        if (!closer && !farther) return;
        if (GameManager.Instance.map?.GetComponent<Map>() is not { } map) return;
        if (closer) map.ZoomIn();
        if (farther) map.ZoomOut();
    }

    /// <summary>Switches to the touch layout for a player that plays its on-screen controls (the scripted hunter).</summary>
    public void PlayByTouch()
    {
        if (HudLayouts.Current == HudLayout.Touch) return;
        HudLayouts.ForceTouch();
        HudLayouts.Apply(parts);
    }

    /// <summary>Fires the current rifle (the HUD's fire button).</summary>
    public void Shoot() => BoundGuns?.Shoot(ShotSource.Hud);

    private bool Spotting => BoundGuns?.GetComponent<Binoculars>() is { Up: true };

    /// <summary>Reloads and hides the scope overlay (nothing while the binoculars are up: the rifle is put away).</summary>
    public void Reload()
    {
        if (Spotting) return;
        BoundGuns?.Reload();
        scope?.SetActive(false);
    }

    /// <summary>Toggles the rifle's zoom (with the binoculars up: lowers them); the scope's controls follow it.</summary>
    public void Zoom()
    {
        if (BoundGuns?.GetComponent<Binoculars>() is { Up: true } spotting)
        {
            spotting.Lower();
            return;
        }
        BoundGuns?.Zoom();
        if (scope != null) scope.SetActive(BoundGuns?.CurrentGun is { Zooming: true });
    }

    /// <summary>One zoom step out.</summary>
    public void Zooming() => BoundGuns?.ZoomAdjust(-1);

    /// <summary>Steadies the aim while the breath button is held.</summary>
    public void HoldBreath()
    {
        if (BoundMotor is not { } motor) return;
        motor.BreathButtonHeld = true;
        motor.Holdbreath(0f);
    }

    /// <summary>Lets the scope sway again.</summary>
    public void ReleaseBreath()
    {
        if (BoundMotor is not { } motor) return;
        motor.BreathButtonHeld = false;
        motor.Holdbreath(1f);
    }

    /// <summary>The slider moved: one zoom step toward it, however far it went.</summary>
    public void OnZoomSliderChange()
    {
        float value = zoomSlider?.Value ?? 0f;
        if (value > sliderVal) BoundGuns?.ZoomAdjust(1);
        else if (value < sliderVal) BoundGuns?.ZoomAdjust(-1);
        sliderVal = value;
    }

    /// <summary>The rifle chooser's choice: that rifle, when the player owns it.</summary>
    public void ChooseRifle(int index)
    {
        if (BoundGuns is { } guns && OwnedRifles.IsOwned(index)) guns.SwitchGun(index);
    }

    /// <summary>The HUD's pause button: the pause screen over the hunt.</summary>
    public void Pause()
    {
        var menus = AllMenus.Instance;
        if (menus.gameplayui != null && menus.pausemenu != null) menus.ShowMenu(menus.gameplayui, menus.pausemenu);
    }
}
