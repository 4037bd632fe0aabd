// Tweens: a static API that starts timed changes of an object's position, rotation or scale, or of a plain
// float, and a hidden driver behaviour that advances them once a frame (frame hooks, step 7). Records are
// pooled, so running tweens allocate nothing per frame; a handle carries a generation so a handle to a
// finished tween does nothing.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Tweens;

/// <summary>What a tween does when it reaches its end.</summary>
public enum LoopType
{
    /// <summary>Stops at the end.</summary>
    None,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
    /// <summary>Runs back to the beginning, then forward again, and so on.</summary>
    PingPong,
}

/// <summary>Which part of a transform a tween changes.</summary>
public enum TweenKind
{
    /// <summary>The position.</summary>
    Move,
    /// <summary>The rotation, as Euler angles in degrees.</summary>
    Rotate,
    /// <summary>The scale (always local).</summary>
    Scale,
}

/// <summary>How a transform tween reads its value.</summary>
public enum TweenMethod
{
    /// <summary>Adds the value over the tween's time (for scale too: the value is added to the scale).</summary>
    Add,
    /// <summary>Relative change: position and rotation move by the value; scale is multiplied by it per axis.</summary>
    By,
    /// <summary>Jumps to the value when the tween starts and runs back to where the object was.</summary>
    From,
    /// <summary>Runs from where the object is to the value.</summary>
    To,
    /// <summary>Eases towards the value like a damped follower, arriving exactly at the end of the time.</summary>
    Update,
}

/// <summary>
/// A started tween. Chain its setters right after starting it (<c>Tween.MoveTo(o, p, 0.5f).SetEase(Ease.OutBack)</c>);
/// once the tween has finished or was stopped, every call on the handle does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenRecord? record;
    private readonly int generation;

    internal TweenHandle(TweenRecord record)
    {
        this.record = record;
        generation = record.Generation;
    }

    private TweenRecord? Live => record != null && record.Generation == generation && record.InUse ? record : null;

    /// <summary>True while the tween is waiting, running or paused.</summary>
    public bool IsActive => Live != null;

    /// <summary>True while the tween is paused.</summary>
    public bool IsPaused => Live?.Paused ?? false;

    /// <summary>Sets the ease curve (default <see cref="Ease.OutQuad"/> for transform tweens, <see cref="Ease.Linear"/> for value tweens).</summary>
    public TweenHandle SetEase(Ease ease) { if (Live is { } r) r.Ease = ease; return this; }

    /// <summary>Waits <paramref name="seconds"/> before starting; start values are read when the wait ends.</summary>
    public TweenHandle SetDelay(float seconds) { if (Live is { } r) r.Delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Repeats the tween: <paramref name="count"/> runs in all (a ping-pong run is one way), or forever when negative.</summary>
    public TweenHandle SetLoop(LoopType type, int count = -1)
    {
        if (Live is { } r) { r.Loop = type; r.LoopsLeft = type == LoopType.None ? 0 : count < 0 ? -1 : Math.Max(0, count - 1); }
        return this;
    }

    /// <summary>Runs on real time (<see cref="Clock.UnscaledDeltaTime"/>) instead of game time, so it moves while the game is paused.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true) { if (Live is { } r) r.IgnoreTimeScale = ignore; return this; }

    /// <summary>Moves or rotates along the world axes instead of the parent's (scale is always local).</summary>
    public TweenHandle SetWorld(bool world = true) { if (Live is { } r) r.World = world; return this; }

    /// <summary>Moves or rotates along the parent's axes (the default).</summary>
    public TweenHandle SetLocal() => SetWorld(false);

    /// <summary>Replaces the duration by a speed: the tween takes (distance between start and end) / <paramref name="unitsPerSecond"/> seconds, measured when it starts.</summary>
    public TweenHandle SetSpeed(float unitsPerSecond)
    {
        if (Live is { } r) r.Speed = unitsPerSecond > 0f ? unitsPerSecond : throw new ArgumentOutOfRangeException(nameof(unitsPerSecond), unitsPerSecond, "A tween speed must be positive.");
        return this;
    }

    /// <summary>Calls <paramref name="action"/> once when the tween finishes (not when it is stopped, nor for a tween that loops forever).</summary>
    public TweenHandle OnComplete(Action? action) { if (Live is { } r) r.Complete = action; return this; }

    /// <summary>Calls <paramref name="action"/> with the eased progress (0..1, may overshoot) after every step.</summary>
    public TweenHandle OnUpdate(Action<float>? action) { if (Live is { } r) r.Progress = action; return this; }

    /// <summary>Pauses this tween.</summary>
    public void Pause() { if (Live is { } r) r.Paused = true; }

    /// <summary>Resumes this tween.</summary>
    public void Resume() { if (Live is { } r) r.Paused = false; }

    /// <summary>Stops this tween where it is; with <paramref name="complete"/> it jumps to its end value and calls its completion.</summary>
    public void Stop(bool complete = false) { if (Live is { } r) TweenEngine.Instance.Kill(r, complete); }
}

