using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Tweens;
using Timberline.Widgets;

namespace Timberline.Game.Effects;

/// <summary>A floating sprite that shrinks, drifts up and fades away, then removes its object.</summary>
public sealed class Fade : FadeBase
{
    /// <summary>The sprite that fades.</summary>
    public SpriteWidget? fadeOutTexture;

    /// <inheritdoc />
    protected override void OnEnabled() => Restart();

    /// <summary>Shrinks to 0.4 and drifts up by 0.8 over a second.</summary>
    protected override void OnFirstFrame()
    {
        Restart();
        Tween.ScaleTo(SceneObject, new Vector3(0.4f, 0.4f, 0.4f), 1f);
        Tween.MoveBy(SceneObject, new Vector3(0f, 0.8f, 0f), 1f);
    }

    /// <summary>One fade step; at zero the object removes itself.</summary>
    protected override void OnFrame()
    {
        FadeStep();
        if (fadeOutTexture != null) fadeOutTexture.Color = Color.White.WithAlpha(alpha);
        if (alpha <= 0f) SceneObject.Destroy(SceneObject);
    }
}
