namespace Timberline.Engine;

/// <summary>Where sound goes: a real output device, a silent clock-keeping device, or a recorder for tests.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A name for logs.</summary>
    string Name { get; }

    /// <summary>Called once a frame with the real time passed.</summary>
    void Update(float unscaledDelta);
}

/// <summary>A device that plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <inheritdoc />
    public string Name => "silent";

    /// <inheritdoc />
    public void Update(float unscaledDelta) { }

    /// <inheritdoc />
    public void Dispose() { }
}
