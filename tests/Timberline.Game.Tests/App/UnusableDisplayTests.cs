// A display that is named but cannot hold a window (nothing listens there, only Wayland is set, the X server has
// no OpenGL) must give the game's one line and exit code 1, never a crash inside the native window code. The
// game runs as a child process so that a crash there could not take the test run with it.
using System.Diagnostics;
using Timberline.Engine.Raylib;
using Xunit;

namespace Timberline.Game.Tests.App;

/// <summary>
/// Each display is judged twice, by the probe in this process and by the game in a child process,
/// and the reason the probe gives must be the one the game prints.
/// </summary>
public sealed class UnusableDisplayTests
{
    /// <summary>
    /// Each string names a case in the switch of the test below; a new name without its own case
    /// would fall to the default and start Xvfb without GLX.
    /// </summary>
    public static TheoryData<string> Displays => new() { "no server there", "wayland only", "x server without glx" };

    [SkippableTheory]
    [MemberData(nameof(Displays))]
    public void An_unusable_display_gives_one_line_and_exit_code_1(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is probed on Linux only");
        Process? server = null;
        string? display = null, wayland = null;
        switch (kind)
        {
            // Nothing listens on a number that has no socket and no lock file, so connecting to it
            // must fail; wayland stays null.
            case "no server there": display = ":" + FreeDisplayNumber(); break;
            case "wayland only": wayland = "wayland-77"; break;
            default:
                var started = StartServerWithoutGlx();
                // Null means either that no Xvfb is on PATH or that it gave no display number in
                // time; both skip the test.
                Skip.If(started == null, "Xvfb is not installed");
                (server, display) = started!.Value;
                break;
        }

        try
        {
            // The reason is kept, because the game's one line is compared with it below.
            Assert.False(DisplayProbe.Probe(display, wayland, out var reason));
            Assert.False(string.IsNullOrEmpty(reason));

            var (code, stdout, stderr) = RunGame(display, wayland);
            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            // Assert.Single fails on zero lines as well as on two, so a silent exit and a stack
            // trace are both caught; empty entries are dropped first so that a blank line doesn't
            // count.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal("timberline: " + reason, line);
        }
        finally
        {
            // Only the case without GLX starts a server. It must be killed explicitly: Dispose
            // releases the handle but leaves the process running.
            if (server != null)
            {
                server.Kill();
                server.WaitForExit();
                server.Dispose();
            }
        }
    }

    [SkippableFact]
    public void A_display_with_opengl_passes_the_probe()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is probed on Linux only");
        var xvfb = Tool("Xvfb");
        Skip.If(xvfb == null, "Xvfb is not installed");
        var started = StartServer(xvfb!);
        Skip.If(started == null, "Xvfb did not start");
        var (server, display) = started!.Value;
        try
        {
            // The probe's reason doubles as the assertion message, so a failure tells why the
            // display was refused.
            Assert.True(DisplayProbe.Probe(display, null, out var reason), reason);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }

    /// <summary>
    /// Runs the built game under dotnet with just the given display variables and returns its exit
    /// code and trimmed output; null means the variable is unset for the child.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) RunGame(string? display, string? wayland)
    {
        var game = typeof(Timberline.App.CommandLine).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The GUID gives each run its own data directory, so no run reads files another one left.
        foreach (var a in new[] { game, "--frames", "5", "--data-dir", Path.Combine(Path.GetTempPath(), "timberline-display-" + Guid.NewGuid().ToString("N")) })
            info.ArgumentList.Add(a);
        // The child inherits this process's environment, so both variables go first; otherwise the
        // "wayland only" case would still see the DISPLAY of the test run.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) info.Environment["DISPLAY"] = display;
        if (wayland != null) info.Environment["WAYLAND_DISPLAY"] = wayland;
        using var p = Process.Start(info)!;
        // Both pipes are read while the game runs: a child that fills a pipe nobody reads blocks
        // and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // The argument true ends the game's child processes too.
            p.Kill(true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, stdout.Result.Trim(), stderr.Result.Trim());
    }

    private static int FreeDisplayNumber()
    {
        // Takes the first number from 77 up with neither a socket nor a lock file: if X77 exists
        // and 78 has neither, it returns 78.
        for (int n = 77; ; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        }
    }

    private static (Process, string)? StartServerWithoutGlx() => Tool("Xvfb") is { } xvfb ? StartServer(xvfb, "-extension", "GLX") : null;

    private static (Process Server, string Display)? StartServer(string xvfb, params string[] extra)
    {
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number itself and writes it to stdout,
        // which is read below.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }.Concat(extra)) info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        var line = server.StandardOutput.ReadLineAsync();
        // Fails after ten seconds of silence, or when the server exits without writing, since the
        // line is then null and doesn't parse; a line "99" gives display ":99".
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out int number))
        {
            server.Kill();
            server.Dispose();
            return null;
        }
        return (server, ":" + number);
    }

    /// <summary>
    /// Searches the PATH directories in order and returns the first file with this name, or null,
    /// which callers turn into a skip.
    /// </summary>
    private static string? Tool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
