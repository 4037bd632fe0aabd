// The "chaos" runner: random play on a headless game for a number of input events (or, with --minutes, for as long
// as that), a return to the main menu forced every so many events; its last line gives the minutes it took, the
// events sent, the failures counted and the returns that got home. The same seed and counts replay the same run.
using System.Diagnostics;
using System.Globalization;
using Timberline.Engine.Hosting;
using Timberline.Testing;

namespace Timberline.Bench;

/// <summary>Random input on every screen and in hunts; counts failures and checks the main menu stays reachable.</summary>
public sealed class ChaosBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "chaos";

    /// <inheritdoc />
    public int Order => 0;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        long events = 200_000, returnEvery = 2_000;
        int seed = 1;
        TimeSpan? limit = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--events" && i + 1 < args.Length && long.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var e) && e > 0) events = e;
            else if (args[i] == "--return-every" && i + 1 < args.Length && long.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0) returnEvery = r;
            else if (args[i] == "--minutes" && i + 1 < args.Length && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 && m <= 24 * 60)
            {
                limit = TimeSpan.FromMinutes(m);
                events = long.MaxValue;
            }
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) seed = s;
            else { Console.Error.WriteLine("usage: chaos [--events N | --minutes M] [--return-every N] [--seed N]"); return; }
        }
        string folder = Path.Combine(Path.GetTempPath(), "timberline-chaos-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var clock = Stopwatch.StartNew();
        ChaosMonkey monkey;
        using (var host = TestGame.Boot(new HostOptions { DataDir = folder, LogToConsole = false, Seed = (ulong)seed, NoAds = true }))
        {
            monkey = new ChaosMonkey(host, seed);
            monkey.Run(events, returnEvery, limit);
        }
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        foreach (var (text, n) in monkey.Errors) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  logged {n}x: {text}"));
        foreach (var f in monkey.Failures) Console.WriteLine("  " + f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"chaos: {clock.Elapsed.TotalMinutes:0.0} minutes, {monkey.Events} events, {monkey.Exceptions} exceptions, main menu reached {monkey.Reached}/{monkey.Returns}, seed {seed}"));
    }
}
