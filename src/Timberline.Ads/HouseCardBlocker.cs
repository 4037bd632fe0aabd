using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Ads;

/// <summary>While the video card is open: a full-screen widget in front of the interface that takes every touch.</summary>
public sealed class HouseCardBlocker : Widget, IClickHandler
{
    [NotCloned] internal HouseAdView? View;

    /// <summary>Covers the whole screen in front of everything.</summary>
    public HouseCardBlocker()
    {
        Anchor = Anchor.Stretch;
        Size = Vector2.Zero;
        Depth = 10000;
        BlocksInput = true;
    }

    /// <summary>Passes the tap to the card (close button or call to action).</summary>
    public void OnClick() => View?.Tap(UiCamera.LastTouchPosition);
}
