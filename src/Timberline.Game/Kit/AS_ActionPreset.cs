// What the bullet-time camera does at each stage of a bullet's life. The bullet calls these hooks (fired, target
// found on the predicted path, target close ahead, target hit, bullet ended); a preset overrides them to drive the
// camera and then calls the base hook of the same name, which keeps the camera's record of the shot. The numbers
// each preset uses (durations, slow motions, fields of view, placements) come from its entry in the bullet-time
// catalogue (BulletTimePresets).
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Catalogue;

namespace Timberline.Game.Kit;

/// <summary>Base of the bullet-time camera's presets.</summary>
public abstract class AS_ActionPreset : Behaviour
{
    /// <summary>The scene's bullet-time camera, found on the first frame and when the camera starts.</summary>
    public AS_ActionCamera? ActionCam;

    /// <summary>Distance scale of this preset's camera placements; starts at the catalogue's value.</summary>
    public float ZoomMulti;

    private BulletTimePresets.Preset? tuning;

    /// <summary>Starts the distance scale at the catalogue's value for this preset.</summary>
    protected AS_ActionPreset() => ZoomMulti = Tuning.ZoomMulti;

    /// <summary>This preset's numbers, from the bullet-time catalogue entry named as its type.</summary>
    protected BulletTimePresets.Preset Tuning => tuning ??= BulletTimePresets.For(GetType().Name);

    /// <summary>Finds the camera (the camera calls this on its first frame with itself).</summary>
    public void Initialize(AS_ActionCamera? camera = null) => ActionCam = camera ?? Scenes.FindComponent<AS_ActionCamera>();

    /// <inheritdoc />
    protected override void OnFirstFrame() => Initialize(ActionCam);

    /// <summary>The bullet was fired.</summary>
    public virtual void Shoot(SceneObject bullet) { }

    /// <summary>A target was found ahead at launch (straight look-ahead or predicted path).</summary>
    public virtual void FirstDetected(AS_Bullet bullet, AS_BulletHiter receiver, Vector3 point)
    {
        if (ActionCam == null) return;
        ActionCam.Detected = true;
        ActionCam.ObjectLookAtRoot = receiver.RootObject;
    }

    /// <summary>The bullet came close to a target.</summary>
    public virtual void TargetDetected(AS_Bullet bullet, AS_BulletHiter receiver, Vector3 point)
    {
        if (ActionCam == null) return;
        ActionCam.Detected = true;
        ActionCam.ObjectLookAtRoot = receiver.RootObject;
    }

    /// <summary>The bullet struck a target.</summary>
    public virtual void TargetHited(AS_Bullet bullet, AS_BulletHiter receiver, Vector3 point)
    {
        if (ActionCam == null) return;
        ActionCam.HitTarget = true;
        ActionCam.PositionHit = point;
    }

    /// <summary>The bullet ended; without a hit the camera work stops and time eases back.</summary>
    public virtual void OnBulletDestroy()
    {
        if (ActionCam == null || ActionCam.HitTarget) return;
        ActionCam.ClearTarget();
        ActionCam.timeScaleTarget = 1f;
        ActionCam.timeSetByASK = true;
    }

    // ---- placements shared by the presets -----------------------------------------------------------------

    /// <summary>Beside and behind the bullet: its position + right × side × Z − forward × behind × Z, as the stage says.</summary>
    protected Vector3 BesideBullet(AS_Bullet bullet, BulletTimePresets.Stage stage)
    {
        var t = bullet.Transform;
        return t.Position + t.Right * stage.Side * ZoomMulti - t.Forward * stage.Behind * ZoomMulti;
    }

    /// <summary>Sets the view and puts the camera at the muzzle as the bullet leaves it.</summary>
    protected void StartAtMuzzle(SceneObject bullet)
    {
        if (ActionCam == null) return;
        ActionCam.FOVTarget = Tuning.Shoot.Fov;
        ActionCam.SetPosition(bullet.Transform.Position, false);
    }

    /// <summary>A short slow motion when a target is first seen, unless a take-over already runs.</summary>
    protected void BriefSlowOnFirstSight()
    {
        var s = Tuning.FirstDetected;
        if (ActionCam != null && !ActionCam.InAction) ActionCam.Slowmotion(s.SlowScale, s.SlowSeconds);
    }
}
