namespace Timberline.Engine;

/// <summary>The bodies, colliders and queries of one runtime.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>The runtime this world belongs to.</summary>
    public Runtime Runtime => runtime;

    /// <summary>Moves bodies and characters by one step and reports contacts.</summary>
    internal void Step(float dt) { _ = dt; }
}
