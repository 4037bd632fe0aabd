/*
 * Checks the engine's frame-driven scheduling through its visible effects: each test starts a
 * headless host, lets behaviours write lines to a CallLog, steps the host and compares what was
 * logged and in which frame. Clock is static and read by the host's frames, so a test sets
 * TimeScale only after starting its host. Taking the log also empties it, which is how a line is
 * tied to the frame just stepped and why setup lines are dropped before counting begins.
 */
using System.Collections;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Xunit;

namespace Timberline.Engine.Tests.Core;

/// <summary>Delayed calls, routines and named messages. Frames are 1/16 s so that game times add up exactly.</summary>
public class SchedulingTests
{
    private const float Frame = 1f / 16f;

    /// <summary>Runs frames one by one and returns the frame numbers in which the log got <paramref name="line"/>.</summary>
    private static List<int> FramesWith(HeadlessHost host, CallLog log, string line, int frames)
    {
        // A line must match in full, so a behaviour with an Id needs its prefix, as in "R.Resumed
        // WaitSeconds". Frame numbers count from 1 at the first step made here, and several hits
        // in one frame count once.
        var hits = new List<int>();
        for (int i = 1; i <= frames; i++)
        {
            host.Step();
            if (log.Take().Contains(line)) hits.Add(i);
        }
        return hits;
    }

    [Theory]
    [InlineData(1f, 0.5f, -1f, new[] { 8 })]                      // due at game time 0.5 = frame 8
    [InlineData(0.5f, 0.5f, -1f, new[] { 16 })]                   // half speed: game time 0.5 at frame 16
    [InlineData(0f, 0.5f, -1f, new int[0])]                       // paused: never
    [InlineData(1f, 0.25f, 0.5f, new[] { 4, 12, 20 })]            // repeating
    [InlineData(1f, 0f, -1f, new[] { 1 })]
    public void CallLater_runs_on_game_time(float timeScale, float seconds, float repeat, int[] expected)
    {
        using var host = Hosts.Start(Frame);
        var log = new CallLog();
        var rec = new SceneObject("R").AddComponent<Rec>(r => r.Log = log);
        Clock.TimeScale = timeScale;
        // A repeat of -1 selects the one-shot call. With 0.25 and 0.5 the first call falls in
        // frame 4 (0.25 / 0.0625) and later ones 8 frames apart: 12 and 20, with 28 beyond the 22
        // frames run.
        if (repeat > 0) rec.CallRepeating(nameof(Rec.Ping), seconds, repeat);
        else rec.CallLater(nameof(Rec.Ping), seconds);
        log.Take();
        Assert.Equal(expected, FramesWith(host, log, "Ping", 22));
    }

    [Fact]
    public void CallLater_can_be_cancelled_and_skips_a_destroyed_target()
    {
        using var host = Hosts.Start(Frame);
        var log = new CallLog();
        var a = Build.Rec(log, "A");
        var b = Build.Rec(log, "B");
        a.CallLater(nameof(Rec.Ping), 0.25f);
        Assert.True(a.IsCallPending(nameof(Rec.Ping)));
        // An unknown method name has to fail when the call is scheduled, not when it falls due.
        Assert.Throws<ArgumentException>(() => a.CallLater("NoSuchMethod", 1f));
        b.CallLater(nameof(Rec.Ping), 0.25f);
        a.CancelCallLater(nameof(Rec.Ping));
        // Without a name the query covers any pending call of this behaviour, so the refused
        // "NoSuchMethod" must not have left an entry either.
        Assert.False(a.IsCallPending());
        SceneObject.Destroy(b.SceneObject);
        // Both calls were due in frame 4 (0.25 / 0.0625). Running 8 frames goes well past that, so
        // a call that survived the cancel or the destroy would show up in the log.
        host.Step(8);
        Assert.DoesNotContain(log.Take(), l => l.EndsWith("Ping"));
    }

    [Fact]
    public void CallLater_with_a_parameter_method_is_refused()
    {
        using var host = Hosts.Start(Frame);
        var rec = new SceneObject("R").AddComponent<Rec>();
        // Hit takes an argument, and a delayed call carries only a name and a time, so there is
        // nothing to pass to it.
        Assert.Throws<ArgumentException>(() => rec.CallLater(nameof(Rec.Hit), 1f));
    }

