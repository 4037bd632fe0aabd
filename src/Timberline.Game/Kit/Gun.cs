// One rifle of the hunter: a five-state machine (ready, cooling down, working the bolt, reload requested,
// reloading) driven by its clips' normalized times, the zoom through a list of fields of view with a look
// sensitivity that follows it, shots from the centre of the view camera with spread and offset, recoil and view
// kick, bob and sway of the model, sounds pitched by the time scale and the crosshair when not zoomed.
using System.Numerics;
using Timberline.Engine.Animation;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>A rifle on a weapon model: fires bullets, works its bolt and magazine, zooms the view camera.</summary>
public sealed class Gun : Behaviour
{
    /// <summary>The gun is the selected one.</summary>
    public bool Active = true;
    /// <summary>Bullet template.</summary>
    public SceneObject? Bullets;
    /// <summary>Seconds after which a fired bullet is removed at the latest.</summary>
    public float LifeTimeBullet = 5f;
    /// <summary>Ejected shell template (with a rigid body).</summary>
    public SceneObject? Shell;
    /// <summary>Where shells appear; its right axis is the ejection direction.</summary>
    public Transform? ShellSpawn;
    /// <summary>Where the muzzle effect appears.</summary>
    public Transform? MuzzlePoint;
    /// <summary>Muzzle flash template.</summary>
    public SceneObject? MuzzleFX;
    /// <summary>The view camera: origin of the bullets and zoom target.</summary>
    public Camera? NormalCamera;
    /// <summary>Least seconds between two shots.</summary>
    public float FireRate = 0.2f;
    /// <summary>Recoil handed to the controller on each shot, degrees of pitch.</summary>
    public float KickPower = 10f;
    /// <summary>Fields of view of the zoom levels, degrees.</summary>
    public List<float> ZoomFOVLists = new();
    /// <summary>Current zoom level.</summary>
    public int IndexZoom;
    /// <summary>Constant aim offset added to every shot, in thousandths, world axes.</summary>
    public Vector2 Offset;
    /// <summary>Seconds between a bolt-action shot and the start of the bolt.</summary>
    public float CooldownTime = 0.8f;
    /// <summary>Normalized time of the bolt clip at which the shell is ejected.</summary>
    public float BoltTime = 0.35f;
    /// <summary>Crosshair drawn when not zoomed.</summary>
    public Texture? CrosshairImg;
    /// <summary>Zoomed crosshair (the HUD draws its own scope).</summary>
    public Texture? CrosshairZoom;
    /// <summary>While zoomed, the gun camera is switched off.</summary>
    public bool HideGunWhileZooming = true;
    /// <summary>The shot.</summary>
    public AudioClip? SoundGunFire;
    /// <summary>The bolt closing.</summary>
    public AudioClip? SoundBoltEnd;
    /// <summary>The bolt opening.</summary>
    public AudioClip? SoundBoltStart;
    /// <summary>The magazine coming out.</summary>
    public AudioClip? SoundReloadStart;
    /// <summary>The magazine going in.</summary>
    public AudioClip? SoundReloadEnd;
    /// <summary>Look sensitivity multiplier when not zoomed.</summary>
    public float MouseSensitive = 1f;
    /// <summary>The scope is in use.</summary>
    public bool Zooming;
    /// <summary>Semi-automatic: the next cartridge is chambered at once after a shot.</summary>
    public bool SemiAuto;
    /// <summary>Reloads do not draw on <see cref="AmmoPack"/>.</summary>
    public bool InfinityAmmo = true;
    /// <summary>Bullets per shot.</summary>
    public int BulletNum = 1;
    /// <summary>Random spread in thousandths per axis.</summary>
    public int Spread;
    /// <summary>Cartridges in the magazine.</summary>
    public int Clip = 30;
    /// <summary>Magazine capacity.</summary>
    public int ClipSize = 30;
    /// <summary>Cartridges in the chamber (0 or 1).</summary>
    public int AmmoIn = 1;
    /// <summary>Spare cartridges.</summary>
    public int AmmoPack = 90;
    /// <summary>Most spare cartridges (informational).</summary>
    public int AmmoPackMax = 90;
    /// <summary>Look sensitivity multiplier when zoomed; follows the zoom level's field of view.</summary>
    public float MouseSensitiveZoom = 0.5f;
    /// <summary>The shell of the current bolt cycle is out.</summary>
    public bool boltout;
    /// <summary>Time of the last shot.</summary>
    public float timefire;
    /// <summary>0 ready, 1 cooling down, 2 working the bolt, 3 reload requested, 4 reloading.</summary>
    public int gunState;
    /// <summary>Plays the gun's sounds.</summary>
    public AudioSource? audiosource;
    /// <summary>The unzoomed field of view.</summary>
    public float fovTemp = 60f;
    /// <summary>Time the cooldown started.</summary>
    public float cooldowntime;
    /// <summary>Rest local rotation of the model.</summary>
    public Quaternion rotationTemp = Quaternion.Identity;
    /// <summary>Rest local position of the model.</summary>
    public Vector3 positionTemp;
    /// <summary>Clip names.</summary>
    public string IdlePose = "Idle", ShootPose = "Shoot", ReloadPose = "Reload", BoltPose = "Bolt";
    /// <summary>The player's controller (found on the first frame).</summary>
    public FPSController? FPSmotor;

