// Shared pieces of the procedural art: lumpy blobs, noise that depends on the position only (so vertices that
// share a place move together and meshes stay closed), and soft ambient occlusion baked into vertex colours.
using System.Numerics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Grounds;

/// <summary>Helpers the tree, rock and ground-cover builders share.</summary>
public static class ArtShapes
{
    /// <summary>Smooth noise of a point in space, about -1..1.</summary>
    public static float Noise3(int seed, Vector3 p) =>
        (TerrainNoise.Gradient(seed, p.X + p.Y * 0.37f, p.Z - p.Y * 0.61f) + TerrainNoise.Gradient(seed + 7, p.Y + p.Z * 0.29f, p.X * 0.83f - p.Z * 0.17f)) * 0.5f;

    /// <summary>A sphere whose surface is pushed in and out by noise: a crown clump, a bush, a boulder.</summary>
    public static Mesh Blob(int seed, float radius, float lumpiness, Color color, int segments = 8, int rings = 6, float noiseScale = 1.6f)
    {
        var m = Meshes.Sphere(1f, color, segments, rings, flat: false);
        var p = m.Positions;
        for (int i = 0; i < p.Length; i++)
        {
            var d = p[i];
            float k = 1f + lumpiness * Noise3(seed, d * noiseScale);
            p[i] = d * (radius * k);
        }
        m.RecalculateNormals();
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// Darkens vertex colours where light is shut out: low on the mesh and close to its vertical axis (inside a
    /// crown, at the foot of a rock). <paramref name="strength"/> is the darkening at the deepest point (0..1).
    /// </summary>
    public static Mesh BakeOcclusion(Mesh mesh, float strength, float axisWeight = 0.5f)
    {
        var b = mesh.Bounds;
        float lo = b.Min.Y, span = MathF.Max(0.01f, b.Max.Y - b.Min.Y);
        float reach = MathF.Max(0.01f, MathF.Max(b.Extents.X, b.Extents.Z));
        var p = mesh.Positions;
        var n = mesh.Normals;
        var c = mesh.Colors;
        for (int i = 0; i < p.Length; i++)
        {
            float up = MathX.Clamp01((p[i].Y - lo) / span);
            float outward = MathX.Clamp01(new Vector2(p[i].X, p[i].Z).Length() / reach);
            float facing = n[i].Y * 0.5f + 0.5f;
            float open = MathX.Lerp(up, outward, axisWeight) * 0.7f + facing * 0.3f;
            float k = 1f - strength * (1f - open) * (1f - open);
            c[i] = new Color(c[i].R * k, c[i].G * k, c[i].B * k, c[i].A);
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A colour with its brightness moved by <paramref name="amount"/> (−1..1) and its hue nudged warmer or cooler.</summary>
    public static Color Vary(Color c, float amount, float warmth = 0f) =>
        new(MathX.Clamp01(c.R * (1f + amount) + warmth * 0.04f), MathX.Clamp01(c.G * (1f + amount)), MathX.Clamp01(c.B * (1f + amount) - warmth * 0.04f), c.A);
}
