/*
 * Checks the transform hierarchy: world poses worked out from local values, world setters that
 * solve back to local ones, reparenting, lookup by name or path, and sibling order. Several tests
 * share the three-level chain built by Chain, whose quarter turns and simple scales let expected
 * positions be worked out by hand. Each test starts a host before it creates scene objects.
 * Vectors and rotations that went through arithmetic are compared with a tolerance, while values
 * that must stay untouched are compared exactly.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Xunit;

namespace Timberline.Engine.Tests.Core;

public class TransformTests
{
    // Root at (10,0,0) turned 90 right and scaled 2; Child one unit ahead of it, pitched 90 (looking down) and
    // stretched (1,3,1); Grandchild one unit ahead of Child.
    private static (Transform Root, Transform Child, Transform Grandchild) Chain()
    {
        var root = new SceneObject("Root").Transform;
        root.LocalPosition = new Vector3(10, 0, 0);
        root.LocalRotation = Rotations.Euler(0, 90, 0);
        root.LocalScale = new Vector3(2);
        var child = new SceneObject("Child").Transform;
        // With keepWorld false the local values stay as they are, so those set next are read in
        // Root's space.
        child.SetParent(root, false);
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalRotation = Rotations.Euler(90, 0, 0);
        child.LocalScale = new Vector3(1, 3, 1);
        var grand = new SceneObject("Grandchild").Transform;
        // Only the position is set for Grandchild. Its local rotation and scale must stay at
        // identity and one, and keeping the world pose here would change them to cancel out the
        // parents.
        grand.SetParent(child, false);
        grand.LocalPosition = new Vector3(0, 0, 1);
        return (root, child, grand);
    }

    [Fact]
    public void World_pose_goes_through_the_parent_chain()
    {
        using var host = Hosts.Start();
        var (root, child, grand) = Chain();

        Assertx.Near(new Vector3(12, 0, 0), child.Position);              // (10,0,0) + right * 2
        Assertx.Near(new Vector3(0, -1, 0), child.Forward);               // pitched down after the yaw
        Assertx.Near(new Vector3(1, 0, 0), child.Up);
        // One local unit of Child's +Z is 2 (root scale) times its local z scale (1) along its forward (down).
        Assertx.Near(new Vector3(12, -2, 0), grand.Position);
        // Scales multiply per axis down the chain: 2 * (1, 3, 1) * 1 = (2, 6, 2).
        Assertx.Near(new Vector3(2, 6, 2), grand.LossyScale);
        // Grandchild has no turn of its own, so its world rotation is that of Child.
        Assertx.Same(child.Rotation, grand.Rotation);
        Assertx.Near(grand.Position, child.TransformPoint(grand.LocalPosition));
        Assertx.Near(grand.LocalPosition, child.InverseTransformPoint(grand.Position));

        // The version has to grow when an ancestor moves, although nothing is set on Grandchild
        // itself. Code that caches by version depends on this.
        int version = grand.Version;
        root.Position = Vector3.Zero;                                     // the cached world pose of descendants follows
        Assert.True(grand.Version > version);
        // Root moved by -10 in x, so (12, -2, 0) becomes (2, -2, 0).
        Assertx.Near(new Vector3(2, -2, 0), grand.Position);
        // Without the yaw, Child's offset of 1 scaled by 2 points along +Z, giving (0, 0, 2).
        // Child's own pitch still turns its forward down, so Grandchild sits 2 below it.
        root.Rotation = Quaternion.Identity;
        Assertx.Near(new Vector3(0, 0, 2), child.Position);
        Assertx.Near(new Vector3(0, -2, 2), grand.Position);
    }

    [Fact]
    public void Setting_world_values_solves_for_the_local_ones()
    {
        using var host = Hosts.Start();
        var (_, child, grand) = Chain();
        // The setter has to undo Child's whole world transform, including the stretch of 6 on one
        // axis; the check through TransformPoint shows that the stored local position leads back
        // to the same point.
        grand.Position = new Vector3(1, 2, 3);
        Assertx.Near(new Vector3(1, 2, 3), grand.Position);
        Assertx.Near(new Vector3(1, 2, 3), child.TransformPoint(grand.LocalPosition));
        grand.Rotation = Rotations.Euler(0, 45, 0);
        Assertx.Same(Rotations.Euler(0, 45, 0), grand.Rotation);
        // The order matters: world is parent * local, so local is inverse(parent) * world.
        Assertx.Same(Quaternion.Inverse(child.Rotation) * Rotations.Euler(0, 45, 0), grand.LocalRotation);
        // Angles may be set negative but are read back wrapped by 360: -30 gives 330, -90 gives
        // 270 and -10 gives 350. The wider tolerance allows for the trip through a quaternion, in
        // degrees.
        grand.EulerAngles = new Vector3(-30, -90, -10);
        Assertx.Near(new Vector3(330, 270, 350), grand.EulerAngles, 1e-3f);   // read back in [0, 360)
        child.LocalEulerAngles = new Vector3(0, -45, 0);
        Assertx.Near(new Vector3(0, 315, 0), child.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void A_default_quaternion_reads_as_no_turn_instead_of_poisoning_the_chain()
    {
        using var host = Hosts.Start();
        var (root, _, grand) = Chain();
        root.Rotation = default;                                          // all zero: a field nobody set
        // An all-zero quaternion is not the identity and has no length to normalise by. It is
        // replaced when stored, so children never compute with it.
        Assert.Equal(Quaternion.Identity, root.LocalRotation);
        Assert.True(float.IsFinite(grand.Position.X) && float.IsFinite(grand.Rotation.W));
        Assert.Equal(Vector3.Zero, Rotations.ToEuler(default));
        // Clone takes a rotation from its caller too, so the same replacement has to happen on
        // that path.
        var copy = SceneObject.Clone(root.SceneObject, Vector3.One, default);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_values()
    {
        using var host = Hosts.Start();
        var (root, child, grand) = Chain();
        var other = new SceneObject("Other").Transform;
        other.Position = new Vector3(-5, 1, 0);
        other.Rotation = Rotations.Euler(0, -90, 0);
        // The scale is uniform, so Grandchild's world scale (2, 6, 2) can be kept exactly under
        // Other with local values of (4, 12, 4), whatever the rotation between them.
        other.LocalScale = new Vector3(0.5f);

        var (pos, rot, scale) = (grand.Position, grand.Rotation, grand.LossyScale);
        grand.SetParent(other, keepWorld: true);
        Assert.Same(other, grand.Parent);
        Assert.Single(other.Children);
        // Reparenting must update both child lists: the new parent gains the entry and the old one
        // loses it.
        Assert.Equal(0, child.ChildCount);
        Assertx.Near(pos, grand.Position);
        Assertx.Same(rot, grand.Rotation);
        Assertx.Near(scale, grand.LossyScale);

        var local = (child.LocalPosition, child.LocalRotation, child.LocalScale);
        child.SetParent(other, keepWorld: false);
        // Compared without a tolerance: with keepWorld false the local values must not be
        // recomputed at all, and it is the world position that moves.
        Assert.Equal(local, (child.LocalPosition, child.LocalRotation, child.LocalScale));
        Assertx.Near(other.TransformPoint(local.LocalPosition), child.Position);

        child.SetParent(null, keepWorld: true);                           // back to a root, still where it was
        Assert.Null(child.Parent);
        Assert.Contains(child.SceneObject, host.Runtime.Roots);
        // Other has not moved since, so the same expression as before the detach still gives the
        // place where Child must be.
        Assertx.Near(other.TransformPoint(local.LocalPosition), child.Position);
        // A transform without a parent is its own Root.
        Assert.Same(root, root.Root);
        Assert.Same(other, grand.Root);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        using var host = Hosts.Start();
        var (root, child, grand) = Chain();
        // Covers a loop through a descendant, a transform parented to itself, and the Parent
        // setter, which must refuse the same way as SetParent. The check has to come before any
        // list is changed, as the asserts below require.
        Assert.Throws<ArgumentException>(() => root.SetParent(grand));
        Assert.Throws<ArgumentException>(() => child.SetParent(child));
        Assert.Throws<ArgumentException>(() => root.Parent = child);
        Assert.Null(root.Parent);                                          // nothing changed
        Assert.Same(child, grand.Parent);
        Assert.Same(root, child.Parent);
        // IsChildOf looks through the whole chain of ancestors, not just the direct parent.
        Assert.True(grand.IsChildOf(root));
        Assert.False(root.IsChildOf(grand));
    }

    [Fact]
    public void Find_by_name_and_path()
    {
        using var host = Hosts.Start();
        var (root, child, grand) = Chain();
        Assert.Same(child, root.Find("Child"));
        Assert.Same(grand, root.Find("Child/Grandchild"));
        Assert.Null(root.Find("Grandchild"));                              // only direct children by plain name
        Assert.Null(root.Find("Child/Nope"));
        Assert.Null(root.Find("Nope/Grandchild"));
        Assert.Equal("Root/Child/Grandchild", grand.Path);
        // Unlike Transform.Find, the scene-wide search takes a full path with or without a leading
        // slash, and finds a plain name at any depth.
        Assert.Same(grand.SceneObject, SceneObject.Find("Root/Child/Grandchild"));
        Assert.Same(grand.SceneObject, SceneObject.Find("/Root/Child/Grandchild"));
        Assert.Same(grand.SceneObject, SceneObject.Find("Grandchild"));

        child.SceneObject.SetActive(false);                                // Find sees active objects only
        // Grandchild was not switched off itself; an inactive parent is enough to hide it.
        Assert.Null(SceneObject.Find("Root/Child/Grandchild"));
        Assert.Null(SceneObject.Find("Grandchild"));
        // The runtime's own path lookup ignores the active state and still finds it.
        Assert.Same(grand.SceneObject, host.Runtime.FindByPath("Root/Child/Grandchild"));
    }

    [Fact]
    public void Sibling_order_and_look_at()
    {
        using var host = Hosts.Start();
        var parent = new SceneObject("P").Transform;
        var a = new SceneObject("A").Transform; a.SetParent(parent);
        var b = new SceneObject("B").Transform; b.SetParent(parent);
        var c = new SceneObject("C").Transform; c.SetParent(parent);
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "C", "A", "B" }, parent.Children.Select(t => t.SceneObject.Name));
        // An index past the end is clamped to the last place, here 2 of 0 to 2.
        a.SetSiblingIndex(99);
        Assert.Equal(new[] { "C", "B", "A" }, parent.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(2, a.SiblingIndex);

        var eye = new SceneObject("Eye").Transform;
        eye.Position = new Vector3(1, 1, 1);
        eye.LookAt(new Vector3(1, 1, 5));
        Assertx.Near(Vectors.Forward, eye.Forward);
        eye.LookAt(new Vector3(1, -3, 1));                                  // straight down: pitch 90, no yaw
        // At pitch 90, yaw and roll turn about the same axis, so many angle triples describe this
        // pose; the one read back must have both at zero.
        Assertx.Near(new Vector3(90, 0, 0), eye.EulerAngles, 1e-3f);
        // A turn of 90 about the up axis takes +Z to +X and +X to -Z, so (1, 1, 1) goes to (1, 1,
        // -1).
        eye.RotateAround(Vector3.Zero, Vectors.Up, 90);
        Assertx.Near(new Vector3(1, 1, -1), eye.Position);
    }
}
