// Procedural meshes for the low-poly look: boxes, spheres, cylinders, cones, capsules, height grids, and a
// combiner that merges parts (each with its own colour and placement) into one mesh the renderer draws at once.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>Builds meshes from shapes. Every shape is centred on the origin unless its summary says otherwise.</summary>
public static class Meshes
{
    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> I = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            P.Add(p); N.Add(n); Uv.Add(uv);
            return P.Count - 1;
        }

        /// <summary>Adds a triangle of a convex shape, wound so its face points away from <paramref name="inside"/>.</summary>
        public void Outward(int a, int b, int c, Vector3 inside)
        {
            var n = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (n.LengthSquared() < 1e-14f) return;
            var mid = (P[a] + P[b] + P[c]) / 3f;
            if (Vector3.Dot(n, mid - inside) < 0f) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        public Mesh Build(string name, Color color, bool flat)
        {
            var colors = new Color[P.Count];
            Array.Fill(colors, color);
            var m = new Mesh(name, P.ToArray(), I.ToArray(), N.ToArray(), colors, Uv.ToArray());
            return flat ? m.ToFlatShaded() : m;
        }
    }

    /// <summary>A box of a given full size.</summary>
    public static Mesh Box(Vector3 size, Color color)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vectors.Up, -Vectors.Up, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vectors.Up;
            var u = Vector3.Cross(n, v);
            var c = n * h;
            var uh = u * h; var vh = v * h;
            int a = b.Vertex(c - uh - vh, n, new Vector2(0, 1));
            int bb = b.Vertex(c - uh + vh, n, new Vector2(0, 0));
            int cc = b.Vertex(c + uh + vh, n, new Vector2(1, 0));
            int d = b.Vertex(c + uh - vh, n, new Vector2(1, 1));
            b.Outward(a, bb, cc, Vector3.Zero);
            b.Outward(a, cc, d, Vector3.Zero);
        }
        return b.Build("box", color, false);
    }

    /// <summary>A cube of side 1.</summary>
    public static Mesh Cube(Color color) => Box(Vector3.One, color);

    /// <summary>A sphere from rings of latitude and segments of longitude.</summary>
    public static Mesh Sphere(float radius, Color color, int segments = 12, int rings = 8, bool flat = true)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                b.Vertex(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                b.Outward(a, a + 1, c + 1, Vector3.Zero);
                b.Outward(a, c + 1, c, Vector3.Zero);
            }
        return b.Build("sphere", color, flat);
    }

    /// <summary>An upright cylinder of a full height, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, Color color, int segments = 10, bool flat = true) =>
        Frustum(radius, radius, height, -height * 0.5f, color, segments, flat, "cylinder");

    /// <summary>An upright cone standing on the origin: base circle at y = 0, tip at y = height.</summary>
    public static Mesh Cone(float radius, float height, Color color, int segments = 10, bool flat = true) =>
        Frustum(radius, 0f, height, 0f, color, segments, flat, "cone");

    /// <summary>An upright truncated cone (trunks, stumps) standing on the origin.</summary>
    public static Mesh TruncatedCone(float bottomRadius, float topRadius, float height, Color color, int segments = 10, bool flat = true) =>
        Frustum(bottomRadius, topRadius, height, 0f, color, segments, flat, "truncated cone");

    private static Mesh Frustum(float r0, float r1, float height, float y0, Color color, int segments, bool flat, string name)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        var inside = new Vector3(0f, y0 + height * 0.5f, 0f);
        float slope = (r0 - r1) / MathF.Max(1e-6f, height);
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            b.Vertex(dir * r0 + new Vector3(0f, y0, 0f), n, new Vector2(s / (float)segments, 1f));
            b.Vertex(dir * r1 + new Vector3(0f, y0 + height, 0f), n, new Vector2(s / (float)segments, 0f));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            b.Outward(a, a + 1, a + 3, inside);
            b.Outward(a, a + 3, a + 2, inside);
        }
        Cap(b, r0, y0, -Vectors.Up, segments, inside);
        if (r1 > 1e-5f) Cap(b, r1, y0 + height, Vectors.Up, segments, inside);
        return b.Build(name, color, flat);
    }

    private static void Cap(Builder b, float r, float y, Vector3 n, int segments, Vector3 inside)
    {
        int centre = b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        int first = b.P.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            b.Vertex(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Outward(centre, first + s, first + s + 1, inside);
    }

    /// <summary>An upright capsule of a full height (tip to tip), as a character or a limb.</summary>
    public static Mesh Capsule(float radius, float height, Color color, int segments = 10, bool flat = true)
    {
        segments = Math.Max(3, segments);
        int half = Math.Max(2, segments / 4);
        float body = MathF.Max(0f, height - 2f * radius) * 0.5f;
        var b = new Builder();
        int rows = 0;
        // Rings from the top pole down: upper hemisphere, then the lower one shifted down by the body.
        for (int hemi = 0; hemi < 2; hemi++)
        {
            for (int r = 0; r <= half; r++)
            {
                float lat = hemi == 0 ? MathF.PI * 0.5f * r / half : MathF.PI * 0.5f + MathF.PI * 0.5f * r / half;
                float yOff = hemi == 0 ? body : -body;
                for (int s = 0; s <= segments; s++)
                {
                    float lon = 2f * MathF.PI * s / segments;
                    var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                    b.Vertex(n * radius + new Vector3(0f, yOff, 0f), n, new Vector2(s / (float)segments, rows / (float)(2 * half + 1)));
                }
                rows++;
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rows - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                b.Outward(a, a + 1, c + 1, Vector3.Zero);
                b.Outward(a, c + 1, c, Vector3.Zero);
            }
        return b.Build("capsule", color, flat);
    }

    /// <summary>A flat rectangle on the XZ plane facing up, split into cells.</summary>
    public static Mesh Plane(Vector2 size, Color color, int cellsX = 1, int cellsZ = 1) =>
        Grid(new Vector3(-size.X * 0.5f, 0f, -size.Y * 0.5f), size, cellsX, cellsZ, null, (_, _) => color, false);

    /// <summary>
    /// A height grid facing up: cells from <paramref name="origin"/> over <paramref name="size"/> (X and Z), heights
    /// from <paramref name="heightAt"/>(world x, world z) added to the origin's height, colours from
    /// <paramref name="colorAt"/>(position, normal). Terrains and rolling ground are made with it.
    /// </summary>
    public static Mesh Grid(Vector3 origin, Vector2 size, int cellsX, int cellsZ, Func<float, float, float>? heightAt,
        Func<Vector3, Vector3, Color> colorAt, bool flat = true)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int nx = cellsX + 1, nz = cellsZ + 1;
        var p = new Vector3[nx * nz];
        var uv = new Vector2[p.Length];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                float wx = origin.X + size.X * x / cellsX, wz = origin.Z + size.Y * z / cellsZ;
                float y = origin.Y + (heightAt?.Invoke(wx, wz) ?? 0f);
                p[z * nx + x] = new Vector3(wx, y, wz);
                uv[z * nx + x] = new Vector2(x / (float)cellsX, z / (float)cellsZ);
            }
        var idx = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * nx + x, b = a + 1, c = a + nx, d = c + 1;
                // Up-facing: (a, c, d) and (a, d, b) give Cross(...) along +Y for +X right, +Z forward.
                idx[k++] = a; idx[k++] = c; idx[k++] = d;
                idx[k++] = a; idx[k++] = d; idx[k++] = b;
            }
        var mesh = new Mesh("grid", p, idx, null, null, uv);
        if (flat) mesh = mesh.ToFlatShaded();
        var colors = mesh.Colors;
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        if (flat)
        {
            // One colour per facet, taken at its centre.
            for (int t = 0; t + 2 < pos.Length; t += 3)
            {
                var c = colorAt((pos[t] + pos[t + 1] + pos[t + 2]) / 3f, nrm[t]);
                colors[t] = colors[t + 1] = colors[t + 2] = c;
            }
        }
        else
        {
            for (int i = 0; i < pos.Length; i++) colors[i] = colorAt(pos[i], nrm[i]);
        }
        mesh.MarkChanged();
        return mesh;
    }
}

