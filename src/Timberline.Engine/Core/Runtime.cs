// One game world: its objects, hook lists, scheduler, scenes, clock, random source and systems, and the
// frame that runs them in a fixed order:
//   1 input (host)  2 clock  3 async scene load  4 first-frame hooks  5 physics steps (hooks, bodies, contacts)
//   6 delayed calls and timed routines  7 frame hooks  8 next-frame routines  9 animation  10 after-frame hooks
//   11 audio  12 render (host: cameras, widgets, GUI pass, overlays)  13 end-of-frame routines  14 removals
using System.Numerics;

namespace Timberline.Engine.Core;

using Timberline.Engine.Animation;
using Timberline.Engine.Audio;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Input;
using Timberline.Engine.Physics;
using Timberline.Engine.Rendering;

/// <summary>The world a host runs: every object, scene and system of one game session.</summary>
public sealed class Runtime
{
    private static Runtime? current;

    /// <summary>The runtime of the host that started last. Game code reaches it through the static engine facades.</summary>
    public static Runtime Current => current ??= new Runtime(0);

    /// <summary>Creates a runtime with a random seed; <see cref="MakeCurrent"/> makes the static facades use it.</summary>
    public Runtime(ulong seed)
    {
        Random = new RandomSource(seed);
        Scheduler = new Scheduler(this);
        SceneRegistry = new SceneRegistry(this);
        for (int i = 0; i < lists.Length; i++) lists[i] = new HookList((HookKind)i);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
    }

    /// <summary>Makes this the runtime behind the static facades (Clock, Rng, Scenes, SceneObject.Find...).</summary>
    public void MakeCurrent() => current = this;

    internal readonly ClockState ClockState = new();
    internal RandomSource Random { get; }
    internal Scheduler Scheduler { get; }
    internal SceneRegistry SceneRegistry { get; }

    /// <summary>The physics world of this runtime.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The animation system of this runtime.</summary>
    public AnimationSystem Animation { get; }

    /// <summary>The audio system of this runtime.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Device input as the game reads it this frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>The 2D draw commands of the current frame (widgets, GUI pass, overlays).</summary>
    public DrawList2D Draw2D { get; } = new();

    /// <summary>Size of the drawing surface in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>True when a real window renders the frames (false on the headless backend).</summary>
    public bool HasDisplay { get; set; }

    private readonly List<SceneObject> objects = new();
    private readonly List<SceneObject> roots = new();
    private readonly HookList[] lists = new HookList[4];
    private readonly List<Behaviour> pendingFirstFrame = new();
    private readonly List<Behaviour> firstFrameSwap = new();
    private readonly List<object> destroyQueue = new();
    private readonly List<(object Target, float Due)> timedDestroys = new();
    private readonly List<Component> deferred = new();
    private readonly List<IDrawPass> drawPasses = new();
    private int deferDepth;

    /// <summary>Objects currently alive, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>How many behaviours take part in each per-frame hook (physics step, frame, after frame, GUI).</summary>
    public (int PhysicsStep, int Frame, int AfterFrame, int Gui) HookCounts =>
        (lists[0].Live, lists[1].Live, lists[2].Live, lists[3].Live);

    // ---- registry -----------------------------------------------------------------------------------------

    internal void Register(SceneObject o)
    {
        o.registryIndex = objects.Count;
        objects.Add(o);
        AddRoot(o);
        o.ActiveInHierarchy = o.ComputeActiveInHierarchy();
    }

    internal void AddRoot(SceneObject o)
    {
        o.rootIndex = roots.Count;
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        int i = o.rootIndex;
        if (i < 0 || i >= roots.Count || roots[i] != o) i = roots.IndexOf(o);
        if (i < 0) return;
        roots.RemoveAt(i);
        for (int k = i; k < roots.Count; k++) if (roots[k].rootIndex != PendingRemoval) roots[k].rootIndex = k;
        o.rootIndex = -1;
    }

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    private void Unregister(SceneObject o)
    {
        int i = o.registryIndex;
        if (i < 0) return;
        if (removals > 0)
        {
            o.registryIndex = PendingRemoval;
            objectsToCompact = true;
            return;
        }
        // Keep creation order: shift the tail.
        objects.RemoveAt(i);
        for (int k = i; k < objects.Count; k++) objects[k].registryIndex = k;
        o.registryIndex = -1;
    }

