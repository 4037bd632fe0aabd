// How long the game takes to show its first main-menu frame when started as a player starts it (a new process of
// the published program, self-contained and compiled ahead of time), in a window and headless, beside a bare Raylib-cs program that
// opens a window and draws one frame. Each figure is the median of several starts after one warm-up start.
using System.Diagnostics;
using System.Globalization;

namespace Timberline.Bench;

/// <summary>The "launch" runner: seconds from process start to the first frame.</summary>
public sealed class LaunchBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "launch";

    /// <inheritdoc />
    public int Order => 0;

    private const int Runs = 7;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        string root = RepositoryRoot();
        string work = Path.Combine(Path.GetTempPath(), "timberline-launch-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            string game = Publish(Path.Combine(root, "src", "Timberline", "Timberline.csproj"), Path.Combine(work, "game"), "Timberline");
            string bare = Publish(Path.Combine(root, "bench", "Timberline.Bench", "Launch", "BareWindow", "BareWindow.csproj"), Path.Combine(work, "bare"), "BareWindow");
            string data = Path.Combine(work, "data");
            bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

            double headless = Median(game, ["--headless", "--no-audio", "--data-dir", data, "--first-frame"]);
            Console.WriteLine($"  headless: {headless:0.000} s (median of {Runs})");
            if (!display)
            {
                Console.WriteLine($"launch: no display for the window starts (run under xvfb-run), headless {headless:0.00} s");
                return;
            }
            double window = Median(game, ["--data-dir", data, "--first-frame"]);
            Console.WriteLine($"  window: {window:0.000} s (median of {Runs})");
            double bareWindow = Median(bare, []);
            Console.WriteLine($"  bare window: {bareWindow:0.000} s (median of {Runs})");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"launch: {window:0.00} s to the first menu frame, bare window {bareWindow:0.00} s, headless {headless:0.00} s"));
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Timberline.sln"))) return d.FullName;
        throw new InvalidOperationException("the launch runner must run from inside the repository");
    }

    // Publishes a program as a player gets it: Release, for this machine's kind, with the runtime, all of it compiled
    // ahead of time into one image (so the framework's generic code the program uses needs no compiling at start).
    private static string Publish(string project, string output, string name)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "true",
                     "-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true", "-o", output, "--nologo", "-v", "q" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var outText = p.StandardOutput.ReadToEndAsync();
        var errText = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed:\n{outText.Result}\n{errText.Result}");
        return Path.Combine(output, name);
    }

    private static double Median(string program, string[] args)
    {
        Once(program, args); // warm-up: the files are in the page cache, the data folder exists
        var times = new double[Runs];
        for (int i = 0; i < Runs; i++) times[i] = Once(program, args);
        Array.Sort(times);
        return times[Runs / 2];
    }

    // Seconds from starting the process to its "first frame" line.
    private static double Once(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        double seconds = double.NaN;
        for (string? line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
        {
            if (line.Trim() == "first frame") { seconds = clock.Elapsed.TotalSeconds; break; }
        }
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(15000)) p.Kill(true);
        if (double.IsNaN(seconds)) throw new InvalidOperationException($"{Path.GetFileName(program)} never showed a frame (exit {p.ExitCode})");
        return seconds;
    }
}
