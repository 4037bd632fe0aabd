/*
 * Lets the autoplayer play the first level from the menus to the garage in a headless game, and
 * checks how its level list is parsed. The play test collects each result through the Played
 * callback while the host runs, then compares the reported coins and stars with what the player's
 * saved data holds.
 */
using System.Text.RegularExpressions;
using Timberline.Game.Autoplay;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.Desktop;

public sealed partial class AutoPlayTests
{
    /// <summary>
    /// Levels are reported counting from one, so level (0, 0, 0) appears as "1 1 1". Time, stars
    /// and coins stay open, but a loss or a missed kill does not match.
    /// </summary>
    [GeneratedRegex(@"^level 1 1 1: won in [0-9]+\.[0-9] s, 1/1 kills, [123] stars, \+[0-9]+ coins$")]
    private static partial Regex WonFirstLevel();

    [Fact]
    public void The_autoplayer_walks_the_menus_wins_the_first_level_pays_it_and_returns_to_the_garage()
    {
        using var host = HuntPlay.Boot();
        var lines = new List<string>();
        long coinsBefore = UserData.Instance.PlayerData.TotalCoins;
        var player = AutoPlayer.Start([new AutoPlayerLevel(0, 0, 0)], host, quitWhenDone: false);
        // Attached before the host runs on, so the result of the level is not missed.
        player.Played = r => lines.Add(r.ToString());

        Assert.True(host.RunUntil(() => player.Done, 60 * 120), "the autoplayer did not finish");
        Assert.Null(player.Failure);
        var line = Assert.Single(lines);
        Assert.Matches(WonFirstLevel(), line);
        var result = Assert.Single(player.Results);
        // The reported coins must be the whole change in the wallet: a second payment, or none,
        // would break the sum.
        Assert.Equal(coinsBefore + result.Coins, UserData.Instance.PlayerData.TotalCoins);
        Assert.Equal(result.Stars, Hunts.Record(0, 0).CollectedStars);
        Assert.True(AllMenus.Instance.vehiclemenu!.ActiveSelf);
    }

    /// <summary>
    /// The valid and refused cases mark the bounds of 2 grounds, 3 modes and 8 levels, and 2 x 3 x
    /// 8 gives the 48 of "all".
    /// </summary>
    [Theory]
    [InlineData("1:1:1", true, 1)]
    [InlineData("all", true, 48)]
    [InlineData("2:3:8", true, 1)]
    [InlineData("0:1:1", false, 0)]
    [InlineData("3:1:1", false, 0)]
    [InlineData("1:4:1", false, 0)]
    [InlineData("1:1:9", false, 0)]
    [InlineData("1:1", false, 0)]
    [InlineData("a:b:c", false, 0)]
    [InlineData(null, false, 0)]
    public void Autoplay_levels_are_all_or_ground_mode_level_from_one(string? text, bool valid, int count)
    {
        Assert.Equal(valid, AutoPlayerLevel.TryParse(text, out var levels, out var error));
        // Read after a failed parse too, so the list must then be empty and not null.
        Assert.Equal(count, levels.Count);
        Assert.Equal(valid, error.Length == 0);
    }
}
