// The solid of one bone: what its collider (and, in a ragdoll, its body) is shaped like.
namespace Timberline.Game.Animals;

/// <summary>The kind of solid a bone of a skeleton description carries.</summary>
public enum BoneShape
{
    /// <summary>No solid: the bone moves with its parent (a tail, a marker).</summary>
    None,
    /// <summary>A box of <see cref="SkeletonBone.Size"/>.</summary>
    Box,
    /// <summary>A sphere of radius <see cref="SkeletonBone.Size"/>.X.</summary>
    Sphere,
    /// <summary>A capsule along the bone's own z axis: radius <see cref="SkeletonBone.Size"/>.X, length <see cref="SkeletonBone.Size"/>.Z.</summary>
    CapsuleZ,
    /// <summary>A capsule along the bone's own y axis: radius <see cref="SkeletonBone.Size"/>.X, length <see cref="SkeletonBone.Size"/>.Y.</summary>
    CapsuleY,
}
