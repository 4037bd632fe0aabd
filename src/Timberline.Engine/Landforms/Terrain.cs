// The ground of a level: a height field placed at its object's position (translation only; the object's rotation
// and scale are not applied). A TerrainCollider on the same object takes the field from it (the terrain is its
// IHeightFieldSource) and makes it solid for bodies, characters and rays.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Landforms;

/// <summary>A height-field ground whose corner (vertex 0, 0) sits at the object's world position.</summary>
public sealed class Terrain : Behaviour, IHeightFieldSource
{
    private HeightField? heights;

    /// <summary>The heights; a flat 2 × 2 field of 1 m until set.</summary>
    public HeightField Field
    {
        get => heights ??= new HeightField(2, Vector2.One);
        set => heights = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>World position of vertex (0, 0) at height 0.</summary>
    public Vector3 Origin => Transform.Position;

    /// <summary>The first enabled terrain of the current runtime, or null when the loaded scenes have none.</summary>
    public static Terrain? Active => Runtime.Current.Physics.FirstGround<Terrain>();

    /// <summary>World box around the whole surface.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var f = Field;
            var o = Origin;
            return Bounds.FromMinMax(o + new Vector3(0f, f.MinHeight, 0f), o + new Vector3(f.Size.X, f.MaxHeight, f.Size.Y));
        }
    }

    /// <summary>The ground height (world y) at world (x, z), bilinear between vertices; outside the field the nearest edge.</summary>
    public float HeightAt(float x, float z)
    {
        var o = Origin;
        return o.Y + Field.HeightAtLocal(x - o.X, z - o.Z);
    }

    /// <summary>The ground height below or above a world point.</summary>
    public float HeightAt(Vector3 point) => HeightAt(point.X, point.Z);

    /// <summary>The smooth unit surface normal at world (x, z).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        var o = Origin;
        return Field.NormalAtLocal(x - o.X, z - o.Z);
    }

    /// <summary>True when world (x, z) lies over the field.</summary>
    public bool Covers(float x, float z)
    {
        var o = Origin;
        var s = Field.Size;
        return x >= o.X && z >= o.Z && x <= o.X + s.X && z <= o.Z + s.Y;
    }

    /// <summary>First downward crossing of the surface along a world ray (unit direction); false when it starts below the ground or misses.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Field.RaycastLocal(origin - Origin, direction, maxDistance, out distance, out normal);

    /// <summary>Makes a terrain object with its collider from a height field, placed with its corner at <paramref name="corner"/>.</summary>
    public static SceneObject Create(HeightField field, Vector3 corner, string name = "Terrain")
    {
        ArgumentNullException.ThrowIfNull(field);
        var o = new SceneObject(name);
        o.Transform.Position = corner;
        o.AddComponent<Terrain>(t => t.Field = field);
        o.AddComponent<TerrainCollider>();
        return o;
    }

    /// <summary>
    /// Makes a terrain object of seeded noise hills (see <see cref="TerrainNoise.Field"/>) with its collider,
    /// <paramref name="size"/> metres square with its corner at <paramref name="corner"/> (the origin when null).
    /// </summary>
    public static SceneObject FromNoise(int seed, float size, int resolution, float heightScale, int octaves = 4,
        float featureSize = 64f, Vector3? corner = null, string name = "Terrain") =>
        Create(TerrainNoise.Field(seed, size, resolution, heightScale, octaves, featureSize), corner ?? Vector3.Zero, name);

    /// <inheritdoc />
    protected override void OnEnabled() => SceneObject.Runtime.Physics.AddGround(this);

    /// <inheritdoc />
    protected override void OnDisabled() => SceneObject.Runtime.Physics.RemoveGround(this);
}
