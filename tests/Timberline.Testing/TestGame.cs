// The one way the tests and the benchmark runners start the game: a headless host, then the game's content booted
// as the executable boots it, then a few frames so the menus are up.
using Timberline.Engine.Hosting;
using Timberline.Game;

namespace Timberline.Testing;

/// <summary>Starts the real game on a headless host.</summary>
public static class TestGame
{
    /// <summary>
    /// Starts a headless host (quiet, in a temporary data folder unless <paramref name="options"/> say otherwise),
    /// runs <paramref name="beforeBoot"/> (settings, providers), boots the game's content, runs
    /// <paramref name="afterContent"/> (stand-in scene builders) and runs <paramref name="settle"/> frames.
    /// </summary>
    public static HeadlessHost Boot(HostOptions? options = null, Action? beforeBoot = null, int settle = 2, Action? afterContent = null)
    {
        var host = new HeadlessHost(options ?? new HostOptions { LogToConsole = false });
        try
        {
            beforeBoot?.Invoke();
            GameContent.Boot();
            afterContent?.Invoke();
            host.Step(settle);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }
}
