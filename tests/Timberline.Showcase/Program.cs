// Opens the window, builds the showcase scene, runs a number of frames and saves the last one:
//   dotnet run --project tests/Timberline.Showcase -- --frames 240 --screenshot showcase.png [--quality 0|2] [--samples 0|2|4]
//   dotnet run --project tests/Timberline.Showcase -- --scene look --land pine|cedar --preset morning|noon|dusk --view wide|close|scope|sky|lods
using System.Globalization;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Timberline.Showcase;

// Reads the options into the variables below, opens a window through WindowHost, builds one of two
// scenes in it, runs the frames and prints what the renderer drew. The scene is built after the
// host has started and before it runs, since the showcase scene needs the host's runtime and
// window. The exit code is 2 for a bad option, 1 when there is no display or the host does not
// start, and 0 otherwise.
int frames = 240;
string? screenshot = null;
int quality = 2;
int samples = 4;
int width = 1280, height = 720;
string scene = "showcase", land = "pine", view = "wide";
string? preset = null;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    // Null after the last argument, so an option left without its value fails its guard and ends
    // in the default case.
    string? next = i + 1 < args.Length ? args[i + 1] : null;
    switch (a)
    {
        case "--frames" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0:
            frames = f; i++; break;
        case "--screenshot" when !string.IsNullOrWhiteSpace(next):
            screenshot = next; i++; break;
        case "--quality" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out var q) && q is >= 0 and <= 2:
            quality = q; i++; break;
        // NumberStyles.None refuses a sign, so n cannot be negative and only the upper bound needs
        // a test.
        case "--samples" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 16:
            samples = n; i++; break;
        // The parses write straight into width and height. With "640x" the width becomes 640 and
        // the height 0, but the guard fails and the default case exits before either is used.
        case "--size" when next != null && next.Split('x') is [var w, var h]
                          && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out width)
                          && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out height):
            i++; break;
        case "--scene" when next is "showcase" or "look":
            scene = next; i++; break;
        case "--land" when next is "pine" or "cedar":
            land = next; i++; break;
        case "--preset" when next is "morning" or "noon" or "dusk":
            preset = next; i++; break;
        case "--view" when next is "wide" or "close" or "scope" or "sky" or "lods":
            view = next; i++; break;
        // Reached by unknown options and also by known ones whose value is missing or out of
        // range.
        default:
            Console.Error.WriteLine($"showcase: bad option '{a}' (use --frames N, --screenshot FILE.png, --quality 0|1|2, --samples 0..16, --size WxH, --scene showcase|look, --land pine|cedar, --preset morning|noon|dusk, --view wide|close|scope|sky|lods)");
            return 2;
    }
}

var options = new HostOptions
{
    Width = width, Height = height, Frames = frames, Screenshot = screenshot, NoAudio = true, Seed = 7,
    DataDir = Path.Combine(Path.GetTempPath(), "timberline-showcase"),
};
if (RaylibBackend.DisplayMissing())
{
    Console.Error.WriteLine($"showcase: {RaylibBackend.NoDisplayError}");
    return 1;
}
// Fixed 60 Hz game time, so the same frame count always shows the same moment.
var host = new WindowHost(options, new RaylibBackend { FixedFrameTime = 1f / 60f, Multisampling = samples });
if (!host.Start(out var error))
{
    // Disposed by hand, because the using block that would do it has not been entered yet.
    host.Dispose();
    Console.Error.WriteLine($"showcase: {error}");
    return 1;
}
using (host)
{
    Quality.SetLevel(quality);
    if (scene == "look") LookScene.Build(land, preset, view);
    else ShowcaseScene.Build(host.Runtime, host.Window);
    host.Run();
    // The counts are read inside the using block, while the host and its window still exist.
    var drawn = host.Window.Scene!;
    Console.WriteLine($"showcase: {host.FramesRun} frames, quality {Quality.Names[Quality.Level]}, {drawn.CopiesDrawn} copies drawn, {drawn.RenderersDrawn} renderers drawn, {drawn.RenderersCulled} culled, {drawn.DrawCalls} draw calls, shadows {(drawn.ShadowsDrawn ? "on" : "off")}, {host.Window.FrameSamples}x multisampling");
}
return 0;
