// The running tweens of a runtime, advanced by the runtime at its tween step, right after the frame hooks.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;

namespace Timberline.Tweens;

/// <summary>One tween's state; pooled and reused, so handles check <see cref="Generation"/>.</summary>
internal sealed class TweenRecord
{
    /// <summary>
    /// Release and Clear raise this and Reset leaves it alone, so a handle made for an earlier use
    /// of the record no longer matches once the record is reused.
    /// </summary>
    public int Generation;
    public bool InUse, Started, Paused, IgnoreTimeScale, World, Reversed, IsValue;
    public SceneObject? Target;
    public TweenKind Kind;
    public TweenMethod Method;
    public AxisMask Mask;
    public Ease Ease;
    public LoopType Loop;
    /// <summary>
    /// LoopsLeft counts the runs still to come after the current one: SetLoop with a count of 3
    /// stores 2, and -1 repeats forever.
    /// </summary>
    public int LoopsLeft, StartFrame;
    /// <summary>
    /// Elapsed is the time within the current run, not since the start. LastEased is the eased
    /// progress of the previous step, from which TweenMethod.Update works out its next share.
    /// </summary>
    public float Duration, Delay, Elapsed, Speed, LastEased;
    public Vector3 Value, From, To;
    public float ValueFrom, ValueTo;
    public Action<float>? ValueUpdate;
    public Action<float>? Progress;
    public Action? Complete;

    public void Reset()
    {
        InUse = Started = Paused = IgnoreTimeScale = World = Reversed = IsValue = false;
        Target = null;
        Kind = TweenKind.Move; Method = TweenMethod.To; Mask = AxisMask.All; Ease = Ease.Linear; Loop = LoopType.None;
        LoopsLeft = 0; StartFrame = 0;
        Duration = Delay = Elapsed = Speed = LastEased = 0f;
        Value = From = To = default;
        ValueFrom = ValueTo = 0f;
        ValueUpdate = null; Progress = null; Complete = null;
    }
}

/// <summary>The tweens of one runtime.</summary>
internal sealed class TweenEngine : IFrameSystem
{
    // Room for the menus' busiest moment (a screen's panels, bars and labels moving together) from the start, so
    // that neither grows, and allocates, the first few times a screen is shown.
    private const int StartingRoom = 64;
    /// <summary>
    /// Released records stay in this list until Compact runs, so each walk has to check InUse; live
    /// counts only those in use.
    /// </summary>
    private readonly List<TweenRecord> active = new(StartingRoom);
    private readonly Stack<TweenRecord> pool = new(StartingRoom);
    private int live;

    private TweenEngine(Runtime runtime) => runtime.AddFrameSystem(this);

    /// <summary>The engine of the current runtime, made on first use (a new host gets a fresh one).</summary>
    public static TweenEngine Instance => Runtime.Current.GetOrAddLibrary(static rt => new TweenEngine(rt));

    FrameStep IFrameSystem.Step => FrameStep.Tweens;

    void IFrameSystem.Advance() => Update();

    public int ActiveCount => live;

    /// <summary>
    /// Marks the record with the current frame, which Update skips, so the caller can chain setters
    /// before the first step and that step gets a later frame's delta.
    /// </summary>
    public TweenRecord Rent(SceneObject target, float seconds)
    {
        if (target.IsDestroyed) throw new ArgumentException($"Cannot tween the destroyed object '{target.Name}'.", nameof(target));
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's time cannot be negative.");
        var r = pool.Count > 0 ? pool.Pop() : new TweenRecord();
        r.Reset();
        r.InUse = true;
        r.Target = target;
        r.Duration = seconds;
        r.StartFrame = Clock.FrameCount;
        active.Add(r);
        live++;
        return r;
    }

    /// <summary>
    /// Completing a tween that is delayed or not yet stepped runs Begin first, because the end
    /// values don't exist until then. A reversed ping-pong run ends at its start value, hence 0.
    /// </summary>
    public void Kill(TweenRecord r, bool complete)
    {
        if (!r.InUse) return;
        if (complete && r.Target is { IsDestroyed: false })
        {
            if (!r.Started) Begin(r);
            Apply(r, r.Reversed ? 0f : 1f, true);
        }
        // Read before Release, which clears the delegate, and called after it, so the callback
        // finds the tween already inactive.
        var done = complete ? r.Complete : null;
        Release(r);
        done?.Invoke();
    }

