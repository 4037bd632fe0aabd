// Triangle meshes as data: positions, normals, vertex colours, texture coordinates and indices. Triangles are
// wound so that Vector3.Cross(b - a, c - a) points out of the front face (clockwise seen from the front in the
// world's left-handed axes); the renderer converts for its graphics API.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>A triangle mesh. Change the arrays, then call <see cref="MarkChanged"/> so the renderer uploads them again.</summary>
public sealed class Mesh
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private int[] indices = Array.Empty<int>();

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "") => Name = name;

    /// <summary>Creates a mesh from arrays (normals computed when missing, colours white when missing).</summary>
    public Mesh(string name, Vector3[] positions, int[] indices, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uvs = null)
    {
        Name = name;
        Set(positions, indices, normals, colors, uvs);
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public Vector3[] Positions => positions;

    /// <summary>Vertex normals (unit length), one per position.</summary>
    public Vector3[] Normals => normals;

    /// <summary>Vertex colours, one per position (multiplied with the material colour).</summary>
    public Color[] Colors => colors;

    /// <summary>Texture coordinates, one per position.</summary>
    public Vector2[] Uvs => uvs;

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices => indices;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => positions.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => indices.Length / 3;

    /// <summary>Box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Counts changes; the renderer uploads the mesh again when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Backend handle, owned by the renderer.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Replaces every array at once and marks the mesh changed. Index and array lengths are checked.</summary>
    public void Set(Vector3[] positions, int[] indices, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes (one triangle each).", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Index {i} is outside the {positions.Length} vertices.", nameof(indices));
        if (normals != null && normals.Length != positions.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("One colour per vertex is needed.", nameof(colors));
        if (uvs != null && uvs.Length != positions.Length) throw new ArgumentException("One texture coordinate per vertex is needed.", nameof(uvs));
        this.positions = positions;
        this.indices = indices;
        this.colors = colors ?? Fill(positions.Length, Color.White);
        this.uvs = uvs ?? new Vector2[positions.Length];
        if (normals != null) this.normals = normals;
        else { this.normals = new Vector3[positions.Length]; RecalculateNormals(); }
        MarkChanged();
    }

    private static Color[] Fill(int n, Color c)
    {
        var a = new Color[n];
        Array.Fill(a, c);
        return a;
    }

    /// <summary>Marks the arrays as changed (after editing them in place): refreshes the bounds and the version.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the positions.</summary>
    public void RecalculateBounds()
    {
        if (positions.Length == 0) { Bounds = default; return; }
        Vector3 lo = positions[0], hi = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            lo = Vector3.Min(lo, positions[i]);
            hi = Vector3.Max(hi, positions[i]);
        }
        Bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        if (normals.Length != positions.Length) normals = new Vector3[positions.Length];
        Array.Clear(normals);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vectors.Up;
    }

    /// <summary>A copy where every triangle has its own vertices and its face normal: the faceted low-poly look.</summary>
    public Mesh ToFlatShaded()
    {
        int n = indices.Length;
        var p = new Vector3[n];
        var nn = new Vector3[n];
        var c = new Color[n];
        var uv = new Vector2[n];
        var idx = new int[n];
        for (int t = 0; t + 2 < n; t += 3)
        {
            int a = indices[t], b = indices[t + 1], d = indices[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[d] - positions[a]);
            face = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vectors.Up;
            // One colour per face keeps the facets crisp.
            var fc = colors[a];
            for (int k = 0; k < 3; k++)
            {
                int src = indices[t + k];
                p[t + k] = positions[src];
                nn[t + k] = face;
                c[t + k] = fc;
                uv[t + k] = uvs[src];
                idx[t + k] = t + k;
            }
        }
        return new Mesh(Name, p, idx, nn, c, uv);
    }

    /// <summary>Sets every vertex colour.</summary>
    public void SetColor(Color color)
    {
        Array.Fill(colors, color);
        Version++;
    }
}
