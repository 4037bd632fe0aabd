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
}
