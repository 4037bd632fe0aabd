// The loading screen's start card in the trace: level_ready is written once the card shows with nothing over it.
using Timberline.Engine.Core;
using Timberline.Game.Platform;

namespace Timberline.Game.Hunt;

/// <summary>Writes <c>level_ready</c> when the start card it sits on shows with no advert card over it.</summary>
public sealed class LevelReadyTrace : Behaviour
{
    /// <summary>True from the card's showing until the event is written.</summary>
    [NotCloned] public bool Pending;

    /// <summary>Writes the event if the card can be pressed now.</summary>
    public void Check()
    {
        if (!Pending || !SceneObject.ActiveInHierarchy) return;
        if (AdsManager.HasInstance && AdsManager.Instance.Sdk is Timberline.Ads.HouseAdMediation { VideoOpen: true }) return;
        Pending = false;
        HuntTrace.WriteLevelReady();
    }

    /// <inheritdoc />
    protected override void OnAfterFrame() => Check();
}
