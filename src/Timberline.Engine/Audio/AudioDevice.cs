// The seam between the audio model and an output. The audio system keeps every voice's time itself (real time ×
// pitch), so a device only has to start, change and stop voices; it never decides when a sound is over. Voices
// asked for during a frame reach the device in the audio step of that frame (step 11), with the settings the
// game gave them by then (a source set to loop right after Play starts as a looping voice).
namespace Timberline.Engine.Audio;

/// <summary>How a voice sounds right now.</summary>
/// <param name="Volume">Final loudness 0..1: source volume, one-shot scale, mute, distance and the listener volume applied.</param>
/// <param name="Pitch">Playback rate: 1 normal, 2 an octave up and twice as fast.</param>
/// <param name="Pan">Stereo position, -1 left, 0 centre, 1 right.</param>
/// <param name="Loop">Whether the voice repeats at its end.</param>
/// <param name="Paused">Whether the voice is held.</param>
public readonly record struct VoiceMix(float Volume, float Pitch, float Pan, bool Loop, bool Paused);

/// <summary>A voice that starts.</summary>
/// <param name="Clip">What it plays.</param>
/// <param name="Mix">How it sounds at the start.</param>
/// <param name="Offset">Seconds into the clip to start at (0 for a fresh start).</param>
/// <param name="GameTime">Game time when it starts (for recorders and logs).</param>
/// <param name="Source">Name of the object whose source plays it.</param>
/// <param name="OneShot">True for a one-shot, false for the source's own clip.</param>
public readonly record struct VoiceStart(AudioClip Clip, VoiceMix Mix, float Offset, float GameTime, string Source, bool OneShot);

/// <summary>Where sound goes: a real output device, a silent clock-keeping device, or a recorder for tests.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A name for logs.</summary>
    string Name { get; }

    /// <summary>True when the device makes sound that a person can hear.</summary>
    bool IsAudible { get; }

    /// <summary>Prepares a clip's data ahead of its first voice (optional; <see cref="StartVoice"/> loads on demand).</summary>
    void LoadClip(AudioClip clip);

    /// <summary>Frees a clip's data; its voices stop.</summary>
    void UnloadClip(AudioClip clip);

    /// <summary>Starts a voice and returns the device's handle for it (any non-negative number), or -1 when it cannot play.</summary>
    int StartVoice(in VoiceStart start);

    /// <summary>Changes how a live voice sounds.</summary>
    void UpdateVoice(int voice, in VoiceMix mix);

    /// <summary>Stops a voice at once (its source stopped it). Unknown handles are ignored.</summary>
    void StopVoice(int voice);

    /// <summary>
    /// Ends a voice that reached its end by the engine's clock. The device may let what it still has of the
    /// sound play out before freeing the voice, so a short sound is never cut. Unknown handles are ignored.
    /// </summary>
    void FinishVoice(int voice);

    /// <summary>Called once a frame, after the voices were updated, with the real time passed.</summary>
    void Update(float unscaledDelta);

    /// <summary>
    /// Makes room for <paramref name="voices"/> live voices, so that starting them later allocates nothing. The audio
    /// system calls it as it makes room for its own voices (while a scene is built, most often); a device that keeps
    /// nothing per voice ignores it.
    /// </summary>
    void Reserve(int voices) { }
}

/// <summary>A device that plays nothing; the audio system still keeps every voice's time.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int next;

    /// <inheritdoc />
    public string Name => "silent";

    /// <inheritdoc />
    public bool IsAudible => false;

    /// <inheritdoc />
    public void LoadClip(AudioClip clip) { }

    /// <inheritdoc />
    public void UnloadClip(AudioClip clip) { }

    /// <inheritdoc />
    public int StartVoice(in VoiceStart start) => next++ & int.MaxValue;

    /// <inheritdoc />
    public void UpdateVoice(int voice, in VoiceMix mix) { }

    /// <inheritdoc />
    public void StopVoice(int voice) { }

    /// <inheritdoc />
    public void FinishVoice(int voice) { }

    /// <inheritdoc />
    public void Update(float unscaledDelta) { }

    /// <inheritdoc />
    public void Dispose() { }
}
