// The broad phase: a dynamic tree of fattened boxes (one leaf per collider), balanced by rotations on insert and
// remove. A moving collider is reinserted only when it leaves its fattened box, so objects that move every step
// cost little. Queries walk the tree with a reusable stack and allocate nothing.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

internal sealed class AabbTree
{
    internal struct Node
    {
        public Vector3 Min, Max;
        public int Parent, Child1, Child2, Height, Item;
        public readonly bool IsLeaf => Child1 < 0;
    }

    internal Node[] nodes = new Node[16];
    private int root = -1, free = -1, count;
    private int[] stack = new int[64];

    public const float Margin = 0.1f;

    public int Root => root;

    public AabbTree()
    {
        Chain(0);
    }

    private void Chain(int from)
    {
        for (int i = from; i < nodes.Length - 1; i++) { nodes[i].Parent = i + 1; nodes[i].Height = -1; }
        nodes[^1].Parent = -1;
        nodes[^1].Height = -1;
        free = from;
    }

    private int Allocate()
    {
        if (free < 0)
        {
            int old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            Chain(old);
        }
        int id = free;
        free = nodes[id].Parent;
        nodes[id] = new Node { Parent = -1, Child1 = -1, Child2 = -1, Height = 0, Item = -1 };
        count++;
        return id;
    }

    private void Release(int id)
    {
        nodes[id].Parent = free;
        nodes[id].Height = -1;
        free = id;
        count--;
    }

    public int Insert(in Bounds b, int item)
    {
        int id = Allocate();
        var m = new Vector3(Margin);
        nodes[id].Min = b.Min - m;
        nodes[id].Max = b.Max + m;
        nodes[id].Item = item;
        InsertLeaf(id);
        return id;
    }

    public void Remove(int id)
    {
        RemoveLeaf(id);
        Release(id);
    }

    public void SetItem(int id, int item) => nodes[id].Item = item;

