namespace Timberline.Engine.Audio;

/// <summary>A device that records what would be heard, for tests: every voice that starts, and the voices live now.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>One sound that started.</summary>
    /// <param name="Clip">The clip's name.</param>
    /// <param name="Time">Game time of the start.</param>
    /// <param name="Volume">Final loudness at the start (listener volume and distance applied).</param>
    /// <param name="Pitch">Playback rate at the start.</param>
    /// <param name="Loop">Whether it loops.</param>
    /// <param name="Source">Name of the object whose source played it.</param>
    /// <param name="OneShot">True for a one-shot.</param>
    public readonly record struct Played(string Clip, float Time, float Volume, float Pitch, bool Loop, string Source = "", bool OneShot = false);

    /// <summary>A voice that is live now, with how it sounds this frame.</summary>
    /// <param name="Handle">The device handle.</param>
    /// <param name="Clip">The clip's name.</param>
    /// <param name="Mix">Volume, pitch, pan, loop and pause as last set.</param>
    /// <param name="Source">Name of the object whose source plays it.</param>
    /// <param name="OneShot">True for a one-shot.</param>
    public readonly record struct Voice(int Handle, string Clip, VoiceMix Mix, string Source, bool OneShot);

    private readonly List<Played> played = new(1024);

    /// <summary>
    /// Most sounds kept in <see cref="History"/>; past it the older half is dropped, so a long headless run keeps
    /// a bounded memory and, once the list has grown to this size, records without allocating.
    /// </summary>
    public int HistoryLimit { get; set; } = 1024;
    // Room for as many live voices as the audio system starts with; it asks for more as it makes room (Reserve).
    private readonly List<Voice> live = new(32);
    private int next;

    /// <inheritdoc />
    public string Name => "recorder";

    /// <inheritdoc />
    public bool IsAudible => false;

    /// <summary>The sounds started so far, in order (the most recent <see cref="HistoryLimit"/> at the most).</summary>
    public IReadOnlyList<Played> History => played;

    /// <summary>The voices live now, in the order they started.</summary>
    public IReadOnlyList<Voice> Playing => live;

    /// <summary>How many live voices play the clip named <paramref name="clip"/>.</summary>
    public int CountPlaying(string clip)
    {
        int n = 0;
        foreach (var v in live) if (v.Clip == clip) n++;
        return n;
    }

    /// <summary>True while a live voice plays the clip named <paramref name="clip"/>.</summary>
    public bool IsPlaying(string clip) => CountPlaying(clip) > 0;

    /// <summary>How many times the clip named <paramref name="clip"/> started.</summary>
    public int CountStarted(string clip)
    {
        int n = 0;
        foreach (var p in played) if (p.Clip == clip) n++;
        return n;
    }

    /// <summary>Records a sound that starts (for tests that feed the recorder directly).</summary>
    public void Record(Played p) => Add(p);

    private void Add(Played p)
    {
        if (played.Count >= Math.Max(2, HistoryLimit)) played.RemoveRange(0, played.Count / 2);
        played.Add(p);
    }

    /// <summary>Forgets the history (live voices stay).</summary>
    public void Clear() => played.Clear();

    /// <inheritdoc />
    public void LoadClip(AudioClip clip) { }

    /// <inheritdoc />
    public void UnloadClip(AudioClip clip) => live.RemoveAll(v => v.Clip == clip.Name);

    /// <inheritdoc />
    public int StartVoice(in VoiceStart start)
    {
        int handle = next++ & int.MaxValue;
        Add(new Played(start.Clip.Name, start.GameTime, start.Mix.Volume, start.Mix.Pitch, start.Mix.Loop, start.Source, start.OneShot));
        live.Add(new Voice(handle, start.Clip.Name, start.Mix, start.Source, start.OneShot));
        return handle;
    }

    /// <inheritdoc />
    public void UpdateVoice(int voice, in VoiceMix mix)
    {
        int i = IndexOf(voice);
        if (i >= 0) live[i] = live[i] with { Mix = mix };
    }

    /// <inheritdoc />
    public void StopVoice(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) live.RemoveAt(i);
    }

    /// <inheritdoc />
    public void FinishVoice(int voice) => StopVoice(voice);

    private int IndexOf(int handle)
    {
        for (int i = 0; i < live.Count; i++) if (live[i].Handle == handle) return i;
        return -1;
    }

    /// <inheritdoc />
    public void Update(float unscaledDelta) { }

    /// <inheritdoc />
    public void Reserve(int voices)
    {
        if (live.Capacity < voices) live.Capacity = Math.Max(voices, live.Capacity * 2);
    }

    /// <inheritdoc />
    public void Dispose() => live.Clear();
}
