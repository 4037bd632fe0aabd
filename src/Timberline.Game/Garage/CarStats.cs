// The garage's four attribute bars. A new vehicle's values are reached by a linear tween from what the bars
// show now, so stepping through the vehicles reads as one bar growing or shrinking.
using Timberline.Engine.Core;
using Timberline.Tweens;
using Timberline.Widgets;

namespace Timberline.Game.Garage;

/// <summary>The speed, acceleration, nitro and handling bars of the garage.</summary>
public sealed class CarStats : Behaviour
{
    /// <summary>Speed bar (0 to 1).</summary>
    public ProgressBar? SpeedSlider;
    /// <summary>Acceleration bar.</summary>
    public ProgressBar? AccSlider;
    /// <summary>Nitro bar.</summary>
    public ProgressBar? NosSlider;
    /// <summary>Handling bar.</summary>
    public ProgressBar? HandleSlider;
    /// <summary>Seconds a bar takes to reach a new value.</summary>
    public float time = 0.5f;

    [NotCloned] private Action<float>? speed, acc, nos, handle;

    /// <summary>Tweens the four bars, in this order, from their present values to the given ones.</summary>
    public void SetStats(float speedVal, float accVal, float nosVal, float handleVal)
    {
        speed ??= SpeedSliderUpdate;
        acc ??= AccSliderUpdate;
        nos ??= NosSliderUpdate;
        handle ??= HandleSliderUpdate;
        Tween.Stop(SceneObject);
        Start(SpeedSlider, speedVal, speed);
        Start(AccSlider, accVal, acc);
        Start(NosSlider, nosVal, nos);
        Start(HandleSlider, handleVal, handle);
    }

    private void Start(ProgressBar? bar, float to, Action<float> update)
    {
        if (bar == null) return;
        Tween.Value(SceneObject, bar.Value, to, time, update).SetEase(Ease.Linear);
    }

    /// <summary>Sets the speed bar.</summary>
    public void SpeedSliderUpdate(float val) { if (SpeedSlider != null) SpeedSlider.Value = val; }
    /// <summary>Sets the acceleration bar.</summary>
    public void AccSliderUpdate(float val) { if (AccSlider != null) AccSlider.Value = val; }
    /// <summary>Sets the nitro bar.</summary>
    public void NosSliderUpdate(float val) { if (NosSlider != null) NosSlider.Value = val; }
    /// <summary>Sets the handling bar.</summary>
    public void HandleSliderUpdate(float val) { if (HandleSlider != null) HandleSlider.Value = val; }
}
