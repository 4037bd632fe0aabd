// A stand-alone crosshair drawn at the centre of the screen.
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>Draws <see cref="CrosshairImg"/> at its own size at the centre of the screen, slightly transparent.</summary>
public sealed class Crosshair : Behaviour
{
    /// <summary>The crosshair texture.</summary>
    public Texture? CrosshairImg;

    /// <summary>Draws a texture at its pixel size centred on the screen at alpha 0.8.</summary>
    public static void DrawCentred(Texture img)
    {
        Gui.Color = new Color(1f, 1f, 1f, 0.8f);
        Gui.DrawTexture(new Rect((Screen.Width - img.Width) * 0.5f, (Screen.Height - img.Height) * 0.5f, img.Width, img.Height), img);
        Gui.Color = Color.White;
    }

    /// <inheritdoc />
    protected override void OnGuiPass()
    {
        if (CrosshairImg != null) DrawCentred(CrosshairImg);
    }
}
