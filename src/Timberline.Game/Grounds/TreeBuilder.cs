// Trees built in code, at life size (a spruce stands about 14 m): trunks of tapered cylinders, crowns of stacked
// cones or lumpy clumps, each colour varied a little along the crown, and soft ambient occlusion baked into the
// vertex colours (darker inside and low in the crown). Every kind has a near mesh and a far mesh of a few dozen
// triangles for copies that cover little of the view. The same seed always gives the same tree.
using System.Numerics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Grounds;

/// <summary>Builds the tree meshes the showcase and the hunting grounds share.</summary>
public static class TreeBuilder
{
    /// <summary>Every kind, in order.</summary>
    public static readonly TreeKind[] Kinds = Enum.GetValues<TreeKind>();

    private static readonly Color Bark = new(0.36f, 0.25f, 0.18f);
    private static readonly Color RedBark = new(0.52f, 0.30f, 0.18f);
    private static readonly Color BirchBark = new(0.86f, 0.84f, 0.78f);
    private static readonly Color DeadWood = new(0.52f, 0.49f, 0.45f);
    private static readonly Color SpruceGreen = new(0.12f, 0.27f, 0.17f);
    private static readonly Color FirGreen = new(0.17f, 0.34f, 0.18f);
    private static readonly Color PineGreen = new(0.22f, 0.36f, 0.17f);
    private static readonly Color BirchLeaf = new(0.50f, 0.62f, 0.24f);
    private static readonly Color CedarGreen = new(0.13f, 0.27f, 0.22f);
    private static readonly Color LarchGreen = new(0.36f, 0.46f, 0.20f);
    private static readonly Color BlueGreen = new(0.16f, 0.28f, 0.30f);
    private static readonly Color AspenGold = new(0.70f, 0.62f, 0.22f);
    private static readonly Color SnagNeedles = new(0.30f, 0.32f, 0.16f);

    /// <summary>
    /// The model a planted tree of <paramref name="kind"/> is drawn with at a place: some spruces grow as blue spruces,
    /// some firs and tall pines as larches, some birches as aspens, in patches by the place (the same seed gives the
    /// same forest). The planted kind keeps its collider.
    /// </summary>
    public static TreeKind LookOf(TreeKind kind, int seed, float x, float z)
    {
        float patch = TerrainNoise.Gradient(seed + 91, x / 60f, z / 60f) * 0.5f + 0.5f;
        uint h = unchecked((uint)(((int)MathF.Floor(x * 4f) * 73856093) ^ ((int)MathF.Floor(z * 4f) * 19349663) ^ (seed * 83492791)));
        float pick = (h % 1000) / 1000f * 0.5f + patch * 0.5f;
        return kind switch
        {
            TreeKind.Spruce when pick > 0.62f => TreeKind.BlueSpruce,
            TreeKind.Fir or TreeKind.TallPine when pick > 0.66f => TreeKind.Larch,
            TreeKind.Birch when pick > 0.5f => TreeKind.Aspen,
            _ => kind,
        };
    }

    /// <summary>Radius of the trunk at the foot, for the tree's collider.</summary>
    public static float TrunkRadius(TreeKind kind) => kind switch
    {
        TreeKind.Cedar => 0.42f,
        TreeKind.TallPine => 0.30f,
        TreeKind.Birch => 0.18f,
        TreeKind.Snag => 0.26f,
        _ => 0.28f,
    };

    /// <summary>Height of the trunk's collider (the part a bullet can hit, crown excluded).</summary>
    public static float TrunkHeight(TreeKind kind) => kind switch
    {
        TreeKind.TallPine => 12f,
        TreeKind.Snag => 9f,
        TreeKind.Birch => 7f,
        _ => 6f,
    };

