// The concrete collision shapes: box, sphere, capsule and a height field.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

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
/// A height field made solid: its heights are <see cref="Field"/>, or when that is unset the field of the
/// <see cref="IHeightFieldSource"/> (the terrain) on the same object, with vertex (0, 0) at the object's world position
/// (translation only). Rays hit it from above only (a ray that starts below the ground finds nothing).
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? heights;

    // The heights and the origin as of the last synchronisation, which every query and contact reads.
    [NotCloned] internal HeightField? wField;

    /// <summary>The heights this collider uses; the field of the height source on the same object when unset.</summary>
    public HeightField? Field { get => heights ?? GetComponent<IHeightFieldSource>()?.Field; set { heights = value; Changed(); } }

    internal override void UpdateWorldShape()
    {
        kind = ShapeKind.Terrain;
        var f = wField = Field;
        var o = Transform.Position;
        if (f == null)
        {
            bounds = new Bounds { Center = o };
            return;
        }
        bounds = Bounds.FromMinMax(o + new Vector3(0f, f.MinHeight, 0f), o + new Vector3(f.Size.X, f.MaxHeight, f.Size.Y));
        wCenter = o;
    }

    /// <summary>
    /// What contacts need at a world point in one look-up: false when (x, z) is not over the field, else the ground
    /// height and the smooth normal there.
    /// </summary>
    internal bool Sample(float x, float z, out float height, out Vector3 normal)
    {
        var o = wCenter;
        var f = wField!;
        var s = f.Size;
        if (!(x >= o.X && z >= o.Z && x <= o.X + s.X && z <= o.Z + s.Y))
        {
            height = 0f;
            normal = default;
            return false;
        }
        f.SampleLocal(x - o.X, z - o.Z, out float h, out normal);
        height = o.Y + h;
        return true;
    }

    /// <summary>The ground height (world y) at world (x, z).</summary>
    internal float HeightAt(float x, float z) => wCenter.Y + wField!.HeightAtLocal(x - wCenter.X, z - wCenter.Z);

    internal override bool RayShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var f = wField;
        return f != null && f.RaycastLocal(o - wCenter, d, maxDistance, out t, out normal);
    }

    internal override float Volume() => 0f;
}
