// The firing range: opens the window, builds the range, runs the script and saves the last frame.
//   dotnet run --project tests/Timberline.Range -- --frames 120 --screenshot range.png [options]
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Timberline.Range;

// A bad command line ends with exit code 2; a missing display or a failed start ends with 1.
var o = RangeOptions.Parse(args, out var error);
if (o == null)
{
    Console.Error.WriteLine(error);
    return 2;
}
var options = new HostOptions
{
    Width = o.Width, Height = o.Height, Frames = o.Frames, Screenshot = o.Screenshot, NoAudio = true, Seed = 7,
    DataDir = Path.Combine(Path.GetTempPath(), "timberline-range"),
};
if (RaylibBackend.DisplayMissing())
{
    Console.Error.WriteLine($"range: {RaylibBackend.NoDisplayError}");
    return 1;
}
// Each frame counts as 1/60 s however long it takes to draw, so 120 frames are 2 s of game time.
var host = new WindowHost(options, new RaylibBackend { FixedFrameTime = 1f / 60f });
if (!host.Start(out var startError))
{
    // The using block below is not reached on this path, so the host is disposed by hand.
    host.Dispose();
    Console.Error.WriteLine($"range: {startError}");
    return 1;
}
using (host)
{
    Quality.SetLevel(o.Quality);
    var parts = RangeScene.Build(o);
    // The director needs the finished parts, so it is added after the scene is built and before
    // the first frame runs.
    new SceneObject("Director").AddComponent<RangeDirector>(d => { d.Options = o; d.Parts = parts; });
    host.Run();
    var r = parts.Hunter.Report;
    var eye = parts.Hunter.ViewCamera.Transform;
    // The option allows 0 to 2, but the hunter may carry fewer rifles, so the index is checked
    // before the name is read.
    Console.WriteLine($"range: {host.FramesRun} frames, rifle {(o.Rifle < parts.Hunter.Entries.Count ? parts.Hunter.Entries[o.Rifle].Name : "none")}, " +
        $"field of view {parts.Hunter.ViewCamera.FieldOfView:0.0}, looking {eye.Forward:0.00}, report: {string.Join(" | ", r.Lines)}");
}
return 0;
