// Measures of a dead body against the land under it: how far each part's solid is from the ground along the
// ground's normal, and how much the body still moves.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using TerrainField = Timberline.Engine.Landforms.Terrain;

namespace Timberline.Animals.Tests;

internal sealed class RestingBody(SceneObject body, TerrainField ground)
{
    public SceneObject Body { get; } = body;

    public IReadOnlyList<RigidBody> Parts { get; } = body.GetComponentsInChildren<RigidBody>();

    public RigidBody Part(string name) => Parts.First(p => p.SceneObject.Name == name);

    /// <summary>Lowest and highest point of a part's solid above the land, along the land's normal under its centre.</summary>
    public (float Low, float High) Span(RigidBody part)
    {
        var c = part.GetComponent<Collider>()!;
        var t = c.Transform;
        var (centre, support) = c switch
        {
            BoxCollider b => (t.TransformPoint(b.Center), 0f),
            SphereCollider s => (t.TransformPoint(s.Center), s.Radius),
            CapsuleCollider k => (t.TransformPoint(k.Center), k.Radius),
            _ => throw new InvalidOperationException(c.GetType().Name),
        };
        var n = ground.NormalAt(centre.X, centre.Z);
        var under = new Vector3(centre.X, ground.HeightAt(centre.X, centre.Z), centre.Z);
        if (c is BoxCollider box)
        {
            var h = box.Size * 0.5f;
            support = MathF.Abs(Vector3.Dot(t.Right, n)) * h.X + MathF.Abs(Vector3.Dot(t.Up, n)) * h.Y + MathF.Abs(Vector3.Dot(t.Forward, n)) * h.Z;
        }
        else if (c is CapsuleCollider cap)
        {
            var axis = cap.Direction switch { CapsuleAxis.X => t.Right, CapsuleAxis.Y => t.Up, _ => t.Forward };
            float half = cap.Height * 0.5f;
            support += MathF.Abs(Vector3.Dot(axis, n)) * MathF.Max(0f, half - cap.Radius);
        }
        float above = Vector3.Dot(centre - under, n);
        return (above - support, above + support);
    }

    /// <summary>The fastest speed of any part's material, m/s (turning counted at the part's size).</summary>
    public float Restlessness()
    {
        float worst = 0f;
        foreach (var p in Parts)
        {
            float size = p.GetComponent<Collider>()!.Bounds.Size.Length() * 0.5f;
            worst = MathF.Max(worst, p.Velocity.Length() + p.AngularVelocity.Length() * MathX.Deg2Rad * size);
        }
        return worst;
    }

    public Vector3 Centre => Part("Hips").CenterOfMass;
}
