using Timberline.Ads;
using Timberline.Engine.Devices;
using Timberline.Game.Core;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Xunit;
using static Timberline.Testing.Hunts;

namespace Timberline.Game.Tests.Services;

public sealed class VideoCardTests
{
    [Fact]
    public void No_video_before_the_first_hunt_then_Enter_or_a_pads_B_closes_the_card_and_starts_nothing()
    {
        HouseAdMediation? house = null;
        using var host = Boot(beforeBoot: () => AdsManager.Provider = () =>
            house = new HouseAdMediation(HouseAds.Content, static () => GameManager.Instance.isGamePlay) { ConfigDelay = 0.05f, LoadDelay = 0.05f });
        host.RunSeconds(0.3f);
        Assert.True(house!.IsVideoReady(AdsManager.PlacementTag));

        ToLevels(host, 0);
        var loading = ToTouchToStart(host, 0, 0);
        Assert.False(house.VideoOpen); // the first hunt of the run comes first
        host.TapKey(Key.Enter);
        Assert.True(GameManager.Instance.isGamePlay);

        // A won hunt: the video opens over the results card.
        Win(host, 60f);
        Assert.True(house.VideoOpen);
        host.RunSeconds(2.1f);
        host.TapKey(Key.Enter); // still counting down: the card stays, and the key presses nothing behind it
        Assert.True(house.VideoOpen);
        Assert.Equal(new[] { "LevelComplete" }, Shown());
        host.RunSeconds(1f);
        host.TapKey(Key.Enter);
        Assert.False(house.VideoOpen);
        Assert.Equal(new[] { "LevelComplete" }, Shown()); // NEXT, focused first, was not pressed by it
        Assert.Equal(0, UserData.currentLevel);

        // NEXT: the next video opens over the loading screen; a pad's B closes it and the hunt waits for its start.
        house.LoadVideo(AdsManager.PlacementTag);
        host.RunSeconds(0.2f);
        host.Click("UI Root/LevelComplete/Card/Rewards/Actions/Next");
        Assert.True(house.VideoOpen);
        WaitReady(host);
        host.RunSeconds(3f);
        host.TapPadButton(PadButton.East);
        Assert.False(house.VideoOpen);
        Assert.Equal(new[] { "Loading" }, Shown());
        Assert.False(GameManager.Instance.isGamePlay);
        host.TapKey(Key.Enter);
        Assert.True(GameManager.Instance.isGamePlay);
    }
}
