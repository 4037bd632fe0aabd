// The hunter's touch controls on the HUD: a joystick to walk, a touch pad to look, and the fire, reload, zoom,
// zoom slider and breath buttons. Bound to the hunter at level start. The mouse and keyboard controller on the
// hunter keeps working beside it: the HUD hands the controller its walk and look only while its own controls
// are in use (and once more when they let go), so the other input has the controller the rest of the time.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Turns the HUD's touch controls into calls on the hunter's controller and weapon selector.</summary>
public sealed class SniperHudInput : Behaviour
{
    /// <summary>Walking input.</summary>
    public Joystick? moveJoystick;

    /// <summary>Aiming input.</summary>
    public TouchPad? lookJoystick;

    /// <summary>The scope overlay shown while zoomed.</summary>
    public SceneObject? scope;

    /// <summary>Picks the zoom level.</summary>
    public Slider? zoomSlider;

    // The bound hunter's parts, held weakly: the HUD outlives every hunt and must not keep the last hunter (and,
    // through its shot reports, the last ground) alive once that hunt is over.
    [NotCloned] private readonly WeakReference<GunHanddle?> boundGuns = new(null);
    [NotCloned] private readonly WeakReference<FPSController?> boundMotor = new(null);
    [NotCloned] private bool isPlayer;
    [NotCloned] private float sliderVal;
    [NotCloned] private bool walking, looking;

    private GunHanddle? BoundGuns => boundGuns.TryGetTarget(out var g) ? g : null;

    private FPSController? BoundMotor => boundMotor.TryGetTarget(out var m) ? m : null;

    /// <summary>True once a hunter is bound.</summary>
    public bool IsPlayer => isPlayer;

    /// <summary>The bound hunter's weapon selector.</summary>
    public GunHanddle? Guns => BoundGuns;

    /// <summary>The bound hunter's controller.</summary>
    public FPSController? Controller => BoundMotor;

    /// <summary>Binds the HUD to the hunter and selects the rifle chosen in the garage.</summary>
    public void SetPlayer(SceneObject player)
    {
        scope?.SetActive(false);
        boundMotor.SetTarget(player.GetComponent<FPSController>());
        boundGuns.SetTarget(player.GetComponent<GunHanddle>());
        if (zoomSlider != null)
        {
            zoomSlider.SetValueWithoutNotify(0f);
            zoomSlider.NumberOfSteps = BoundGuns?.CurrentGun?.ZoomFOVLists.Count ?? 0;
        }
        sliderVal = 0f;
        isPlayer = true;
        if (BoundGuns is { } guns) guns.SightsShown = true;
        BoundGuns?.SwitchGun(UserData.currentVehicle);
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (BoundGuns is { } guns) guns.SightsShown = true;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (BoundGuns is { } guns) guns.SightsShown = false;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var motor = BoundMotor;
        if (!isPlayer || motor == null) return;
        motor.Holdbreath(0f);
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

    /// <summary>Fires the current rifle.</summary>
    public void Shoot()
    {
        Timberline.Game.Hunt.HuntTrace.Because("hud");
        BoundGuns?.Shoot();
    }

    /// <summary>Reloads and hides the scope overlay.</summary>
    public void Reload()
    {
        BoundGuns?.Reload();
        scope?.SetActive(false);
    }

    /// <summary>Toggles the rifle's zoom and flips the scope overlay.</summary>
    public void Zoom()
    {
        BoundGuns?.Zoom();
        if (scope != null) scope.SetActive(!scope.ActiveSelf);
    }

    /// <summary>One zoom step out.</summary>
    public void Zooming() => BoundGuns?.ZoomAdjust(-1);

    /// <summary>Steadies the aim.</summary>
    public void HoldBreath() => BoundMotor?.Holdbreath(0f);

    /// <summary>Lets the scope sway again (until the next frame steadies it).</summary>
    public void ReleaseBreath() => BoundMotor?.Holdbreath(1f);

    /// <summary>The slider moved: one zoom step toward it, however far it went.</summary>
    public void OnZoomSliderChange()
    {
        float value = zoomSlider?.Value ?? 0f;
        if (value > sliderVal) BoundGuns?.ZoomAdjust(1);
        else if (value < sliderVal) BoundGuns?.ZoomAdjust(-1);
        sliderVal = value;
    }

    /// <summary>The HUD's pause button: the pause screen over the hunt.</summary>
    public void Pause()
    {
        var menus = AllMenus.Instance;
        if (menus.gameplayui != null && menus.pausemenu != null) menus.ShowMenu(menus.gameplayui, menus.pausemenu);
    }
}
