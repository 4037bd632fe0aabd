// The look of a species: one vertex-coloured mesh per bone, merged from rounded volumes (smooth-shaded ellipsoids
// and tapering limbs) with a few faceted boxes for snouts, hooves and eyes, sized by the catalogue entry. Each
// bone's volumes reach well into its neighbours' (the trunk's two halves share a barrel across the waist, a thigh
// sinks into the trunk, knee and hock balls cover the joints), so the joints stay hidden however a pose or a dead
// body bends them. The live animal and its dead bodies wear the same meshes.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Catalogue;

namespace Timberline.Game.Animals;

/// <summary>The meshes of one species, one per bone, and the material they share.</summary>
public sealed class AnimalLook
{
    private static readonly Material Shared = new(Color.White, null, "animal");
    private static readonly Mesh UnitBox = Meshes.Box(Vector3.One, Color.White);
    private static readonly Mesh UnitSphere = Meshes.Sphere(0.5f, Color.White, 14, 9, flat: false);
    private static readonly Mesh SmallSphere = Meshes.Sphere(0.5f, Color.White, 8, 5, flat: false);
    private static readonly Mesh UnitCone = Meshes.Cone(0.5f, 1f, Color.White, 6);
    private static readonly Mesh UnitCylinder = Meshes.Cylinder(0.5f, 1f, Color.White, 6);
    // A limb's length: standing on its wide end, narrowing to three quarters.
    private const float LimbTaper = 0.75f;
    private static readonly Mesh UnitLimb = Meshes.TruncatedCone(0.5f, 0.5f * LimbTaper, 1f, Color.White, 9, flat: false);

    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    /// <summary>Makes the meshes of <paramref name="s"/> for the bones of <paramref name="skeleton"/>.</summary>
    public AnimalLook(SpeciesInfo s, SkeletonDescription skeleton)
    {
        Species = s;
        foreach (var b in skeleton.Bones)
        {
            var m = new MeshCombiner();
            Shape(m, s, b);
            if (m.VertexCount > 0) meshes[b.Name] = m.Build($"{s.Name} {b.Name}");
        }
    }

    /// <summary>The species the look belongs to.</summary>
    public SpeciesInfo Species { get; }

    /// <summary>The material every animal shares (the colours are in the meshes).</summary>
    public static Material Material => Shared;

    /// <summary>The mesh of a bone, or null for a bone with none.</summary>
    public Mesh? MeshOf(string bone) => meshes.GetValueOrDefault(bone);

