// A quick cut to the target: when the bullet nears it, the camera jumps behind the target for two seconds of
// slightly slowed time.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>The bullet-time preset that cuts to the target briefly.</summary>
public sealed class AP_FastHit : AS_ActionPreset
{
    /// <inheritdoc />
    public override void Shoot(SceneObject bullet)
    {
        StartAtMuzzle(bullet);
        base.Shoot(bullet);
    }

    /// <inheritdoc />
    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter receiver, Vector3 point)
    {
        BriefSlowOnFirstSight();
        base.FirstDetected(bullet, receiver, point);
    }

    /// <inheritdoc />
    public override void TargetDetected(AS_Bullet bullet, AS_BulletHiter receiver, Vector3 point)
    {
        var cam = ActionCam;
        if (cam != null)
        {
            cam.ObjectLookAt = receiver.SceneObject;
            cam.Follow = false;
            var s = Tuning.TargetDetected;
            cam.Slowmotion(s.SlowScale, s.SlowSeconds);
            cam.SetPositionDistance(receiver.Transform.Position, false);
            cam.Engage(s.Engage);
        }
        base.TargetDetected(bullet, receiver, point);
    }

    /// <inheritdoc />
    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter receiver, Vector3 point)
    {
        var cam = ActionCam;
        if (cam != null)
        {
            if (!cam.Detected) cam.SetPositionDistance(receiver.Transform.Position, false);
            cam.FOVTarget = cam.fovTemp;
            cam.ObjectFollowing = null;
            cam.Follow = false;
            cam.ObjectLookAt = null;
        }
        base.TargetHited(bullet, receiver, point);
    }
}
