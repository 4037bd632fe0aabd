/*
 * Takes the static Log through its life: Configure opens a file in a folder, the level methods
 * write to it and to a running capture, and Shutdown closes it and clears FilePath. That state is
 * shared by the process, so the class runs in the ProcessWideState collection, and each test
 * silences the console while it logs and switches it on again.
 */
using Timberline.Engine.Diagnostics;
using Xunit;

namespace Timberline.Engine.Tests.Diagnostics;

[Collection(ProcessWideState.Name)]
public class LogTests
{
    [Fact]
    public void LinesGoToTheFileWithTheirLevelWordAndAreFlushedAtOnce()
    {
        // Declared first, so it is disposed after the finally block has shut the log down; some
        // systems refuse to delete a file that is still open.
        using var folder = new TempFolder();
        Log.ConsoleEnabled = false;
        Log.Configure(folder.Path);
        try
        {
            Log.Info("Player Data Saved");
            Log.Warn("odd but handled");
            Log.Error("Saving failed", new IOException("disk full"));

            // Read while the log is still open: nothing may wait in a buffer.
            using var reader = new StreamReader(new FileStream(folder[Log.FileName], FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            var text = reader.ReadToEnd();
            Assert.Matches(@"INFO\s+Player Data Saved", text);
            Assert.Matches(@"WARN\s+odd but handled", text);
            Assert.Matches(@"ERROR\s+Saving failed: disk full", text);
            Assert.Contains("System.IO.IOException", text, StringComparison.Ordinal); // the detail is kept in the file
        }
        finally
        {
            Log.Shutdown();
            Log.ConsoleEnabled = true;
        }

        Assert.Null(Log.FilePath);
        Log.ConsoleEnabled = false;
        // Logging with no file open must neither throw nor reopen the old file.
        Log.Info("after shutdown");
        Log.ConsoleEnabled = true;
        Assert.DoesNotContain("after shutdown", File.ReadAllText(folder[Log.FileName]), StringComparison.Ordinal);
    }

    [Fact]
    public void LinesFromManyThreadsAreAllCapturedAndWrittenWhole()
    {
        using var folder = new TempFolder();
        Log.ConsoleEnabled = false;
        Log.Configure(folder.Path);
        // Declared outside the using block because its lines are read after disposal, which ends
        // the capturing but keeps what was collected.
        LogCapture capture;
        using (capture = Log.Capture())
        {
            // Eight threads of 200 lines each make the 1600 expected below, in the capture and in
            // the file.
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 200; i++) Log.Info($"thread {t} line {i}");
            });
        }

        // The capture has ended but the file is still open, so this line may reach only the file.
        Log.Info("not captured");
        Log.Shutdown();
        Log.ConsoleEnabled = true;

        var mine = capture.Lines.Where(l => l.Message.StartsWith("thread ", StringComparison.Ordinal)).ToList();
        Assert.Equal(1600, mine.Count);
        Assert.All(mine, l => Assert.Equal(LogLevel.Info, l.Level));
        Assert.False(capture.Contains(LogLevel.Info, "not captured"));
        var fileLines = File.ReadAllLines(folder[Log.FileName]).Where(l => l.Contains(" thread ", StringComparison.Ordinal)).ToList();
        Assert.Equal(1600, fileLines.Count);
        // The pattern is anchored at both ends, so two lines mixed together by racing threads
        // would not match.
        Assert.All(fileLines, l => Assert.Matches(@"^\s*[\d.]+ INFO\s+thread \d line \d+$", l));
    }

    [Fact]
    public void AnUnwritableLogFolderLeavesTheConsoleLogWorking()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["blocker"], "a file where a folder should be");
        Log.ConsoleEnabled = false;
        // The capture has to start before Configure, which logs the warning while it runs.
        using var capture = Log.Capture();
        Log.Configure(folder["blocker"]);
        Log.Info("still logging");
        Log.ConsoleEnabled = true;

        Assert.Null(Log.FilePath);
        Assert.True(capture.Contains(LogLevel.Warn, "Cannot open the log file"));
        Assert.True(capture.Contains(LogLevel.Info, "still logging"));
    }

    [Fact]
    public void ALinkInPlaceOfTheLogIsMovedAsideWithOneWarningAndTheLogStaysInTheFolder()
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var target = outside["elsewhere.log"];
        // The target has known content, so anything written through the link would show up in the
        // comparison below.
        File.WriteAllText(target, "not the game's");
        File.CreateSymbolicLink(folder[Log.FileName], target);
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        try
        {
            Log.Configure(folder.Path);
            Log.Info("still logging");
        }
        finally
        {
            Log.Shutdown();
            Log.ConsoleEnabled = true;
        }

        Assert.Equal("not the game's", File.ReadAllText(target));
        // A null LinkTarget means the log's name now belongs to a real file; the link itself lives
        // on under the ".link-1" name.
        Assert.Null(new FileInfo(folder[Log.FileName]).LinkTarget);
        Assert.Contains("still logging", File.ReadAllText(folder[Log.FileName]));
        Assert.NotNull(new FileInfo(folder[Log.FileName + ".link-1"]).LinkTarget);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warn && l.Message.Contains("moved", StringComparison.Ordinal));
    }
}
