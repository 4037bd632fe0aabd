// A square grid of heights: the collision shape of a ground (the Terrain component holds one and a TerrainCollider
// makes it solid). Heights are metres above the terrain's origin; vertex (ix, iz)
// sits at (ix * CellSize.X, height, iz * CellSize.Y) in the terrain's local space. Between vertices the surface is
// bilinear, and rays, contacts and HeightAt all use that same surface.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

/// <summary>Heights on a regular grid, with bilinear heights, smooth normals and a ray query.</summary>
public sealed class HeightField
{
    private readonly float[] heights;
    // Made with the field; filled the first time a normal is asked for after the heights changed.
    private readonly Vector3[] normals;
    private int normalsVersion = -1;
    private float minHeight, maxHeight;
    private int rangeVersion = -1;

    /// <summary>Creates a flat field of <paramref name="resolution"/> × <paramref name="resolution"/> vertices covering <paramref name="size"/> metres (X by Z).</summary>
    public HeightField(int resolution, Vector2 size)
    {
        if (resolution < 2 || resolution > 8193) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A height field needs 2 to 8193 vertices per side.");
        if (!(size.X > 0f) || !(size.Y > 0f) || float.IsInfinity(size.X) || float.IsInfinity(size.Y))
            throw new ArgumentOutOfRangeException(nameof(size), size, "A height field needs a positive, finite size.");
        Resolution = resolution;
        Size = size;
        CellSize = size / (resolution - 1);
        heights = new float[resolution * resolution];
        normals = new Vector3[resolution * resolution];
    }

    /// <summary>Vertices per side.</summary>
    public int Resolution { get; }

    /// <summary>Extent in metres along X (width) and Z (length).</summary>
    public Vector2 Size { get; }

    /// <summary>Distance between neighbouring vertices along X and Z.</summary>
    public Vector2 CellSize { get; }

