// Dispatch of the per-frame hooks over their lists (first-frame hooks first), and of trigger and collision
// reports to the behaviours of one object. A failing hook is logged and the others still run.
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Dynamics;

namespace Timberline.Engine.Core;

public sealed partial class Runtime
{
    private readonly HookList[] lists = new HookList[4];
    private readonly List<Behaviour> pendingFirstFrame = new();
    private readonly List<Behaviour> firstFrameSwap = new();

    private static void Guard(Behaviour b, Action<Behaviour> hook, string name)
    {
        try { hook(b); }
        catch (Exception e) { Log.Error($"{b}: {name} failed", e); }
    }

    // A behaviour waits in the queue for its first frame. The queue's swap list and the hook lists it will join make
    // room for it here, as it is created (while a scene is built), so that the first frame grows no list.
    private void QueueFirstFrame(Behaviour b)
    {
        b.firstFramePending = true;
        pendingFirstFrame.Add(b);
        if (firstFrameSwap.Capacity < pendingFirstFrame.Capacity) firstFrameSwap.Capacity = pendingFirstFrame.Capacity;
        var info = b.hookInfo!;
        for (int k = 0; k < lists.Length; k++) if (info.Lists[k]) lists[k].Reserve();
    }

    private void Unreserve(Behaviour b)
    {
        var info = b.hookInfo!;
        for (int k = 0; k < lists.Length; k++) if (info.Lists[k]) lists[k].Unreserve();
    }

    private void RunFirstFrames()
    {
        if (pendingFirstFrame.Count == 0) return;
        firstFrameSwap.Clear();
        firstFrameSwap.AddRange(pendingFirstFrame);
        pendingFirstFrame.Clear();
        foreach (var b in firstFrameSwap)
        {
            b.firstFramePending = false;
            if (!b.effectivelyActive || b.firstFrameDone)
            {
                Unreserve(b);
                continue;
            }
            b.firstFrameDone = true;
            if (b.hookInfo!.FirstFrame) Guard(b, static x => x.InvokeOnFirstFrame(), "OnFirstFrame");
            Unreserve(b);
            if (b.effectivelyActive) AddToLists(b);
        }
        // The batch is done with: the swap list would otherwise hold these behaviours (destroyed ones too) until the
        // next batch comes.
        firstFrameSwap.Clear();
    }

    private void RunList(HookKind kind)
    {
        var list = lists[(int)kind];
        int n = list.Count;
        if (n == 0) return;
        list.Walking++;
        try
        {
            // The try sits outside the loop so the loop stays tight; a failing hook is logged and the walk goes on
            // from the next behaviour.
            int i = 0;
            while (i < n)
            {
                try
                {
                    Walk(list, kind, ref i, n);
                }
                catch (Exception e)
                {
                    Log.Error($"{list[i]}: {kind} hook failed", e);
                    i++;
                }
            }
        }
        finally
        {
            list.Walking--;
        }
    }

    // Behaviours added while walking land beyond n and wait for the next pass; removed ones leave a null hole.
    // The list's array is read afresh for each item because an add may have replaced it.
    private static void Walk(HookList list, HookKind kind, ref int i, int n)
    {
        switch (kind)
        {
            case HookKind.Frame:
                for (; i < n; i++) list.Items[i]?.InvokeOnFrame();
                break;
            case HookKind.PhysicsStep:
                for (; i < n; i++) list.Items[i]?.InvokeOnPhysicsStep();
                break;
            case HookKind.AfterFrame:
                for (; i < n; i++) list.Items[i]?.InvokeOnAfterFrame();
                break;
            default:
                for (; i < n; i++) list.Items[i]?.InvokeOnGuiPass();
                break;
        }
    }

    /// <summary>Delivers a trigger contact to every effectively active behaviour of an object.</summary>
    public void DispatchTrigger(SceneObject target, Collider other)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { effectivelyActive: true } b && (b.hookInfo ??= HookInfo.For(b.GetType())).Trigger)
            {
                try { b.InvokeOnTriggerEntered(other); }
                catch (Exception e) { Log.Error($"{b}: OnTriggerEntered failed", e); }
            }
        }
    }

    /// <summary>Delivers a collision to every effectively active behaviour of an object.</summary>
    public void DispatchCollision(SceneObject target, Collision collision)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { effectivelyActive: true } b && (b.hookInfo ??= HookInfo.For(b.GetType())).Collided)
            {
                try { b.InvokeOnCollided(collision); }
                catch (Exception e) { Log.Error($"{b}: OnCollided failed", e); }
            }
        }
    }
}
