/*
 * Checks when AdsManager lets a banner or a video appear, using a mediation handed to it through
 * the static Provider. Provider is set in the beforeBoot callback, because the mediation is made
 * during the boot. Three tests use HouseAdMediation with its delays and countdown, one uses a fake
 * that records the calls it gets, and the last two use NoAdMediation. Simulated time has to pass
 * the configuration and loading delays before a house advert is ready.
 */
using Timberline.Ads;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.Services;

public sealed class AdvertTests
{
    /// <summary>
    /// A lambda cannot capture an out parameter, so the mediation goes through a local first. The
    /// assertion proves that the boot really called the provider. The isGamePlay callback is
    /// evaluated when asked, so it follows later changes.
    /// </summary>
    private static GameScenario BootWithHouseAds(out HouseAdMediation house)
    {
        HouseAdMediation? made = null;
        var game = GameScenario.Boot(beforeBoot: () => AdsManager.Provider = () => made = new HouseAdMediation(HouseAds.Content, () => GameManager.Instance.isGamePlay), settle: 1);
        Assert.NotNull(made);
        house = made!;
        return game;
    }

    [Fact]
    public void Nothing_is_shown_before_the_configuration_loads_then_the_banner_sits_at_the_bottom_and_no_video_comes_before_a_hunt()
    {
        using var host = BootWithHouseAds(out var house);
        var ads = AdsManager.Instance;

        ads.ShowInterstitial(3);
        ads.SetMenuBanner();
        Assert.False(house.VideoOpen);
        Assert.Null(house.BannerShownAt);

        // The delays are added because loading starts only once the configuration is there; 0.2
        // seconds are spare.
        host.RunSeconds(house.ConfigDelay + house.LoadDelay + 0.2f);
        Assert.True(house.IsBannerReady());
        Assert.Equal(BannerPosition.Bottom, house.BannerShownAt);
        Assert.True(house.IsVideoReady(AdsManager.PlacementTag));
        ads.ShowInterstitial(3); // the loading screen's request before the first hunt of the run
        Assert.False(house.VideoOpen);

        ads.SetGamePlayBanner(); // a hunt starts: no banner over it
        host.Step();
        Assert.Null(house.BannerShownAt);
        ads.SetMenuBanner();
        Assert.Equal(BannerPosition.Bottom, house.BannerShownAt);
    }

    /// <summary>
    /// Walks one video through refusal, opening, countdown and closing. isGamePlay is the only
    /// thing changed between the refused and the accepted request.
    /// </summary>
    [Fact]
    public void The_video_never_opens_over_a_running_hunt_and_closes_only_after_its_countdown()
    {
        using var host = BootWithHouseAds(out var house);
        host.RunSeconds(house.ConfigDelay + house.LoadDelay + 0.2f);
        var ads = AdsManager.Instance;

        // Counts as the start of a hunt, so the rule against a video before the first hunt no
        // longer applies and only isGamePlay can refuse it.
        ads.SetGamePlayBanner();
        GameManager.Instance.isGamePlay = true;
        ads.ShowInterstitial(1);
        Assert.False(house.VideoOpen);
        // A refused request leaves the loaded video available for the next one.
        Assert.True(house.IsVideoReady(AdsManager.PlacementTag));

        GameManager.Instance.isGamePlay = false;
        ads.ShowInterstitial(1);
        Assert.True(house.VideoOpen);
        Assert.False(house.IsVideoReady(AdsManager.PlacementTag)); // one video, used up

        host.RunSeconds(2.5f);
        // After 2.5 seconds at most 0.6 may remain, and never zero yet. The further 0.6 seconds
        // bring the total to 3.1, past the end of the countdown.
        Assert.InRange(house.CloseCountdown, 0.01f, 0.6f);
        Assert.False(house.TryCloseVideo());
        host.RunSeconds(0.6f);
        Assert.True(house.TryCloseVideo());
        Assert.False(house.VideoOpen);

        ads.ShowInterstitial(2);
        Assert.False(house.VideoOpen);
    }

