// The trunk's skin: one smooth barrel from the rump to the breast, lofted from rings of an elliptic section along
// the body's length, cut at the waist into the hips' part and the chest's part. Both parts run on past the waist
// into each other with the same section there (the chest's a hair inside the hips'), so the trunk reads as one body
// when straight and shows no gap or crease when the waist bends. The belly's, the back's and the rump's colours are
// blended in by the direction each point faces.
using System.Numerics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Catalogue;

namespace Timberline.Game.Animals;

/// <summary>Makes the hips' and the chest's parts of a species' trunk.</summary>
public static class AnimalTrunk
{
    private const int Around = 16;
    private const int Along = 18;
    // How far each part runs past the waist, as a share of the body's length.
    private const float Overlap = 0.12f;

    /// <summary>The hips' part, in the hips bone's space (its origin a quarter of the length behind the waist).</summary>
    public static Mesh Hips(SpeciesInfo s, string name) => Part(s, name, hips: true);

    /// <summary>The chest's part, in the chest bone's space (its origin at the waist).</summary>
    public static Mesh Chest(SpeciesInfo s, string name) => Part(s, name, hips: false);

    // Where the barrel is centred and how far it reaches either way, in waist space (0 at the waist, +z forward).
    private static (float Middle, float Reach) Extent(SpeciesInfo s) => (0.02f * s.BodyLength, 0.58f * s.BodyLength);

    // The section at z (waist space): half width, half height and the height of its centre.
    private static (float HalfWidth, float HalfHeight, float CentreY) Section(SpeciesInfo s, float z)
    {
        float l = s.BodyLength, w = s.BodyWidth, h = s.BodyHeight;
        var (mid, reach) = Extent(s);
        float t = MathX.Clamp((z - mid) / reach, -1f, 1f);
        // A super-ellipse: full sides along most of the length, rounded off at the rump and the breast.
        float e = MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(MathF.Abs(t), 3.2f)), 1f / 3.2f);
        float k = Ease(-0.3f * l, 0.3f * l, z);
        // A slight dip behind the shoulders keeps the back line from reading as a tube.
        float dip = 1f - 0.03f * MathF.Exp(-MathF.Pow((z - 0.05f * l) / (0.12f * l), 2f));
        return (MathX.Lerp(0.53f, 0.57f, k) * w * e, MathX.Lerp(0.55f, 0.58f, k) * h * e * dip, MathX.Lerp(0f, 0.03f, k) * h);
    }

    private static Mesh Part(SpeciesInfo s, string name, bool hips)
    {
        float l = s.BodyLength;
        var (mid, reach) = Extent(s);
        // The stations run by angle along the length, closer together toward the rounded ends.
        float cut = MathF.Asin(MathX.Clamp(((hips ? Overlap : -Overlap) * l - mid) / reach, -1f, 1f));
        float from = hips ? -MathF.PI * 0.5f : cut, to = hips ? cut : MathF.PI * 0.5f;
        float shiftZ = hips ? 0.25f * l : 0f; // waist space to the bone's space
        int rings = Along + 1, row = Around + 1;
        var pos = new Vector3[rings * row];
        var col = new Color[rings * row];
        var uv = new Vector2[rings * row];
        var centres = new Vector3[rings];
        for (int i = 0; i < rings; i++)
        {
            float a = MathX.Lerp(from, to, i / (float)Along);
            float z = mid + reach * MathF.Sin(a);
            var (hw, hh, cy) = Section(s, z);
            centres[i] = new Vector3(0f, cy, z + shiftZ);
            // The chest's part lies a hair inside the hips' where both run, flush at the hips' cut.
            if (!hips)
            {
                float inside = 1f - 0.015f * MathX.Clamp((Overlap * l - z) / (2f * Overlap * l), 0f, 1f);
                hw *= inside;
                hh *= inside;
            }
            for (int j = 0; j < row; j++)
            {
                float phi = 2f * MathF.PI * j / Around;
                float c = MathF.Cos(phi), sn = MathF.Sin(phi);
                pos[i * row + j] = new Vector3(hw * c, cy + hh * sn, z + shiftZ);
                col[i * row + j] = Colour(s, z, sn, c);
                uv[i * row + j] = new Vector2(j / (float)Around, i / (float)Along);
            }
        }
        var idx = new List<int>(Along * Around * 6);
        for (int i = 0; i < Along; i++)
            for (int j = 0; j < Around; j++)
            {
                int p00 = i * row + j, p01 = p00 + 1, p10 = p00 + row, p11 = p10 + 1;
                Quad(idx, pos, p00, p01, p11, p10, (centres[i] + centres[i + 1]) * 0.5f);
            }
        var normals = Normals(pos, centres, row, hips);
        return new Mesh(name, pos, idx.ToArray(), normals, col, uv);
    }

    // The coat, the belly underneath (where the section faces down) and, on species with one, the pale rump.
    private static Color Colour(SpeciesInfo s, float z, float up, float side)
    {
        float belly = Ease(-0.25f, -0.7f, up);
        // A darker line along the back, as a coat is darker along the spine.
        var c = Color.Lerp(Color.Lerp(s.Coat, s.Coat * 0.8f, Ease(0.55f, 0.95f, up)), s.Belly, belly);
        var (mid, reach) = Extent(s);
        float rear = (mid - z) / reach; // 1 at the rump's tip
        if (s.Antlers == "branched" && rear > 0.82f && MathF.Abs(side) < 0.75f && up > -0.6f)
            c = Color.Lerp(c, s.Belly, Ease(0.82f, 0.9f, rear));
        return c;
    }

    // 0 at or before e0, 1 at or past e1, eased between.
    private static float Ease(float e0, float e1, float x)
    {
        float t = MathX.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }

    // Two triangles of a quad, wound to face away from the trunk's axis.
    private static void Quad(List<int> idx, Vector3[] p, int a, int b, int c, int d, Vector3 axis)
    {
        var n = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        bool flip = Vector3.Dot(n, (p[a] + p[b] + p[c]) / 3f - axis) < 0f;
        if (flip) { idx.Add(a); idx.Add(c); idx.Add(b); idx.Add(a); idx.Add(d); idx.Add(c); }
        else { idx.Add(a); idx.Add(b); idx.Add(c); idx.Add(a); idx.Add(c); idx.Add(d); }
    }

    // Smooth normals from the neighbouring points around and along; the poles face straight out of the end.
    private static Vector3[] Normals(Vector3[] p, Vector3[] centres, int row, bool hips)
    {
        int rings = centres.Length;
        var n = new Vector3[p.Length];
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < row; j++)
            {
                int k = i * row + j;
                var around = p[i * row + (j + 1) % (row - 1)] - p[i * row + (j + row - 2) % (row - 1)];
                var along = p[Math.Min(i + 1, rings - 1) * row + j] - p[Math.Max(i - 1, 0) * row + j];
                var v = Vector3.Cross(along, around);
                if (Vector3.Dot(v, p[k] - centres[i]) < 0f) v = -v;
                bool pole = hips ? i == 0 : i == rings - 1;
                n[k] = pole || v.LengthSquared() < 1e-12f ? (hips ? -Vectors.Forward : Vectors.Forward) : Vector3.Normalize(v);
            }
        return n;
    }
}
