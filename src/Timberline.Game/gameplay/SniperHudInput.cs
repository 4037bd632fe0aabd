// The hunter's touch controls on the HUD: a joystick to walk, a touch pad to look, and the fire, reload, zoom,
// zoom slider and breath buttons. Bound to the hunter at level start. The mouse and keyboard controller on the
// hunter keeps working beside it: the HUD hands the controller its walk and look only while its own controls
// are in use (and once more when they let go), so the other input has the controller the rest of the time.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game;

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

    [NotCloned] private GunHanddle? gunHanddle;
    [NotCloned] private FPSController? FPSmotor;
    [NotCloned] private bool isPlayer;
    [NotCloned] private float sliderVal;
    [NotCloned] private bool walking, looking;

    /// <summary>True once a hunter is bound.</summary>
    public bool IsPlayer => isPlayer;

    /// <summary>The bound hunter's weapon selector.</summary>
    public GunHanddle? Guns => gunHanddle;

    /// <summary>The bound hunter's controller.</summary>
    public FPSController? Controller => FPSmotor;

    /// <summary>Binds the HUD to the hunter and selects the rifle chosen in the garage.</summary>
    public void SetPlayer(SceneObject player)
    {
        scope?.SetActive(false);
        FPSmotor = player.GetComponent<FPSController>();
        gunHanddle = player.GetComponent<GunHanddle>();
        if (zoomSlider != null)
        {
            zoomSlider.SetValueWithoutNotify(0f);
            zoomSlider.NumberOfSteps = gunHanddle?.CurrentGun?.ZoomFOVLists.Count ?? 0;
        }
        sliderVal = 0f;
        isPlayer = true;
        if (gunHanddle != null) gunHanddle.SightsShown = true;
        gunHanddle?.SwitchGun(UserData.currentVehicle);
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (gunHanddle != null) gunHanddle.SightsShown = true;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (gunHanddle != null) gunHanddle.SightsShown = false;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!isPlayer || FPSmotor == null) return;
        FPSmotor.Holdbreath(0f);
        var move = moveJoystick != null ? new Vector2(moveJoystick.GetAxis("Horizontal"), moveJoystick.GetAxis("Vertical")) : Vector2.Zero;
        bool walk = move != Vector2.Zero;
        if (walk || walking) FPSmotor.Move(new Vector3(move.X, 0f, move.Y));
        walking = walk;
        var look = lookJoystick != null ? new Vector2(lookJoystick.GetAxis("Horizontal"), lookJoystick.GetAxis("Vertical")) : Vector2.Zero;
        bool turn = look != Vector2.Zero;
        float s = UserData.Instance.PlayerData.Sensitivity;
        if (turn || looking) FPSmotor.Aim(new Vector2(look.X * s, look.Y * s));
        looking = turn;
    }

    /// <summary>Fires the current rifle.</summary>
    public void Shoot() => gunHanddle?.Shoot();

    /// <summary>Reloads and hides the scope overlay.</summary>
    public void Reload()
    {
        gunHanddle?.Reload();
        scope?.SetActive(false);
    }

    /// <summary>Toggles the rifle's zoom and flips the scope overlay.</summary>
    public void Zoom()
    {
        gunHanddle?.Zoom();
        if (scope != null) scope.SetActive(!scope.ActiveSelf);
    }

    /// <summary>One zoom step out.</summary>
    public void Zooming() => gunHanddle?.ZoomAdjust(-1);

    /// <summary>Steadies the aim.</summary>
    public void HoldBreath() => FPSmotor?.Holdbreath(0f);

    /// <summary>Lets the scope sway again (until the next frame steadies it).</summary>
    public void ReleaseBreath() => FPSmotor?.Holdbreath(1f);

    /// <summary>The slider moved: one zoom step toward it, however far it went.</summary>
    public void OnZoomSliderChange()
    {
        float value = zoomSlider?.Value ?? 0f;
        if (value > sliderVal) gunHanddle?.ZoomAdjust(1);
        else if (value < sliderVal) gunHanddle?.ZoomAdjust(-1);
        sliderVal = value;
    }

    /// <summary>The HUD's pause button: the pause screen over the hunt.</summary>
    public void Pause()
    {
        var menus = AllMenus.Instance;
        if (menus.gameplayui != null && menus.pausemenu != null) menus.ShowMenu(menus.gameplayui, menus.pausemenu);
    }
}
