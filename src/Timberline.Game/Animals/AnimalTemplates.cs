// Builds the animal templates that spawn zones, level scenes and the firing range copy: one inactive live animal
// per species (wandering behaviour, character mover, damage manager, body and head hit zones, the low-poly model
// with its four clips) and its dead-body ragdolls. Meshes, clips and sounds are made once per species and shared
// by every copy.
using System.Numerics;
using System.Runtime.CompilerServices;
using Timberline.Engine.Animation;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Movement;
using Timberline.Game.Catalogue;
using Timberline.Game.Kit;

namespace Timberline.Game.Animals;

/// <summary>Makes animal templates from the species catalogue.</summary>
public static class AnimalTemplates
{
    /// <summary>Tag of every animal's root.</summary>
    public const string AnimalTag = "Animal";

    /// <summary>Layer of the animals' roots (their character movers): rays of bullets and spawn zones pass them, so only the hit zones are struck.</summary>
    public const int MoverLayer = LayerMask.IgnoreRaycastLayer;

    private sealed class Assets(SkeletonDescription skeleton, AnimalLook look, AnimationClip[] clips, AnimalSounds sounds)
    {
        public SkeletonDescription Skeleton { get; } = skeleton;
        public AnimalLook Look { get; } = look;
        public AnimationClip[] Clips { get; } = clips;
        public AnimalSounds Sounds { get; } = sounds;
    }

    private static readonly ConditionalWeakTable<SpeciesInfo, Assets> assets = new();

    /// <summary>A template of every usable species of the catalogue, in catalogue order.</summary>
    public static IReadOnlyList<AnimalTemplate> All()
    {
        var list = new List<AnimalTemplate>();
        foreach (var s in SpeciesCatalogue.All) list.Add(Build(s));
        return list;
    }

    /// <summary>The template of the named species, or null (and a logged error) when the catalogue has no usable entry of that name.</summary>
    public static AnimalTemplate? Build(string species)
    {
        var s = SpeciesCatalogue.Find(species);
        if (s == null)
        {
            Log.Error($"Animal templates: no usable species \"{species}\" in {SpeciesCatalogue.FileName}.");
            return null;
        }
        return Build(s);
    }

    /// <summary>The skeleton description of a species (the one its model, clips and dead bodies are built on).</summary>
    public static SkeletonDescription SkeletonOf(SpeciesInfo s) => AssetsOf(s).Skeleton;

    /// <summary>Builds the inactive template of <paramref name="s"/> and its dead bodies.</summary>
    public static AnimalTemplate Build(SpeciesInfo s)
    {
        var a = AssetsOf(s);
        string name = s.Name ?? "Animal";
        var deadBodies = new List<SceneObject>();
        var variants = s.DeadBodies ?? new List<DeadBodyInfo>();
        for (int i = 0; i < variants.Count; i++) deadBodies.Add(BuildDeadBody(s, a, i, variants[i]));

        var root = new SceneObject(name) { Tag = AnimalTag, Layer = MoverLayer };
        root.SetActive(false);
        float height = s.LegLength + s.BodyHeight;
        float radius = MathF.Min(s.BodyLength * 0.32f, height * 0.5f);
        root.AddComponent<CharacterMover>(m =>
        {
            m.Radius = radius;
            m.Height = height;
            m.Center = new Vector3(0f, height * 0.5f, 0f);
            m.StepOffset = MathF.Min(0.4f, s.LegLength * 0.5f);
            m.SlopeLimit = s.Senses?.SlopeLimit ?? 50f;
        });
        var model = new SceneObject(a.Skeleton.ModelName);
        model.Transform.SetParent(root.Transform, false);
        var bones = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var b in a.Skeleton.Bones)
        {
            var o = new SceneObject(b.Name);
            o.Transform.SetParent(b.Parent != null ? bones[b.Parent].Transform : model.Transform, false);
            o.Transform.LocalPosition = b.LocalPosition;
            o.Transform.LocalRotation = b.LocalRotation;
            a.Look.Dress(o, b);
            bones[b.Name] = o;
        }
        var player = model.AddComponent<AnimationPlayer>(p =>
        {
            foreach (var c in a.Clips) p.AddClip(c);
            p.DefaultClip = a.Clips[2];
            // Nothing plays before the animal's first frame, which queues the idle clip (so it starts at once).
            p.PlayAutomatically = false;
        });

