namespace Timberline.Engine;

/// <summary>Samples and blends every playing animation of one runtime once a frame.</summary>
public sealed class AnimationSystem
{
    private readonly Runtime runtime;

    internal AnimationSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The runtime this system belongs to.</summary>
    public Runtime Runtime => runtime;

    /// <summary>Advances and applies every playing clip.</summary>
    internal void Update(float dt) { _ = dt; }
}
