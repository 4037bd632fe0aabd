// The colours of the ground, vertex by vertex: meadow and dry grass in broad patches, forest floor under the trees,
// bare earth on slopes and shores, rock on steep faces, snow high up; hollows darker and lusher (soft occlusion).
// Colours change only over metres, so the smooth shading shows no triangles. Worn paths are bare earth, packed
// darker down the middle; clearings are fresh meadow in patches of lusher and paler grass.
using System.Numerics;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;

namespace Timberline.Game.Grounds;

/// <summary>Paints terrain vertex colours for a recipe.</summary>
internal sealed class GroundPainter
{
    private readonly LandRecipe recipe;
    private readonly int seed;
    private readonly HeightField field;

    public GroundPainter(LandRecipe recipe, int seed, HeightField field, Vector3 corner)
    {
        this.recipe = recipe;
        this.seed = seed;
        this.field = field;
        _ = corner;
    }

    private static float Edge(float from, float to, float x) => MathX.SmoothStep(0f, 1f, MathX.InverseLerp(from, to, x));

    public Color Paint(int ix, int iz, float lx, float lz, float h, Vector3 n)
    {
        var r = recipe;
        float patch = TerrainNoise.Fractal(seed + 101, lx / 140f, lz / 140f, 3) * 0.5f + 0.5f;
        var c = Color.Lerp(r.Meadow, r.DryGrass, Edge(0.3f, 0.8f, patch));
        float forest = r.Forest(seed, lx, lz);
        c = Color.Lerp(c, r.ForestFloor, Edge(0.3f, 0.8f, forest) * 0.85f);

        // Hollows: lower than the ground around them.
        int res = field.Resolution, d = 3;
        float around = (field[Math.Max(0, ix - d), iz] + field[Math.Min(res - 1, ix + d), iz] + field[ix, Math.Max(0, iz - d)] + field[ix, Math.Min(res - 1, iz + d)]) * 0.25f;
        float hollow = around - h;
        float steep = MathX.Clamp01((0.82f - n.Y) / 0.2f);
        c = Color.Lerp(c, r.Dirt, steep * 0.6f);
        float cliff = MathX.Clamp01((0.6f - n.Y) / 0.15f);
        c = Color.Lerp(c, r.Rock, cliff);

        if (r.WaterLevel is { } w)
        {
            float shore = MathX.Clamp01((w + 1.5f - h) / 1.5f);
            c = Color.Lerp(c, Color.Lerp(r.Dirt, new Color(0.30f, 0.28f, 0.22f), MathX.Clamp01((w - h) * 0.5f)), shore);
        }
        if (r.SnowLine is { } snowLine)
        {
            float line = snowLine + TerrainNoise.Gradient(seed + 55, lx / 35f, lz / 35f) * 10f;
            float snow = MathX.Clamp01((h - line) / 6f) * MathX.Clamp01((n.Y - 0.55f) / 0.2f);
            c = Color.Lerp(c, r.Snow, snow);
        }
        float speck = TerrainNoise.Fractal(seed + 202, lx / 22f, lz / 22f, 2) * 0.07f;
        float occlusion = 1f - MathX.Clamp(hollow * 0.06f, -0.08f, 0.3f);
        float k = (1f + speck) * occlusion;
        return new Color(MathX.Clamp01(c.R * k), MathX.Clamp01(c.G * k), MathX.Clamp01(c.B * k));
    }

    /// <summary>A vertex's colour <paramref name="c"/> with the clearings and paths of <paramref name="trails"/> laid over it.</summary>
    public Color Wear(Color c, LandTrails trails, float x, float z, float lx, float lz, float vertexSpacing)
    {
        var r = recipe;
        float open = trails.ClearingAt(x, z);
        if (open > 0f)
        {
            float patch = TerrainNoise.Fractal(seed + 505, lx / 9f, lz / 9f, 2) * 0.5f + 0.5f;
            var fresh = Color.Lerp(ArtShapes.Vary(r.Meadow, 0.12f, 0.1f), Color.Lerp(r.Meadow, r.DryGrass, 0.45f), Edge(0.35f, 0.75f, patch));
            c = Color.Lerp(c, fresh, MathX.SmoothStep(0f, 1f, open) * 0.7f);
        }
        float worn = trails.WearNear(x, z, vertexSpacing * 0.5f);
        if (worn > 0f)
        {
            float grain = TerrainNoise.Fractal(seed + 606, lx / 3f, lz / 3f, 2) * 0.5f + 0.5f;
            var earth = Color.Lerp(new Color(r.Dirt.R * 0.86f, r.Dirt.G * 0.8f, r.Dirt.B * 0.74f), new Color(r.Dirt.R * 0.66f, r.Dirt.G * 0.62f, r.Dirt.B * 0.58f), grain * 0.6f + worn * 0.4f);
            c = Color.Lerp(c, earth, MathX.SmoothStep(0f, 1f, worn) * 0.5f);
        }
        return c;
    }
}
