/*
 * Checks that a save through AtomicFile either replaces the target whole or leaves it as it was,
 * with no temporary file behind in either case. Listing the folder after a write is what reveals a
 * stray file. The last test covers the cleanup of temporary files left by processes that ended
 * before finishing.
 */
using Timberline.Engine.Storage;
using Timberline.Engine.Tests.Diagnostics;
using Xunit;

namespace Timberline.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void ReplacesTheContentAndLeavesNoTemporaryFile()
    {
        using var folder = new TempFolder();
        var path = folder["PlayerData.dat"];
        AtomicFile.WriteAllBytes(path, [1, 2, 3, 4, 5]);
        // One byte over five: a write in place without truncation would leave 2, 3, 4, 5 at the
        // end.
        AtomicFile.WriteAllBytes(path, [9]);
        Assert.Equal([9], File.ReadAllBytes(path));

        AtomicFile.Write(path, s => s.Write([7, 7]));
        Assert.Equal([7, 7], File.ReadAllBytes(path));
        Assert.Equal(["PlayerData.dat"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void AFailedWriteLeavesTheOldFileAndNoTemporaryFile()
    {
        using var folder = new TempFolder();
        var path = folder["data.dat"];
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        var e = Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, s =>
        {
            // Bytes are already in the stream when the callback throws, so the failure comes with
            // a half-written temporary file.
            s.Write([0, 0]);
            throw new InvalidOperationException("serializer failed half way");
        }));

        Assert.Equal("serializer failed half way", e.Message);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["data.dat"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void AMissingFolderFailsWithoutCreatingAnything()
    {
        using var folder = new TempFolder();
        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.WriteAllBytes(folder["gone/data.dat"], [1]));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
    }

    [Fact]
    public void LeftoversOfSavesOfProcessesThatAreGoneAreRemovedAndOthersKept()
    {
        using var folder = new TempFolder();
        // A short real process yields an id that no longer runs once WaitForExit returns.
        using var gone = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true })!;
        gone.WaitForExit();
        string[] leftovers = [$".PlayerData.dat.{gone.Id}.1.tmp", $".data.dat.{gone.Id}.12.tmp"];
        // Kept in turn: an id still running (this process), two names without id and number, a
        // real save, and a name lacking the leading dot.
        string[] kept = [$".data.dat.{Environment.ProcessId}.3.tmp", ".data.dat.tmp", ".x.y.tmp", "PlayerData.dat", $"data.dat.{gone.Id}.1.tmp"];
        foreach (var name in leftovers.Concat(kept)) File.WriteAllBytes(folder[name], [1]);

        Assert.Equal(2, AtomicFile.RemoveLeftovers(folder.Path));
        Assert.Equal(kept.Order(), Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
    }
}
