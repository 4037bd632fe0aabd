// Creation, enable and disable hooks as objects and components become active or inactive, and the batches of a
// scene build or clone that hold these hooks back until the whole batch exists.
using System.Buffers;
using Timberline.Engine.Dynamics;

namespace Timberline.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<Component> deferred = new();
    private int deferDepth;

    /// <summary>Delays creation and enable hooks of newly made objects until the returned scope ends.</summary>
    public IDisposable DeferHooks()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    private sealed class DeferScope(Runtime rt) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            rt.EndDeferredBuild();
        }
    }

    internal void EndDeferredBuild()
    {
        if (deferDepth == 0) return;
        deferDepth--;
        if (deferDepth > 0 || deferred.Count == 0) return;
        // Hooks run in creation order, after the whole batch exists and every field was set. The batch is taken
        // out of the list first: a hook that clones opens a batch of its own, which must not run or clear this one.
        var batch = deferred.ToArray();
        deferred.Clear();
        ActivateAll(batch);
    }

    private void ActivateAll(IReadOnlyList<Component?> batch)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c != null && !c.destroyed && c.owner is { ActiveInHierarchy: true }) Activate(c);
        }
    }

    // An asynchronous scene build runs over several frames. Only what the builder makes during its own steps waits
    // for the end of the build; objects that other hooks make in those frames are created at once, as always.
    private readonly List<Component?> buildWaiting = new();
    private int collidersWokenTo;

    internal void BeginBuildStep() => deferDepth++;

    internal void EndBuildStep()
    {
        if (deferDepth == 0) return;
        deferDepth--;
        if (deferDepth > 0) return;
        buildWaiting.AddRange(deferred);
        deferred.Clear();
    }

    internal void FinishBuild()
    {
        collidersWokenTo = 0;
        if (buildWaiting.Count == 0) return;
        var batch = buildWaiting.ToArray();
        buildWaiting.Clear();
        ActivateAll(batch);
    }

    /// <summary>
    /// Once a build's steps are done, wakes up to <paramref name="max"/> of the colliders it made (in the order they
    /// were made), ahead of the rest of the scene: thousands of static colliders (a forest's trunks) join the physics
    /// world over a few frames instead of in the one that wakes the scene. A collider runs no frame hooks, so nothing
    /// of the scene runs early. True when none is left waiting.
    /// </summary>
    internal bool WakeBuiltColliders(int max)
    {
        int woken = 0;
        for (; collidersWokenTo < buildWaiting.Count && woken < max; collidersWokenTo++)
        {
            if (buildWaiting[collidersWokenTo] is not Collider c || !IsStatic(c)) continue;
            buildWaiting[collidersWokenTo] = null;
            if (!c.destroyed && c.owner is { ActiveInHierarchy: true }) Activate(c);
            woken++;
        }
        return collidersWokenTo >= buildWaiting.Count;
    }

    // An engine collider with no body on its object or above it: it only joins the physics world when woken.
    private static bool IsStatic(Collider c)
    {
        if (c.GetType().Assembly != typeof(Collider).Assembly) return false;
        for (var t = c.owner?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<RigidBody>() != null) return false;
        return true;
    }

    internal void ComponentAdded(Component c)
    {
        if (c.owner!.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (deferDepth > 0) { deferred.Add(c); return; }
        if (c is not Behaviour b)
        {
            c.created = true;
            return;
        }
        b.hookInfo ??= HookInfo.For(b.GetType());
        if (!b.created)
        {
            b.created = true;
            if (b.hookInfo.Created) Guard(b, static x => x.InvokeOnCreated(), "OnCreated");
        }
        RefreshBehaviour(b);
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        var o = b.owner;
        bool want = o != null && b.created && !b.destroyed && b.Enabled && o.ActiveInHierarchy;
        if (want == b.effectivelyActive) return;
        b.hookInfo ??= HookInfo.For(b.GetType());
        b.effectivelyActive = want;
        if (want)
        {
            if (b.firstFrameDone) AddToLists(b);
            else if (!b.firstFramePending) QueueFirstFrame(b);
            if (b.hookInfo.Enabled) Guard(b, static x => x.InvokeOnEnabled(), "OnEnabled");
        }
        else
        {
            RemoveFromLists(b);
            if (b.hookInfo.Disabled) Guard(b, static x => x.InvokeOnDisabled(), "OnDisabled");
        }
    }

    private void AddToLists(Behaviour b)
    {
        var info = b.hookInfo!;
        for (int k = 0; k < lists.Length; k++) if (info.Lists[k]) lists[k].Add(b);
    }

    private void RemoveFromLists(Behaviour b)
    {
        for (int k = 0; k < lists.Length; k++) if (b.hookSlots[k] >= 0) lists[k].Remove(b);
    }

    internal void RefreshActivity(SceneObject o)
    {
        bool now = o.ComputeActiveInHierarchy();
        if (now == o.ActiveInHierarchy)
        {
            return;
        }
        o.ActiveInHierarchy = now;
        if (!now) Scheduler.StopAllOn(o);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A hook run by this loop may switch the object back; that nested change has brought every component
            // (and child) up to date, so go no further.
            if (o.ActiveInHierarchy != now) return;
            var c = comps[i];
            if (c.destroyed) continue;
            if (now)
            {
                if (!c.created) Activate(c);
                else if (c is Behaviour b) RefreshBehaviour(b);
            }
            else if (c is Behaviour b) RefreshBehaviour(b);
        }
        var kids = o.Transform.children;
        if (kids.Count == 0 || o.ActiveInHierarchy != now) return;
        // A hook may add or remove children while they are walked: walk a copy, in a pooled array so that showing
        // or hiding an object with children costs no allocation.
        int n = kids.Count;
        var copy = ArrayPool<Transform>.Shared.Rent(n);
        try
        {
            kids.CopyTo(copy);
            for (int i = 0; i < n; i++) RefreshActivity(copy[i].SceneObject);
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
        }
    }
}
