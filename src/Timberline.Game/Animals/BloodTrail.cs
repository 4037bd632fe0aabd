// The blood a wounded animal leaves on the ground: a splash where the bullet struck it and drops every metre or two
// along its run, which the hunter follows to it. The marks lie on the land and fade out over a minute; all the
// ground's blood is one pool of marks, made with the first wound of a hunt and gone with its scene. The scatter of
// the drops comes from the animal's own little sequence, never from the game's random numbers (the wandering's).
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using TerrainField = Timberline.Engine.Landforms.Terrain;

namespace Timberline.Game.Animals;

/// <summary>Lays the blood of wounded animals on the ground.</summary>
public static class BloodTrail
{
    /// <summary>Seconds a mark of blood takes to fade away.</summary>
    public const float Lifetime = 60f;

    /// <summary>Least metres between two drops along a run (the next is up to twice as far).</summary>
    public const float DropEvery = 1f;

    /// <summary>The colour of fresh blood on the ground.</summary>
    public static readonly Color Blood = new(0.42f, 0.02f, 0.025f, 0.92f);

    private static GroundMarks? marks;

    static BloodTrail() => StaticState.Register(static () => marks = null);

    /// <summary>The ground's blood, or null before the first wound of the hunt.</summary>
    public static GroundMarks? Marks => marks != null && marks.IsAlive ? marks : null;

    /// <summary>A splash of blood under <paramref name="at"/>, thrown along <paramref name="away"/> (from the rifle): a few blots.</summary>
    public static void Splash(Vector3 at, Vector3 away, ref uint seed)
    {
        var pool = Pool();
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var side = new Vector3(away.Z, 0f, -away.X);
        for (int i = 0; i < 6; i++)
        {
            var p = at + away * (Next(ref seed) * 1.4f) + side * ((Next(ref seed) - 0.5f) * 0.8f);
            Lay(pool, p, 0.3f + 0.35f * Next(ref seed), ref seed);
        }
    }

    /// <summary>A drop or two of blood under <paramref name="at"/>; returns the metres to the next one.</summary>
    public static float Drop(Vector3 at, ref uint seed)
    {
        var pool = Pool();
        Lay(pool, at + new Vector3(Next(ref seed) - 0.5f, 0f, Next(ref seed) - 0.5f) * 0.5f, 0.2f + 0.16f * Next(ref seed), ref seed);
        if (Next(ref seed) < 0.5f) Lay(pool, at + new Vector3(Next(ref seed) - 0.5f, 0f, Next(ref seed) - 0.5f) * 0.7f, 0.12f + 0.1f * Next(ref seed), ref seed);
        return DropEvery * (1f + Next(ref seed));
    }

    private static void Lay(GroundMarks pool, Vector3 p, float size, ref uint seed)
    {
        var land = TerrainField.Active;
        var normal = Vectors.Up;
        if (land != null && land.Covers(p.X, p.Z))
        {
            p.Y = land.HeightAt(p.X, p.Z);
            normal = land.NormalAt(p.X, p.Z);
        }
        pool.Add(p, normal, size, Next(ref seed) * MathF.Tau, Blood);
    }

    private static GroundMarks Pool()
    {
        if (Marks is { } m) return m;
        var o = new SceneObject("Blood");
        marks = o.AddComponent<GroundMarks>(g => { g.Lifetime = Lifetime; g.Capacity = 768; });
        return marks;
    }

    // 0..1 from a small sequence of the animal's own (xorshift).
    private static float Next(ref uint s)
    {
        if (s == 0) s = 0x9E3779B9u;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s >> 8) * (1f / 16777216f);
    }
}
