// Smoothed outlines for a camera that draws only part of the frame (the garage's turntable), whose frame has no
// multisampled buffer. After the opaque meshes are drawn, each mesh's outline as this camera sees it is drawn again
// in the same program as a thin band of two triangles an edge (four vertices), laid outwards from the edge on the
// screen, whose vertices fade from half cover at the edge to none a pixel out. The band takes the vertices of the face
// the edge belongs to, so it is lit as that face is, and blends into what lies behind: the stair-stepped edge gets the
// soft ramp that multisampling would give it. Depth testing hides the bands of outlines that lie behind other
// surfaces. An edge within two pixels of a row or column on the screen has at most two long steps and gets no band
// (its band fades in over the next pixel of slant).
//
// The outline is the set of edges between a face turned towards the camera and one turned away (or no face at all),
// found on the processor each frame from a table of the mesh's edges (corners at the same place are one corner, so
// the faces of flat-shaded meshes still meet). Creases between two faces that both face the camera stay as drawn.
// On a software renderer a multisampled picture of the part costs about four times the drawing of a plain one, and
// the driver's smooth lines cost several microseconds each; a band costs about half a microsecond, so the outline
// costs about what the meshes themselves do.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Timberline.Engine.Mathematics;
using EngineMesh = Timberline.Engine.Rendering.Mesh;

namespace Timberline.Engine.Raylib;