    // Removing objects one by one from the middle of the registry would shift the tail each time, which made
    // unloading a scene of n objects cost n squared. Inside a batch of removals, removed objects are only marked
    // (they read as destroyed and inactive, so finding skips them) and both lists are compacted once at the end.
    private const int PendingRemoval = -2;
    private int removals;
    private bool objectsToCompact, rootsToCompact;

    private void BeginRemovals() => removals++;

    private void EndRemovals()
    {
        if (--removals > 0) return;
        if (objectsToCompact)
        {
            objectsToCompact = false;
            objects.RemoveAll(static x => x.registryIndex == PendingRemoval);
            for (int k = 0; k < objects.Count; k++) objects[k].registryIndex = k;
        }
        if (rootsToCompact)
        {
            rootsToCompact = false;
            roots.RemoveAll(static x => x.rootIndex == PendingRemoval);
            for (int k = 0; k < roots.Count; k++) roots[k].rootIndex = k;
        }
    }

    // ---- activation ----------------------------------------------------------------------------------------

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

    private void ActivateAll(IReadOnlyList<Component> batch)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (!c.destroyed && c.owner is { ActiveInHierarchy: true }) Activate(c);
        }
    }

    // An asynchronous scene build runs over several frames. Only what the builder makes during its own steps waits
    // for the end of the build; objects that other hooks make in those frames are created at once, as always.
    private readonly List<Component> buildWaiting = new();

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
        if (buildWaiting.Count == 0) return;
        var batch = buildWaiting.ToArray();
        buildWaiting.Clear();
        ActivateAll(batch);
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
            else if (!b.firstFramePending) { b.firstFramePending = true; pendingFirstFrame.Add(b); }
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
        foreach (var child in kids.ToArray()) RefreshActivity(child.SceneObject);
    }

    private static void Guard(Behaviour b, Action<Behaviour> hook, string name)
    {
        try { hook(b); }
        catch (Exception e) { Log.Error($"{b}: {name} failed", e); }
    }

    // ---- destruction ---------------------------------------------------------------------------------------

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

    /// <summary>Removes every object that is not kept across loads (the scene-change step).</summary>
    internal void UnloadScene()
    {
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
    }

    // ---- finding -------------------------------------------------------------------------------------------

    internal SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var r in roots)
            {
                if (r.Name != parts[0] || !r.ActiveInHierarchy) continue;
                var t = parts.Length == 1 ? r.Transform : r.Transform.Find(parts[1]);
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var o in objects) if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Finds an object by its path of names from a root, active or not (tools and tests).</summary>
    public SceneObject? FindByPath(string path)
    {
        var parts = path.TrimStart('/').Split('/', 2);
        foreach (var r in roots)
        {
            if (r.Name != parts[0]) continue;
            var t = parts.Length == 1 ? r.Transform : r.Transform.Find(parts[1]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects) if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    internal SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in objects) if (o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return list.ToArray();
    }

    internal T? FindComponent<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    internal List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && !c.destroyed) list.Add(t);
        }
        return list;
    }

    // ---- draw passes ---------------------------------------------------------------------------------------

    /// <summary>Adds a 2D pass (widgets, overlays) that fills <see cref="Draw2D"/> each rendered frame, by order.</summary>
    public void AddDrawPass(IDrawPass pass)
    {
        drawPasses.Add(pass);
        drawPasses.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Removes a 2D pass.</summary>
    public void RemoveDrawPass(IDrawPass pass) => drawPasses.Remove(pass);

    // ---- the frame -----------------------------------------------------------------------------------------

    /// <summary>Steps 2 to 11 of a frame: clock, scene load, hooks, physics, scheduling, animation, audio.</summary>
    public void Update(float realDelta)
    {
        var clock = ClockState;
        clock.Advance(realDelta);                                  // 2
        SceneRegistry.Advance();                                   // 3
        RunFirstFrames();                                          // 4

        clock.Accumulator += clock.DeltaTime;                      // 5
        int steps = 0;
        while (clock.Accumulator >= clock.PhysicsStep && steps < 8)
        {
            clock.InPhysicsStep = true;
            clock.PhysicsTime += clock.PhysicsStep;
            RunList(HookKind.PhysicsStep);
            Physics.Step(clock.PhysicsStep);
            clock.InPhysicsStep = false;
            clock.Accumulator -= clock.PhysicsStep;
            steps++;
        }
        if (steps == 8 && clock.Accumulator > clock.PhysicsStep) clock.Accumulator %= clock.PhysicsStep;

        Scheduler.RunTimed();                                      // 6
        RunList(HookKind.Frame);                                   // 7
        Scheduler.RunNextFrame();                                  // 8
        Animation.Update(clock.DeltaTime);                         // 9
        RunList(HookKind.AfterFrame);                              // 10
        Audio.Update(clock.UnscaledDeltaTime);                     // 11
    }

    /// <summary>Step 12's 2D half: clears <see cref="Draw2D"/>, runs the 2D passes below the GUI, the GUI pass, then the overlays.</summary>
    public void BuildDrawList()
    {
        Draw2D.Clear();
        int i = 0;
        for (; i < drawPasses.Count && drawPasses[i].Order < DrawOrder.Gui; i++) RunPass(drawPasses[i]);
        Draw2D.BeginLayer(DrawOrder.Gui);
        RunList(HookKind.GuiPass);
        for (; i < drawPasses.Count; i++) RunPass(drawPasses[i]);
    }

    private void RunPass(IDrawPass pass)
    {
        Draw2D.BeginLayer(pass.Order);
        try { pass.Draw(Draw2D); }
        catch (Exception e) { Log.Error($"Draw pass {pass.GetType().Name} failed", e); }
    }

    /// <summary>Steps 13 and 14: end-of-frame routines, then removal of what was destroyed this frame.</summary>
    public void EndFrame()
    {
        Scheduler.RunEndOfFrame();                                 // 13
        if (timedDestroys.Count > 0)                               // 14
        {
            float now = ClockState.Time;
            for (int k = timedDestroys.Count - 1; k >= 0; k--)
            {
                if (timedDestroys[k].Due > now) continue;
                var t = timedDestroys[k].Target;
                timedDestroys.RemoveAt(k);
                QueueDestroy(t, 0f);
            }
        }
        if (destroyQueue.Count > 0)
        {
            BeginRemovals();
            try
            {
                for (int k = 0; k < destroyQueue.Count; k++)
                {
                    switch (destroyQueue[k])
                    {
                        case SceneObject o: DestroyImmediate(o); break;
                        case Component c: DestroyComponentNow(c); break;
                    }
                }
            }
            finally
            {
                destroyQueue.Clear();
                EndRemovals();
            }
        }
        foreach (var l in lists) l.Compact();
    }

    /// <summary>A whole frame without rendering: what the headless backend runs.</summary>
    public void RunFrame(float realDelta)
    {
        Update(realDelta);
        BuildDrawList();
        EndFrame();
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
            if (!b.effectivelyActive || b.firstFrameDone) continue;
            b.firstFrameDone = true;
            if (b.hookInfo!.FirstFrame) Guard(b, static x => x.InvokeOnFirstFrame(), "OnFirstFrame");
            if (b.effectivelyActive) AddToLists(b);
        }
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

    /// <summary>Removes every object and scheduled work (a host shutting down).</summary>
    public void Shutdown()
    {
        BeginRemovals();
        try
        {
            foreach (var r in roots.ToArray()) DestroyImmediate(r);
        }
        finally
        {
            EndRemovals();
        }
        Scheduler.Clear();
        Audio.Shutdown();
        if (current == this) current = null;
    }
}

/// <summary>Orders of the 2D passes of a frame.</summary>
public static class DrawOrder
{
    /// <summary>The widget toolkit's pass.</summary>
    public const int Widgets = 100;
    /// <summary>The immediate-mode GUI pass (behaviours' <c>OnGuiPass</c>).</summary>
    public const int Gui = 200;
    /// <summary>Overlays above everything (advert cards, fades).</summary>
    public const int Overlay = 300;
}

/// <summary>A 2D pass that adds draw commands each rendered frame.</summary>
public interface IDrawPass
{
    /// <summary>Where the pass runs among the others (see <see cref="DrawOrder"/>).</summary>
    int Order { get; }

    /// <summary>Adds this frame's commands.</summary>
    void Draw(DrawList2D list);
}
