// What the animal template builder makes: the inactive live animal ready to be copied, with the parts a scene or a
// test needs to reach, and its dead-body templates.
using Timberline.Engine.Animation;
using Timberline.Engine.Core;
using Timberline.Game.Catalogue;
using Timberline.Game.Kit;

namespace Timberline.Game.Animals;

/// <summary>An animal template and its parts.</summary>
public sealed class AnimalTemplate
{
    /// <summary>The species it was built from.</summary>
    public required SpeciesInfo Species { get; init; }

    /// <summary>The inactive live animal; copy it with <see cref="SceneObject.Clone(SceneObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/> and activate the copy.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>The model object under the root, which plays the clips.</summary>
    public required SceneObject Model { get; init; }

    /// <summary>The wandering behaviour on the root.</summary>
    public required Enemy Enemy { get; init; }

    /// <summary>The health and death on the root.</summary>
    public required DamageManager Damage { get; init; }

    /// <summary>The animation player on the model.</summary>
    public required AnimationPlayer Animation { get; init; }

    /// <summary>The body hit zones (torso and neck).</summary>
    public required IReadOnlyList<Hit_Body> BodyZones { get; init; }

    /// <summary>The head hit zone.</summary>
    public required Hit_Head HeadZone { get; init; }

    /// <summary>The inactive dead-body templates, in zone-code order (index 2 the head shot).</summary>
    public required IReadOnlyList<SceneObject> DeadBodies { get; init; }
}
