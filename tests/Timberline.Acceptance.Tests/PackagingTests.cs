// The installable build's pieces: the desktop entry passes the desktop's own validator and starts the command the
// install script puts on the path, and the icon it names is the one the script installs.
using System.Diagnostics;
using Xunit;

namespace Timberline.Acceptance.Tests;

public sealed class PackagingTests
{
    /// <summary>
    /// Climbs from the folder the tests run in to the nearest folder holding Timberline.sln, so the
    /// packaging sources are found however deep the build output lies. With no such folder above,
    /// it throws rather than returning null.
    /// </summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Timberline.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Timberline.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The checks on the entry, the script and the icon come before the skip, so they can fail on a
    /// machine without the validator; only the validator's own verdict is skipped there.
    /// </summary>
    [SkippableFact]
    public void The_desktop_entry_is_valid_and_runs_the_installed_command_with_the_installed_icon()
    {
        string packaging = Path.Combine(Root(), "packaging");
        string entry = Path.Combine(packaging, "timberline.desktop");
        var lines = File.ReadAllLines(entry);
        // The search is over whole lines: "Exec=timberline --headless" would not match.
        Assert.Contains("Exec=timberline", lines);
        Assert.Contains("Icon=timberline", lines);
        string script = File.ReadAllText(Path.Combine(packaging, "install.sh"));
        Assert.Contains("bin=\"$prefix/bin/timberline\"", script, StringComparison.Ordinal);
        Assert.Contains("share/icons/hicolor/scalable/apps/timberline.svg", script, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(packaging, "timberline.svg")));

        // Splits PATH on the Unix separator and takes the first folder holding the tool; an unset
        // PATH or no hit gives null.
        string? validator = Environment.GetEnvironmentVariable("PATH")?.Split(':')
            .Select(d => Path.Combine(d, "desktop-file-validate")).FirstOrDefault(File.Exists);
        Skip.If(validator == null, "desktop-file-validate is not installed (apt-get install desktop-file-utils)");
        var start = new ProcessStartInfo(validator!, [entry]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(start)!;
        string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Any printed text fails the test too, so a warning with exit code 0 is not accepted.
        Assert.True(p.ExitCode == 0 && said.Trim().Length == 0, $"desktop-file-validate {entry}: {said}");
    }
}
