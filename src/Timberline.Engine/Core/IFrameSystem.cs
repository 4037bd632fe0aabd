namespace Timberline.Engine.Core;

/// <summary>A library's per-frame work, advanced by the runtime at a named step of the frame instead of by a hidden behaviour.</summary>
public interface IFrameSystem
{
    /// <summary>The step of the frame at which <see cref="Advance"/> runs.</summary>
    FrameStep Step { get; }

    /// <summary>Runs this frame's work (reads the clock for the frame's time).</summary>
    void Advance();
}