    [NotCloned] private AnimationPlayer? anim;
    [NotCloned] private bool restRecorded;

    /// <summary>The rifle's name in the catalogue (its zero is stored under it).</summary>
    public string RifleName = "";
    /// <summary>The rifle's own zero, metres, from the catalogue.</summary>
    public int CatalogueZero = Ballistics.DefaultZero;
    /// <summary>The zero the rifle is set to now, metres: its bullets cross the sight line again there.</summary>
    public int ZeroRange = Ballistics.DefaultZero;
    /// <summary>Bullet mass, grams.</summary>
    public float BulletGrams = 10f;

    [NotCloned] private float zeroFor = float.NaN, zeroAt = float.NaN, zeroStep = float.NaN, zeroAngle;

    /// <summary>The speed its bullets leave at, m/s.</summary>
    public float MuzzleVelocity => Bullets?.GetComponent<AS_Bullet>()?.MuzzleVelocity ?? 800f;

    /// <summary>The launch angle above the sight line for the zero, radians (worked out again when the zero, the bullet or the physics step changes).</summary>
    public float ZeroElevation
    {
        get
        {
            float v = MuzzleVelocity, step = Clock.PhysicsStep;
            if (v != zeroFor || ZeroRange != zeroAt || step != zeroStep)
            {
                zeroFor = v;
                zeroAt = ZeroRange;
                zeroStep = step;
                zeroAngle = Ballistics.ZeroAngle(v, ZeroRange, step);
            }
            return zeroAngle;
        }
    }

    /// <summary>The rifle's range card with its zero of the moment.</summary>
    public RangeCard Card() => new(RifleName, MuzzleVelocity, ZeroRange, BulletGrams);

    /// <summary>Raised for every bullet fired, after it is placed and turned (the shot report listens).</summary>
    public event Action<AS_Bullet>? BulletFired;

    /// <summary>The rest pose is taken when the gun is created, so the model can rise into it.</summary>
    protected override void OnCreated()
    {
        RecordRest();
        Transform.LocalPosition = positionTemp - Vectors.Up;
    }

