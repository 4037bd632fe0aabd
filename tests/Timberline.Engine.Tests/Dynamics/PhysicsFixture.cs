/*
 * Builds the scenes that the physics tests run in. A test first calls Start to open a host, then
 * makes colliders through the shape builders, and passes one to Body when it needs a rigid body as
 * well. The builders take no host argument, so the host has to be open before they are called.
 * Scatter supplies repeatable numbers, so a random-looking scene is the same on each run with the
 * same seed.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Landforms;

namespace Timberline.Engine.Tests.Dynamics;

/// <summary>Hosts and small scene builders for the physics, movement and terrain tests.</summary>
internal static class World
{
    /// <summary>
    /// The process id in the path keeps test processes that run side by side out of each other's
    /// data.
    /// </summary>
    private static readonly string DataFolder =
        Path.Combine(Path.GetTempPath(), "timberline-physics-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The caller owns the host and must dispose it, because a second host is refused while one is
    /// open.
    /// </summary>
    public static HeadlessHost Start(ulong seed = 1) =>
        new(new HostOptions { DataDir = DataFolder, LogToConsole = false, FixedDelta = 1f / 50f, Seed = seed });

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        return o.AddComponent<BoxCollider>(b => b.Size = size);
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<SphereCollider>(s => s.Radius = radius);
    }

    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, CapsuleAxis axis = CapsuleAxis.Y)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; c.Direction = axis; });
    }

    public static RigidBody Body(Collider c, float mass = 1f)
    {
        var b = c.SceneObject.AddComponent<RigidBody>();
        b.Mass = mass;
        return b;
    }

    /// <summary>A terrain of gentle seeded hills, 128 m square, corner at (-64, 0, -64).</summary>
    public static Engine.Landforms.Terrain Hills(int seed = 7)
    {
        var field = TerrainNoise.Field(seed, 128f, 65, 6f, 3, 48f);
        return Engine.Landforms.Terrain.Create(field, new Vector3(-64f, 0f, -64f)).GetComponent<Engine.Landforms.Terrain>()!;
    }

    /// <summary>A deterministic sequence of floats in [0, 1) for scattering test scenes.</summary>
    public sealed class Scatter(uint seed)
    {
        /// <summary>
        /// Unsigned arithmetic wraps here, so large seeds need no range check.
        /// </summary>
        private uint state = seed * 747796405u + 2891336453u;

        public float Next()
        {
            state = state * 1664525u + 1013904223u;
            // Dropping 8 bits leaves 24, which a float holds exactly; the largest result is
            // 16777215 / 16777216, still below 1.
            return (state >> 8) / 16777216f;
        }

        /// <summary>
        /// Uses up one number per call, so adding or reordering calls changes all later values of a
        /// scene.
        /// </summary>
        public float Range(float a, float b) => a + (b - a) * Next();
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
