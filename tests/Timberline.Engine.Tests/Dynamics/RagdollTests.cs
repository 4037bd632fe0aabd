/*
 * Checks how a ragdoll is put together from its list of parts. One test builds the stock humanoid
 * at a turned pose and follows names, joints and positions; the other hands over a broken list and
 * reads the error. Both need an open host, since the parts become scene objects.
 */
using System.Numerics;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Tests.Core;
using Xunit;

namespace Timberline.Engine.Tests.Dynamics;

public sealed class RagdollTests
{
    [Fact]
    public void Each_part_hangs_from_its_parent_at_the_turned_pose()
    {
        using var host = World.Start();
        var turn = Quaternion.CreateFromAxisAngle(Vectors.Up, MathF.PI / 2);
        var doll = Ragdoll.Build(Ragdoll.Humanoid, new Vector3(5, 0, 5), turn);

        Assert.Equal(Ragdoll.Humanoid.Select(p => p.Name), doll.Bodies.Select(b => b.SceneObject.Name));
        Assert.Same(doll["Pelvis"], doll.Root);
        // The root has no parent to hang from, so it must carry no joint.
        Assert.Null(doll.Root.SceneObject.GetComponent<BallJoint>());
        Assert.Same(doll["UpperLegL"], doll["LowerLegL"].SceneObject.GetComponent<BallJoint>()!.ConnectedBody);
        // A quarter turn about y takes the right arm from +x to -z.
        Assertx.Near(new Vector3(5, 1.5f, 4.3f), doll["LowerArmR"].Transform.Position, 1e-4f);
    }

    [Fact]
    public void A_part_whose_parent_comes_later_or_not_at_all_is_refused_by_name()
    {
        using var host = World.Start();
        // "Hip" is valid, so the refusal can only come from "Tail", whose parent "Back" is not in
        // the list.
        var parts = new[]
        {
            new RagdollPart("Hip", RagdollShape.Sphere, Vector3.Zero, 1f) { Radius = 0.1f },
            new RagdollPart("Tail", RagdollShape.Sphere, Vector3.UnitZ, 1f) { Radius = 0.1f, Parent = "Back" },
        };
        var e = Assert.Throws<ArgumentException>(() => Ragdoll.Build(parts, Vector3.Zero, Quaternion.Identity));
        Assert.Contains("'Tail'", e.Message);
        Assert.Contains("'Back'", e.Message);
    }
}
