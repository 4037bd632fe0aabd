// Seeded gradient noise for shaping ground, and height fields of noise hills made with it.
using System.Numerics;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Landforms;

/// <summary>Seeded 2D gradient noise for shaping ground; no shared random state, the same inputs give the same value.</summary>
public static class TerrainNoise
{
    /// <summary>
    /// A field shaped by seeded fractal gradient noise: <paramref name="octaves"/> layers, each twice as fine and half
    /// as high, the coarsest with features about <paramref name="featureSize"/> metres across; heights run from 0 to
    /// about <paramref name="heightScale"/>. The same seed always gives the same field.
    /// </summary>
    public static HeightField Field(int seed, float size, int resolution, float heightScale, int octaves = 4, float featureSize = 64f)
    {
        var f = new HeightField(resolution, new Vector2(size, size));
        float freq = 1f / MathF.Max(1e-3f, featureSize);
        f.SetHeights((x, z) => (Fractal(seed, x * freq, z * freq, octaves) * 0.5f + 0.5f) * heightScale);
        return f;
    }

    private static readonly Vector2[] Gradients =
    {
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.70710678f, 0.70710678f), new(-0.70710678f, 0.70710678f), new(0.70710678f, -0.70710678f), new(-0.70710678f, -0.70710678f),
    };

    private static uint Hash(int x, int y, int seed)
    {
        uint h = (uint)seed * 0x27D4EB2Du ^ (uint)x * 0x85EBCA6Bu ^ (uint)y * 0xC2B2AE35u;
        h ^= h >> 15; h *= 0x2C1B3C6Du;
        h ^= h >> 12; h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>Gradient noise at (x, y) for a seed, in about -1..1, smooth, zero at whole-number points.</summary>
    public static float Gradient(int seed, float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)fx, iy = (int)fy;
        float rx = x - fx, ry = y - fy;
        float u = Fade(rx), v = Fade(ry);
        float n00 = Dot(Hash(ix, iy, seed), rx, ry);
        float n10 = Dot(Hash(ix + 1, iy, seed), rx - 1f, ry);
        float n01 = Dot(Hash(ix, iy + 1, seed), rx, ry - 1f);
        float n11 = Dot(Hash(ix + 1, iy + 1, seed), rx - 1f, ry - 1f);
        float a = n00 + (n10 - n00) * u, b = n01 + (n11 - n01) * u;
        return MathX.Clamp((a + (b - a) * v) * 1.4142135f, -1f, 1f);
    }

    /// <summary>Sum of <paramref name="octaves"/> layers of <see cref="Gradient"/>, each twice as fine and half as strong, normalised to about -1..1.</summary>
    public static float Fractal(int seed, float x, float y, int octaves)
    {
        octaves = Math.Clamp(octaves, 1, 16);
        float sum = 0f, amp = 1f, norm = 0f, freq = 1f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Gradient(seed + o * 1013, x * freq, y * freq) * amp;
            norm += amp;
            amp *= 0.5f;
            freq *= 2f;
        }
        return sum / norm;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Dot(uint h, float x, float y)
    {
        var g = Gradients[h & 7];
        return g.X * x + g.Y * y;
    }
}