    /// <summary>The full mesh of a tree kind.</summary>
    public static Mesh Build(TreeKind kind, int seed = 1)
    {
        var rng = new Random(seed * 31 + (int)kind);
        var c = new MeshCombiner();
        switch (kind)
        {
            case TreeKind.Spruce: Conifer(c, rng, 14f, 3.0f, 7, SpruceGreen, 0.22f, Bark); break;
            case TreeKind.Fir: Conifer(c, rng, 11f, 4.2f, 5, FirGreen, 0.12f, Bark); break;
            case TreeKind.TallPine: TallPine(c, rng); break;
            case TreeKind.Birch: Birch(c, rng); break;
            case TreeKind.Cedar: Cedar(c, rng); break;
            case TreeKind.Larch: Conifer(c, rng, 13f, 2.2f, 6, LarchGreen, 0.05f, RedBark); break;
            case TreeKind.BlueSpruce: Conifer(c, rng, 9f, 3.4f, 6, BlueGreen, 0.25f, Bark); break;
            case TreeKind.Aspen: Aspen(c, rng); break;
            default: Snag(c, rng); break;
        }
        var mesh = c.Build(kind.ToString().ToLowerInvariant());
        return ArtShapes.BakeOcclusion(mesh, kind == TreeKind.Snag ? 0.3f : 0.55f);
    }

    /// <summary>A few dozen triangles with the tree's outline and colours, for far copies.</summary>
    public static Mesh BuildFar(TreeKind kind)
    {
        var c = new MeshCombiner();
        switch (kind)
        {
            case TreeKind.Spruce: FarConifer(c, 14f, 3.0f, 7, SpruceGreen, 0.22f); break;
            case TreeKind.Fir: FarConifer(c, 11f, 4.2f, 5, FirGreen, 0.12f); break;
            case TreeKind.TallPine:
                c.Add(Meshes.TruncatedCone(0.3f, 0.2f, 13f, RedBark, 4, flat: false), Vector3.Zero);
                c.Add(Meshes.Sphere(3.8f, PineGreen, 6, 4, flat: false), new Vector3(0, 14.4f, 0), Quaternion.Identity, new Vector3(1f, 0.7f, 1f), Color.White);
                break;
            case TreeKind.Birch:
                c.Add(Meshes.TruncatedCone(0.2f, 0.12f, 6f, BirchBark, 4, flat: false), Vector3.Zero);
                c.Add(Meshes.Sphere(2.6f, BirchLeaf, 6, 4, flat: false), new Vector3(0, 8.2f, 0), Quaternion.Identity, new Vector3(1f, 1.3f, 1f), Color.White);
                break;
            case TreeKind.Cedar:
                // Three of the full tree's five wide, flat tiers (each a low cone over a shallow one, the top one a
                // cone alone), its tip and a bare trunk: a few dozen triangles.
                c.Add(ConeShell(0.45f, 4.5f, Bark, 4), Vector3.Zero);
                for (int i = 0; i < 3; i++)
                {
                    float t = i / 2f, r = MathX.Lerp(4.6f, 1.6f, t) * (i < 2 ? 1.05f : 1f);
                    var green = ArtShapes.Vary(CedarGreen, t * 0.25f, -0.2f);
                    var at = new Vector3(0f, 3.2f + i * 4.2f, 0f);
                    c.Add(ConeShell(r, i == 0 ? 2.8f : i == 1 ? 4.2f : 1.8f, green, 6), at);
                    if (i < 2) c.Add(ConeShell(r * 0.96f, -1.9f, ArtShapes.Vary(green, -0.15f), 6), at);
                }
                c.Add(ConeShell(1.1f, 2.2f, ArtShapes.Vary(CedarGreen, 0.25f), 4), new Vector3(0f, 12.6f, 0f));
                break;
            case TreeKind.Larch: FarConifer(c, 13f, 2.2f, 6, LarchGreen, 0.05f); break;
            case TreeKind.BlueSpruce: FarConifer(c, 9f, 3.4f, 6, BlueGreen, 0.25f); break;
            case TreeKind.Aspen:
                c.Add(Meshes.TruncatedCone(0.16f, 0.1f, 6f, BirchBark, 4, flat: false), Vector3.Zero);
                c.Add(Meshes.Sphere(2.4f, AspenGold, 6, 4, flat: false), new Vector3(0, 7.6f, 0), Quaternion.Identity, new Vector3(1f, 1.2f, 1f), Color.White);
                break;
            default:
                c.Add(Meshes.TruncatedCone(0.28f, 0.08f, 10f, DeadWood, 4, flat: false), Vector3.Zero);
                c.Add(Meshes.Sphere(1.8f, SnagNeedles, 6, 4, flat: false), new Vector3(0, 8.4f, 0), Quaternion.Identity, new Vector3(1f, 1.1f, 1f), Color.White);
                break;
        }
        return ArtShapes.BakeOcclusion(c.Build(kind.ToString().ToLowerInvariant() + " far"), 0.45f);
    }

