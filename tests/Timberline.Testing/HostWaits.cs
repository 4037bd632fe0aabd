// Waits on a plain host that fail with what was awaited, never with a bare "Assert.True() Failure".
using Timberline.Engine.Hosting;
using Xunit.Sdk;

namespace Timberline.Testing;

/// <summary>Frames run until a condition holds, or a failure that names it.</summary>
public static class HostWaits
{
    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; fails with "<paramref name="what"/> did not come within
    /// N frames" when <paramref name="maxFrames"/> ran first.
    /// </summary>
    public static void WaitFor(this HeadlessHost host, string what, Func<bool> condition, int maxFrames = 600)
    {
        if (!host.RunUntil(condition, maxFrames)) throw new XunitException($"{what} did not come within {maxFrames} frames");
    }

    /// <inheritdoc cref="WaitFor(HeadlessHost, string, Func{bool}, int)"/>
    public static void WaitFor(this GameScenario game, string what, Func<bool> condition, int maxFrames = 600) =>
        game.Host.WaitFor(what, condition, maxFrames);
}