    /// <summary>Updates a leaf; reinserts it only when the tight box has left the fattened one. Returns true when reinserted.</summary>
    public bool Move(int id, in Bounds b, Vector3 displacement)
    {
        var min = b.Min; var max = b.Max;
        ref var n = ref nodes[id];
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z)
        {
            // Still inside; but a box that shrank a lot (or a big one) is refitted so that the tree stays tight.
            var fat = n.Max - n.Min;
            var tight = max - min;
            if (fat.X < tight.X * 2f + 4f * Margin + 1f && fat.Y < tight.Y * 2f + 4f * Margin + 1f && fat.Z < tight.Z * 2f + 4f * Margin + 1f) return false;
        }
        RemoveLeaf(id);
        var m = new Vector3(Margin);
        // Stretch the box in the direction of travel so that steady motion reinserts rarely.
        var d = displacement * 2f;
        var lo = min - m; var hi = max + m;
        lo += Vector3.Min(d, Vector3.Zero);
        hi += Vector3.Max(d, Vector3.Zero);
        nodes[id].Min = lo;
        nodes[id].Max = hi;
        InsertLeaf(id);
        return true;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return 2f * (e.X * e.Y + e.Y * e.Z + e.Z * e.X);
    }

    private void InsertLeaf(int leaf)
    {
        if (root < 0)
        {
            root = leaf;
            nodes[root].Parent = -1;
            return;
        }
        var lmin = nodes[leaf].Min; var lmax = nodes[leaf].Max;
        int index = root;
        while (!nodes[index].IsLeaf)
        {
            int c1 = nodes[index].Child1, c2 = nodes[index].Child2;
            float area = Area(nodes[index].Min, nodes[index].Max);
            float combined = Area(Vector3.Min(nodes[index].Min, lmin), Vector3.Max(nodes[index].Max, lmax));
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float cost1 = ChildCost(c1, lmin, lmax) + inherit;
            float cost2 = ChildCost(c2, lmin, lmax) + inherit;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }
        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        int newParent = Allocate();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Min = Vector3.Min(lmin, nodes[sibling].Min);
        nodes[newParent].Max = Vector3.Max(lmax, nodes[sibling].Max);
        nodes[newParent].Height = nodes[sibling].Height + 1;
        nodes[newParent].Child1 = sibling;
        nodes[newParent].Child2 = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        if (oldParent >= 0)
        {
            if (nodes[oldParent].Child1 == sibling) nodes[oldParent].Child1 = newParent;
            else nodes[oldParent].Child2 = newParent;
        }
        else root = newParent;
        Refit(nodes[leaf].Parent);
    }

    private float ChildCost(int c, Vector3 lmin, Vector3 lmax)
    {
        float a = Area(Vector3.Min(nodes[c].Min, lmin), Vector3.Max(nodes[c].Max, lmax));
        return nodes[c].IsLeaf ? a : a - Area(nodes[c].Min, nodes[c].Max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = -1;
            return;
        }
        int parent = nodes[leaf].Parent;
        int grand = nodes[parent].Parent;
        int sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grand >= 0)
        {
            if (nodes[grand].Child1 == parent) nodes[grand].Child1 = sibling;
            else nodes[grand].Child2 = sibling;
            nodes[sibling].Parent = grand;
            Release(parent);
            Refit(grand);
        }
        else
        {
            root = sibling;
            nodes[sibling].Parent = -1;
            Release(parent);
        }
    }

    private void Refit(int index)
    {
        while (index >= 0)
        {
            index = Balance(index);
            int c1 = nodes[index].Child1, c2 = nodes[index].Child2;
            nodes[index].Height = 1 + Math.Max(nodes[c1].Height, nodes[c2].Height);
            nodes[index].Min = Vector3.Min(nodes[c1].Min, nodes[c2].Min);
            nodes[index].Max = Vector3.Max(nodes[c1].Max, nodes[c2].Max);
            index = nodes[index].Parent;
        }
    }

    // Rotates the subtree at a when it leans; returns the node now in a's place.
    private int Balance(int a)
    {
        ref var A = ref nodes[a];
        if (A.IsLeaf || A.Height < 2) return a;
        int b = A.Child1, c = A.Child2;
        int balance = nodes[c].Height - nodes[b].Height;
        if (balance > 1) return Rotate(a, c, b, true);
        if (balance < -1) return Rotate(a, b, c, false);
        return a;
    }

    // Lifts the taller child up over a.
    private int Rotate(int a, int up, int other, bool upIsChild2)
    {
        int f = nodes[up].Child1, g = nodes[up].Child2;
        nodes[up].Child1 = a;
        nodes[up].Parent = nodes[a].Parent;
        nodes[a].Parent = up;
        int p = nodes[up].Parent;
        if (p >= 0)
        {
            if (nodes[p].Child1 == a) nodes[p].Child1 = up;
            else nodes[p].Child2 = up;
        }
        else root = up;

        int keep, give;
        if (nodes[f].Height > nodes[g].Height) { keep = f; give = g; }
        else { keep = g; give = f; }
        nodes[up].Child2 = keep;
        if (upIsChild2) nodes[a].Child2 = give; else nodes[a].Child1 = give;
        nodes[give].Parent = a;
        nodes[a].Min = Vector3.Min(nodes[other].Min, nodes[give].Min);
        nodes[a].Max = Vector3.Max(nodes[other].Max, nodes[give].Max);
        nodes[a].Height = 1 + Math.Max(nodes[other].Height, nodes[give].Height);
        nodes[up].Min = Vector3.Min(nodes[a].Min, nodes[keep].Min);
        nodes[up].Max = Vector3.Max(nodes[a].Max, nodes[keep].Max);
        nodes[up].Height = 1 + Math.Max(nodes[a].Height, nodes[keep].Height);
        return up;
    }

    private void Push(ref int sp, int v)
    {
        if (sp == stack.Length) Array.Resize(ref stack, stack.Length * 2);
        stack[sp++] = v;
    }

    /// <summary>Calls the visitor for each leaf whose fattened box the segment o + d·t, t in [0, maxT], touches. The visitor returns a new maxT (or the same).</summary>
    public void Ray<TVisitor>(Vector3 o, Vector3 d, float maxT, ref TVisitor visitor) where TVisitor : struct, ILeafVisitor
    {
        if (root < 0) return;
        const float tiny = 1e-30f;
        var inv = new Vector3(
            1f / (MathF.Abs(d.X) < tiny ? tiny : d.X),
            1f / (MathF.Abs(d.Y) < tiny ? tiny : d.Y),
            1f / (MathF.Abs(d.Z) < tiny ? tiny : d.Z));
        int sp = 0;
        Push(ref sp, root);
        while (sp > 0)
        {
            int i = stack[--sp];
            ref var n = ref nodes[i];
            var t1 = (n.Min - o) * inv;
            var t2 = (n.Max - o) * inv;
            var lo = Vector3.Min(t1, t2);
            var hi = Vector3.Max(t1, t2);
            float tEnter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
            float tExit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
            if (!(tEnter <= tExit)) continue;
            if (n.IsLeaf) maxT = visitor.Visit(n.Item, maxT);
            else
            {
                Push(ref sp, n.Child1);
                Push(ref sp, n.Child2);
            }
        }
    }

    /// <summary>Calls the visitor for each leaf whose fattened box overlaps [min, max].</summary>
    public void Query<TVisitor>(Vector3 min, Vector3 max, ref TVisitor visitor) where TVisitor : struct, ILeafVisitor
    {
        if (root < 0) return;
        var st = stack;
        var ns = nodes;
        int sp = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            // Children are tested before they are pushed (in the same order, so leaves are visited in the same order);
            // each test is one vector compare of the node's box against the query's.
            var qMin = Vector128.Create(min.X, min.Y, min.Z, float.NegativeInfinity);
            var qMax = Vector128.Create(max.X, max.Y, max.Z, float.PositiveInfinity);
            if (Misses(ref ns[root], qMin, qMax)) return;
            st[sp++] = root;
            while (sp > 0)
            {
                ref var n = ref ns[st[--sp]];
                if (n.IsLeaf)
                {
                    visitor.Visit(n.Item, 0f);
                    continue;
                }
                if (sp + 2 > st.Length)
                {
                    Array.Resize(ref stack, st.Length * 2);
                    st = stack;
                }
                int c1 = n.Child1, c2 = n.Child2;
                if (!Misses(ref ns[c1], qMin, qMax)) st[sp++] = c1;
                if (!Misses(ref ns[c2], qMin, qMax)) st[sp++] = c2;
            }
            return;
        }
        st[sp++] = root;
        while (sp > 0)
        {
            ref var n = ref ns[st[--sp]];
            if (n.Min.X > max.X || n.Min.Y > max.Y || n.Min.Z > max.Z || n.Max.X < min.X || n.Max.Y < min.Y || n.Max.Z < min.Z) continue;
            if (n.IsLeaf) visitor.Visit(n.Item, 0f);
            else
            {
                if (sp + 2 > st.Length)
                {
                    Array.Resize(ref stack, st.Length * 2);
                    st = stack;
                }
                st[sp++] = n.Child1;
                st[sp++] = n.Child2;
            }
        }
    }

    // The node's box is apart from [qMin, qMax] (the fourth lanes never decide: -inf and +inf). Same test as the
    // scalar one, NaN included: a comparison with NaN is false, so it never separates.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Misses(ref Node n, Vector128<float> qMin, Vector128<float> qMax)
    {
        var lo = Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref n.Min));
        var hi = Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref n.Max));
        // Lane 3 of lo is Max.X (never above +inf); lane 3 of hi is the Parent index's bits (compared with -inf:
        // a NaN pattern compares false, anything else is not below -inf), so only x, y and z decide.
        return (Vector128.GreaterThan(lo, qMax) | Vector128.LessThan(hi, qMin)).ExtractMostSignificantBits() != 0;
    }

    public int Count => count;
}

/// <summary>Receives the leaves a tree query reaches.</summary>
internal interface ILeafVisitor
{
    /// <summary>Visits a leaf's item; for rays returns the new reach of the ray.</summary>
    float Visit(int item, float maxT);
}
