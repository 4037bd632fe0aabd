/*
 * Plays hunts through the launcher with the automatic player and compares the accounts left of
 * them: the trace file, the entries HuntJournal reads back, the journal screen and the exported
 * table. All runs of a test share one data folder, which is how a later start finds the earlier
 * hunts. The second test fills the journal directly through SettingsStore, and closes it before
 * the launcher uses the same folder.
 */
using System.Text.Json;
using Timberline.App;
using Timberline.Engine.Hosting;
using Timberline.Engine.Storage;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Xunit;

namespace Timberline.Game.Tests.App;

/// <summary>The hunt journal after real hunts, read on the next start from the main menu's Journal button.</summary>
public sealed class JournalTests
{
    [Fact]
    public void Two_hunts_are_in_the_journal_after_a_restart_with_every_shot_and_the_traces_totals()
    {
        string dir = Path.Combine(Path.GetTempPath(), "timberline-journal-" + Guid.NewGuid().ToString("N"));
        try
        {
            var traces = new List<JsonElement>();
            var killed = new List<string>();
            int fired = 0;
            // Each hunt has its own seed and trace file but the same data folder, so both end up
            // in one journal.
            foreach (var (level, seed) in new[] { ("1:1:1", "4"), ("1:1:2", "5") })
            {
                string trace = Path.Combine(dir, $"trace-{seed}.jsonl");
                var p = CommandLine.Parse(["--autoplay", level, "--headless", "--no-audio", "--seed", seed, "--data-dir", dir, "--trace", trace]);
                p.Options.LogToConsole = false;
                Assert.Equal(0, Launcher.Run(p));
                // The reports of the hunt, from its start to its end.
                var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
                int start = events.FindIndex(e => e.GetProperty("event").GetString() == "hunt_start");
                int end = events.FindIndex(e => e.GetProperty("event").GetString() == "hunt_end");
                // Take stops just before hunt_end: with start at 3 and end at 40, events 3 to 39
                // are kept.
                var hunt = events.Skip(start).Take(end - start).ToList();
                // Outcomes and shots are collected separately, so the journal can be checked
                // against both: each shot fired must have left one entry, whether it hit or
                // missed.
                traces.AddRange(hunt.Where(e => e.GetProperty("event").GetString() is "hit" or "miss"));
                fired += hunt.Count(e => e.GetProperty("event").GetString() == "shot");
                killed.AddRange(hunt.Where(e => e.GetProperty("event").GetString() == "kill").Select(e => e.GetProperty("species").GetString()!));
            }

            // A new host on the same folder plays the part of the restart. The frames stepped
            // after Boot let the menu come up before the click, and two more let the journal open.
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, LogToConsole = false, Seed = 1 });
            GameContent.Boot();
            host.Step(30);
            host.Click("UI Root/MainMenu/Journal");
            host.Step(2);
            var view = AllMenus.Instance.mainmenu!.Transform.Parent!.Find("Journal")!.SceneObject.GetComponent<JournalView>()!;
            Assert.True(view.SceneObject.ActiveInHierarchy);

