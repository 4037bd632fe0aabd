// The firing range: opens the window, builds the range, runs the script and saves the last frame.
//   dotnet run --project tests/Timberline.Range -- --frames 120 --screenshot range.png [options]
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Timberline.Range;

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
var host = new WindowHost(options, new RaylibBackend { FixedFrameTime = 1f / 60f });
if (!host.Start(out var startError))
{
    host.Dispose();
    Console.Error.WriteLine($"range: {startError}");
    return 1;
}
using (host)
{
    Quality.SetLevel(o.Quality);
    var parts = RangeScene.Build(o);
    new SceneObject("Director").AddComponent<RangeDirector>(d => { d.Options = o; d.Parts = parts; });
    host.Run();
    var r = parts.Hunter.Report;
    foreach (var rf in Scenes.FindComponents<Timberline.Game.RagdollForce>())
            foreach (var rb in rf.GetComponentsInChildren<Timberline.Engine.Physics.RigidBody>())
                Console.WriteLine($"range: dead {rf.Name} {rb.SceneObject.Name} at {rb.Transform.Position:0.00} v {rb.Velocity:0.00} kinematic {rb.IsKinematic} sleeping {rb.IsSleeping} gravity {rb.UseGravity}");
    var eye = parts.Hunter.ViewCamera.Transform;
    foreach (var a in parts.Animals) if (a.Distance == 300) Console.WriteLine($"range: {a.Species} {a.Distance} m at {a.Animal.Transform.Position:0.0}, screen {parts.Hunter.ViewCamera.WorldToScreenPoint(a.Animal.Transform.Position):0}, body {a.Animal.GetComponentInChildren<Timberline.Game.Hit_Body>()?.GetComponent<Timberline.Engine.Physics.Collider>()?.Bounds.Center:0.0}");
    Console.WriteLine($"range: eye at {eye.Position:0.0}, looking {eye.Forward:0.00}, ground {parts.Land.HeightAt(eye.Position.X, eye.Position.Z):0.0}");
    Console.WriteLine($"range: {host.FramesRun} frames, rifle {parts.Hunter.Entries[Math.Min(o.Rifle, parts.Hunter.Entries.Count - 1)].Name}, " +
        $"field of view {parts.Hunter.ViewCamera.FieldOfView:0.0}, report: {string.Join(" | ", r.Lines)}");
}
return 0;
