/*
 * Checks when the engine calls a behaviour's hooks: on creation and switching, in the course of a
 * frame, and when a hook itself changes or fails something. A test starts its own headless host,
 * adds behaviours that mostly write their calls into a CallLog, steps the host and compares the
 * lines in order. Take empties the log, so an assertion sees just what happened since the previous
 * Take, and a bare Take throws away the setup lines. Behaviours are expected to run in the order
 * they were added, so reordering the setup changes the expected arrays.
 */
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Xunit;

namespace Timberline.Engine.Tests.Core;

/// <summary>The lifecycle written at the top of Component.cs, and the order of one frame.</summary>
public class HookTests
{
    [Fact]
    public void Creation_and_enable_hooks_run_at_once_on_every_change_of_effective_activity()
    {
        using var host = Hosts.Start();
        var log = new CallLog();

        var active = new SceneObject("Active");
        active.AddComponent<LifeRec>(r => r.Log = log);
        Assert.Equal(new[] { "Created", "Enabled" }, log.Take());           // at once, before any frame

        var parent = new SceneObject("Parent");
        var obj = new SceneObject("Obj");
        obj.Transform.SetParent(parent.Transform);
        // Switched off before the component is added: on an active object AddComponent runs
        // Created and Enabled at once, which would leave no first activation for the table to
        // test.
        obj.SetActive(false);
        var rec = obj.AddComponent<LifeRec>(r => r.Log = log);
        Assert.Empty(log.Take());                                            // inactive: nothing yet

        (Action Change, string[] Expected)[] steps =
        {
            (() => obj.SetActive(true), new[] { "Created", "Enabled" }),     // first activation creates
            (() => obj.SetActive(false), new[] { "Disabled" }),
            (() => obj.SetActive(true), new[] { "Enabled" }),                // created only once
            (() => parent.SetActive(false), new[] { "Disabled" }),           // through the parent
            (() => obj.SetActive(false), Array.Empty<string>()),             // already inactive in the hierarchy
            (() => parent.SetActive(true), Array.Empty<string>()),           // still off by itself
            (() => obj.SetActive(true), new[] { "Enabled" }),
            (() => rec.Enabled = false, new[] { "Disabled" }),
            (() => rec.Enabled = false, Array.Empty<string>()),
            (() => parent.SetActive(false), Array.Empty<string>()),          // a disabled behaviour is told nothing
            (() => rec.Enabled = true, Array.Empty<string>()),               // enabled, but its object is not active
            (() => parent.SetActive(true), new[] { "Enabled" }),
            (() => host.Step(3), Array.Empty<string>()),
        };
        // The steps share one state and cannot be reordered. After step 4 both the object and its
        // parent are off, so step 5 turns on the parent without effect and step 6 brings Enabled.
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i].Change();
            Assert.True(steps[i].Expected.SequenceEqual(log.Take()), $"step {i}");
            Assert.Equal(rec.IsActiveAndEnabled, obj.ActiveInHierarchy && rec.Enabled);
        }

        // The initializer must run before the creation hook: Created reaches the log set here, and
        // Enabled = false is already in force when enabling would follow.
        obj.AddComponent<LifeRec>(r => { r.Log = log; r.Enabled = false; });
        Assert.Equal(new[] { "Created" }, log.Take());                       // added disabled: created, not enabled
    }

    [Fact]
    public void A_hook_that_switches_its_object_off_again_leaves_the_rest_of_the_object_uncreated()
    {
        using var host = Hosts.Start();
        var log = new CallLog();
        var obj = new SceneObject("Flicker");
        obj.SetActive(false);
        bool once = false;
        // The recorder logs before it calls Do, so A.Enabled stands ahead of the A.Disabled that
        // its own SetActive(false) causes. The once flag lets the second activation run through.
        obj.AddComponent<Rec>(r => { r.Log = log; r.Id = "A"; r.Do = (self, hook) => { if (hook == "Enabled" && !once) { once = true; self.SceneObject.SetActive(false); } }; });
        obj.AddComponent<LifeRec>(r => { r.Log = log; r.Id = "B"; });
        var child = new SceneObject("Child");
        child.AddComponent<LifeRec>(r => { r.Log = log; r.Id = "C"; });
        // The child was active while it stood alone, so it is already created; joining an inactive
        // parent only disables it. That is why C later gets Enabled without a second Created.
        child.Transform.SetParent(obj.Transform);
        Assert.Equal(new[] { "C.Created", "C.Enabled", "C.Disabled" }, log.Take());

        obj.SetActive(true);
        Assert.Equal(new[] { "A.Created", "A.Enabled", "A.Disabled" }, log.Take());
        Assert.False(obj.ActiveInHierarchy);
        obj.SetActive(true);
        Assert.Equal(new[] { "A.Enabled", "B.Created", "B.Enabled", "C.Enabled" }, log.Take());
    }

    [Fact]
    public void First_frame_runs_once_before_the_first_step_or_frame_hook()
    {
        using var host = Hosts.Start(frame: 1f / 32f);
        // A frame of 1/32 s holds exactly two steps of 1/64 s, with no rounding as both are powers
        // of two. With two behaviours, the physics lines alternate by step: A, Late, A, Late.
        Clock.PhysicsStep = 1f / 64f;
        var log = new CallLog();
        Rec? late = null;
        var a = Build.Rec(log, "A", act: (r, hook) =>
        {
            if (hook == "Frame" && late == null) late = Build.Rec(log, "Late");     // added in the middle of a frame
        });
        var sleeper = Build.Rec(log, "S");
        sleeper.Enabled = false;
        log.Take();

        host.Step();
        Assert.Equal(new[] { "A.FirstFrame", "A.Physics", "A.Physics", "A.Frame", "Late.Created", "Late.Enabled",
            "A.AfterFrame", "A.Gui" }, log.Take());                          // Late has its first frame next frame

        host.Step();
        Assert.Equal(new[] { "Late.FirstFrame", "A.Physics", "Late.Physics", "A.Physics", "Late.Physics",
            "A.Frame", "Late.Frame", "A.AfterFrame", "Late.AfterFrame", "A.Gui", "Late.Gui" }, log.Take());

        // Enabled and disabled again with no frame between, so the first-frame hook must stay
        // pending and run only once a frame finds the behaviour enabled.
        sleeper.Enabled = true;
        sleeper.Enabled = false;
        host.Step();
        Assert.DoesNotContain(log.Take(), l => l.StartsWith("S.") && l != "S.Enabled" && l != "S.Disabled");
        sleeper.Enabled = true;
        host.Step();
        Assert.Equal("S.FirstFrame", log.Take().First(l => l.StartsWith("S.") && l != "S.Enabled"));
        sleeper.Enabled = false;
        sleeper.Enabled = true;
        host.Step();
        Assert.DoesNotContain("S.FirstFrame", log.Take());                   // once in a life
    }

    [Fact]
    public void One_frame_runs_in_the_engine_order()
    {
        using var host = Hosts.Start(frame: 1f / 32f);
        Clock.PhysicsStep = 1f / 64f;                                        // two physics steps a frame
        var log = new CallLog();
        var rec = Build.Rec(log, "R");
        rec.CallLater(nameof(Rec.Ping), 0f);
        rec.StartRoutine(rec.Waits(null, WaitEndOfFrame.Instance));
        // Destroy is called before the step, yet the object still gets its full frame: Disabled
        // and Destroyed come last, even after the routine waiting for the end of the frame.
        SceneObject.Destroy(rec.SceneObject);
        log.Take();

        host.Step();
        Assert.Equal(new[]
        {
            "R.FirstFrame", "R.Physics", "R.Physics", "R.Ping", "R.Frame", "R.Resumed null", "R.AfterFrame", "R.Gui",
            "R.Resumed WaitEndOfFrame", "R.Disabled", "R.Destroyed",
        }, log.Take());
        Assert.False(SceneObject.Exists(rec.SceneObject));
    }

    private sealed class FrameOnly : Behaviour
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void Only_overridden_hooks_are_listed_and_called()
    {
        using var host = Hosts.Start();
        var log = new CallLog();
        for (int i = 0; i < 100; i++) new SceneObject("Idle" + i).AddComponent<Idle>();
        new SceneObject("Life").AddComponent<LifeRec>(r => r.Log = log);
        host.Step(2);
        Assert.Equal((0, 0, 0, 0), host.Runtime.HookCounts);

        var f = new SceneObject("F").AddComponent<FrameOnly>();
        var recs = Enumerable.Range(0, 3).Select(i => Build.Rec(log, "R" + i)).ToArray();
        Assert.Equal((0, 0, 0, 0), host.Runtime.HookCounts);                // listed from their first frame
        host.Step();
        // The three recorders are in all four lists and FrameOnly in the frame list alone, which
        // makes the second count 3 + 1 = 4.
        Assert.Equal((3, 4, 3, 3), host.Runtime.HookCounts);
        Assert.Equal(1, f.Frames);

        recs[1].Enabled = false;
        f.SceneObject.SetActive(false);
        // Switching off unlists at once, without a step: one recorder leaves each list, and
        // FrameOnly also leaves the second, 4 - 2 = 2. The destroyed recorder below is checked
        // after a step.
        Assert.Equal((2, 2, 2, 2), host.Runtime.HookCounts);
        host.Step();
        Assert.Equal(1, f.Frames);
        SceneObject.Destroy(recs[0].SceneObject);
        host.Step();
        Assert.Equal((1, 1, 1, 1), host.Runtime.HookCounts);
    }

    [Fact]
    public void Hooks_may_enable_disable_and_destroy_behaviours_while_the_lists_run()
    {
        using var host = Hosts.Start();
        var log = new CallLog();
        Rec b = null!, c = null!, d = null!;
        int frame = 0;
        // A is built first so that its frame hook runs ahead of the others. The lambda captures
        // the variables b, c and d, which are filled before it first uses them in frame 2.
        var a = Build.Rec(log, "A", act: (self, hook) =>
        {
            if (hook != "Frame") return;
            frame++;
            // Disabled or deactivated behaviours drop out of the list already running, so B and D
            // get no Frame. C is destroyed at the end of the frame and still gets its remaining
            // hooks.
            if (frame == 2) { b.Enabled = false; SceneObject.Destroy(c); d.SceneObject.SetActive(false); }
            if (frame == 3) { b.Enabled = true; self.Enabled = false; }
        });
        b = Build.Rec(log, "B");
        c = Build.Rec(log, "C");
        d = Build.Rec(log, "D");
        host.Step();
        log.Take();

        host.Step();                                                         // frame 2: A turns the others off
        var lines = log.Take();
        // Physics lines are filtered out because this test sets no physics step, so their number
        // per frame is not part of what it checks.
        Assert.Equal(new[] { "A.Frame", "B.Disabled", "D.Disabled", "C.Frame", "A.AfterFrame", "C.AfterFrame", "A.Gui", "C.Gui",
            "C.Disabled", "C.Destroyed" }, lines.Where(l => !l.EndsWith(".Physics")));
        Assert.False(SceneObject.Exists(c));
        Assert.True(SceneObject.Exists(c.SceneObject));                      // only the component went

        host.Step();                                                         // frame 3: B back on (in time for the later lists), A off
        Assert.Equal(new[] { "A.Frame", "B.Enabled", "A.Disabled", "B.AfterFrame", "B.Gui" }, log.Take().Where(l => !l.EndsWith(".Physics")));

        host.Step();
        Assert.Equal(new[] { "B.Frame", "B.AfterFrame", "B.Gui" }, log.Take().Where(l => !l.EndsWith(".Physics")));
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_other_hooks_still_run()
    {
        using var host = Hosts.Start();
        using var capture = Log.Capture();
        var log = new CallLog();
        Build.Rec(log, "Bad", act: (_, hook) =>
        {
            // The recorder has logged its line before this throws, so Bad's failing hooks still
            // appear in the log.
            if (hook is "Created" or "FirstFrame" or "Frame" or "Gui") throw new InvalidOperationException("boom in " + hook);
        });
        Build.Rec(log, "Good");
        host.Step(2);
        var lines = log.Take();
        Assert.Contains("Bad.Enabled", lines);                               // the failed creation hook did not stop enabling
        Assert.Equal(2, lines.Count(l => l == "Good.Frame"));
        // Bad throws in Frame on both steps and still gets AfterFrame twice: a failure ends that
        // one call and does not take the behaviour out of its lists.
        Assert.Equal(2, lines.Count(l => l == "Bad.AfterFrame"));
        Assert.Equal(2, lines.Count(l => l == "Good.Gui"));
        foreach (var hook in new[] { "Created", "FirstFrame", "Frame", "Gui" })
            Assert.True(capture.Contains(LogLevel.Error, "boom in " + hook), hook);
    }
}
