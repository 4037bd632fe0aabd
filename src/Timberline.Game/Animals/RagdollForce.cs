// Gives a fresh dead body's rigid bodies one starting velocity (at rest by default).
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;

namespace Timberline.Game.Animals;

/// <summary>Sets every active rigid body of the model to <see cref="startingVelocity"/> on its first frame.</summary>
public sealed class RagdollForce : Behaviour
{
    /// <summary>Velocity of every body of the model when it appears.</summary>
    public Vector3 startingVelocity;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        foreach (var body in GetComponentsInChildren<RigidBody>())
            if (body.IsActiveAndEnabled) body.Velocity = startingVelocity;
    }
}
