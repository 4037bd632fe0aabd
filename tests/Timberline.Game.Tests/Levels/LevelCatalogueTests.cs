/*
 * Loads the level catalogue twice over: once as shipped, to check its shape and rising difficulty,
 * and once from a faulty text, to check what is repaired, what is dropped and what is logged. The
 * second test starts the log capture and replaces CatalogueFile.Source before it calls Load,
 * because Load reads through that source and reports its errors while it runs.
 */
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Game.Catalogue;
using Xunit;

namespace Timberline.Game.Tests.Levels;

public sealed class LevelCatalogueTests
{
    [Fact]
    public void The_shipped_levels_are_three_modes_of_eight_that_grow_harder_within_each_mode()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var modes = LevelCatalogue.Load();
        Assert.Equal(new[] { "Open Season", "Long Range", "Predators" }, modes.Select(m => m.Name));
        Assert.All(modes, m =>
        {
            Assert.Equal(8, m.Levels!.Count);
            Assert.Equal(8, m.Levels.Select(l => l.Name).Distinct().Count());
            // Harder: never fewer animals, never more seconds per animal than the level before.
            for (int i = 1; i < 8; i++)
            {
                Assert.True(m.Levels[i].Animals >= m.Levels[i - 1].Animals, $"{m.Name} {i}");
                // The cast to float keeps the fraction that whole-number division would drop. Two
                // animals in 120 seconds give 60 each, so three in 150, at 50 each, pass as
                // harder; an equal share passes too.
                Assert.True(m.Levels[i].Time / (float)m.Levels[i].Animals <= m.Levels[i - 1].Time / (float)m.Levels[i - 1].Animals, $"{m.Name} {i}");
            }
        });
        Assert.All(modes[1].Levels!, l => Assert.True(l.MinDistance >= 250f && l.MaxDistance <= 600f && l.Wind >= 4f));
        Assert.All(modes[2].Levels!, l => Assert.True(l.Dusk && l.Species!.All(s => s is "Wolf" or "WildBoar")));
        // Compares the time for a whole level, whatever its number of animals.
        Assert.True(modes[2].Levels!.Average(l => l.Time) < modes[0].Levels!.Average(l => l.Time));
    }

    [Fact]
    public void A_bad_level_is_one_error_per_field_naming_file_entry_and_field_and_only_unusable_entries_are_left_out()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        using var log = Log.Capture();
        // Supplies the text for the levels file alone and null for other names. "Deer" and "Moose"
        // are still accepted below, so null does not leave the species catalogue empty.
        CatalogueFile.Source = name => name != LevelCatalogue.FileName ? null : """
            { "modes": [
              { "name": "Trial", "type": "Mode1", "levels": [
                { "name": "Quick", "type": "SPRINT", "mission": "m", "threeStars": "a", "twoStars": "b", "oneStar": "c",
                  "time": 5, "animals": 2, "species": ["Deer", "Unicorn"] },
                { "type": "SPRINT", "mission": "m", "threeStars": "a", "twoStars": "b", "oneStar": "c", "time": 60 },
                { "name": "Far", "type": "RALLY", "mission": "m", "threeStars": "a", "twoStars": "b", "oneStar": "c",
                  "time": 60, "species": ["Moose"], "minDistance": 400, "maxDistance": 300 } ] },
              { "name": "Empty", "type": "Mode2", "levels": [] }
            ] }
            """;
        var modes = LevelCatalogue.Load();
        // Warnings and notes are left out, and the order of the log is kept, since the comparison
        // below is by position.
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        // Shows both outcomes. A bad value is repaired, as when time 5 becomes 10 or a maximum of
        // 300 is raised to the minimum of 400, while a level without a name or a mode without
        // levels is skipped. The nameless level is called #1 because positions count from 0. "Far"
        // gives no number of animals and draws no error for it.
        Assert.Equal(new[]
        {
            "Catalogue levels.json, entry \"Trial/Quick\", field \"time\": 5 is below 10; set to 10.",
            "Catalogue levels.json, entry \"Trial/Quick\", field \"species\": not species of the species catalogue: \"Unicorn\"; hunting Deer.",
            "Catalogue levels.json, entry \"Trial/#1\", field \"name\": missing; entry skipped.",
            "Catalogue levels.json, entry \"Trial/Far\", field \"type\": \"RALLY\" is not one of CIRCUIT, SPRINT, TIMEATTACK, KNOCKOUT, SPEEDTRAP; \"CIRCUIT\" used.",
            "Catalogue levels.json, entry \"Trial/Far\", field \"maxDistance\": 300 is below 400; set to 400.",
            "Catalogue levels.json, entry \"Empty\", field \"levels\": no usable level; entry skipped.",
        }, errors);
        var mode = Assert.Single(modes);
        var levels = mode.Levels!;
        // "Far" stays despite two faulty fields, because both could be repaired.
        Assert.Equal(new[] { "Quick", "Far" }, levels.Select(l => l.Name));
        Assert.Equal(10, levels[0].Time);
        // The unknown species is removed from the list and the known one kept.
        Assert.Equal(new[] { "Deer" }, levels[0].Species);
    }
}