    private static float Range(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    // A conifer's far copy: three of its tiers, each as wide, tall, high and coloured as the full tree's tier at the
    // same place (the ones between are left out), so its outline and shading stay the full tree's as it dissolves
    // into it.
    private static void FarConifer(MeshCombiner c, float height, float radius, int tiers, Color green, float droop)
    {
        float baseY = height * 0.12f;
        float step = (height - baseY) / (tiers + 0.8f);
        foreach (float t in (ReadOnlySpan<float>)[0f, 0.5f, 1f])
        {
            float i = t * (tiers - 1);
            float r = radius * MathX.Lerp(1f, 0.28f, t);
            // Each kept tier reaches up to where the next kept one starts, as the full tiers overlap.
            float h = step * (2.1f - droop * 2f) * MathX.Lerp(1f, 0.8f, t);
            if (t < 1f) h = MathF.Max(h * 1.45f, (tiers - 1) * 0.5f * step * 1.3f);
            c.Add(ConeShell(r, h, ArtShapes.Vary(green, t * 0.35f, t * 0.3f), t < 1f ? 6 : 4), new Vector3(0f, baseY + i * step, 0f));
        }
    }

    // A cone's sides alone (no base: a far tier is never seen from below), smooth: six triangles for six sides. A
    // negative height points it down (the underside of a flat tier).
    private static Mesh ConeShell(float radius, float height, Color color, int sides)
    {
        var p = new Vector3[sides * 2];
        var n = new Vector3[p.Length];
        var idx = new int[sides * 3];
        float slope = radius / height;
        for (int s = 0; s < sides; s++)
        {
            float a = 2f * MathF.PI * s / sides, mid = 2f * MathF.PI * (s + 0.5f) / sides;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            p[s] = dir * radius;
            n[s] = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            p[sides + s] = new Vector3(0f, height, 0f);
            n[sides + s] = Vector3.Normalize(new Vector3(MathF.Cos(mid), slope, MathF.Sin(mid)));
        }
        for (int s = 0; s < sides; s++)
        {
            int a = s, b = (s + 1) % sides, top = sides + s;
            // Wound so the face's normal points out of the cone.
            var face = Vector3.Cross(p[b] - p[a], p[top] - p[a]);
            bool outward = Vector3.Dot(face, (p[a] + p[b]) * 0.5f) > 0f;
            idx[s * 3] = a;
            idx[s * 3 + 1] = outward ? b : top;
            idx[s * 3 + 2] = outward ? top : b;
        }
        var colors = new Color[p.Length];
        Array.Fill(colors, color);
        return new Mesh("cone shell", p, idx, n, colors, new Vector2[p.Length]);
    }

    // Stacked boughs: cones shrinking and brightening upwards, each turned and nudged a little.
    private static void Conifer(MeshCombiner c, Random rng, float height, float radius, int tiers, Color green, float droop, Color bark)
    {
        c.Add(Meshes.TruncatedCone(0.30f, 0.10f, height * 0.55f, bark, 6, flat: false), Vector3.Zero);
        float baseY = height * 0.12f;
        float step = (height - baseY) / (tiers + 0.8f);
        for (int i = 0; i < tiers; i++)
        {
            float t = i / (float)(tiers - 1);
            float r = radius * MathX.Lerp(1f, 0.28f, t) * Range(rng, 0.92f, 1.06f);
            float h = step * (2.1f - droop * 2f) * MathX.Lerp(1f, 0.8f, t);
            var col = ArtShapes.Vary(green, t * 0.35f + Range(rng, -0.05f, 0.05f), t * 0.3f);
            var jitter = new Vector3(Range(rng, -0.12f, 0.12f), 0f, Range(rng, -0.12f, 0.12f)) * radius;
            c.Add(Meshes.Cone(r, h, col, 9, flat: false), new Vector3(0f, baseY + i * step, 0f) + jitter,
                Rotations.Euler(Range(rng, -3f, 3f), Range(rng, 0f, 360f), Range(rng, -3f, 3f)), Vector3.One, Color.White);
        }
    }

    private static void TallPine(MeshCombiner c, Random rng)
    {
        c.Add(Meshes.TruncatedCone(0.32f, 0.16f, 15f, RedBark, 6, flat: false), Vector3.Zero);
        // A flat, cloudy crown of clumps at the top of a long bare trunk.
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f + Range(rng, -15f, 15f);
            float d = i == 0 ? 0f : Range(rng, 1.2f, 2.2f);
            var at = new Vector3(MathF.Cos(a * MathX.Deg2Rad) * d, 14.2f + Range(rng, -0.6f, 1.4f) - d * 0.3f, MathF.Sin(a * MathX.Deg2Rad) * d);
            var col = ArtShapes.Vary(PineGreen, Range(rng, -0.08f, 0.12f), 0.2f);
            c.Add(ArtShapes.Blob(rng.Next(), 1.9f, 0.18f, col, 8, 5), at, Quaternion.Identity, new Vector3(1.1f, 0.62f, 1.1f), Color.White);
            if (i > 0)
                c.Add(Meshes.TruncatedCone(0.09f, 0.05f, d * 1.1f, RedBark, 4, flat: false), new Vector3(0f, at.Y - 0.6f, 0f),
                    Rotations.Euler(0f, -a, -62f), Vector3.One, Color.White);
        }
    }

