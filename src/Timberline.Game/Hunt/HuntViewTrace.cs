using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Core;
using Timberline.Game.Kit;

namespace Timberline.Game.Hunt;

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
            .Add("captured", Engine.Devices.Input.PointerCaptured).End();
    }
}
