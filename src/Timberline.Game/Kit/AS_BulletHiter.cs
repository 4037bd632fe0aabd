// The base of every hit receiver: what a collider's object does when a bullet's ray strikes it. The zones of an
// animal pass damage on; every receiver can leave a mark and plays one of its hit sounds through a short-lived
// "SoundHit" object whose pitch follows the time scale.
using System.Numerics;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;

namespace Timberline.Game.Kit;

/// <summary>Base of the hit receivers: impact and trail effects for the bullet, a mark and a hit sound.</summary>
public abstract class AS_BulletHiter : Behaviour
{
    /// <summary>Impact effect created at the hit point by the bullet.</summary>
    public SceneObject? ParticleHit;
    /// <summary>Trail effect attached to the bullet from the hit on.</summary>
    public SceneObject? ParticleFlow;
    /// <summary>Lifetime of the impact effect, seconds.</summary>
    public float ParticleLifeTime = 5f;
    /// <summary>Lifetime of the trail effect, seconds.</summary>
    public float ParticleParticleFlowLifeTime = 5f;
    /// <summary>The object whose components the zones consult; the receiver's root when not set.</summary>
    public SceneObject? RootObject;
    /// <summary>Mark left at the hit point, turned along the shot.</summary>
    public SceneObject? DecayFX;
    /// <summary>Lifetime of the mark, seconds.</summary>
    public float DecayDuration = 10f;
    /// <summary>Hit sounds; one is chosen at random per hit.</summary>
    public List<AudioClip> Sounds = new();

    /// <inheritdoc />
    protected override void OnCreated()
    {
        RootObject ??= Transform.Root.SceneObject;
    }

    /// <summary>What a processed hit does; the base leaves the mark.</summary>
    public virtual void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        if (DecayFX == null) return;
        var mark = KitObjects.Spawn(DecayFX, hit.Point, Quaternion.Identity);
        var facing = Vectors.SafeNormalize(bullet.Transform.Forward - Vectors.Up * 0.2f);
        if (facing != Vector3.Zero) mark.Transform.Rotation = Rotations.Look(facing);
        SceneObject.Destroy(mark, DecayDuration);
    }

    /// <summary>Plays one of <see cref="Sounds"/> at a point through a "SoundHit" object that lives three seconds.</summary>
    public void AddAudio(Vector3 point)
    {
        var obj = new SceneObject("SoundHit");
        obj.Transform.Position = point;
        var source = obj.AddComponent<AudioSource>();
        source.Spatial = true;
        obj.AddComponent<AS_SoundOnHit>(s => { s.audiosource = source; s.Sounds = Sounds; });
        SceneObject.Destroy(obj, 3f);
    }
}
