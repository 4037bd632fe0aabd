// One physics step as a list of stages: read the poses, sync the shapes, apply forces, find pairs (broad phase) and
// contacts (narrow phase), prepare joints, solve, store impulses for the next step, integrate, write the poses, put
// resting groups to sleep, and report. Collision and trigger hooks run after all bodies moved, so game code that
// reacts (disabling objects, spawning effects) never sees a half-finished step. Each stage lives in a file of its
// own (PhysicsWorld.<Stage>.cs).
namespace Timberline.Engine.Dynamics;

public sealed partial class PhysicsWorld
{
    /// <summary>When set (by a benchmark), each step adds the stopwatch ticks of its stages here, by <see cref="StepPhase"/>.</summary>
    internal long[]? PhaseTicks;

    private void Lap(ref long t, StepPhase phase)
    {
        if (PhaseTicks == null) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        PhaseTicks[(int)phase] += now - t;
        t = now;
    }

    /// <summary>Moves bodies and characters by one step and reports contacts.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        long lap = PhaseTicks != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        stepCount++;
        Rebuild();
        int n = bodies.Count;
        EnsureCapacity(n);

        ReadPoses(n, dt);                 // bodies moved by hand, kinematic velocities, joined groups woken together
        Lap(ref lap, StepPhase.ReadPoses);
        SyncTransforms();                 // every collider's world shape and tree box
        Lap(ref lap, StepPhase.SyncShapes);
        ApplyForces(n, dt);               // gravity, forces, drag; the solver's copy of each body
        Lap(ref lap, StepPhase.Forces);
        FindPairs();                      // broad phase: the shapes near each moving body's
        Lap(ref lap, StepPhase.BroadPhase);
        FindContacts(dt);                 // narrow phase: contact points, prepared and warm-started
        Lap(ref lap, StepPhase.Contacts);
        PrepareJoints(dt);
        Lap(ref lap, StepPhase.PrepareJoints);
        Solve(n);                         // sequential impulses over joints and contacts
        Lap(ref lap, StepPhase.Solve);
        StoreImpulses();                  // for the next step's warm start
        Lap(ref lap, StepPhase.Warm);
        Integrate(n, dt);                 // velocities to poses; joints pulled back together
        Lap(ref lap, StepPhase.Integrate);
        WritePoses(n);                    // the moved bodies' transforms
        Lap(ref lap, StepPhase.WritePoses);
        SleepRestingGroups();
        Lap(ref lap, StepPhase.Sleep);
        FindTriggers();                   // report: new trigger overlaps, then every new contact's hooks
        Dispatch();
        Lap(ref lap, StepPhase.Report);
    }

    private void EnsureCapacity(int n)
    {
        if (sb.Length < n + 1)
        {
            int size = Math.Max(n + 1, sb.Length * 2);
            Array.Resize(ref sb, size);
            Array.Resize(ref active, size);
            Array.Resize(ref uf, size);
            Array.Resize(ref islandMin, size);
        }
    }
}
