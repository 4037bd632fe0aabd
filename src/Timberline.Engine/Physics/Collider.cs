// Placeholder shapes of the physics layer; the physics world fills these in.
namespace Timberline.Engine;

/// <summary>Base of every collision shape on a scene object.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>True when the collider only reports overlaps and never blocks.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>One collision between two solid colliders.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider? Other { get; init; }
}
