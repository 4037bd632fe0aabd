using System.Collections;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Effects;

/// <summary>Fades a material's colour; its routine is started by whoever needs it.</summary>
public sealed class FadeMaterial : FadeBase
{
    /// <summary>The material that fades.</summary>
    public Material? mat;

    [NotCloned] private Color col;

    /// <summary>Takes the material's colour.</summary>
    protected override void OnFirstFrame()
    {
        if (mat != null) col = mat.Color;
    }

    /// <summary>Waits a moment, then applies one fade step to the material.</summary>
    public IEnumerator fading()
    {
        yield return new WaitSeconds(0f);
        FadeStep();
        if (mat != null) mat.Color = col.WithAlpha(alpha);
    }
}
