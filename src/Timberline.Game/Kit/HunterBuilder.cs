// Builds the hunter as a level scene wants it: a walking capsule tagged "Player" with the first-person
// controller and the weapon selector, a head that turns with the view, the view camera "FPSCamera" and, on top of
// it, a gun camera that draws only the rifle, and one rifle per catalogue entry with its model, clips, sounds,
// bullet, shell and muzzle flash. The rifles are made inactive except the first; the HUD selects the one chosen in
// the garage (GunHanddle.SwitchGun(UserData.currentVehicle)).
using System.Numerics;
using Timberline.Engine.Animation;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Movement;
using Timberline.Engine.Rendering;
using Timberline.Game.Catalogue;

namespace Timberline.Game.Kit;

/// <summary>Builds the hunter with all the rifles of the catalogue.</summary>
public static class HunterBuilder
{
    /// <summary>Layer of the rifle models: only the gun camera draws it.</summary>
    public const int GunLayer = 10;
    /// <summary>Eye height above the hunter's feet, metres.</summary>
    public const float EyeHeight = 1.62f;

    /// <summary>Builds the hunter standing at <paramref name="position"/> (feet), facing <paramref name="yaw"/> degrees.</summary>
    public static HunterParts Build(Vector3 position, float yaw)
    {
        SurfaceSounds.Set("Wood", KitSounds.Wood);
        SurfaceSounds.Set("Rock", KitSounds.Rock);
        SurfaceSounds.Set("Ground", KitSounds.Ground);
        SurfaceSounds.Set("Terrain", KitSounds.Ground);

        var player = new SceneObject("Hunter") { Tag = "Player" };
        player.Transform.Position = position;
        player.AddComponent<CharacterMover>(m => { m.Radius = 0.35f; m.Height = 1.8f; m.Center = new Vector3(0f, 0.9f, 0f); });
        var motor = player.AddComponent<CharacterMotor>(m => { m.MaxForwardSpeed = 3.2f; m.MaxSidewaysSpeed = 2.6f; m.MaxBackwardsSpeed = 2.2f; });

        var head = new SceneObject("Head") { Tag = "Player" };
        head.Transform.SetParent(player.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);

        var camObj = new SceneObject("FPSCamera") { Tag = Camera.MainTag };
        camObj.Transform.SetParent(head.Transform, false);
        var view = camObj.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.Near = 0.1f; c.Far = 1500f; c.CullingMask = ~(1 << GunLayer); });
        camObj.AddComponent<AudioListener>();

        var gunCamObj = new SceneObject("GunCamera");
        gunCamObj.Transform.SetParent(camObj.Transform, false);
        var gunCam = gunCamObj.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f; c.Near = 0.02f; c.Far = 4f; c.Depth = 1f;
            c.ClearFlags = CameraClear.DepthOnly; c.CullingMask = 1 << GunLayer;
        });

        var controller = player.AddComponent<FPSController>(f =>
        {
            f.motor = motor;
            f.FPSCamera = view;
            f.FPSmain = head;
            f.GunView = gunCam;
            f.rotationX = f.rotationXtemp = MathX.NormalizeAngle180(yaw);
            // The rifle kit's walking bob is sized for a larger rig; a hunter's eye bobs a few centimetres.
            f.BobScale = 0.08f;
        });

        var entries = RifleCatalogue.Rifles;
        var rifles = new List<Gun>();
        for (int i = 0; i < entries.Count; i++) rifles.Add(BuildRifle(camObj.Transform, entries[i], i));

        var handle = player.AddComponent<GunHanddle>(g => { g.FPScamera = view; g.Guns.AddRange(rifles); });
        var input = player.AddComponent<FPSInputController>(c => { c.gunHanddle = handle; c.FPSmotor = controller; });
        var report = player.AddComponent<ShotReport>();
        foreach (var g in rifles) g.BulletFired += report.Watch;
        var zeros = player.AddComponent<ZeroSelector>(z => z.Guns = handle);
        var finder = player.AddComponent<Rangefinder>(r => { r.View = view; r.Guns = handle; });
        player.AddComponent<SightsReadout>(r => { r.View = view; r.Guns = handle; r.Finder = finder; });
        player.AddComponent<Binoculars>(b => { b.Guns = handle; b.View = controller; });
        player.AddComponent<HuntingCall>();
        return new HunterParts(player, controller, handle, view, gunCam, head, rifles, entries, input, report, finder, zeros);
    }

    private static Gun BuildRifle(Transform camera, RifleEntry e, int index)
    {
        string kind = e.Model!;
        var root = new SceneObject("Rifle " + e.Name) { Layer = GunLayer };
        root.Transform.SetParent(camera, false);
        root.Transform.LocalPosition = new Vector3(0.2f, -0.2f, 0.5f);
        root.Transform.LocalRotation = Rotations.Euler(-1.5f, -2.5f, 0f);
        var parts = RifleModel.Build(root, kind, GunLayer);
        var anim = root.AddComponent<AnimationPlayer>(a =>
        {
            foreach (var clip in RifleClips.For(kind, parts)) a.AddClip(clip);
            a.DefaultClip = a.GetClip("Idle");
        });
        var audio = root.AddComponent<AudioSource>(s => s.Volume = 0.9f);
        var gun = root.AddComponent<Gun>(g =>
        {
            g.Bullets = BulletTemplate(e);
            g.Shell = ShellTemplate(kind);
            g.ShellSpawn = parts.ShellPort;
            g.MuzzlePoint = parts.Muzzle;
            g.MuzzleFX = MuzzleTemplate(kind);
            g.FireRate = e.FireRate;
            g.KickPower = e.KickPower;
            g.ZoomFOVLists = new List<float>(e.ZoomLevels!);
            g.CooldownTime = e.CooldownTime;
            g.CrosshairImg = KitTextures.Crosshair;
            g.CrosshairZoom = KitTextures.Scope;
            g.SoundGunFire = KitSounds.Shot(kind);
            g.SoundBoltStart = KitSounds.BoltStart(kind);
            g.SoundBoltEnd = KitSounds.BoltEnd(kind);
            g.SoundReloadStart = KitSounds.ReloadStart(kind);
            g.SoundReloadEnd = KitSounds.ReloadEnd(kind);
            g.MouseSensitive = e.MouseSensitive;
            g.SemiAuto = e.SemiAuto;
            g.Spread = e.Spread;
            g.RifleName = e.Name!;
            g.CatalogueZero = g.ZeroRange = e.Zero;
            g.BulletGrams = e.BulletGrams;
            g.Clip = g.ClipSize = e.Magazine;
            g.AmmoIn = 1;
            g.audiosource = audio;
        });
        // The scope overlay hides the model once the view is narrow and draws the scope over the screen.
        var zoom = root.AddComponent<WeaponZoom>(z => { z.CrosshairZoom = KitTextures.Scope; z.CrosshairImg = null; });
        root.AddComponent<MilReticle>(r => { r.Zoom = zoom; r.View = camera.SceneObject.GetComponent<Camera>(); });
        _ = anim;
        if (index > 0) root.SetActive(false);
        return gun;
    }

    private static SceneObject Template(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>The bullet of a rifle: a small body with a faint wake, under gravity, that decides its hits by rays.</summary>
    public static SceneObject BulletTemplate(RifleEntry e)
    {
        var b = Template("Bullet " + e.Name);
        b.Layer = LayerMask.IgnoreRaycastLayer;
        b.AddComponent<RigidBody>(r => { r.Mass = 1f; r.UseGravity = true; r.Drag = 0f; r.AngularDrag = 0f; });
        BulletLook.Dress(b);
        b.AddComponent<AS_Bullet>(a =>
        {
            a.Damage = e.Damage;
            a.MuzzleVelocity = e.MuzzleVelocity;
            a.ParticleHit = DustTemplate;
            a.LifeTime = 3f;
        });
        return b;
    }

    private static SceneObject? dust;
    static HunterBuilder() => StaticState.Register(static () => dust = null);

    private static SceneObject DustTemplate
    {
        get
        {
            if (dust != null && SceneObject.Exists(dust)) return dust;
            dust = Template("Dust");
            dust.AddComponent<ParticleBurst>(p =>
            {
                p.BurstOnEnable = 14; p.Direction = Vectors.Up; p.SpreadAngle = 60f; p.MinSpeed = 0.5f; p.MaxSpeed = 2.5f;
                p.StartSize = 0.12f; p.EndSize = 0.35f; p.MinLifetime = 0.5f; p.MaxLifetime = 1.2f; p.Gravity = new Vector3(0f, -1.5f, 0f);
                p.StartColor = new Color(0.55f, 0.48f, 0.38f, 0.8f); p.EndColor = new Color(0.6f, 0.55f, 0.45f, 0f);
            });
            return dust;
        }
    }

    /// <summary>A brass case that tinkles where it lands.</summary>
    public static SceneObject ShellTemplate(string kind)
    {
        var s = Template("Shell " + kind);
        s.Layer = LayerMask.IgnoreRaycastLayer;
        float len = kind == "magnum" ? 0.075f : 0.055f;
        s.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cylinder(0.006f, len, new Color(0.85f, 0.65f, 0.25f), 6); r.SharedMaterial = new Material(Color.White, null, "brass"); });
        s.AddComponent<CapsuleCollider>(c => { c.Radius = 0.007f; c.Height = len; });
        s.AddComponent<RigidBody>(r => { r.Mass = 0.012f; });
        var audio = s.AddComponent<AudioSource>(a => { a.Spatial = true; a.Volume = 0.5f; });
        s.AddComponent<ShellDrop>(d => { d.audiosource = audio; d.Sounds = new List<AudioClip> { KitSounds.Shell(0), KitSounds.Shell(1), KitSounds.Shell(2) }; });
        return s;
    }

    /// <summary>The muzzle flash: a quickly fading light and a puff of sparks and smoke.</summary>
    public static SceneObject MuzzleTemplate(string kind)
    {
        var m = Template("MuzzleFlash " + kind);
        m.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.75f, 0.4f); l.Intensity = kind == "magnum" ? 4f : 2.5f; l.Range = 8f; l.Shadows = false; });
        m.AddComponent<MuzzleFlash>(f => f.Speed = 30f);
        m.AddComponent<ParticleBurst>(p =>
        {
            p.BurstOnEnable = kind == "magnum" ? 24 : 14; p.Direction = Vectors.Forward; p.SpreadAngle = 25f; p.MinSpeed = 1f; p.MaxSpeed = 4f;
            p.StartSize = 0.04f; p.EndSize = 0.18f; p.MinLifetime = 0.15f; p.MaxLifetime = 0.5f; p.Gravity = Vector3.Zero; p.Additive = true;
            p.StartColor = new Color(1f, 0.8f, 0.45f, 0.9f); p.EndColor = new Color(0.5f, 0.5f, 0.5f, 0f);
        });
        return m;
    }
}
