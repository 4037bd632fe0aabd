// Tweens a designer describes on a component, and the few tween shapes the menus share (panel slides, popup
// entrances, animated bars), all on the engine's tween driver.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Tweens;

namespace Timberline.Game.Effects;

/// <summary>A tween described by its fields and launched on <see cref="target"/>.</summary>
public sealed class Tweener : Behaviour
{
    /// <summary>How the axis values are read.</summary>
    public enum Method
    {
        add = 0,
        by = 1,
        from = 2,
        to = 3,
        update = 4,
    }

    /// <summary>What is tweened.</summary>
    public enum MethodType
    {
        move = 0,
        rotate = 1,
        scale = 2,
    }

    /// <summary>An axis (declared for designers; not used).</summary>
    public enum Axis
    {
        x = 0,
        y = 1,
        z = 2,
    }

    /// <summary>The object tweened.</summary>
    public SceneObject? target;
    /// <summary>The tween variant.</summary>
    public Method method;
    /// <summary>The tween kind.</summary>
    public MethodType type;
    /// <summary>The ease curve.</summary>
    public Ease easetype;
    /// <summary>What happens at the end.</summary>
    public LoopType loopType;
    /// <summary>Target value on x.</summary>
    public float XValue;
    /// <summary>Target value on y.</summary>
    public float YValue;
    /// <summary>Target value on z.</summary>
    public float ZValue;
    /// <summary>Tween time in seconds.</summary>
    public float duration;
    /// <summary>Delay given to the tween itself.</summary>
    public float Delay;
    /// <summary>Delay before launching.</summary>
    public float startDelay;
    /// <summary>The tween ignores the game's time scale.</summary>
    public bool ignoreTimeScale;
    /// <summary>Stop and disable after one run.</summary>
    public bool stopAfterPlay;
    /// <summary>Launch automatically.</summary>
    public bool PlayOnStart = true;

    /// <summary>Schedules the launch (and the stop).</summary>
    protected override void OnEnabled() => Schedule();

    /// <summary>Schedules the launch again: an object active from the start launches twice, as designed.</summary>
    protected override void OnFirstFrame() => Schedule();

    private void Schedule()
    {
        if (PlayOnStart) CallLater(nameof(startAnim), startDelay);
        if (stopAfterPlay) CallLater(nameof(stopScript), startDelay + duration);
    }

    /// <summary>Launches the described tween on the target, in local coordinates.</summary>
    public void startAnim()
    {
        if (target == null) return;
        Tween.Launch((TweenKind)(int)type, ToMethod(method), target, new Vector3(XValue, YValue, ZValue), duration)
            .SetEase(easetype)
            .SetLoop(loopType)
            .SetDelay(Delay)
            .SetLocal()
            .SetIgnoreTimeScale(ignoreTimeScale);
    }

    private static TweenMethod ToMethod(Method m) => m switch
    {
        Method.add => TweenMethod.Add,
        Method.by => TweenMethod.By,
        Method.from => TweenMethod.From,
        Method.update => TweenMethod.Update,
        _ => TweenMethod.To,
    };

    /// <summary>Pauses every tween of the target.</summary>
    public void pauseAnim() { if (target != null) Tween.Pause(target); }

    /// <summary>Resumes every tween of the target.</summary>
    public void resumeAnim() { if (target != null) Tween.Resume(target); }

    /// <summary>Stops every tween of the target.</summary>
    public void stopAnim() { if (target != null) Tween.Stop(target); }

    /// <summary>Stops the target's tweens and disables this component.</summary>
    public void stopScript()
    {
        stopAnim();
        Enabled = false;
    }
}
