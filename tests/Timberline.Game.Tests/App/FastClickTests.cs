using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.App;

/// <summary>A click whose press and release both arrive within one frame (a fast click, a touchpad tap) still clicks.</summary>
public sealed class FastClickTests
{
    [Fact]
    public void A_press_and_release_inside_one_frame_click_the_button_under_them()
    {
        using var game = GameScenario.Boot();
        var host = game.Host;
        var button = host.Runtime.FindByPath("UI Root/MainMenu/Sound")!;
        var target = button.Components.OfType<IScreenTarget>().Single();
        Assert.True(target.TryGetScreenRect(out var rect));
        var at = ScreenOrigin.Flip(rect.Center, host.Runtime.ScreenSize.Y);

        for (int i = 1; i <= 6; i++)
        {
            host.ClickWithinOneFrame(at);
            Assert.Equal(i % 2 == 0, UserData.isSound);
        }
        Assert.Equal(6, host.Audio.CountStarted("ButtonClick"));
    }
}
