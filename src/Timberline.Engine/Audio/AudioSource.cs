// Audio components: a source plays its own clip and any number of overlapping one-shots; a listener marks the
// ear. Voices keep time in the audio system (real time × pitch), so IsPlaying is right on every device.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Audio;

/// <summary>How a spatial source fades with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, then min/distance, held from the maximum distance on.</summary>
    Inverse,
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,
}

/// <summary>Plays sounds from an object: its own <see cref="Clip"/> (optionally looping) and overlapping one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private float pitch = 1f;
    private float pan;
    private float minDistance = 1f;
    private float maxDistance = 500f;

    [NotCloned] internal int LiveVoices;
    [NotCloned] internal bool Paused;

    /// <summary>The source's own clip, played by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness 0..1 of everything this source plays.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>Playback rate of everything this source plays: 1 normal, 2 an octave up and twice as fast (0 to 4).</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : MathX.Clamp(value, 0f, 4f);
    }

    /// <summary>When set, the pitch is multiplied by the game's time scale (slow motion lowers and slows the sound).</summary>
    public bool PitchFollowsTimeScale { get; set; }

    /// <summary>Whether <see cref="Clip"/> starts again at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source while keeping its voices' time.</summary>
    public bool Mute { get; set; }

    /// <summary>Stereo position -1 (left) to 1 (right), added to the spatial pan.</summary>
    public float Pan
    {
        get => pan;
        set => pan = float.IsNaN(value) ? 0f : MathX.Clamp(value, -1f, 1f);
    }

    /// <summary>Plays <see cref="Clip"/> each time the source is enabled (so also when its object first appears).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Fades with distance from the active <see cref="AudioListener"/> and pans toward its side.</summary>
    public bool Spatial { get; set; }

    /// <summary>Distance within which a spatial source plays at full volume (positive).</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The minimum distance must be positive.");
    }

    /// <summary>Distance at which a spatial source is silent (linear) or stops fading (inverse).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum distance must be positive.");
    }

    /// <summary>How a spatial source fades with distance.</summary>
    public AudioRolloff Rolloff { get; set; }

    /// <summary>True while the clip or any one-shot of this source would still be heard (not paused, not finished).</summary>
    public bool IsPlaying => LiveVoices > 0 && !Paused;

    /// <summary>True while the source is paused with voices waiting.</summary>
    public bool IsPaused => LiveVoices > 0 && Paused;

    /// <summary>How many times <see cref="Play"/> or <see cref="PlayOneShot"/> started a voice on this source; a short sound may be over before anyone looks, this count stays.</summary>
    public int VoicesStarted => voicesStarted;
    [NotCloned] private int voicesStarted;

    /// <summary>Seconds into <see cref="Clip"/> of the source's own voice (0 when it does not play).</summary>
    public float Time => owner?.Runtime.Audio.MainPosition(this) ?? 0f;

    /// <summary>The pitch actually used now: <see cref="Pitch"/>, times the time scale when it follows it.</summary>
    public float EffectivePitch => PitchFollowsTimeScale && owner != null ? pitch * owner.Runtime.ClockState.TimeScale : pitch;

    /// <summary>Plays <see cref="Clip"/> from its start (restarting it when it already plays). Nothing happens without a clip or while the source is disabled.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        var audio = SceneObject.Runtime.Audio;
        audio.StopMain(this);
        Paused = false;
        audio.StartVoice(this, Clip, 1f, oneShot: false);
        voicesStarted++;
    }

    /// <summary>Plays a clip once on top of whatever this source plays; one-shots overlap freely and never loop.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Paused = false;
        SceneObject.Runtime.Audio.StartVoice(this, clip, float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale), oneShot: true);
        voicesStarted++;
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        owner?.Runtime.Audio.StopAll(this);
        Paused = false;
    }

    /// <summary>Holds every voice of this source where it is.</summary>
    public void Pause()
    {
        if (LiveVoices > 0) Paused = true;
    }

    /// <summary>Lets paused voices go on.</summary>
    public void UnPause() => Paused = false;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    /// <inheritdoc />
    protected override void OnDisabled() => Stop();

    /// <summary>Loudness factor (0..1) for a listener at <paramref name="ear"/> given the rolloff.</summary>
    public float Attenuation(Vector3 ear)
    {
        if (!Spatial || owner == null) return 1f;
        float d = Vector3.Distance(Transform.Position, ear);
        float min = minDistance, max = MathF.Max(maxDistance, minDistance);
        if (d <= min) return 1f;
        if (Rolloff == AudioRolloff.Linear) return max <= min ? 0f : MathX.Clamp01(1f - (d - min) / (max - min));
        return min / MathF.Min(d, max);
    }
}

/// <summary>The ear: where spatial sources are heard from. The listener enabled last is the active one.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The global listener volume 0..1 of the current run, applied to every sound of the game.</summary>
    public static float Volume
    {
        get => Runtime.Current.Audio.ListenerVolume;
        set => Runtime.Current.Audio.ListenerVolume = value;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => SceneObject.Runtime.Audio.AddListener(this);

    /// <inheritdoc />
    protected override void OnDisabled() => owner?.Runtime.Audio.RemoveListener(this);
}
