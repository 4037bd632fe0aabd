// The one ragdoll builder: a list of parts (a collider shape, a centre in the ragdoll's own space, a mass, and a
// ball joint with limits to a parent part), built into rigid bodies at a pose. Dead animals, the showcase's figure,
// the tests and the physics benchmarks all build their ragdolls here, so a fix to the joints reaches all of them.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Engine.Dynamics;

/// <summary>The collider shape of a ragdoll part.</summary>
public enum RagdollShape
{
    /// <summary>A box of <see cref="RagdollPart.Size"/>.</summary>
    Box,
    /// <summary>A sphere of <see cref="RagdollPart.Radius"/>.</summary>
    Sphere,
    /// <summary>A capsule of <see cref="RagdollPart.Radius"/> and <see cref="RagdollPart.Height"/> along <see cref="RagdollPart.Axis"/>.</summary>
    Capsule,
}

/// <summary>
/// One part of a ragdoll. <see cref="Centre"/> is in the ragdoll's own space (y up, the feet at 0); the joint's
/// <see cref="Anchor"/> is in the part's own space; a part without <see cref="Parent"/> is the root.
/// </summary>
public sealed record RagdollPart(string Name, RagdollShape Shape, Vector3 Centre, float Mass)
{
    /// <summary>Box size.</summary>
    public Vector3 Size { get; init; }
    /// <summary>Sphere or capsule radius.</summary>
    public float Radius { get; init; }
    /// <summary>Capsule height, caps included.</summary>
    public float Height { get; init; }
    /// <summary>Capsule axis.</summary>
    public CapsuleAxis Axis { get; init; } = CapsuleAxis.Y;
    /// <summary>Name of the part this one hangs from (an earlier part of the list); null for the root.</summary>
    public string? Parent { get; init; }
    /// <summary>The joint's pivot in this part's own space.</summary>
    public Vector3 Anchor { get; init; }
    /// <summary>Swing limit of the joint in degrees.</summary>
    public float SwingLimit { get; init; }
    /// <summary>Twist limit of the joint either way, in degrees.</summary>
    public float TwistLimit { get; init; }
}

/// <summary>A built ragdoll: its bodies in the order of its parts, and each by its part's name.</summary>
public sealed class RagdollBody
{
    private readonly Dictionary<string, RigidBody> byName;

    internal RagdollBody(List<RigidBody> bodies, Dictionary<string, RigidBody> byName)
    {
        Bodies = bodies;
        this.byName = byName;
    }

    /// <summary>Every body, in the order of the parts (the root first).</summary>
    public IReadOnlyList<RigidBody> Bodies { get; }

    /// <summary>The root part's body.</summary>
    public RigidBody Root => Bodies[0];

    /// <summary>The body of the part called <paramref name="name"/> (a side's parts end in "L" or "R" on the humanoid).</summary>
    public RigidBody this[string name] => byName.TryGetValue(name, out var b) ? b : throw new KeyNotFoundException($"The ragdoll has no part '{name}'.");
}

/// <summary>Builds ragdolls from their parts.</summary>
public static class Ragdoll
{
    /// <summary>
    /// A person-sized figure, 1.84 m tall: pelvis (the root), spine, head, and upper and lower arms and legs on
    /// both sides, joined with the limits a dead animal's or hunter's body has.
    /// </summary>
    public static IReadOnlyList<RagdollPart> Humanoid { get; } = MakeHumanoid();

