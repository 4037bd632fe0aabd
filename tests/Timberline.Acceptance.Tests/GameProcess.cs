// The real executable run as a child process, as a player's shell runs it: headless, in a data folder of its own
// that is removed afterwards, its output read line by line. Children run side by side, at most one a core.
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Timberline.Acceptance.Tests;

/// <summary>What a finished child run printed.</summary>
public sealed record GameRun(string Arguments, int ExitCode, IReadOnlyList<string> Output, IReadOnlyList<string> Errors, TimeSpan Took)
{
    /// <summary>The run's exit code and last lines, for a failure message.</summary>
    public string Describe() =>
        $"timberline {Arguments} exited {ExitCode} after {Took.TotalSeconds:0.0} s\n  out: {string.Join("\n       ", Output.TakeLast(8))}\n  err: {string.Join("\n       ", Errors.TakeLast(8))}";
}

/// <summary>Runs the game's executable.</summary>
public static class GameProcess
{
    private static readonly SemaphoreSlim Slots = new(Math.Max(2, Environment.ProcessorCount));

    /// <summary>The built executable's main file (src/Timberline's output for this build's configuration).</summary>
    public static string Game { get; } = Built("src/Timberline", "Timberline.dll");

    /// <summary>The benchmark runners' main file, whose "chaos" command plays at random.</summary>
    public static string ChaosRunner { get; } = Built("bench/Timberline.Bench", "Timberline.Bench.dll");

    private static string Built(string project, string file)
    {
        string configuration = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Timberline.sln"))) continue;
            return Path.Combine(dir.FullName, project, "bin", configuration, "net10.0", file);
        }
        throw new DirectoryNotFoundException("Timberline.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs the game with <paramref name="arguments"/>; see <see cref="RunAsync(string, IReadOnlyList{string}, TimeSpan)"/>.</summary>
    public static Task<GameRun> RunAsync(IReadOnlyList<string> arguments, TimeSpan timeout) => RunAsync(Game, arguments, timeout);

    /// <summary>
    /// Runs <paramref name="program"/> with <paramref name="arguments"/> (the game's also get a fresh data folder,
    /// removed afterwards) and waits for it to end; a run still going after <paramref name="timeout"/> is killed
    /// and reported with exit code -1.
    /// </summary>
    public static async Task<GameRun> RunAsync(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        if (!File.Exists(program)) throw new FileNotFoundException($"Not built: {program} is missing (dotnet build Timberline.sln).");
        string folder = Path.Combine(Path.GetTempPath(), "timberline-acceptance-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        start.ArgumentList.Add(program);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (program == Game)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(folder);
        }
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        string shown = string.Join(' ', arguments);

        await Slots.WaitAsync().ConfigureAwait(false);
        var clock = Stopwatch.StartNew();
        try
        {
            using var process = new Process { StartInfo = start };
            var output = new List<string>();
            var errors = new List<string>();
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
            process.Start();
            process.StandardInput.Close();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var cancel = new CancellationTokenSource(timeout);
            int code;
            try
            {
                await process.WaitForExitAsync(cancel.Token).ConfigureAwait(false);
                process.WaitForExit(); // the last lines of output
                code = process.ExitCode;
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync().ConfigureAwait(false);
                code = -1;
                lock (errors) errors.Add($"(killed: still running after {timeout.TotalSeconds:0} s)");
            }
            lock (output) lock (errors) return new GameRun(shown, code, output.ToArray(), errors.ToArray(), clock.Elapsed);
        }
        finally
        {
            Slots.Release();
            try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