    private void RecordRest()
    {
        if (restRecorded) return;
        restRecorded = true;
        rotationTemp = Transform.LocalRotation;
        positionTemp = Transform.LocalPosition;
    }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        anim = GetComponent<AnimationPlayer>();
        if (anim != null) anim.AnimateWhenHidden = true;
        FPSmotor ??= Transform.Root.SceneObject.GetComponentInChildren<FPSController>(true);
        Zooming = false;
        audiosource ??= GetComponent<AudioSource>();
        if (NormalCamera != null) fovTemp = NormalCamera.FieldOfView;
        if (AmmoIn > 1) AmmoIn = 1;
    }

    /// <summary>Selects or deselects the gun: unzoomed at level 0, model one unit low, the view's own field of view.</summary>
    public void SetActive(bool active)
    {
        RecordRest();
        Active = active;
        SceneObject.SetActive(active);
        IndexZoom = 0;
        Zooming = false;
        Transform.LocalPosition = positionTemp - Vectors.Up;
        if (NormalCamera != null) NormalCamera.FieldOfView = fovTemp;
    }

    /// <summary>Toggles the scope; the zoom level stays.</summary>
    public void Zoom() => Zooming = !Zooming;

    /// <summary>Zooms to the next level; past the last, back to unzoomed at level 0.</summary>
    public void ZoomToggle()
    {
        Zooming = true;
        if (IndexZoom < ZoomFOVLists.Count - 1) IndexZoom++;
        else
        {
            IndexZoom = 0;
            Zooming = false;
        }
    }

    /// <summary>While zoomed, steps the zoom level up (delta ≥ 1) or down by one, within the list.</summary>
    public void ZoomDelta(int delta)
    {
        if (!Zooming) return;
        if (delta >= 1) { if (IndexZoom < ZoomFOVLists.Count - 1) IndexZoom++; }
        else if (IndexZoom > 0) IndexZoom--;
    }

    /// <summary>Moves the aim offset.</summary>
    public void OffsetAdjust(Vector2 delta) => Offset += delta;

    /// <summary>In the ready state: discards the chamber and the magazine and requests a reload.</summary>
    public void Reload()
    {
        if (gunState != 0) return;
        Clip = 0;
        AmmoIn = 0;
        gunState = 3;
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip != null && audiosource != null) audiosource.PlayOneShot(clip);
    }

    private void FadeTo(string name, float seconds) => anim!.CrossFade(name, seconds);

    private AnimationClip? ClipNamed(string name) => anim?.GetClip(name);

    private float Normalized(string name) => anim?.GetState(name)?.NormalizedTime ?? 0f;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (anim == null || !Active) return;
        if (HideGunWhileZooming && FPSmotor != null && NormalCamera != null && NormalCamera.Enabled) FPSmotor.HideGun(!Zooming);

        switch (gunState)
        {
            case 0:
                if (AmmoIn > 0) break;
                if (Clip >= 1)
                {
                    anim.DefaultClip = ClipNamed(BoltPose);
                    FadeTo(BoltPose, 0.5f);
                    gunState = 2;
                    if (FPSmotor != null && Zooming)
                    {
                        FPSmotor.CameraForceRotation(new Vector3(0f, 0f, 20f));
                        FPSmotor.Stun(0.2f);
                    }
                    PlaySound(SoundBoltStart);
                    Clip--;
                }
                else gunState = 3;
                break;
            case 1:
                if (Clock.Time >= cooldowntime + CooldownTime) gunState = 0;
                break;
            case 2:
                // The bolt's progress is read before the clip is played on: a long frame can carry the clip to its
                // end, where it stops, and playing an ended clip starts it again from the beginning.
                if (Normalized(BoltPose) > BoltTime && Shell != null && ShellSpawn != null && !boltout)
                {
                    EjectShell();
                    boltout = true;
                    if (FPSmotor != null && Zooming)
                    {
                        FPSmotor.CameraForceRotation(new Vector3(0f, 0f, -5f));
                        FPSmotor.Stun(0.1f);
                    }
                }
                if (Normalized(BoltPose) > 0.9f)
                {
                    AmmoIn = 1;
                    gunState = 0;
                    anim.CrossFade(IdlePose);
                    PlaySound(SoundBoltEnd);
                }
                else anim.Play();
                break;
            case 3:
                if (ClipNamed(ReloadPose) != null && (AmmoPack > 0 || InfinityAmmo))
                {
                    anim.DefaultClip = ClipNamed(ReloadPose);
                    FadeTo(ReloadPose, 0.5f);
                    Zooming = false;
                    gunState = 4;
                    PlaySound(SoundReloadStart);
                }
                else gunState = 0;
                break;
            case 4:
                if (ClipNamed(ReloadPose) == null) { gunState = 0; break; }
                if (anim.DefaultClip?.Name != ReloadPose)
                {
                    anim.DefaultClip = ClipNamed(ReloadPose);
                    FadeTo(ReloadPose, 0.5f);
                }
                if (Normalized(ReloadPose) > 0.8f)
                {
                    gunState = 0;
                    if (InfinityAmmo) Clip = ClipSize;
                    else if (AmmoPack >= ClipSize) { AmmoPack -= ClipSize; Clip = ClipSize; }
                    else { Clip = AmmoPack; AmmoPack = 0; }
                    if (Clip >= 1)
                    {
                        anim.CrossFade(IdlePose);
                        PlaySound(SoundReloadEnd);
                    }
                }
                break;
        }

        if (FPSmotor != null)
        {
            float mult = Zooming ? MouseSensitiveZoom : MouseSensitive;
            FPSmotor.sensitivityXMult = mult;
            FPSmotor.sensitivityYMult = mult;
            FPSmotor.Noise = Zooming;
        }
        if (NormalCamera != null)
        {
            float fov = NormalCamera.FieldOfView;
            if (!Zooming) NormalCamera.FieldOfView = Ease(fov, fovTemp);
            else if (ZoomFOVLists.Count > 0)
            {
                float level = ZoomFOVLists[Math.Clamp(IndexZoom, 0, ZoomFOVLists.Count - 1)];
                MouseSensitiveZoom = MouseSensitive * 0.16f / 10f * level;
                NormalCamera.FieldOfView = Ease(fov, level);
            }
        }
        else if (Zooming && ZoomFOVLists.Count > 0)
            MouseSensitiveZoom = MouseSensitive * 0.16f / 10f * ZoomFOVLists[Math.Clamp(IndexZoom, 0, ZoomFOVLists.Count - 1)];
        if (audiosource != null) audiosource.Pitch = MathF.Max(0.5f, Clock.TimeScale);
    }

    // A tenth of the way to the target each 60 Hz frame (by elapsed time), landing on it once within a hundredth of a degree: a zoom
    // level the scope shows at exactly (its threshold) is then reached, not only neared for ever.
    private static float Ease(float fov, float target)
    {
        float next = KitStep.Toward(fov, target, 0.1f);
        return MathF.Abs(target - next) < 0.01f ? target : next;
    }

    /// <summary>Fires when ready, chambered and past the fire rate; requests a reload when the magazine is empty.</summary>
    public void Shoot()
    {
        if (!Active || Clock.Time <= timefire + FireRate || gunState != 0) return;
        if (AmmoIn >= 1)
        {
            Timberline.Game.Hunt.HuntTrace.Shot(this);
            FPSmotor?.Stun(KickPower);
            PlaySound(SoundGunFire);
            for (int i = 0; i < BulletNum; i++)
            {
                if (Bullets == null || NormalCamera == null) continue;
                var origin = NormalCamera.ScreenToWorldPoint(new Vector3(Screen.Width / 2, Screen.Height / 2, 0f));
                var camRot = NormalCamera.Transform.Rotation;
                var bullet = KitObjects.Spawn(Bullets, origin, camRot);
                int rx = 0, ry = 0;
                if (Spread != 0)
                {
                    rx = Rng.Int(-Spread, Spread);
                    ry = Rng.Int(-Spread, Spread);
                }
                // Along the view raised by the zero's angle, with the spread and the aim offset (thousandths of a
                // radian) across the view's own axes.
                var view = NormalCamera.Transform;
                var dir = Ballistics.Raise(view.Forward, view.Up, ZeroElevation) + (view.Right * (Offset.X + rx) + view.Up * (Offset.Y + ry)) * 0.001f;
                bullet.Transform.Rotation = Rotations.Look(Vector3.Normalize(dir), view.Up);
                SceneObject.Destroy(bullet, LifeTimeBullet);
                var comp = bullet.GetComponent<AS_Bullet>();
                if (comp != null) BulletFired?.Invoke(comp);
            }
            if (MuzzleFX != null && MuzzlePoint != null)
            {
                var fx = KitObjects.Spawn(MuzzleFX, MuzzlePoint.Position, MuzzlePoint.Rotation, MuzzlePoint);
                SceneObject.Destroy(fx, 3f);
            }
            boltout = false;
            if (anim != null)
            {
                anim.Stop();
                anim.Play(ShootPose);
            }
            timefire = cooldowntime = Clock.Time;
            if (!SemiAuto)
            {
                gunState = 1;
                AmmoIn--;
            }
            else
            {
                if (Shell != null && ShellSpawn != null) EjectShell();
                if (Clip >= 1) { Clip--; AmmoIn = 1; }
                else gunState = 3;
            }
        }
        if (Clip <= 0) gunState = 3;
    }

    private void EjectShell()
    {
        var shell = KitObjects.Spawn(Shell!, ShellSpawn!.Position, ShellSpawn.Rotation);
        var body = shell.GetComponent<RigidBody>();
        if (body != null)
        {
            body.AddForce(ShellSpawn.Right * 2f);
            body.AddTorque(Rotations.ToEuler(Rng.Rotation()) * 10f);
        }
        SceneObject.Destroy(shell, 5f);
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (FPSmotor == null || !Active) return;
        float speed = MathX.Clamp((FPSmotor.motor != null ? FPSmotor.motor.Velocity.Length() : 0f) * 0.5f, 0f, 10f);
        float f, a;
        if (speed > 2f) { f = 1.4f; a = 0.2f; }
        else if (speed >= 1f) { f = 1f; a = 0.1f; }
        else { f = 0f; a = 0.05f; }
        float t = Clock.Time;
        var offset = new Vector3(a * MathF.Sin(f * t * 5f) * 0.2f, a * MathF.Cos(f * t * 10f) * 0.3f, 0f);
        float dt = Clock.PhysicsStep;
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, positionTemp + offset, MathX.Clamp01(dt * 4f));
        var rest = Rotations.ToEuler(rotationTemp);
        var target = Rotations.Euler(rest + new Vector3(FPSmotor.rotationDif.X, FPSmotor.rotationDif.Y, FPSmotor.direction.X * 7f));
        Transform.LocalRotation = Rotations.Slerp(Transform.LocalRotation, target, dt * 3f);
    }

    /// <inheritdoc />
    protected override void OnGuiPass()
    {
        if (!Active || NormalCamera == null || !NormalCamera.Enabled || Zooming || CrosshairImg == null || !Sights.Shown(this)) return;
        Gui.Color = new Color(1f, 1f, 1f, 0.8f);
        Gui.DrawTexture(new Rect((Screen.Width - CrosshairImg.Width) * 0.5f, (Screen.Height - CrosshairImg.Height) * 0.5f, CrosshairImg.Width, CrosshairImg.Height), CrosshairImg);
        Gui.Color = Color.White;
    }
}
