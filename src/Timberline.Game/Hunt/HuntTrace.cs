// The hunt's events in the game's trace (docs/TRACE.md): one call at each place where they happen, and the view
// samples every half second of a hunt from a component on the hunter. Nothing here runs when the trace is off.
using System.Runtime.CompilerServices;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Core;
using Timberline.Game.Kit;
using Timberline.Game.Save;

namespace Timberline.Game.Hunt;

/// <summary>Writes the hunt's events to the trace.</summary>
public static class HuntTrace
{
    private static readonly ConditionalWeakTable<Gun, string> RifleNames = new();
    private static string? because;
    private static long becauseFrame = -1;

    static HuntTrace() => StaticState.Register(static () => { because = null; becauseFrame = -1; });

    /// <summary>
    /// Names the cause of the shot, pause or resume that follows in this frame ("hud", "key", "focus"...): the
    /// code that reads the input says it just before it acts.
    /// </summary>
    public static void Because(string why)
    {
        because = why;
        becauseFrame = Clock.FrameCount;
    }

    private static string? Cause()
    {
        string? c = becauseFrame == Clock.FrameCount ? because : null;
        because = null;
        return c;
    }

    /// <summary>The loading screen's start card can be pressed.</summary>
    public static void LevelReady() => GameTrace.Event("level_ready")
        .Add("ground", UserData.currentEpisode + 1).Add("mode", UserData.currentMode + 1).Add("level", UserData.currentLevel + 1).End();

    /// <summary>The hunt begins with <paramref name="player"/> (the hunter) in the HUD layout <paramref name="layout"/> ("desktop" or "touch").</summary>
    public static void HuntStart(SceneObject? player, string layout)
    {
        if (!GameTrace.Enabled) return;
        var guns = player?.GetComponentInChildren<GunHanddle>(true);
        GameTrace.Event("hunt_start")
            .Add("ground", UserData.currentEpisode + 1).Add("mode", UserData.currentMode + 1).Add("level", UserData.currentLevel + 1)
            .Add("rifle", RifleName(guns?.CurrentGun)).Add("layout", layout).End();
        if (player == null) return;
        var view = player.GetComponent<HuntViewTrace>() ?? player.AddComponent<HuntViewTrace>();
        view.Begin(player);
    }

    /// <summary>
    /// The rifle fired: by "hud" when the HUD's button said so (<see cref="Because"/>), else by the device the
    /// player used last ("mouse", "key" or "pad").
    /// </summary>
    public static void Shot(Gun gun)
    {
        if (!GameTrace.Enabled) return;
        string by = Cause() ?? Engine.Devices.Input.LastDevice switch
        {
            Engine.Devices.InputDevice.Keyboard => "key",
            Engine.Devices.InputDevice.Gamepad => "pad",
            _ => "mouse",
        };
        GameTrace.Event("shot").Add("rifle", RifleName(gun)).Add("zoom", gun.Zooming ? gun.IndexZoom : -1).Add("by", by).End();
    }

    /// <summary>A shot's report is complete: a hit on an animal, or a miss.</summary>
    public static void Report(ShotReport r)
    {
        if (!GameTrace.Enabled) return;
        if (r.Hit)
        {
            GameTrace.Event("hit").Add("species", r.Animal).Add("zone", r.Zone).Add("distance", r.Distance)
                .Add("drop", r.DropCm).Add("drift", r.DriftCm).End();
        }
        else
        {
            GameTrace.Event("miss").Add("species", r.Animal.Length > 0 ? r.Animal : null).Add("zone", (string?)null)
                .Add("distance", r.Distance).Add("drop", (string?)null).Add("drift", (string?)null).Add("passed", r.MissCm >= 0f ? r.MissCm : float.NaN).End();
        }
    }

    /// <summary>The animal <paramref name="animal"/> died (its species is its name without the copy number).</summary>
    public static void Kill(SceneObject animal)
    {
        if (!GameTrace.Enabled) return;
        string n = animal.Name;
        int cut = n.IndexOf('(', StringComparison.Ordinal);
        GameTrace.Event("kill").Add("species", (cut > 0 ? n[..cut] : n).Trim()).End();
    }

