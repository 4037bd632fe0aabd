// The short-lived object that plays one hit sound; slow motion slows the sound down, never below half pitch.
using Timberline.Engine.Audio;
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>Plays one random clip of <see cref="Sounds"/> once, at the time scale's pitch (at least 0.5).</summary>
public sealed class AS_SoundOnHit : Behaviour
{
    /// <summary>The object's audio source.</summary>
    public AudioSource? audiosource;
    /// <summary>The clips to choose from.</summary>
    public List<AudioClip> Sounds = new();

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        audiosource ??= GetComponent<AudioSource>();
        if (audiosource == null || Sounds.Count == 0) return;
        audiosource.Pitch = MathF.Max(0.5f, Clock.TimeScale);
        audiosource.PlayOneShot(Sounds[Rng.Int(0, Sounds.Count)]);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (audiosource != null && Sounds.Count > 0) audiosource.Pitch = MathF.Max(0.5f, Clock.TimeScale);
    }
}
