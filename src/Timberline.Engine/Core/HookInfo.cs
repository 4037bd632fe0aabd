// Which hooks a behaviour type overrides, found once per type by reflection and cached, so the runtime keeps
// a behaviour only in the lists of the hooks it really has.
using System.Collections.Concurrent;
using System.Reflection;

namespace Timberline.Engine.Core;

/// <summary>The per-frame hooks that have a list of their own.</summary>
internal enum HookKind
{
    PhysicsStep = 0,
    Frame = 1,
    AfterFrame = 2,
    GuiPass = 3,
}

/// <summary>The hooks one behaviour type overrides.</summary>
internal sealed class HookInfo
{
    private static readonly ConcurrentDictionary<Type, HookInfo> Cache = new();

    public bool Created, Enabled, Disabled, FirstFrame, Destroyed, Trigger, Collided;
    public readonly bool[] Lists = new bool[4];

    public static HookInfo For(Type t) => Cache.GetOrAdd(t, Build);

    private static HookInfo Build(Type t)
    {
        var info = new HookInfo
        {
            Created = Overrides(t, "OnCreated"),
            Enabled = Overrides(t, "OnEnabled"),
            Disabled = Overrides(t, "OnDisabled"),
            FirstFrame = Overrides(t, "OnFirstFrame"),
            Destroyed = Overrides(t, "OnDestroyed"),
            Trigger = Overrides(t, "OnTriggerEntered"),
            Collided = Overrides(t, "OnCollided"),
        };
        info.Lists[(int)HookKind.PhysicsStep] = Overrides(t, "OnPhysicsStep");
        info.Lists[(int)HookKind.Frame] = Overrides(t, "OnFrame");
        info.Lists[(int)HookKind.AfterFrame] = Overrides(t, "OnAfterFrame");
        info.Lists[(int)HookKind.GuiPass] = Overrides(t, "OnGuiPass");
        return info;
    }

    private static bool Overrides(Type t, string name)
    {
        for (Type? c = t; c != null && c != typeof(Behaviour); c = c.BaseType)
        {
            foreach (var m in c.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
            }
        }
        return false;
    }
}

/// <summary>
/// One hook's behaviours in a stable order. Removal leaves a hole that is compacted when no pass is walking the
/// list, so behaviours may be enabled, disabled or destroyed from inside a hook.
/// </summary>
internal sealed class HookList
{
    private readonly HookKind kind;
    private Behaviour?[] items = new Behaviour?[64];
    private int holes;

    public HookList(HookKind kind) => this.kind = kind;

    public int Count { get; private set; }
    public int Walking;
    public int Live => Count - holes;

    public Behaviour? this[int i] => items[i];

    /// <summary>The backing array (valid up to <see cref="Count"/>); replaced when the list grows.</summary>
    public Behaviour?[] Items => items;

    /// <summary>Behaviours waiting for their first frame that will join this list: the list keeps room for them.</summary>
    public int Pending { get; private set; }

    /// <summary>Counts one more behaviour that will join at its first frame, growing the list now (while a scene is built) rather than then.</summary>
    public void Reserve()
    {
        Pending++;
        if (Count + Pending > items.Length) Array.Resize(ref items, Math.Max(items.Length * 2, Count + Pending));
    }

    /// <summary>One reserved behaviour has had its first frame (it joins with <see cref="Add"/> or not at all).</summary>
    public void Unreserve()
    {
        if (Pending > 0) Pending--;
    }

    public void Add(Behaviour b)
    {
        if (b.hookSlots[(int)kind] >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, Math.Max(items.Length * 2, Count + 1 + Pending));
        b.hookSlots[(int)kind] = Count;
        items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.hookSlots[(int)kind];
        if (i < 0) return;
        items[i] = null;
        b.hookSlots[(int)kind] = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0 || Walking > 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            b.hookSlots[(int)kind] = w;
            w++;
        }
        Array.Clear(items, w, Count - w);
        Count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < Count; i++) if (items[i] is { } b) b.hookSlots[(int)kind] = -1;
        Array.Clear(items, 0, Count);
        Count = 0;
        holes = 0;
    }
}
