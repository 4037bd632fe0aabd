// The point and spot lights of a camera's view, gathered once per camera, and for each draw the four that light its
// bounding sphere most. The shader's light slots are sent only when that set changes, and a run of copies drawn
// together shares one set, so the renderer can tell when a run must end.
using System.Numerics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Engine.Raylib;

internal sealed class LightPicker
{
    // A point or spot light as the shader wants it.
    private struct Candidate
    {
        public Vector4 Position;   // xyz, w range
        public Vector4 Color;      // rgb times intensity, w kind
        public Vector4 Spot;       // xyz direction, w cosine of the half angle
        public float Strength;     // brightest channel times intensity
        public float SinHalf;      // sine of the spot's half angle (0 for a point light)
    }

    private Candidate[] candidates = new Candidate[16];
    private int count;
    private readonly int[] chosen = new int[Shaders.MaxLights];
    private readonly float[] chosenScore = new float[Shaders.MaxLights];
    private readonly int[] bound = new int[Shaders.MaxLights];
    private readonly Vector4[] pos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] color = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] spot = new Vector4[Shaders.MaxLights];

    /// <summary>True when the view has no point or spot lights (every draw gets the same empty set).</summary>
    public bool None => count == 0;

    public void Gather(RenderWorld rw)
    {
        count = 0;
        var lights = rw.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional || l.Intensity <= 0f || l.Range <= 0f) continue;
            var rgb = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            float strength = MathF.Max(rgb.X, MathF.Max(rgb.Y, rgb.Z));
            if (strength <= 0f) continue;
            if (count == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
            bool isSpot = l.Kind == LightKind.Spot;
            float half = l.SpotAngle * 0.5f * MathX.Deg2Rad;
            candidates[count++] = new Candidate
            {
                Position = new Vector4(l.Transform.Position, l.Range),
                Color = new Vector4(rgb, isSpot ? 2f : 1f),
                Spot = new Vector4(Vectors.SafeNormalize(l.Transform.Forward), MathF.Cos(half)),
                Strength = strength,
                SinHalf = isSpot ? MathF.Sin(half) : 0f,
            };
        }
        // Nothing is bound yet for this camera: the first draw sends its lights.
        for (int k = 0; k < bound.Length; k++) bound[k] = -2;
    }

    /// <summary>
    /// Picks the four lights that light a sphere most: the light's strength times its falloff at the sphere's
    /// nearest point, skipping lights out of range and spots whose cone misses it. Returns a key of the set.
    /// </summary>
    public long Choose(Vector3 center, float radius)
    {
        int slots = chosen.Length;
        for (int k = 0; k < slots; k++) { chosen[k] = -1; chosenScore[k] = 0f; }
        if (count == 0) return -1;
        for (int i = 0; i < count; i++)
        {
            ref readonly var c = ref candidates[i];
            var toCenter = center - new Vector3(c.Position.X, c.Position.Y, c.Position.Z);
            float range = c.Position.W;
            float distSq = toCenter.LengthSquared();
            float reach = range + radius;
            if (distSq >= reach * reach) continue;
            float dist = MathF.Sqrt(distSq);
            if (c.SinHalf > 0f && dist > radius && !ConeTouchesSphere(in c, toCenter, dist, radius)) continue;
            float near = MathF.Max(0f, dist - radius);
            float f = 1f - near * near / (range * range);
            float score = c.Strength * f * f;
            if (score <= chosenScore[slots - 1]) continue;
            int at = slots - 1;
            while (at > 0 && score > chosenScore[at - 1]) { chosen[at] = chosen[at - 1]; chosenScore[at] = chosenScore[at - 1]; at--; }
            chosen[at] = i;
            chosenScore[at] = score;
        }
        long key = 0;
        for (int k = 0; k < slots; k++) key = key * 1021 + chosen[k] + 1;
        return key;
    }

    /// <summary>Sends the last chosen set to the shader unless it holds that set already.</summary>
    public unsafe void Bind(WorldProgram program)
    {
        int slots = chosen.Length;
        bool same = true;
        for (int k = 0; k < slots; k++) same &= chosen[k] == bound[k];
        if (same) return;
        for (int k = 0; k < slots; k++)
        {
            bound[k] = chosen[k];
            if (chosen[k] < 0) { pos[k] = Vector4.Zero; color[k] = Vector4.Zero; spot[k] = Vector4.Zero; continue; }
            ref readonly var c = ref candidates[chosen[k]];
            pos[k] = c.Position;
            color[k] = c.Color;
            spot[k] = c.Spot;
        }
        program.SetLights(pos, color, spot);
    }

    // True when a sphere (outside the apex) reaches into a spot light's cone: the angle between the axis and the
    // sphere's centre, less the sphere's angular radius, is within the half angle.
    private static bool ConeTouchesSphere(in Candidate c, Vector3 toCenter, float dist, float radius)
    {
        float cosAxis = Vector3.Dot(toCenter, new Vector3(c.Spot.X, c.Spot.Y, c.Spot.Z)) / dist;
        float sinAxis = MathF.Sqrt(MathF.Max(0f, 1f - cosAxis * cosAxis));
        float sinR = radius / dist;
        float cosR = MathF.Sqrt(MathF.Max(0f, 1f - sinR * sinR));
        // cos(axis angle - angular radius); an angular radius beyond the axis angle means the axis is inside.
        if (sinR * cosAxis >= cosR * sinAxis) return true;
        float cosDiff = cosAxis * cosR + sinAxis * sinR;
        return cosDiff > c.Spot.W;
    }
}
