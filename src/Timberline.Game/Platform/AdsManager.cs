// The game's only contact with the ad-mediation service: initialises it on the first frame, asks for a banner
// and a video advert once the configuration has loaded, and shows them when the game manager asks. The banner sits
// at the bottom of the menus, in a strip the screens leave free, and is hidden from the start of a hunt until the
// player is back in the menus; no video opens before the first hunt of a run.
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

    [NotCloned] private bool huntSide;

    /// <summary>Hunts started in this run.</summary>
    public int HuntsStarted { get; private set; }

    /// <summary>True while the video card covers the screen: keys and clicks meant for the screen behind it do nothing.</summary>
    public bool VideoOpen => Sdk is HouseAdMediation { VideoOpen: true };

    /// <summary>Shows the video advert when one is ready, from the first hunt of the run on; the number is ignored.</summary>
    public void ShowInterstitial(int from)
    {
        _ = from;
        if (HuntsStarted == 0) return; // a new player's first hunt comes before any video
        if (Sdk.IsVideoReady(PlacementTag)) Sdk.ShowVideo(PlacementTag);
    }

    /// <summary>Back in the menus: shows the loaded banner at the bottom of the screen; nothing without one.</summary>
    public void SetMenuBanner()
    {
        huntSide = false;
        if (Sdk.IsBannerReady()) Sdk.ShowBanner(BannerPosition.Bottom);
    }

    /// <summary>A hunt starts: the banner goes until the menus come back.</summary>
    public void SetGamePlayBanner()
    {
        HuntsStarted++;
        huntSide = true;
        Sdk.HideBanner();
    }

    /// <summary>Hides the banner (it stays loaded).</summary>
    public void HideAdsBanner() => Sdk.HideBanner();

    private void OnAdsConfigLoaded()
    {
        Sdk.RequestBanner(BannerSize.Standard);
        Sdk.LoadVideo(PlacementTag);
    }

    private void OnAdsConfigFailToLoad(string error) { }

    private void OnAdAvailable(AdEvent e)
    {
        if (e.AdType == AdTypes.Banner && !huntSide) Sdk.ShowBanner(BannerPosition.Bottom);
    }

    private void OnAdNotAvailable(AdEvent e) { }

    private void OnAdClicked(AdEvent e) => HouseAds.Pressed(e);
}
