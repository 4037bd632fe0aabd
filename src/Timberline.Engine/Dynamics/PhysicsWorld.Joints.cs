// The ball joint's constraints: the anchor points held together, the swing cone (round or elliptic) and the twist
// range as one-sided angular limits, the joint's friction as a capped angular impulse, all solved as velocity
// impulses with a gentle position correction.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Share of a position or angle error turned into corrective velocity each step: at 0.1, a gap
    /// of 0.05 loses about 0.005 per step, which avoids the kick a full correction would give.
    /// </summary>
    private const float JointBaumgarte = 0.1f;

    /// <summary>
    /// Slot 0 of sb stands for the static world and takes a missing body, a body of another world
    /// or one without an index; the body at index 4 uses slot 5.
    /// </summary>
    private int SolverIndex(RigidBody? b) => b == null || b.world != this || b.index < 0 ? 0 : b.index + 1;

    /// <summary>
    /// Must run before SolveJoint in a step, since it fills the arms, masses, biases and active
    /// limits read there. dt is a divisor, so it must be above zero.
    /// </summary>
    private void PrepareJoints(float dt)
    {
        foreach (var j in joints)
        {
            var a = j.bodyA;
            // A null bodyB means "fixed to the world" only when no ConnectedBody is set; otherwise
            // the partner is absent and the joint is switched off. SolveJoint repeats this test.
            if (a == null || j.bodyB == null && j.ConnectedBody != null)
            {
                j.rA = j.rB = Vector3.Zero;
                j.mass = default;
                j.swingSign = j.twistSign = 0;
                continue;
            }
            var b = j.bodyB;
            // Done once while ready is false: the anchors are stored relative to each centre of
            // mass in body space, so later steps only need to rotate them.
            if (!j.ready)
            {
                j.ready = true;
                var anchor = a.Transform.TransformPoint(j.Anchor);
                j.localA = Vector3.Transform(anchor - a.com, Quaternion.Conjugate(a.rot));
                // With a second body, RestAnchor is a point in its local space; without one it is
                // already a world position and is used as it stands.
                j.localB = b != null ? Vector3.Transform(b.Transform.TransformPoint(j.RestAnchor) - b.com, Quaternion.Conjugate(b.rot)) : j.RestAnchor;
                Vector3 axis = j.Axis;
                if (axis.LengthSquared() < 1e-12f)
                {
                    // With no axis given, the twist axis runs from the anchor to A's centre of
                    // mass, or up when the two nearly coincide.
                    axis = -j.localA;
                    if (axis.LengthSquared() < 1e-8f) axis = Vectors.Up;
                }
                j.axisA = Vector3.Normalize(axis);
                j.restRel = j.RestTurn;
            }
            ref var A = ref sb[SolverIndex(a)];
            ref var B = ref sb[SolverIndex(b)];
            var qa = a.rot;
            var qb = b?.rot ?? Quaternion.Identity;
            j.rA = Vector3.Transform(j.localA, qa);
            j.rB = b != null ? Vector3.Transform(j.localB, qb) : Vector3.Zero;
            var pa = a.com + j.rA;
            var pb = b != null ? b.com + j.rB : j.localB;
            // This matrix maps an impulse at the anchors to the change in their relative velocity,
            // turning included; its inverse gives the impulse for a wanted change.
            var k = Mat3.Scale(A.InvMass + B.InvMass) + Mat3.SkewSandwich(j.rA, A.InvI) + Mat3.SkewSandwich(j.rB, B.InvI);
            j.mass = k.Inverse();
            j.bias = (pb - pa) * (JointBaumgarte / dt);
            // Start from last step's impulse (warm starting): a resting ragdoll then holds still instead of sagging.
            j.pointImpulse *= 0.9f;
            Apply(ref A, ref B, j.rA, j.rB, j.pointImpulse);

            // Friction: an angular impulse against the relative turning, at most the friction torque over the step.
            j.turnLimit = j.Friction * dt;
            // Unlike the other impulses, friction starts from zero, so the cap covers exactly this
            // step's total.
            j.turnImpulse = Vector3.Zero;
            if (j.turnLimit > 0f)
            {
                var ki = A.InvI + B.InvI;
                j.turnMass = ki.Inverse();
            }

            // Limits from the rotation away from rest, split into swing then twist about the twist axis.
            var rel = Quaternion.Conjugate(qb) * qa;
            var d = Quaternion.Conjugate(j.restRel) * rel;
            // A quaternion and its negative are the same rotation; a non-negative W picks the turn
            // of at most 180 degrees.
            if (d.W < 0f) d = -d;
            var ax = j.axisA;
            // The part of the vector along the axis, against W, gives half the twist: a pure 60
            // degree twist has 0.5 and 0.866, so atan2 yields 30 degrees, doubled to 60.
            float twist = 2f * MathF.Atan2(Vector3.Dot(new Vector3(d.X, d.Y, d.Z), ax), d.W);
            if (twist > MathF.PI) twist -= 2f * MathF.PI;
            else if (twist < -MathF.PI) twist += 2f * MathF.PI;
            var tq = Quaternion.CreateFromAxisAngle(ax, twist);
            // Taking the twist off on the right leaves the swing, so d is the twist followed by
            // the swing.
            var s = d * Quaternion.Conjugate(tq);
            if (s.W < 0f) s = -s;
            // Rounding can push W just past 1, where Acos would return NaN, hence the clamp.
            float swing = 2f * MathF.Acos(MathX.Clamp(s.W, -1f, 1f));
            var sAxis = new Vector3(s.X, s.Y, s.Z);

            // An old impulse counts only if its limit was active last step; it is read before the
            // flags are reset.
            float oldSwing = j.swingSign != 0 ? j.swingImpulse : 0f, oldTwist = j.twistSign != 0 ? j.twistImpulse : 0f;
            j.swingSign = 0;
            j.swingImpulse = 0f;
            float swingLimit = j.SwingLimit * MathX.Deg2Rad;
            if (j.SideAxis.LengthSquared() > 1e-12f && sAxis.LengthSquared() > 1e-12f)
            {
                // An elliptic cone: the limit in the swing's direction, between the swing limit and the sideways one.
                float c = Vector3.Dot(Vector3.Normalize(sAxis), Vector3.Normalize(j.SideAxis));
                float side = MathF.Max(1e-3f, MathF.Min(j.SideSwingLimit, 180f) * MathX.Deg2Rad);
                float main = MathF.Max(1e-3f, MathF.Min(j.SwingLimit, 180f) * MathX.Deg2Rad);
                // Radius of an ellipse in polar form, c being the cosine between the swing axis
                // and SideAxis. With side 30 and main 60 degrees, c = 1 gives 30, c = 0 gives 60
                // and c * c = 0.5 about 38.
                swingLimit = 1f / MathF.Sqrt(c * c / (side * side) + (1f - c * c) / (main * main));
            }
            bool limited = j.SwingLimit < 180f || j.SideAxis.LengthSquared() > 1e-12f && j.SideSwingLimit < 180f;
            // The limit engages 0.01 radians early so the solver can brake the swing before it
            // crosses. A near-zero sAxis has no direction to normalize.
            if (limited && sAxis.LengthSquared() > 1e-12f && swing > swingLimit - 0.01f)
            {
                // The swing was measured in the rest frame, and qb * restRel carries that frame
                // into the world.
                j.swingAxis = Vector3.Transform(Vector3.Normalize(sAxis), qb * j.restRel);
                j.swingSign = 1;
                j.swingMass = AngularMass(ref A, ref B, j.swingAxis);
                float c = swing - swingLimit;
                // Past the limit the bias is negative and turns the joint back gradually; short of
                // it, it is the speed that would just reach the limit. With dt 0.02, c = 0.05
                // gives -0.25 and c = -0.005 gives 0.25.
                j.swingBias = c > 0f ? -JointBaumgarte / dt * c : -c / dt;
                j.swingImpulse = oldSwing * 0.9f;
                A.W += A.InvI.Mul(j.swingAxis * j.swingImpulse);
                B.W -= B.InvI.Mul(j.swingAxis * j.swingImpulse);
            }
            j.twistSign = 0;
            j.twistImpulse = 0f;
            float lo = j.TwistMin * MathX.Deg2Rad, hi = j.TwistMax * MathX.Deg2Rad;
            if (j.TwistMin > -180f || j.TwistMax < 180f)
            {
                var worldTwist = Vector3.Transform(ax, qa);
                // For the lower limit the axis is flipped, so turning towards either limit is
                // positive and SolveLimit serves both. With a minimum of -20 degrees, a twist of
                // -25 is 5 degrees past. twistSign is only an on flag.
                if (twist > hi - 0.01f) { j.twistSign = 1; j.twistAxis = worldTwist; SetTwist(j, twist - hi, dt); }
                else if (twist < lo + 0.01f) { j.twistSign = 1; j.twistAxis = -worldTwist; SetTwist(j, lo - twist, dt); }
                if (j.twistSign != 0)
                {
                    j.twistMass = AngularMass(ref A, ref B, j.twistAxis);
                    j.twistImpulse = oldTwist * 0.9f;
                    A.W += A.InvI.Mul(j.twistAxis * j.twistImpulse);
                    B.W -= B.InvI.Mul(j.twistAxis * j.twistImpulse);
                }
            }
        }
    }

    private static void SetTwist(BallJoint j, float c, float dt) => j.twistBias = c > 0f ? -JointBaumgarte / dt * c : -c / dt;

    private static float AngularMass(ref SolverBody a, ref SolverBody b, Vector3 n)
    {
        float k = Vector3.Dot(n, a.InvI.Mul(n)) + Vector3.Dot(n, b.InvI.Mul(n));
        // If neither body can turn about n, zero mass makes every limit impulse zero instead of
        // dividing by zero.
        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>
    /// One pass over one joint, repeated by Solve. The anchor constraint comes last, so it corrects
    /// the anchor velocity that friction and the limits have just disturbed.
    /// </summary>
    private void SolveJoint(BallJoint j)
    {
        var a = j.bodyA;
        if (a == null || j.bodyB == null && j.ConnectedBody != null) return;
        ref var A = ref sb[SolverIndex(a)];
        ref var B = ref sb[SolverIndex(j.bodyB)];
        if (j.turnLimit > 0f)
        {
            var old = j.turnImpulse;
            var acc = old - j.turnMass.Mul(A.W - B.W);
            float len = acc.Length();
            // The accumulated impulse is capped, not the single change: with a limit of 2, going
            // from 1.5 towards 2.5 stops at 2 and applies 0.5.
            if (len > j.turnLimit) acc *= j.turnLimit / len;
            j.turnImpulse = acc;
            var d = acc - old;
            A.W += A.InvI.Mul(d);
            B.W -= B.InvI.Mul(d);
        }
        if (j.swingSign != 0) SolveLimit(ref A, ref B, j.swingAxis, j.swingMass, j.swingBias, ref j.swingImpulse);
        if (j.twistSign != 0) SolveLimit(ref A, ref B, j.twistAxis, j.twistMass, j.twistBias, ref j.twistImpulse);
        var vrel = A.V + Vector3.Cross(A.W, j.rA) - B.V - Vector3.Cross(B.W, j.rB);
        // The impulse brings the anchors' relative velocity to the bias; it is not clamped,
        // because the anchors are held in all directions.
        var p = j.mass.Mul(j.bias - vrel);
        j.pointImpulse += p;
        Apply(ref A, ref B, j.rA, j.rB, p);
    }

    /// <summary>
    /// After the bodies moved: pulls each joint's two anchor points back together by moving and turning the bodies
    /// (split by their inverse masses), so that fast tumbling cannot stretch a ragdoll apart.
    /// </summary>
    private void ProjectJoints()
    {
        // Correcting one joint shifts bodies that others share, so up to three passes run, ending
        // early once no gap reaches 0.0001.
        for (int pass = 0; pass < 3; pass++)
        {
            bool done = true;
            foreach (var j in joints)
            {
                var a = j.bodyA;
                if (a == null || !j.ready || (j.bodyB == null && j.ConnectedBody != null)) continue;
                var b = j.bodyB;
                // A body that is not dynamic or not active this step counts as immovable, leaving
                // the whole correction to the other one.
                bool aMoves = a.IsDynamic && active[a.index];
                bool bMoves = b != null && b.IsDynamic && active[b.index];
                if (!aMoves && !bMoves) continue;
                var ra = Vector3.Transform(j.localA, a.rot);
                var rb = b != null ? Vector3.Transform(j.localB, b.rot) : Vector3.Zero;
                var err = (b != null ? b.com + rb : j.localB) - (a.com + ra);
                float e2 = err.LengthSquared();
                if (e2 < 1e-8f) continue;
                done = false;
                float ima = aMoves ? a.invMass : 0f, imb = bMoves ? b!.invMass : 0f;
                var ia = aMoves && !a.FreezeRotation ? a.WorldInvInertia() : default;
                var ib = bMoves && !b!.FreezeRotation ? b.WorldInvInertia() : default;
                var k = Mat3.Scale(ima + imb) + Mat3.SkewSandwich(ra, ia) + Mat3.SkewSandwich(rb, ib);
                // Closes about 80 percent of the gap: 0.1 becomes roughly 0.02 after one pass if
                // no other joint interferes.
                var p = k.Inverse().Mul(err * 0.8f);
                if (aMoves)
                {
                    a.com += p * ima;
                    // err points from A's anchor to B's, so A moves along p and B against it. Only
                    // positions and rotations change here, not velocities.
                    a.rot = Turn(a.rot, ia.Mul(Vector3.Cross(ra, p)));
                }
                if (bMoves)
                {
                    b!.com -= p * imb;
                    b.rot = Turn(b.rot, -ib.Mul(Vector3.Cross(rb, p)));
                }
            }
            if (done) break;
        }
    }

    private static Quaternion Turn(Quaternion q, Vector3 angle)
    {
        if (angle == Vector3.Zero) return q;
        // First-order rotation, q plus half of angle times q, then normalized. It suits small
        // angles: 0.2 radians comes out as about 0.199.
        var wq = new Quaternion(angle.X, angle.Y, angle.Z, 0f) * q;
        return Quaternion.Normalize(new Quaternion(q.X + wq.X * 0.5f, q.Y + wq.Y * 0.5f, q.Z + wq.Z * 0.5f, q.W + wq.W * 0.5f));
    }

    // One-sided: the relative turning along n may not exceed the bias (which is negative when past the limit).
    private static void SolveLimit(ref SolverBody a, ref SolverBody b, Vector3 n, float mass, float bias, ref float acc)
    {
        float jv = Vector3.Dot(a.W - b.W, n);
        float lambda = -(jv - bias) * mass;
        float old = acc;
        // The running total stays at or below zero, so a limit can push back but not pull towards
        // itself: from -0.3 with lambda 0.5 the total becomes 0 and only 0.3 is applied.
        acc = MathF.Min(0f, old + lambda);
        float d = acc - old;
        a.W += a.InvI.Mul(n * d);
        b.W -= b.InvI.Mul(n * d);
    }
}
