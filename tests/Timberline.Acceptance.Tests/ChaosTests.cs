// Random play on the real game (taps on the buttons shown and anywhere, drags, keys, pad buttons and sticks, on
// every screen and in hunts) for a counted number of input events, with a return to the main menu forced every so
// many. Nothing may throw and every forced return must reach the main menu. Each seed runs in a process of its
// own (the chaos runner, `Timberline.Bench chaos`), the seeds side by side, and a failure names its seed. The run
// is counted in events, so a seed is the same run on any machine: the replay test plays one twice in this process
// and compares what each forced return saw.
using System.Globalization;
using System.Text.RegularExpressions;
using Timberline.Engine.Hosting;
using Timberline.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Timberline.Acceptance.Tests;

public sealed partial class ChaosTests(ITestOutputHelper output)
{
    private const int Events = 1500, ReturnEvery = 500;

    [GeneratedRegex(@"^chaos: [0-9.]+ minutes, (\d+) events, (\d+) exceptions, main menu reached (\d+)/(\d+), seed (-?\d+)$")]
    private static partial Regex Summary();

    private static readonly int[] Seeds = [3, 17, 29, 41, 53, 67, 79, 97];

    [Fact]
    public async Task Random_input_throws_nothing_and_the_main_menu_is_always_reachable()
    {
        var failures = await Task.WhenAll(Seeds.Select(Play));
        Assert.True(failures.All(f => f == null), string.Join("\n\n", failures.Where(f => f != null)));
    }

    // One seed's run; what went wrong, or null.
    private async Task<string?> Play(int seed)
    {
        var run = await GameProcess.RunAsync(GameProcess.ChaosRunner,
            ["chaos", "--events", Events.ToString(CultureInfo.InvariantCulture), "--return-every", ReturnEvery.ToString(CultureInfo.InvariantCulture),
             "--seed", seed.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromMinutes(4));
        lock (output) foreach (var line in run.Output) output.WriteLine($"seed {seed}: {line}");
        var m = run.Output.Select(l => Summary().Match(l)).LastOrDefault(x => x.Success);
        if (run.ExitCode != 0 || m == null) return $"seed {seed}: the chaos run gave no summary\n  {run.Describe()}";
        long events = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int exceptions = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        int reached = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), returns = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
        string all = "\n  " + string.Join("\n  ", run.Output);
        if (exceptions != 0) return $"seed {seed}: {exceptions} exceptions{all}";
        if (reached != returns || returns != Events / ReturnEvery) return $"seed {seed}: the main menu was reached {reached} of {returns} times (want {Events / ReturnEvery}){all}";
        return events == Events ? null : $"seed {seed}: {events} events sent, not {Events}";
    }
}

/// <summary>The chaos driver inside this process: the same seed, the same run.</summary>
[Collection(InProcess.Name)]
public sealed class ChaosReplayTests(ITestOutputHelper output)
{
    [Fact]
    public void A_seed_replays_the_same_run()
    {
        static ChaosMonkey Play()
        {
            using var host = TestGame.Boot(new HostOptions { LogToConsole = false, Seed = 5, NoAds = true });
            var monkey = new ChaosMonkey(host, 5);
            monkey.Run(600, 200);
            return monkey;
        }
        var first = Play();
        var second = Play();
        foreach (var line in first.Trail) output.WriteLine(line);
        Assert.Equal(3, first.Returns);
        Assert.Equal(first.Trail, second.Trail);
    }
}
