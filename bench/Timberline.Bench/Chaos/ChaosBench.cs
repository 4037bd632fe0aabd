// The "chaos" runner: random play for some minutes on a headless game, a return to the main menu forced every
// minute; its last line gives the minutes, the events sent, the failures counted and the returns that got home.
using System.Diagnostics;
using System.Globalization;
using Timberline.Engine.Hosting;
using Timberline.Game;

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
        double minutes = 30;
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Length && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0) minutes = m;
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) seed = s;
            else { Console.Error.WriteLine("usage: chaos [--minutes N] [--seed N]"); return; }
        }
        string folder = Path.Combine(Path.GetTempPath(), "timberline-chaos-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var clock = Stopwatch.StartNew();
        ChaosMonkey monkey;
        using (var host = new HeadlessHost(new HostOptions { DataDir = folder, LogToConsole = false, Seed = (ulong)seed, NoAds = true }))
        {
            GameContent.Boot();
            host.Step(2);
            monkey = new ChaosMonkey(host, seed);
            monkey.Run(TimeSpan.FromMinutes(minutes), TimeSpan.FromMinutes(1));
        }
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        foreach (var (text, n) in monkey.Errors) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  logged {n}x: {text}"));
        foreach (var f in monkey.Failures) Console.WriteLine("  " + f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"chaos: {clock.Elapsed.TotalMinutes:0.0} minutes, {monkey.Events} events, {monkey.Exceptions} exceptions, main menu reached {monkey.Reached}/{monkey.Returns}"));
    }
}
