/*
 * Walks the menus with a banner showing and measures that no visible widget reaches into the strip
 * reserved for it. BootWithBanner waits until the banner is up; each screen is then opened and
 * passed to AssertClear, which notes its name for the count at the end. The walk goes on into a
 * hunt, where the banner and its reserved space must be gone, and out again through the video
 * card, which hides the banner until it is closed.
 */
using Timberline.Ads;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Game.Core;
using Timberline.Game.Platform;
using Timberline.Widgets;
using Xunit;
using static Timberline.Testing.Hunts;

namespace Timberline.Game.Tests.Services;

public sealed class BannerLayoutTests
{
    /// <summary>
    /// A static field because the static lambdas below cannot capture a local. Each boot replaces
    /// it.
    /// </summary>
    private static HouseAdMediation? house;

    /// <summary>
    /// Both delays are cut to 0.05 seconds, so the banner is due after about 0.1 and 0.3 is enough.
    /// </summary>
    private static HeadlessHost BootWithBanner(int width, int height)
    {
        var host = Boot(beforeBoot: static () => AdsManager.Provider = static () =>
            house = new HouseAdMediation(HouseAds.Content, static () => GameManager.Instance.isGamePlay) { ConfigDelay = 0.05f, LoadDelay = 0.05f },
            width: width, height: height);
        host.RunSeconds(0.3f);
        Assert.Equal(BannerPosition.Bottom, house!.BannerShownAt);
        return host;
    }

    /// <summary>
    /// Gives null both when the banner object is missing and when it or a parent is inactive.
    /// </summary>
    private static Widget? Banner(HeadlessHost host) =>
        host.Runtime.FindByPath("UI Root/House Banner") is { ActiveInHierarchy: true } o ? o.GetComponent<HouseBanner>() : null;

    // Every widget laid out on this screen, but the banner's own, keeps out of the banner's strip.
    private static void AssertClear(HeadlessHost host, string screen, List<string> seen)
    {
        host.Step(2);
        var banner = Banner(host) ?? throw new InvalidOperationException($"{screen}: no banner shown");
        var root = banner.Root!;
        // Y grows downwards, and the strip is what the root's layout leaves free below itself. A
        // root ending at 620 on a 720 high screen would give a strip from 620 to 720.
        var strip = new Rect(0f, root.LayoutRect.YMax, host.Runtime.ScreenSize.X, host.Runtime.ScreenSize.Y - root.LayoutRect.YMax);
        // Without the height check an empty strip would let every widget pass.
        Assert.True(strip.Height > 0f && banner.ScreenRect.Y >= strip.Y - 0.01f, $"{screen}: the banner is not in its strip");
        var widgets = new List<Widget>();
        root.UpdateLayout();
        root.GetLaidOut(widgets);
        var bad = new List<string>();
        foreach (var w in widgets)
        {
            // Leaves out the banner, widgets that are inactive or practically transparent, and
            // those that declare that they lay out over strips.
            if (w == banner || !w.IsActiveAndEnabled || w.EffectiveAlpha <= 0.01f || w.LaysOutOverStrips) continue;
            var r = w.VisibleRect;
            if (r.Width <= 0.5f || r.Height <= 0.5f) continue;
            // Only the vertical overlap matters, as the strip spans the full width. Half a unit is
            // allowed for rounding: with a strip from 620, a widget ending at 620.4 passes and one
            // ending at 621 is reported.
            if (r.Y < strip.YMax - 0.5f && r.YMax > strip.Y + 0.5f) bad.Add($"{w.SceneObject.Name} {r}");
        }
        Assert.True(bad.Count == 0, $"{screen}: widgets in the banner's strip: {string.Join("; ", bad)}");
        seen.Add(screen);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_menu_screen_leaves_the_banners_strip_free_and_the_hunt_has_no_banner(int width, int height)
    {
        using var host = BootWithBanner(width, height);
        var seen = new List<string>();
        AssertClear(host, "main menu", seen);
        host.Click("UI Root/MainMenu/Settings");
        AssertClear(host, "settings: game", seen);
        host.Click("UI Root/Settings/Tabs/Desktop");
        AssertClear(host, "settings: desktop", seen);
        host.Click("UI Root/Settings/Tabs/Keys");
        AssertClear(host, "settings: keys", seen);
        host.Click("UI Root/Settings/Back");
        host.Click("UI Root/MainMenu/Shop");
        AssertClear(host, "shop", seen);
        host.Click("UI Root/Shop/Card/Close");
        host.Click("UI Root/MainMenu/Exit");
        AssertClear(host, "quit question", seen);
        host.Click("UI Root/ConfirmationMessage/Card/No");
        // Switched on directly, as no button in this walk leads to it.
        Registry.RatePopup!.SetActive(true);
        AssertClear(host, "rate popup", seen);
        Registry.RatePopup.SetActive(false);
        host.Click("UI Root/MainMenu/RemoveAds");
        AssertClear(host, "message popup", seen);
        host.Click("UI Root/PopupMsg/Card/Ok");

        host.Click("UI Root/MainMenu/Play");
        AssertClear(host, "garage", seen);
        foreach (var panel in new[] { "Upgrade", "Paint", "Repair" })
        {
            host.Click("UI Root/Garage/" + panel);
            // The panel is measured 0.6 seconds after the click, and gets the same time to close
            // before the next one is opened.
            host.RunSeconds(0.6f);
            AssertClear(host, "garage: " + panel, seen);
            host.Click($"UI Root/Garage/{panel}Panel/Card/Close");
            host.RunSeconds(0.6f);
        }
        host.Click("UI Root/Garage/Play");
        AssertClear(host, "modes", seen);
        host.Click("UI Root/Modes/Grounds");
        AssertClear(host, "hunting grounds", seen);
        // Goes back from the hunting grounds to the modes screen, where Mode0 is.
        host.TapKey(Key.Escape);
        host.Click("UI Root/Modes/Mode0");
        WaitCentred(host, 0);
        AssertClear(host, "levels", seen);
        ToTouchToStart(host, 0, 0);
        AssertClear(host, "loading", seen);

        StartHunt(host);
        host.Step(2);
        Assert.Null(Banner(host));
        Assert.Null(house!.BannerShownAt);
        host.TapKey(Key.Escape);
        Assert.Equal(new[] { "Pause" }, Shown());
        Assert.Null(Banner(host));
        Assert.Equal(0f, Registry.GetComponent<UiRoot>()!.ReservedBottom); // the hunt's screens use the whole window
        host.Click("UI Root/Pause/Card/Home");
        Assert.True(host.RunUntil(() => Registry.vehiclemenu!.ActiveSelf, 200));
        Assert.True(house.VideoOpen); // leaving the hunt: the video card, which hides the banner while it is open
        Assert.Null(Banner(host));
        // Longer than the video's countdown, so the Escape that follows is able to close the card.
        host.RunSeconds(3.1f);
        host.TapKey(Key.Escape);
        Assert.False(house.VideoOpen);
        Assert.Equal(new[] { "Garage" }, Shown()); // the Escape that closed the card went no further back
        AssertClear(host, "garage after a hunt", seen);
        // Eight screens from the main menu, four in the garage, then modes, grounds, levels,
        // loading and the garage after the hunt: 17. A check dropped from the walk fails here.
        Assert.Equal(17, seen.Count);
    }
}