    private static void Birch(MeshCombiner c, Random rng)
    {
        var trunk = Meshes.TruncatedCone(0.19f, 0.08f, 9.5f, BirchBark, 6, flat: false);
        // Dark bands on the white bark.
        var p = trunk.Positions;
        var col = trunk.Colors;
        for (int i = 0; i < p.Length; i++)
        {
            float band = ArtShapes.Noise3(17, new Vector3(p[i].X * 3f, p[i].Y * 2.3f, p[i].Z * 3f));
            if (band > 0.35f) col[i] = new Color(0.22f, 0.20f, 0.18f);
        }
        trunk.MarkChanged();
        c.Add(trunk, Vector3.Zero, Rotations.Euler(Range(rng, -3f, 3f), 0f, Range(rng, -3f, 3f)), Vector3.One, Color.White);
        for (int i = 0; i < 7; i++)
        {
            float a = i * 51f + Range(rng, -20f, 20f);
            float d = i == 0 ? 0.2f : Range(rng, 0.9f, 1.8f);
            var at = new Vector3(MathF.Cos(a * MathX.Deg2Rad) * d, Range(rng, 5.5f, 10.5f), MathF.Sin(a * MathX.Deg2Rad) * d);
            var leaf = ArtShapes.Vary(BirchLeaf, Range(rng, -0.1f, 0.12f), Range(rng, 0f, 0.8f));
            c.Add(ArtShapes.Blob(rng.Next(), Range(rng, 1.2f, 1.7f), 0.25f, leaf, 8, 5), at, Quaternion.Identity, new Vector3(1f, 1.15f, 1f), Color.White);
        }
    }

