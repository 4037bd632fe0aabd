// Spins its object every frame, for example a bullet's model in the bullet-time camera's view.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Game.Kit;

/// <summary>Turns its object by <see cref="Speed"/> Euler degrees every frame, about its own axes.</summary>
public sealed class AS_rotation : Behaviour
{
    /// <summary>Degrees per frame about the object's own x, y and z axes.</summary>
    public Vector3 Speed;

    /// <inheritdoc />
    protected override void OnFrame() => Transform.LocalRotation *= Rotations.Euler(Speed);
}