    [Fact]
    public void The_open_video_card_takes_every_touch_and_its_close_button_works_after_the_countdown()
    {
        using var host = BootWithHouseAds(out var house);
        host.RunSeconds(house.ConfigDelay + house.LoadDelay + 0.2f);
        AdsManager.Instance.SetGamePlayBanner(); // after a first hunt
        AdsManager.Instance.SetMenuBanner();
        AdsManager.Instance.ShowInterstitial(3);
        host.Step();
        Assert.True(house.VideoOpen);

        host.Click("UI Root/MainMenu/Play");               // behind the card: nothing happens
        Assert.True(AllMenus.Instance.mainmenu!.ActiveSelf);
        Assert.Empty(AllMenus.Instance.StackSnapshot());
        host.TapAtScreen(house.CloseButtonRect.Center);      // still counting down
        Assert.True(house.VideoOpen);

        host.RunSeconds(3f);
        host.TapAtScreen(house.CloseButtonRect.Center);
        Assert.False(house.VideoOpen);
        // The same click that did nothing before now opens the garage, so it was the card that
        // held it back.
        host.Click("UI Root/MainMenu/Play");
        Assert.True(AllMenus.Instance.vehiclemenu!.ActiveSelf);
    }

    /// <summary>
    /// Records the calls in order. Both readiness answers are false, so a ShowBanner entry can only
    /// come from an event, not from the manager finding a banner ready. Raise and RaiseConfigLoaded
    /// open the base class's posting methods to the test.
    /// </summary>
    private sealed class FakeMediation : AdMediationBase
    {
        public readonly List<string> Calls = new();
        public void Raise(AdEvent e) => PostAvailable(e);
        public void RaiseConfigLoaded() => PostConfigLoaded();
        public override void RequestBanner(BannerSize size) => Calls.Add("RequestBanner");
        public override bool IsBannerReady() => false;
        public override void ShowBanner(BannerPosition position) => Calls.Add("ShowBanner " + position);
        public override void HideBanner() => Calls.Add("HideBanner");
        public override void LoadVideo(string placementTag) => Calls.Add("LoadVideo " + placementTag);
        public override bool IsVideoReady(string placementTag) => false;
        public override void ShowVideo(string placementTag) => Calls.Add("ShowVideo " + placementTag);
    }

    /// <summary>
    /// The video event must add no call, while the banner event adds exactly one. The host is
    /// stepped after raising, before the calls are compared.
    /// </summary>
    [Fact]
    public void The_manager_asks_for_banner_then_video_and_shows_only_a_banner_event_at_the_bottom()
    {
        var fake = new FakeMediation();
        using var host = GameScenario.Boot(beforeBoot: () => AdsManager.Provider = () => fake, settle: 1);

        fake.RaiseConfigLoaded();
        fake.Raise(new AdEvent(AdTypes.Video, "default"));
        host.Step();
        Assert.Equal(new[] { "RequestBanner", "LoadVideo default" }, fake.Calls);

        fake.Raise(new AdEvent(AdTypes.Banner, ""));
        host.Step();
        AdsManager.Instance.SetMenuBanner(); // no banner loaded yet: nothing
        Assert.Equal(new[] { "RequestBanner", "LoadVideo default", "ShowBanner Bottom" }, fake.Calls);
    }

    [Fact]
    public void Without_adverts_the_configuration_fails_and_nothing_is_ever_ready()
    {
        string? failure = null;
        var none = new NoAdMediation();
        // Subscribed before the boot, so a failure reported at any point after it starts is not
        // missed.
        none.ConfigFailedToLoad += e => failure = e;
        using var host = GameScenario.Boot(beforeBoot: () => AdsManager.Provider = () => none, settle: 0);
        host.RunSeconds(3f);

        Assert.Equal(NoAdMediation.Reason, failure);
        // Failing to load still counts as initialized.
        Assert.True(none.IsInitialized);
        Assert.Equal((ConsentAnswer.Unknown, ConsentAnswer.Unknown, ConsentAnswer.Unknown), none.Consent);
        AdsManager.Instance.ShowInterstitial(1);
        AdsManager.Instance.SetMenuBanner();
        Assert.False(none.IsBannerReady());
        Assert.False(none.IsVideoReady(AdsManager.PlacementTag));
    }

    [Fact]
    public void The_headless_host_gets_no_adverts_by_default()
    {
        // No Provider is set here, so the type found is the boot's own choice.
        using var host = GameScenario.Boot(settle: 1);
        Assert.IsType<NoAdMediation>(AdsManager.Instance.Sdk);
    }
}
