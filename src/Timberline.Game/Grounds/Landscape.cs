// A built hunting ground's land: what a level's scene builder needs to place the player, the animals and the
// vehicle on it.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Grounds;

/// <summary>The land of a hunting ground: terrain, forest, rocks, water and sky, and the places to start from.</summary>
public sealed class Landscape
{
    internal Landscape(string name, int seed, SceneObject root, Terrain terrain, SkyLook sky, Light sun)
    {
        Name = name;
        Seed = seed;
        Root = root;
        Terrain = terrain;
        Sky = sky;
        Sun = sun;
        heights = terrain.Field;
        origin = terrain.Origin;
    }

    // The ground's heights and where they stand, read once: the levels are placed on a worker thread while the land
    // is still being built, and these never change once the terrain exists.
    private readonly HeightField heights;
    private readonly Vector3 origin;

    /// <summary>The ground's name ("Pine Valley").</summary>
    public string Name { get; }

    /// <summary>The seed the land was grown from.</summary>
    public int Seed { get; }

    /// <summary>The object everything of the land hangs under.</summary>
    public SceneObject Root { get; }

    /// <summary>The ground itself (tagged "Ground", with its collider).</summary>
    public Terrain Terrain { get; }

    /// <summary>The time of day applied to the scene.</summary>
    public SkyLook Sky { get; }

    /// <summary>The sun light the sky aimed.</summary>
    public Light Sun { get; }

    /// <summary>South-west-low corner of the land (x, lowest ground, z).</summary>
    public Vector3 BoundsMin { get; internal set; }

    /// <summary>North-east-high corner of the land (x, highest ground, z).</summary>
    public Vector3 BoundsMax { get; internal set; }

    /// <summary>Open places on the ground (meadows, clearings) where a level can start; each a point on the surface.</summary>
    public IReadOnlyList<Vector3> OpenSpots { get; internal set; } = Array.Empty<Vector3>();

    /// <summary>A flat, open place on the ground for the vehicle.</summary>
    public Vector3 ParkingSpot { get; internal set; }

    /// <summary>The clearings and paths the land was grown around (empty when it was grown without a plan).</summary>
    public LandPlan Plan { get; internal set; } = new();

    /// <summary>The worn paths, each a curve of points on the ground from one end to the other.</summary>
    public IReadOnlyList<Vector3[]> Paths => Trails?.Curves ?? (IReadOnlyList<Vector3[]>)Array.Empty<Vector3[]>();

    /// <summary>How worn the ground is at world (x, z): 1 on a path's middle, 0 off the paths.</summary>
    public float PathWearAt(float x, float z) => Trails?.WearAt(x, z) ?? 0f;

    internal LandTrails? Trails { get; set; }

    /// <summary>Height of the lake's surface, or null when the land has no water.</summary>
    public float? WaterLevel { get; internal set; }

    /// <summary>Trees grown (each with a trunk collider tagged "Wood").</summary>
    public int TreeCount { get; internal set; }

    /// <summary>Rocks laid (each with a collider tagged "Rock").</summary>
    public int RockCount { get; internal set; }

    /// <summary>Small plants drawn (grass, flowers, bushes; no colliders).</summary>
    public int CoverCount { get; internal set; }

    /// <summary>The ground's height at world (x, z); safe to ask from any thread.</summary>
    public float HeightAt(float x, float z) => origin.Y + heights.HeightAtLocal(x - origin.X, z - origin.Z);

    /// <summary>The ground's smooth normal at world (x, z); safe to ask from any thread.</summary>
    public Vector3 NormalAt(float x, float z) => heights.NormalAtLocal(x - origin.X, z - origin.Z);

    /// <summary>True when (x, z) is under the lake's surface.</summary>
    public bool IsUnderWater(float x, float z) => WaterLevel is { } w && HeightAt(x, z) < w;

    /// <summary>The point on the ground at (x, z).</summary>
    public Vector3 GroundPoint(float x, float z) => new(x, HeightAt(x, z), z);
}