    [Fact]
    public void A_routine_yielding_null_resumes_in_the_next_frame_even_when_started_by_a_frame_hook()
    {
        using var host = Hosts.Start(Frame);
        var log = new CallLog();
        int startedIn = -1;
        Build.Rec(log, "R", act: (r, hook) =>
        {
            // The hook fires in each frame; the startedIn guard lets only the first one start the
            // routine. Starting from inside a frame is the point: a scheduler that resumed new
            // routines later in that same frame would be one frame early.
            if (hook == "Frame" && startedIn < 0) { startedIn = Clock.FrameCount; r.StartRoutine(r.Waits(null, null)); }
        });
        var frames = new List<(int Frame, string Line)>();
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            // AddRange runs the lazy query at once, so Clock.FrameCount is still that of the frame
            // just stepped.
            frames.AddRange(log.Take().Where(l => l.Contains("Resumed")).Select(l => (Clock.FrameCount, l)));
        }
        Assert.Equal(new[] { startedIn + 1, startedIn + 2 }, frames.Select(f => f.Frame));
    }

    /// <summary>
    /// Each row holds the time scale, the yielded object and the frame of the resume. At scale 0.5
    /// a frame adds 1/32 s of game time, so 0.5 s takes 16 frames. A zero wait still resumes in
    /// frame 1 while paused, because no game time has to pass.
    /// </summary>
    public static TheoryData<float, object, int> WaitCases => new()
    {
        { 1f, new WaitSeconds(0.5f), 8 },
        { 0.5f, new WaitSeconds(0.5f), 16 },
        { 0f, new WaitRealSeconds(0.25f), 4 },                   // real time runs while the game is paused
        { 0f, WaitEndOfFrame.Instance, 1 },
        { 0f, new WaitSeconds(0f), 1 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void A_routine_waits_for_what_it_yields(float timeScale, object wait, int frame)
    {
        using var host = Hosts.Start(Frame);
        var log = new CallLog();
        var rec = Build.Rec(log, "R");
        Clock.TimeScale = timeScale;
        var routine = rec.StartRoutine(rec.Waits(wait));
        // Starting runs the routine no further than its first yield, so it cannot be done before a
        // frame has passed, even for a zero wait.
        Assert.False(routine.IsDone);
        log.Take();
        Assert.Equal(new[] { frame }, FramesWith(host, log, "R.Resumed " + wait.GetType().Name, 20));
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// Yields the two things that can be waited on here: a bare enumerator, which is run as a
    /// nested routine, and a Routine that was started on its own.
    /// </summary>
    private static IEnumerator Outer(Rec r, Routine other)
    {
        yield return Inner(r);
        r.Note("Inner done");
        yield return other;
        r.Note("Other done");
    }

    private static IEnumerator Inner(Rec r)
    {
        yield return null;
        yield return null;
        r.Note("Inner end");
    }

    [Fact]
    public void Routines_nest_and_wait_for_each_other()
    {
        using var host = Hosts.Start(Frame);
        var log = new CallLog();
        var rec = Build.Rec(log, "R");
        // Started before Outer, and still running when Outer comes to wait for it in frame 2.
        var other = rec.StartRoutine(rec.Waits(new WaitSeconds(0.5f)));
        rec.StartRoutine(Outer(rec, other));
        log.Take();
        var order = new List<string>();
        for (int i = 1; i <= 10; i++)
        {
            host.Step();
            // Drops the per-frame hook lines and puts the frame number in front, so a single
            // comparison checks both order and timing.
            order.AddRange(log.Take().Where(l => !l.EndsWith("Frame") && !l.EndsWith("Gui") && !l.EndsWith("Physics")).Select(l => $"{i}:{l}"));
        }
        // Inner's two null yields end in frame 2, and Outer goes on in that same frame. The 0.5 s
        // wait ends in frame 8 and Outer again follows at once: finishing a nested or awaited
        // routine costs no extra frame.
        Assert.Equal(new[] { "2:R.Inner end", "2:R.Inner done", "8:R.Resumed WaitSeconds", "8:R.Other done" }, order);
    }

    [Fact]
    public void Routines_stop_when_stopped_or_their_object_is_deactivated_or_destroyed()
    {
        using var host = Hosts.Start(Frame);
        using var capture = Log.Capture();
        var log = new CallLog();
        var parent = Build.Rec(log, "P");
        var child = Build.Rec(log, "C", parent.SceneObject);
        var other = Build.Rec(log, "O");
        // The cast makes null the single yielded item; a bare null would be taken as the whole
        // params array.
        var stopped = child.StartRoutine(child.Waits((object?)null));
        // Due in frame 2 (0.125 s is the first time past 0.1 s), after the parent is active again,
        // so a routine that was merely paused would be caught.
        var viaParent = child.StartRoutine(child.Waits(new WaitSeconds(0.1f)));
        var all = other.StartRoutine(other.Waits(WaitEndOfFrame.Instance));
        // This one is ended by deactivating P below; the routine of a destroyed object is the one
        // held in last.
        var destroyed = parent.StartRoutine(parent.Waits(new WaitRealSeconds(0.1f)));
        child.StopRoutine(stopped);
        parent.SceneObject.SetActive(false);                                 // stops the child's routine too
        other.StopAllRoutines();
        host.Step();
        parent.SceneObject.SetActive(true);                                  // and they do not come back
        var disabled = other.StartRoutine(other.Waits(null, null));
        other.Enabled = false;                                               // a disabled behaviour's routine goes on
        var doomed = Build.Rec(log, "D");
        var last = doomed.StartRoutine(doomed.Waits(new WaitSeconds(0.2f)));
        SceneObject.Destroy(doomed.SceneObject);
        // Ten frames are 0.625 s, past the 0.2 s wait of the destroyed object's routine.
        host.Step(10);
        // The log has not been taken since the setup, so this covers the frame with P inactive as
        // well as the ten after it. The only two lines left come from the two null yields of the
        // disabled behaviour.
        var lines = log.Take().Where(l => l.Contains("Resumed")).ToArray();
        Assert.Equal(new[] { "O.Resumed null", "O.Resumed null" }, lines);
        // IsDone holds for routines that were cut short as well as for the one that ran to its
        // end.
        Assert.All(new[] { stopped, viaParent, all, destroyed, disabled, last }, r => Assert.True(r.IsDone));
        _ = destroyed;

        var inactive = new SceneObject("Off");
        inactive.SetActive(false);
        var offRec = inactive.AddComponent<Rec>();
        Assert.True(offRec.StartRoutine(offRec.Waits((object?)null)).IsDone);         // cannot start on an inactive object
        Assert.True(capture.Contains(LogLevel.Warn, "inactive"));
    }

    private static IEnumerator Failing(Rec r)
    {
        // The yield moves the throw into a host frame, so it is the scheduler that has to catch it
        // and not the caller of StartRoutine.
        yield return null;
        throw new InvalidOperationException("routine boom");
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        using var host = Hosts.Start(Frame);
        using var capture = Log.Capture();
        var rec = new SceneObject("R").AddComponent<Rec>();
        var routine = rec.StartRoutine(Failing(rec));
        // Frame 1 resumes the routine and it throws. Step must not pass the exception on, and the
        // second frame shows that the host keeps running.
        host.Step(2);
        Assert.True(routine.IsDone);
        Assert.True(capture.Contains(LogLevel.Error, "routine boom"));
    }

    [Fact]
    public void Messages_reach_every_behaviour_of_the_object_and_upwards_through_its_ancestors()
    {
        using var host = Hosts.Start(Frame);
        using var capture = Log.Capture();
        var log = new CallLog();
        var root = Build.Rec(log, "Root");
        var mid = new SceneObject("Mid");                                    // no receiver here
        mid.Transform.SetParent(root.Transform);
        var leaf = Build.Rec(log, "Leaf", mid);
        leaf.SceneObject.AddComponent<Rec>(r => { r.Log = log; r.Id = "Leaf2"; });
        log.Take();

        (Action Send, string[] Expected)[] cases =
        {
            (() => leaf.SceneObject.SendMessage("Ping"), new[] { "Leaf.Ping", "Leaf2.Ping" }),
            (() => leaf.SceneObject.SendMessage("Hit", 3f), new[] { "Leaf.Hit 3", "Leaf2.Hit 3" }),
            (() => leaf.SceneObject.SendMessage("Hit"), new[] { "Leaf.Hit 0", "Leaf2.Hit 0" }),
            (() => leaf.SceneObject.SendMessage("Ping", "ignored"), new[] { "Leaf.Ping", "Leaf2.Ping" }),
            (() => leaf.SendMessageUpwards("Ping"), new[] { "Leaf.Ping", "Leaf2.Ping", "Root.Ping" }),
            (() => leaf.SceneObject.SendMessageUpwards("Hit", 2f), new[] { "Leaf.Hit 2", "Leaf2.Hit 2", "Root.Hit 2" }),
            (() => mid.SendMessage("Ping"), Array.Empty<string>()),
            (() => leaf.SceneObject.SendMessage("NobodyListens", 1), Array.Empty<string>()),
            (() => leaf.SceneObject.SendMessageUpwards("NobodyListens"), Array.Empty<string>()),
        };
        foreach (var (send, expected) in cases)
        {
            // The log is read with no step in between, so messages must be delivered before the
            // send returns. The cases also fix argument handling: a missing float arrives as 0,
            // and a surplus argument is dropped. A plain send to Mid does not go down to Leaf.
            send();
            Assert.Equal(expected, log.Take());
        }
        // A message without a receiver is a normal case and must not produce a warning or an
        // error.
        Assert.DoesNotContain(capture.Lines, l => l.Level != LogLevel.Info);
    }
}
