// The first levels of each ground won by the autoplayer as it plays in a window: every frame a tenth of a second
// of game time (the most one frame may take), the buttons pressed through their own handlers, and the hunter
// standing where the level starts, as in a window, where it has no finger to walk with. Levels of more than one
// animal see the rifle's bolt worked between shots.
using Timberline.Engine.Hosting;
using Timberline.Game.Autoplay;
using Timberline.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Timberline.Acceptance.Tests;

[Collection(InProcess.Name)]
public sealed class SlowFrameLevelTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_first_levels_are_won_at_ten_frames_a_second(int ground)
    {
        using var host = TestGame.Boot(new HostOptions { LogToConsole = false, FixedDelta = 0.1f });
        var player = AutoPlayer.Start([new AutoPlayerLevel(ground, 0, 0), new AutoPlayerLevel(ground, 0, 1)], host: null, quitWhenDone: false);
        Assert.True(host.RunUntil(() => player.Done, 20 * 60 * 10), $"ground {ground + 1}: the autoplayer did not finish in 20 minutes of game time");
        foreach (var r in player.Results) output.WriteLine(r.ToString());
        Assert.True(player.Failure == null, $"ground {ground + 1}: {player.Failure}");
        var lost = player.Results.Where(r => !r.Won || r.Kills != r.Total).Select(r => r.ToString()).ToList();
        Assert.True(lost.Count == 0, $"ground {ground + 1} at ten frames a second:\n" + string.Join("\n", lost));
        Assert.Equal(2, player.Results.Count);
    }
}
