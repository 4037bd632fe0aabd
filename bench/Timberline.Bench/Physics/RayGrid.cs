// A ray baseline: the uniform grid a game programmer writes over the physics world's colliders. Each collider is
// listed in every cell of a flat grid over the ground (x and z) that its box touches; a ray walks the cells it
// crosses in order (a 2D digital differential analyser), tests each collider once per ray (a stamp per collider)
// against its box, then with the collider's own exact ray test. Moving colliders are put into new cells when their
// boxes leave the old ones.
using System.Numerics;
using Timberline.Engine.Dynamics;

namespace Timberline.Bench;

/// <summary>A uniform grid of colliders in x and z, for RaycastAll.</summary>
internal sealed class RayGrid
{
    private readonly Collider[] colliders;
    private readonly Vector3[] min, max;
    private readonly List<int>[] cells;
    private readonly int[] stamp;
    private readonly int[] moving;
    private readonly (int X0, int Z0, int X1, int Z1)[] range;
    private readonly int nx, nz;
    private readonly float x0, z0, size;
    private int ray;

    public RayGrid(Collider[] colliders, float cellSize, IReadOnlyList<int> moving)
    {
        this.colliders = colliders;
        this.moving = moving.ToArray();
        int n = colliders.Length;
        min = new Vector3[n];
        max = new Vector3[n];
        stamp = new int[n];
        range = new (int, int, int, int)[n];
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var b = colliders[i].Bounds;
            min[i] = b.Min;
            max[i] = b.Max;
            lo = Vector3.Min(lo, b.Min);
            hi = Vector3.Max(hi, b.Max);
        }
        // Walkers may leave the first boxes a little: a margin of cells all round.
        size = cellSize;
        x0 = lo.X - 4 * size;
        z0 = lo.Z - 4 * size;
        nx = (int)((hi.X - x0) / size) + 5;
        nz = (int)((hi.Z - z0) / size) + 5;
        cells = new List<int>[nx * nz];
        for (int i = 0; i < cells.Length; i++) cells[i] = new List<int>(4);
        for (int i = 0; i < n; i++)
        {
            range[i] = Range(i);
            Put(i, range[i], true);
        }
    }

    private (int, int, int, int) Range(int i) =>
        (Cell(min[i].X, x0, nx), Cell(min[i].Z, z0, nz), Cell(max[i].X, x0, nx), Cell(max[i].Z, z0, nz));

    private int Cell(float v, float origin, int count) => Math.Clamp((int)MathF.Floor((v - origin) / size), 0, count - 1);

    private void Put(int i, (int X0, int Z0, int X1, int Z1) r, bool add)
    {
        for (int z = r.Z0; z <= r.Z1; z++)
            for (int x = r.X0; x <= r.X1; x++)
                if (add) cells[z * nx + x].Add(i);
                else cells[z * nx + x].Remove(i);
    }

    /// <summary>Reads the moving colliders' boxes again and moves them to new cells where needed.</summary>
    public void Update()
    {
        foreach (int i in moving)
        {
            var b = colliders[i].Bounds;
            min[i] = b.Min;
            max[i] = b.Max;
            var r = Range(i);
            if (r == range[i]) continue;
            Put(i, range[i], false);
            Put(i, r, true);
            range[i] = r;
        }
    }

    /// <summary>Every collider the ray strikes within <paramref name="length"/>, into <paramref name="hits"/>; returns how many.</summary>
    public int RaycastAll(Vector3 o, Vector3 d, float length, RaycastHit[] hits)
    {
        int count = 0;
        int id = ++ray;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        int ix = Cell(o.X, x0, nx), iz = Cell(o.Z, z0, nz);
        int sx = d.X >= 0 ? 1 : -1, sz = d.Z >= 0 ? 1 : -1;
        float nextX = (x0 + (ix + (sx > 0 ? 1 : 0)) * size - o.X) * inv.X;
        float nextZ = (z0 + (iz + (sz > 0 ? 1 : 0)) * size - o.Z) * inv.Z;
        float stepX = MathF.Abs(size * inv.X), stepZ = MathF.Abs(size * inv.Z);
        while (true)
        {
            var list = cells[iz * nx + ix];
            for (int k = 0; k < list.Count; k++)
            {
                int i = list[k];
                if (stamp[i] == id) continue;
                stamp[i] = id;
                if (!Slab(o, inv, min[i], max[i], length)) continue;
                if (colliders[i].Raycast(o, d, out var hit, length) && count < hits.Length) hits[count++] = hit;
            }
            if (nextX < nextZ)
            {
                if (nextX > length) break;
                ix += sx;
                if ((uint)ix >= (uint)nx) break;
                nextX += stepX;
            }
            else
            {
                if (nextZ > length) break;
                iz += sz;
                if ((uint)iz >= (uint)nz) break;
                nextZ += stepZ;
            }
        }
        return count;
    }

    internal static bool Slab(Vector3 o, Vector3 inv, Vector3 lo, Vector3 hi, float length)
    {
        var t1 = (lo - o) * inv;
        var t2 = (hi - o) * inv;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, length));
        return enter <= exit;
    }
}
