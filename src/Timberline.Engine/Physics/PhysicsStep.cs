// One physics step: read moved transforms, integrate forces, find contacts, solve contacts and joints with
// sequential impulses, move the bodies, write their transforms, put resting groups to sleep, then report new
// trigger overlaps and new collisions. Collision and trigger hooks run after all bodies moved, so game code that
// reacts (disabling objects, spawning effects) never sees a half-finished step.
using System.Numerics;

namespace Timberline.Engine.Physics;

using Timberline.Engine.Core;
using Timberline.Engine.Input;
using Timberline.Engine.Mathematics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Working copy of a body's motion for the solver. Slot 0 is the static world and body i sits
    /// in slot i + 1, so an index of 0 in a contact needs no special case.
    /// </summary>
    private struct SolverBody
    {
        public Vector3 V, W, Com;
        /// <summary>
        /// Zero for anything that must not be moved this step (static, kinematic or asleep), so
        /// impulses pass through it without changing its speed.
        /// </summary>
        public float InvMass;
        public Mat3 InvI;
    }

    /// <summary>
    /// One contact point between solver slots A and B. A is the moving body that found it and N
    /// points the way A is pushed; B may be 0.
    /// </summary>
    private struct Contact
    {
        public int A, B;
        public Vector3 RA, RB, N, T1, T2, Point;
        // rA × dir and the inverse inertia applied to it, per direction: the solver's inner loop then needs no matrices.
        public Vector3 RaN, RbN, RaT1, RbT1, RaT2, RbT2, IaN, IbN, IaT1, IbT1, IaT2, IbT2;
        /// <summary>
        /// Depth is negative while there is still a gap. The Mass fields turn a speed error into an
        /// impulse, the J fields hold the impulses summed over the iterations, and Target is the
        /// speed wanted along N.
        /// </summary>
        public float Depth, NMass, T1Mass, T2Mass, Jn, Jt1, Jt2, Friction, Bounce, Target, Roll;
        /// <summary>
        /// Key and Feature together find the same point's impulses from last step.
        /// </summary>
        public long Key;
        public int Feature, Level;
    }

    /// <summary>
    /// Queued while contacts and triggers are found and delivered by Dispatch. Point, Normal and
    /// RelVel stay unset for triggers.
    /// </summary>
    private struct PairEvent
    {
        public Collider A, B;
        public Vector3 Point, Normal, RelVel;
        public bool Trigger;
    }

    /// <summary>
    /// Contacts are made up to this far before touching, so the solver can stop a body at the
    /// surface instead of after it has sunk in.
    /// </summary>
    private const float Margin = 0.02f;
    /// <summary>
    /// Overlap up to this depth is left alone; resting bodies keep touching instead of flickering
    /// in and out of contact.
    /// </summary>
    private const float Slop = 0.005f;
    /// <summary>
    /// Share of the overlap beyond Slop that is removed per step, capped by MaxCorrection as a
    /// speed.
    /// </summary>
    private const float Baumgarte = 0.2f;
    private const float MaxCorrection = 3f;
    /// <summary>
    /// Compared squared with Restless, so the limit is 0.0064.
    /// </summary>
    private const float SleepLinear = 0.08f;

    /// <summary>
    /// sb, active, uf and islandMin always share one length, which EnsureCapacity relies on. Only
    /// sb is shifted by one; the others are indexed by body index.
    /// </summary>
    private SolverBody[] sb = new SolverBody[16];
    private bool[] active = new bool[16];
    private int[] uf = new int[16];
    /// <summary>
    /// Indexed by group root. WakeJoinedGroups uses it as an awake flag, SleepRestingGroups as the
    /// group's shortest rest time.
    /// </summary>
    private float[] islandMin = new float[16];
    /// <summary>
    /// Only the first contactCount entries belong to this step; the rest are stale.
    /// </summary>
    private Contact[] contacts = new Contact[64];
    private int[] bodyLevel = new int[16], levelStart = new int[16], solveOrder = new int[64];
    private int contactCount;
    private readonly List<PairEvent> events = new();
    /// <summary>
    /// Pairs touching in this step and in the last one. The two sets are swapped and reused, and a
    /// pair missing from the older one is a new collision.
    /// </summary>
    private HashSet<long> pairs = new(), prevPairs = new();
    private List<(long Key, Collider A, Collider B)> pairList = new(), prevPairList = new();
    private HashSet<long> triggerPairs = new(), prevTriggerPairs = new();
    private readonly List<Collider> stepCandidates = new();
    // Impulses of last step's contacts by pair and point, to start this step's solve from (warm starting).
    private ImpulseCache warm = new(), prevWarm = new();
    /// <summary>
    /// Scratch for Narrow.Collide, overwritten by each call, so its points must be used before the
    /// next pair is tested.
    /// </summary>
    private readonly ContactPoint[] cbuf = new ContactPoint[Narrow.MaxContacts * 2];

    /// <summary>When set (by a benchmark), each step adds the stopwatch ticks of its phases here, by <see cref="StepPhase"/>.</summary>
    internal long[]? PhaseTicks;

    /// <summary>
    /// Books the time since t on the given phase and restarts t, so consecutive calls cover the
    /// step without gaps.
    /// </summary>
    private void Lap(ref long t, StepPhase phase)
    {
        if (PhaseTicks == null) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        PhaseTicks[(int)phase] += now - t;
        t = now;
    }

    /// <summary>
    /// The smaller id goes in the upper half, so both orders of a pair give one key: ids 3 and 7,
    /// or 7 and 3, give 3 * 2^32 + 7 = 12884901895.
    /// </summary>
    private static long Key(Collider a, Collider b) => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    /// <summary>Moves bodies and characters by one step and reports contacts.</summary>
    internal void Step(float dt)
    {
        // Written as a negation so that NaN is turned away along with zero and negative steps.
        if (!(dt > 0f)) return;
        long lap = PhaseTicks != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        stepCount++;
        Rebuild();
        int n = bodies.Count;
        EnsureCapacity(n);

        // Poses: a body moved by hand (or new) is read back from its transform.
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            var t = b.Transform;
            // Must come before the pose is read: the centre of mass below is worked out from
            // localCom.
            if (b.massDirty) ComputeMass(b);
            // writtenVersion was taken at the end of the last step, so a difference means that
            // something else has moved the transform since.
            if (t.Version != b.writtenVersion)
            {
                b.rot = t.Rotation;
                b.com = t.Position + Vector3.Transform(b.localCom, b.rot);
                // A body whose writtenVersion is still int.MinValue has its pose read without
                // being woken.
                if (b.IsDynamic && b.writtenVersion != int.MinValue && b.sleeping) b.WakeUp();
            }
            if (!b.IsDynamic)
            {
                // Kinematic bodies get their velocity from how far they moved since the last step,
                // so that they can carry and push others. On the first step there is nothing to
                // compare with and the velocity stays as it is.
                if (b.kinematicHasPrev)
                {
                    b.v = (b.com - b.kinematicPrev) / dt;
                    var dq = b.rot * Quaternion.Conjugate(b.kinematicPrevRot);
                    // q and -q are the same rotation; taking the one with W >= 0 gives the short
                    // way round, otherwise a tiny turn could read as almost a full one.
                    if (dq.W < 0f) dq = -dq;
                    // For small turns the vector part is axis * angle / 2, hence the factor 2: 0.1
                    // rad in 0.02 s gives sin(0.05) * 100, about 5 rad/s.
                    b.w = new Vector3(dq.X, dq.Y, dq.Z) * (2f / dt);
                }
                b.kinematicPrev = b.com;
                b.kinematicPrevRot = b.rot;
                b.kinematicHasPrev = true;
            }
        }
        // Sleep spreads through joints: a group sleeps and wakes as one.
        WakeJoinedGroups();
        Lap(ref lap, StepPhase.ReadPoses);
        SyncTransforms();
        Lap(ref lap, StepPhase.SyncShapes);

        // Forces and gravity.
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            // Fixed here for the whole step. A body woken later, while contacts are found, is
            // still treated as immovable and joins in at the next step.
            active[i] = b.IsDynamic && !b.sleeping;
            Mat3 invI = default;
            if (active[i])
            {
                var g = b.UseGravity ? Gravity : Vector3.Zero;
                // Velocity is updated before position, and the bodies later move with the solved
                // velocity, not with the one they came in with.
                b.v += (g + b.accForce * b.invMass) * dt;
                // With frozen rotation invI stays zero, so neither torque nor contacts can turn
                // the body.
                if (!b.FreezeRotation)
                {
                    invI = b.WorldInvInertia();
                    b.w += (invI.Mul(b.accTorque) + b.accAngularAccel) * dt;
                }
                // This form of drag stays between 0 and 1 however large the drag, so it slows but
                // never reverses: drag 5 at dt 0.02 gives 1 / 1.1 = 0.909. Negative drag counts as
                // zero.
                b.v *= 1f / (1f + dt * MathF.Max(0f, b.Drag));
                b.w *= 1f / (1f + dt * MathF.Max(0f, b.AngularDrag));
            }
            // Cleared for sleeping and kinematic bodies too, so a force is used in one step only
            // and does not pile up.
            b.accForce = b.accTorque = b.accAngularAccel = Vector3.Zero;
            ref var s = ref sb[i + 1];
            s.Com = b.com;
            // Kinematic bodies show the solver their speed but have no inverse mass: they push and
            // are not pushed back.
            if (active[i] || !b.IsDynamic)
            {
                s.V = b.v;
                s.W = b.w;
            }
            else s.V = s.W = Vector3.Zero;
            s.InvMass = active[i] ? b.invMass : 0f;
            s.InvI = invI;
        }
        // The static world: no speed, no inverse mass, centre at the origin.
        sb[0] = default;

        (prevWarm, warm) = (warm, prevWarm);
        Lap(ref lap, StepPhase.Forces);
        // Needs the solver slots filled and the impulse caches swapped, because preparing a
        // contact reads prevWarm and already changes the velocities in sb.
        FindContacts(dt);
        Lap(ref lap, StepPhase.Contacts);
        PrepareJoints(dt);
        Lap(ref lap, StepPhase.PrepareJoints);
        // At least one pass, so contacts and joints are solved even when the setting is zero or
        // negative.
        int iterations = Math.Clamp(SolverIterations, 1, 64);
        // Both branches run the joints before the contacts in each pass; the batched one only
        // solves the contacts in waves.
        if (BatchedSolve)
        {
            OrderForSolving(n);
            BuildBatches();
            for (int it = 0; it < iterations; it++)
            {
                for (int j = 0; j < joints.Count; j++) SolveJoint(joints[j]);
                SolveBatches();
            }
            UnpackBatches();
        }
        else
        {
            var cs = contacts;
            int count = Math.Min(contactCount, cs.Length);
            for (int it = 0; it < iterations; it++)
            {
                for (int j = 0; j < joints.Count; j++) SolveJoint(joints[j]);
                for (int c = 0; c < count; c++) SolveContact(ref cs[c]);
            }
        }
        // Bounded by each contact's final normal impulse, so it can only run after the passes.
        RollingResistance();
        Lap(ref lap, StepPhase.Solve);
        // After the swap this cache holds impulses from two steps ago, which must not mix with the
        // new ones.
        warm.Clear();
        for (int c = 0; c < contactCount; c++)
        {
            ref var k = ref contacts[c];
            // Friction is kept as a world vector because T1 and T2 are chosen anew each step;
            // PrepareContact projects it on the new pair.
            if (k.Jn > 0f) warm.Set(k.Key, k.Feature, k.Jn, k.T1 * k.Jt1 + k.T2 * k.Jt2);
        }

        Lap(ref lap, StepPhase.Warm);
        // Move.
        for (int i = 0; i < n; i++)
        {
            if (!active[i]) continue;
            var b = bodies[i];
            ref var s = ref sb[i + 1];
            b.v = s.V;
            b.w = b.FreezeRotation ? Vector3.Zero : s.W;
            float maxW = MathF.Max(0f, b.MaxAngularSpeed) * MathX.Deg2Rad;
            float w2 = b.w.LengthSquared();
            // Scales the turning speed down to the limit and keeps its axis. w2 is above zero
            // here, so the division is defined.
            if (w2 > maxW * maxW) b.w *= maxW / MathF.Sqrt(w2);
            // A NaN or infinite velocity stops the body instead of spreading into its pose and
            // transform.
            if (!IsFinite(b.v) || !IsFinite(b.w)) { b.v = b.w = Vector3.Zero; }
            b.com += b.v * dt;
            if (b.w != Vector3.Zero)
            {
                var q = b.rot;
                // The rate of change of a rotation is half the angular velocity (as a quaternion
                // with W = 0) times the rotation. Adding it makes the length drift from 1, hence
                // the normalising below.
                var wq = new Quaternion(b.w.X, b.w.Y, b.w.Z, 0f) * q;
                q = new Quaternion(q.X + wq.X * 0.5f * dt, q.Y + wq.Y * 0.5f * dt, q.Z + wq.Z * 0.5f * dt, q.W + wq.W * 0.5f * dt);
                b.rot = Quaternion.Normalize(q);
            }
            // Counts time spent nearly still without a break; one restless step starts it again
            // from zero.
            b.sleepTime = Restless(b) < SleepLinear * SleepLinear ? b.sleepTime + dt : 0f;
        }
        if (joints.Count > 0) ProjectJoints();
        Lap(ref lap, StepPhase.Integrate);
        for (int i = 0; i < n; i++)
        {
            if (!active[i]) continue;
            var b = bodies[i];
            // The body moves about its centre of mass, but the transform holds the object's
            // origin, so the turned offset is taken off.
            b.Transform.SetPositionAndRotation(b.com - Vector3.Transform(b.localCom, b.rot), b.rot);
        }
        // Taken for all bodies after the last write, so a version change caused by these writes,
        // even on another body's transform, does not look like a move by hand in the next step.
        for (int i = 0; i < n; i++) bodies[i].writtenVersion = bodies[i].Transform.Version;
        syncedStamp = -1;
        Lap(ref lap, StepPhase.WritePoses);

        SleepRestingGroups();
        Lap(ref lap, StepPhase.Sleep);
        FindTriggers();
        Dispatch();
        Lap(ref lap, StepPhase.Report);
    }

    // Sequential impulses are solved in order, and each contact depends on the last one that touched the same moving
    // body. The solve order regroups the contacts into waves in which no two share a moving body, each body's
    // contacts keeping their order: the result is the same bit for bit (contacts of different bodies commute), but
    // neighbouring contacts no longer wait on each other and a wave can be solved several at a time. The contacts
    // themselves stay in the order they were found.
    private void OrderForSolving(int n)
    {
        // bodyLevel holds the wave of the last contact seen on each moving body, and a contact
        // goes one wave later than its two bodies' latest. Contacts (1,2), (2,3), (4,0) between
        // moving bodies get waves 1, 2, 1 and the solve order 0, 2, 1.
        int count = contactCount;
        if (bodyLevel.Length < n + 1) Array.Resize(ref bodyLevel, Math.Max(n + 1, bodyLevel.Length * 2));
        Array.Clear(bodyLevel, 0, n + 1);
        var cs = contacts;
        int maxLevel = 0;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref cs[i];
            // Body 0 (the static world) and bodies that are not moving this step are only read: no order needed.
            bool ma = c.A > 0 && active[c.A - 1], mb = c.B > 0 && active[c.B - 1];
            int level = Math.Max(ma ? bodyLevel[c.A] : 0, mb ? bodyLevel[c.B] : 0) + 1;
            if (ma) bodyLevel[c.A] = level;
            if (mb) bodyLevel[c.B] = level;
            c.Level = level;
            if (level > maxLevel) maxLevel = level;
        }
        // Sized like the contact array, so it does not grow again until that one does.
        if (solveOrder.Length < cs.Length) solveOrder = new int[cs.Length];
        if (levelStart.Length < maxLevel + 2) Array.Resize(ref levelStart, Math.Max(maxLevel + 2, levelStart.Length * 2));
        Array.Clear(levelStart, 0, maxLevel + 2);
        // A counting sort by wave. Counting one place up makes the running sum below turn
        // levelStart[l] into the first position of wave l.
        for (int i = 0; i < count; i++) levelStart[cs[i].Level + 1]++;
        for (int l = 1; l <= maxLevel + 1; l++) levelStart[l] += levelStart[l - 1];
        // Going through the contacts in index order keeps each wave in the order found. Filling
        // moves each start to its wave's end, so afterwards wave l runs from levelStart[l - 1] up
        // to levelStart[l].
        for (int i = 0; i < count; i++) solveOrder[levelStart[cs[i].Level]++] = i;
    }

    // Twice the kinetic energy per unit mass: a slender limb may turn faster than a boulder and still count as still.
    private static float Restless(RigidBody b)
    {
        float e = b.v.LengthSquared();
        if (b.w == Vector3.Zero) return e;
        // The inertia is stored along the body's own axes, so the turning speed is brought into
        // them first.
        var wl = Vector3.Transform(b.w, Quaternion.Conjugate(b.rot));
        var inv = b.invInertiaLocal;
        // Adds w² * I / m per axis; an axis without inverse inertia is skipped to avoid dividing
        // by zero. A sphere of radius 0.5 has I / m = 0.1, so 0.1 rad/s adds 0.001, well below the
        // sleep limit.
        if (inv.X > 0f) e += wl.X * wl.X / inv.X * b.invMass;
        if (inv.Y > 0f) e += wl.Y * wl.Y / inv.Y * b.invMass;
        if (inv.Z > 0f) e += wl.Z * wl.Z / inv.Z * b.invMass;
        return e;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void EnsureCapacity(int n)
    {
        // One more than the body count, for the static world in slot 0. Doubling keeps regrowth
        // rare.
        if (sb.Length < n + 1)
        {
            int size = Math.Max(n + 1, sb.Length * 2);
            Array.Resize(ref sb, size);
            Array.Resize(ref active, size);
            Array.Resize(ref uf, size);
            Array.Resize(ref islandMin, size);
        }
    }

    // ---- mass ----------------------------------------------------------------------------------------------

    internal void ComputeMass(RigidBody b)
    {
        // Spreads the body's mass over its solid shapes by volume, in two passes: the common
        // centre first, then the inertia about it. Triggers weigh nothing.
        Rebuild();
        b.massDirty = false;
        var t = b.Transform;
        var pos = t.Position;
        var q = t.Rotation;
        var inv = Quaternion.Conjugate(q);
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in b.shapes)
        {
            if (c.IsTrigger) continue;
            c.UpdateWorldShape();
            float vol = c.Volume();
            total += vol;
            // The offset is turned into the body's axes but keeps its world size, so scaling is
            // already included.
            sum += Vector3.Transform(c.wCenter - pos, inv) * vol;
        }
        float m = b.Mass;
        // Used as it stands when the body has no solid volume.
        var inertia = new Vector3(0.1f * m);
        if (total > 1e-12f)
        {
            b.localCom = sum / total;
            inertia = Vector3.Zero;
            foreach (var c in b.shapes)
            {
                if (c.IsTrigger) continue;
                float vol = c.Volume();
                if (vol <= 0f) continue;
                // Each shape's share of the mass: with mass 10 and volumes 1 and 3, the shares are
                // 2.5 and 7.5.
                float mi = m * vol / total;
                var lc = Vector3.Transform(c.wCenter - pos, inv);
                if (c.kind == ShapeKind.Box)
                {
                    var s = c.wHalf * 2f;
                    // Solid box about its own axes: mass / 12 times the sum of the squares of the
                    // other two edge lengths.
                    var ik = new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) * (mi / 12f);
                    var rel = inv * c.wRotation;
                    var ex = Vector3.Transform(Vectors.Right, rel);
                    var ey = Vector3.Transform(Vectors.Up, rel);
                    var ez = Vector3.Transform(Vectors.Forward, rel);
                    // Squaring the axes component by component gives the diagonal of the turned
                    // inertia. Only that diagonal is kept, since invInertiaLocal holds one number
                    // per body axis.
                    inertia += ik.X * ex * ex + ik.Y * ey * ey + ik.Z * ez * ez;
                }
                else
                {
                    float r = c.wRadius;
                    var axis = Vector3.Transform(c.wB - c.wA, inv);
                    float len = axis.Length();
                    float h = len + 2f * r;
                    // A segment of no length is a solid sphere, 0.4 * m * r². Anything longer is
                    // taken as a solid cylinder as long as the capsule with both caps, with ia
                    // about the axis and it across.
                    float ia = len < 1e-6f ? 0.4f * mi * r * r : 0.5f * mi * r * r;
                    float it = len < 1e-6f ? ia : mi * (3f * r * r + h * h) / 12f;
                    var u = len < 1e-6f ? Vectors.Up : axis / len;
                    // Blends the two by how far each body axis lies along the capsule: u² = 1
                    // gives ia, u² = 0 gives it.
                    inertia += new Vector3(it) + (ia - it) * u * u;
                }
                var d = lc - b.localCom;
                // Parallel axis theorem: moves the shape's inertia from its own centre to the
                // body's centre of mass.
                inertia += mi * (new Vector3(d.LengthSquared()) - d * d);
            }
        }
        else b.localCom = Vector3.Zero;
        // Keeps the division below finite for very thin or tiny shapes.
        inertia = Vector3.Max(inertia, new Vector3(1e-9f));
        b.invMass = b.IsKinematic ? 0f : 1f / m;
        b.invInertiaLocal = b.IsKinematic || b.FreezeRotation ? Vector3.Zero : Vector3.One / inertia;
        // localCom may have changed, so the world centre must be worked out again to match it.
        b.rot = q;
        b.com = pos + Vector3.Transform(b.localCom, q);
    }

    // ---- contacts ------------------------------------------------------------------------------------------

    private void AddContacts(Collider sa, Collider so, int ia, int ib, float dt)
    {
        int k = Narrow.Collide(sa, so, Margin, cbuf);
        if (k == 0) return;
        // The geometric mean: 0.4 and 0.9 give 0.6, and one frictionless side makes the pair
        // frictionless. The bouncier side decides the bounce, and rolling friction is the plain
        // average.
        float friction = MathF.Sqrt(sa.Friction * so.Friction);
        float bounce = MathF.Max(sa.Bounciness, so.Bounciness);
        float roll = (sa.RollingFriction + so.RollingFriction) * 0.5f;
        int deepest = -1;
        long pairKey = Key(sa, so);
        for (int i = 0; i < k; i++)
        {
            ref var cp = ref cbuf[i];
            // Growing replaces the array, so it must happen before a reference into it is taken.
            if (contactCount == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
            ref var c = ref contacts[contactCount++];
            // Every other field is written here or by PrepareContact.
            c.Jn = c.Jt1 = c.Jt2 = 0f;
            c.A = ia;
            c.B = ib;
            c.N = cp.Normal;
            c.Point = cp.Point;
            c.Depth = cp.Depth;
            c.Friction = friction;
            c.Bounce = bounce;
            c.Roll = roll;
            c.Key = pairKey;
            // Point i is matched with point i of the same pair in the last step.
            c.Feature = i;
            PrepareContact(ref c, dt);
            // Points still apart are solved but do not count as touching, so a near miss is
            // neither remembered nor reported.
            if (cp.Depth >= 0f && (deepest < 0 || cp.Depth > cbuf[deepest].Depth)) deepest = i;
        }
        if (deepest < 0) return;
        long key = pairKey;
        if (!pairs.Add(key)) return;
        pairList.Add((key, sa, so));
        // Reported only when the pair did not touch in the last step; a lasting contact gives no
        // further events.
        if (!prevPairs.Contains(key))
        {
            ref var cp = ref cbuf[deepest];
            ref var A = ref sb[ia];
            ref var B = ref sb[ib];
            // Speed of A relative to B at the deepest point, read before the solver passes take
            // the approach out of it.
            var vrel = A.V + Vector3.Cross(A.W, cp.Point - A.Com) - B.V - Vector3.Cross(B.W, cp.Point - B.Com);
            events.Add(new PairEvent { A = sa, B = so, Point = cp.Point, Normal = cp.Normal, RelVel = vrel });
        }
    }

    private void PrepareContact(ref Contact c, float dt)
    {
        ref var A = ref sb[c.A];
        ref var B = ref sb[c.B];
        c.RA = c.Point - A.Com;
        c.RB = c.Point - B.Com;
        var n = c.N;
        var vrel = A.V + Vector3.Cross(A.W, c.RA) - B.V - Vector3.Cross(B.W, c.RB);
        float vn = Vector3.Dot(vrel, n);
        var vt = vrel - vn * n;
        // The first friction direction follows the sliding, so that one impulse can oppose it
        // directly. Below 1e-4 m/s the sliding direction is mostly noise and any perpendicular
        // will do.
        c.T1 = vt.LengthSquared() > 1e-8f ? Vector3.Normalize(vt) : AnyPerp(n);
        c.T2 = Vector3.Cross(n, c.T1);
        float ms = A.InvMass + B.InvMass;
        if (c.B == 0)
        {
            c.NMass = DirectionOnWorld(ref A, c.RA, c.RB, n, ms, out c.RaN, out c.RbN, out c.IaN, out c.IbN);
            c.T1Mass = DirectionOnWorld(ref A, c.RA, c.RB, c.T1, ms, out c.RaT1, out c.RbT1, out c.IaT1, out c.IbT1);
            c.T2Mass = DirectionOnWorld(ref A, c.RA, c.RB, c.T2, ms, out c.RaT2, out c.RbT2, out c.IaT2, out c.IbT2);
        }
        else
        {
            c.NMass = Direction(ref A, ref B, c.RA, c.RB, n, ms, out c.RaN, out c.RbN, out c.IaN, out c.IbN);
            c.T1Mass = Direction(ref A, ref B, c.RA, c.RB, c.T1, ms, out c.RaT1, out c.RbT1, out c.IaT1, out c.IbT1);
            c.T2Mass = Direction(ref A, ref B, c.RA, c.RB, c.T2, ms, out c.RaT2, out c.RbT2, out c.IaT2, out c.IbT2);
        }
        // Rolling resistance acts against the relative turning, with the lever of the body's centre above the contact.
        c.Roll *= MathF.Max(c.A > 0 ? c.RA.Length() : 0f, c.B > 0 ? c.RB.Length() : 0f);
        // A gap may close within this step but no further: 0.01 apart at dt 0.02 gives -0.5 m/s,
        // and only a faster approach is braked.
        if (c.Depth < 0f) c.Target = c.Depth / dt;
        else
        {
            // Depth 0.015 at dt 0.02 gives 0.2 / 0.02 * 0.01 = 0.1 m/s outward.
            float push = MathF.Min(Baumgarte / dt * MathF.Max(0f, c.Depth - Slop), MaxCorrection);
            // Only an approach faster than 1 m/s bounces, so resting bodies do not jitter under
            // gravity. At vn = -4 and bounciness 0.5 the target is 2 m/s.
            float bounce = vn < -1f ? -c.Bounce * vn : 0f;
            // The larger of the two, not their sum: a bounce already carries the bodies apart.
            c.Target = MathF.Max(push, bounce);
        }
        // Starts from last step's impulses and applies them at once, because the solver expects
        // the velocities to contain what Jn, Jt1 and Jt2 say. A stack then settles in fewer
        // passes.
        if (prevWarm.TryGet(c.Key, c.Feature, out float wJn, out var wJt))
        {
            c.Jn = wJn;
            float maxF = c.Friction * c.Jn;
            c.Jt1 = MathX.Clamp(Vector3.Dot(wJt, c.T1), -maxF, maxF);
            c.Jt2 = MathX.Clamp(Vector3.Dot(wJt, c.T2), -maxF, maxF);
            Push(ref A, ref B, ref c, c.Jn, c.Jt1, c.Jt2);
        }
    }

    /// <summary>
    /// Returns the impulse that changes the relative speed along d by 1, or 0 when neither side can
    /// move. Two bodies of mass 2 hit through their centres give 1 / (0.5 + 0.5) = 1. The cross
    /// products are handed out for the solver's inner loop.
    /// </summary>
    private static float Direction(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 d, float massSum,
        out Vector3 raD, out Vector3 rbD, out Vector3 iaD, out Vector3 ibD)
    {
        raD = Vector3.Cross(ra, d);
        rbD = Vector3.Cross(rb, d);
        iaD = a.InvI.Mul(raD);
        ibD = b.InvI.Mul(rbD);
        float k = massSum + Vector3.Dot(raD, iaD) + Vector3.Dot(rbD, ibD);
        return k > 1e-12f ? 1f / k : 0f;
    }

    // Direction against the static world (solver body 0, no inverse inertia): its turning terms are zero, and adding
    // them (a signed zero) would not change the sum.
    private static float DirectionOnWorld(ref SolverBody a, Vector3 ra, Vector3 rb, Vector3 d, float massSum,
        out Vector3 raD, out Vector3 rbD, out Vector3 iaD, out Vector3 ibD)
    {
        raD = Vector3.Cross(ra, d);
        rbD = Vector3.Cross(rb, d);
        iaD = a.InvI.Mul(raD);
        ibD = Vector3.Zero;
        float k = massSum + Vector3.Dot(raD, iaD);
        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>
    /// Takes the change in the impulses, not their totals, and gives it to both sides with opposite
    /// signs.
    /// </summary>
    private static void Push(ref SolverBody a, ref SolverBody b, ref Contact c, float jn, float jt1, float jt2)
    {
        var p = c.N * jn + c.T1 * jt1 + c.T2 * jt2;
        a.V += p * a.InvMass;
        b.V -= p * b.InvMass;
        a.W += c.IaN * jn + c.IaT1 * jt1 + c.IaT2 * jt2;
        b.W -= c.IbN * jn + c.IbT1 * jt1 + c.IbT2 * jt2;
    }

    /// <summary>
    /// One pass over one contact. Impulses are summed and the sum is clamped, not the change, so a
    /// later pass can take back what an earlier one gave too much.
    /// </summary>
    private void SolveContact(ref Contact c)
    {
        ref var A = ref sb[c.A];
        ref var B = ref sb[c.B];
        var dv = A.V - B.V;
        // Friction, bounded by the normal impulse found so far.
        float maxF = c.Friction * c.Jn;
        float v1 = Vector3.Dot(dv, c.T1) + Vector3.Dot(A.W, c.RaT1) - Vector3.Dot(B.W, c.RbT1);
        float v2 = Vector3.Dot(dv, c.T2) + Vector3.Dot(A.W, c.RaT2) - Vector3.Dot(B.W, c.RbT2);
        float old1 = c.Jt1, old2 = c.Jt2;
        c.Jt1 = MathX.Clamp(old1 - v1 * c.T1Mass, -maxF, maxF);
        c.Jt2 = MathX.Clamp(old2 - v2 * c.T2Mass, -maxF, maxF);
        float d1 = c.Jt1 - old1, d2 = c.Jt2 - old2;
        // Normal, with the friction change already applied to the velocities it reads.
        dv += (c.T1 * d1 + c.T2 * d2) * (A.InvMass + B.InvMass);
        var wa = A.W + c.IaT1 * d1 + c.IaT2 * d2;
        var wb = B.W - c.IbT1 * d1 - c.IbT2 * d2;
        float vn = Vector3.Dot(dv, c.N) + Vector3.Dot(wa, c.RaN) - Vector3.Dot(wb, c.RbN);
        float old = c.Jn;
        // A contact pushes and never pulls. With 3 so far and a wanted change of -5 the sum stops
        // at 0, so only -3 is applied.
        c.Jn = MathF.Max(0f, old + (c.Target - vn) * c.NMass);
        Push(ref A, ref B, ref c, c.Jn - old, d1, d2);
    }

    // Once after the velocity passes: rolling resistance brakes the relative turning at each loaded contact.
    private void RollingResistance()
    {
        for (int i = 0; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            if (c.Roll <= 0f || c.Jn <= 0f) continue;
            ref var A = ref sb[c.A];
            ref var B = ref sb[c.B];
            var wr = A.W - B.W;
            float w2 = wr.LengthSquared();
            if (w2 < 1e-12f) continue;
            // Turning change on each side per unit of an impulse along wr; k is how much that
            // lowers the relative turning, measured along wr.
            var ia = A.InvI.Mul(wr);
            var ib = B.InvI.Mul(wr);
            float k = Vector3.Dot(wr, ia) + Vector3.Dot(wr, ib);
            if (k < 1e-12f) continue;
            // The impulse along -wr that would stop the relative turning, bounded by the load.
            float lambda = MathF.Min(w2 / k, c.Roll * c.Jn / MathF.Sqrt(w2));
            A.W -= ia * lambda;
            B.W += ib * lambda;
        }
    }

    /// <summary>
    /// Crosses with an axis that n is not close to, since nearly parallel vectors would give a
    /// result too short to normalise well.
    /// </summary>
    private static Vector3 AnyPerp(Vector3 n)
    {
        var p = MathF.Abs(n.X) < 0.9f ? Vector3.Cross(n, Vectors.Right) : Vector3.Cross(n, Vectors.Up);
        return Vector3.Normalize(p);
    }


    /// <summary>
    /// Applies impulse p to a and its opposite to b at levers ra and rb. Unlike Push it needs no
    /// prepared products, at the cost of two matrix multiplications.
    /// </summary>
    private static void Apply(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 p)
    {
        a.V += p * a.InvMass;
        a.W += a.InvI.Mul(Vector3.Cross(ra, p));
        b.V -= p * b.InvMass;
        b.W -= b.InvI.Mul(Vector3.Cross(rb, p));
    }

    private void FindContacts(float dt)
    {
        contactCount = 0;
        (prevPairs, pairs) = (pairs, prevPairs);
        (prevPairList, pairList) = (pairList, prevPairList);
        // After the swap these hold the pairs from two steps ago.
        pairs.Clear();
        pairList.Clear();
        // Contacts of sleeping bodies are not looked for again; keep them so that waking up is not a new collision.
        foreach (var p in prevPairList)
        {
            // Pairs with a collider that has left this world are forgotten.
            if (p.A.world != this || p.B.world != this) continue;
            bool asleep = p.A.body is { sleeping: true } || p.B.body is { sleeping: true };
            bool awake = p.A.body is { sleeping: false, IsDynamic: true } || p.B.body is { sleeping: false, IsDynamic: true };
            // Kept only when one side sleeps and no dynamic body of the pair is awake; otherwise
            // the search below decides whether they still touch.
            if (asleep && !awake && pairs.Add(p.Key)) pairList.Add(p);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var kb = bodies[i];
            // A moving kinematic body wakes what is near its shapes, since sleeping bodies do not
            // search for contacts themselves.
            if (!kb.IsDynamic && (kb.v != Vector3.Zero || kb.w != Vector3.Zero))
                foreach (var s in kb.shapes) WakeAround(s.bounds, kb);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            // Only active bodies search, so two things at rest are never tested against each
            // other.
            if (!active[i]) continue;
            var b = bodies[i];
            foreach (var s in b.shapes)
            {
                if (s.IsTrigger) continue;
                var bb = s.bounds;
                var m = new Vector3(Margin);
                // The same candidates in the same order as CollectCandidates: the tree's leaves, then the terrains.
                var lo = bb.Min - m;
                var hi = bb.Max + m;
                // The visitor borrows the shared buffer and may replace it with a larger one, so
                // it has to be taken back after the query.
                var v = new SlotVisitor { Slots = candidateSlots };
                tree.Query(lo, hi, ref v);
                candidateSlots = v.Slots;
                int found = v.Count;
                for (int t = 0; t < terrainColliders.Count; t++)
                {
                    var tb = terrainColliders[t].bounds;
                    // The terrain's top is not tested, so a body above it remains a candidate;
                    // only one wholly below its bounds is passed over.
                    if (tb.Min.X <= hi.X && tb.Min.Z <= hi.Z && tb.Max.X >= lo.X && tb.Max.Z >= lo.Z && tb.Min.Y <= hi.Y)
                    {
                        if (found == candidateSlots.Length) Array.Resize(ref candidateSlots, found * 2);
                        candidateSlots[found++] = terrainColliders[t].slot;
                    }
                }
                uint layers = layerCollides[s.owner!.Layer];
                for (int q = 0; q < found; q++)
                {
                    var o = colliders[candidateSlots[q]];
                    if (o == s || o.IsTrigger || (layers & (1u << o.owner!.Layer)) == 0) continue;
                    var ob = o.body;
                    if (ob == b) continue;
                    int ib = 0;
                    if (ob != null)
                    {
                        // Two active bodies find each other from both sides; the one with the
                        // lower index keeps the pair. An inactive body does not search, so its
                        // pairs are never skipped here.
                        if (ob.IsDynamic && active[ob.index] && ob.index < i) continue;
                        // Bodies joined to each other do not collide.
                        if (b.jointed.Contains(ob)) continue;
                        ib = ob.index + 1;
                    }
                    if (o.kind != ShapeKind.Terrain && !Overlap(bb, o.bounds, Margin)) continue;
                    int before = contactCount;
                    AddContacts(s, o, i + 1, ib, dt);
                    // Touching a sleeping body wakes it, but in this step it still acts as
                    // immovable.
                    if (ob != null && ob.IsDynamic && !active[ob.index] && contactCount > before) ob.WakeUp();
                }
            }
        }
        stepCandidates.Clear();
    }

    private int[] candidateSlots = new int[64];

    // Collects the slots of the tree's leaves that a box query reaches.
    private struct SlotVisitor : ILeafVisitor
    {
        public int[] Slots;
        public int Count;

        /// <summary>
        /// Returning maxT unchanged leaves the query's range as it was, so no leaf is cut off by an
        /// earlier one.
        /// </summary>
        public float Visit(int item, float maxT)
        {
            if (Count == Slots.Length) Array.Resize(ref Slots, Count * 2);
            Slots[Count++] = item;
            return maxT;
        }
    }

    /// <summary>
    /// Compares the distance between centres with the sum of half sizes per axis; m widens the test
    /// once, not per box, and exact touching counts.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b, float m)
    {
        var d = Vector3.Abs(a.Center - b.Center);
        var e = a.Extents + b.Extents + new Vector3(m);
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    // ---- sleeping ------------------------------------------------------------------------------------------

    private int FindRoot(int i)
    {
        // Points each visited entry at its grandparent on the way up, which keeps later searches
        // short.
        while (uf[i] != i) { uf[i] = uf[uf[i]]; i = uf[i]; }
        return i;
    }

    private void Union(int a, int b)
    {
        a = FindRoot(a);
        b = FindRoot(b);
        if (a == b) return;
        // The lower index becomes the root.
        if (a < b) uf[b] = a; else uf[a] = b;
    }

    /// <summary>
    /// Wakes a sleeping body when any dynamic body it is joined to, directly or through others, is
    /// awake.
    /// </summary>
    private void WakeJoinedGroups()
    {
        if (joints.Count == 0) return;
        int n = bodies.Count;
        for (int i = 0; i < n; i++) uf[i] = i;
        foreach (var j in joints)
            if (j.bodyA is { IsDynamic: true } a && j.bodyB is { IsDynamic: true } b) Union(a.index, b.index);
        for (int i = 0; i < n; i++) islandMin[i] = 0f;
        // Here islandMin is a flag: 1 at the root of a group with an awake member.
        for (int i = 0; i < n; i++)
            if (bodies[i].IsDynamic && !bodies[i].sleeping) islandMin[FindRoot(i)] = 1f;
        for (int i = 0; i < n; i++)
            if (bodies[i].IsDynamic && bodies[i].sleeping && islandMin[FindRoot(i)] > 0f) bodies[i].WakeUp();
    }

    /// <summary>
    /// Groups bodies linked by joints or contacts and puts a group to sleep only as a whole; a
    /// stack whose lower half slept alone would lose its support's reactions.
    /// </summary>
    private void SleepRestingGroups()
    {
        int n = bodies.Count;
        for (int i = 0; i < n; i++) uf[i] = i;
        foreach (var j in joints)
            if (j.bodyA is { IsDynamic: true } a && j.bodyB is { IsDynamic: true } b) Union(a.index, b.index);
        for (int c = 0; c < contactCount; c++)
        {
            ref var k = ref contacts[c];
            // Static and kinematic bodies do not link groups, otherwise everything standing on one
            // platform would have to rest together.
            if (k.A > 0 && k.B > 0 && bodies[k.B - 1].IsDynamic) Union(k.A - 1, k.B - 1);
        }
        for (int i = 0; i < n; i++) islandMin[i] = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            if (!b.IsDynamic) continue;
            int r = FindRoot(i);
            // Sleeping members do not hold the group back, while a body woken during this step
            // counts as zero and keeps it awake. Rest times of 0.6 and 0.1 give the group 0.1.
            float t = active[i] && !b.sleeping ? b.sleepTime : (b.sleeping ? float.PositiveInfinity : 0f);
            if (t < islandMin[r]) islandMin[r] = t;
        }
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            if (b.IsDynamic && active[i] && !b.sleeping && islandMin[FindRoot(i)] >= SleepDelay)
            {
                b.sleeping = true;
                b.v = b.w = Vector3.Zero;
            }
        }
    }

    // ---- triggers and reports ------------------------------------------------------------------------------

    private void FindTriggers()
    {
        (prevTriggerPairs, triggerPairs) = (triggerPairs, prevTriggerPairs);
        // Holds the overlaps of the step before last after the swap.
        triggerPairs.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.IsTrigger || t.kind == ShapeKind.Terrain) continue;
            // The bodies have moved since the shapes were last synced, so both colliders are
            // brought up to date before they are compared.
            SyncCollider(t);
            stepCandidates.Clear();
            CollectCandidates(t.bounds.Min, t.bounds.Max, stepCandidates);
            foreach (var o in stepCandidates)
            {
                if (o == t || o.kind == ShapeKind.Terrain) continue;
                // Two colliders that cannot move are not tested: without a body or another source
                // of motion on either side no overlap is looked for.
                bool moving = t.body != null || o.body != null || o.MovesWithoutBody || t.MovesWithoutBody;
                if (!moving || (t.body != null && t.body == o.body) || t.owner == o.owner) continue;
                SyncCollider(o);
                if (!Overlap(t.bounds, o.bounds, 0f)) continue;
                long key = Key(t, o);
                // Two overlapping triggers find each other twice; the shared key lets only the
                // first through.
                if (triggerPairs.Contains(key)) continue;
                int k = Narrow.Collide(t, o, 0f, cbuf);
                bool touching = false;
                for (int c = 0; c < k; c++) if (cbuf[c].Depth >= 0f) { touching = true; break; }
                if (!touching) continue;
                triggerPairs.Add(key);
                // Only the start of an overlap is queued. While it lasts the key is found in the
                // previous set.
                if (!prevTriggerPairs.Contains(key)) events.Add(new PairEvent { A = t, B = o, Trigger = true });
            }
        }
        stepCandidates.Clear();
    }

    private void Dispatch()
    {
        if (events.Count == 0) return;
        // Hooks may enable or disable colliders; a collider gone by then gets no report.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.A.owner == null || e.B.owner == null) continue;
            if (e.Trigger)
            {
                DeliverTrigger(e.A, e.B);
                DeliverTrigger(e.B, e.A);
            }
            else
            {
                // Both bodies are read before the first hook runs, since that hook may change
                // them. The second report has normal and velocity reversed, so each side sees the
                // collision from its own point of view.
                RigidBody? bodyA = e.A.body, bodyB = e.B.body;
                DeliverCollision(e.A, e.B, bodyB, e.Point, e.Normal, e.RelVel);
                DeliverCollision(e.B, e.A, bodyA, e.Point, -e.Normal, -e.RelVel);
            }
        }
        events.Clear();
    }

    /// <summary>
    /// Tells the collider's own object, then the body's object when that is a different one, so a
    /// compound body hears about its child colliders without being told twice.
    /// </summary>
    private void DeliverTrigger(Collider own, Collider other)
    {
        var obj = own.owner!;
        var bodyObj = own.body?.owner;
        runtime.DispatchTrigger(obj, other);
        if (bodyObj != null && bodyObj != obj) runtime.DispatchTrigger(bodyObj, other);
    }

    // A report is made only when the collider's object or its body's object has a collision hook to give it to, so
    // contacts that nobody listens for cost no allocation.
    private void DeliverCollision(Collider own, Collider other, RigidBody? otherBody, Vector3 point, Vector3 normal, Vector3 relVel)
    {
        var obj = own.owner!;
        var bodyObj = own.body?.owner;
        Collision? report = null;
        if (HearsCollisions(obj))
        {
            report = new Collision { Own = own, Other = other, OtherBody = otherBody, Point = point, Normal = normal, RelativeVelocity = relVel };
            runtime.DispatchCollision(obj, report);
        }
        if (bodyObj != null && bodyObj != obj && HearsCollisions(bodyObj))
        {
            // Both objects share one report, made for whichever listens first.
            report ??= new Collision { Own = own, Other = other, OtherBody = otherBody, Point = point, Normal = normal, RelativeVelocity = relVel };
            runtime.DispatchCollision(bodyObj, report);
        }
    }

    // The same test as the runtime's collision dispatch: an effectively active behaviour that overrides the hook.
    private static bool HearsCollisions(SceneObject obj)
    {
        // The result of the type lookup is stored on the behaviour, so it is made once per
        // instance.
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { effectivelyActive: true } b && (b.hookInfo ??= HookInfo.For(b.GetType())).Collided) return true;
        return false;
    }
}

/// <summary>The parts of a physics step, in order, as <see cref="PhysicsWorld.PhaseTicks"/> counts them.</summary>
internal enum StepPhase
{
    /// <summary>
    /// The values are indexes into PhaseTicks, which therefore needs at least 11 entries.
    /// </summary>
    ReadPoses, SyncShapes, Forces, Contacts, PrepareJoints, Solve, Warm, Integrate, WritePoses, Sleep, Report,
}
