// The static face of the physics world of the current runtime: gravity, rays and layer masks.
//
// Rays: the direction need not be unit length (it is normalised; a zero direction finds nothing). A ray that
// starts inside a box, sphere or capsule does not hit that collider (it finds what lies beyond), and a ray that
// starts below a terrain's surface does not hit the terrain: ground probes from a body's centre never find the
// body itself, and a bullet's ray that begins inside a target has already struck it with the previous ray.
// Triggers are hit unless the query passes TriggerQuery.Ignore. Each collider is reported at most once per ray,
// at the point where the ray enters it; a ray that grazes a box exactly along an edge or face counts as a hit.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Triggers are hit like solid colliders.</summary>
    Include,
    /// <summary>Triggers are passed through.</summary>
    Ignore,
}

/// <summary>What a ray struck.</summary>
public readonly struct RaycastHit
{
    /// <summary>Creates a hit record.</summary>
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>World point where the ray entered the collider.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at <see cref="Point"/>, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary>The collider struck (null for an empty hit).</summary>
    public Collider? Collider { get; }

    /// <summary>The struck collider's transform (null for an empty hit).</summary>
    public Transform? Transform => Collider?.owner?.Transform;

    /// <summary>The struck collider's rigid body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider?.AttachedBody;

    /// <inheritdoc />
    public override string ToString() => Collider == null ? "no hit" : $"{Collider} at {Point} ({Distance:0.###} m)";
}

/// <summary>Layer masks: bit n stands for layer n (0 to 31).</summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int All = -1;

    /// <summary>The layer that default ray queries skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but the ignore-raycast layer: the default of ray queries.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The mask of the given layers only.</summary>
    public static int Of(params ReadOnlySpan<int> layers)
    {
        int m = 0;
        foreach (var l in layers) m |= Bit(l);
        return m;
    }

    /// <summary>Every layer except the given ones, e.g. <c>Except(2, 4, 26, 27, 29)</c>.</summary>
    public static int Except(params ReadOnlySpan<int> layers) => ~Of(layers);

    /// <summary>True when <paramref name="mask"/> includes <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & Bit(layer)) != 0;

    private static int Bit(int layer) =>
        (uint)layer <= 31 ? 1 << layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
}

/// <summary>Gravity and ray queries of the current runtime's physics world.</summary>
public static class Physics
{
    /// <summary>Every layer but the ignore-raycast layer (2).</summary>
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;

    /// <summary>Acceleration of every body that uses gravity, default (0, -9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => Runtime.Current.Physics.Gravity;
        set => Runtime.Current.Physics.Gravity = value;
    }

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Include) =>
        Runtime.Current.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>True when a ray strikes anything within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Include) =>
        Runtime.Current.Physics.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along a ray (from a camera, say) within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Include) =>
        Runtime.Current.Physics.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider a ray strikes, unsorted, into <paramref name="results"/>; returns how many.</summary>
    public static int RaycastAll(Ray ray, float maxDistance, int layerMask, RaycastHit[] results, TriggerQuery triggers = TriggerQuery.Include) =>
        Runtime.Current.Physics.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, results, triggers);

    /// <summary>
    /// Makes bodies on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again
    /// when <paramref name="ignore"/> is false). Rays and triggers are not affected.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Runtime.Current.Physics.IgnoreLayerCollision(a, b, ignore);

    /// <summary>
    /// Every collider a ray strikes, in no particular order, written into <paramref name="results"/>; returns how many.
    /// When the buffer fills up the rest are dropped (which ones is not defined): size it for the worst case.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RaycastHit[] results,
        TriggerQuery triggers = TriggerQuery.Include) =>
        Runtime.Current.Physics.RaycastAll(origin, direction, maxDistance, layerMask, results, triggers);

    /// <summary>
    /// Every collider a ray strikes, in no particular order, in a buffer shared by all callers: read it before the
    /// next query.
    /// </summary>
    public static ReadOnlySpan<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Include) =>
        Runtime.Current.Physics.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// Makes queries see every transform change at once. Queries otherwise catch up with moved objects once per
    /// frame and per physics step (and character moves update their own colliders), so this is only needed after
    /// moving colliders by hand and querying again in the same frame.
    /// </summary>
    public static void SyncTransforms() => Runtime.Current.Physics.SyncTransforms();

    /// <summary>Colliders whose bounds overlap a sphere, written into <paramref name="results"/>; returns how many (in no particular order).</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.All,
        TriggerQuery triggers = TriggerQuery.Include) =>
        Runtime.Current.Physics.OverlapSphere(center, radius, results, layerMask, triggers);
}
