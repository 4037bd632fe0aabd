// Rides beside the bullet all the way: the camera follows the bullet from the muzzle, slows time as it nears the
// target, and watches the hit in slow motion.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>The bullet-time preset that follows the bullet from the muzzle to the hit.</summary>
public sealed class AP_BulletFollowPreset : AS_ActionPreset
{
    /// <summary>A target was found at launch for this shot.</summary>
    public bool detected;

    /// <inheritdoc />
    public override void Shoot(SceneObject bullet)
    {
        if (ActionCam != null)
        {
            // Cleared for each shot, because TargetHited picks its branch by whether FirstDetected
            // ran its camera work since launch.
            detected = false;
            ActionCam.FOVTarget = Tuning.Shoot.Fov;
            // Re-arms the guard in FirstDetected; Engage sets InAction again, so a second sighting
            // leaves the camera alone.
            ActionCam.InAction = false;
            ActionCam.ObjectLookAt = bullet;
            ActionCam.SetPosition(bullet.Transform.Position, false);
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
            cam.ObjectLookAt = bullet.SceneObject;
            cam.Follow = true;
            // After a player's skip, Engage and SlowmotionNow return at once, though the fields
            // set around them still change.
            cam.Engage(s.Engage);
            cam.SlowmotionNow(s.SlowScale, s.SlowSeconds);
            cam.LengthMult = s.LengthMult;
            // Only a starting place: while Follow is set, each physics step recomputes the
            // position from the look-at point, LengthMult and CameraOffset.
            cam.SetPosition(BesideBullet(bullet, s), cam.Detected);
            cam.CameraOffset = s.Offset;
            detected = true;
        }
        base.FirstDetected(bullet, receiver, point);
    }

    /// <inheritdoc />
    public override void TargetDetected(AS_Bullet bullet, AS_BulletHiter receiver, Vector3 point)
    {
        var cam = ActionCam;
        if (cam != null && !cam.HitTarget)
        {
            var s = Tuning.TargetDetected;
            cam.Follow = true;
            cam.Engage(s.Engage);
            // Eases into the new time scale, where the first sighting sets it at once.
            cam.Slowmotion(s.SlowScale, s.SlowSeconds);
            cam.LengthMult = s.LengthMult;
            cam.SetPosition(BesideBullet(bullet, s), cam.Detected);
            cam.CameraOffset = s.Offset;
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
            if (!detected)
            {
                cam.FOVTarget = s.Fov;
                cam.Engage(s.Engage);
                // Must be null, or the next physics step would overwrite lookAtPosition with the
                // bullet's position.
                cam.ObjectLookAt = null;
                cam.SlowmotionNow(s.SlowScale, s.SlowSeconds);
                cam.Follow = false;
                // Backs off from the hit along the bullet's flight: Behind 4 with ZoomMulti 0.5
                // gives 2 units.
                cam.SetPosition(point - bullet.Transform.Forward * s.Behind * ZoomMulti, false);
                cam.lookAtPosition = point;
            }
            else
            {
                cam.Engage(s.Engage);
                cam.ObjectLookAt = null;
                cam.SlowmotionNow(s.SlowScale, s.SlowSeconds);
                cam.Follow = false;
                // Makes the camera's present place its goal, so it stops there instead of gliding
                // on to the last followed position.
                cam.SetPosition(cam.Transform.Position, cam.Detected);
                // The easing slows with time: at time scale 0.1, each physics step closes 5% of
                // the gap.
                cam.FOVTarget = cam.fovTemp;
            }
        }
        base.TargetHited(bullet, receiver, point);
    }
}
