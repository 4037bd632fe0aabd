// A ball-and-socket joint between the body on this object and a connected body (or a fixed point in the world),
// with a cone limit on swinging away from the rest direction and a range limit on twisting about it: what a
// ragdoll's shoulders, hips, knees and neck need. The rest pose is the pose both bodies have when the joint first
// runs. Bodies joined this way do not collide with each other.
using System.Numerics;

namespace Timberline.Engine;

/// <summary>Holds a point of this object's body to a connected body, with swing and twist limits in degrees.</summary>
public sealed class BallJoint : Behaviour
{
    private RigidBody? connected;

    /// <summary>The other body; null pins the anchor to its world position.</summary>
    public RigidBody? ConnectedBody
    {
        get => connected;
        set { connected = value; ready = false; world?.JointsChanged(); }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The twist axis in this object's local space; zero (the default) means from the anchor toward the body's centre of mass.</summary>
    public Vector3 Axis { get; set; }

    /// <summary>Largest angle in degrees that the twist axis may swing away from its rest direction (180: free).</summary>
    public float SwingLimit { get; set; } = 180f;

    /// <summary>Lowest twist about the axis in degrees, relative to the rest pose (-180: free).</summary>
    public float TwistMin { get; set; } = -180f;

    /// <summary>Highest twist about the axis in degrees, relative to the rest pose (180: free).</summary>
    public float TwistMax { get; set; } = 180f;

    /// <summary>The body this joint moves (the one on its object), or null.</summary>
    public RigidBody? Body => GetComponent<RigidBody>();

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

    /// <inheritdoc />
    protected override void OnEnabled() => SceneObject.Runtime.Physics.AddJoint(this);

    /// <inheritdoc />
    protected override void OnDisabled() => world?.RemoveJoint(this);
}
