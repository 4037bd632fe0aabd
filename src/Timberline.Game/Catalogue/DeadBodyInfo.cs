// One dead-body variant of a species: the ragdoll a death leaves, and the velocity it starts falling with.
using System.Numerics;

namespace Timberline.Game.Catalogue;

/// <summary>A dead-body variant of a species entry.</summary>
public sealed class DeadBodyInfo
{
    /// <summary>Name of the variant (part of its template's name).</summary>
    public string? Name { get; set; }

    /// <summary>Velocity every bone starts with, world metres per second; at rest when absent.</summary>
    public float[]? StartingVelocity { get; set; }

    /// <summary>The starting velocity as a vector.</summary>
    public Vector3 Velocity => StartingVelocity is { Length: 3 } v ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
}