            var hunts = HuntJournal.Read();
            Assert.Equal(2, hunts.Count);
            var shots = hunts.SelectMany(h => h.Shots).ToList();
            Assert.Equal(traces.Count, shots.Count);
            Assert.Equal(fired, shots.Count);
            var totals = HuntJournal.Sum(hunts);
            // The expected groups are in ordinal order of species, so the totals must come in that
            // order too: kills of B, A, B give (A, 1), (B, 2).
            Assert.Equal(killed.GroupBy(k => k).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => (g.Key, g.Count())),
                totals.KillsBySpecies.Select(k => (k.Key, k.Value)));
            Assert.Equal(traces.Count(e => e.GetProperty("event").GetString() == "hit"), shots.Count(s => s.Hit));
            // Zip pairs by position, so the journal must keep the shots in the order they were
            // traced; the equal counts checked above mean none is left unpaired. A distance that
            // is not a number in the trace must be stored as 0.
            foreach (var (shot, e) in shots.Zip(traces))
                Assert.Equal(e.GetProperty("distance") is { ValueKind: System.Text.Json.JsonValueKind.Number } d ? d.GetSingle() : 0f, shot.Distance);
            // The percentage is rounded to a whole number, halves going to the even one: 1 hit in
            // 3 shots gives 33, and 1 in 8 is 12.5 and gives 12.
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "HUNTS 2   SHOTS {0}   HITS {1} ({2}%)",
                shots.Count, shots.Count(s => s.Hit), (int)MathF.Round(100f * shots.Count(s => s.Hit) / shots.Count)), view.Totals!.Text);
            Assert.Contains("Deer", view.Kills!.Text);
            Assert.Contains("Longest kill: ", view.Longest!.Text);
            // A shot left out of the distance bands, or counted in two of them, would change this
            // sum.
            Assert.Equal(shots.Count, view.Plots!.Bands.Sum(b => b.Hits + b.Misses));
            // The map: the ground of the latest hunt on its stored plan, with every kill made there.
            Assert.Equal(1, view.Plots.MapGround);
            Assert.NotNull(HuntJournal.PlanFor(1));
            // Both hunts took place on ground 1, so the map must show the kills of both and not
            // just the latest.
            Assert.Equal(hunts.Sum(h => h.Kills.Count), view.Plots.MapKills.Count);

            host.Click("UI Root/Journal/Export");
            string csv = Path.Combine(dir, HuntJournal.CsvName);
            var rows = File.ReadAllLines(csv);
            // One heading row, then one row for each shot.
            Assert.Equal(shots.Count + 1, rows.Length);
            Assert.StartsWith("date,ground,mode,level,result,rifle", rows[0]);
            Assert.Contains(csv, view.Status!.Text);

            host.Click("UI Root/Journal/Back");
            Assert.True(AllMenus.Instance.mainmenu!.ActiveSelf);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_full_journal_drops_its_oldest_hunt_so_the_settings_file_never_outgrows_what_it_may_hold()
    {
        string dir = Path.Combine(Path.GetTempPath(), "timberline-journal-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A journal already at its limit, from earlier runs.
            SettingsStore.Open(dir);
            // The loop is the body of the using, so the change ends only after the last key. The
            // numbers are padded to six digits, 1 becoming 000001, which makes the text order of
            // the keys match their age.
            using (SettingsStore.BeginChange())
                for (int i = 1; i <= HuntJournal.MaxHunts; i++)
                    SettingsStore.SetString(HuntJournal.KeyPrefix + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture),
                        "{\"ground\":1,\"mode\":1,\"level\":1,\"result\":\"won\",\"date\":\"2026-12-01 10:00\",\"shots\":[],\"kills\":[]}");
            SettingsStore.Close();

            var p = CommandLine.Parse(["--autoplay", "1:1:1", "--headless", "--no-audio", "--seed", "4", "--data-dir", dir]);
            p.Options.LogToConsole = false;
            Assert.Equal(0, Launcher.Run(p));

            SettingsStore.Open(dir);
            var hunts = HuntJournal.Read();
            Assert.Equal(HuntJournal.MaxHunts, hunts.Count);
            // The seeded hunts have no shots, so a last entry with shots can only be the new one.
            Assert.NotEmpty(hunts[^1].Shots); // the new hunt is the last, the first of the old ones is gone
            Assert.False(SettingsStore.HasKey(HuntJournal.KeyPrefix + "000001"));
            // The second oldest is still there, so adding one hunt removed just one.
            Assert.True(SettingsStore.HasKey(HuntJournal.KeyPrefix + "000002"));
        }
        finally
        {
            // The store is closed before the delete, so the folder is not removed from under an
            // open file.
            SettingsStore.Close();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
