/*
 * Runs small scenes through the physics and checks the resulting motion, sleep, contact reports,
 * joint limits and repeatability. A test starts a host, builds shapes with the helpers of World,
 * advances time and then reads transforms and velocities. A host step is 0.02 s, so 50 steps are
 * one second. Expected values are worked out by hand where the motion is simple, and given as
 * ranges where contacts and joints decide it.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Xunit;
using static Timberline.Engine.Tests.Dynamics.World;

namespace Timberline.Engine.Tests.Dynamics;

public class BodyTests
{
    [Fact]
    public void Force_modes_change_the_velocity_as_documented()
    {
        using var host = Start();
        var body = Body(Sphere("ball", new Vector3(0, 50, 0), 0.5f), mass: 2f);
        body.UseGravity = false;

        // An impulse is divided by the mass at once, 4 / 2 kg = 2 m/s, without waiting for a step.
        // VelocityChange below is also immediate but ignores the mass.
        body.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
        body.AddForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(2, 0, 1), body.Velocity);
        body.Velocity = Vector3.Zero;
        // The default mode is a force: 100 / 2 kg * 0.02 s = 1 m/s. The acceleration ignores the
        // mass: 10 * 0.02 s = 0.2 m/s.
        body.AddForce(new Vector3(100, 0, 0));                           // over the next step only
        body.AddForce(new Vector3(0, 10, 0), ForceMode.Acceleration);
        host.Runtime.Physics.Step(0.02f);
        Assert.Equal(1f, body.Velocity.X, 4);
        Assert.Equal(0.2f, body.Velocity.Y, 4);
        // The second step adds no speed, so the force was used up by the first. The position is
        // 0.04 after two steps at 1 m/s, which shows that a step changes the velocity before it
        // moves the body; the other order would give 0.02.
        host.Runtime.Physics.Step(0.02f);
        Assert.Equal(1f, body.Velocity.X, 4);
        Assert.Equal(0.04f, body.Transform.Position.X, 4);
        body.AngularDrag = 0f;
        // Angular velocity is in degrees per second: 90 * 25 steps * 0.02 s = 45 degrees. Drag is
        // set to zero first so that the turn is not slowed.
        body.AngularVelocity = new Vector3(0, 90, 0);
        for (int i = 0; i < 25; i++) host.Runtime.Physics.Step(0.02f);
        Assert.InRange(Rotations.ToEuler(body.Transform.Rotation).Y, 44.5f, 45.5f);
        Assert.Equal(90f, body.AngularVelocity.Y, 3);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_body_dropped_on_the_terrain_comes_to_rest_on_its_surface(string shape)
    {
        using var host = Start();
        var terrain = Hills();
        var p = new Vector3(12, 20, -7);
        Collider c = shape switch
        {
            "sphere" => Sphere("b", p, 0.5f),
            "box" => Box("b", p, new Vector3(1, 0.6f, 0.8f), Rotations.Euler(20, 30, 10)),
            _ => Capsule("b", p, 0.3f, 1.6f, CapsuleAxis.Z),
        };
        var body = Body(c, 5f);
        host.Step(50 * 8);

        Assert.True(body.Velocity.Length() < 0.05f, $"velocity {body.Velocity}");
        Assert.True(body.AngularVelocity.Length() < 5f, $"turning {body.AngularVelocity}");
        var at = body.Transform.Position;
        float ground = terrain.HeightAt(at.X, at.Z);
        var lowest = c.Bounds.Min.Y;
        // The ground height is taken under the body's centre, but on a slope the lowest point lies
        // elsewhere, so the range allows for the difference.
        Assert.InRange(lowest - ground, -0.15f, 0.1f);
        Assert.True(body.IsSleeping);
        // A push wakes it again.
        body.AddForce(Vectors.Up * 20f, ForceMode.Impulse);
        // AddForce wakes the body itself, before any step has run.
        Assert.False(body.IsSleeping);
        host.Step();
        Assert.True(body.Transform.Position.Y > at.Y);
        // Asleep again, it falls once the ground is taken away.
        host.Step(50 * 4);
        Assert.True(body.IsSleeping);
        // Removing the support must wake the sleeper, or it would hang in the air. In 25 steps it
        // then falls about 1.28 m, enough for the 1 m asked for below.
        terrain.SceneObject.SetActive(false);
        host.Step(25);
        Assert.True(body.Transform.Position.Y < at.Y - 1f);
    }

    /// <summary>
    /// Records every report in the order it arrives, so a test can count them. It stores the
    /// Collision object it was given, not a copy, which lets a test compare identity and see
    /// whether the object changes later.
    /// </summary>
    private sealed class Hits : Behaviour
    {
        public readonly List<Collision> Collisions = new();
        public readonly List<Collider> Triggers = new();
        protected override void OnCollided(Collision c) => Collisions.Add(c);
        protected override void OnTriggerEntered(Collider other) => Triggers.Add(other);
    }

    [Fact]
    public void Collisions_and_trigger_entries_are_reported_once_when_they_begin()
    {
        using var host = Start();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The zone spans heights 2.5 to 3.5, so the ball falling from 6 passes right through it
        // before it meets the floor, whose top is at 0.
        var zone = Box("zone", new Vector3(0, 3, 0), new Vector3(4, 1, 4));
        zone.IsTrigger = true;
        var ball = Sphere("ball", new Vector3(0, 6, 0), 0.5f);
        var body = Body(ball);
        var onBall = ball.SceneObject.AddComponent<Hits>();
        var onFloor = floor.SceneObject.AddComponent<Hits>();
        var onZone = zone.SceneObject.AddComponent<Hits>();

        host.Step(50 * 3);

        // The ball overlaps the zone for several steps, so a report for each step instead of each
        // entry would leave more than one here.
        Assert.Single(onZone.Triggers);
        Assert.Same(ball, onZone.Triggers[0]);
        Assert.Single(onBall.Triggers);
        Assert.Same(zone, onBall.Triggers[0]);
        Assert.Empty(onZone.Collisions);
        var hit = Assert.Single(onBall.Collisions);
        Assert.Same(floor, hit.Other);
        Assert.Null(hit.OtherBody);
        // The normal points from the other collider towards the receiver: up for the ball, and
        // down for the floor in its own report.
        Assert.Equal(Vectors.Up, hit.Normal);
        // This is the speed before the contact stops the ball. A free fall of 5.5 m gives about
        // 10.4 m/s, well past the 5 asked for.
        Assert.True(hit.RelativeVelocity.Y < -5f, $"{hit.RelativeVelocity}");
        var back = Assert.Single(onFloor.Collisions);
        Assert.Same(ball, back.Other);
        Assert.Same(body, back.OtherBody);
        Assert.Equal(-Vectors.Up, back.Normal);
        Assert.Equal(0.5f, body.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_child_collider_s_report_reaches_its_own_object_and_the_body_s_and_objects_without_hooks_get_none()
    {
        using var host = Start();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0, 3, 0);
        // The crate has a body but no collider of its own; the lid, parented below with its world
        // pose kept, is the shape that touches the floor for it.
        var body = crate.AddComponent<RigidBody>();
        var lid = Box("lid", new Vector3(0, 3, 0), new Vector3(1, 0.5f, 1));
        lid.Transform.SetParent(crate.Transform, true);
        var onBody = crate.AddComponent<Hits>();
        var onLid = lid.SceneObject.AddComponent<Hits>();

        host.Step(50 * 2);

        // The floor has no hook and receives nothing; the lid and the body's object share one report, which stays
        // as it was delivered after later steps.
        var hit = Assert.Single(onLid.Collisions);
        Assert.Same(hit, Assert.Single(onBody.Collisions));
        Assert.Same(lid, hit.Own);
        Assert.Same(floor, hit.Other);
        Assert.Null(hit.OtherBody);
        Assert.Equal(Vectors.Up, hit.Normal);
        Assert.True(hit.RelativeVelocity.Y < -4f, $"{hit.RelativeVelocity}");
        Assert.True(body.IsSleeping || body.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_wakes_and_pushes_a_resting_one()
    {
        using var host = Start();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var ball = Body(Sphere("ball", new Vector3(0, 0.5f, 0), 0.5f));
        var paddle = Body(Box("paddle", new Vector3(-3, 0.5f, 0), new Vector3(0.5f, 1, 3)));
        paddle.IsKinematic = true;
        host.Step(50 * 2);
        Assert.True(ball.IsSleeping);
        // A kinematic body does not fall asleep even after two seconds at rest, while the ball
        // beside it does.
        Assert.False(paddle.IsSleeping);

        // The paddle's front face is 0.25 ahead of its centre and the ball's near side is at -0.5,
        // so they meet after about 45 of the 100 steps. The rest of the way is pushing.
        for (int i = 0; i < 100; i++)
        {
            paddle.Transform.Position += new Vector3(0.05f, 0, 0);   // 2.5 m/s
            host.Step();
        }

        // Touching centres are 0.25 + 0.5 = 0.75 apart; 0.7 leaves room for a slight overlap.
        Assert.True(ball.Transform.Position.X > paddle.Transform.Position.X + 0.7f, $"ball {ball.Transform.Position}, paddle {paddle.Transform.Position}");
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(-3f + 100 * 0.05f, paddle.Transform.Position.X, 3);   // never pushed back
    }

    [Fact]
    public void Layers_told_to_ignore_each_other_pass_through_while_rays_still_see_both()
    {
        using var host = Start();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).SceneObject.Layer = 9;
        var ghost = Body(Sphere("ghost", new Vector3(0, 2, 0), 0.5f, layer: 8));
        var solid = Body(Sphere("solid", new Vector3(3, 2, 0), 0.5f, layer: 7));
        // Only the pair 8 and 9 is switched off, so the solid ball on layer 7 still lands. The
        // setting works both ways, as the query with the layers swapped shows below.
        Engine.Dynamics.Physics.IgnoreLayerCollision(8, 9);

        host.Step(50);

        // Fifty steps that change the velocity first give a fall of 9.81 * 0.0004 * 1275, about
        // 5.003 m, from 2 to just under -3. The limit is that close, so a change to the start
        // height or the step count needs a new one.
        Assert.True(ghost.Transform.Position.Y < -3f);
        Assert.Equal(0.5f, solid.Transform.Position.Y, 1);
        Assert.True(Engine.Dynamics.Physics.Raycast(new Vector3(0, 5, 0), -Vectors.Up, out var hit, 20f));
        Assert.Equal("floor", hit.Collider!.Name);
        Assert.False(host.Runtime.Physics.LayersCollide(9, 8));
        Assert.True(host.Runtime.Physics.LayersCollide(7, 9));
    }

    [Theory]
    [InlineData(60f, 0f, 15f, 0f)]     // swung 60 degrees: the cone of 15 brings it back
    [InlineData(0f, 70f, 180f, 20f)]   // twisted 70 degrees about the bone: the range of +-20 turns it back
    public void Joint_limits_count_from_the_pose_the_joint_was_made_in(float swing, float twist, float swingLimit, float twistLimit)
    {
        using var host = Start();
        // A bone hanging from a fixed point, made straight; then posed away from that before the first step.
        var bone = Body(Capsule("bone", new Vector3(0, 4, 0), 0.1f, 1f));
        bone.UseGravity = false;
        // With no connected body the joint holds the bone to a fixed point. The anchor is in the
        // bone's own space: 0.5 above its centre at 4 gives the pivot at 4.5.
        var joint = bone.SceneObject.AddComponent<BallJoint>(j =>
        {
            j.Anchor = new Vector3(0, 0.5f, 0);
            j.SwingLimit = swingLimit;
            j.TwistMin = -twistLimit;
            j.TwistMax = twistLimit;
        });
        var pivot = new Vector3(0, 4.5f, 0);
        // Turning about the pivot moves the bone as well as rotating it, so the anchor stays in
        // place and only the angle breaks the limit.
        bone.Transform.RotateAround(pivot, Vector3.UnitX, swing);
        bone.Transform.Rotate(Vectors.Up, twist);

        host.Step(50 * 2);

        var down = Vector3.Transform(-Vectors.Up, bone.Transform.Rotation);
        float swung = Vectors.Angle(down, -Vectors.Up);
        // In the twist case the cone of 180 sets no bound, so the bone must stay within 2 degrees
        // of hanging: undoing a twist may not make it swing. In the swing case the bound is 15 + 2
        // degrees.
        Assert.InRange(swung, swingLimit >= 180f ? -1f : 0f, swingLimit >= 180f ? 2f : swingLimit + 2f);
        var side = Vector3.Transform(Vector3.UnitX, bone.Transform.Rotation);
        // The twist is read from where the bone's x axis points, seen from above. A swing about x
        // leaves that axis alone, so the two angles do not mix here.
        float twisted = Vectors.Angle(new Vector3(side.X, 0, side.Z), Vector3.UnitX);
        if (twistLimit > 0f) Assert.InRange(twisted, 0f, twistLimit + 3f);
        // The bone stays on its pivot.
        Assert.True(Vector3.Distance(bone.Transform.TransformPoint(joint.Anchor), pivot) < 0.02f);
    }

    /// <summary>The shared humanoid ragdoll (pelvis first), turned by <paramref name="turn"/> about its feet at <paramref name="at"/>.</summary>
    internal static List<RigidBody> Ragdoll(Vector3 at, Quaternion turn) => Engine.Dynamics.Ragdoll.Build(Engine.Dynamics.Ragdoll.Humanoid, at, turn).Bodies.ToList();

    [Fact]
    public void A_ragdoll_falls_down_a_slope_and_settles_in_one_piece()
    {
        using var host = Start();
        var slope = Rotations.Euler(-20, 0, 0);   // a 20 degree hillside, rising toward +z
        var ground = Box("slope", Vector3.Zero, new Vector3(30, 1, 60), slope);
        // The slope's surface normal, used to place the ragdoll and later to measure height above
        // the hillside.
        var up = Vector3.Transform(Vectors.Up, slope);
        // Standing upright just above the ground and shoved downhill (a dead body's starting velocity): it topples,
        // tumbles down the hill and stops.
        var bodies = Ragdoll(up * 0.6f + new Vector3(0, 0.3f, 0), Quaternion.Identity);
        // Each part gets the same velocity, so the shove itself does not pull at the joints.
        foreach (var b in bodies) b.Velocity = new Vector3(0, 0, -3);
        // A body without a joint of its own yields null here and is left out.
        var joints = bodies.Select(b => b.GetComponent<BallJoint>()).Where(j => j != null).ToList();

        float worstGap = 0f;
        for (int s = 0; s < 50 * 10; s++)
        {
            host.Step();
            // Checked on each step so that a failure names the first step at which a value stopped
            // being finite, not just the end result.
            foreach (var b in bodies) Assert.True(Finite(b.Transform.Position) && Finite(b.Velocity), $"{b.Name} went bad at step {s}");
            // The first 26 steps, about half a second, do not count towards the gap, which leaves
            // the joints time to settle after the start.
            if (s > 25) foreach (var j in joints) worstGap = MathF.Max(worstGap, Gap(j!));
        }

        foreach (var b in bodies)
        {
            Assert.True(b.Velocity.Length() < 0.1f, $"{b.Name} still moves at {b.Velocity}");
            Assert.True(b.AngularVelocity.Length() < 10f, $"{b.Name} still turns at {b.AngularVelocity}");
            // On the slope: within a body's size of its surface, and not far down it.
            float above = Vector3.Dot(b.CenterOfMass - ground.Transform.Position, up) - 0.5f;
            // The height is measured along the normal from the centre of the slope's box, less the
            // 0.5 that is half its thickness, so 0 is the surface.
            Assert.InRange(above, -0.05f, 0.6f);
            Assert.InRange(b.CenterOfMass.Z, -8f, 3f);
        }
        Assert.True(worstGap < 0.08f, $"a joint opened by {worstGap} m");
        Assert.All(bodies, b => Assert.True(b.IsSleeping));
        // Downhill is towards -z. Without this check a ragdoll that simply dropped on the spot
        // would pass.
        Assert.True(bodies[0].CenterOfMass.Z < -1f, $"the ragdoll should have gone down the hill: {bodies[0].CenterOfMass}");
    }

    [Fact]
    public void A_dead_body_template_with_nested_bones_is_copied_posed_and_falls_in_one_piece()
    {
        using var host = Start();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Bones nest as in a model: pelvis > spine > head, pelvis > thigh > shin.
        var template = new SceneObject("DeadDeer");
        // Builds one bone under its parent, or under the template itself when there is none. The
        // position is set before the joint is added, because joint limits count from the pose at
        // that moment. The bone without a parent gets no joint and is the free root of the chain.
        SceneObject Bone(string name, SceneObject? parent, Vector3 local, Action<SceneObject> shape, float mass, Vector3 anchor)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent((parent ?? template).Transform, false);
            o.Transform.LocalPosition = local;
            shape(o);
            o.AddComponent<RigidBody>(b => b.Mass = mass);
            if (parent != null)
                o.AddComponent<BallJoint>(j => { j.ConnectedBody = parent.GetComponent<RigidBody>(); j.Anchor = anchor; j.SwingLimit = 50; j.TwistMin = -20; j.TwistMax = 20; });
            return o;
        }
        var pelvis = Bone("pelvis", null, new Vector3(0, 1, 0), o => o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.3f, 0.6f)), 20, default);
        // The anchor is in the bone's own space, at the end nearest its parent: 0.55 - 0.25 = 0.3
        // lies on the pelvis's face, half of its 0.6 length.
        var spine = Bone("spine", pelvis, new Vector3(0, 0, 0.55f), o => o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.35f, 0.5f)), 20, new Vector3(0, 0, -0.25f));
        Bone("head", spine, new Vector3(0, 0.2f, 0.4f), o => o.AddComponent<SphereCollider>(c => c.Radius = 0.15f), 4, new Vector3(0, -0.1f, -0.15f));
        foreach (var x in new[] { -0.15f, 0.15f })
        {
            var thigh = Bone("thigh", pelvis, new Vector3(x, -0.4f, 0), o => o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.07f; c.Height = 0.5f; }), 4, new Vector3(0, 0.25f, 0));
            Bone("shin", thigh, new Vector3(0, -0.45f, 0), o => o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.05f; c.Height = 0.45f; }), 2, new Vector3(0, 0.22f, 0));
        }
        // Switched off before copying, so the template takes no part in the simulation and the
        // copy can be posed before it is switched on.
        template.SetActive(false);

        var copy = SceneObject.Clone(template, new Vector3(5, 0.3f, 0), Rotations.Euler(0, 30, 0));
        // Posed like the animal at its death, then let go.
        copy.Transform.Find("pelvis/spine")!.LocalRotation = Rotations.Euler(20, 0, 0);
        // The bones are nested, so turning the pelvis carries the whole animal with it, while the
        // 20 degrees on the spine bend a joint, within its limit of 50.
        copy.Transform.Find("pelvis")!.LocalRotation = Rotations.Euler(0, 0, 40);
        copy.SetActive(true);
        var bodies = copy.GetComponentsInChildren<RigidBody>();
        var joints = copy.GetComponentsInChildren<BallJoint>();
        // Pelvis, spine and head, plus a thigh and a shin for each of two legs: 3 + 2 * 2 = 7.
        Assert.Equal(7, bodies.Count);
        // Cloning must point each joint at the bodies of the copy. A link left to the template
        // would tie the copy to a body that is switched off.
        Assert.All(joints, j => Assert.Same(copy, j.ConnectedBody!.Transform.Root.SceneObject));

        float worstGap = 0f;
        for (int s = 0; s < 50 * 6; s++)
        {
            host.Step();
            // Here the gap counts from the first step on, unlike in the slope test.
            foreach (var j in joints) worstGap = MathF.Max(worstGap, Gap(j));
        }

        Assert.True(worstGap < 0.05f, $"a joint opened by {worstGap} m");
        foreach (var b in bodies)
        {
            Assert.True(Finite(b.Transform.Position));
            Assert.InRange(b.Transform.Position.Y, 0f, 1.2f);
            Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(5, 0, 0)) < 2.5f, $"{b.Name} at {b.Transform.Position}");
        }
        Assert.All(bodies, b => Assert.True(b.IsSleeping));
        // The template itself never moved.
        Assert.Equal(new Vector3(0, 1, 0), template.Transform.Find("pelvis")!.LocalPosition);
    }

    // How far apart the joint's anchor is as seen from each of its two bodies.
    private static float Gap(BallJoint j) =>
        Vector3.Distance(j.bodyA!.com + Vector3.Transform(j.localA, j.bodyA.rot), j.bodyB!.com + Vector3.Transform(j.localB, j.bodyB.rot));

    // Every body's whole pose, position and all four rotation components, as the bits of the floats (so that even a
    // sign of zero or a last bit counts), one line a body.
    private static string[] Run(ulong seed, bool batched = true)
    {
        // Each run has a host of its own, so nothing carries over from the run before; the seed
        // decides what Rng gives out.
        using var host = Start(seed);
        host.Runtime.Physics.BatchedSolve = batched;
        Hills(seed: 3);
        // The layout comes from its own generator with a fixed seed, so the scene is the same for
        // every run seed and only the pushes differ. Its draws are taken in order: adding or
        // moving one changes every shape after it.
        var rnd = new Scatter(9);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(rnd.Range(-20, 20), rnd.Range(8, 20), rnd.Range(-20, 20));
            Collider c = (i % 3) switch
            {
                0 => Sphere($"s{i}", p, rnd.Range(0.2f, 0.8f)),
                1 => Box($"b{i}", p, new Vector3(rnd.Range(0.3f, 1.5f)), Rotations.Euler(rnd.Range(0, 90), rnd.Range(0, 90), 0)),
                _ => Capsule($"c{i}", p, 0.3f, 1.4f, CapsuleAxis.X),
            };
            bodies.Add(Body(c, rnd.Range(1, 10)));
        }
        bodies.AddRange(Ragdoll(new Vector3(5, 12, 5), Quaternion.Identity));
        // Engine randomness is seeded per host, so pushes drawn from it repeat too.
        foreach (var b in bodies) b.AddForce(new Vector3(Rng.Float(-2, 2), 0, Rng.Float(-2, 2)), ForceMode.VelocityChange);
        // Four seconds are enough for bodies to fall from 8 to 20 m and collide, where a
        // difference in the order of contacts would show up in the bits.
        host.Step(50 * 4);
        static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
        // The array is built before the host is disposed at the end of the method; a lazy query
        // would read the bodies afterwards.
        return bodies.Select(b =>
        {
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            return $"{b.Name}: {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} | {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}";
        }).ToArray();
    }

    [Fact]
    public void The_same_scene_stepped_twice_from_the_same_seed_ends_in_the_same_place()
    {
        var first = Run(42);
        var second = Run(42);
        Assert.Equal(first, second);
        // A different seed must give a different end, which shows that the comparison can tell
        // runs apart and that the seeded pushes reach the bodies.
        Assert.NotEqual(first, Run(43));
        // Solving the contacts in batches is only faster: one by one in the order found gives the same bits.
        Assert.Equal(first, Run(42, batched: false));
    }
}
