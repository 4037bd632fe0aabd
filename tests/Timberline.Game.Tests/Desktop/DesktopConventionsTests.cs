/*
 * Checks what surrounds the game on a desktop: the log files, the reported version, the size and
 * remembered place of the first window, and its icon. No window is opened: command-line parsing,
 * window size and icon pixels are asked for directly and compared with expected values. Only the
 * log test starts hosts, one after another, in a temporary folder that it deletes at the end.
 */
using Timberline.App;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Game.Platform;
using Xunit;

namespace Timberline.Game.Tests.Desktop;

public sealed class DesktopConventionsTests
{
    [Fact]
    public void Each_start_keeps_only_the_previous_log_and_begins_with_the_version()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tl-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // It takes three runs to show that the oldest log is dropped. The host is disposed at
            // the end of each pass, before the next start takes over the log.
            for (int run = 1; run <= 3; run++)
            {
                using var host = new HeadlessHost(new HostOptions { DataDir = dir, LogToConsole = false });
                Log.Info($"run {run}");
            }
            string now = File.ReadAllText(Path.Combine(dir, Log.FileName));
            string before = File.ReadAllText(Path.Combine(dir, Log.PreviousFileName));
            Assert.Contains("run 3", now);
            Assert.DoesNotContain("run 2", now);
            Assert.Contains("run 2", before);
            Assert.DoesNotContain("run 1", before);
            // Counts whatever begins with the log's name, so a log of run 1 kept under a further
            // numbered name would be noticed.
            Assert.Equal(2, Directory.GetFiles(dir, Log.FileName + "*").Length);
            var second = now.Split('\n')[1];
            Assert.Matches(@"^\S+ [0-9]+\.[0-9]+", second); // the program and its version, then where it runs
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_version_the_program_reports_is_the_one_the_main_menu_shows()
    {
        var attribute = (System.Reflection.AssemblyInformationalVersionAttribute?)Attribute.GetCustomAttribute(
            typeof(CommandLine).Assembly, typeof(System.Reflection.AssemblyInformationalVersionAttribute));
        Assert.NotNull(attribute);
        // Only the beginning is compared, because the informational version may carry a suffix
        // such as a source revision.
        Assert.StartsWith(MetaData.VERSION, attribute!.InformationalVersion);
        var parsed = CommandLine.Parse(["--version"]);
        Assert.True(parsed.ShowVersion);
        Assert.Null(parsed.Error);
        // The switch takes no value, so giving it one is an error.
        Assert.NotNull(CommandLine.Parse(["--version=2"]).Error);
    }

    /// <summary>
    /// The result keeps 16:9 and drops fractions: a width of 1366 gives 910, and 910 x 9 / 16 =
    /// 511.875 becomes 511.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(3840, 2160, 2560, 1440)] // a dense 4K screen gets a window (and an interface) of a matching size
    [InlineData(2560, 1080, 1280, 720)]  // wide: limited by the height
    [InlineData(1366, 768, 910, 511)]
    [InlineData(800, 600, 640, 360)]     // never below the smallest window
    [InlineData(0, 0, 1280, 720)]        // a monitor that reports no size
    public void The_first_window_is_two_thirds_of_the_monitor(int mw, int mh, int w, int h) =>
        Assert.Equal((w, h), WindowPlacement.DefaultSize(mw, mh));

    [Fact]
    public void Only_a_size_on_the_command_line_stops_the_window_remembering_its_place()
    {
        Assert.True(CommandLine.Parse([]).Options.RememberPlacement);
        Assert.True(CommandLine.Parse(["--fullscreen"]).Options.RememberPlacement);
        Assert.False(CommandLine.Parse(["--size", "800x600"]).Options.RememberPlacement);
    }

    [Fact]
    public void The_window_icon_is_round_with_an_orange_centre()
    {
        var px = WindowIcon.Pixels(64);
        // Four bytes a pixel, row by row: red, green, blue, alpha.
        Assert.Equal(64 * 64 * 4, px.Length);
        Assert.Equal(0, px[3]); // a corner is clear
        // The pixel at column 32 of row 32 starts at byte (32 x 64 + 32) x 4 = 8320; red is at +0,
        // blue at +2 and alpha at +3.
        int c = (32 * 64 + 32) * 4;
        Assert.Equal(255, px[c + 3]);
        Assert.True(px[c] > 200 && px[c + 2] < 80); // orange dot
    }
}