    /// <summary>Counts every change of the heights; meshes and colliders compare it to know when to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>The height of vertex (ix, iz) in metres; setting it changes <see cref="Version"/>.</summary>
    public float this[int ix, int iz]
    {
        get => heights[Index(ix, iz)];
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Heights must be finite.");
            heights[Index(ix, iz)] = value;
            Version++;
        }
    }

    /// <summary>The heights row by row (index iz × Resolution + ix), read only.</summary>
    public ReadOnlySpan<float> Heights => heights;

    /// <summary>Sets every height from a function of the local position (x, z) in metres.</summary>
    public void SetHeights(Func<float, float, float> heightAt)
    {
        ArgumentNullException.ThrowIfNull(heightAt);
        for (int iz = 0; iz < Resolution; iz++)
            for (int ix = 0; ix < Resolution; ix++)
            {
                float h = heightAt(ix * CellSize.X, iz * CellSize.Y);
                heights[iz * Resolution + ix] = float.IsFinite(h) ? h : 0f;
            }
        Version++;
    }

    /// <summary>The lowest height of the field.</summary>
    public float MinHeight { get { Range(); return minHeight; } }

    /// <summary>The highest height of the field.</summary>
    public float MaxHeight { get { Range(); return maxHeight; } }

    private int Index(int ix, int iz)
    {
        if ((uint)ix >= (uint)Resolution || (uint)iz >= (uint)Resolution)
            throw new ArgumentOutOfRangeException(nameof(ix), $"Vertex ({ix}, {iz}) lies outside a field of {Resolution} per side.");
        return iz * Resolution + ix;
    }

    private void Range()
    {
        if (rangeVersion == Version) return;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var h in heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
        minHeight = lo;
        maxHeight = hi;
        rangeVersion = Version;
    }

    /// <summary>Bilinear height at a local position; positions outside the field take the nearest edge.</summary>
    public float HeightAtLocal(float x, float z)
    {
        Cell(x, z, out int ix, out int iz, out float u, out float v);
        int r = Resolution, i = iz * r + ix;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + r], h11 = heights[i + r + 1];
        return h00 + (h10 - h00) * u + (h01 - h00) * v + (h00 - h10 - h01 + h11) * u * v;
    }

    /// <summary>Smooth unit normal at a local position: the vertex normals interpolated bilinearly.</summary>
    public Vector3 NormalAtLocal(float x, float z)
    {
        var n = Normals();
        Cell(x, z, out int ix, out int iz, out float u, out float v);
        int r = Resolution, i = iz * r + ix;
        var a = Vector3.Lerp(n[i], n[i + 1], u);
        var b = Vector3.Lerp(n[i + r], n[i + r + 1], u);
        return Vector3.Normalize(Vector3.Lerp(a, b, v));
    }

    /// <summary>The height and normal at a local position at once: the same values as <see cref="HeightAtLocal"/> and <see cref="NormalAtLocal"/>.</summary>
    internal void SampleLocal(float x, float z, out float height, out Vector3 normal)
    {
        var n = Normals();
        Cell(x, z, out int ix, out int iz, out float u, out float v);
        int r = Resolution, i = iz * r + ix;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + r], h11 = heights[i + r + 1];
        height = h00 + (h10 - h00) * u + (h01 - h00) * v + (h00 - h10 - h01 + h11) * u * v;
        var a = Vector3.Lerp(n[i], n[i + 1], u);
        var b = Vector3.Lerp(n[i + r], n[i + r + 1], u);
        normal = Vector3.Normalize(Vector3.Lerp(a, b, v));
    }

    /// <summary>Local position of vertex (ix, iz), for building a mesh.</summary>
    public Vector3 VertexPosition(int ix, int iz) => new(ix * CellSize.X, heights[Index(ix, iz)], iz * CellSize.Y);

    /// <summary>Unit normal of vertex (ix, iz) (central differences), for building a mesh.</summary>
    public Vector3 VertexNormal(int ix, int iz) => Normals()[Index(ix, iz)];

    /// <summary>
    /// Writes every vertex's local position and normal, row by row (index iz × Resolution + ix); both spans need
    /// Resolution² elements. Two triangles per cell, (i, i + Resolution, i + 1) and (i + 1, i + Resolution, i + Resolution + 1), make the mesh.
    /// </summary>
    public void FillGrid(Span<Vector3> positions, Span<Vector3> vertexNormals)
    {
        int count = Resolution * Resolution;
        if (positions.Length < count || vertexNormals.Length < count)
            throw new ArgumentException($"The spans need {count} elements each.");
        var n = Normals();
        for (int iz = 0, i = 0; iz < Resolution; iz++)
            for (int ix = 0; ix < Resolution; ix++, i++)
            {
                positions[i] = new Vector3(ix * CellSize.X, heights[i], iz * CellSize.Y);
                vertexNormals[i] = n[i];
            }
    }

    private void Cell(float x, float z, out int ix, out int iz, out float u, out float v)
    {
        float fx = MathX.Clamp(x / CellSize.X, 0f, Resolution - 1);
        float fz = MathX.Clamp(z / CellSize.Y, 0f, Resolution - 1);
        if (float.IsNaN(fx)) fx = 0f;
        if (float.IsNaN(fz)) fz = 0f;
        ix = Math.Min((int)fx, Resolution - 2);
        iz = Math.Min((int)fz, Resolution - 2);
        u = fx - ix;
        v = fz - iz;
    }

    private Vector3[] Normals()
    {
        if (normalsVersion == Version) return normals;
        int r = Resolution;
        for (int iz = 0; iz < r; iz++)
            for (int ix = 0; ix < r; ix++)
            {
                int x0 = Math.Max(ix - 1, 0), x1 = Math.Min(ix + 1, r - 1);
                int z0 = Math.Max(iz - 1, 0), z1 = Math.Min(iz + 1, r - 1);
                float dhdx = (heights[iz * r + x1] - heights[iz * r + x0]) / ((x1 - x0) * CellSize.X);
                float dhdz = (heights[z1 * r + ix] - heights[z0 * r + ix]) / ((z1 - z0) * CellSize.Y);
                normals[iz * r + ix] = Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
            }
        normalsVersion = Version;
        return normals;
    }

    /// <summary>
    /// First crossing of a local ray (unit direction) from above the surface to below it within
    /// <paramref name="maxDistance"/>. A ray that starts below the surface finds nothing.
    /// </summary>
    public bool RaycastLocal(Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Range();
        // Clip to the box that holds the whole surface.
        float t0 = 0f, t1 = maxDistance;
        if (!Slab(o.X, d.X, 0f, Size.X, ref t0, ref t1)) return false;
        if (!Slab(o.Y, d.Y, minHeight, maxHeight, ref t0, ref t1)) return false;
        if (!Slab(o.Z, d.Z, 0f, Size.Y, ref t0, ref t1)) return false;
        var p = o + d * t0;
        if (p.Y < HeightAtLocal(p.X, p.Z)) return false;

        int r = Resolution;
        float cx = CellSize.X, cz = CellSize.Y;
        int ix = Math.Clamp((int)MathF.Floor(p.X / cx), 0, r - 2);
        int iz = Math.Clamp((int)MathF.Floor(p.Z / cz), 0, r - 2);
        int stepX = d.X > 0f ? 1 : -1, stepZ = d.Z > 0f ? 1 : -1;
        float tNextX = d.X == 0f ? float.PositiveInfinity : ((ix + (d.X > 0f ? 1 : 0)) * cx - o.X) / d.X;
        float tNextZ = d.Z == 0f ? float.PositiveInfinity : ((iz + (d.Z > 0f ? 1 : 0)) * cz - o.Z) / d.Z;
        float tDeltaX = d.X == 0f ? float.PositiveInfinity : cx / MathF.Abs(d.X);
        float tDeltaZ = d.Z == 0f ? float.PositiveInfinity : cz / MathF.Abs(d.Z);
        float ta = t0;
        for (int guard = 0; guard < 4 * r + 8; guard++)
        {
            float tb = MathF.Min(MathF.Min(tNextX, tNextZ), t1);
            if (tb >= ta && CellCrossing(ix, iz, o, d, ta, tb, out float t))
            {
                distance = t;
                var q = o + d * t;
                normal = NormalAtLocal(q.X, q.Z);
                return true;
            }
            if (tb >= t1) return false;
            ta = tb;
            if (tNextX < tNextZ) { ix += stepX; tNextX += tDeltaX; }
            else { iz += stepZ; tNextZ += tDeltaZ; }
            if ((uint)ix > (uint)(r - 2) || (uint)iz > (uint)(r - 2)) return false;
        }
        return false;
    }

    private bool CellCrossing(int ix, int iz, Vector3 o, Vector3 d, float ta, float tb, out float t)
    {
        t = 0f;
        int r = Resolution, i = iz * r + ix;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + r], h11 = heights[i + r + 1];
        float yA = o.Y + d.Y * ta, yB = o.Y + d.Y * tb;
        if (MathF.Min(yA, yB) > MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11))) return false;
        float a = h10 - h00, b = h01 - h00, c = h00 - h10 - h01 + h11;
        var p = o + d * ta;
        float u0 = p.X / CellSize.X - ix, v0 = p.Z / CellSize.Y - iz;
        float du = d.X / CellSize.X, dv = d.Z / CellSize.Y;
        // f(s) = y(s) - h(s) over s = t - ta; a crossing is where f turns from >= 0 to < 0.
        float qa = -c * du * dv;
        float qb = d.Y - a * du - b * dv - c * (u0 * dv + v0 * du);
        float qc = p.Y - (h00 + a * u0 + b * v0 + c * u0 * v0);
        float len = tb - ta;
        if (qc < 0f) { t = ta; return true; }
        float s;
        if (MathF.Abs(qa) < 1e-9f)
        {
            if (qb >= 0f) return false;
            s = -qc / qb;
        }
        else
        {
            float disc = qb * qb - 4f * qa * qc;
            if (disc < 0f) return false;
            // The stable form of the two roots (no cancellation when qa is small).
            float sq = MathF.Sqrt(disc);
            float q = -0.5f * (qb + (qb >= 0f ? sq : -sq));
            float s1 = q / qa, s2 = q != 0f ? qc / q : s1;
            if (s1 > s2) (s1, s2) = (s2, s1);
            // Opening upward, f is negative between the roots; opening downward, outside them (and f(0) >= 0).
            s = qa > 0f ? s1 : s2;
            if (s < 0f) return false;
        }
        if (s > len) return false;
        t = ta + s;
        return true;
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float inv = 1f / d;
        float a = (lo - o) * inv, b = (hi - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
