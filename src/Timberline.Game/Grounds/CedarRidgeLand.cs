// Episode 1's land: steep ridges of sharp crests cut by narrow valleys, dense cedar on the slopes, dead snags on
// the crests, mist lying in the valleys at dusk.
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;

namespace Timberline.Game.Grounds;

/// <summary>The land of "Cedar Ridge".</summary>
public static class CedarRidgeLand
{
    /// <summary>The recipe the land grows from.</summary>
    public static readonly LandRecipe Recipe = new()
    {
        Name = "Cedar Ridge",
        Sky = SkyPresets.Dusk,
        Height = Height,
        Forest = Forest,
        MistBase = 14f,
        SteepestTrees = 0.6f,
        Trees = 7000,
        TreeMix = new[] { 0.12f, 0.08f, 0.06f, 0.02f, 0.62f, 0.10f },
        Rocks = 1600,
        Grass = 100000,
        Flowers = 4000,
        Bushes = 2500,
        Meadow = new(0.40f, 0.46f, 0.22f),
        DryGrass = new(0.60f, 0.50f, 0.30f),
        ForestFloor = new(0.27f, 0.25f, 0.17f),
        Rock = new(0.50f, 0.46f, 0.44f),
        RockTone = new(0.52f, 0.48f, 0.46f),
        SnowLine = 175f,
        FlowerColors = new[] { new Color(0.85f, 0.40f, 0.30f), new Color(0.95f, 0.80f, 0.40f) },
    };

    /// <summary>Builds the land at once (about a second).</summary>
    public static Landscape Build(int seed) => LandBuilder.Build(Recipe, seed);

    /// <summary>The land's build in steps of a few milliseconds, yielding progress 0..1; <paramref name="done"/> gets the land.</summary>
    public static IEnumerable<float> BuildSteps(int seed, Action<Landscape> done) => LandBuilder.Steps(Recipe, seed, done);

    private static float Height(int seed, float x, float z)
    {
        // Ridged noise: sharp crests where the noise crosses zero, running roughly east-west.
        float ridges = 0f, amp = 1f, norm = 0f, f = 1f / 330f;
        for (int o = 0; o < 4; o++)
        {
            float n = 1f - MathF.Abs(TerrainNoise.Gradient(seed + 10 + o, x * f * 1.4f, z * f * 0.8f));
            ridges += n * n * amp;
            norm += amp;
            amp *= 0.45f;
            f *= 2.1f;
        }
        ridges /= norm;
        float broad = TerrainNoise.Fractal(seed + 20, x / 600f, z / 600f, 2) * 0.5f + 0.5f;
        // An open valley floor through the middle so a level has room to start.
        float valley = MathX.Clamp01(MathF.Abs(z - 512f - TerrainNoise.Gradient(seed + 21, x / 400f, 0.5f) * 90f) / 220f);
        float h = 12f + ridges * 150f * (0.35f + 0.65f * valley) * (0.6f + broad * 0.6f);
        return h + TerrainNoise.Fractal(seed + 22, x / 45f, z / 45f, 2) * 1.5f;
    }

    private static float Forest(int seed, float x, float z)
    {
        float n = TerrainNoise.Fractal(seed + 50, x / 140f, z / 140f, 3) * 0.5f + 0.5f;
        // Meadows along the valley floor, where levels start.
        float floor = 1f - MathX.Clamp01(MathF.Abs(z - 512f - TerrainNoise.Gradient(seed + 21, x / 400f, 0.5f) * 90f) / 110f);
        return MathX.Clamp01(n * 1.5f - 0.05f - floor * 0.9f);
    }
}
