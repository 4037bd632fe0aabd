// A ball-and-socket joint between the body on this object and a connected body (or a fixed point in the world),
// with a cone limit on swinging away from the rest direction (an ellipse when the sideways swing has a limit of its
// own) and a range limit on twisting about it: what a ragdoll's shoulders, hips, knees and neck need, and a friction
// that brakes their turning. The rest pose is the pose both bodies have when the joint first
// is enabled (for a copy of a template: when the copy is made, before game code poses its bones), so a dead body
// posed like the animal at its death keeps its limits relative to the model's own pose. Bodies joined this way
// do not collide with each other, nor with the body their connected body hangs from.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Engine.Dynamics;

/// <summary>Holds a point of this object's body to a connected body, with swing and twist limits in degrees.</summary>
public sealed class BallJoint : Behaviour
{
    private RigidBody? connected;

    /// <summary>The other body; null pins the anchor to its world position.</summary>
    public RigidBody? ConnectedBody
    {
        get => connected;
        set
        {
            connected = value;
            ready = false;
            hasRest = false;
            if (IsActiveAndEnabled) CaptureRest();
            world?.JointsChanged();
        }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The twist axis in this object's local space; zero (the default) means from the anchor toward the body's centre of mass.</summary>
    public Vector3 Axis { get; set; }

    /// <summary>Largest angle in degrees that the twist axis may swing away from its rest direction (180: free).</summary>
    public float SwingLimit { get; set; } = 180f;

    /// <summary>
    /// The axis (this object's local space) that a sideways swing turns about, as a hip or a shoulder spreads a leg
    /// out; zero (the default) makes the swing limit a round cone.
    /// </summary>
    public Vector3 SideAxis { get; set; }

    /// <summary>
    /// Largest sideways swing in degrees, about <see cref="SideAxis"/>; <see cref="SwingLimit"/> then holds for the
    /// swing about the axis across it and the cone between is an ellipse.
    /// </summary>
    public float SideSwingLimit { get; set; } = 180f;

    /// <summary>Lowest twist about the axis in degrees, relative to the rest pose (-180: free).</summary>
    public float TwistMin { get; set; } = -180f;

    /// <summary>Highest twist about the axis in degrees, relative to the rest pose (180: free).</summary>
    public float TwistMax { get; set; } = 180f;

    /// <summary>
    /// Largest torque in newton-metres that the joint's own stiffness puts against the two bodies turning relative to
    /// each other (0, the default: turns freely). A limp limb with a little of it swings out and comes to rest
    /// instead of waving on.
    /// </summary>
    public float Friction
    {
        get => friction;
        set => friction = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    private float friction;

    /// <summary>The body this joint moves (the one on its object), or null.</summary>
    public RigidBody? Body => GetComponent<RigidBody>();

    // The rest pose (copied with the object, so a copy keeps its template's): where the anchor sits on the connected
    // body (its local space, or the world for none) and the turn of this object relative to it.
    private bool hasRest;
    private Vector3 restAnchor;
    private Quaternion restTurn = Quaternion.Identity;

    /// <summary>Makes the current pose of the two objects the joint's rest pose (from which the limits count).</summary>
    public void ResetRestPose()
    {
        hasRest = false;
        CaptureRest();
        ready = false;
    }

    private void CaptureRest()
    {
        if (hasRest || owner == null) return;
        hasRest = true;
        var t = Transform;
        var anchor = t.TransformPoint(Anchor);
        var other = connected != null && connected.owner != null ? connected.Transform : null;
        restAnchor = other != null ? other.InverseTransformPoint(anchor) : anchor;
        restTurn = Quaternion.Conjugate(other?.Rotation ?? Quaternion.Identity) * t.Rotation;
    }

    internal Vector3 RestAnchor => restAnchor;
    internal Quaternion RestTurn => restTurn;

    [NotCloned] internal PhysicsWorld? world;
    [NotCloned] internal bool ready;
    [NotCloned] internal RigidBody? bodyA, bodyB;
    [NotCloned] internal Vector3 localA, localB;   // anchor relative to each centre of mass, in body axes
    [NotCloned] internal Vector3 axisA;             // twist axis in A's axes
    [NotCloned] internal Quaternion restRel;        // inverse(rotB) * rotA at rest
    // Per-step solver data.
    [NotCloned] internal Vector3 rA, rB, bias, pointImpulse;
    [NotCloned] internal Mat3 mass;
    [NotCloned] internal Vector3 swingAxis, twistAxis;
    [NotCloned] internal float swingMass, twistMass, swingBias, twistBias, swingImpulse, twistImpulse;
    [NotCloned] internal int swingSign, twistSign;
    [NotCloned] internal Mat3 turnMass;
    [NotCloned] internal Vector3 turnImpulse;
    [NotCloned] internal float turnLimit;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        CaptureRest();
        SceneObject.Runtime.Physics.AddJoint(this);
    }

    /// <inheritdoc />
    protected override void OnDisabled() => world?.RemoveJoint(this);
}
