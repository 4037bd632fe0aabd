// The implementation for --no-ads and the headless host: it never has an advert. Its configuration "fails to
// load" one frame after initialisation, so the game goes on exactly as it does without a network.
namespace Timberline.Ads;

/// <summary>A mediation service that never has an advert.</summary>
public sealed class NoAdMediation : AdMediationBase
{
    /// <summary>The reason given with "configuration failed to load".</summary>
    public const string Reason = "adverts are switched off";

    /// <inheritdoc />
    protected override void OnInitialized() => PostConfigFailed(Reason);

    /// <summary>Reports the banner as not available: there is none.</summary>
    public override void RequestBanner(BannerSize size) => PostNotAvailable(new AdEvent(AdTypes.Banner, ""));

    /// <summary>Always false.</summary>
    public override bool IsBannerReady() => false;

    /// <summary>Does nothing.</summary>
    public override void ShowBanner(BannerPosition position) { }

    /// <summary>Does nothing.</summary>
    public override void HideBanner() { }

    /// <summary>Reports the video as not available.</summary>
    public override void LoadVideo(string placementTag) => PostNotAvailable(new AdEvent(AdTypes.Video, placementTag));

    /// <summary>Always false.</summary>
    public override bool IsVideoReady(string placementTag) => false;

    /// <summary>Does nothing.</summary>
    public override void ShowVideo(string placementTag) { }
}
