// Delayed calls by method name and resumable routines, run at the frame's fixed points (see Runtime).
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Timberline.Engine.Diagnostics;

namespace Timberline.Engine.Core;

/// <summary>Wait for this many seconds of game time (scaled).</summary>
public sealed class WaitSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/> game seconds.</summary>
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>The length of the wait.</summary>
    public float Seconds { get; }
}

/// <summary>Wait for this many seconds of real time (ignores the time scale).</summary>
public sealed class WaitRealSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/> real seconds.</summary>
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    /// <summary>The length of the wait.</summary>
    public float Seconds { get; }
}

/// <summary>Wait until the end of the current frame, after rendering.</summary>
public sealed class WaitEndOfFrame
{
    private WaitEndOfFrame() { }

    /// <summary>The one instance to yield.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    internal readonly Stack<IEnumerator> stack = new();
    internal Behaviour Owner { get; }
    internal float wakeTime;
    internal int readyFrame;
    internal bool real;
    internal SceneLoad? load;
    internal Routine? waitFor;

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

internal sealed class Scheduler
{
    private readonly Runtime rt;

    private sealed class DelayedCall
    {
        public Behaviour Target = null!;
        public string Method = "";
        public float Due;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly List<DelayedCall> calls = new();
    private readonly List<Routine> nextFrame = new();
    private readonly List<Routine> timed = new();
    private readonly List<Routine> endOfFrame = new();
    private readonly List<Routine> swap = new();

    public Scheduler(Runtime rt) => this.rt = rt;

    public void CallLater(Behaviour b, string method, float seconds, float repeat)
    {
        if (Resolve(b.GetType(), method) == null)
            throw new ArgumentException($"{b.GetType().Name} has no parameterless method '{method}'.", nameof(method));
        calls.Add(new DelayedCall { Target = b, Method = method, Due = rt.ClockState.Time + MathF.Max(0f, seconds), Repeat = repeat });
    }

    public void Cancel(Behaviour b, string? method)
    {
        foreach (var c in calls)
            if (c.Target == b && (method == null || c.Method == method)) c.Cancelled = true;
    }

    public bool IsPending(Behaviour b, string? method)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Target == b && (method == null || c.Method == method)) return true;
        return false;
    }

    private static MethodInfo? Resolve(Type t, string name) => MethodCache.GetOrAdd((t, name), static k =>
    {
        for (Type? c = k.Item1; c != null; c = c.BaseType)
        {
            var m = c.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warn($"{owner}: a routine cannot start on an inactive object.");
            r.IsDone = true;
            return r;
        }
        Step(r);
        return r;
    }

    public void Stop(Routine r) => r.IsDone = true;

    // These run for every object and behaviour that is deactivated or removed, so they allocate nothing.
    public void StopAll(Behaviour owner)
    {
        StopWhere(nextFrame, owner, null);
        StopWhere(timed, owner, null);
        StopWhere(endOfFrame, owner, null);
        StopWhere(swap, owner, null);
    }

    public void StopAllOn(SceneObject obj)
    {
        StopWhere(nextFrame, null, obj);
        StopWhere(timed, null, obj);
        StopWhere(endOfFrame, null, obj);
        StopWhere(swap, null, obj);
    }

    private static void StopWhere(List<Routine> list, Behaviour? owner, SceneObject? obj)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Owner == owner || (obj != null && (r.Owner.owner == obj || r.Owner.destroyed))) r.IsDone = true;
        }
    }

    public void CancelAllOf(Behaviour b)
    {
        foreach (var c in calls) if (c.Target == b) c.Cancelled = true;
    }

    /// <summary>Advances a routine until it yields a wait; files it in the matching queue.</summary>
    private void Step(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.Owner.destroyed || r.Owner.owner == null || !r.Owner.owner.ActiveInHierarchy) { r.IsDone = true; return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"{r.Owner}: routine failed", e);
                r.IsDone = true;
                return;
            }
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    WaitNextFrame(r);
                    return;
                case WaitSeconds w:
                    r.real = false; r.wakeTime = rt.ClockState.Time + w.Seconds; r.load = null; r.waitFor = null;
                    timed.Add(r);
                    return;
                case WaitRealSeconds w:
                    r.real = true; r.wakeTime = rt.ClockState.RealTime + w.Seconds; r.load = null; r.waitFor = null;
                    timed.Add(r);
                    return;
                case WaitEndOfFrame:
                    endOfFrame.Add(r);
                    return;
                case SceneLoad load:
                    if (load.IsDone) continue;
                    r.load = load; r.waitFor = null; r.wakeTime = float.MaxValue;
                    timed.Add(r);
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.waitFor = other; r.load = null; r.wakeTime = float.MaxValue;
                    timed.Add(r);
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    WaitNextFrame(r);
                    return;
            }
        }
    }

    // "Next frame" is the frame after the one the routine yielded in, even when this frame's next-frame step
    // is still to come (a routine started by a frame hook, or resumed by a delayed wait).
    private void WaitNextFrame(Routine r)
    {
        r.readyFrame = rt.ClockState.FrameCount + 1;
        nextFrame.Add(r);
    }

    /// <summary>Step 6 of the frame: due delayed calls, then routines waiting on seconds, loads or other routines.</summary>
    public void RunTimed()
    {
        float now = rt.ClockState.Time;
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Due > now) continue;
            if (c.Target.destroyed || c.Target.owner == null) { c.Cancelled = true; continue; }
            var m = Resolve(c.Target.GetType(), c.Method)!;
            if (c.Repeat > 0f) c.Due += c.Repeat; else c.Cancelled = true;
            try { m.Invoke(c.Target, null); }
            catch (TargetInvocationException e) { Log.Error($"{c.Target}: delayed call '{c.Method}' failed", e.InnerException ?? e); }
        }
        calls.RemoveAll(static c => c.Cancelled);

        if (timed.Count == 0) return;
        swap.Clear();
        swap.AddRange(timed);
        timed.Clear();
        float real = rt.ClockState.RealTime;
        foreach (var r in swap)
        {
            if (r.IsDone) continue;
            bool ready = r.load != null ? r.load.IsDone
                : r.waitFor != null ? r.waitFor.IsDone
                : (r.real ? real : now) >= r.wakeTime;
            if (ready) { r.load = null; r.waitFor = null; Step(r); }
            else timed.Add(r);
        }
    }

    /// <summary>Step 8 of the frame: routines that waited for the next frame.</summary>
    public void RunNextFrame()
    {
        if (nextFrame.Count == 0) return;
        int frame = rt.ClockState.FrameCount;
        swap.Clear();
        swap.AddRange(nextFrame);
        nextFrame.Clear();
        foreach (var r in swap)
        {
            if (r.IsDone) continue;
            if (r.readyFrame > frame) nextFrame.Add(r);
            else Step(r);
        }
    }

    /// <summary>Step 13 of the frame: routines that waited for the end of the frame.</summary>
    public void RunEndOfFrame() => RunList(endOfFrame);

    private void RunList(List<Routine> list)
    {
        if (list.Count == 0) return;
        swap.Clear();
        swap.AddRange(list);
        list.Clear();
        foreach (var r in swap) if (!r.IsDone) Step(r);
    }

    public void Clear()
    {
        calls.Clear(); nextFrame.Clear(); timed.Clear(); endOfFrame.Clear();
    }
}