    /// <summary>Puts the bone's mesh on <paramref name="bone"/>.</summary>
    public void Dress(SceneObject bone, SkeletonBone b)
    {
        var mesh = MeshOf(b.Name);
        if (mesh == null) return;
        bone.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = Shared; });
    }

    private static void Box(MeshCombiner m, Vector3 centre, Vector3 size, Color c, Quaternion? turn = null) =>
        m.Add(UnitBox, centre, turn ?? Quaternion.Identity, size, c);

    private static void Ball(MeshCombiner m, Vector3 centre, Vector3 size, Color c) =>
        m.Add(UnitSphere, centre, Quaternion.Identity, size, c);

    private static void Knob(MeshCombiner m, Vector3 centre, Vector3 size, Color c) =>
        m.Add(SmallSphere, centre, Quaternion.Identity, size, c);

    // A limb from a (radius r) to b, narrowing by LimbTaper.
    private static void Limb(MeshCombiner m, Vector3 a, Vector3 b, float r, Color c)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        m.Add(UnitLimb, a, FromTo(Vectors.Up, d / len), new Vector3(r * 2f, len, r * 2f), c);
    }

    // A rod of the given thickness from a to b (a cylinder, or a cone narrowing toward b).
    private static void Rod(MeshCombiner m, Vector3 a, Vector3 b, float thickness, Color c, bool taper = false)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        // The unit meshes stand along +y with their base at y = -0.5 (cylinder) or 0 (cone).
        var turn = FromTo(Vectors.Up, d / len);
        var centre = taper ? a : (a + b) * 0.5f;
        m.Add(taper ? UnitCone : UnitCylinder, centre, turn, new Vector3(thickness, len, thickness), c);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vectors.Right, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private static void Shape(MeshCombiner m, SpeciesInfo s, SkeletonBone b)
    {
        float l = s.BodyLength, w = s.BodyWidth, h = s.BodyHeight, leg = s.LegLength, r = s.HeadSize;
        Color coat = s.Coat, belly = s.Belly, accent = s.Accent, dark = s.Coat * 0.35f;
        string name = s.Name ?? "";
        bool wolf = name.Contains("Wolf", StringComparison.OrdinalIgnoreCase);
        bool boar = s.Tusks;
        switch (b.Name)
        {
            case "Hips":
                m.Add(AnimalTrunk.Hips(s, "hips"), Matrix4x4.Identity, Color.White);
                break;
            case "Chest":
                m.Add(AnimalTrunk.Chest(s, "chest"), Matrix4x4.Identity, Color.White);
                if (s.Antlers == "palmate") Ball(m, b.Center + new Vector3(0f, h * 0.42f, -l * 0.02f), new Vector3(w * 0.66f, h * 0.5f, l * 0.44f), coat * 0.85f);
                if (boar) Ball(m, b.Center + new Vector3(0f, h * 0.46f, -l * 0.05f), new Vector3(w * 0.34f, h * 0.32f, l * 0.62f), coat * 0.6f);
                if (wolf) Ball(m, b.Center + new Vector3(0f, h * 0.04f, l * 0.2f), new Vector3(w * 1.25f, h * 1.2f, l * 0.28f), belly);
                break;
            case "Neck":
            {
                float nr = b.Size.X, nl = b.Size.Z;
                Ball(m, b.Center, new Vector3(nr * 2.1f, nr * 2.3f, nl * 1.35f), coat);
                if (s.Antlers == "palmate") Ball(m, b.Center + new Vector3(0f, -nr * 1.1f, nl * 0.1f), new Vector3(nr * 0.5f, nr * 1.3f, nl * 0.4f), coat * 0.7f);
                break;
            }
            case "Head":
                HeadShape(m, s, r, coat, belly, accent, dark, wolf);
                break;
            case "Tail":
            {
                float tl = s.TailLength;
                if (tl <= 0f) break;
                float thick = wolf ? MathF.Max(0.06f, w * 0.3f) : MathF.Max(0.03f, w * 0.15f);
                Ball(m, new Vector3(0f, 0f, -tl * 0.5f), new Vector3(thick * 1.1f, thick * 0.9f, tl * 1.15f), coat);
                Knob(m, new Vector3(0f, -thick * 0.15f, -tl * 0.9f), new Vector3(thick * 0.9f, thick * 0.7f, tl * 0.35f), wolf ? dark : belly);
                break;
            }
            default:
                if (b.Name.StartsWith("Leg", StringComparison.Ordinal))
                {
                    // A thigh or shoulder sunk into the trunk and the leg narrowing to the knee (hock); the shin's top
                    // is the joint's ball.
                    float rr = b.Size.X;
                    bool hind = b.Name[^2] == 'H';
                    Ball(m, new Vector3(0f, -0.08f * leg, hind ? -rr * 0.45f : rr * 0.1f),
                        new Vector3(rr * (hind ? 3.1f : 2.6f), leg * (hind ? 0.64f : 0.58f), rr * (hind ? 4.4f : 3.2f)), coat);
                    Limb(m, new Vector3(0f, -0.28f * leg, 0f), new Vector3(0f, -0.5f * leg, 0f), rr * 0.95f, coat);
                }
                else if (b.Name.StartsWith("Shin", StringComparison.Ordinal))
                {
                    float rr = b.Size.X;
                    var shin = wolf ? coat : belly;
                    Knob(m, Vector3.Zero, new Vector3(rr * 2f), coat);
                    Limb(m, Vector3.Zero, new Vector3(0f, -leg * 0.47f, 0f), rr * 1.0f, shin);
                    // The hoof (or paw): a little wider than the pastern, set forward.
                    Limb(m, new Vector3(0f, -leg * 0.5f, rr * 0.25f), new Vector3(0f, -leg * 0.5f + rr * 1.5f, rr * 0.2f), rr * 1.15f, wolf ? coat * 0.7f : dark);
                }
                break;
        }
    }

    private static void HeadShape(MeshCombiner m, SpeciesInfo s, float r, Color coat, Color belly, Color accent, Color dark, bool wolf)
    {
        var c = new Vector3(0f, 0f, r * 0.3f);
        Ball(m, c, new Vector3(r * 1.7f, r * 1.75f, r * 2.1f), coat);
        float sn = s.SnoutLength;
        if (sn > 0f)
        {
            float sw = r * (s.Tusks ? 1.05f : 0.9f), sh = r * (s.Tusks ? 0.95f : 0.8f);
            var snout = c + new Vector3(0f, -r * 0.28f, r * 0.75f + sn * 0.5f);
            float length = sn + r * 0.3f;
            // The muzzle runs back into the skull; the jaw under it; the nose (a boar's flat disc) at its tip.
            Ball(m, snout - new Vector3(0f, 0f, length * 0.1f), new Vector3(sw * 1.05f, sh * 1.05f, length * 1.3f), wolf ? coat : coat * 0.9f);
            Ball(m, snout + new Vector3(0f, -sh * 0.32f, -length * 0.05f), new Vector3(sw * 0.85f, sh * 0.5f, length * 1.15f), belly);
            var tip = snout + new Vector3(0f, sh * 0.04f, length * 0.52f);
            if (s.Tusks) m.Add(UnitCylinder, tip, FromTo(Vectors.Up, Vectors.Forward), new Vector3(sw * 0.8f, r * 0.12f, sh * 0.72f), dark);
            else Knob(m, tip, new Vector3(sw * 0.62f, sh * 0.5f, r * 0.3f), dark);
            if (s.Tusks)
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    var root = snout + new Vector3(side * sw * 0.5f, -sh * 0.2f, sn * 0.25f);
                    Rod(m, root, root + new Vector3(side * r * 0.25f, r * 0.55f, r * 0.3f), r * 0.16f, s.Accent, taper: true);
                }
            }
        }
        foreach (float side in new[] { -1f, 1f })
        {
            Knob(m, c + new Vector3(side * r * 0.7f, r * 0.28f, r * 0.55f), new Vector3(r * 0.2f, r * 0.22f, r * 0.24f), dark * 0.3f);
            if (s.EarSize > 0f)
            {
                var ear = c + new Vector3(side * r * 0.55f, r * 0.7f, -r * 0.1f);
                Rod(m, ear, ear + new Vector3(side * s.EarSize * 0.45f, s.EarSize, -s.EarSize * 0.15f), s.EarSize * (wolf ? 0.55f : 0.45f), coat * 0.9f, taper: true);
            }
            Antler(m, s, c, r, side, accent);
        }
    }

    private static void Antler(MeshCombiner m, SpeciesInfo s, Vector3 c, float r, float side, Color colour)
    {
        if (s.Antlers == "branched")
        {
            float t = r * 0.2f;
            var a = c + new Vector3(side * r * 0.35f, r * 0.8f, r * 0.05f);
            var b = a + new Vector3(side * r * 1.2f, r * 1.8f, -r * 0.6f);
            var d = b + new Vector3(side * r * 0.4f, r * 1.6f, r * 0.3f);
            Rod(m, a, b, t, colour);
            Rod(m, b, d, t * 0.8f, colour, taper: true);
            Rod(m, a + (b - a) * 0.35f, a + (b - a) * 0.35f + new Vector3(0f, r * 1.1f, r * 0.9f), t * 0.7f, colour, taper: true);
            Rod(m, b, b + new Vector3(side * r * 0.1f, r * 1.0f, r * 1.0f), t * 0.7f, colour, taper: true);
            Rod(m, b, b + new Vector3(side * r * 1.0f, r * 0.9f, -r * 0.4f), t * 0.6f, colour, taper: true);
        }
        else if (s.Antlers == "palmate")
        {
            // A short beam out of the skull, then a broad flat palm with tines along its outer edge.
            var a = c + new Vector3(side * r * 0.45f, r * 0.65f, -r * 0.05f);
            var b = a + new Vector3(side * r * 1.0f, r * 0.45f, -r * 0.05f);
            Rod(m, a, b, r * 0.24f, colour);
            var palm = b + new Vector3(side * r * 0.95f, r * 0.2f, 0f);
            Box(m, palm, new Vector3(r * 2.1f, r * 0.18f, r * 1.5f), colour);
            Box(m, b + new Vector3(side * r * 0.15f, r * 0.1f, 0f), new Vector3(r * 0.5f, r * 0.22f, r * 0.6f), colour);
            for (int i = 0; i < 5; i++)
            {
                var root = palm + new Vector3(side * r * (0.25f + 0.2f * i), r * 0.05f, r * (-0.65f + 0.32f * i));
                if (i == 2) root += new Vector3(side * r * 0.5f, 0f, 0f);
                Rod(m, root, root + new Vector3(side * r * 0.2f, r * 0.55f, r * 0.05f * (i - 2)), r * 0.15f, colour, taper: true);
            }
        }
    }
}