/// <summary>Starts, pauses, resumes and stops tweens of scene objects.</summary>
/// <example><code>
/// Tween.MoveY(panel, 45f, 0.5f).SetEase(Ease.OutBounce);
/// Tween.Value(owner, bar.Value, 0.8f, 0.5f, v => bar.Value = v);
/// Tween.ScaleTo(icon, new Vector3(1.2f), 0.3f).SetLoop(LoopType.PingPong).SetIgnoreTimeScale();
/// </code></example>
public static class Tween
{
    /// <summary>Moves <paramref name="target"/> to <paramref name="position"/> (local position unless <see cref="TweenHandle.SetWorld"/>).</summary>
    public static TweenHandle MoveTo(SceneObject target, Vector3 position, float seconds) => Launch(TweenKind.Move, TweenMethod.To, target, position, seconds);
    /// <summary>Moves <paramref name="target"/> by <paramref name="offset"/>.</summary>
    public static TweenHandle MoveBy(SceneObject target, Vector3 offset, float seconds) => Launch(TweenKind.Move, TweenMethod.By, target, offset, seconds);
    /// <summary>Moves <paramref name="target"/> from <paramref name="position"/> back to where it is.</summary>
    public static TweenHandle MoveFrom(SceneObject target, Vector3 position, float seconds) => Launch(TweenKind.Move, TweenMethod.From, target, position, seconds);
    /// <summary>Adds <paramref name="amount"/> to <paramref name="target"/>'s position over the time.</summary>
    public static TweenHandle MoveAdd(SceneObject target, Vector3 amount, float seconds) => Launch(TweenKind.Move, TweenMethod.Add, target, amount, seconds);
    /// <summary>Follows towards <paramref name="position"/> with a damped approach that arrives at the end of the time.</summary>
    public static TweenHandle MoveUpdate(SceneObject target, Vector3 position, float seconds) => Launch(TweenKind.Move, TweenMethod.Update, target, position, seconds);
    /// <summary>Moves only the x coordinate of <paramref name="target"/> to <paramref name="x"/>.</summary>
    public static TweenHandle MoveX(SceneObject target, float x, float seconds) => Launch(TweenKind.Move, TweenMethod.To, target, new Vector3(x, 0f, 0f), seconds, AxisMask.X);
    /// <summary>Moves only the y coordinate of <paramref name="target"/> to <paramref name="y"/>.</summary>
    public static TweenHandle MoveY(SceneObject target, float y, float seconds) => Launch(TweenKind.Move, TweenMethod.To, target, new Vector3(0f, y, 0f), seconds, AxisMask.Y);
    /// <summary>Moves only the z coordinate of <paramref name="target"/> to <paramref name="z"/>.</summary>
    public static TweenHandle MoveZ(SceneObject target, float z, float seconds) => Launch(TweenKind.Move, TweenMethod.To, target, new Vector3(0f, 0f, z), seconds, AxisMask.Z);

    /// <summary>Turns <paramref name="target"/> to the Euler angles <paramref name="euler"/> (degrees, the short way round on each axis).</summary>
    public static TweenHandle RotateTo(SceneObject target, Vector3 euler, float seconds) => Launch(TweenKind.Rotate, TweenMethod.To, target, euler, seconds);
    /// <summary>Turns <paramref name="target"/> by <paramref name="euler"/> degrees (whole turns included).</summary>
    public static TweenHandle RotateBy(SceneObject target, Vector3 euler, float seconds) => Launch(TweenKind.Rotate, TweenMethod.By, target, euler, seconds);
    /// <summary>Turns <paramref name="target"/> from <paramref name="euler"/> back to its present angles.</summary>
    public static TweenHandle RotateFrom(SceneObject target, Vector3 euler, float seconds) => Launch(TweenKind.Rotate, TweenMethod.From, target, euler, seconds);
    /// <summary>Adds <paramref name="euler"/> degrees over the time.</summary>
    public static TweenHandle RotateAdd(SceneObject target, Vector3 euler, float seconds) => Launch(TweenKind.Rotate, TweenMethod.Add, target, euler, seconds);
    /// <summary>Follows towards the angles <paramref name="euler"/>, arriving at the end of the time.</summary>
    public static TweenHandle RotateUpdate(SceneObject target, Vector3 euler, float seconds) => Launch(TweenKind.Rotate, TweenMethod.Update, target, euler, seconds);