    /// <summary>A save file could not be written.</summary>
    public static void SaveFailed(string path, string reason) =>
        GameTrace.Event("save_failed").Add("file", Path.GetFileName(path)).Add("reason", reason).End();

    /// <summary>The bullet-time camera: "start", "end" or "skip".</summary>
    public static void BulletCamera(string phase) => GameTrace.Event("bullet_camera").Add("phase", phase).End();

    /// <summary>The hunt paused: by the key or a focus loss when the caller said so (<see cref="Because"/>), else by a card's button.</summary>
    public static void Pause() => GameTrace.Event("pause").Add("why", Cause() ?? "card").End();

    /// <summary>The hunt goes on: by the key when the caller said so, else by the pause card's button.</summary>
    public static void Resume() => GameTrace.Event("resume").Add("why", Cause() ?? "card").End();

    /// <summary>The hunt is over: won or failed, with the seconds left, the stars and the coins paid.</summary>
    public static void HuntEnd(bool won, float timeLeft, int stars, int coins) => GameTrace.Event("hunt_end")
        .Add("result", won ? "won" : "failed").Add("time_left", timeLeft).Add("stars", stars).Add("coins", coins).End();

    /// <summary>The rifle's name as the catalogue gives it (its object is named "Rifle NAME").</summary>
    public static string? RifleName(Gun? gun)
    {
        if (gun == null) return null;
        if (RifleNames.TryGetValue(gun, out var name)) return name;
        const string prefix = "Rifle ";
        string n = gun.SceneObject.Name;
        name = n.StartsWith(prefix, StringComparison.Ordinal) ? n[prefix.Length..] : n;
        RifleNames.AddOrUpdate(gun, name);
        return name;
    }
}

/// <summary>Samples the hunter's view for the trace every half second of game time while the hunt runs.</summary>
public sealed class HuntViewTrace : Behaviour
{
    /// <summary>Game seconds between two view samples.</summary>
    public const float Interval = 0.5f;

    [NotCloned] private FPSController? controller;
    [NotCloned] private GunHanddle? guns;
    [NotCloned] private float lastYaw, turned, next;
    [NotCloned] private bool running, started;

    /// <summary>Degrees turned to the right since the hunt started, summed frame by frame (never wrapped).</summary>
    public float Turned => turned;

    /// <summary>Starts a hunt's samples; the view the hunt's first frame leaves is where the turning is counted from.</summary>
    public void Begin(SceneObject player)
    {
        controller = player.GetComponentInChildren<FPSController>(true);
        guns = player.GetComponentInChildren<GunHanddle>(true);
        turned = 0f;
        started = false;
        next = Clock.Time + Interval;
        running = true;
    }

    // The view's heading in degrees, positive to the right of the world's forward, and its pitch, positive up.
    private static (float Yaw, float Pitch) Angles(Camera camera)
    {
        var f = camera.Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        float pitch = MathF.Asin(Math.Clamp(f.Y / MathF.Max(f.Length(), 1e-6f), -1f, 1f)) * (180f / MathF.PI);
        return (yaw, pitch);
    }

    /// <inheritdoc />
    protected override void OnAfterFrame()
    {
        if (!running || !GameTrace.Enabled) return;
        if (!GameManager.HasInstance || !GameManager.Instance.isGamePlay) return;
        var camera = controller?.FPSCamera;
        if (camera == null) return;
        var (yaw, pitch) = Angles(camera);
        if (started) turned += MathX.DeltaAngle(lastYaw, yaw);
        started = true;
        lastYaw = yaw;
        float now = Clock.Time;
        if (now < next) return;
        next = now - next > Interval ? now + Interval : next + Interval;
        var gun = guns?.CurrentGun;
        bool breath = controller != null && controller.breathHolderValtarget < 0.5f;
        GameTrace.Event("view").Add("yaw", MathX.Repeat(yaw, 360f)).Add("pitch", pitch).Add("fov", camera.FieldOfView).Add("turned", turned)
            .Add("zoom", gun is { Zooming: true } ? gun.IndexZoom : -1).Add("breath", breath)
            .Add("captured", false).End();
    }
}