    private void Release(TweenRecord r)
    {
        r.InUse = false;
        r.Generation++;
        r.ValueUpdate = null; r.Progress = null; r.Complete = null; r.Target = null;
        live--;
        // The record leaves the active list at the next compaction (the end of an update), never in the middle of a walk.
    }

    public void SetPaused(SceneObject target, bool paused)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].InUse && active[i].Target == target) active[i].Paused = paused;
    }

    public void StopAll(SceneObject? target, bool complete)
    {
        // Only the tweens that exist now: a completion call may start new ones, which must live.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (r.InUse && (target == null || r.Target == target)) Kill(r, complete);
        }
    }

    public bool Has(SceneObject target)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].InUse && active[i].Target == target) return true;
        return false;
    }

    /// <summary>
    /// Drops the records without running completions or returning them to the pool; the raised
    /// generation makes their handles inactive.
    /// </summary>
    public void Clear()
    {
        foreach (var r in active) if (r.InUse) { r.InUse = false; r.Generation++; }
        active.Clear();
        live = 0;
    }

    /// <summary>
    /// Slides the records in use down over the released ones, keeping their order: with B released,
    /// A B C becomes A C and B goes to the pool.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.InUse) active[w++] = r;
            else pool.Push(r);
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    public void Update()
    {
        if (active.Count == 0) return;
        int frame = Clock.FrameCount;
        float scaled = Clock.DeltaTime, unscaled = Clock.UnscaledDeltaTime;
        try
        {
            // Callbacks may add tweens during the walk; fixing the count leaves those for a later
            // frame.
            int n = active.Count;
            for (int i = 0; i < n; i++)
            {
                var r = active[i];
                if (!r.InUse || r.Paused || r.StartFrame == frame) continue;
                var target = r.Target!;
                // A destroyed target ends its tween without a completion call. An inactive one
                // only holds it: neither delay nor elapsed time moves until it is active again.
                if (target.IsDestroyed) { Release(r); continue; }
                if (!target.ActiveInHierarchy) continue;
                try { Step(r, r.IgnoreTimeScale ? unscaled : scaled); }
                catch (Exception e)
                {
                    Log.Error($"A tween of '{target.Name}' failed and was stopped: {e}");
                    // A completion callback that throws does so after Step has released the
                    // record; a second release would lower the live count twice.
                    if (r.InUse) Release(r);
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    private void Step(TweenRecord r, float dt)
    {
        if (r.Delay > 0f)
        {
            r.Delay -= dt;
            if (r.Delay > 0f) return;
            // Time beyond the delay goes to the tween: a delay of 0.05 with a step of 0.08 leaves
            // -0.03, so the first run starts 0.03 in.
            dt = -r.Delay;
            r.Delay = 0f;
        }
        if (!r.Started) Begin(r);
        r.Elapsed += dt;
        while (true)
        {
            if (r.Duration > 0f && r.Elapsed < r.Duration - 1e-5f)
            {
                float t = r.Elapsed / r.Duration;
                Apply(r, r.Reversed ? 1f - t : t, false);
                return;
            }
            // The end of one run.
            Apply(r, r.Reversed ? 0f : 1f, true);
            // The value or progress callback inside Apply may have stopped this tween, and its
            // record must then not be released again or looped.
            if (!r.InUse) return;
            if (r.Loop == LoopType.None || r.LoopsLeft == 0)
            {
                var done = r.Complete;
                Release(r);
                done?.Invoke();
                return;
            }
            if (r.LoopsLeft > 0) r.LoopsLeft--;
            // The overshoot is kept: with a duration of 0.5 and 0.6 elapsed, 0.1 remains and the
            // loop applies it as t = 0.2 in this same step. A zero duration leaves nothing over,
            // so it does one run per step instead of spinning forever.
            r.Elapsed = r.Duration > 0f ? MathF.Max(0f, r.Elapsed - r.Duration) : 0f;
            r.LastEased = 0f;
            if (r.Loop == LoopType.PingPong) r.Reversed = !r.Reversed;
            // The end of the run was shown this frame; what time is left carries into the next run from its next step.
            if (r.Duration <= 0f || r.Elapsed <= 1e-5f) return;
        }
    }

    /// <summary>
    /// Fixes the start and end values at the first step after any delay, so movement made while
    /// waiting is taken into account. A speed can only become a duration here, once both ends are
    /// known.
    /// </summary>
    private static void Begin(TweenRecord r)
    {
        r.Started = true;
        if (r.IsValue)
        {
            if (r.Speed > 0f) r.Duration = MathF.Abs(r.ValueTo - r.ValueFrom) / r.Speed;
            return;
        }
        var t = r.Target!.Transform;
        Vector3 current = Read(r, t);
        Vector3 v = r.Value;
        switch (r.Method)
        {
            case TweenMethod.To:
            case TweenMethod.Update:
                r.From = current;
                r.To = Masked(current, v, r.Mask);
                // Moves the end to the nearest equivalent angle: from 350 to 10 the difference is
                // 20, so the end becomes 370 and the turn doesn't run back through 340 degrees.
                if (r.Kind == TweenKind.Rotate) r.To = r.From + ShortestDelta(r.From, r.To);
                break;
            case TweenMethod.From:
                r.From = Masked(current, v, r.Mask);
                r.To = current;
                if (r.Kind == TweenKind.Rotate) r.To = r.From + ShortestDelta(r.From, r.To);
                // Shows the starting value at once, before any easing is applied.
                Write(r, t, r.From);
                break;
            case TweenMethod.By:
                r.From = current;
                r.To = r.Kind == TweenKind.Scale ? current * v : current + v;
                break;
            default: // Add
                r.From = current;
                r.To = current + v;
                break;
        }
        // A distance of 5 at speed 10 takes 0.5 seconds; no distance gives a zero duration, which
        // ends in the same step.
        if (r.Speed > 0f) r.Duration = Vector3.Distance(r.From, r.To) / r.Speed;
    }

    private static Vector3 Masked(Vector3 current, Vector3 v, AxisMask m) => new(
        (m & AxisMask.X) != 0 ? v.X : current.X,
        (m & AxisMask.Y) != 0 ? v.Y : current.Y,
        (m & AxisMask.Z) != 0 ? v.Z : current.Z);

    private static Vector3 ShortestDelta(Vector3 a, Vector3 b) =>
        new(MathX.DeltaAngle(a.X, b.X), MathX.DeltaAngle(a.Y, b.Y), MathX.DeltaAngle(a.Z, b.Z));

    private static Vector3 Read(TweenRecord r, Transform t) => r.Kind switch
    {
        TweenKind.Move => r.World ? t.Position : t.LocalPosition,
        TweenKind.Rotate => r.World ? t.EulerAngles : t.LocalEulerAngles,
        _ => t.LocalScale,
    };

    private static void Write(TweenRecord r, Transform t, Vector3 v)
    {
        switch (r.Kind)
        {
            case TweenKind.Move: if (r.World) t.Position = v; else t.LocalPosition = v; break;
            case TweenKind.Rotate: if (r.World) t.EulerAngles = v; else t.LocalEulerAngles = v; break;
            default: t.LocalScale = v; break;
        }
    }

    /// <summary>Sets the tween's subject at normalised time <paramref name="t"/> (the end exactly when <paramref name="end"/>).</summary>
    private static void Apply(TweenRecord r, float t, bool end)
    {
        // At the end t is exactly 0 or 1 and skips the curve, so the final value doesn't depend on
        // what the easing returns there.
        float e = end ? t : Easing.Evaluate(r.Ease, t);
        if (r.IsValue)
        {
            float v = end ? (t >= 1f ? r.ValueTo : r.ValueFrom) : r.ValueFrom + (r.ValueTo - r.ValueFrom) * e;
            r.ValueUpdate!(v);
        }
        else
        {
            var tr = r.Target!.Transform;
            Vector3 v;
            if (r.Method == TweenMethod.Update && !r.Reversed)
            {
                // Follow from wherever the subject is now, covering the share of the remaining way that the curve covered.
                float remaining = 1f - r.LastEased;
                // If the curve went from 0.5 to 0.75, the step covers 0.25 of the remaining 0.5,
                // so k is 0.5. The small limit avoids dividing by almost zero when the curve is
                // already at 1.
                float k = end || remaining <= 1e-6f ? 1f : (e - r.LastEased) / remaining;
                v = Vector3.Lerp(Read(r, tr), r.To, k);
            }
            else v = end ? (t >= 1f ? r.To : r.From) : Vector3.Lerp(r.From, r.To, e);
            Write(r, tr, v);
        }
        r.LastEased = e;
        // Comes last because the callback may stop the tween and release the record. On a reversed
        // run the reported progress falls from 1 towards 0.
        r.Progress?.Invoke(e);
    }
}
