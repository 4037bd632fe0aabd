/*
 * Checks easing curves against known numbers, and tweens by stepping a headless host and reading
 * the objects they move. EaseTests needs no host, as it only calls Easing directly. TweenTests
 * gives each test its own host from NewHost, created before any tween is started and disposed at
 * the end. A step there lasts 0.1 s, so expected values follow from counting frames: a linear
 * one-second tween covers a tenth of its way per step. Tween.ActiveCount, read without reference
 * to an object, shows whether finished or stopped tweens are really gone.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Tweens;
using Xunit;

namespace Timberline.Widgets.Tests;

public class EaseTests
{
    // Values worked by hand from the curves' formulas.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]       // 4 t³
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]       // 1 − (−2t + 2)³ / 2
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]           // sin(π/6)
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]           // 2^(−5)
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]        // √(1 − 0.25)
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]       // 7.5625 (0.5 − 1.5/2.75)² + 0.75
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]         // 7.5625 × 0.04
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]        // 2.70158/8 − 1.70158/4
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]          // 2^(−1) sin(0.25 × 2π/3) + 1 = 0.5 × 0.5 + 1
    [InlineData(Ease.Spring, 1f / 3f, 1.245253f)]        // 1 + (2/3) e^(−1)
    public void Ease_curves_match_worked_values(Ease ease, float t, float expected)
    {
        // Compared to four decimals, since several expected values are rounded. Results are not
        // confined to 0..1: InBack dips below zero, and OutElastic and Spring overshoot one.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_curve_starts_at_0_ends_at_1_and_clamps_time()
    {
        // Walks the enum itself, so a newly added curve is held to these rules without editing the
        // test.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
            // Without clamping, Linear would return 3 here and -1 on the next line.
            Assert.Equal(1f, Easing.Evaluate(e, 3f), 4);
            Assert.Equal(0f, Easing.Evaluate(e, -1f), 4);
        }
    }

    /// <summary>
    /// The cases cover a name with the "ease" prefix, the bare enum name, and names starting in
    /// lower case.
    /// </summary>
    [Theory]
    [InlineData("easeOutBounce", Ease.OutBounce)]
    [InlineData("OutBack", Ease.OutBack)]
    [InlineData("linear", Ease.Linear)]
    [InlineData("spring", Ease.Spring)]
    public void Ease_names_parse(string name, Ease expected)
    {
        Assert.True(Easing.TryParse(name, out var e));
        Assert.Equal(expected, e);
    }

    [Fact]
    public void Unknown_ease_names_do_not_parse() => Assert.False(Easing.TryParse("wobbly", out _));
}

public class TweenTests
{
    /// <summary>
    /// The fixed 0.1 s step makes the frame counts exact times. Changing it would invalidate the
    /// expected values in the tests below.
    /// </summary>
    private static HeadlessHost NewHost() => new(new HostOptions { LogToConsole = false, FixedDelta = 0.1f });

    [Fact]
    public void Move_and_value_tweens_follow_their_ease_and_end_exactly()
    {
        using var host = NewHost();
        var o = new SceneObject("Panel");
        o.Transform.LocalPosition = new Vector3(0, -180, 0);
        var moved = Tween.MoveY(o, 45f, 0.5f).SetEase(Ease.OutBounce);
        var values = new List<float>();
        Tween.Value(o, 0.2f, 0.7f, 0.4f, values.Add);
        host.Step(2); // 0.2 s
        // After 0.2 s of 0.5 s the tween is at 0.4 of its time, and the distance from -180 to 45
        // is 225.
        Assert.Equal(-180f + 225f * Easing.Evaluate(Ease.OutBounce, 0.4f), o.Transform.LocalPosition.Y, 3);
        // No ease was set on the value tween, and it runs linearly: 0.2 + 0.5 × 0.25 = 0.325, then
        // 0.2 + 0.5 × 0.5 = 0.45.
        Assert.Equal(new[] { 0.325f, 0.45f }, values.Select(v => MathF.Round(v, 4)));
        host.Step(3);
        // Compared without rounding: the last frame must land on the target itself, not on a sum
        // that comes close to it.
        Assert.Equal(new Vector3(0, 45, 0), o.Transform.LocalPosition);
        Assert.Equal(0.7f, values[^1]);
        // One call per frame from 0.1 s to 0.4 s. The start value is not reported, and the fifth
        // frame adds nothing.
        Assert.Equal(4, values.Count);
        Assert.False(moved.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Delay_loops_speed_and_completion()
    {
        using var host = NewHost();
        var o = new SceneObject("Thing");
        int done = 0;
        // The delay uses up the first frame, so the scale is still 1 after it, then 1.5 and 2 on
        // the following two.
        Tween.ScaleTo(o, new Vector3(2f), 0.2f).SetEase(Ease.Linear).SetDelay(0.1f).OnComplete(() => done++);
        host.Step(1);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        host.Step(1);
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 4);
        host.Step(1);
        Assert.Equal(2f, o.Transform.LocalScale.X, 4);
        Assert.Equal(1, done);

        var seen = new List<float>();
        // Three passes of two frames each, up, down and up again, so the count is of single passes
        // and the tween finishes at 1, not back at 0.
        Tween.Value(o, 0f, 1f, 0.2f, seen.Add).SetLoop(LoopType.PingPong, 3);
        host.Step(6);
        Assert.Equal(new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f }, seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(0, Tween.ActiveCount);

        seen.Clear();
        Tween.ValueAtSpeed(o, 0f, 0.5f, 2.5f, seen.Add); // 0.2 s
        // One step more than the 0.2 s needed, which shows that no further value arrives after the
        // end.
        host.Step(3);
        Assert.Equal(new[] { 0.25f, 0.5f }, seen.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Rotate_by_and_to_and_move_from()
    {
        using var host = NewHost();
        var o = new SceneObject("Wheel");
        Tween.RotateTo(o, new Vector3(0, 0, 350), 0.2f).SetEase(Ease.Linear); // the short way: −10 degrees
        host.Step(1);
        // Half of the -10 degree turn is -5, which reads back as 355. Going the long way would
        // give 175.
        Assert.Equal(355f, o.Transform.LocalEulerAngles.Z, 2);
        host.Step(1);
        Tween.RotateBy(o, new Vector3(0, 90, 0), 0.2f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Y, 2);

        o.Transform.LocalPosition = new Vector3(1, 1, 1);
        // MoveFrom takes the current position as its end: halfway from 5 to 1 is 3, and the object
        // finishes where it stood.
        Tween.MoveFrom(o, new Vector3(5, 5, 5), 0.2f).SetEase(Ease.Linear);
        Assert.Equal(new Vector3(1, 1, 1), o.Transform.LocalPosition); // jumps when it starts, on the next frame
        host.Step(1);
        Assert.Equal(3f, o.Transform.LocalPosition.X, 4);
        host.Step(1);
        Assert.Equal(new Vector3(1, 1, 1), o.Transform.LocalPosition);
    }

    [Fact]
    public void World_moves_and_followers_arrive_where_told()
    {
        using var host = NewHost();
        var parent = new SceneObject("Truck");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = new SceneObject("Rider");
        // Passing false keeps the child's local position at zero, so in world space it starts at
        // the parent's (10, 0, 0).
        child.Transform.SetParent(parent.Transform, false);
        Tween.MoveTo(child, new Vector3(0, 4, 0), 0.2f).SetWorld().SetEase(Ease.Linear);
        host.Step(1);
        // Halfway in world space from (10, 0, 0) to (0, 4, 0). At the end the local position is
        // the world target less the parent's 10.
        Assert.Equal(new Vector3(5, 2, 0), child.Transform.Position);
        host.Step(1);
        Assert.Equal(new Vector3(-10, 4, 0), child.Transform.LocalPosition);

        // A follower keeps heading for its target when something else pushes the object meanwhile.
        var o = new SceneObject("Follower");
        Tween.MoveUpdate(o, new Vector3(8, 0, 0), 0.4f).SetEase(Ease.Linear);
        host.Step(1);
        Assert.Equal(2f, o.Transform.LocalPosition.X, 3);
        o.Transform.LocalPosition = new Vector3(-4, 0, 0);
        host.Step(1); // a third of the remaining way at the curve's pace
        // Progress goes from 0.25 to 0.5, which is a third of the 0.75 left. A third of the 12
        // units from -4 to 8 is 4, giving 0.
        Assert.Equal(0f, o.Transform.LocalPosition.X, 3);
        host.Step(2);
        Assert.Equal(new Vector3(8, 0, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void Pause_resume_and_stop_act_on_one_object()
    {
        using var host = NewHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        Tween.MoveTo(a, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Tween.MoveTo(b, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        int completed = 0;
        Tween.Value(b, 0, 1, 1f, _ => { }).OnComplete(() => completed++);
        host.Step(2);
        Tween.Pause(a);
        host.Step(3);
        // Two frames ran before the pause, and the three paused ones add nothing, while b reaches
        // 5. After resuming, a goes on from 2 instead of catching up.
        Assert.Equal(2f, a.Transform.LocalPosition.X, 3);
        Assert.Equal(5f, b.Transform.LocalPosition.X, 3);
        Tween.Resume(a);
        host.Step(1);
        Assert.Equal(3f, a.Transform.LocalPosition.X, 3);
        // Stops both of b's tweens, the move and the value. The ten steps that follow would have
        // finished them, so a count of zero shows that a plain stop does not call OnComplete.
        Tween.Stop(b);
        host.Step(10);
        Assert.Equal(6f, b.Transform.LocalPosition.X, 3);
        Assert.Equal(0, completed);
        Assert.False(Tween.IsTweening(b));
        Assert.Equal(10f, a.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Stopping_with_completion_jumps_to_the_end_and_a_tween_started_then_lives()
    {
        using var host = NewHost();
        var o = new SceneObject("Popup");
        Tween.ScaleTo(o, new Vector3(3f), 1f).OnComplete(() => Tween.MoveTo(o, new Vector3(1, 0, 0), 0.1f));
        host.Step(2);
        // Completing runs the callback, which starts a new tween on the same object while Stop is
        // still at work. Stop must end only the tweens it found, or the move would be lost.
        Tween.Stop(o, complete: true);
        Assert.Equal(new Vector3(3f), o.Transform.LocalScale);
        Assert.True(Tween.IsTweening(o));
        host.Step(2);
        Assert.Equal(new Vector3(1, 0, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void A_looping_tween_starts_again_from_its_start()
    {
        using var host = NewHost();
        var o = new SceneObject("Blink");
        var seen = new List<float>();
        var h = Tween.Value(o, 10f, 20f, 0.2f, seen.Add).SetLoop(LoopType.Loop);
        host.Step(5);
        // A pass takes two frames and reports its end value 20. The jump back to 10 is not
        // reported, so the next value is 15.
        Assert.Equal(new[] { 15f, 20f, 15f, 20f, 15f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.True(h.IsActive);
        h.Stop();
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Bad_times_and_speeds_are_refused()
    {
        using var host = NewHost();
        var o = new SceneObject("X");
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.MoveTo(o, Vector3.One, -1f));
        // NaN needs its own case because it compares false with everything, so a plain test for a
        // negative time would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Value(o, 0, 1, float.NaN, _ => { }));
        // The duration is valid here, so the exception has to come from SetSpeed.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Value(o, 0, 1, 1f, _ => { }).SetSpeed(0f));
    }

    [Fact]
    public void Time_scale_is_honoured_unless_ignored()
    {
        using var host = NewHost();
        var scaled = new SceneObject("Scaled");
        var real = new SceneObject("Real");
        Tween.MoveTo(scaled, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Tween.MoveTo(real, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        Clock.TimeScale = 0f;
        host.Step(3);
        Assert.Equal(0f, scaled.Transform.LocalPosition.X, 3);
        Assert.Equal(3f, real.Transform.LocalPosition.X, 3);
        Clock.TimeScale = 0.5f;
        host.Step(2);
        // Two frames at half speed are 0.1 s of scaled time, a tenth of the way. The three frames
        // at scale zero left no progress behind.
        Assert.Equal(1f, scaled.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_quietly_and_records_are_reused()
    {
        using var host = NewHost();
        var o = new SceneObject("Gone");
        int done = 0;
        var h = Tween.MoveTo(o, Vector3.One, 1f).OnComplete(() => done++);
        host.Step();
        SceneObject.Destroy(o);
        host.Step(2);
        Assert.False(h.IsActive);
        // Destroying the object counts as neither finishing nor completing, so the callback stays
        // silent.
        Assert.Equal(0, done);
        Assert.Equal(0, Tween.ActiveCount);

        // A stale handle does nothing to the tween that reuses its record.
        var p = new SceneObject("P");
        var fresh = Tween.MoveTo(p, Vector3.One, 1f);
        h.Stop();
        Assert.True(fresh.IsActive);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var host = NewHost();
        host.Step(5);
        var objs = Enumerable.Range(0, 20).Select(i => new SceneObject("O" + i)).ToArray();
        float sink = 0;
        // One delegate is created here and shared by the value tweens, keeping its allocation out
        // of the measured frames.
        Action<float> update = v => sink += v;
        foreach (var o in objs)
        {
            // At 100 s none of the tweens can end during the 65 frames, or 6.5 s, that run before
            // the pause, so the load stays constant.
            Tween.MoveTo(o, new Vector3(5, 5, 5), 100f).SetEase(Ease.InOutElastic).SetLoop(LoopType.PingPong);
            Tween.Value(o, 0, 1, 100f, update).SetIgnoreTimeScale();
        }
        host.Step(5);
        long withTweens = SteadyStateTests.Allocated(() => host.Step(20));
        // Against the same frames with the tweens paused: forty running tweens add no garbage.
        foreach (var o in objs) Tween.Pause(o);
        host.Step(2);
        long idle = SteadyStateTests.Allocated(() => host.Step(20));
        // Even one 24-byte object per frame would make 480 bytes over 20 frames and fail.
        Assert.True(withTweens - idle < 256, $"{withTweens} bytes with tweens running, {idle} without, over 20 frames");
        // Proves the update callbacks really ran, so the low figure does not come from idle
        // tweens.
        Assert.True(sink > 0);
    }
}
