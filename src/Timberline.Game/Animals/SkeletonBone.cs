// One bone of a skeleton description: where it sits on its parent, the solid it carries and how it may turn when
// it is part of a ragdoll. The bone's origin is its joint.
using System.Numerics;

namespace Timberline.Game.Animals;

/// <summary>A bone of a <see cref="SkeletonDescription"/>.</summary>
public sealed class SkeletonBone
{
    /// <summary>The bone's name, the same in the live model, its clips and its dead bodies.</summary>
    public required string Name { get; init; }

    /// <summary>The parent bone's name, or null for a bone directly under the model.</summary>
    public string? Parent { get; init; }

    /// <summary>Position of the joint in the parent's space.</summary>
    public Vector3 LocalPosition { get; init; }

    /// <summary>Rest rotation in the parent's space.</summary>
    public Quaternion LocalRotation { get; init; } = Quaternion.Identity;

    /// <summary>The solid the bone carries.</summary>
    public BoneShape Shape { get; init; }

    /// <summary>Size of the solid (see <see cref="BoneShape"/>).</summary>
    public Vector3 Size { get; init; }

    /// <summary>Centre of the solid in the bone's space.</summary>
    public Vector3 Center { get; init; }

    /// <summary>Mass in kilograms of the bone's body in a ragdoll; 0 or less: no body of its own.</summary>
    public float Mass { get; init; }

    /// <summary>How far the bone may swing away from its rest direction in a ragdoll, degrees.</summary>
    public float Swing { get; init; } = 45f;

    /// <summary>
    /// How far the bone may swing sideways (about its own z axis: a leg spreading out or tucking in) in a ragdoll,
    /// degrees; 0: as far as <see cref="Swing"/>.
    /// </summary>
    public float SideSwing { get; init; }

    /// <summary>How far the bone may twist either way in a ragdoll, degrees.</summary>
    public float Twist { get; init; } = 15f;

    /// <summary>Largest torque (newton-metres) the bone's joint puts against turning in a ragdoll: a limp limb's stiffness.</summary>
    public float Friction { get; init; }

    /// <summary>The path of the bone from the model ("Hips/Chest/Neck"), filled in by the description.</summary>
    public string Path { get; internal set; } = "";
}
