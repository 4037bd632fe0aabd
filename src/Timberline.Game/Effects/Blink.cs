using System.Collections;
using Timberline.Engine.Core;

namespace Timberline.Game.Effects;

/// <summary>Hides and shows <see cref="target"/> in turn while enabled: hidden for <see cref="onTime"/>, shown for <see cref="offTime"/>.</summary>
public sealed class Blink : Behaviour
{
    /// <summary>Seconds the target stays hidden.</summary>
    public float onTime = 0.5f;
    /// <summary>Seconds the target stays shown (and the wait before the first hide).</summary>
    public float offTime = 0.3f;
    /// <summary>The object that blinks.</summary>
    public SceneObject? target;

    [NotCloned] private Routine? routine;

    /// <summary>Starts blinking.</summary>
    protected override void OnEnabled() => routine = StartRoutine(blinkit());

    /// <summary>Stops blinking.</summary>
    protected override void OnDisabled() => StopRoutine(routine);

    private IEnumerator blinkit()
    {
        while (true)
        {
            yield return new WaitSeconds(offTime);
            target?.SetActive(false);
            yield return new WaitSeconds(onTime);
            target?.SetActive(true);
        }
    }
}
