// The engine's random source: xoshiro128** seeded through splitmix, one per runtime, so a run is repeatable.
using System.Numerics;

namespace Timberline.Engine.Core;

/// <summary>The engine's random draws; the game draws randomness only here.</summary>
public static class Rng
{
    private static RandomSource S => Runtime.Current.Random;

    /// <summary>A whole number with a ≤ result &lt; b; a when a = b; for a &gt; b, a whole number from b + 1 to a.</summary>
    public static int Int(int a, int b) => S.Int(a, b);

    /// <summary>A float between a and b, both included.</summary>
    public static float Float(float a, float b) => S.Float(a, b);

    /// <summary>A float between 0 and 1, both included.</summary>
    public static float Value => S.Float(0f, 1f);

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public static Quaternion Rotation() => S.Rotation();

    /// <summary>A point inside the unit sphere, uniformly.</summary>
    public static Vector3 InsideUnitSphere() => S.InsideUnitSphere();

    /// <summary>A point inside the unit circle, uniformly.</summary>
    public static Vector2 InsideUnitCircle() => S.InsideUnitCircle();

    /// <summary>A direction drawn uniformly.</summary>
    public static Vector3 OnUnitSphere() => S.OnUnitSphere();

    /// <summary>Restarts the current runtime's sequence from a seed.</summary>
    public static void Seed(ulong seed) => S.Reset(seed);
}

/// <summary>A small, fast, seedable generator (xoshiro128**).</summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    /// <summary>Creates a generator from a seed.</summary>
    public RandomSource(ulong seed) => Reset(seed);

    /// <summary>Restarts from a seed.</summary>
    public void Reset(ulong seed)
    {
        ulong x = seed;
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        s0 = (uint)a; s1 = (uint)(a >> 32); s2 = (uint)b; s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A whole number with a ≤ result &lt; b; a when a = b; for a &gt; b, from b + 1 to a.</summary>
    public int Int(int a, int b)
    {
        if (a == b) return a;
        if (a > b) return b + 1 + (int)(NextUInt() % (uint)((long)a - b));
        return a + (int)(((ulong)NextUInt() * (ulong)((long)b - a)) >> 32);
    }

    /// <summary>A float between a and b, both included.</summary>
    public float Float(float a, float b)
    {
        float u = (NextUInt() >> 8) / 16777215f; // 24 bits over [0, 1], both ends reachable
        return a + (b - a) * u;
    }

    /// <summary>A rotation drawn uniformly (Shoemake's method).</summary>
    public Quaternion Rotation()
    {
        float u1 = Float(0f, 1f), u2 = Float(0f, MathF.Tau), u3 = Float(0f, MathF.Tau);
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }

    /// <summary>A point inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Float(-1, 1), Float(-1, 1), Float(-1, 1));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>A point inside the unit circle.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Float(-1, 1), Float(-1, 1));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>A direction drawn uniformly.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            float l = v.Length();
            if (l > 1e-4f) return v / l;
        }
    }
}
