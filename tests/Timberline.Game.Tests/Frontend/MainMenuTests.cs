using Timberline.Engine.Platform;
using Xunit;
using Engine = Timberline.Engine;

namespace Timberline.Game.Tests.Frontend;

public sealed class MainMenuTests
{
    [Fact]
    public void Settings_Rate_and_Exit_do_what_they_say_each_button_but_Exit_clicking_first()
    {
        using var host = Menus.Boot();
        host.Click("UI Root/MainMenu/Rate");
        Assert.Equal(new[] { MetaData.ANDROID_RATEUS_LINK }, host.OpenedUrls);
        Assert.StartsWith("market://details?id=", MetaData.ANDROID_RATEUS_LINK, StringComparison.Ordinal);

        host.Click("UI Root/MainMenu/Settings");
        Assert.Equal(new[] { "Settings" }, Menus.Shown());
        Assert.Equal(new[] { "MainMenu" }, Menus.Stack());
        host.Click("UI Root/Settings/Back");
        Assert.Equal(3, host.Audio.CountStarted("ButtonClick")); // Rate, Settings, Back

        Assert.False(Engine.Platform.App.QuitRequested);
        host.Click("UI Root/MainMenu/Exit");
        Assert.True(Engine.Platform.App.QuitRequested);
        Assert.Equal(3, host.Audio.CountStarted("ButtonClick"));
    }

    [Fact]
    public void Rate_opens_the_web_page_when_nothing_opens_store_links_and_More_Games_and_No_Ads_answer()
    {
        using var host = Menus.Boot();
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
