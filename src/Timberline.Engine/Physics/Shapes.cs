// The concrete collision shapes: box, sphere, capsule and the terrain's height field.
using System.Numerics;

namespace Timberline.Engine.Physics;

using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Terrain;

/// <summary>A box collider: a box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center { get => center; set { center = value; Changed(); } }

    /// <summary>Full size of the box in local space (before the object's scale).</summary>
    public Vector3 Size { get => size; set { size = Vector3.Abs(value); Changed(); } }

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        kind = ShapeKind.Box;
        wCenter = t.TransformPoint(center);
        wRotation = t.Rotation;
        wHalf = Vector3.Abs(size * t.LossyScale) * 0.5f;
        var ax = Vector3.Transform(Vectors.Right, wRotation);
        var ay = Vector3.Transform(Vectors.Up, wRotation);
        var az = Vector3.Transform(Vectors.Forward, wRotation);
        var e = Vector3.Abs(ax) * wHalf.X + Vector3.Abs(ay) * wHalf.Y + Vector3.Abs(az) * wHalf.Z;
        bounds = new Bounds { Center = wCenter, Extents = e };
    }
}

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Center"/> (local space; the largest scale axis scales the radius).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    /// <summary>Centre of the sphere in local space.</summary>
    public Vector3 Center { get => center; set { center = value; Changed(); } }

    /// <summary>Radius before the object's scale.</summary>
    public float Radius { get => radius; set { radius = MathF.Max(0f, value); Changed(); } }

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        kind = ShapeKind.Capsule;
        wCenter = t.TransformPoint(center);
        wRotation = t.Rotation;
        wRadius = radius * MaxAbs(t.LossyScale);
        wA = wB = wCenter;
        bounds = new Bounds { Center = wCenter, Extents = new Vector3(wRadius) };
    }
}

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleAxis
{
    /// <summary>Along local X.</summary>
    X,
    /// <summary>Along local Y (upright).</summary>
    Y,
    /// <summary>Along local Z.</summary>
    Z,
}

/// <summary>
/// A capsule collider: a cylinder with hemispherical ends along <see cref="Direction"/>. <see cref="Height"/> is the
/// whole length tip to tip (never less than twice the radius).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleAxis direction = CapsuleAxis.Y;

    /// <summary>Centre of the capsule in local space.</summary>
    public Vector3 Center { get => center; set { center = value; Changed(); } }

    /// <summary>Radius before the object's scale.</summary>
    public float Radius { get => radius; set { radius = MathF.Max(0f, value); Changed(); } }

    /// <summary>Length from tip to tip before the object's scale.</summary>
    public float Height { get => height; set { height = MathF.Max(0f, value); Changed(); } }

    /// <summary>The local axis the capsule runs along.</summary>
    public CapsuleAxis Direction { get => direction; set { direction = value; Changed(); } }

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        Vector3 axis;
        float axial, radial;
        switch (direction)
        {
            case CapsuleAxis.X: axis = Vectors.Right; axial = s.X; radial = MathF.Max(s.Y, s.Z); break;
            case CapsuleAxis.Z: axis = Vectors.Forward; axial = s.Z; radial = MathF.Max(s.X, s.Y); break;
            default: axis = Vectors.Up; axial = s.Y; radial = MathF.Max(s.X, s.Z); break;
        }
        kind = ShapeKind.Capsule;
        wCenter = t.TransformPoint(center);
        wRotation = t.Rotation;
        wRadius = radius * radial;
        float half = MathF.Max(0f, height * axial * 0.5f - wRadius);
        var w = Vector3.Transform(axis, wRotation) * half;
        wA = wCenter - w;
        wB = wCenter + w;
        bounds = Bounds.FromMinMax(Vector3.Min(wA, wB) - new Vector3(wRadius), Vector3.Max(wA, wB) + new Vector3(wRadius));
    }
}

/// <summary>
/// The collider of a <see cref="Terrain"/> on the same object (or the one set in <see cref="Terrain"/>): a solid
/// surface that rays hit from above only (a ray that starts below the ground finds nothing).
/// </summary>
public sealed class TerrainCollider : Collider
{
    private Terrain? terrain;

    /// <summary>The terrain whose heights this collider uses; the terrain on the same object when unset.</summary>
    public Terrain? Terrain { get => terrain ?? GetComponent<Terrain>(); set { terrain = value; Changed(); } }

    internal Terrain? Source => terrain ?? GetComponent<Terrain>();

    internal override void UpdateWorldShape()
    {
        kind = ShapeKind.Terrain;
        var tr = Source;
        if (tr == null)
        {
            bounds = new Bounds { Center = Transform.Position };
            return;
        }
        bounds = tr.WorldBounds;
        wCenter = tr.Origin;
    }

    internal override bool RayShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var tr = Source;
        return tr != null && tr.Raycast(o, d, maxDistance, out t, out normal);
    }

    internal override float Volume() => 0f;
}
