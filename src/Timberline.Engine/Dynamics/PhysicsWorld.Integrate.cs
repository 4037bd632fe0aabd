// The stages that move bodies: poses read from transforms, forces applied, velocities integrated into poses, poses
// written back to the transforms.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

public sealed partial class PhysicsWorld
{
    private struct SolverBody
    {
        public Vector3 V, W, Com;
        public float InvMass;
        public Mat3 InvI;
    }

    private const float SleepLinear = 0.08f;

    // The moving state of each body during a step by body index + 1 (0 is the static world), and which bodies move.
    private SolverBody[] sb = new SolverBody[16];
    private bool[] active = new bool[16];

    // Poses: a body moved by hand (or new) is read back from its transform; kinematic bodies get the velocity of
    // their motion since the last step; sleep spreads through joints (a group sleeps and wakes as one).
    private void ReadPoses(int n, float dt)
    {
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            var t = b.Transform;
            if (b.massDirty) ComputeMass(b);
            if (t.Version != b.writtenVersion)
            {
                b.rot = t.Rotation;
                b.com = t.Position + Vector3.Transform(b.localCom, b.rot);
                if (b.IsDynamic && b.writtenVersion != int.MinValue && b.sleeping) b.WakeUp();
            }
            if (!b.IsDynamic)
            {
                if (b.kinematicHasPrev)
                {
                    b.v = (b.com - b.kinematicPrev) / dt;
                    var dq = b.rot * Quaternion.Conjugate(b.kinematicPrevRot);
                    if (dq.W < 0f) dq = -dq;
                    b.w = new Vector3(dq.X, dq.Y, dq.Z) * (2f / dt);
                }
                b.kinematicPrev = b.com;
                b.kinematicPrevRot = b.rot;
                b.kinematicHasPrev = true;
            }
        }
        WakeJoinedGroups();
    }

    // Gravity, accumulated forces and drag on the moving bodies, and the solver's copy of every body.
    private void ApplyForces(int n, float dt)
    {
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            active[i] = b.IsDynamic && !b.sleeping;
            Mat3 invI = default;
            if (active[i])
            {
                var g = b.UseGravity ? Gravity : Vector3.Zero;
                b.v += (g + b.accForce * b.invMass) * dt;
                if (!b.FreezeRotation)
                {
                    invI = b.WorldInvInertia();
                    b.w += (invI.Mul(b.accTorque) + b.accAngularAccel) * dt;
                }
                b.v *= 1f / (1f + dt * MathF.Max(0f, b.Drag));
                b.w *= 1f / (1f + dt * MathF.Max(0f, b.AngularDrag));
            }
            b.accForce = b.accTorque = b.accAngularAccel = Vector3.Zero;
            ref var s = ref sb[i + 1];
            s.Com = b.com;
            if (active[i] || !b.IsDynamic)
            {
                s.V = b.v;
                s.W = b.w;
            }
            else s.V = s.W = Vector3.Zero;
            s.InvMass = active[i] ? b.invMass : 0f;
            s.InvI = invI;
        }
        sb[0] = default;
    }

    // Velocities to poses (angular speed capped, non-finite motion stopped), the time each body has been still, and
    // the joints' anchors pulled back together.
    private void Integrate(int n, float dt)
    {
        for (int i = 0; i < n; i++)
        {
            if (!active[i]) continue;
            var b = bodies[i];
            ref var s = ref sb[i + 1];
            b.v = s.V;
            b.w = b.FreezeRotation ? Vector3.Zero : s.W;
            float maxW = MathF.Max(0f, b.MaxAngularSpeed) * MathX.Deg2Rad;
            float w2 = b.w.LengthSquared();
            if (w2 > maxW * maxW) b.w *= maxW / MathF.Sqrt(w2);
            if (!IsFinite(b.v) || !IsFinite(b.w)) { b.v = b.w = Vector3.Zero; }
            b.com += b.v * dt;
            if (b.w != Vector3.Zero)
            {
                var q = b.rot;
                var wq = new Quaternion(b.w.X, b.w.Y, b.w.Z, 0f) * q;
                q = new Quaternion(q.X + wq.X * 0.5f * dt, q.Y + wq.Y * 0.5f * dt, q.Z + wq.Z * 0.5f * dt, q.W + wq.W * 0.5f * dt);
                b.rot = Quaternion.Normalize(q);
            }
            b.sleepTime = Restless(b) < SleepLinear * SleepLinear ? b.sleepTime + dt : 0f;
        }
        if (joints.Count > 0) ProjectJoints();
    }

    private void WritePoses(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (!active[i]) continue;
            var b = bodies[i];
            b.Transform.SetPositionAndRotation(b.com - Vector3.Transform(b.localCom, b.rot), b.rot);
        }
        for (int i = 0; i < n; i++) bodies[i].writtenVersion = bodies[i].Transform.Version;
        syncedStamp = -1;
    }

    // Twice the kinetic energy per unit mass: a slender limb may turn faster than a boulder and still count as still.
    private static float Restless(RigidBody b)
    {
        float e = b.v.LengthSquared();
        if (b.w == Vector3.Zero) return e;
        var wl = Vector3.Transform(b.w, Quaternion.Conjugate(b.rot));
        var inv = b.invInertiaLocal;
        if (inv.X > 0f) e += wl.X * wl.X / inv.X * b.invMass;
        if (inv.Y > 0f) e += wl.Y * wl.Y / inv.Y * b.invMass;
        if (inv.Z > 0f) e += wl.Z * wl.Z / inv.Z * b.invMass;
        return e;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
