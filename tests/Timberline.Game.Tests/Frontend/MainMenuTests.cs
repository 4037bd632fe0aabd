/*
 * Checks what the main menu's own buttons lead to: the question before quitting, the two web links
 * and the answer to NO ADS. The tests click through a booted GameScenario and read the result from
 * the shown panels, the opened addresses and the count of click sounds. The link addresses are
 * settings, so they are stored before the boot.
 */
using Timberline.Engine.Devices;
using Timberline.Engine.Storage;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.Frontend;

public sealed class MainMenuTests
{
    /// <summary>
    /// A path that finds nothing counts as not shown, and so does a button whose parent is hidden.
    /// </summary>
    private static bool Shown(GameScenario game, string path) => game.Runtime.FindByPath("UI Root/" + path) is { ActiveInHierarchy: true };

    [Fact]
    public void Exit_and_Escape_ask_whether_to_quit_No_stays_and_Yes_quits()
    {
        using var game = MenuSteps.Boot();
        // The four clicks counted at the end are Exit, the pressed No, the No that Escape stands
        // for on the question, and Yes. The two Escapes that bring up the question add none.
        game.Do("press Exit", () => game.Click("UI Root/MainMenu/Exit"))
            .Expect("the quit question is asked and nothing quits yet", () => QuitQuestion.Asking && !Engine.Platform.App.QuitRequested)
            .Do("press No", () => game.Click("UI Root/ConfirmationMessage/Card/No"))
            .Expect("the main menu is back and still running", () => !QuitQuestion.Asking && !Engine.Platform.App.QuitRequested && MenuSteps.Shown().SequenceEqual(new[] { "MainMenu" }))
            .Do("press Escape on the main menu", () => game.Host.TapKey(Key.Escape))
            .Expect("the question again", () => QuitQuestion.Asking)
            .Do("press Escape on the question", () => game.Host.TapKey(Key.Escape))
            .Expect("the question goes and nothing quits", () => !QuitQuestion.Asking && !Engine.Platform.App.QuitRequested)
            .Do("press Escape, then Yes", () => { game.Host.TapKey(Key.Escape); game.Click("UI Root/ConfirmationMessage/Card/Yes"); })
            .Expect("the game quits", () => Engine.Platform.App.QuitRequested)
            .Expect("Exit, both answers No and Yes each clicked", () => game.Audio.CountStarted("ButtonClick") == 4);
    }

    [Theory]
    [InlineData("", "", false, false)]
    [InlineData("https://example.org/rate", "https://example.org/games", true, true)]
    [InlineData("market://details?id=x", "  ", false, false)] // only web addresses open; blank is none
    [InlineData("", "http://example.org/games", false, true)]
    public void Rate_and_More_Games_open_the_configured_addresses_and_are_hidden_without_one(string rate, string more, bool rateShown, bool moreShown)
    {
        // The addresses must be in the settings before the menus start, so that the buttons are
        // already shown or hidden by them when the test looks.
        using var game = GameScenario.Boot(beforeBoot: () =>
        {
            SettingsStore.SetString(StoreLinks.RatePageKey, rate);
            SettingsStore.SetString(StoreLinks.MoreGamesKey, more);
        });
        Assert.Equal(rateShown, Shown(game, "MainMenu/Rate"));
        Assert.Equal(moreShown, Shown(game, "MainMenu/MoreGames"));
        if (rateShown) game.Click("UI Root/MainMenu/Rate");
        if (moreShown) game.Click("UI Root/MainMenu/MoreGames");
        // The list follows the order of the clicks, Rate before More Games. In the last row only
        // the second address is expected, and in the two rows without a usable address the list
        // stays empty.
        var expected = new List<string>();
        if (rateShown) expected.Add(rate);
        if (moreShown) expected.Add(more);
        Assert.Equal(expected, game.OpenedUrls);
        // Settings and Shop stay clear of each other either way, and NO ADS stays in its row.
        var settings = game.Runtime.FindByPath("UI Root/MainMenu/Settings")!.GetComponent<Widgets.Button>()!.ScreenRect;
        var shop = game.Runtime.FindByPath("UI Root/MainMenu/Shop")!.GetComponent<Widgets.Button>()!.ScreenRect;
        Assert.True(settings.XMax < shop.X);
        Assert.True(Shown(game, "MainMenu/RemoveAds"));
    }

    [Fact]
    public void No_Ads_answers_that_nothing_is_sold()
    {
        using var host = MenuSteps.Boot();
        host.Click("UI Root/MainMenu/RemoveAds");
        host.Step();
        Assert.Equal(ShopMenuListner.NoPurchasesMessage, AllMenus.Instance.PopupMsg!.GetComponent<PopupMessage>()!.messageLbl!.Text);
        // The one click is that of the NO ADS button; the popup it opens adds no sound.
        Assert.Equal(1, host.Audio.CountStarted("ButtonClick"));
    }
}
