// The small real window the rendering tests draw in: 640x360, no sound, a fresh data folder a test.
using Timberline.Engine.Hosting;

namespace Timberline.Engine.Tests.Rendering;

internal static class SmallWindow
{
    /// <summary>Host options for a 640x360 window with its own data folder, named after <paramref name="what"/>.</summary>
    public static HostOptions Options(string what) => new()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "timberline-" + what + "-" + Guid.NewGuid().ToString("N")),
        Width = 640, Height = 360, NoAudio = true, Seed = 1, LogToConsole = false,
    };
}