        var torso = Zone<Hit_Body>(bones["Hips"], "BodyZone", o => o.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.02f * s.BodyHeight, s.BodyLength * 0.25f);
            c.Size = new Vector3(s.BodyWidth * 1.05f, s.BodyHeight * 1.02f, s.BodyLength);
        }));
        var neckBone = a.Skeleton["Neck"];
        var neck = Zone<Hit_Body>(bones["Neck"], "NeckZone", o => AnimalRagdollBuilder.AddCollider(o, neckBone));
        var headBone = a.Skeleton["Head"];
        var head = Zone<Hit_Head>(bones["Head"], "HeadZone", o => o.AddComponent<SphereCollider>(c =>
        {
            c.Center = headBone.Center + new Vector3(0f, 0f, s.SnoutLength * 0.3f);
            c.Radius = s.HeadSize * 1.1f;
        }));

        var enemy = root.AddComponent<Enemy>(e =>
        {
            e.Myself = model.Transform;
            e.Speed = s.Speed;
            e.run = s.Run;
            e.Slip = s.Slip;
            e.SlopeLimit = s.Senses?.SlopeLimit ?? 90f;
            e.footstepSound = new List<Engine.Audio.AudioClip>(a.Sounds.Footfalls);
        });
        var voice = root.AddComponent<Engine.Audio.AudioSource>(v =>
        {
            v.Spatial = true;
            v.MinDistance = 5f;
            v.MaxDistance = 300f;
        });
        var senses = root.AddComponent<AnimalSenses>(x =>
        {
            x.Species = name;
            x.Senses = s.Senses ?? new SpeciesSenses();
            x.EyeHeight = s.LegLength + s.BodyHeight + s.NeckLength * 0.6f;
            x.Alarm = a.Sounds.Call;
        });
        var damage = root.AddComponent<DamageManager>(d =>
        {
            d.hp = s.Hp;
            d.deadbody = deadBodies;
            d.hitsound = new List<Engine.Audio.AudioClip> { a.Sounds.Death, a.Sounds.Call };
        });
        return new AnimalTemplate
        {
            Species = s, Root = root, Model = model, Enemy = enemy, Damage = damage, Animation = player,
            BodyZones = new[] { torso, neck }, HeadZone = head, DeadBodies = deadBodies,
        };
    }

    private static T Zone<T>(SceneObject bone, string name, Action<SceneObject> collider) where T : AS_BulletHiter, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(bone.Transform, false);
        collider(o);
        return o.AddComponent<T>(z => z.Sounds = new List<Engine.Audio.AudioClip> { KitSounds.Flesh });
    }

    private static SceneObject BuildDeadBody(SpeciesInfo s, Assets a, int index, DeadBodyInfo v)
    {
        string variant = string.IsNullOrWhiteSpace(v.Name) ? index.ToString(System.Globalization.CultureInfo.InvariantCulture) : v.Name;
        var (root, _) = AnimalRagdollBuilder.Build(a.Skeleton, $"{s.Name}Dead{variant}", a.Look.Dress);
        root.Tag = AnimalTag;
        root.AddComponent<RagdollForce>(f => f.startingVelocity = v.Velocity);
        root.AddComponent<DeadBodyRest>();
        return root;
    }

    private static Assets AssetsOf(SpeciesInfo s) => assets.GetValue(s, static sp =>
    {
        var sk = QuadrupedSkeleton.Build(sp);
        return new Assets(sk, new AnimalLook(sp, sk), AnimalClips.Build(sp, sk), new AnimalSounds(sp));
    });
}
