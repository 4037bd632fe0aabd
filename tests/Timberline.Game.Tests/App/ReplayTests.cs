/*
 * Runs the launcher headless to check how a hunt's input recording is kept, replayed and refused.
 * The first test plays a hunt, then replays the kept file and compares the two traces and the data
 * folder. The last builds its host directly, because it must log an error while the hunt is under
 * way. Run is the shared way through the launcher, returning exit code and error lines.
 */
using Timberline.App;
using Xunit;

namespace Timberline.Game.Tests.App;

/// <summary>A hunt's recording, as the executable keeps and plays it (headless).</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Adds no seed or data folder, so each test passes those it needs.
    /// </summary>
    private static (int Code, string[] Errors) Run(params string[] args)
    {
        var p = CommandLine.Parse([.. args, "--headless", "--no-audio"]);
        Assert.Null(p.Error);
        p.Options.LogToConsole = false;
        var error = new StringWriter();
        var before = Console.Error;
        try
        {
            Console.SetError(error);
            // The tuple is evaluated from left to right, so the error text is read only after the
            // launcher has finished writing it.
            return (Launcher.Run(p), error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetError(before);
        }
    }

    [Fact]
    public void An_autoplayed_hunt_is_kept_in_replays_and_replays_to_the_same_trace_line_for_line()
    {
        string dir = Path.Combine(Path.GetTempPath(), "timberline-replay-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            string data = Path.Combine(dir, "data"), replays = Path.Combine(data, "replays");
            // Fifty recordings from before: the new one is the fifty-first and the oldest goes.
            Directory.CreateDirectory(replays);
            // Numbers are padded to five digits, so sorting by name also sorts by age and the last
            // name is the newest recording.
            for (int i = 1; i <= 50; i++) File.WriteAllText(Path.Combine(replays, $"hunt-{i:D5}-1-1-1.tbrec"), "old");
            string t1 = Path.Combine(dir, "played.jsonl"), t2 = Path.Combine(dir, "replayed.jsonl");
            Assert.Equal(0, Run("--autoplay", "1:1:2", "--seed", "9", "--data-dir", data, "--trace", t1).Code);
            var kept = Directory.GetFiles(replays).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(50, kept.Count);
            Assert.DoesNotContain("hunt-00001-1-1-1.tbrec", kept);
            // Numbering goes on from the highest number present, 50, and does not reuse the one
            // that was freed.
            Assert.Equal("hunt-00051-1-1-2.tbrec", kept[^1]);

            // The player's folder is left as it is: the replay plays in a scratch folder of its own.
            var before = Directory.GetFiles(data, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
            // Neither level nor seed is given, so the replay has to take what it needs from the
            // recording itself.
            var (code, errors) = Run("--replay", Path.Combine(replays, kept[^1]!), "--data-dir", data, "--trace", t2);
            Assert.Equal(0, code);
            Assert.Empty(errors);
            var played = File.ReadAllLines(t1);
            // Without this check, two equally cut-short traces would also count as a match.
            Assert.Contains(played, l => l.Contains("\"hunt_end\"", StringComparison.Ordinal));
            Assert.Equal(played, File.ReadAllLines(t2));
            // Each file from before the replay must still exist with the same bytes; only logs may
            // have changed.
            foreach (var (file, bytes) in before)
                if (!file.EndsWith(".log", StringComparison.Ordinal)) Assert.Equal(bytes, File.ReadAllBytes(file));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_recording_that_cannot_be_played_is_one_line_and_exit_2()
    {
        string file = Path.Combine(Path.GetTempPath(), "timberline-bad-" + Guid.NewGuid().ToString("N") + ".tbrec");
        File.WriteAllText(file, "TBRC but nothing after");
        try
        {
            // Two causes must end alike, with code 2 and one line: a file whose content is not a
            // recording, and a path where no file exists.
            var (code, errors) = Run("--replay", file);
            Assert.Equal(2, code);
            Assert.StartsWith("timberline: cannot replay ", Assert.Single(errors));
            (code, errors) = Run("--replay", file + ".missing");
            Assert.Equal(2, code);
            Assert.Single(errors);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void An_error_logged_during_a_hunt_keeps_the_recording_beside_the_log_and_names_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "timberline-replay-error-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { DataDir = dir, LogToConsole = false, Seed = 3 }))
            {
                // The recorder is attached before Boot, so the recording covers the run from its
                // first frame. Its header carries the same seed as the host, 3.
                host.Recorder = new Engine.Hosting.InputRecorder();
                host.Recorder.Header["seed"] = 3UL;
                GameContent.Boot();
                var player = Autoplay.AutoPlayer.Start([new Autoplay.AutoPlayerLevel(0, 0, 0)], host, quitWhenDone: false);
                // RunUntil gives up after the stated number of frames, so a hunt that never starts
                // fails here and does not hang. Waiting for play to begin places the error inside
                // the hunt.
                Assert.True(host.RunUntil(() => Timberline.Game.Core.GameManager.HasInstance && Timberline.Game.Core.GameManager.Instance.isGamePlay, 3000));
                Engine.Diagnostics.Log.Error("A fault in the middle of the hunt");
                Assert.True(host.RunUntil(() => player.Results.Count == 1, 12000));
            }
            string kept = Path.Combine(dir, "timberline.log.1.tbrec");
            // The files are read only after the host is disposed. More than 100 frames shows that
            // the kept recording holds a real stretch of play.
            Assert.True(Engine.Hosting.Recording.Read(kept).FrameCount > 100);
            Assert.Contains("kept beside the log as timberline.log.1.tbrec", File.ReadAllText(Path.Combine(dir, "timberline.log")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
