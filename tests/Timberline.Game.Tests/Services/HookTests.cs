/*
 * Checks two small hooks at the edge of the game: push notifications that hand out free coins, and
 * the labels sent to analytics. The notification tests boot a scenario and read the result from
 * SettingsStore and ExtraMessage; the label test only sets UserData's static fields and needs no
 * booted game.
 */
using Timberline.Engine.Hosting;
using Timberline.Engine.Storage;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.Services;

public sealed class HookTests
{
    [Fact]
    public void Launch_resets_free_coins_and_a_discount_wins_over_a_pressed_button()
    {
        // Stored before the boot so that there is something to reset. Reading with -1 as the
        // fallback tells a stored 0 from a missing key.
        using var host = GameScenario.Boot(beforeBoot: () => SettingsStore.SetInt(PushNotificationManager.FreeCoinKey, 250), settle: 1);
        Assert.Equal(0, SettingsStore.GetInt(PushNotificationManager.FreeCoinKey, -1));

        // Carries both entries: the coins and the text come from the discount, and the button is
        // reported only when it arrives alone, as below.
        PushNotificationManager.HandleNotification("sale", new Dictionary<string, object> { ["discount"] = "40", ["actionSelected"] = "ok" }, false);
        Assert.Equal(40, SettingsStore.GetInt(PushNotificationManager.FreeCoinKey, -1));
        Assert.Equal("40", PushNotificationManager.ExtraMessage);

        PushNotificationManager.HandleNotification("button", new Dictionary<string, object> { ["actionSelected"] = "open" }, false);
        Assert.Equal("Pressed ButtonId: open", PushNotificationManager.ExtraMessage);
    }

    [Theory]
    [InlineData("x12", false, "x12")]   // not a number: logged, the text is kept, nothing stored
    [InlineData("75", true, "")]        // opened while the game is active: ignored
    public void A_bad_or_active_notification_stores_no_coins(string discount, bool isActive, string extra)
    {
        using var host = GameScenario.Boot(settle: 1);
        PushNotificationManager.HandleNotification("m", new Dictionary<string, object> { ["discount"] = discount }, isActive);
        Assert.Equal(0, SettingsStore.GetInt(PushNotificationManager.FreeCoinKey, -1));
        Assert.Equal(extra, PushNotificationManager.ExtraMessage);
    }

    [Theory]
    [InlineData(0, 4, "1 - 5", 5L, "1")]
    [InlineData(1, 0, "2 - 1", 1L, "2")]
    public void Analytics_labels_count_from_one_and_take_the_episode_from_the_mode(int mode, int level, string episodeLevel, long levelNo, string episode)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        UserData.currentMode = mode;
        UserData.currentLevel = level;
        // Set to differ from the mode in both cases, so a label built from it would be wrong: mode
        // 0 must give "1", while episode 1 would give "2".
        UserData.currentEpisode = 1 - mode;
        Assert.Equal(episodeLevel, GoogleEvents.GetEpisodeLevel());
        Assert.Equal(levelNo, GoogleEvents.GetLevel());
        Assert.Equal(episode, GoogleEvents.GetEpisode());
    }
}
