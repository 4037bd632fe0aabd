/*
 * Checks how the data folder is chosen, both when set by hand and when derived from the
 * environment. Both tests change process-wide state, so they save the old value first and put it
 * back in a finally.
 */
using Timberline.Engine.Storage;
using Timberline.Engine.Tests.Diagnostics;
using Xunit;

namespace Timberline.Engine.Tests.Storage;

[Collection(ProcessWideState.Name)]
public class AppPathsTests
{
    [Fact]
    public void ChosenFolderIsCreatedAndHasNoTrailingSeparator()
    {
        using var folder = new TempFolder();
        string before = AppPaths.PersistentData;
        try
        {
            // The slash added here must be gone from the stored path, while the missing parents
            // "a" and "b" are created.
            AppPaths.UseDataFolder(folder["a/b"] + "/");
            Assert.Equal(folder["a/b"], AppPaths.PersistentData);
            Assert.True(Directory.Exists(AppPaths.PersistentData));
        }
        finally
        {
            AppPaths.UseDataFolder(before);
        }
    }

    [SkippableFact]
    public void DefaultFolderFollowsXdgDataHome()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "XDG_DATA_HOME is read on Linux only");
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data/");
            Assert.Equal("/srv/data/timberline", AppPaths.DefaultDataFolder());
            // A relative value is ignored, giving the fallback under the home folder, whose prefix
            // varies by machine.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith("/.local/share/timberline", AppPaths.DefaultDataFolder(), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