    private static void Cedar(MeshCombiner c, Random rng)
    {
        c.Add(Meshes.TruncatedCone(0.45f, 0.15f, 11f, Bark, 7, flat: false), Vector3.Zero);
        // Wide, flat tiers set off to alternate sides: the cedar's layered silhouette.
        for (int i = 0; i < 5; i++)
        {
            float t = i / 4f;
            float r = MathX.Lerp(4.6f, 1.6f, t) * Range(rng, 0.9f, 1.1f);
            float a = i * 137f;
            var off = new Vector3(MathF.Cos(a * MathX.Deg2Rad), 0f, MathF.Sin(a * MathX.Deg2Rad)) * (0.6f * (1f - t));
            var col = ArtShapes.Vary(CedarGreen, t * 0.25f + Range(rng, -0.05f, 0.05f), -0.2f);
            c.Add(ArtShapes.Blob(rng.Next(), 1f, 0.2f, col, 10, 5), new Vector3(0f, 3.2f + i * 2.1f, 0f) + off,
                Quaternion.Identity, new Vector3(r, MathX.Lerp(1.2f, 1.0f, t), r), Color.White);
        }
        c.Add(Meshes.Cone(1.1f, 2.2f, ArtShapes.Vary(CedarGreen, 0.25f), 7, flat: false), new Vector3(0f, 12.6f, 0f));
    }

    private static void Aspen(MeshCombiner c, Random rng)
    {
        c.Add(Meshes.TruncatedCone(0.17f, 0.07f, 8.5f, BirchBark, 6, flat: false), Vector3.Zero,
            Rotations.Euler(Range(rng, -3f, 3f), 0f, Range(rng, -3f, 3f)), Vector3.One, Color.White);
        // A round crown of overlapping clumps, some greener, most gold.
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f + Range(rng, -20f, 20f);
            float d = i == 0 ? 0f : Range(rng, 0.7f, 1.5f);
            var at = new Vector3(MathF.Cos(a * MathX.Deg2Rad) * d, Range(rng, 5.8f, 9.2f), MathF.Sin(a * MathX.Deg2Rad) * d);
            var leaf = ArtShapes.Vary(i % 3 == 0 ? BirchLeaf : AspenGold, Range(rng, -0.08f, 0.1f), Range(rng, 0f, 0.5f));
            c.Add(ArtShapes.Blob(rng.Next(), Range(rng, 1.1f, 1.5f), 0.25f, leaf, 8, 5), at, Quaternion.Identity, new Vector3(1f, 1.1f, 1f), Color.White);
        }
    }

    // A dying pine: a grey trunk with bare lower limbs and a thin crown of a few clumps left at the top.
    private static void Snag(MeshCombiner c, Random rng)
    {
        float height = Range(rng, 8.5f, 10.5f);
        c.Add(Meshes.TruncatedCone(0.30f, 0.09f, height, DeadWood, 6, flat: true), Vector3.Zero,
            Rotations.Euler(Range(rng, -4f, 4f), 0f, Range(rng, -4f, 4f)), Vector3.One, Color.White);
        for (int i = 0; i < 5; i++)
        {
            float y = Range(rng, height * 0.35f, height * 0.85f);
            float len = Range(rng, 0.9f, 2.4f) * (1.2f - y / height);
            c.Add(Meshes.TruncatedCone(0.07f, 0.02f, len, ArtShapes.Vary(DeadWood, -0.1f), 4, flat: true), new Vector3(0f, y, 0f),
                Rotations.Euler(0f, Range(rng, 0f, 360f), Range(rng, -75f, -40f)), Vector3.One, Color.White);
        }
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f + Range(rng, -25f, 25f);
            float d = i == 0 ? 0f : Range(rng, 0.5f, 1.1f);
            var at = new Vector3(MathF.Cos(a * MathX.Deg2Rad) * d, height * Range(rng, 0.78f, 0.95f), MathF.Sin(a * MathX.Deg2Rad) * d);
            c.Add(ArtShapes.Blob(rng.Next(), Range(rng, 0.9f, 1.3f), 0.3f, ArtShapes.Vary(SnagNeedles, Range(rng, -0.08f, 0.08f)), 8, 5), at,
                Quaternion.Identity, new Vector3(1.1f, 0.8f, 1.1f), Color.White);
        }
    }
}
