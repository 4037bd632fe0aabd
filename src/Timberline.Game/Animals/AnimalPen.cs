// A small meadow to look at the animals: a gentle terrain that rises into a slope, sun and sky, a camera, and one
// animal of every species standing in a row. Tests and the look of the models use it; it is no level of the game.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using TerrainField = Timberline.Engine.Landforms.Terrain;

namespace Timberline.Game.Animals;

/// <summary>The meadow with the four species.</summary>
public static class AnimalPen
{
    /// <summary>Half the meadow's size, metres.</summary>
    public const float Half = 80f;

    /// <summary>What the pen is made of.</summary>
    public sealed record Parts(TerrainField Ground, Camera Camera, IReadOnlyList<SceneObject> Animals, IReadOnlyList<AnimalTemplate> Templates);

    /// <summary>Builds the meadow and puts one animal of each species in a row along x, 5 m in front of the camera's target.</summary>
    public static Parts Build()
    {
        Look();
        var ground = Ground();
        var sun = new SceneObject("Sun").AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Color = new Color(1f, 0.9f, 0.74f);
            l.Intensity = 1.05f;
        });
        sun.Transform.EulerAngles = new Vector3(40f, 60f, 0f);
        RenderSettings.Sun = sun;

        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        var camera = camObject.AddComponent<Camera>(c => { c.FieldOfView = 45f; c.Near = 0.1f; c.Far = 600f; });

        var templates = AnimalTemplates.All();
        var animals = new List<SceneObject>();
        float x = -5.5f;
        foreach (var t in templates)
        {
            float width = t.Species.BodyLength * 0.9f + 0.8f;
            var at = new Vector3(x + width * 0.5f, 0f, 0f);
            at.Y = ground.HeightAt(at.X, at.Z);
            var a = SceneObject.Clone(t.Root, at, Rotations.Euler(0f, 90f, 0f));
            a.SetActive(true);
            animals.Add(a);
            x += width;
        }
        camObject.Transform.Position = new Vector3(0f, ground.HeightAt(0f, -9f) + 1.6f, -9f);
        camObject.Transform.LookAt(new Vector3(0f, ground.HeightAt(0f, 0f) + 0.7f, 0f));
        return new Parts(ground, camera, animals, templates);
    }

    /// <summary>Points the pen's camera from <paramref name="from"/> at <paramref name="target"/>.</summary>
    public static void Aim(Camera camera, Vector3 from, Vector3 target)
    {
        camera.Transform.Position = from;
        camera.Transform.LookAt(target);
    }

    private static void Look()
    {
        RenderSettings.SkyTop = new Color(0.26f, 0.47f, 0.80f);
        RenderSettings.SkyHorizon = new Color(0.80f, 0.86f, 0.92f);
        RenderSettings.SkyGround = new Color(0.45f, 0.48f, 0.42f);
        RenderSettings.AmbientSky = new Color(0.55f, 0.64f, 0.82f);
        RenderSettings.AmbientGround = new Color(0.42f, 0.36f, 0.27f);
        RenderSettings.AmbientIntensity = 0.75f;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.78f, 0.84f, 0.90f);
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 220f;
    }

    // A meadow, flat near the middle, rising behind into a 20 degree slope (z > 12) for bodies to tumble down.
    private static TerrainField Ground()
    {
        const int Resolution = 129;
        float size = Half * 2f;
        var field = new HeightField(Resolution, new Vector2(size, size));
        field.SetHeights((x, z) =>
        {
            float lz = z - Half;
            float slope = MathF.Max(0f, lz - 12f) * MathF.Tan(20f * MathX.Deg2Rad);
            float roll = TerrainNoise.Fractal(9, x / 16f, z / 16f, 3) * 0.25f;
            return 2f + slope + roll;
        });
        var obj = TerrainField.Create(field, new Vector3(-Half, 0f, -Half));
        var grass = new Color(0.36f, 0.56f, 0.24f);
        var meadow = new Color(0.47f, 0.62f, 0.27f);
        var mesh = Meshes.Grid(Vector3.Zero, new Vector2(size, size), Resolution - 1, Resolution - 1,
            (x, z) => field.HeightAtLocal(x, z),
            (p, n) => Color.Lerp(grass, meadow, TerrainNoise.Fractal(5, p.X / 7f, p.Z / 7f, 2) * 0.5f + 0.5f));
        mesh.Name = "meadow";
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = new Material(Color.White, null, "ground"); });
        var terrain = obj.GetComponent<TerrainField>()!;
        _ = terrain.NormalAt(0f, 0f);
        return terrain;
    }
}
