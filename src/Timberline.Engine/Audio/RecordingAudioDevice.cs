namespace Timberline.Engine;

/// <summary>A device that records what would be heard, for tests.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>One sound that started.</summary>
    public readonly record struct Played(string Clip, float Time, float Volume, float Pitch, bool Loop);

    private readonly List<Played> played = new();

    /// <inheritdoc />
    public string Name => "recorder";

    /// <summary>Every sound started so far, in order.</summary>
    public IReadOnlyList<Played> History => played;

    /// <summary>Records a sound that starts.</summary>
    public void Record(Played p) => played.Add(p);

    /// <summary>Forgets the history.</summary>
    public void Clear() => played.Clear();

    /// <inheritdoc />
    public void Update(float unscaledDelta) { }

    /// <inheritdoc />
    public void Dispose() { }
}
