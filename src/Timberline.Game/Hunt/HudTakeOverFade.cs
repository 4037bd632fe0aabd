// While the bullet-time camera has the screen, the HUD and the minimap fade out so the shot is seen whole, and they
// fade back when the hunter's view returns. The fade runs on real time: the game's time is slowed meanwhile.
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Kit;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Fades the HUD it sits on, and the hunt's minimap, out while the bullet-time camera is taken over.</summary>
public sealed class HudTakeOverFade : Behaviour
{
    /// <summary>Seconds of real time a full fade takes.</summary>
    public const float FadeSeconds = 0.2f;

    private float shown = 1f;

    /// <summary>How much of the HUD shows, 0 to 1.</summary>
    public float Shown => shown;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        shown = AS_ActionCamera.AnyTakenOver ? 0f : 1f;
        Apply();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        float target = AS_ActionCamera.AnyTakenOver ? 0f : 1f;
        if (shown == target) return;
        float step = Clock.UnscaledDeltaTime / FadeSeconds;
        shown = target > shown ? MathF.Min(target, shown + step) : MathF.Max(target, shown - step);
        Apply();
    }

    private void Apply()
    {
        if (GetComponent<Widget>() is { } hud) hud.Alpha = shown;
        if (GameManager.HasInstance && GameManager.Instance.map is { } map && map.GetComponent<Widget>() is { } m) m.Alpha = shown;
    }
}
