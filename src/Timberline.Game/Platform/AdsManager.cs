// The game's only contact with the ad-mediation service: initialises it on the first frame, asks for a banner
// and a video advert once the configuration has loaded, and shows them when the game manager asks.
using Timberline.Ads;
using Timberline.Engine.Core;
using Timberline.Game.Core;

namespace Timberline.Game.Platform;

/// <summary>Banner and video adverts on the game's behalf. A failed configuration or a missing advert is silent.</summary>
public sealed class AdsManager : SingeltonBase<AdsManager>
{
    /// <summary>The only placement tag the game uses.</summary>
    public const string PlacementTag = "default";

    /// <summary>
    /// Makes the mediation service this run uses. The executable sets it from its options (no adverts for
    /// --no-ads); left null, a windowed run gets the house adverts and a headless run none.
    /// </summary>
    public static Func<IAdMediation>? Provider;

    static AdsManager() => StaticState.Register(() => Provider = null);

    [NotCloned] private IAdMediation? sdk;

    /// <summary>The mediation service of this run (made on first use).</summary>
    public IAdMediation Sdk => sdk ??= (Provider ?? DefaultProvider)();

    /// <summary>The service used when no provider was set: house adverts with a window, none without.</summary>
    public static IAdMediation DefaultProvider() =>
        Runtime.Current.HasDisplay ? new HouseAdMediation(HouseAds.Content, () => GameManager.Instance.isGamePlay) : new NoAdMediation();

    /// <summary>Initialises the service (all consent answers unknown, no user identifier) and registers the handlers.</summary>
    protected override void OnFirstFrame()
    {
        var s = Sdk;
        s.Initialize(ConsentAnswer.Unknown, ConsentAnswer.Unknown, ConsentAnswer.Unknown, null, false);
        s.ConfigLoaded += OnAdsConfigLoaded;
        s.ConfigFailedToLoad += OnAdsConfigFailToLoad;
        s.AdAvailable += OnAdAvailable;
        s.AdNotAvailable += OnAdNotAvailable;
        s.AdClicked += OnAdClicked;
    }

    /// <summary>Shows the video advert when one is ready; the number is ignored.</summary>
    public void ShowInterstitial(int from)
    {
        _ = from;
        if (Sdk.IsVideoReady(PlacementTag)) Sdk.ShowVideo(PlacementTag);
    }

    /// <summary>Shows the loaded banner at the bottom of the screen (back in the menus); nothing without one.</summary>
    public void SetMenuBanner()
    {
        if (Sdk.IsBannerReady()) Sdk.ShowBanner(BannerPosition.Bottom);
    }

    /// <summary>Does nothing: no banner is shown differently during a level.</summary>
    public void SetGamePlayBanner() { }

    /// <summary>Does nothing: nothing hides the banner.</summary>
    public void HideAdsBanner() { }

    private void OnAdsConfigLoaded()
    {
        Sdk.RequestBanner(BannerSize.Standard);
        Sdk.LoadVideo(PlacementTag);
    }

    private void OnAdsConfigFailToLoad(string error) { }

    private void OnAdAvailable(AdEvent e)
    {
        if (e.AdType == AdTypes.Banner) Sdk.ShowBanner(BannerPosition.Top);
    }

    private void OnAdNotAvailable(AdEvent e) { }

    private void OnAdClicked(AdEvent e) => HouseAds.Pressed(e);
}
