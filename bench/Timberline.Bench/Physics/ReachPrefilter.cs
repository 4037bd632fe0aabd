// A ray baseline: every collider in turn, skipping at once those out of the ray's reach (the sphere around the
// collider's box lies beyond the segment's end or off its line), then those whose box the segment misses, then the
// collider's own exact ray test. The boxes are read once (and those of moving colliders once a step) into arrays.
using System.Numerics;
using Timberline.Engine.Dynamics;

namespace Timberline.Bench;

/// <summary>A brute force over all colliders with a reach prefilter, for RaycastAll.</summary>
internal sealed class ReachPrefilter
{
    private readonly Collider[] colliders;
    private readonly Vector3[] center, min, max;
    private readonly float[] radius;
    private readonly int[] moving;

    public ReachPrefilter(Collider[] colliders, IReadOnlyList<int> moving)
    {
        this.colliders = colliders;
        this.moving = moving.ToArray();
        int n = colliders.Length;
        center = new Vector3[n];
        min = new Vector3[n];
        max = new Vector3[n];
        radius = new float[n];
        for (int i = 0; i < n; i++) Read(i);
    }

    private void Read(int i)
    {
        var b = colliders[i].Bounds;
        center[i] = b.Center;
        radius[i] = b.Extents.Length();
        min[i] = b.Min;
        max[i] = b.Max;
    }

    /// <summary>Reads the moving colliders' boxes again.</summary>
    public void Update()
    {
        foreach (int i in moving) Read(i);
    }

    /// <summary>Every collider the ray strikes within <paramref name="length"/>, into <paramref name="hits"/>; returns how many.</summary>
    public int RaycastAll(Vector3 o, Vector3 d, float length, RaycastHit[] hits)
    {
        int count = 0;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        var c = center;
        var rad = radius;
        for (int i = 0; i < c.Length; i++)
        {
            var oc = c[i] - o;
            float r = rad[i];
            float along = Vector3.Dot(oc, d);
            // One branch for the three tests (most colliders fail one, and which one is a coin toss).
            if (!((along >= -r) & (along <= length + r) & (oc.LengthSquared() - along * along <= r * r))) continue;
            if (!RayGrid.Slab(o, inv, min[i], max[i], length)) continue;
            if (colliders[i].Raycast(o, d, out var hit, length) && count < hits.Length) hits[count++] = hit;
        }
        return count;
    }
}
