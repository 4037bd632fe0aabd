// Where the copies' placements live on the GPU. Each frame's loose renderers go into a ring of streamed buffers
// (one upload per camera or shadow pass, so a later pass never overwrites data an earlier draw still reads); an
// instanced set keeps a buffer of its own, uploaded again only when its copies change. A draw points the mesh's
// four placement attributes at a range of a buffer and draws that many copies.
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Timberline.Engine.Rendering;

namespace Timberline.Engine.Raylib;

internal sealed unsafe class InstanceBuffers : IDisposable
{
    private const int Stride = 64;
    private const int RingSize = 6;
    private const int GlFloat = 0x1406;
    private readonly uint[] ring = new uint[RingSize];
    private readonly int[] ringBytes = new int[RingSize];
    private int ringNext;
    private readonly List<(WeakReference<MeshInstances> Set, SetBuffer Buffer)> sets = new();
    private readonly ConditionalWeakTable<MeshInstances, SetBuffer> bySet = new();
    private int sweepCountdown = 600;

    private sealed class SetBuffer
    {
        public uint Vbo;
        public int Version = -1;
    }

    /// <summary>
    /// Uploads placements into a fresh streamed buffer and returns it. A new buffer each time (the one it replaces in
    /// the ring is released, and the driver keeps it while draws still read it), so the upload never waits for the
    /// rasterizer to finish with an earlier frame.
    /// </summary>
    public uint Stream(ReadOnlySpan<Matrix4x4> placements)
    {
        int i = ringNext;
        ringNext = (ringNext + 1) % RingSize;
        if (ring[i] != 0) Rlgl.UnloadVertexBuffer(ring[i]);
        int bytes = Math.Max(Stride, placements.Length * Stride);
        fixed (Matrix4x4* p = placements) ring[i] = Rlgl.LoadVertexBuffer(placements.Length > 0 ? p : null, bytes, false);
        ringBytes[i] = bytes;
        return ring[i];
    }

    /// <summary>Instanced sets with a buffer now (diagnostics).</summary>
    public int SetsHeld => sets.Count;

    /// <summary>The buffer of an instanced set's placements, uploaded when the set changed.</summary>
    public uint Of(MeshInstances set)
    {
        if (!bySet.TryGetValue(set, out var buffer))
        {
            buffer = new SetBuffer();
            bySet.Add(set, buffer);
            sets.Add((new WeakReference<MeshInstances>(set), buffer));
        }
        if (buffer.Version != set.Version)
        {
            var data = set.SortedMatrices;
            if (buffer.Vbo != 0) Rlgl.UnloadVertexBuffer(buffer.Vbo);
            fixed (Matrix4x4* p = data) buffer.Vbo = Rlgl.LoadVertexBuffer(p, Math.Max(Stride, data.Length * Stride), false);
            buffer.Version = set.Version;
        }
        return buffer.Vbo;
    }

    /// <summary>Triangles drawn through <see cref="Draw"/> since the renderer last cleared it (the frame's count).</summary>
    public static long Triangles { get; set; }

    /// <summary>Draws <paramref name="count"/> copies of a mesh placed by the buffer's entries from <paramref name="first"/> on.</summary>
    public static int Draw(GpuMesh mesh, uint vbo, int first, int count, int location)
    {
        if (count <= 0 || location < 0) return 0;
        int calls = 0;
        var parts = mesh.Parts;
        for (int p = 0; p < parts.Length; p++)
        {
            if (!Rlgl.EnableVertexArray(parts[p].VaoId)) continue;
            Place(vbo, first, location);
            Rlgl.DrawVertexArrayElementsInstanced(0, parts[p].TriangleCount * 3, null, count);
            Triangles += (long)parts[p].TriangleCount * count;
            calls++;
        }
        return calls;
    }

    /// <summary>Points the bound vertex array's four placement attributes at the buffer's entries from <paramref name="first"/> on.</summary>
    public static void Place(uint vbo, int first, int location)
    {
        Rlgl.EnableVertexBuffer(vbo);
        for (int c = 0; c < 4; c++)
        {
            uint loc = (uint)(location + c);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, Stride, first * Stride + c * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    /// <summary>Frees the buffers of sets that are gone (every few hundred frames).</summary>
    public void Sweep()
    {
        if (--sweepCountdown > 0) return;
        sweepCountdown = 600;
        for (int i = sets.Count - 1; i >= 0; i--)
        {
            if (sets[i].Set.TryGetTarget(out _)) continue;
            if (sets[i].Buffer.Vbo != 0) Rlgl.UnloadVertexBuffer(sets[i].Buffer.Vbo);
            sets.RemoveAt(i);
        }
    }

    /// <summary>Frees every instanced set's buffer (a scene was unloaded); a set drawn again is uploaded anew.</summary>
    public void ReleaseSets()
    {
        foreach (var (set, buffer) in sets)
        {
            if (buffer.Vbo != 0) Rlgl.UnloadVertexBuffer(buffer.Vbo);
            buffer.Vbo = 0;
            buffer.Version = -1;
            if (set.TryGetTarget(out var s)) bySet.Remove(s);
        }
        sets.Clear();
    }

    public void Dispose()
    {
        for (int i = 0; i < RingSize; i++)
        {
            if (ring[i] != 0) Rlgl.UnloadVertexBuffer(ring[i]);
            ring[i] = 0;
            ringBytes[i] = 0;
        }
        foreach (var (set, buffer) in sets)
        {
            if (buffer.Vbo != 0) Rlgl.UnloadVertexBuffer(buffer.Vbo);
            buffer.Vbo = 0;
            buffer.Version = -1;
        }
        sets.Clear();
    }
}
