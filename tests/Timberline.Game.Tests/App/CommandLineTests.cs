/*
 * Checks the command line in two stages: CommandLine.Parse turns an argument array into options or
 * one error text, and Launcher.Run acts on the options and returns an exit code. The parsing tests
 * touch no files. The last two tests run the launcher headless against uniquely named temporary
 * paths, which they remove afterwards.
 */
using Timberline.App;
using Timberline.Engine.Serialization;
using Xunit;

namespace Timberline.Game.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Most values follow as a separate argument, while "--seconds=2.5" uses the joined form;
        // both must be read.
        var p = CommandLine.Parse(new[] { "--data-dir", "/tmp/x", "--size", "1920x1080", "--fullscreen", "--no-audio", "--no-ads",
            "--seed", "42", "--headless", "--frames", "120", "--seconds=2.5", "--screenshot", "shot.png" });
        Assert.Null(p.Error);
        var o = p.Options;
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.True(o.Fullscreen && o.NoAudio && o.NoAds && o.Headless);
        Assert.Equal(42UL, o.Seed);
        Assert.Equal(120, o.Frames);
        Assert.Equal(2.5f, o.Seconds);
        // Only the end is compared, so the option may hold a fuller path than the one given.
        Assert.EndsWith("shot.png", o.Screenshot);
    }

    /// <summary>
    /// Each row is split at its spaces, so "--size 12x" becomes two arguments and "--frames" alone
    /// is an option with its value missing. 100x100 is well formed but below the least size of
    /// 320x240. Only the start of the message is compared.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--size 12x", "--size expects")]
    [InlineData("--size 100x100", "--size expects")]
    [InlineData("--seed -3", "--seed expects")]
    [InlineData("--frames 0", "--frames expects")]
    [InlineData("--frames", "--frames expects")]
    [InlineData("--seconds abc", "--seconds expects")]
    [InlineData("--data-dir", "--data-dir expects")]
    [InlineData("--fullscreen=false", "--fullscreen takes no value")]
    [InlineData("--no-audio=no", "--no-audio takes no value")]
    [InlineData("--level 1:1", "--level expects GROUND:MODE:LEVEL")]
    [InlineData("--level all", "--level expects GROUND:MODE:LEVEL")]
    [InlineData("--level 0:1:1", "--level expects GROUND:MODE:LEVEL")]
    [InlineData("--level 1:1:1 --autoplay 1:1:1", "--level and --autoplay cannot be used together")]
    [InlineData("--trace", "--trace expects a file path")]
    public void Malformed_options_give_one_clear_message(string line, string expected)
    {
        var p = CommandLine.Parse(line.Split(' '));
        Assert.NotNull(p.Error);
        Assert.StartsWith(expected, p.Error);
    }

    [Theory]
    [InlineData("--bo\u001b[2Jgus", "unknown option '--bo\\u001B[2Jgus' (see --help)")]
    [InlineData("--size=1\r\n20x9", "--size expects WIDTHxHEIGHT of at least 320x240, such as 1280x720 (got '1\\u000D\\u000A20x9')")]
    [InlineData("--seed=\u202Egnp.exe", "--seed expects a whole number of zero or more (got '\\u202Egnp.exe')")]
    [InlineData("--frames=1\u2066\u200F\u061C\u0085", "--frames expects a whole number of at least 1 (got '1\\u2066\\u200F\\u061C\\u0085')")]
    [InlineData("--no-ads=\u0007", "--no-ads takes no value (got '--no-ads=\\u0007')")]
    public void Control_characters_and_direction_overrides_in_an_error_are_printed_escaped(string arg, string expected)
        => Assert.Equal(expected, CommandLine.Parse(new[] { arg }).Error);

    [Fact]
    public void Help_is_recognised()
    {
        Assert.True(CommandLine.Parse(new[] { "--help" }).ShowHelp);
        Assert.Contains("--screenshot FILE", CommandLine.Usage);
    }

    [Fact]
    public void A_headless_run_of_the_game_writes_the_player_record()
    {
        string dir = Path.Combine(Path.GetTempPath(), "timberline-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            var p = CommandLine.Parse(new[] { "--headless", "--frames", "120", "--data-dir", dir });
            // This silences only the console; the log file in the data folder is still written and
            // is read below.
            p.Options.LogToConsole = false;
            Assert.Equal(0, Launcher.Run(p.Options));
            var record = NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "PlayerData.dat")));
            // The folder is new, so the record holds the 100 coins of a fresh player.
            Assert.Equal(100, record.GetInt32("TotalCoins"));
            Assert.Contains("Player Data Saved", File.ReadAllText(Path.Combine(dir, "timberline.log")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_one_clear_line_not_a_crash()
    {
        // The data folder is asked for beneath this plain file, so creating it must fail.
        string file = Path.Combine(Path.GetTempPath(), "timberline-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "in the way");
        var error = new StringWriter();
        // Console.Error belongs to the whole process, so the finally block has to put the former
        // writer back.
        var before = Console.Error;
        try
        {
            Console.SetError(error);
            var p = CommandLine.Parse(new[] { "--headless", "--frames", "1", "--data-dir", Path.Combine(file, "data") });
            p.Options.LogToConsole = false;
            Assert.Equal(2, Launcher.Run(p.Options));
        }
        finally
        {
            Console.SetError(before);
            File.Delete(file);
        }
        // Dropping empty entries keeps the final line end from counting as a second line, while a
        // stack trace would still break the single-line check.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("timberline: ", lines[0]);
        Assert.Contains(file, lines[0]);
    }
}
