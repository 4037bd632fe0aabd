/*
 * Feeds the whole game random input from a fixed seed and checks that nothing throws and that each
 * attempt to return to the main menu succeeds.
 */
using Timberline.Bench;
using Timberline.Engine.Hosting;
using Xunit;

namespace Timberline.Game.Tests.Desktop;

public sealed class ChaosTests
{
    [Fact]
    public void Two_minutes_of_random_input_throw_nothing_and_the_main_menu_is_always_reachable()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false, Seed = 3, NoAds = true });
        GameContent.Boot();
        host.Step(2);
        var monkey = new ChaosMonkey(host, seed: 3);
        monkey.Run(TimeSpan.FromMinutes(2), TimeSpan.FromMinutes(1));
        Assert.True(monkey.Events > 1000, $"only {monkey.Events} events");
        Assert.True(monkey.Exceptions == 0, string.Join("\n\n", monkey.Failures));
        Assert.Equal(monkey.Returns, monkey.Reached);
        // Equal counts would also hold at zero, so some returns must really have been tried.
        Assert.True(monkey.Returns >= 2);
    }
}
