// Slow motion without a camera change: when a target is found at launch, time slows for a second; the screen stays
// the hunter's.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>The bullet-time preset that only slows time.</summary>
public sealed class AP_Slowmotion : AS_ActionPreset
{
    /// <inheritdoc />
    public override void Shoot(SceneObject bullet)
    {
        var cam = ActionCam;
        if (cam != null)
        {
            cam.ObjectFollowing = cam.ObjectLookAt = null;
            cam.InAction = false;
            cam.Follow = false;
            cam.FOVTarget = Tuning.Shoot.Fov;
        }
        base.Shoot(bullet);
    }

    /// <inheritdoc />
    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter receiver, Vector3 point)
    {
        var cam = ActionCam;
        if (cam != null && !cam.InAction)
        {
            var s = Tuning.FirstDetected;
            cam.Follow = true;
            cam.SetPosition(BesideBullet(bullet, s), false);
            cam.Slowmotion(s.SlowScale, s.SlowSeconds);
        }
        base.FirstDetected(bullet, receiver, point);
    }

    /// <inheritdoc />
    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter receiver, Vector3 point)
    {
        var cam = ActionCam;
        if (cam != null)
        {
            cam.ClearTarget();
            cam.FOVTarget = cam.fovTemp;
        }
        base.TargetHited(bullet, receiver, point);
    }
}
