using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Game.Tests.Levels;
using Xunit;
using Xunit.Abstractions;

namespace Timberline.Game.Tests.Hunt;

/// <summary>Every level of both grounds is won by the scripted hunter with the first rifle in the level's time.</summary>
public sealed class EveryLevelWinnableTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryLevelOfTheGroundIsWonWithTheFirstRifle(int episode)
    {
        using var host = HuntPlay.Boot();
        var failures = new List<string>();
        host.Click("UI Root/MainMenu/Play");
        for (int mode = 0; mode < 3; mode++)
            for (int level = 0; level < LevelsContainer.LevelsPerMode; level++)
                if (PlayLevel(host, episode, mode, level, walks: true) is { } failure) failures.Add(failure);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // A slow window: every frame a tenth of a second of game time (the most one frame may take), and the hunter
    // standing where the level starts, as the autoplayer plays in a window, where it has no finger to walk with.
    // Levels of more than one animal see the rifle's bolt worked between shots.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheFirstLevelsAreWonAtTenFramesASecond(int episode)
    {
        using var host = GameScenario.Boot(new HostOptions { LogToConsole = false, FixedDelta = 0.1f }).Host;
        var failures = new List<string>();
        host.Click("UI Root/MainMenu/Play");
        for (int level = 0; level < 2; level++)
            if (PlayLevel(host, episode, 0, level, walks: false) is { } failure) failures.Add(failure);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // Garage → mode → level → hunt with the scripted hunter → back to the garage; the report line when lost.
    private string? PlayLevel(HeadlessHost host, int episode, int mode, int level, bool walks)
    {
        var menus = AllMenus.Instance;
        HuntPlay.UnlockEverything(episode);
        host.Click("UI Root/Garage/Play");
        host.Click($"UI Root/Modes/Mode{mode}");
        Hunts.WaitCentred(host, mode);
        Hunts.ToTouchToStart(host, mode, level);
        host.Click("UI Root/Loading/Touch");
        host.Step();
        var record = GameManager.Instance.currentLevel!;
        Assert.Same(Hunts.Record(mode, level), record);
        bool won = HuntPlay.PlayOut(host, out var bot, record.timeForLevel + 6f, walks);
        string line = string.Create(CultureInfo.InvariantCulture,
            $"ground {episode} mode {mode} level {level} ({record.Name}, {record.totalAnimals} animals, {record.timeForLevel} s): {(won ? "won" : "lost")}, {bot.Shots} shots, {bot.Walks} walks, {UserData.remainingTimeForLevel:F1} s left");
        output.WriteLine(line);
        SceneObject.Destroy(bot.SceneObject);
        if (won) Hunts.ContinueToGarage(host);
        else
        {
            host.Click("UI Root/LevelFail/Card/Continue");
            Assert.True(host.RunUntil(() => menus.vehiclemenu!.ActiveSelf, 600));
        }
        return won ? null : line;
    }
}
