namespace Timberline.Engine;

/// <summary>The audio sources of one runtime and the device they play on.</summary>
public sealed class AudioSystem
{
    private readonly Runtime runtime;

    internal AudioSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The runtime this system belongs to.</summary>
    public Runtime Runtime => runtime;

    /// <summary>The device sounds play on (a silent one until a host attaches another).</summary>
    public IAudioDevice Device { get; set; } = new SilentAudioDevice();

    /// <summary>Pushes this frame's changes to the device.</summary>
    internal void Update(float unscaledDelta) => Device.Update(unscaledDelta);

    /// <summary>Stops everything and closes the device.</summary>
    internal void Shutdown() => Device.Dispose();
}
