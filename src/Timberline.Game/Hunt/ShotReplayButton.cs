// The WATCH THE SHOT button of the results and fail cards: shown only when the hunt has a shot to watch.
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Shows the WATCH THE SHOT button only when the hunt has a shot to watch.</summary>
public sealed class ShotReplayButton : Behaviour
{
    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (GetComponent<Widget>() is { } w) w.Alpha = ShotReplayPath.HasShot ? 1f : 0f;
        if (GetComponent<Button>() is { } b) b.Interactable = ShotReplayPath.HasShot;
    }
}