internal sealed unsafe class Outlines : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int RingSize = 8;

    /// <summary>How far the band reaches past the edge, in pixels.</summary>
    private const float Reach = 1f;

    /// <summary>How much of the face's colour the band lays on the pixels along the edge itself.</summary>
    private const float EdgeCover = 0.5f;

    private sealed class Table
    {
        public int Version = -1;
        public Vector4[] Planes = Array.Empty<Vector4>(); // each face's normal (turned as its corners' normals) and n·p
        public Edge[] Edges = Array.Empty<Edge>();
        public uint[] Faded = Array.Empty<uint>();   // each vertex's colour with no cover
        public uint[] Covered = Array.Empty<uint>(); // and with the cover along the edge
    }

    // An edge and the faces on either side: each face's own vertices at the edge's ends and its third corner.
    private struct Edge
    {
        public int FaceA, FaceB; // FaceB is -1 on an open edge
        public int A0, A1, A2, B0, B1, B2;
    }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct BandVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector3 Normal;
        public uint Color; // r, g, b, a bytes in memory order
    }

    private readonly ConditionalWeakTable<EngineMesh, Table> tables = new();
    private readonly uint[] ring = new uint[RingSize];
    private int ringNext;
    private uint vao, corners;
    private int cornersFor;
    private bool[] front = new bool[256];
    private BandVertex[] band = Array.Empty<BandVertex>();

    /// <summary>The most edges one draw takes: every vertex of the band must be reachable by a 16-bit index.</summary>
    private const int MaxEdges = 65536 / 4;

    /// <summary>From here outlines are drawn: blended, on both sides, without writing depth.</summary>
    public void Begin()
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Back to drawing that writes depth and culls back faces.</summary>
    public void End()
    {
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Between <see cref="Begin"/> and <see cref="End"/>, draws the outline of <paramref name="mesh"/>, placed by
    /// <paramref name="world"/> (the buffer's entry <paramref name="first"/>), as seen from <paramref name="eye"/>, with the
    /// bound program. A pixel at distance d from the eye spans <c>pixel.X + pixel.Y * d</c> world units; the view is
    /// <paramref name="size"/> pixels across, seen through <paramref name="viewProj"/>. Returns the draw calls made.
    /// </summary>
    public int Draw(EngineMesh mesh, in Matrix4x4 world, Vector3 eye, Vector2 pixel, in Matrix4x4 viewProj, Vector2 size, uint vbo, int first, int location)
    {
        if (location < 0 || mesh.Indices.Length < 3 || !Matrix4x4.Invert(world, out var toMesh)) return 0;
        float scale = MathF.Cbrt(MathF.Abs(world.GetDeterminant()));
        if (scale <= 0f) return 0;
        var table = TableOf(mesh);
        int count = Collect(mesh, table, Vector3.Transform(eye, toMesh), pixel * (Reach / scale), world * viewProj, size);
        if (count == 0) return 0;

        if (vao == 0) vao = Rlgl.LoadVertexArray();
        if (vao == 0 || !Rlgl.EnableVertexArray(vao)) return 0;
        // Room for every edge the mesh has, so the index buffer does not grow as the mesh turns.
        Corners(table.Edges.Length);
        Upload(count);
        const int stride = 36;
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);         // vertexPosition
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 12);        // vertexTexCoord
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, stride, 20);        // vertexNormal
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 32);  // vertexColor
        for (uint a = 0; a < 4; a++) Rlgl.EnableVertexAttribute(a);
        InstanceBuffers.Place(vbo, first, location);
        Rlgl.DrawVertexArrayElementsInstanced(0, count / 4 * 6, null, 1);
        Rlgl.DisableVertexArray();
        return 1;
    }

    // The bands of the outline into `band`, four corners an edge; returns the vertices written.
    private int Collect(EngineMesh mesh, Table table, Vector3 eye, Vector2 reach, in Matrix4x4 toClip, Vector2 size)
    {
        var planes = table.Planes;
        if (front.Length < planes.Length) front = new bool[planes.Length * 2];
        for (int f = 0; f < planes.Length; f++)
        {
            var pl = planes[f];
            front[f] = pl.X * eye.X + pl.Y * eye.Y + pl.Z * eye.Z > pl.W;
        }
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var uv = mesh.Uvs;
        int n = 0;
        var edges = table.Edges;
        // Room for every edge at once, so the buffer does not grow as the mesh turns.
        int most = Math.Min(edges.Length, MaxEdges) * 4;
        if (band.Length < most) band = new BandVertex[most];
        for (int i = 0; i < edges.Length; i++)
        {
            ref readonly var e = ref edges[i];
            bool a = front[e.FaceA], b = e.FaceB >= 0 && front[e.FaceB];
            if (a == b) continue;
            if (n == MaxEdges * 4) break;
            int v0 = a ? e.A0 : e.B0, v1 = a ? e.A1 : e.B1, v2 = a ? e.A2 : e.B2;
            Vector3 p0 = pos[v0], p1 = pos[v1];
            // An edge that runs within two pixels of a row or column on the screen has at most two long steps; its
            // band fades in over the next pixel of slant, so it never pops as the mesh turns.
            float fade = 1f;
            var c0 = Vector4.Transform(p0, toClip);
            var c1 = Vector4.Transform(p1, toClip);
            if (c0.W > 0f && c1.W > 0f)
            {
                float across = (c1.X / c1.W - c0.X / c0.W) * size.X, down = (c1.Y / c1.W - c0.Y / c0.W) * size.Y;
                fade = MathX.Clamp01(0.5f * MathF.Min(MathF.Abs(across), MathF.Abs(down)) - 2f);
                if (fade <= 0f) continue;
            }
            // Outwards on the screen: across the edge and the line of sight, away from the face's third corner.
            var mid = (p0 + p1) * 0.5f;
            var side = Vector3.Cross(p1 - p0, mid - eye);
            float len = side.Length();
            if (len < 1e-12f) continue;
            side /= len;
            if (Vector3.Dot(side, mid - pos[v2]) < 0f) side = -side;
            var q0 = p0 + side * (reach.X + reach.Y * Vector3.Distance(p0, eye));
            var q1 = p1 + side * (reach.X + reach.Y * Vector3.Distance(p1, eye));
            Put(ref band[n], p0, uv[v0], nrm[v0], Faded(table.Covered[v0], fade));
            Put(ref band[n + 1], p1, uv[v1], nrm[v1], Faded(table.Covered[v1], fade));
            Put(ref band[n + 2], q0, uv[v0], nrm[v0], table.Faded[v0]);
            Put(ref band[n + 3], q1, uv[v1], nrm[v1], table.Faded[v1]);
            n += 4;
        }
        return n;
    }

    private static uint Faded(uint color, float fade) =>
        fade >= 1f ? color : (color & 0xFFFFFFu) | (uint)(byte)((color >> 24) * fade) << 24;

    private static void Put(ref BandVertex v, Vector3 position, Vector2 uv, Vector3 normal, uint color)
    {
        v.Position = position;
        v.Uv = uv;
        v.Normal = normal;
        v.Color = color;
    }

    private static uint Cover(Timberline.Engine.Mathematics.Color c, float cover)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | (uint)g << 8 | (uint)b << 16 | (uint)(byte)MathF.Round(a * cover) << 24;
    }

    // The bound vertex array's index buffer: two triangles over each four corners, for at least this many edges (at
    // most MaxEdges).
    private void Corners(int edges)
    {
        if (corners != 0 && cornersFor >= edges) return;
        int want = Math.Min(MaxEdges, Math.Max(edges, Math.Max(256, cornersFor * 2)));
        var idx = new ushort[want * 6];
        for (int q = 0; q < want; q++)
        {
            int v = q * 4;
            idx[q * 6] = (ushort)v; idx[q * 6 + 1] = (ushort)(v + 1); idx[q * 6 + 2] = (ushort)(v + 2);
            idx[q * 6 + 3] = (ushort)(v + 2); idx[q * 6 + 4] = (ushort)(v + 1); idx[q * 6 + 5] = (ushort)(v + 3);
        }
        if (corners != 0) Rlgl.UnloadVertexBuffer(corners);
        fixed (ushort* p = idx) corners = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        cornersFor = want;
    }

    // A fresh buffer for each draw (the one it replaces in the ring is released, and the driver keeps it while a draw
    // still reads it), so the upload never waits for the rasterizer.
    private void Upload(int count)
    {
        int i = ringNext;
        ringNext = (ringNext + 1) % RingSize;
        if (ring[i] != 0) Rlgl.UnloadVertexBuffer(ring[i]);
        fixed (BandVertex* p = band) ring[i] = Rlgl.LoadVertexBuffer(p, count * sizeof(BandVertex), false);
    }

    private Table TableOf(EngineMesh mesh)
    {
        var table = tables.GetOrCreateValue(mesh);
        if (table.Version != mesh.Version)
        {
            Build(mesh, table);
            table.Version = mesh.Version;
        }
        return table;
    }

    // Every face's plane and every edge with the faces on either side, corners at the same place welded.
    private static void Build(EngineMesh mesh, Table table)
    {
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var idx = mesh.Indices;
        var weld = new Dictionary<Vector3, int>();
        var welded = new int[pos.Length];
        for (int v = 0; v < pos.Length; v++)
        {
            if (!weld.TryGetValue(pos[v], out int id)) weld.Add(pos[v], id = weld.Count);
            welded[v] = id;
        }
        var planes = new List<Vector4>(idx.Length / 3);
        var edges = new List<Edge>(idx.Length);
        var byEnds = new Dictionary<long, int>(idx.Length);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (n.LengthSquared() < 1e-18f) continue; // no area, no side
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, nrm[a] + nrm[b] + nrm[c]) < 0f) n = -n;
            int face = planes.Count;
            planes.Add(new Vector4(n, Vector3.Dot(n, pos[a])));
            Add(a, b, c); Add(b, c, a); Add(c, a, b);

            void Add(int v0, int v1, int third)
            {
                int w0 = welded[v0], w1 = welded[v1];
                if (w0 == w1) return;
                long key = w0 < w1 ? ((long)w0 << 32) | (uint)w1 : ((long)w1 << 32) | (uint)w0;
                if (byEnds.TryGetValue(key, out int e))
                {
                    var edge = edges[e];
                    if (edge.FaceB >= 0) return; // a third face on one edge: the first two decide
                    edge.FaceB = face;
                    edge.B0 = v0; edge.B1 = v1; edge.B2 = third;
                    edges[e] = edge;
                    return;
                }
                byEnds.Add(key, edges.Count);
                edges.Add(new Edge { FaceA = face, FaceB = -1, A0 = v0, A1 = v1, A2 = third });
            }
        }
        table.Planes = planes.ToArray();
        table.Edges = edges.ToArray();
        var col = mesh.Colors;
        table.Faded = new uint[pos.Length];
        table.Covered = new uint[pos.Length];
        for (int v = 0; v < pos.Length; v++)
        {
            table.Faded[v] = Cover(col[v], 0f);
            table.Covered[v] = Cover(col[v], EdgeCover);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < ring.Length; i++)
        {
            if (ring[i] != 0) Rlgl.UnloadVertexBuffer(ring[i]);
            ring[i] = 0;
        }
        if (corners != 0) Rlgl.UnloadVertexBuffer(corners);
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vao = corners = 0;
        cornersFor = 0;
    }
}
