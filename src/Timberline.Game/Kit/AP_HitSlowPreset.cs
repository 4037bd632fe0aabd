// Waits at the target: as the bullet nears, time nearly stops and the camera stands behind the point of impact,
// widening a little, and the hit plays out in slow motion.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>The bullet-time preset that watches the impact from behind the target in deep slow motion.</summary>
public class AP_HitSlowPreset : AS_ActionPreset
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
            var s = Tuning.TargetDetected;
            cam.lookAtPosition = point;
            cam.Follow = false;
            cam.SlowmotionNow(s.SlowScale, s.SlowSeconds);
            cam.SetPositionDistance(point, false);
            cam.Engage(s.Engage);
            cam.SetFOV(s.Fov, true);
        }
        base.TargetDetected(bullet, receiver, point);
    }

    /// <inheritdoc />
    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter receiver, Vector3 point)
    {
        var cam = ActionCam;
        if (cam != null)
        {
            var s = Tuning.TargetHit;
            if (!cam.Detected) cam.SetPositionDistance(point, false);
            cam.Engage(s.Engage);
            cam.SlowmotionNow(s.SlowScale, s.SlowSeconds);
            cam.ObjectFollowing = null;
            cam.Follow = false;
            cam.ObjectLookAt = null;
        }
        base.TargetHited(bullet, receiver, point);
    }
}