    private static RagdollPart[] MakeHumanoid()
    {
        var parts = new List<RagdollPart>
        {
            new("Pelvis", RagdollShape.Box, new Vector3(0, 1.0f, 0), 8f) { Size = new Vector3(0.35f, 0.2f, 0.2f) },
            new("Spine", RagdollShape.Box, new Vector3(0, 1.35f, 0), 10f) { Size = new Vector3(0.4f, 0.45f, 0.22f), Parent = "Pelvis", Anchor = new Vector3(0, -0.225f, 0), SwingLimit = 30, TwistLimit = 20 },
            new("Head", RagdollShape.Sphere, new Vector3(0, 1.72f, 0), 3f) { Radius = 0.12f, Parent = "Spine", Anchor = new Vector3(0, -0.12f, 0), SwingLimit = 40, TwistLimit = 40 },
        };
        foreach (var (side, s) in new[] { (-1f, "L"), (1f, "R") })
        {
            parts.Add(new("UpperArm" + s, RagdollShape.Capsule, new Vector3(side * 0.38f, 1.5f, 0), 1.5f) { Radius = 0.06f, Height = 0.34f, Axis = CapsuleAxis.X, Parent = "Spine", Anchor = new Vector3(-side * 0.17f, 0, 0), SwingLimit = 80, TwistLimit = 45 });
            parts.Add(new("LowerArm" + s, RagdollShape.Capsule, new Vector3(side * 0.7f, 1.5f, 0), 1f) { Radius = 0.05f, Height = 0.3f, Axis = CapsuleAxis.X, Parent = "UpperArm" + s, Anchor = new Vector3(-side * 0.15f, 0, 0), SwingLimit = 70, TwistLimit = 10 });
            parts.Add(new("UpperLeg" + s, RagdollShape.Capsule, new Vector3(side * 0.12f, 0.7f, 0), 4f) { Radius = 0.08f, Height = 0.45f, Parent = "Pelvis", Anchor = new Vector3(0, 0.22f, 0), SwingLimit = 60, TwistLimit = 20 });
            parts.Add(new("LowerLeg" + s, RagdollShape.Capsule, new Vector3(side * 0.12f, 0.25f, 0), 3f) { Radius = 0.06f, Height = 0.42f, Parent = "UpperLeg" + s, Anchor = new Vector3(0, 0.21f, 0), SwingLimit = 70, TwistLimit = 10 });
        }
        return parts.ToArray();
    }

    /// <summary>
    /// Builds <paramref name="parts"/> (the root first, each parent before its children) with the ragdoll's origin
    /// at <paramref name="at"/>, turned by <paramref name="turn"/>. Each part is a root object with its collider,
    /// body and joint; <paramref name="eachPart"/> runs on each right after it is made (to dress it with a mesh,
    /// give it a layer, or count it).
    /// </summary>
    public static RagdollBody Build(IReadOnlyList<RagdollPart> parts, Vector3 at, Quaternion turn, Action<SceneObject, RagdollPart>? eachPart = null)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Count == 0) throw new ArgumentException("A ragdoll needs at least one part.", nameof(parts));
        var bodies = new List<RigidBody>(parts.Count);
        var byName = new Dictionary<string, RigidBody>(parts.Count, StringComparer.Ordinal);
        foreach (var part in parts)
        {
            RigidBody? parent = null;
            if (part.Parent != null && !byName.TryGetValue(part.Parent, out parent))
                throw new ArgumentException($"Ragdoll part '{part.Name}' hangs from '{part.Parent}', which is not an earlier part.", nameof(parts));
            var o = new SceneObject(part.Name);
            o.Transform.Position = at + Vector3.Transform(part.Centre, turn);
            o.Transform.Rotation = turn;
            switch (part.Shape)
            {
                case RagdollShape.Box: o.AddComponent<BoxCollider>(c => c.Size = part.Size); break;
                case RagdollShape.Sphere: o.AddComponent<SphereCollider>(c => c.Radius = part.Radius); break;
                default: o.AddComponent<CapsuleCollider>(c => { c.Radius = part.Radius; c.Height = part.Height; c.Direction = part.Axis; }); break;
            }
            var body = o.AddComponent<RigidBody>(b => b.Mass = part.Mass);
            if (parent != null)
            {
                o.AddComponent<BallJoint>(j =>
                {
                    j.ConnectedBody = parent;
                    j.Anchor = part.Anchor;
                    j.SwingLimit = part.SwingLimit;
                    j.TwistMin = -part.TwistLimit;
                    j.TwistMax = part.TwistLimit;
                });
            }
            bodies.Add(body);
            byName[part.Name] = body;
            eachPart?.Invoke(o, part);
        }
        return new RagdollBody(bodies, byName);
    }
}
