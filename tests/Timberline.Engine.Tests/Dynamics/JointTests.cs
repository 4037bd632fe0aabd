using System.Numerics;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Xunit;
using static Timberline.Engine.Tests.Dynamics.World;

namespace Timberline.Engine.Tests.Dynamics;

public sealed class JointTests
{
    // A bone of 1 m hanging from a fixed point at (0, 4.5, 0).
    private static (RigidBody Bone, BallJoint Joint) Hanging(Action<BallJoint> setUp)
    {
        var bone = Body(Capsule("bone", new Vector3(0, 4, 0), 0.1f, 1f));
        var joint = bone.SceneObject.AddComponent<BallJoint>(j => { j.Anchor = new Vector3(0, 0.5f, 0); setUp(j); });
        return (bone, joint);
    }

    private static float FromDown(RigidBody bone) => Vectors.Angle(Vector3.Transform(-Vectors.Up, bone.Transform.Rotation), -Vectors.Up);

    [Theory]
    [InlineData(1f, 0f, 48f, 52f)]  // swung forward (about x) 50 degrees: within the 60 degree limit, it stays
    [InlineData(0f, 1f, 0f, 22f)]   // swung out sideways (about z) 50 degrees: the side limit of 20 brings it back
    [InlineData(1f, 1f, 0f, 35f)]   // between the two, the ellipse's limit is between them
    public void A_side_axis_makes_the_swing_cone_an_ellipse(float aboutX, float aboutZ, float least, float most)
    {
        using var host = Start();
        var (bone, _) = Hanging(j =>
        {
            j.SwingLimit = 60f;
            j.SideAxis = Vector3.UnitZ;
            j.SideSwingLimit = 20f;
        });
        bone.UseGravity = false;
        bone.Transform.RotateAround(new Vector3(0, 4.5f, 0), Vector3.Normalize(new Vector3(aboutX, 0f, aboutZ)), 50f);

        host.Step(50 * 2);

        Assert.InRange(FromDown(bone), least, most);
    }

    [Theory]
    [InlineData(0f, false, false)]   // free: it swings on through the bottom
    [InlineData(1f, true, false)]    // a fifth of that: it swings down and stops hanging (within 12 degrees, where its weight's torque is less)
    [InlineData(50f, true, true)]    // more than its weight's torque: it stays where it was let go
    public void Friction_brakes_a_limb_without_holding_up_its_weight_unless_it_is_stronger(float friction, bool still, bool held)
    {
        using var host = Start();
        // Let go level: its weight turns it about the pivot with 9.81 * 1 kg * 0.5 m, about 4.9 newton-metres.
        var (bone, _) = Hanging(j => j.Friction = friction);
        bone.Transform.RotateAround(new Vector3(0, 4.5f, 0), Vector3.UnitX, 90f);

        host.Step(50 * 4);

        Assert.Equal(still, bone.AngularVelocity.Length() < 2f && bone.Velocity.Length() < 0.02f);
        Assert.Equal(held, FromDown(bone) > 80f);
        if (still && !held) Assert.True(FromDown(bone) < 13f, $"it stopped {FromDown(bone)} degrees from hanging");
    }

    [Fact]
    public void A_body_passes_through_the_one_its_parent_hangs_from_but_not_through_others()
    {
        using var host = Start();
        // A chain trunk > neck > head, with the head bent back into the trunk, and a loose ball in the trunk too.
        var trunk = Body(Sphere("trunk", new Vector3(0, 5, 0), 0.5f), mass: 10f);
        var neck = Body(Sphere("neck", new Vector3(0, 5.8f, 0), 0.2f));
        var head = Body(Sphere("head", new Vector3(0.3f, 5.2f, 0), 0.2f));
        var loose = Body(Sphere("loose", new Vector3(-0.45f, 5, 0), 0.2f));
        foreach (var b in new[] { trunk, neck, head, loose }) b.UseGravity = false;
        trunk.SceneObject.AddComponent<BallJoint>();
        neck.SceneObject.AddComponent<BallJoint>(j => { j.ConnectedBody = trunk; j.Anchor = new Vector3(0, -0.3f, 0); });
        head.SceneObject.AddComponent<BallJoint>(j => { j.ConnectedBody = neck; j.Anchor = new Vector3(-0.3f, 0.6f, 0); });

        host.Step(25);

        Assert.True(Vector3.Distance(head.Transform.Position, new Vector3(0.3f, 5.2f, 0)) < 0.01f, $"the head was pushed to {head.Transform.Position}");
        Assert.True(loose.Transform.Position.X < -0.6f, $"the loose ball stayed inside the trunk at {loose.Transform.Position}");
    }
}
