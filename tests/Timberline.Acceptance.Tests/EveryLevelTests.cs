// Every level of both grounds is won by the autoplayer with the first rifle in the level's time, each level in a
// process of its own: the real executable, headless, walking the menus to the level and hunting it with the
// scripted hunter (`--autoplay G:M:L`). One row is one ground and mode; its eight levels run side by side, and a
// loss names its level with the line the game printed for it.
using System.Text.RegularExpressions;
using Timberline.Game.Catalogue;
using Timberline.Game.Hunt;
using Xunit;
using Xunit.Abstractions;

namespace Timberline.Acceptance.Tests;

/// <summary>The rows of one ground (a class a ground, so the two grounds run side by side).</summary>
public abstract partial class EveryLevelTests(ITestOutputHelper output)
{
    /// <summary>The ground, from 1.</summary>
    protected abstract int Ground { get; }

    public static TheoryData<int> Modes => new() { 1, 2, 3 };

    [GeneratedRegex(@"^level (\d) (\d) (\d): (won|failed) in [0-9]+\.[0-9] s, (\d+)/(\d+) kills, [0-3] stars, \+[0-9]+ coins$")]
    private static partial Regex ReportLine();

    [Theory]
    [MemberData(nameof(Modes))]
    public async Task Every_level_of_the_mode_is_won_with_the_first_rifle(int mode)
    {
        var levels = Enumerable.Range(1, LevelsContainer.LevelsPerMode).ToArray();
        var runs = await Task.WhenAll(levels.Select(level =>
            GameProcess.RunAsync(["--headless", "--no-audio", "--seed", "1", "--autoplay", $"{Ground}:{mode}:{level}"], TimeSpan.FromMinutes(3))));

        // The report counts the animals of the level the hunt started: the catalogue's count for the level asked for.
        var catalogue = LevelCatalogue.Modes[mode - 1].Levels!;
        var lost = new List<string>();
        for (int i = 0; i < levels.Length; i++)
        {
            var run = runs[i];
            string name = $"ground {Ground} mode {mode} level {levels[i]}";
            var lines = run.Output.Select(l => ReportLine().Match(l)).Where(m => m.Success).ToList();
            if (run.ExitCode != 0 || lines.Count != 1)
            {
                lost.Add($"{name}: no report line\n  {run.Describe()}");
                continue;
            }
            var m = lines[0];
            output.WriteLine($"{m.Value}  ({run.Took.TotalSeconds:0.0} s of wall clock)");
            if (m.Groups[1].Value != Ground.ToString(System.Globalization.CultureInfo.InvariantCulture) || m.Groups[2].Value != mode.ToString(System.Globalization.CultureInfo.InvariantCulture)
                || m.Groups[3].Value != levels[i].ToString(System.Globalization.CultureInfo.InvariantCulture))
                lost.Add($"{name}: the game reported another level: {m.Value}");
            else if (m.Groups[6].Value != catalogue[levels[i] - 1].Animals.ToString(System.Globalization.CultureInfo.InvariantCulture))
                lost.Add($"{name}: the hunt had {m.Groups[6].Value} animals, the level \"{catalogue[levels[i] - 1].Name}\" has {catalogue[levels[i] - 1].Animals}: {m.Value}");
            // Won means the level's animals down, no fewer and no more (one shot drops one animal).
            else if (m.Groups[4].Value != "won" || m.Groups[5].Value != m.Groups[6].Value)
                lost.Add($"{name}: {m.Value}");
        }
        Assert.True(lost.Count == 0, $"{lost.Count} of the {levels.Length} levels of ground {Ground} mode {mode} not won:\n" + string.Join("\n", lost));
    }
}

/// <summary>Every level of the first ground, Pine Valley.</summary>
public sealed class PineValleyLevels(ITestOutputHelper output) : EveryLevelTests(output)
{
    protected override int Ground => 1;
}

/// <summary>Every level of the second ground, Cedar Ridge.</summary>
public sealed class CedarRidgeLevels(ITestOutputHelper output) : EveryLevelTests(output)
{
    protected override int Ground => 2;
}
