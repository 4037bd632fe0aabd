// The order of one frame, written once: Update runs steps 2 to 11, BuildDrawList the 2D half of step 12 and
// EndFrame steps 13 and 14 (see the table at the top of Runtime.cs). The host polls input before and renders
// between them.
using Timberline.Engine.Diagnostics;

namespace Timberline.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<IDrawPass> drawPasses = new();

    /// <summary>Adds a 2D pass (widgets, overlays) that fills <see cref="Draw2D"/> each rendered frame, by order.</summary>
    public void AddDrawPass(IDrawPass pass)
    {
        drawPasses.Add(pass);
        drawPasses.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Removes a 2D pass.</summary>
    public void RemoveDrawPass(IDrawPass pass) => drawPasses.Remove(pass);

    /// <summary>True while an asynchronous scene load is under way (a window without the focus keeps its pace for it).</summary>
    public bool SceneLoading => SceneRegistry.Loading;

    /// <summary>Steps 2 to 11 of a frame: clock, scene load, hooks, physics, scheduling, animation, audio.</summary>
    public void Update(float realDelta)
    {
        var clock = ClockState;
        clock.Advance(realDelta);                                  // 2
        Trace.SetClock(clock.Time, clock.FrameCount);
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
        AdvanceSystems(FrameStep.Tweens);                          //   then the tweens
        AdvanceSystems(FrameStep.Services);                        //   then services (adverts)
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
    {        Update(realDelta);
        BuildDrawList();
        EndFrame();
    }
}
