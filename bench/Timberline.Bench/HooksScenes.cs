// Building and unloading a large scene: object registration and removal must stay linear in the object count.
using System.Diagnostics;
using System.Globalization;
using Timberline.Engine.Core;

namespace Timberline.Bench;

/// <summary><c>scenes [objects]</c>: time to build and to unload a scene of many objects.</summary>
public sealed class HooksScenes : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "scenes";

    /// <inheritdoc />
    public int Order => 0;

    /// <summary>
    /// Goes on the roots alone, so one object in four also brings a behaviour with an enable hook
    /// into the timed build and unload.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public int Enables;
        protected override void OnEnabled() => Enables++;
    }

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
        var runtime = new Runtime(1);
        runtime.MakeCurrent();
        Scenes.Register("Big", _ =>
        {
            // Each pass makes four objects, a root and three leaves, so the count is rounded down
            // to a multiple of four: 20,000 gives 5,000 roots and 15,000 leaves, 10 gives 8
            // objects, and below 4 the scene stays empty.
            for (int i = 0; i < count / 4; i++)
            {
                var root = new SceneObject("Root");
                root.AddComponent<Marker>();
                for (int k = 0; k < 3; k++) new SceneObject("Leaf").Transform.SetParent(root.Transform, false);
            }
        });
        Scenes.Register("Empty", _ => { });
        // Untimed rounds take the first-run compilation cost. Each ends on the empty scene, so the
        // timed build does not also pay for removing an earlier big one.
        for (int warm = 0; warm < 3; warm++) { Scenes.Load("Big"); Scenes.Load("Empty"); }

        long t0 = Stopwatch.GetTimestamp();
        Scenes.Load("Big");
        var build = Stopwatch.GetElapsedTime(t0);
        // Read after the build time is taken and before the next load removes the objects.
        int objects = runtime.Objects.Count;
        t0 = Stopwatch.GetTimestamp();
        // The empty scene's builder does nothing, so this load's time is essentially the removal
        // of the big scene.
        Scenes.Load("Empty");
        var unload = Stopwatch.GetElapsedTime(t0);
        runtime.Shutdown();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenes: {objects} objects, built in {build.TotalMilliseconds:F1} ms, unloaded in {unload.TotalMilliseconds:F1} ms"));
    }
}
