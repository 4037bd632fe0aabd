namespace Timberline.Engine.Core;

/// <summary>Orders of the 2D passes of a frame.</summary>
public static class DrawOrder
{
    /// <summary>The widget toolkit's pass.</summary>
    public const int Widgets = 100;
    /// <summary>The immediate-mode GUI pass (behaviours' <c>OnGuiPass</c>).</summary>
    public const int Gui = 200;
    /// <summary>Overlays above everything (advert cards, fades).</summary>
    public const int Overlay = 300;
}
