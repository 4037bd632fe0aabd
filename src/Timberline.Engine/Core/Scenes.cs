// Scenes by name: each scene is a builder registered by the content, run synchronously or over several frames.
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Timberline.Engine.Diagnostics;

namespace Timberline.Engine.Core;

/// <summary>Builds the objects of one scene. A stepped builder yields its progress (0..1) between pieces of work.</summary>
public delegate IEnumerable<float> SceneSteps(SceneContext scene);

/// <summary>What a scene builder is given while it runs.</summary>
public sealed class SceneContext
{
    internal SceneContext(string name) => Name = name;

    /// <summary>The name of the scene being built.</summary>
    public string Name { get; }
}

/// <summary>An asynchronous scene load in progress; yield it from a routine to wait for it.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => Name = name;

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Progress from 0 to 1; 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene has replaced the previous one.</summary>
    public bool IsDone { get; internal set; }

    internal IEnumerator<float>? steps;
    internal bool started;
    internal float lastStep = float.NegativeInfinity;
    internal bool waking;
}

/// <summary>The scene registry and loader of the current runtime.</summary>
public static class Scenes
{
    /// <summary>Registers a scene built in one go.</summary>
    public static void Register(string name, Action<SceneContext> build) => Runtime.Current.SceneRegistry.Register(name, build);

    /// <summary>Registers a scene built in steps, each yielding progress.</summary>
    public static void Register(string name, SceneSteps build) => Runtime.Current.SceneRegistry.Register(name, build);

    /// <summary>True when a scene of that name is registered.</summary>
    public static bool IsRegistered(string name) => Runtime.Current.SceneRegistry.Has(name);

    /// <summary>The name of the scene loaded last ("" before any load).</summary>
    public static string ActiveScene => Runtime.Current.SceneRegistry.ActiveName;

    /// <summary>Replaces the loaded scene now. Returns false (and logs) for an unknown name.</summary>
    public static bool Load(string name) => Runtime.Current.SceneRegistry.LoadNow(name);

    /// <summary>Starts loading a scene over the coming frames; null (logged) for an unknown name.</summary>
    public static SceneLoad? LoadAsync(string name) => Runtime.Current.SceneRegistry.LoadAsync(name);

    /// <summary>
    /// Wall time a frame gives to an asynchronous build. Above zero (a host drawing to a display, whose frames are real
    /// time): steps follow one another within the frame until the budget is spent, so a build of many small steps is
    /// not held to one step a displayed frame. Zero (the default, and what a fixed-step host keeps, so that a run
    /// repeats frame for frame): steps follow one another until the progress has risen by a hundredth. Either way a
    /// step that yields no more progress than the one before it is waiting (for work on another thread) and ends the
    /// frame's share.
    /// </summary>
    public static TimeSpan BuildBudget
    {
        get => Runtime.Current.SceneRegistry.Budget;
        set => Runtime.Current.SceneRegistry.Budget = value < TimeSpan.Zero ? TimeSpan.Zero : value;
    }

    /// <summary>
    /// The steps of a build that waits for <paramref name="work"/> on another thread: one step a frame yielding
    /// <paramref name="progress"/> until the work is done, so no frame waits for it. On a fixed-step host (no build
    /// budget) the first step waits for it instead, so that a run has the same frames however fast the work goes.
    /// Read the work's result (or its failure) afterwards.
    /// </summary>
    public static IEnumerable<float> WaitFor(Task work, Func<float> progress)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(progress);
        if (BuildBudget <= TimeSpan.Zero)
        {
            ((IAsyncResult)work).AsyncWaitHandle.WaitOne();
            yield break;
        }
        while (!work.IsCompleted) yield return progress();
    }

    /// <summary>
    /// The steps of a build that runs <paramref name="units"/> pieces of work, unit(0) to unit(n - 1), each depending
    /// only on data no frame touches. With a build budget (a host on a display) they run on worker threads (one after
    /// another when <paramref name="inOrder"/>, else side by side) while the steps yield
    /// <paramref name="progress"/>(units done) a frame at a time; on a fixed-step host they run here, one a step, so a
    /// run has the same frames and its steps stay short. A failed unit fails the step that ends the work.
    /// </summary>
    public static IEnumerable<float> Work(int units, Action<int> unit, bool inOrder, Func<int, float> progress)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(progress);
        if (BuildBudget <= TimeSpan.Zero)
        {
            for (int k = 0; k < units; k++)
            {
                unit(k);
                yield return progress(k + 1);
            }
            yield break;
        }
        var done = new StrongBox<int>();
        var work = Task.Run(() =>
        {
            if (inOrder)
            {
                for (int k = 0; k < units; k++)
                {
                    unit(k);
                    Interlocked.Increment(ref done.Value);
                }
            }
            else Parallel.For(0, units, BuildWorkers, k =>
            {
                unit(k);
                Interlocked.Increment(ref done.Value);
            });
        });
        while (!work.IsCompleted) yield return progress(Volatile.Read(ref done.Value));
        work.GetAwaiter().GetResult();
    }

    /// <summary>
    /// How a build's work on other threads is spread: over a few cores at most, so that the thread running the frames
    /// keeps one of its own on a busy machine.
    /// </summary>
    public static ParallelOptions BuildWorkers { get; } = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) };

    /// <summary>The first component of type T on an active object of the loaded scenes, or null.</summary>
    public static T? FindComponent<T>() where T : class => Runtime.Current.FindComponent<T>();

    /// <summary>Every component of type T on active objects of the loaded scenes.</summary>
    public static List<T> FindComponents<T>() where T : class => Runtime.Current.FindComponents<T>();
}

