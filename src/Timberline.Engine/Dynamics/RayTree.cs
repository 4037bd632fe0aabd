// A ray tree of colliders: built in one go (binned surface-area splits), eight children a node with their boxes side
// by side, so that one vector test decides all eight, laid out in one flat array with every parent before its
// children. A ray carries its inverse direction; a nearest-hit query walks the nodes nearest first and skips every
// node that begins beyond the best hit so far. A collider that leaves is only blanked out. For colliders that move, a
// leaf's box may be built fattened: a move that stays inside it changes nothing, one that leaves it enlarges the box
// (stretched along the motion) and its ancestors as far up as needed; the owner rebuilds the tree now and then.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

internal sealed class RayTree
{
    // Sequential: the six box vectors are read lane by lane as one run of floats, and the eight children as C0 and the
    // seven after it.
    [StructLayout(LayoutKind.Sequential)]
    private struct Node
    {
        public Vector256<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        // Per lane: >= 0 an inner node, < 0 the complement of a leaf (an index into Items).
        public int C0, C1, C2, C3, C4, C5, C6, C7;
        // The lanes in use (bit k for lane k).
        public int Lanes;
    }

    // Children a node.
    private const int Width = 8;

    private const int Bins = 12;

    private Node[] nodes = new Node[16];
    private int nodeCount;
    private Collider?[] items = new Collider?[16];
    private Vector3[] lo = new Vector3[16], hi = new Vector3[16], mid = new Vector3[16];
    private int[] order = new int[16];
    // Where each leaf sits (node and lane), and each node in its parent (-1 for the root).
    private int[] leafNode = new int[16], leafLane = new int[16];
    private int[] parent = new int[16], parentLane = new int[16];
    private float fat;
    private int[] stack = new int[64];
    private float[] stackT = new float[64];

    /// <summary>Leaves built (the live ones plus those blanked out since).</summary>
    public int Count { get; private set; }

    /// <summary>Leaves blanked out since the last build.</summary>
    public int Dead { get; private set; }

    /// <summary>The collider of a leaf, or null once blanked out.</summary>
    public Collider?[] Items => items;

    /// <summary>
    /// Makes room for a tree of <paramref name="n"/> colliders (keeping the current one), so that building it later
    /// allocates nothing: the leaf arrays, and the nodes, of which there are fewer than leaves (each has two
    /// children or more).
    /// </summary>
    public void Reserve(int n)
    {
        if (items.Length < n)
        {
            int size = Math.Max(n, items.Length * 2);
            Array.Resize(ref items, size);
            Array.Resize(ref lo, size);
            Array.Resize(ref hi, size);
            Array.Resize(ref mid, size);
            Array.Resize(ref order, size);
            Array.Resize(ref leafNode, size);
            Array.Resize(ref leafLane, size);
        }
        if (nodes.Length < n)
        {
            int size = Math.Max(n, nodes.Length * 2);
            Array.Resize(ref nodes, size);
            Array.Resize(ref parent, size);
            Array.Resize(ref parentLane, size);
        }
    }

