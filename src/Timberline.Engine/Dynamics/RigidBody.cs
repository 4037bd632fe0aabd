// A body that the physics world moves: mass, velocity, forces, gravity, drag and sleeping. Its shape is every
// collider on its object and on descendants that have no body of their own; its centre of mass and inertia come
// from those shapes (by volume). The world reads the transform when something else moved it (a teleport) and
// writes it back after each step.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> and its siblings apply their amount.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) acting over the next physics step; heavier bodies accelerate less.</summary>
    Force,
    /// <summary>A continuous acceleration (m/s²) over the next physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant push (newton-seconds): the velocity changes at once by amount / mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity (m/s), whatever the mass.</summary>
    VelocityChange,
}

/// <summary>A simulated body. Velocities are in metres per second; angular velocities in degrees per second.</summary>
public sealed class RigidBody : Behaviour
{
    private float mass = 1f;
    private bool isKinematic;
    private bool freezeRotation;

    /// <summary>Mass in kilograms (at least 1e-6).</summary>
    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(1e-6f, value); massDirty = true; }
    }

    /// <summary>Linear damping per second (0: none): velocity shrinks by 1 / (1 + Drag × dt) each step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second, like <see cref="Drag"/> for turning.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Whether <see cref="Physics.Gravity"/> pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by its transform only; it pushes other bodies and is never pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; massDirty = true; WakeUp(); }
    }

    /// <summary>When set, contacts and torques never turn the body.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; massDirty = true; if (value) w = Vector3.Zero; }
    }

    /// <summary>The fastest the body may turn, in degrees per second (default about 401, i.e. 7 radians per second).</summary>
    public float MaxAngularSpeed { get; set; } = 7f * MathX.Rad2Deg;

    /// <summary>Velocity of the centre of mass in metres per second; setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => v;
        set { v = Finite(value); WakeUp(); }
    }

    /// <summary>Angular velocity in degrees per second about world axes; setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => w * MathX.Rad2Deg;
        set { w = freezeRotation ? Vector3.Zero : Finite(value) * MathX.Deg2Rad; WakeUp(); }
    }

    /// <summary>World position of the centre of mass (refreshed at each step and whenever the transform was moved by hand).</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (owner == null) return Vector3.Zero;
            var t = Transform;
            return t.Position + Vector3.Transform(localCom, t.Rotation);
        }
    }

    /// <summary>True while the body rests and the world skips it; a force, a new velocity, a touch by a moving body or a move by hand wakes it.</summary>
    public bool IsSleeping => sleeping;

    /// <summary>Puts the body to sleep at once (its velocities become zero).</summary>
    public void Sleep()
    {
        if (isKinematic) return;
        sleeping = true;
        v = w = Vector3.Zero;
        sleepTime = float.PositiveInfinity;
    }

    /// <summary>Wakes the body.</summary>
    public void WakeUp()
    {
        sleeping = false;
        sleepTime = 0f;
    }

    /// <summary>Adds a force through the centre of mass (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        force = Finite(force);
        switch (mode)
        {
            case ForceMode.Force: accForce += force; break;
            case ForceMode.Acceleration: accForce += force * mass; break;
            case ForceMode.Impulse: v += force / mass; break;
            default: v += force; break;
        }
        WakeUp();
    }

    /// <summary>
    /// Adds a torque about world axes: newton-metres for <see cref="ForceMode.Force"/>, newton-metre-seconds for
    /// <see cref="ForceMode.Impulse"/>, degrees per second squared or per second for the two modes that ignore inertia.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || freezeRotation) return;
        torque = Finite(torque);
        EnsureMass();
        switch (mode)
        {
            case ForceMode.Force: accTorque += torque; break;
            case ForceMode.Acceleration: accAngularAccel += torque * MathX.Deg2Rad; break;
            case ForceMode.Impulse: w += WorldInvInertia().Mul(torque); break;
            default: w += torque * MathX.Deg2Rad; break;
        }
        WakeUp();
    }

    /// <summary>Adds a force at a world point: the force through the centre of mass plus the torque it makes about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        force = Finite(force);
        var r = position - CenterOfMass;
        var torque = Vector3.Cross(r, force);
        AddForce(force, mode);
        if (freezeRotation) return;
        switch (mode)
        {
            case ForceMode.Force: accTorque += torque; break;
            case ForceMode.Impulse: EnsureMass(); w += WorldInvInertia().Mul(torque); break;
            case ForceMode.Acceleration: EnsureMass(); accTorque += InertiaScaled(torque); break;
            default: EnsureMass(); w += WorldInvInertia().Mul(InertiaScaled(torque)); break;
        }
    }

    /// <summary>Velocity of the body's material at a world point (linear plus turning), in metres per second.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => v + Vector3.Cross(w, worldPoint - CenterOfMass);

    // Scales a per-unit-mass torque so that it acts like a mass-independent one.
    private Vector3 InertiaScaled(Vector3 torque) => torque * mass;

    private static Vector3 Finite(Vector3 x) =>
        float.IsFinite(x.X) && float.IsFinite(x.Y) && float.IsFinite(x.Z) ? x : throw new ArgumentException($"The value {x} is not finite.");

    // ---- world state ---------------------------------------------------------------------------------------

    [NotCloned] internal PhysicsWorld? world;
    [NotCloned] internal int index = -1;
    [NotCloned] internal Vector3 v, w;
    [NotCloned] internal Vector3 accForce, accTorque, accAngularAccel;
    [NotCloned] internal Vector3 com;
    [NotCloned] internal Quaternion rot = Quaternion.Identity;
    [NotCloned] internal Vector3 localCom;
    [NotCloned] internal float invMass;
    [NotCloned] internal Vector3 invInertiaLocal;
    [NotCloned] internal bool massDirty = true;
    [NotCloned] internal int writtenVersion = int.MinValue;
    [NotCloned] internal bool sleeping;
    [NotCloned] internal float sleepTime;
    [NotCloned] internal int depth;
    [NotCloned] internal readonly List<Collider> shapes = new();
    [NotCloned] internal readonly List<Collider> oldShapes = new();
    [NotCloned] internal readonly List<RigidBody> jointed = new();

    // Makes room in the lists of this body's shapes for one more (as its colliders join the world), so that the world
    // sorting the shapes out at its next step allocates nothing.
    internal void ReserveShape()
    {
        int n = ++shapeRoom;
        if (shapes.Capacity >= n) return;
        int room = Math.Max(n, shapes.Capacity * 2);
        shapes.Capacity = room;
        oldShapes.Capacity = room;
    }

    [NotCloned] private int shapeRoom;
    [NotCloned] internal Vector3 kinematicPrev;
    [NotCloned] internal Quaternion kinematicPrevRot = Quaternion.Identity;
    [NotCloned] internal bool kinematicHasPrev;
    [NotCloned] internal int island;

    internal bool IsDynamic => !isKinematic;

    internal void EnsureMass()
    {
        if (massDirty && world != null) world.ComputeMass(this);
    }

    internal Mat3 WorldInvInertia() => Mat3.RotatedDiagonal(rot, invInertiaLocal);

    /// <inheritdoc />
    protected override void OnEnabled() => SceneObject.Runtime.Physics.AddBody(this);

    /// <inheritdoc />
    protected override void OnDisabled() => world?.RemoveBody(this);
}

