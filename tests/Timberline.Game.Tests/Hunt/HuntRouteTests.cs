using Timberline.Engine.Core;
using Xunit;

namespace Timberline.Game.Tests.Hunt;

public sealed class HuntRouteTests
{
    [Fact]
    public void FirstLevelIsWonByShootingThroughTheHud()
    {
        using var host = HuntPlay.Boot();
        var start = HuntPlay.Start(host, 0, 0);
        Assert.True(GameManager.Instance.isGamePlay);
        Assert.Same(start.Root(0, 0)!.SceneObject, start.levelsContainer[0].levels[0]!.SceneObject);
        Assert.True(start.Root(0, 0)!.SceneObject.ActiveSelf);
        bool won = HuntPlay.PlayOut(host, out var bot, 200f);
        Assert.True(won, $"not won after {bot.Shots} shots");
    }
}
