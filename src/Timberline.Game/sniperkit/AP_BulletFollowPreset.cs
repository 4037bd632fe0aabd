// Rides beside the bullet all the way: the camera follows the bullet from the muzzle, slows time as it nears the
// target, and watches the hit in slow motion.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Game;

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
            detected = false;
            ActionCam.FOVTarget = 20f;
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
            cam.ObjectLookAt = bullet.SceneObject;
            cam.Follow = true;
            cam.Engage(10f);
            cam.SlowmotionNow(0.5f, 3f);
            cam.LengthMult = 0.2f;
            cam.SetPosition(BesideBullet(bullet), cam.Detected);
            cam.CameraOffset = new Vector3(-1f, 0f, 0f);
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
            cam.Follow = true;
            cam.Engage(10f);
            cam.Slowmotion(0.015f, 10f);
            cam.LengthMult = 0.2f;
            cam.SetPosition(BesideBullet(bullet), cam.Detected);
            cam.CameraOffset = new Vector3(1f, 0f, 0f);
        }
        base.TargetDetected(bullet, receiver, point);
    }

    /// <inheritdoc />
    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter receiver, Vector3 point)
    {
        var cam = ActionCam;
        if (cam != null)
        {
            if (!detected)
            {
                cam.FOVTarget = 20f;
                cam.Engage(2f);
                cam.ObjectLookAt = null;
                cam.SlowmotionNow(0.1f, 1.6f);
                cam.Follow = false;
                cam.SetPosition(point - bullet.Transform.Forward * 5f * ZoomMulti, false);
                cam.lookAtPosition = point;
            }
            else
            {
                cam.Engage(2f);
                cam.ObjectLookAt = null;
                cam.SlowmotionNow(0.1f, 1.6f);
                cam.Follow = false;
                cam.SetPosition(cam.Transform.Position, cam.Detected);
                cam.FOVTarget = cam.fovTemp;
            }
        }
        base.TargetHited(bullet, receiver, point);
    }
}
