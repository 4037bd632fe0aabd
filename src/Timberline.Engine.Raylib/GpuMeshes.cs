// GPU copies of the engine's meshes: uploaded on first draw and again when a mesh's version changes, split into
// parts of at most 65,535 vertices (Raylib's index size), with the triangle order turned for OpenGL's winding.
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;
using EngineMesh = Timberline.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Timberline.Engine.Raylib;

/// <summary>
/// Turns engine meshes into GPU buffers and decides when those buffers are made, replaced and
/// freed. A renderer calls Get, which finds the copy through the mesh's BackendHandle and, if the
/// versions differ, frees the old parts and has Upload and Build make new ones. The list of copies
/// holds the meshes weakly, so Sweep can free what collected meshes left behind, while ReleaseAll
/// drops everything at once. Uploading and freeing call the graphics library, so they belong on the
/// thread that owns its context.
/// </summary>
internal sealed class GpuMesh
{
    public RlMesh[] Parts = Array.Empty<RlMesh>();
    /// <summary>
    /// Version of the mesh data the parts were built from; -1 means nothing is uploaded.
    /// </summary>
    public int Version = -1;
    public int Triangles;
    /// <summary>
    /// Number given when the copy is created, counting from 1 and not reused; a mesh drawn again
    /// after ReleaseAll gets a new one.
    /// </summary>
    public int Slot;
}

internal sealed class GpuMeshes : IDisposable
{
    private const int MaxPartVertices = 65535;
    /// <summary>
    /// The weak reference lets an unused mesh be collected, while the strong one to its GpuMesh
    /// keeps the buffer handles needed to free it.
    /// </summary>
    private readonly List<(WeakReference<EngineMesh> Source, GpuMesh Gpu)> all = new();
    /// <summary>
    /// Vertex number within the current part, indexed by mesh vertex; an entry counts only where
    /// stamp holds the current stampValue. Raising stampValue thus empties the table without
    /// clearing it.
    /// </summary>
    private int[] remap = Array.Empty<int>();
    private int[] stamp = Array.Empty<int>();
    private int stampValue;
    private int sweepCountdown = 600;
    private int slots;

    /// <summary>Parts uploaded so far (diagnostics).</summary>
    public int Uploads { get; private set; }

    /// <summary>Meshes with a GPU copy now (diagnostics).</summary>
    public int Held => all.Count;

    public GpuMesh Get(EngineMesh mesh)
    {
        if (mesh.BackendHandle is not GpuMesh gpu)
        {
            gpu = new GpuMesh { Slot = ++slots };
            mesh.BackendHandle = gpu;
            all.Add((new WeakReference<EngineMesh>(mesh), gpu));
        }
        if (gpu.Version != mesh.Version)
        {
            Free(gpu);
            Upload(mesh, gpu);
            // Set only after Upload returns, so an upload that throws is tried again on the next
            // Get.
            gpu.Version = mesh.Version;
        }
        return gpu;
    }

