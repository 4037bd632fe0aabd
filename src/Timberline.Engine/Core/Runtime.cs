// One game world: its objects, hook lists, scheduler, scenes, clock, random source, systems and run state, and the
// frame that runs them in a fixed order (Runtime.Frame.cs):
//   1 input (host)  2 clock  3 async scene load  4 first-frame hooks  5 physics steps (hooks, bodies, contacts)
//   6 delayed calls and timed routines  7 frame hooks, then tweens and services  8 next-frame routines
//   9 animation  10 after-frame hooks  11 audio  12 render (host: cameras, widgets, GUI pass, overlays)
//   13 end-of-frame routines  14 removals
using System.Numerics;
using Timberline.Engine.Animation;
using Timberline.Engine.Audio;
using Timberline.Engine.Devices;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Rendering;

namespace Timberline.Engine.Core;

/// <summary>The world a host runs: every object, scene and system of one game session.</summary>
public sealed partial class Runtime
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
    public void MakeCurrent()
    {
        current = this;
        GameTrace.MakeCurrent(Trace);
    }

    /// <summary>The trace of this run (written when a host opens it; see docs/TRACE.md).</summary>
    public GameTrace Trace { get; } = new();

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

    /// <summary>Objects currently alive, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>How many behaviours take part in each per-frame hook (physics step, frame, after frame, GUI).</summary>
    public (int PhysicsStep, int Frame, int AfterFrame, int Gui) HookCounts =>
        (lists[0].Live, lists[1].Live, lists[2].Live, lists[3].Live);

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
        Trace.Dispose();
        if (current == this)
        {
            current = null;
            GameTrace.MakeCurrent(null);
        }
    }
}
