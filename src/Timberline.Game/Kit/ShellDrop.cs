// An ejected cartridge case: it tinkles on whatever it strikes, pitched by the time scale.
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;

namespace Timberline.Game.Kit;

/// <summary>Plays a random clip of <see cref="Sounds"/> at each collision of the shell, and its impact effect.</summary>
public sealed class ShellDrop : Behaviour
{
    /// <summary>The shell's audio source.</summary>
    public AudioSource? audiosource;
    /// <summary>Effect created where the shell strikes.</summary>
    public SceneObject? ParticleHit;
    /// <summary>Clips to choose from.</summary>
    public List<AudioClip> Sounds = new();

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        if (Sounds.Count > 0) audiosource ??= GetComponent<AudioSource>();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (audiosource != null) audiosource.Pitch = Clock.TimeScale;
    }

    /// <inheritdoc />
    protected override void OnCollided(Collision collision)
    {
        if (audiosource != null && Sounds.Count > 0) audiosource.PlayOneShot(Sounds[Rng.Int(0, Sounds.Count)]);
        if (ParticleHit != null)
        {
            var fx = KitObjects.Spawn(ParticleHit, Transform.Position, Transform.Rotation);
            SceneObject.Destroy(fx, 3f);
        }
    }
}
