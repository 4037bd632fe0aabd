// Small plants built in code: grass tufts of thin bent blades, flowers on stems, and bushes of lumpy clumps. Grass
// and flowers are meant for materials drawn on both sides that sway in the wind (the sway grows with a vertex's
// height, so the roots stay put).
using System.Numerics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Grounds;

/// <summary>Builds grass, flower and bush meshes.</summary>
public static class GroundCover
{
    /// <summary>A tuft of bent blades about half a metre high, in shades of <paramref name="green"/> with lighter tips.</summary>
    public static Mesh GrassTuft(int seed, Color green, int blades = 12)
    {
        var rng = new Random(seed);
        var p = new List<Vector3>();
        var col = new List<Color>();
        var idx = new List<int>();
        for (int b = 0; b < blades; b++)
        {
            float a = (float)rng.NextDouble() * MathF.PI * 2f;
            float r = (float)rng.NextDouble() * 0.32f;
            var root = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float h = 0.32f + (float)rng.NextDouble() * 0.3f;
            float lean = 0.1f + (float)rng.NextDouble() * 0.18f;
            var face = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
            var outDir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            float w = 0.035f + (float)rng.NextDouble() * 0.02f;
            var baseCol = ArtShapes.Vary(green, (float)rng.NextDouble() * 0.25f - 0.15f, (float)rng.NextDouble());
            var dark = ArtShapes.Vary(baseCol, -0.3f);
            var tipCol = ArtShapes.Vary(baseCol, 0.35f, 0.6f);
            int s = p.Count;
            p.Add(root - face * w); col.Add(dark);
            p.Add(root + face * w); col.Add(dark);
            p.Add(root + outDir * (lean * 0.45f) + new Vector3(0f, h * 0.55f, 0f) - face * (w * 0.7f)); col.Add(baseCol);
            p.Add(root + outDir * (lean * 0.45f) + new Vector3(0f, h * 0.55f, 0f) + face * (w * 0.7f)); col.Add(baseCol);
            p.Add(root + outDir * lean + new Vector3(0f, h, 0f)); col.Add(tipCol);
            idx.AddRange(new[] { s, s + 2, s + 1, s + 1, s + 2, s + 3, s + 2, s + 4, s + 3 });
        }
        // Blades take an upward normal, so both sides light like the ground under them.
        var normals = Enumerable.Repeat(Vectors.Up, p.Count).ToArray();
        return new Mesh("grass tuft", p.ToArray(), idx.ToArray(), normals, col.ToArray(), new Vector2[p.Count]);
    }

    /// <summary>A few flowers on thin stems among some blades, heads in <paramref name="petal"/>.</summary>
    public static Mesh Flowers(int seed, Color petal, Color green)
    {
        var rng = new Random(seed);
        var c = new MeshCombiner().Add(GrassTuft(seed, green, 5), Vector3.Zero);
        int heads = 3 + rng.Next(3);
        for (int i = 0; i < heads; i++)
        {
            float a = (float)rng.NextDouble() * MathF.PI * 2f, r = (float)rng.NextDouble() * 0.2f;
            float h = 0.3f + (float)rng.NextDouble() * 0.25f;
            var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            c.Add(Meshes.TruncatedCone(0.009f, 0.006f, h, ArtShapes.Vary(green, -0.2f), 3, flat: false), at);
            var col = ArtShapes.Vary(petal, (float)rng.NextDouble() * 0.2f - 0.1f);
            c.Add(Meshes.Sphere(0.045f, col, 5, 3, flat: false), at + new Vector3(0f, h, 0f), Quaternion.Identity, new Vector3(1f, 0.5f, 1f), Color.White);
        }
        return c.Build("flowers");
    }

    /// <summary>A low bush of lumpy clumps about a metre and a half across.</summary>
    public static Mesh Bush(int seed, Color leaf)
    {
        var rng = new Random(seed);
        var c = new MeshCombiner();
        for (int i = 0; i < 4; i++)
        {
            float a = i * 95f * MathX.Deg2Rad;
            float d = i == 0 ? 0f : 0.45f;
            var at = new Vector3(MathF.Cos(a) * d, 0.35f + (float)rng.NextDouble() * 0.2f, MathF.Sin(a) * d);
            c.Add(ArtShapes.Blob(rng.Next(), 0.55f + (float)rng.NextDouble() * 0.2f, 0.25f, ArtShapes.Vary(leaf, (float)rng.NextDouble() * 0.2f - 0.1f), 7, 5), at,
                Quaternion.Identity, new Vector3(1f, 0.8f, 1f), Color.White);
        }
        return ArtShapes.BakeOcclusion(c.Build("bush"), 0.5f);
    }
}
