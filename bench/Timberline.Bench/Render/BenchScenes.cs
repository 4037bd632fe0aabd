// The scenes the render benchmarks draw: a field of trees as loose renderers, fields of instanced scatter, and a
// camera over a hunting ground.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Grounds;

namespace Timberline.Bench.Render;

internal static class BenchScenes
{
    /// <summary>Trees of six kinds on a grid, each its own renderer, under a sun; the camera looks over them.</summary>
    public static (Camera, List<MeshRenderer>) TreeField(int count)
    {
        var meshes = TreeBuilder.Kinds.Select(k => TreeBuilder.Build(k, 1)).ToArray();
        var foliage = new Material(Color.White, null, "foliage") { Sway = 0.05f, Variation = 0.2f };
        var list = new List<MeshRenderer>(count);
        for (int i = 0; i < count; i++)
        {
            int gx = i % 100, gz = i / 100;
            var o = new SceneObject("Tree");
            o.Transform.Position = new Vector3((gx - 49.5f) * 3f, 0f, 6f + gz * 3f);
            o.Transform.EulerAngles = new Vector3(0f, i * 37 % 360, 0f);
            o.Transform.LocalScale = new Vector3(0.35f, 0.35f * (1f + (i % 5) * 0.05f), 0.35f);
            list.Add(o.AddComponent<MeshRenderer>(r => { r.Mesh = meshes[i % meshes.Length]; r.SharedMaterial = foliage; }));
        }
        Sun();
        var camObj = new SceneObject("Camera") { Tag = Camera.MainTag };
        camObj.Transform.Position = new Vector3(0f, 70f, -50f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 70f));
        var cam = camObj.AddComponent<Camera>(c => { c.FieldOfView = 70f; c.Far = 500f; });
        return (cam, list);
    }

    /// <summary>Instanced trees, rocks and grass spread evenly over a square of ±<paramref name="half"/> metres.</summary>
    public static List<MeshInstances> ScatterField(int count, float half)
    {
        var rng = new Random(count);
        var sets = new List<MeshInstances>();
        var foliage = new Material(Color.White, null, "foliage") { Sway = 0.05f, Variation = 0.2f };
        var grass = new Material(Color.White, null, "grass") { DoubleSided = true, Sway = 1f, Variation = 0.2f };
        foreach (var kind in TreeBuilder.Kinds)
            sets.Add(Set("Trees", TreeBuilder.Build(kind, 1), TreeBuilder.BuildFar(kind), foliage, 170f));
        sets.Add(Set("Rocks", RockBuilder.Build(RockKind.Boulder, 1, new Color(0.5f, 0.5f, 0.48f)), null, foliage, 170f));
        sets.Add(Set("Grass", GroundCover.GrassTuft(1, new Color(0.36f, 0.5f, 0.2f)), null, grass, 60f));
        for (int i = 0; i < count; i++)
        {
            // A tenth trees, a tenth rocks, the rest grass.
            int pick = i % 10;
            var set = pick == 0 ? sets[i / 10 % 6] : pick == 1 ? sets[6] : sets[7];
            var p = new Vector3(((float)rng.NextDouble() * 2f - 1f) * half, 0f, ((float)rng.NextDouble() * 2f - 1f) * half);
            float s = pick == 0 ? 0.6f + (float)rng.NextDouble() * 0.5f : 0.7f + (float)rng.NextDouble() * 0.6f;
            set.Add(p, (float)rng.NextDouble() * 360f, new Vector3(s));
        }
        return sets;
    }

    private static MeshInstances Set(string name, Mesh mesh, Mesh? far, Material material, float distance) =>
        new SceneObject(name).AddComponent<MeshInstances>(m =>
        {
            m.Mesh = mesh;
            m.FarMesh = far;
            m.SharedMaterial = material;
            m.DrawDistance = distance;
            m.FadeLength = distance * 0.2f;
            m.CellSize = 32f;
        });

    /// <summary>A camera in the middle of the scatter, looking along the ground, and the sun and ground under it.</summary>
    public static void ScatterCamera()
    {
        Sun();
        new SceneObject("Ground").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Plane(new Vector2(800f, 800f), new Color(0.36f, 0.48f, 0.22f), 4, 4);
            r.SharedMaterial = new Material(Color.White, null, "ground");
        });
        var camObj = new SceneObject("Camera") { Tag = Camera.MainTag };
        camObj.Transform.Position = new Vector3(0f, 12f, -20f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 60f));
        camObj.AddComponent<Camera>(c => { c.FieldOfView = 65f; c.Far = 600f; });
    }

    /// <summary>A camera high over a hunting ground, looking across it.</summary>
    public static void OverLand(Landscape land)
    {
        var b0 = land.BoundsMin;
        var b1 = land.BoundsMax;
        var o = new SceneObject("Camera") { Tag = Camera.MainTag };
        var spot = land.OpenSpots[0];
        o.Transform.Position = land.GroundPoint(spot.X, spot.Z) + new Vector3(0f, 12f, 0f);
        var target = new Vector3((b0.X + b1.X) * 0.5f, 0f, (b0.Z + b1.Z) * 0.5f + 200f);
        target.Y = land.HeightAt(target.X, target.Z);
        o.Transform.LookAt(target);
        o.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.Near = 0.2f; c.Far = 2000f; });
    }

    private static void Sun()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>(l => l.Kind = LightKind.Directional);
        SkyPresets.Noon.Apply(sun);
    }
}
