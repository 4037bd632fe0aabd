using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Game.Effects;

/// <summary>The fade state the fade components share: an alpha moved by a direction at a speed.</summary>
public abstract class FadeBase : Behaviour
{
    /// <summary>Alpha units per second.</summary>
    public float fadeSpeed = 0.3f;

    /// <summary>The current alpha, 0..1.</summary>
    [NotCloned] protected float alpha = 1f;

    /// <summary>-1 fades toward transparent, +1 toward opaque.</summary>
    [NotCloned] protected int fadeDir = -1;

    /// <summary>The current alpha (tests and tools).</summary>
    public float Alpha => alpha;

    /// <summary>Fades toward transparent.</summary>
    public void fadeIn() => fadeDir = -1;

    /// <summary>Fades toward opaque.</summary>
    public void fadeOut() => fadeDir = 1;

    /// <summary>One step of the fade over this frame's time.</summary>
    protected void FadeStep() => alpha = MathX.Clamp01(alpha + fadeSpeed * fadeDir * Clock.DeltaTime);

    /// <summary>Starts again from opaque, fading toward transparent.</summary>
    protected void Restart()
    {
        alpha = 1f;
        fadeDir = -1;
    }
}
