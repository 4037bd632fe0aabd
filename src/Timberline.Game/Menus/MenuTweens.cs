using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Tweens;

namespace Timberline.Game.Menus;

/// <summary>The tween shapes the menus share.</summary>
public static class MenuTweens
{
    /// <summary>Slides a panel to a local height with a bounce at the end (the garage's slide-in panels).</summary>
    public static TweenHandle SlideY(SceneObject panel, float y, float seconds = 0.5f) =>
        Tween.MoveY(panel, y, seconds).SetEase(Ease.OutBounce).SetLocal();

    /// <summary>Runs a value from one number to another, calling <paramref name="update"/> each step (animated bars).</summary>
    public static TweenHandle Animate(SceneObject owner, float from, float to, float seconds, Action<float> update, Ease ease = Ease.Linear) =>
        Tween.Value(owner, from, to, seconds, update).SetEase(ease);

    /// <summary>Lets a popup grow into place with a small overshoot; it also runs while the game is paused.</summary>
    public static TweenHandle PopIn(SceneObject popup, float seconds = 0.22f)
    {
        Tween.Stop(popup);
        popup.Transform.LocalScale = new Vector3(0.88f, 0.88f, 1f);
        return Tween.ScaleTo(popup, Vector3.One, seconds).SetEase(Ease.OutBack).SetIgnoreTimeScale();
    }
}