    /// <summary>
    /// Builds the tree over <paramref name="colliders"/>, each leaf's box the collider's box grown by
    /// <paramref name="margin"/> metres all round; each collider learns its leaf.
    /// </summary>
    public void Build(List<Collider> colliders, float margin = 0f)
    {
        int n = colliders.Count;
        fat = margin;
        if (items.Length < n)
        {
            int size = Math.Max(n, items.Length * 2);
            items = new Collider?[size];
            lo = new Vector3[size];
            hi = new Vector3[size];
            mid = new Vector3[size];
            order = new int[size];
            leafNode = new int[size];
            leafLane = new int[size];
        }
        Array.Clear(items);
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            items[i] = c;
            c.rayLeaf = i;
            Padded(c.bounds, out lo[i], out hi[i]);
            lo[i] -= new Vector3(margin);
            hi[i] += new Vector3(margin);
            mid[i] = (lo[i] + hi[i]) * 0.5f;
            order[i] = i;
        }
        Count = n;
        Dead = 0;
        nodeCount = 0;
        if (n > 0)
        {
            BuildNode(0, n);
            parent[0] = -1;
        }
    }

    /// <summary>Blanks out the leaf of <paramref name="c"/>: it is no longer found.</summary>
    public void Kill(Collider c)
    {
        int leaf = c.rayLeaf;
        c.rayLeaf = -1;
        if ((uint)leaf >= (uint)Count || items[leaf] != c) return;
        items[leaf] = null;
        Dead++;
    }

    /// <summary>True when the current box of <paramref name="c"/> (a leaf of this tree) still lies inside its leaf's box.</summary>
    public bool Fits(Collider c)
    {
        int leaf = c.rayLeaf;
        if ((uint)leaf >= (uint)Count || items[leaf] != c) return true;
        Padded(c.bounds, out var mn, out var mx);
        Lane(ref nodes[leafNode[leaf]], leafLane[leaf], out var lmn, out var lmx);
        return lmn.X <= mn.X && lmn.Y <= mn.Y && lmn.Z <= mn.Z && lmx.X >= mx.X && lmx.Y >= mx.Y && lmx.Z >= mx.Z;
    }

    /// <summary>
    /// Gives the leaf of <paramref name="c"/> the collider's current box, fattened and stretched four times along
    /// <paramref name="motion"/> (its latest move), and grows its ancestors to hold it.
    /// </summary>
    public void Enlarge(Collider c, Vector3 motion)
    {
        int leaf = c.rayLeaf;
        if ((uint)leaf >= (uint)Count || items[leaf] != c) return;
        Padded(c.bounds, out var mn, out var mx);
        var d = motion * 4f;
        mn += Vector3.Min(d, Vector3.Zero) - new Vector3(fat);
        mx += Vector3.Max(d, Vector3.Zero) + new Vector3(fat);
        int node = leafNode[leaf];
        SetLane(ref nodes[node], leafLane[leaf], mn, mx);
        // Up the tree while a parent's lane does not hold its child's boxes.
        for (int p = parent[node]; p >= 0; node = p, p = parent[node])
        {
            ref var n = ref nodes[node];
            var umn = new Vector3(Least(n.MinX), Least(n.MinY), Least(n.MinZ));
            var umx = new Vector3(Most(n.MaxX), Most(n.MaxY), Most(n.MaxZ));
            ref var pn = ref nodes[p];
            int k = parentLane[node];
            Lane(ref pn, k, out var pmn, out var pmx);
            if (pmn.X <= umn.X && pmn.Y <= umn.Y && pmn.Z <= umn.Z && pmx.X >= umx.X && pmx.Y >= umx.Y && pmx.Z >= umx.Z) break;
            SetLane(ref pn, k, Vector3.Min(pmn, umn), Vector3.Max(pmx, umx));
        }
    }

    // A lane's box, read and written as the floats of the six side-by-side vectors (MinX first, then MinY ... MaxZ).
    private static void Lane(ref Node n, int k, out Vector3 min, out Vector3 max)
    {
        ref float f = ref Unsafe.As<Vector256<float>, float>(ref n.MinX);
        min = new Vector3(Unsafe.Add(ref f, k), Unsafe.Add(ref f, Width + k), Unsafe.Add(ref f, 2 * Width + k));
        max = new Vector3(Unsafe.Add(ref f, 3 * Width + k), Unsafe.Add(ref f, 4 * Width + k), Unsafe.Add(ref f, 5 * Width + k));
    }

    private static void SetLane(ref Node n, int k, Vector3 min, Vector3 max)
    {
        ref float f = ref Unsafe.As<Vector256<float>, float>(ref n.MinX);
        Unsafe.Add(ref f, k) = min.X;
        Unsafe.Add(ref f, Width + k) = min.Y;
        Unsafe.Add(ref f, 2 * Width + k) = min.Z;
        Unsafe.Add(ref f, 3 * Width + k) = max.X;
        Unsafe.Add(ref f, 4 * Width + k) = max.Y;
        Unsafe.Add(ref f, 5 * Width + k) = max.Z;
    }

    // A leaf's box, a millimetre (and a few float steps far from the origin) larger all round: a ray exactly along a
    // face has a zero-width slab there, which the slab test cannot be trusted with.
    private static void Padded(in Bounds b, out Vector3 min, out Vector3 max)
    {
        var mn = b.Min;
        var mx = b.Max;
        min = mn - (new Vector3(1e-3f) + Vector3.Abs(mn) * 1e-6f);
        max = mx + (new Vector3(1e-3f) + Vector3.Abs(mx) * 1e-6f);
    }

    // The least and the greatest of the lanes (unused lanes hold +inf as a minimum and -inf as a maximum).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Least(Vector256<float> w)
    {
        var v = Vector128.MinNative(w.GetLower(), w.GetUpper());
        v = Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        return Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2))).ToScalar();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Most(Vector256<float> w)
    {
        var v = Vector128.MaxNative(w.GetLower(), w.GetUpper());
        v = Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        return Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2))).ToScalar();
    }

    // Makes the node over order[start, start + count) and returns its index: up to eight groups, made by splitting the
    // largest group in two until there are eight or none can be split.
    private int BuildNode(int start, int count)
    {
        int id = nodeCount++;
        if (id == nodes.Length)
        {
            Array.Resize(ref nodes, nodes.Length * 2);
            Array.Resize(ref parent, nodes.Length);
            Array.Resize(ref parentLane, nodes.Length);
        }
        Span<int> gs = stackalloc int[Width];
        Span<int> gn = stackalloc int[Width];
        int groups;
        if (count <= Width)
        {
            for (int k = 0; k < count; k++) { gs[k] = start + k; gn[k] = 1; }
            groups = count;
        }
        else
        {
            gs[0] = start;
            gn[0] = count;
            groups = 1;
            while (groups < Width)
            {
                int g = 0;
                for (int k = 1; k < groups; k++) if (gn[k] > gn[g]) g = k;
                if (gn[g] < 2) break;
                int left = Split(gs[g], gn[g]);
                gs[groups] = gs[g] + left;
                gn[groups] = gn[g] - left;
                gn[g] = left;
                groups++;
            }
        }
        Span<float> b = stackalloc float[6 * Width];
        Span<int> child = stackalloc int[Width];
        for (int k = 0; k < Width; k++)
        {
            if (k >= groups)
            {
                b[k] = b[Width + k] = b[2 * Width + k] = float.PositiveInfinity;
                b[3 * Width + k] = b[4 * Width + k] = b[5 * Width + k] = float.NegativeInfinity;
                child[k] = 0;
                continue;
            }
            var mn = new Vector3(float.PositiveInfinity);
            var mx = new Vector3(float.NegativeInfinity);
            for (int i = gs[k]; i < gs[k] + gn[k]; i++)
            {
                mn = Vector3.Min(mn, lo[order[i]]);
                mx = Vector3.Max(mx, hi[order[i]]);
            }
            b[k] = mn.X; b[Width + k] = mn.Y; b[2 * Width + k] = mn.Z;
            b[3 * Width + k] = mx.X; b[4 * Width + k] = mx.Y; b[5 * Width + k] = mx.Z;
            if (gn[k] == 1)
            {
                int leaf = order[gs[k]];
                child[k] = ~leaf;
                leafNode[leaf] = id;
                leafLane[leaf] = k;
            }
            else
            {
                int c = BuildNode(gs[k], gn[k]);
                child[k] = c;
                parent[c] = id;
                parentLane[c] = k;
            }
        }
        ref var node = ref nodes[id];
        node.MinX = Vector256.Create((ReadOnlySpan<float>)b[..Width]);
        node.MinY = Vector256.Create((ReadOnlySpan<float>)b[Width..(2 * Width)]);
        node.MinZ = Vector256.Create((ReadOnlySpan<float>)b[(2 * Width)..(3 * Width)]);
        node.MaxX = Vector256.Create((ReadOnlySpan<float>)b[(3 * Width)..(4 * Width)]);
        node.MaxY = Vector256.Create((ReadOnlySpan<float>)b[(4 * Width)..(5 * Width)]);
        node.MaxZ = Vector256.Create((ReadOnlySpan<float>)b[(5 * Width)..]);
        child.CopyTo(MemoryMarshal.CreateSpan(ref node.C0, Width));
        node.Lanes = (1 << groups) - 1;
        return id;
    }

    // Reorders order[start, start + count) into two runs by the cheapest binned surface-area split along the longest
    // axis of the centres; returns the length of the first run (never 0 or count).
    private int Split(int start, int count)
    {
        var cmin = new Vector3(float.PositiveInfinity);
        var cmax = new Vector3(float.NegativeInfinity);
        for (int i = start; i < start + count; i++)
        {
            cmin = Vector3.Min(cmin, mid[order[i]]);
            cmax = Vector3.Max(cmax, mid[order[i]]);
        }
        var ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        float a0 = Comp(cmin, axis), span = Comp(ext, axis);
        if (!(span > 1e-6f)) return count / 2;
        Span<int> binCount = stackalloc int[Bins];
        Span<Vector3> binLo = stackalloc Vector3[Bins];
        Span<Vector3> binHi = stackalloc Vector3[Bins];
        binCount.Clear();
        binLo.Fill(new Vector3(float.PositiveInfinity));
        binHi.Fill(new Vector3(float.NegativeInfinity));
        float scale = Bins / span;
        for (int i = start; i < start + count; i++)
        {
            int it = order[i];
            int bin = Math.Min(Bins - 1, (int)((Comp(mid[it], axis) - a0) * scale));
            binCount[bin]++;
            binLo[bin] = Vector3.Min(binLo[bin], lo[it]);
            binHi[bin] = Vector3.Max(binHi[bin], hi[it]);
        }
        // Cost of splitting after bin s: area × count on each side.
        Span<float> leftCost = stackalloc float[Bins];
        var l = new Vector3(float.PositiveInfinity);
        var h = new Vector3(float.NegativeInfinity);
        int n = 0;
        for (int s = 0; s < Bins - 1; s++)
        {
            n += binCount[s];
            l = Vector3.Min(l, binLo[s]);
            h = Vector3.Max(h, binHi[s]);
            leftCost[s] = n == 0 ? 0f : Area(l, h) * n;
        }
        l = new Vector3(float.PositiveInfinity);
        h = new Vector3(float.NegativeInfinity);
        n = 0;
        float best = float.PositiveInfinity;
        int bestSplit = -1;
        for (int s = Bins - 1; s > 0; s--)
        {
            n += binCount[s];
            l = Vector3.Min(l, binLo[s]);
            h = Vector3.Max(h, binHi[s]);
            if (n == count || n == 0) continue;
            float cost = leftCost[s - 1] + Area(l, h) * n;
            if (cost < best) { best = cost; bestSplit = s; }
        }
        if (bestSplit < 0) return count / 2;
        // Partition: the items of bins below bestSplit first.
        int a = start, z = start + count - 1;
        while (a <= z)
        {
            int it = order[a];
            int bin = Math.Min(Bins - 1, (int)((Comp(mid[it], axis) - a0) * scale));
            if (bin < bestSplit) a++;
            else { order[a] = order[z]; order[z] = it; z--; }
        }
        int left = a - start;
        return left == 0 || left == count ? count / 2 : left;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    private static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Calls the visitor for each live leaf whose box the segment o + d·t, t in [0, maxT], touches (nearest boxes first
    /// for a nearest-hit visitor); <paramref name="inv"/> is <see cref="RayInverse"/> of d. The visitor returns the new
    /// reach (a nearest-hit query shortens it, and nodes beyond it are skipped).
    /// </summary>
    public void Ray<TVisitor>(Vector3 o, Vector3 inv, float maxT, ref TVisitor visitor) where TVisitor : struct, IRayVisitor
    {
        if (nodeCount == 0 || Dead == Count) return;
        // A slab's entry and exit are box × inv − o × inv: one multiply-add a side.
        var ix = Vector256.Create(inv.X);
        var iy = Vector256.Create(inv.Y);
        var iz = Vector256.Create(inv.Z);
        var ox = Vector256.Create(-o.X * inv.X);
        var oy = Vector256.Create(-o.Y * inv.Y);
        var oz = Vector256.Create(-o.Z * inv.Z);
        var st = stack;
        var stT = stackT;
        var ns = nodes;
        var its = items;
        int sp = 0;
        st[sp] = 0;
        stT[sp++] = 0f;
        Span<float> enter = stackalloc float[Width];
        while (sp > 0)
        {
            --sp;
            if (stT[sp] > maxT) continue;
            ref var n = ref ns[st[sp]];
            var x1 = Vector256.MultiplyAddEstimate(n.MinX, ix, ox);
            var x2 = Vector256.MultiplyAddEstimate(n.MaxX, ix, ox);
            var y1 = Vector256.MultiplyAddEstimate(n.MinY, iy, oy);
            var y2 = Vector256.MultiplyAddEstimate(n.MaxY, iy, oy);
            var z1 = Vector256.MultiplyAddEstimate(n.MinZ, iz, oz);
            var z2 = Vector256.MultiplyAddEstimate(n.MaxZ, iz, oz);
            var near = Vector256.MaxNative(Vector256.MaxNative(Vector256.MinNative(x1, x2), Vector256.MinNative(y1, y2)), Vector256.MaxNative(Vector256.MinNative(z1, z2), Vector256<float>.Zero));
            var far = Vector256.MinNative(Vector256.MinNative(Vector256.MaxNative(x1, x2), Vector256.MaxNative(y1, y2)), Vector256.MinNative(Vector256.MaxNative(z1, z2), Vector256.Create(maxT)));
            int mask = (int)Vector256.LessThanOrEqual(near, far).ExtractMostSignificantBits() & n.Lanes;
            if (mask == 0) continue;
            near.CopyTo(enter);
            if (sp + Width > st.Length)
            {
                Array.Resize(ref stack, st.Length * 2);
                Array.Resize(ref stackT, st.Length * 2);
                st = stack;
                stT = stackT;
            }
            // Leaves are visited at once. For a nearest hit, inner nodes go on the stack farthest first, so that the
            // nearest comes off first; for every hit the order does not matter.
            int first = sp;
            for (; mask != 0; mask &= mask - 1)
            {
                int k = System.Numerics.BitOperations.TrailingZeroCount(mask);
                int c = Unsafe.Add(ref n.C0, k);
                if (c < 0)
                {
                    var item = its[~c];
                    if (item != null) maxT = visitor.Visit(item, maxT);
                    continue;
                }
                float t = enter[k];
                int at = sp++;
                if (visitor.Nearest)
                    while (at > first && stT[at - 1] < t)
                    {
                        st[at] = st[at - 1];
                        stT[at] = stT[at - 1];
                        at--;
                    }
                st[at] = c;
                stT[at] = t;
            }
        }
    }

    /// <summary>The inverse of a ray direction, with components too small to invert taken as ±1e-30 (no infinities, no NaN).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 RayInverse(Vector3 d)
    {
        const float tiny = 1e-30f;
        return new Vector3(
            1f / (MathF.Abs(d.X) < tiny ? (d.X < 0f ? -tiny : tiny) : d.X),
            1f / (MathF.Abs(d.Y) < tiny ? (d.Y < 0f ? -tiny : tiny) : d.Y),
            1f / (MathF.Abs(d.Z) < tiny ? (d.Z < 0f ? -tiny : tiny) : d.Z));
    }
}

/// <summary>Receives the colliders a ray query reaches.</summary>
internal interface IRayVisitor
{
    /// <summary>Visits a collider whose box the ray touches; returns the new reach of the ray.</summary>
    float Visit(Collider collider, float maxT);

    /// <summary>The reach left for the next tree of a query that had <paramref name="maxT"/>.</summary>
    float Reach(float maxT);

    /// <summary>True for a nearest-hit query (nodes are walked nearest first); false when every hit is wanted.</summary>
    bool Nearest { get; }
}
