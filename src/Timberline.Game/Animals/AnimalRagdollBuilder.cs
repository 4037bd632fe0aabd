// Builds a dead body from a skeleton description: the same bone hierarchy and names as the live model, each bone
// with a solid a rigid body and a ball joint to its parent's body, so a death pose copied bone by bone falls as one
// jointed piece. The caller dresses each bone with its meshes.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;

namespace Timberline.Game.Animals;

/// <summary>Makes ragdoll templates from skeleton descriptions.</summary>
public static class AnimalRagdollBuilder
{
    /// <summary>
    /// Builds an inactive ragdoll template named <paramref name="name"/>: a root, the model object, and every bone
    /// of <paramref name="skeleton"/> with its collider, body and joint; <paramref name="dress"/> adds each bone's
    /// meshes. Returns the root and the bones by name.
    /// </summary>
    public static (SceneObject Root, IReadOnlyDictionary<string, SceneObject> Bones) Build(SkeletonDescription skeleton, string name,
        Action<SceneObject, SkeletonBone>? dress = null, int layer = 0)
    {
        var root = new SceneObject(name) { Layer = layer };
        root.SetActive(false);
        var model = new SceneObject(skeleton.ModelName) { Layer = layer };
        model.Transform.SetParent(root.Transform, false);
        var bones = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var b in skeleton.Bones)
        {
            var o = new SceneObject(b.Name) { Layer = layer };
            o.Transform.SetParent(b.Parent != null ? bones[b.Parent].Transform : model.Transform, false);
            o.Transform.LocalPosition = b.LocalPosition;
            o.Transform.LocalRotation = b.LocalRotation;
            bones[b.Name] = o;
            dress?.Invoke(o, b);
            if (b.Mass <= 0f || b.Shape == BoneShape.None) continue;
            // Fur on grass grips: a body lying on a slope stays where it fell.
            var collider = AddCollider(o, b);
            if (collider != null) collider.Friction = 1f;
            o.AddComponent<RigidBody>(r =>
            {
                r.Mass = b.Mass;
                r.Drag = 0.1f;
                r.AngularDrag = 3f;
                r.MaxAngularSpeed = 300f;
            });
        }
        // Joints after every body exists: each bone holds on to the nearest ancestor that has a body.
        foreach (var b in skeleton.Bones)
        {
            if (b.Mass <= 0f || b.Shape == BoneShape.None) continue;
            var parentBody = NearestBody(skeleton, bones, b.Parent);
            if (parentBody == null) continue;
            bones[b.Name].AddComponent<BallJoint>(j =>
            {
                j.ConnectedBody = parentBody;
                j.Anchor = Vector3.Zero;
                j.SwingLimit = b.Swing;
                j.TwistMin = -b.Twist;
                j.TwistMax = b.Twist;
                j.Friction = b.Friction;
                if (b.SideSwing > 0f && b.SideSwing < b.Swing)
                {
                    j.SideAxis = Vector3.UnitZ;
                    j.SideSwingLimit = b.SideSwing;
                }
            });
        }
        return (root, bones);
    }

    /// <summary>Adds the bone's solid as a collider on <paramref name="o"/> (none for <see cref="BoneShape.None"/>).</summary>
    public static Collider? AddCollider(SceneObject o, SkeletonBone b) => b.Shape switch
    {
        BoneShape.Box => o.AddComponent<BoxCollider>(c => { c.Center = b.Center; c.Size = b.Size; }),
        BoneShape.Sphere => o.AddComponent<SphereCollider>(c => { c.Center = b.Center; c.Radius = b.Size.X; }),
        BoneShape.CapsuleZ => o.AddComponent<CapsuleCollider>(c => { c.Center = b.Center; c.Radius = b.Size.X; c.Height = b.Size.Z; c.Direction = CapsuleAxis.Z; }),
        BoneShape.CapsuleY => o.AddComponent<CapsuleCollider>(c => { c.Center = b.Center; c.Radius = b.Size.X; c.Height = b.Size.Y; c.Direction = CapsuleAxis.Y; }),
        _ => null,
    };

    private static RigidBody? NearestBody(SkeletonDescription skeleton, Dictionary<string, SceneObject> bones, string? name)
    {
        while (name != null)
        {
            var body = bones[name].GetComponent<RigidBody>();
            if (body != null) return body;
            name = skeleton[name].Parent;
        }
        return null;
    }
}
