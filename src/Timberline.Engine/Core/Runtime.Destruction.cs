// Destroying objects and components: at once (with their disable and destroy hooks), queued to the end of the
// frame, or after some game seconds; and unloading a scene.
namespace Timberline.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<object> destroyQueue = new();
    private readonly List<(object Target, float Due)> timedDestroys = new();

    internal void QueueDestroy(object target, float seconds)
    {
        if (seconds > 0f)
        {
            timedDestroys.Add((target, ClockState.Time + seconds));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.DestroyQueued: o.DestroyQueued = true; destroyQueue.Add(o); break;
            case Component c when !c.destroyQueued: c.destroyQueued = true; destroyQueue.Add(c); break;
        }
    }

    internal void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed) return;
        BeginRemovals();
        try
        {
            MarkDestroyed(o);
            // Everything below goes inactive first (disable hooks), then each component is told it is removed.
            RefreshDestroyed(o);
            FinishDestroy(o);
            var parent = o.Transform.Parent;
            if (parent != null) parent.children.Remove(o.Transform);
            else if (o.rootIndex >= 0) { o.rootIndex = PendingRemoval; rootsToCompact = true; }
            else RemoveRoot(o);
        }
        finally
        {
            EndRemovals();
        }
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Transform.children) MarkDestroyed(c.SceneObject);
    }

    private void RefreshDestroyed(SceneObject o)
    {
        if (o.ActiveInHierarchy)
        {
            o.ActiveInHierarchy = false;
            foreach (var c in o.components) if (c is Behaviour b) RefreshBehaviour(b);
        }
        foreach (var child in o.Transform.children.ToArray()) RefreshDestroyed(child.SceneObject);
    }

    private void FinishDestroy(SceneObject o)
    {
        foreach (var child in o.Transform.children.ToArray()) FinishDestroy(child.SceneObject);
        foreach (var c in o.components) DestroyComponentState(c);
        Scheduler.StopAllOn(o);
        Unregister(o);
    }

    private void DestroyComponentState(Component c)
    {
        if (c.destroyed) return;
        bool wasCreated = c.created;
        c.destroyed = true;
        if (c is Behaviour b)
        {
            RefreshBehaviour(b);
            Scheduler.CancelAllOf(b);
            Scheduler.StopAll(b);
            if (wasCreated && (b.hookInfo ??= HookInfo.For(b.GetType())).Destroyed) Guard(b, static x => x.InvokeOnDestroyed(), "OnDestroyed");
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.owner == null) return;
        DestroyComponentState(c);
        c.owner.components.Remove(c);
    }

    /// <summary>Scene changes so far (each removal of a scene's objects): a backend frees what the last scene drew when this moves.</summary>
    internal int ScenesUnloaded { get; private set; }

    /// <summary>Removes every object that is not kept across loads (the scene-change step).</summary>
    internal void UnloadScene()
    {
        ScenesUnloaded++;
        BeginRemovals();
        try
        {
            foreach (var r in roots.ToArray())
                if (!r.KeepsAcrossLoads && !r.Hidden) DestroyImmediate(r);
        }
        finally
        {
            EndRemovals();
        }
        Physics.ForgetQueryResults();
        // Timed removals of what the unload took already (a dead animal due to go in a minute) would keep it alive.
        timedDestroys.RemoveAll(static t => t.Target is SceneObject { IsDestroyed: true } or Component { IsAlive: false });
    }
}