    private void Upload(EngineMesh mesh, GpuMesh gpu)
    {
        int vertexCount = mesh.VertexCount;
        var idx = mesh.Indices;
        gpu.Triangles = idx.Length / 3;
        if (vertexCount == 0 || idx.Length < 3) { gpu.Parts = Array.Empty<RlMesh>(); return; }
        // With 65,535 vertices the highest index is 65,534, which fits a ushort, so the mesh's own
        // numbering can be kept.
        if (vertexCount <= MaxPartVertices)
        {
            gpu.Parts = new[] { Build(mesh, 0, idx.Length, identity: true) };
            return;
        }
        if (remap.Length < vertexCount) { remap = new int[vertexCount]; stamp = new int[vertexCount]; }
        var parts = new List<RlMesh>();
        int start = 0;
        while (start < idx.Length)
        {
            // Take whole triangles until the part would hold too many distinct vertices.
            stampValue++;
            // used is both the count of distinct vertices in the part and the number the next new
            // one receives.
            int used = 0, end = start;
            while (end + 2 < idx.Length)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (stamp[idx[end + k]] != stampValue) fresh++;
                // With 65,534 vertices used, a triangle bringing two new ones would make 65,536,
                // so it opens the next part instead. A vertex repeated inside one triangle is
                // counted twice here, which can only end a part early.
                if (used + fresh > MaxPartVertices) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[end + k];
                    if (stamp[v] == stampValue) continue;
                    stamp[v] = stampValue;
                    remap[v] = used++;
                }
                end += 3;
            }
            // Build reads remap, so it must run before the next part overwrites it. A vertex used
            // by two parts is copied into both.
            parts.Add(Build(mesh, start, end - start, identity: false, used));
            start = end;
        }
        gpu.Parts = parts.ToArray();
    }

    private unsafe RlMesh Build(EngineMesh mesh, int firstIndex, int indexCount, bool identity, int partVertices = 0)
    {
        int n = identity ? mesh.VertexCount : partVertices;
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        var uv = mesh.Uvs;
        var idx = mesh.Indices;
        float* vp = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float));
        float* np = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float));
        float* tp = (float*)NativeMemory.Alloc((nuint)(n * 2), sizeof(float));
        byte* cp = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        ushort* ip = (ushort*)NativeMemory.Alloc((nuint)indexCount, sizeof(ushort));
        try
        {
            void Put(int src, int dst)
            {
                var p = pos[src];
                vp[dst * 3] = p.X; vp[dst * 3 + 1] = p.Y; vp[dst * 3 + 2] = p.Z;
                var q = nrm[src];
                np[dst * 3] = q.X; np[dst * 3 + 1] = q.Y; np[dst * 3 + 2] = q.Z;
                var t = uv[src];
                tp[dst * 2] = t.X; tp[dst * 2 + 1] = t.Y;
                var (r, g, b, a) = col[src].ToBytes();
                cp[dst * 4] = r; cp[dst * 4 + 1] = g; cp[dst * 4 + 2] = b; cp[dst * 4 + 3] = a;
            }
            if (identity) for (int i = 0; i < n; i++) Put(i, i);
            else
            {
                // Walks the indices rather than the vertices, so a shared vertex is written
                // several times, each time with the same values to the same place.
                for (int i = firstIndex; i < firstIndex + indexCount; i++) Put(idx[i], remap[idx[i]]);
            }
            for (int t = 0; t < indexCount; t += 3)
            {
                int a = idx[firstIndex + t], b = idx[firstIndex + t + 1], c = idx[firstIndex + t + 2];
                if (!identity) { a = remap[a]; b = remap[b]; c = remap[c]; }
                // The engine's front faces turn clockwise on screen; OpenGL's turn the other way.
                ip[t] = (ushort)a; ip[t + 1] = (ushort)c; ip[t + 2] = (ushort)b;
            }
            var m = new RlMesh
            {
                VertexCount = n,
                TriangleCount = indexCount / 3,
                Vertices = vp,
                Normals = np,
                TexCoords = tp,
                Colors = cp,
                Indices = ip,
            };
            // Passed by address because the upload writes the buffer ids into m, and UnloadMesh
            // later needs them.
            UploadMesh(&m, false);
            Uploads++;
            // The GPU holds the data now; the CPU copies go, so unloading frees only GPU buffers.
            m.Vertices = null; m.Normals = null; m.TexCoords = null; m.Colors = null; m.Indices = null;
            return m;
        }
        finally
        {
            // Also runs when filling or uploading throws. The returned mesh has null pointers by
            // now, so UnloadMesh cannot free this memory a second time.
            NativeMemory.Free(vp); NativeMemory.Free(np); NativeMemory.Free(tp); NativeMemory.Free(cp); NativeMemory.Free(ip);
        }
    }

    private static void Free(GpuMesh gpu)
    {
        foreach (var p in gpu.Parts) UnloadMesh(p);
        // Emptying the list makes a second Free harmless; Version is left for the caller to
        // update.
        gpu.Parts = Array.Empty<RlMesh>();
    }

    public void Sweep()
    {
        if (--sweepCountdown > 0) return;
        sweepCountdown = 600;
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Source.TryGetTarget(out _)) continue;
            Free(all[i].Gpu);
            all.RemoveAt(i);
        }
    }

    public void Dispose() => ReleaseAll();

    /// <summary>Frees every copy (a scene was unloaded); a mesh drawn again is uploaded anew on its next use.</summary>
    public void ReleaseAll()
    {
        foreach (var (source, gpu) in all)
        {
            Free(gpu);
            gpu.Version = -1;
            // The handle must go too: Get would otherwise reuse this GpuMesh without listing it
            // again, and neither Sweep nor ReleaseAll would find its new buffers.
            if (source.TryGetTarget(out var m) && m.BackendHandle == gpu) m.BackendHandle = null;
        }
        all.Clear();
    }
}
