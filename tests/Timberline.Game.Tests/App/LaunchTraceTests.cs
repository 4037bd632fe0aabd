/*
 * Runs the launcher inside the test process with a fixed seed and judges it by what an outside
 * caller would see: the exit code, the lines on the error stream and the JSON trace. Run does this
 * for each test and returns all three. The tests choose the arguments and own the temporary
 * folder, which holds both the player's data and the trace.
 */
using System.Text.Json;
using Timberline.App;
using Xunit;

namespace Timberline.Game.Tests.App;

/// <summary>The executable's --trace, --level and --screenshot as a player or a checking tool runs them, headless.</summary>
public sealed class LaunchTraceTests
{
    /// <summary>
    /// Adds the common options after the caller's own. Parsing has to succeed here, so any error
    /// line returned comes from the launcher and not from the parser. The error stream is swapped
    /// for the length of the run and put back even if it throws.
    /// </summary>
    private static (int Code, string[] Errors, List<JsonElement> Events) Run(string dir, params string[] args)
    {
        var trace = Path.Combine(dir, "trace.jsonl");
        var p = CommandLine.Parse([.. args, "--headless", "--no-audio", "--seed", "7", "--data-dir", dir, "--trace", trace]);
        Assert.Null(p.Error);
        p.Options.LogToConsole = false;
        var error = new StringWriter();
        var before = Console.Error;
        int code;
        try
        {
            Console.SetError(error);
            code = Launcher.Run(p);
        }
        finally
        {
            Console.SetError(before);
        }
        // A run that leaves no trace file gives an empty list. Clone detaches each element from
        // its JsonDocument, so it stays usable without the document.
        var events = File.Exists(trace)
            ? File.ReadAllLines(trace).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : [];
        return (code, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), events);
    }

    private static string Name(JsonElement e) => e.GetProperty("event").GetString()!;

    private static string TempDir() => Path.Combine(Path.GetTempPath(), "timberline-trace-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void An_autoplayed_hunt_traces_its_whole_road_in_order()
    {
        string dir = TempDir();
        try
        {
            var (code, _, events) = Run(dir, "--autoplay", "1:1:1");
            Assert.Equal(0, code);
            var names = events.Select(Name).ToList();
            Assert.Equal("settings", names[0]);
            // IndexOf gives -1 for an event that is missing. Requiring ready to be at least 0 and
            // the three to rise therefore also proves that all of them are present.
            int ready = names.IndexOf("level_ready"), start = names.IndexOf("hunt_start"), end = names.IndexOf("hunt_end");
            Assert.True(ready >= 0 && ready < start && start < end, string.Join(" ", names));
            var hunt = names.GetRange(start, end - start);
            Assert.Contains("view", hunt);
            Assert.Contains("shot", hunt);
            Assert.Contains("hit", hunt);
            Assert.Contains("kill", hunt);
            // IndexOf finds the first of each, so this says that no hit was traced before the
            // first shot.
            Assert.True(hunt.IndexOf("shot") < hunt.IndexOf("hit"));

            var first = events[start];
            Assert.Equal((1, 1, 1), (first.GetProperty("ground").GetInt32(), first.GetProperty("mode").GetInt32(), first.GetProperty("level").GetInt32()));
            Assert.False(string.IsNullOrEmpty(first.GetProperty("rifle").GetString()));
            Assert.Equal("won", events[end].GetProperty("result").GetString());
            Assert.True(events[end].GetProperty("coins").GetInt32() > 0);

            // Every line stamps game time and frame, both rising; views come every half second of game time.
            var frames = events.Select(e => e.GetProperty("frame").GetInt64()).ToList();
            // Comparing with a sorted copy allows equal neighbours, since several events may fall
            // in one frame: 5, 5, 8 passes and 5, 8, 7 fails.
            Assert.Equal(frames.Order(), frames);
            var views = events.Where(e => Name(e) == "view").Select(e => e.GetProperty("t").GetDouble()).ToList();
            Assert.True(views.Count >= 2);
            // Zipping the list with itself shifted by one gives neighbouring pairs: 1.0, 1.5, 2.0
            // become (1.0, 1.5) and (1.5, 2.0). The margin of 0.05 either way leaves room for
            // views landing on whole frames.
            Assert.All(views.Zip(views.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.45, 0.55));
            var view = events.First(e => Name(e) == "view");
            foreach (var field in new[] { "yaw", "pitch", "fov", "turned", "zoom", "breath", "captured" }) Assert.True(view.TryGetProperty(field, out _), field);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Level_opens_the_loading_screen_and_refuses_a_level_not_open_yet()
    {
        string dir = TempDir();
        try
        {
            // The level is well formed, so it passes the parser; it is the launcher that refuses
            // it, with code 2, because nothing has been won in this new folder.
            var (code, errors, events) = Run(dir, "--level", "2:1:1", "--frames", "30");
            Assert.Equal(2, code);
            Assert.Equal("timberline: --level: level 2:1:1 is locked: its hunting ground is not open yet", Assert.Single(errors));
            Assert.DoesNotContain(events, e => Name(e) == "level_ready");

            (code, errors, _) = Run(dir, "--level", "1:1:2", "--frames", "30");
            // The first ground is open, but its second level is locked too until progress is made.
            Assert.Equal(2, code);
            Assert.Contains("is locked", Assert.Single(errors));

            (code, errors, events) = Run(dir, "--level", "1:1:1", "--seconds", "12");
            // Twelve seconds are enough for the level to finish loading, and with nobody playing
            // the run still ends normally with code 0.
            Assert.Equal(0, code);
            Assert.Empty(errors);
            var ready = Assert.Single(events, e => Name(e) == "level_ready");
            Assert.Equal((1, 1, 1), (ready.GetProperty("ground").GetInt32(), ready.GetProperty("mode").GetInt32(), ready.GetProperty("level").GetInt32()));
            Assert.DoesNotContain(events, e => Name(e) == "hunt_start"); // the start card waits for the player
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_screenshot_the_headless_run_cannot_save_fails_the_run_with_one_line()
    {
        string dir = TempDir();
        try
        {
            var (code, errors, _) = Run(dir, "--frames", "3", "--screenshot", Path.Combine(dir, "shot.png"));
            // The code is 1 here, not the 2 of a refused level: the run was accepted but could not
            // deliver its picture.
            Assert.Equal(1, code);
            Assert.Contains("was not saved", Assert.Single(errors));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
