using Timberline.Game.Catalogue;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Xunit;

namespace Timberline.Game.Tests.Frontend;

public sealed class MainMenuTests
{
    [Fact]
    public void Settings_Rate_and_Exit_do_what_they_say_each_button_but_Exit_clicking_first()
    {
        using var game = MenuSteps.Boot();
        game.Do("press Rate", () => game.Click("UI Root/MainMenu/Rate"))
            .Expect("the store page of the game is opened", () => game.OpenedUrls.SequenceEqual(new[] { MetaData.ANDROID_RATEUS_LINK })
                && MetaData.ANDROID_RATEUS_LINK.StartsWith("market://details?id=", StringComparison.Ordinal))
            .Do("press Settings", () => game.Click("UI Root/MainMenu/Settings"))
            .Expect("only the settings are shown, over the main menu", () => MenuSteps.Shown().SequenceEqual(new[] { "Settings" }) && MenuSteps.Stack().SequenceEqual(new[] { "MainMenu" }))
            .Do("press Back", () => game.Click("UI Root/Settings/Back"))
            .Expect("Rate, Settings and Back each clicked", () => game.Audio.CountStarted("ButtonClick") == 3)
            .Expect("nothing asked to quit yet", () => !Engine.Platform.App.QuitRequested)
            .Do("press Exit", () => game.Click("UI Root/MainMenu/Exit"))
            .Expect("the game asks to quit", () => Engine.Platform.App.QuitRequested)
            .Expect("Exit makes no click", () => game.Audio.CountStarted("ButtonClick") == 3);
    }

    [Fact]
    public void Rate_opens_the_web_page_when_nothing_opens_store_links_and_More_Games_and_No_Ads_answer()
    {
        using var host = MenuSteps.Boot();
        var opened = new List<string>();
        Engine.Platform.App.UrlOpener = uri =>
        {
            opened.Add(uri.OriginalString);
            return uri.Scheme != "market";
        };
        host.Click("UI Root/MainMenu/Rate");
        Assert.Equal(new[] { MetaData.ANDROID_RATEUS_LINK, StoreLinks.WebPage }, opened);
        Assert.StartsWith("https://", StoreLinks.WebPage, StringComparison.Ordinal);

        host.Click("UI Root/MainMenu/MoreGames");
        Assert.Equal(StoreLinks.WebPage, opened[^1]);
        host.Click("UI Root/MainMenu/RemoveAds");
        host.Step();
        Assert.Equal(ShopMenuListner.NoPurchasesMessage, AllMenus.Instance.PopupMsg!.GetComponent<PopupMessage>()!.messageLbl!.Text);
        Assert.Equal(3, host.Audio.CountStarted("ButtonClick"));
    }
}
