// Last step's contact impulses by pair and point, for warm starting: an open-addressing table that is cleared in
// constant time (entries of an older generation count as empty) and allocates only when it must grow.
using System.Numerics;

namespace Timberline.Engine.Dynamics;

internal sealed class ImpulseCache
{
    private struct Entry
    {
        public long Key;
        public int Feature, Generation;
        public float Jn;
        public Vector3 Jt;
    }

    private Entry[] entries = new Entry[256];
    private int shift = 64 - 8;
    private int count;
    private int generation = 1;

    public int Count => count;

    public void Clear()
    {
        count = 0;
        if (++generation == int.MaxValue)
        {
            Array.Clear(entries);
            generation = 1;
        }
    }

    private int Slot(long key, int feature) =>
        (int)((((ulong)key ^ ((ulong)(uint)feature << 58)) * 0x9E3779B97F4A7C15ul) >> shift);

    /// <summary>Stores the impulses of a pair's point, replacing what the same pair and point had.</summary>
    public void Set(long key, int feature, float jn, Vector3 jt)
    {
        if ((count + 1) * 2 > entries.Length) Grow();
        int mask = entries.Length - 1;
        int i = Slot(key, feature);
        while (entries[i].Generation == generation)
        {
            if (entries[i].Key == key && entries[i].Feature == feature)
            {
                entries[i].Jn = jn;
                entries[i].Jt = jt;
                return;
            }
            i = (i + 1) & mask;
        }
        entries[i] = new Entry { Key = key, Feature = feature, Generation = generation, Jn = jn, Jt = jt };
        count++;
    }

    public bool TryGet(long key, int feature, out float jn, out Vector3 jt)
    {
        int mask = entries.Length - 1;
        int i = Slot(key, feature);
        while (entries[i].Generation == generation)
        {
            if (entries[i].Key == key && entries[i].Feature == feature)
            {
                jn = entries[i].Jn;
                jt = entries[i].Jt;
                return true;
            }
            i = (i + 1) & mask;
        }
        jn = 0f;
        jt = default;
        return false;
    }

    /// <summary>Makes room for <paramref name="n"/> entries, so that storing them later allocates nothing.</summary>
    public void Reserve(int n)
    {
        while (n * 2 > entries.Length) Grow();
    }

    private void Grow()
    {
        var old = entries;
        int live = generation;
        entries = new Entry[old.Length * 2];
        shift--;
        generation = 1;
        count = 0;
        foreach (ref var e in old.AsSpan())
            if (e.Generation == live) Set(e.Key, e.Feature, e.Jn, e.Jt);
    }
}