/// <summary>Merges meshes, each placed by a matrix and tinted, into one mesh (a tree from a trunk and crowns, a rock pile).</summary>
public sealed class MeshCombiner
{
    private readonly List<Vector3> p = new();
    private readonly List<Vector3> n = new();
    private readonly List<Color> c = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> idx = new();

    /// <summary>Number of vertices so far.</summary>
    public int VertexCount => p.Count;

    /// <summary>Adds a mesh placed by a matrix (row vectors: point × matrix), its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshCombiner Add(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = transform.GetDeterminant() < 0f;
        int start = p.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            p.Add(Vector3.Transform(mesh.Positions[i], transform));
            var nn = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            n.Add(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vectors.Up);
            c.Add(mesh.Colors[i] * tint);
            uv.Add(mesh.Uvs[i]);
        }
        var src = mesh.Indices;
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            idx.Add(start + src[t]);
            if (mirrored) { idx.Add(start + src[t + 2]); idx.Add(start + src[t + 1]); }
            else { idx.Add(start + src[t + 1]); idx.Add(start + src[t + 2]); }
        }
        return this;
    }

    /// <summary>Adds a mesh at a position, rotation and scale, tinted.</summary>
    public MeshCombiner Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color tint) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    /// <summary>Adds a mesh at a position, untinted.</summary>
    public MeshCombiner Add(Mesh mesh, Vector3 position) => Add(mesh, Matrix4x4.CreateTranslation(position), Color.White);

    /// <summary>Makes the merged mesh (faceted when <paramref name="flat"/>).</summary>
    public Mesh Build(string name = "combined", bool flat = false)
    {
        var m = new Mesh(name, p.ToArray(), idx.ToArray(), n.ToArray(), c.ToArray(), uv.ToArray());
        return flat ? m.ToFlatShaded() : m;
    }
}
