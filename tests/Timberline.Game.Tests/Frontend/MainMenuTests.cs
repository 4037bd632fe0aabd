using Timberline.Engine.Platform;
using Xunit;
using Engine = Timberline.Engine;

namespace Timberline.Game.Tests.Frontend;

public sealed class MainMenuTests
{
    [Fact]
    public void Settings_Rate_and_Exit_do_what_they_say_each_button_but_Exit_clicking_first()
    {
        using var game = Menus.Boot();
        game.Do("press Rate", () => game.Click("UI Root/MainMenu/Rate"))
            .Expect("the store page of the game is opened", () => game.OpenedUrls.SequenceEqual(new[] { MetaData.ANDROID_RATEUS_LINK })
                && MetaData.ANDROID_RATEUS_LINK.StartsWith("market://details?id=", StringComparison.Ordinal))
            .Do("press Settings", () => game.Click("UI Root/MainMenu/Settings"))
            .Expect("only the settings are shown, over the main menu", () => Menus.Shown().SequenceEqual(new[] { "Settings" }) && Menus.Stack().SequenceEqual(new[] { "MainMenu" }))
            .Do("press Back", () => game.Click("UI Root/Settings/Back"))
            .Expect("Rate, Settings and Back each clicked", () => game.Audio.CountStarted("ButtonClick") == 3)
            .Expect("nothing asked to quit yet", () => !Engine.Platform.App.QuitRequested)
            .Do("press Exit", () => game.Click("UI Root/MainMenu/Exit"))
            .Expect("the game asks to quit", () => Engine.Platform.App.QuitRequested)
            .Expect("Exit makes no click", () => game.Audio.CountStarted("ButtonClick") == 3);
    }
}
