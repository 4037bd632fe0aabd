using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Effects;

/// <summary>A full-screen fade from black, drawn in the immediate-mode GUI pass (one step per pass).</summary>
public sealed class FadeInOut : FadeBase
{
    /// <summary>The texture stretched over the screen (tinted black); a plain rectangle is drawn when unset.</summary>
    public Texture? fadeOutTexture;

    [NotCloned] private int drawDepth = -1000;

    /// <inheritdoc />
    protected override void OnEnabled() => Restart();

    /// <inheritdoc />
    protected override void OnFirstFrame() => Restart();

    /// <summary>Takes a fade step and covers the screen with black at the current alpha.</summary>
    protected override void OnGuiPass()
    {
        FadeStep();
        var rect = new Rect(0, 0, Screen.Width, Screen.Height);
        var colour = new Color(0f, 0f, 0f, alpha);
        int depth = Gui.Depth;
        var before = Gui.Color;
        Gui.Depth = drawDepth;
        Gui.Color = colour;
        if (fadeOutTexture != null) Gui.DrawTexture(rect, fadeOutTexture);
        else Gui.FillRect(rect, colour);
        Gui.Color = before;
        Gui.Depth = depth;
    }
}
