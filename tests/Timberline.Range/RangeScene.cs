// The firing range: a long open lane of rolling meadow between two forests, a hill on the near right, and every
// species of the catalogue standing broadside at 50, 150, 300 and 500 m, the hunter at the lane's south end with
// all three rifles. Built from the same land, animal and hunter builders the hunting grounds use.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Animals;
using Timberline.Game.Grounds;
using Timberline.Game.Kit;

namespace Timberline.Range;

/// <summary>What the range scene made.</summary>
internal sealed record RangeParts(Landscape Land, HunterParts Hunter, IReadOnlyList<(string Species, int Distance, AnimalTemplate Template, SceneObject Animal)> Animals);

internal static class RangeScene
{
    public static readonly int[] Distances = { 50, 150, 300, 500 };
    public const float HunterZ = -300f;

    public static readonly LandRecipe Recipe = new()
    {
        Name = "Firing Range",
        Size = 1024f,
        Resolution = 257,
        Sky = SkyPresets.Noon,
        Height = Height,
        Forest = Forest,
        Trees = 1600,
        TreeMix = new[] { 0.35f, 0.2f, 0.2f, 0.15f, 0.05f, 0.05f },
        Rocks = 300,
        Grass = 16000,
        Flowers = 2500,
        Bushes = 600,
    };

    // The land's functions take positions from its south-west corner; the range is laid out around the centre.
    private const float Half = 512f;

    private static float Height(int seed, float x, float z)
    {
        x -= Half;
        z -= Half;
        float roll = TerrainNoise.Fractal(seed + 3, x / 90f, z / 90f, 3) * (MathF.Abs(x) < 60f ? 0.7f : 1.6f);
        float sides = MathF.Pow(MathX.Clamp01((MathF.Abs(x) - 60f) / 300f), 1.4f) * 60f;
        // The hill on the near right that the 50 m animals stand on: about 23 degrees on the flank facing the hunter.
        float hx = x - 30f, hz = z - (HunterZ + 60f);
        float hill = 7f * MathF.Exp(-(hx * hx + hz * hz) / (2f * 10f * 10f));
        return 6f + roll + sides + hill;
    }

    private static float Forest(int seed, float x, float z)
    {
        x -= Half;
        z -= Half;
        float n = TerrainNoise.Fractal(seed + 40, x / 120f, z / 120f, 3) * 0.5f + 0.5f;
        float lane = MathX.Clamp01((MathF.Abs(x) - 50f) / 30f);
        float behind = z < HunterZ - 30f ? 1f : 0f;
        return MathX.Clamp01(MathF.Max(lane, behind) * (0.5f + n));
    }

    public static RangeParts Build(RangeOptions o)
    {
        var land = LandBuilder.Build(Recipe, 17);
        var env = new SceneObject("Environment");
        env.AddComponent<AS_Environment>(e => e.WindSpeed = new Vector3(o.Wind, 0f, 0f));
        env.AddComponent<AS_SniperManager>();

        var animals = new List<(string, int, AnimalTemplate, SceneObject)>();
        var templates = AnimalTemplates.All();
        for (int s = 0; s < templates.Count; s++)
        {
            var t = templates[s];
            for (int d = 0; d < Distances.Length; d++)
            {
                float x = (s - (templates.Count - 1) / 2f) * (Distances[d] == 50 ? 6f : 8f) + (Distances[d] == 50 ? 30f : 0f);
                float z = HunterZ + Distances[d];
                var at = land.GroundPoint(x, z);
                var a = KitObjects.Spawn(t.Root, at, Rotations.Euler(0f, 90f + s * 10f, 0f));
                a.Name = t.Species.Name ?? "Animal";
                if (!o.Wander)
                {
                    var e = a.GetComponent<Enemy>();
                    if (e != null) e.Enabled = false;
                }
                animals.Add((t.Species.Name ?? "", Distances[d], t, a));
            }
        }

        // A raised hunting stand, so the shots pass over the meadow's grass.
        var ground = land.GroundPoint(0f, HunterZ);
        var stand = new SceneObject("Stand") { Tag = LandBuilder.WoodTag };
        stand.Transform.Position = ground + new Vector3(0f, 1.5f, 0f);
        stand.AddComponent<Engine.Dynamics.BoxCollider>(b => b.Size = new Vector3(2.4f, 3f, 2.4f));
        stand.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Box(new Vector3(2.4f, 3f, 2.4f), new Color(0.42f, 0.30f, 0.18f)); r.SharedMaterial = new Material(Color.White, null, "stand"); });
        var hunter = HunterBuilder.Build(ground + new Vector3(0f, 3.05f, 0f), 0f);
        if (o.BulletCamera) BuildActionCamera();
        return new RangeParts(land, hunter, animals);
    }

    private static void BuildActionCamera()
    {
        var o = new SceneObject("ActionCamera");
        var cam = o.AddComponent<Camera>(c => { c.FieldOfView = 40f; c.Near = 0.05f; c.Far = 1500f; c.Depth = 5f; c.Enabled = false; });
        o.AddComponent<Engine.Audio.AudioListener>(l => l.Enabled = false);
        var preset = o.AddComponent<AP_BulletFollowPreset>();
        o.AddComponent<AS_ActionCamera>(a => { a.ActionPresets.Add(preset); a.RandomIndex = false; a.PresetIndex = 0; });
        _ = cam;
    }
}