    /// <summary>Scales <paramref name="target"/> to <paramref name="scale"/>.</summary>
    public static TweenHandle ScaleTo(SceneObject target, Vector3 scale, float seconds) => Launch(TweenKind.Scale, TweenMethod.To, target, scale, seconds);
    /// <summary>Multiplies <paramref name="target"/>'s scale by <paramref name="factor"/> per axis.</summary>
    public static TweenHandle ScaleBy(SceneObject target, Vector3 factor, float seconds) => Launch(TweenKind.Scale, TweenMethod.By, target, factor, seconds);
    /// <summary>Scales <paramref name="target"/> from <paramref name="scale"/> back to its present scale.</summary>
    public static TweenHandle ScaleFrom(SceneObject target, Vector3 scale, float seconds) => Launch(TweenKind.Scale, TweenMethod.From, target, scale, seconds);
    /// <summary>Adds <paramref name="amount"/> to <paramref name="target"/>'s scale over the time.</summary>
    public static TweenHandle ScaleAdd(SceneObject target, Vector3 amount, float seconds) => Launch(TweenKind.Scale, TweenMethod.Add, target, amount, seconds);
    /// <summary>Follows towards the scale <paramref name="scale"/>, arriving at the end of the time.</summary>
    public static TweenHandle ScaleUpdate(SceneObject target, Vector3 scale, float seconds) => Launch(TweenKind.Scale, TweenMethod.Update, target, scale, seconds);

    /// <summary>
    /// Starts a transform tween described by data (a designer's tween component): kind, method, the three axis
    /// values and the time. Unknown combinations cannot occur: every kind takes every method.
    /// </summary>
    public static TweenHandle Launch(TweenKind kind, TweenMethod method, SceneObject target, Vector3 value, float seconds) =>
        Launch(kind, method, target, value, seconds, AxisMask.All);

    /// <summary>
    /// Runs a float from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, calling
    /// <paramref name="onUpdate"/> with each value (the last call gets exactly <paramref name="to"/>). The tween
    /// belongs to <paramref name="owner"/>: it pauses, resumes and stops with the owner's tweens, waits while the
    /// owner is inactive and ends when the owner is destroyed. Linear unless eased.
    /// </summary>
    public static TweenHandle Value(SceneObject owner, float from, float to, float seconds, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(onUpdate);
        var r = TweenEngine.Instance.Rent(owner, seconds);
        r.IsValue = true;
        r.ValueFrom = from;
        r.ValueTo = to;
        r.ValueUpdate = onUpdate;
        r.Ease = Ease.Linear;
        return new TweenHandle(r);
    }

    /// <summary>As <see cref="Value"/>, but at <paramref name="unitsPerSecond"/>: the time is |to − from| / speed.</summary>
    public static TweenHandle ValueAtSpeed(SceneObject owner, float from, float to, float unitsPerSecond, Action<float> onUpdate) =>
        Value(owner, from, to, 1f, onUpdate).SetSpeed(unitsPerSecond);

    /// <summary>Pauses every tween of <paramref name="target"/> (transform tweens on it and value tweens it owns).</summary>
    public static void Pause(SceneObject target) => TweenEngine.Instance.SetPaused(target, true);

    /// <summary>Resumes every paused tween of <paramref name="target"/>.</summary>
    public static void Resume(SceneObject target) => TweenEngine.Instance.SetPaused(target, false);

    /// <summary>Stops every tween of <paramref name="target"/> where it is (no completion calls; <paramref name="complete"/> jumps each to its end and calls them).</summary>
    public static void Stop(SceneObject target, bool complete = false) => TweenEngine.Instance.StopAll(target, complete);

    /// <summary>Stops every tween of every object.</summary>
    public static void StopAll() => TweenEngine.Instance.StopAll(null, false);

    /// <summary>True while <paramref name="target"/> has a tween waiting, running or paused.</summary>
    public static bool IsTweening(SceneObject target) => TweenEngine.Instance.Has(target);

    /// <summary>Number of tweens waiting, running or paused.</summary>
    public static int ActiveCount => TweenEngine.Instance.ActiveCount;

    internal static TweenHandle Launch(TweenKind kind, TweenMethod method, SceneObject target, Vector3 value, float seconds, AxisMask mask)
    {
        ArgumentNullException.ThrowIfNull(target);
        var r = TweenEngine.Instance.Rent(target, seconds);
        r.Kind = kind;
        r.Method = method;
        r.Value = value;
        r.Mask = mask;
        r.Ease = Ease.OutQuad;
        return new TweenHandle(r);
    }
}

[Flags]
internal enum AxisMask : byte { X = 1, Y = 2, Z = 4, All = 7 }