internal sealed class SceneRegistry
{
    private readonly Runtime rt;
    private readonly Dictionary<string, SceneSteps> builders = new(StringComparer.Ordinal);
    private SceneLoad? running;
    private readonly List<SceneLoad> superseded = new();

    public SceneRegistry(Runtime rt) => this.rt = rt;

    public string ActiveName { get; private set; } = "";

    public bool Loading => running is { IsDone: false };

    public TimeSpan Budget { get; set; }

    // Pieces of build work (steps and collider batches) the last Advance did, and whether the load ended in it; a
    // replay sets the next one's pace from a recorded run: as many pieces, and the end on the same frame.
    public int UnitsDone { get; private set; }

    public bool FinishedThisFrame { get; private set; }

    public (int Units, bool Finish)? Pace { get; set; }

    public void Register(string name, Action<SceneContext> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = ctx => Once(build, ctx);
    }

    private static IEnumerable<float> Once(Action<SceneContext> build, SceneContext ctx)
    {
        yield return 0.1f;
        build(ctx);
        yield return 0.9f;
    }

    public void Register(string name, SceneSteps build)
    {
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public bool Has(string name) => builders.ContainsKey(name);

    public bool LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return false;
        }
        rt.UnloadScene();
        var ctx = new SceneContext(name);
        ActiveName = name;
        using (rt.DeferHooks())
        {
            foreach (var _ in build(ctx)) { }
        }
        return true;
    }

    public SceneLoad? LoadAsync(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return null;
        }
        var load = new SceneLoad(name);
        // A newer load replaces one still running, as the later request wins. A half-built scene goes at once (its
        // objects were never created, so they get no hooks); whatever else waited on the end of that build is
        // created now. The replaced load finishes together with the new one, so nothing waits on it for ever.
        if (running != null && !running.IsDone)
        {
            if (running.steps != null)
            {
                running.steps.Dispose();
                running.steps = null;
                rt.UnloadScene();
                rt.FinishBuild();
            }
            superseded.Add(running);
        }
        running = load;
        return load;
    }

    /// <summary>Step 3 of the frame: one piece of the running load's work.</summary>
    public void Advance()
    {
        UnitsDone = 0;
        FinishedThisFrame = false;
        var pace = Pace;
        Pace = null;
        var load = running;
        if (load == null) return;
        if (!load.started)
        {
            // The first frame only reports that loading has begun; the old scene stays until the build starts.
            load.started = true;
            load.Progress = 0.05f;
            return;
        }
        long began = Stopwatch.GetTimestamp();
        if (load.waking)
        {
            WakeThenFinish(load, began, pace);
            return;
        }
        if (load.steps == null)
        {
            rt.UnloadScene();
            ActiveName = load.Name;
        }
        bool more;
        rt.BeginBuildStep();
        try
        {
            load.steps ??= builders[load.Name](new SceneContext(load.Name)).GetEnumerator();
            bool moving;
            float from = load.lastStep;
            do
            {
                UnitsDone++;
                more = load.steps.MoveNext();
                moving = more && load.steps.Current > load.lastStep;
                if (!more) break;
                load.lastStep = MathF.Max(load.lastStep, load.steps.Current);
                load.Progress = Math.Clamp(load.steps.Current, load.Progress, 0.95f);
            }
            while (pace is { } p ? p.Finish || UnitsDone < p.Units
                : moving && (Budget > TimeSpan.Zero ? Stopwatch.GetElapsedTime(began) < Budget : load.lastStep < from + FixedShare));
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{load.Name}' failed to build", e);
            more = false;
        }
        finally
        {
            rt.EndBuildStep();
        }
        if (!more)
        {
            load.waking = true;
            WakeThenFinish(load, began, pace);
        }
    }

    // After the steps: the build's static colliders join the physics world a share a frame (or as many shares as the
    // budget holds), then the whole scene wakes and the load is done. Paced by a replay, the load ends on the frame
    // the recorded one ended on, never before.
    private void WakeThenFinish(SceneLoad load, long began, (int Units, bool Finish)? pace)
    {
        bool woken;
        do
        {
            UnitsDone++;
            woken = rt.WakeBuiltColliders(CollidersAFrame);
        }
        while (!woken && (pace is { } p ? p.Finish || UnitsDone < p.Units : Budget > TimeSpan.Zero && Stopwatch.GetElapsedTime(began) < Budget));
        if (!woken || pace is { Finish: false }) return;
        load.steps?.Dispose();
        rt.FinishBuild();
        load.Progress = 1f;
        load.IsDone = true;
        FinishedThisFrame = true;
        running = null;
        foreach (var old in superseded) { old.Progress = 1f; old.IsDone = true; }
        superseded.Clear();
        // The scene before this one is garbage now (its objects went when the build began, and what pointed at them
        // has been replaced by this scene's), most of it old enough to wait for a full collection, which a game that
        // allocates next to nothing while it plays may not make for many scenes: one runs now, in the background.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    // Without a budget, a frame's steps go on until the progress has risen by this much (or a step waits).
    private const float FixedShare = 0.01f;

    // A few milliseconds of work: colliders join the world at about two microseconds each.
    private const int CollidersAFrame = 2000;
}
