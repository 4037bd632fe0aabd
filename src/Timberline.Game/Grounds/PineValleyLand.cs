// Episode 0's land: a broad valley running north, mixed pine and birch forest on its slopes, open meadows on the
// floor and a lake in a bowl on its east side, in morning light.
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;

namespace Timberline.Game.Grounds;

/// <summary>The land of "Pine Valley".</summary>
public static class PineValleyLand
{
    /// <summary>Height of the lake's surface.</summary>
    public const float LakeLevel = 6f;

    /// <summary>The recipe the land grows from.</summary>
    public static readonly LandRecipe Recipe = new()
    {
        Name = "Pine Valley",
        Sky = SkyPresets.Morning,
        Height = Height,
        Forest = Forest,
        WaterLevel = LakeLevel,
        MistBase = 4f,
        Trees = 7000,
        TreeMix = new[] { 0.32f, 0.2f, 0.22f, 0.16f, 0.04f, 0.06f },
        Rocks = 1200,
        Grass = 140000,
        Flowers = 9000,
        Bushes = 3000,
    };

    /// <summary>Builds the land at once (about a second).</summary>
    public static Landscape Build(int seed) => LandBuilder.Build(Recipe, seed);

    /// <summary>The land's build in steps of a few milliseconds, yielding progress 0..1; <paramref name="done"/> gets the land.</summary>
    public static IEnumerable<float> BuildSteps(int seed, Action<Landscape> done) => LandBuilder.Steps(Recipe, seed, done);

    private static float Height(int seed, float x, float z)
    {
        const float size = 1024f;
        // The valley floor wanders along z; slopes climb to both sides.
        float centre = size * 0.45f + TerrainNoise.Fractal(seed + 1, z / 500f, 0.3f, 2) * 120f;
        float across = MathF.Abs(x - centre) / (size * 0.5f);
        float slopes = MathF.Pow(MathX.Clamp01(across - 0.12f), 1.6f) * 130f;
        float hills = (TerrainNoise.Fractal(seed + 2, x / 260f, z / 260f, 4) * 0.5f + 0.5f) * 45f * MathX.Clamp01(across + 0.2f);
        float roll = TerrainNoise.Fractal(seed + 3, x / 60f, z / 60f, 3) * 2.5f;
        float h = 10f + slopes + hills + roll;
        // A round lake bowl east of the floor.
        float lx = x - (centre + 150f), lz = z - size * 0.55f;
        float lake = MathF.Sqrt(lx * lx + lz * lz * 0.6f);
        float bowl = MathX.Clamp01(1f - lake / 120f);
        h = MathX.Lerp(h, LakeLevel - 4f, MathX.SmoothStep(0f, 1f, bowl * 1.6f));
        return h;
    }

    private static float Forest(int seed, float x, float z)
    {
        float n = TerrainNoise.Fractal(seed + 40, x / 170f, z / 170f, 3) * 0.5f + 0.5f;
        // More forest higher up the slopes, meadows on the valley floor.
        float centre = 1024f * 0.45f + TerrainNoise.Fractal(seed + 1, z / 500f, 0.3f, 2) * 120f;
        float across = MathX.Clamp01(MathF.Abs(x - centre) / 300f);
        return MathX.Clamp01(n * 1.3f - 0.35f + across * 0.55f);
    }
}