/// <summary>A 3 × 3 matrix as three rows (inertia tensors and the joint's mass matrix).</summary>
internal struct Mat3
{
    public Vector3 R0, R1, R2;

    public readonly Vector3 Mul(Vector3 v) => new(Vector3.Dot(R0, v), Vector3.Dot(R1, v), Vector3.Dot(R2, v));

    /// <summary>R · diag(d) · Rᵀ for the rotation q.</summary>
    public static Mat3 RotatedDiagonal(Quaternion q, Vector3 d)
    {
        var x = Vector3.Transform(Vectors.Right, q);
        var y = Vector3.Transform(Vectors.Up, q);
        var z = Vector3.Transform(Vectors.Forward, q);
        return new Mat3
        {
            R0 = d.X * x.X * x + d.Y * y.X * y + d.Z * z.X * z,
            R1 = d.X * x.Y * x + d.Y * y.Y * y + d.Z * z.Y * z,
            R2 = d.X * x.Z * x + d.Y * y.Z * y + d.Z * z.Z * z,
        };
    }

    public static Mat3 operator +(Mat3 a, Mat3 b) => new() { R0 = a.R0 + b.R0, R1 = a.R1 + b.R1, R2 = a.R2 + b.R2 };

    /// <summary>The matrix K such that K·v = (a × (M · (v × a))) summed the way a joint's effective mass needs: -[a]ₓ M [a]ₓ.</summary>
    public static Mat3 SkewSandwich(Vector3 a, Mat3 m)
    {
        // Columns of M·[a]x applied: for basis e_i, [a]x e_i = a × e_i; then -[a]x (M (a × e_i)) = (M (a × e_i)) × a.
        var c0 = Vector3.Cross(m.Mul(Vector3.Cross(a, Vectors.Right)), a);
        var c1 = Vector3.Cross(m.Mul(Vector3.Cross(a, Vectors.Up)), a);
        var c2 = Vector3.Cross(m.Mul(Vector3.Cross(a, Vectors.Forward)), a);
        return FromColumns(c0, c1, c2);
    }

    public static Mat3 FromColumns(Vector3 c0, Vector3 c1, Vector3 c2) =>
        new() { R0 = new Vector3(c0.X, c1.X, c2.X), R1 = new Vector3(c0.Y, c1.Y, c2.Y), R2 = new Vector3(c0.Z, c1.Z, c2.Z) };

    public static Mat3 Scale(float s) => new() { R0 = new Vector3(s, 0f, 0f), R1 = new Vector3(0f, s, 0f), R2 = new Vector3(0f, 0f, s) };

    public readonly Mat3 Inverse()
    {
        var c0 = Vector3.Cross(R1, R2);
        var c1 = Vector3.Cross(R2, R0);
        var c2 = Vector3.Cross(R0, R1);
        float det = Vector3.Dot(R0, c0);
        if (MathF.Abs(det) < 1e-20f) return default;
        float inv = 1f / det;
        // The inverse's columns are the cross products' rows: inverse = [c0 c1 c2]ᵀ / det as rows -> transpose.
        return FromColumns(c0 * inv, c1 * inv, c2 * inv);
    }
}
