// Rocks built in code, about a metre across at scale 1: noise-pushed shapes with crisp facets, lichen and moss on
// the tops and occlusion darkening towards the ground.
using System.Numerics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Grounds;

/// <summary>Builds the rock meshes of the grounds and the showcase.</summary>
public static class RockBuilder
{
    /// <summary>Every kind, in order.</summary>
    public static readonly RockKind[] Kinds = Enum.GetValues<RockKind>();

    /// <summary>Radius of the rock's collider at scale 1.</summary>
    public static float ColliderRadius(RockKind kind) => kind switch
    {
        RockKind.Slab => 0.8f,
        RockKind.Spire => 0.6f,
        RockKind.Cluster => 0.9f,
        _ => 0.9f,
    };

    /// <summary>A rock mesh of a kind; <paramref name="tone"/> is its base colour.</summary>
    public static Mesh Build(RockKind kind, int seed, Color tone)
    {
        var c = new MeshCombiner();
        switch (kind)
        {
            case RockKind.Boulder:
                c.Add(Stone(seed, 1f, 0.28f, tone), new Vector3(0f, 0.35f, 0f), Quaternion.Identity, new Vector3(1f, 0.72f, 0.9f), Color.White);
                break;
            case RockKind.Slab:
                c.Add(Stone(seed, 1f, 0.18f, tone), new Vector3(0f, 0.15f, 0f), Rotations.Euler(8f, 20f, 12f), new Vector3(1.3f, 0.35f, 0.9f), Color.White);
                break;
            case RockKind.Spire:
                c.Add(Stone(seed, 1f, 0.22f, tone), new Vector3(0f, 0.9f, 0f), Rotations.Euler(6f, 0f, 9f), new Vector3(0.55f, 1.4f, 0.5f), Color.White);
                break;
            default:
                c.Add(Stone(seed, 0.8f, 0.3f, tone), new Vector3(0f, 0.3f, 0f), Quaternion.Identity, new Vector3(1f, 0.7f, 0.9f), Color.White);
                c.Add(Stone(seed + 1, 0.5f, 0.3f, ArtShapes.Vary(tone, -0.08f)), new Vector3(0.8f, 0.15f, 0.3f), Quaternion.Identity, new Vector3(1f, 0.7f, 1f), Color.White);
                c.Add(Stone(seed + 2, 0.4f, 0.3f, ArtShapes.Vary(tone, 0.06f)), new Vector3(-0.5f, 0.1f, 0.7f), Quaternion.Identity, new Vector3(1f, 0.6f, 1f), Color.White);
                break;
        }
        var mesh = ArtShapes.BakeOcclusion(c.Build("rock " + kind.ToString().ToLowerInvariant()), 0.45f, 0.2f);
        return mesh.ToFlatShaded();
    }

    private static Mesh Stone(int seed, float radius, float lumpiness, Color tone)
    {
        var m = ArtShapes.Blob(seed, radius, lumpiness, tone, 9, 6, 1.3f);
        var p = m.Positions;
        var n = m.Normals;
        var col = m.Colors;
        var moss = new Color(0.36f, 0.42f, 0.22f);
        for (int i = 0; i < p.Length; i++)
        {
            float streak = ArtShapes.Noise3(seed + 5, p[i] * 2.2f) * 0.12f;
            var cc = ArtShapes.Vary(tone, streak);
            // Moss and lichen settle on the tops.
            float top = MathX.Clamp01((n[i].Y - 0.55f) * 2.5f) * MathX.Clamp01(ArtShapes.Noise3(seed + 9, p[i] * 1.5f) + 0.4f);
            col[i] = Color.Lerp(cc, moss, top * 0.75f);
        }
        m.MarkChanged();
        return m;
    }
}
