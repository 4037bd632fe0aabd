// Where the garage's window frame goes: the garage drawn with one part of the bay taken away at a time (the room,
// the vehicle, the turntable, the lamps, the interface), each measured in turns against the whole garage, so the
// share of each part shows. A tool for working on the bay's cost, not a goal.
//   xvfb-run -a dotnet run -c Release --project bench/Timberline.Bench -- garage-probe [--quality 0|2]
using System.Diagnostics;
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Timberline.Game;
using Timberline.Widgets;
using EngineQuality = Timberline.Engine.Rendering.Quality;

namespace Timberline.Bench.Garage;

/// <summary><c>garage-probe</c>: the share of each part of the bay in the garage's window frame.</summary>
public sealed class GarageProbeBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "garage-probe";

    /// <inheritdoc />
    public int Order => 0;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        // Without a display the run ends here, before the data folder is named or a window is
        // opened.
        if (RaylibBackend.DisplayMissing()) { Console.WriteLine("garage-probe: skipped, no display"); return; }
        int qi = Array.IndexOf(args, "--quality");
        // NumberStyles.None takes digits only, so "--quality 2" gives 2, while "-1", a word or a
        // missing value falls back to 0.
        int level = qi >= 0 && qi + 1 < args.Length && int.TryParse(args[qi + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int q) ? q : 0;
        // The process id keeps two runs at the same time from sharing, and then deleting, one data
        // folder.
        string folder = Path.Combine(Path.GetTempPath(), "timberline-bench-garage-probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions { Width = 1280, Height = 720, NoAudio = true, NoAds = true, Seed = 1, LogToConsole = false, DataDir = folder };
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it was given.
            using var host = new WindowHost(options, new RaylibBackend { PaceFrames = false, FixedFrameTime = 1f / 60f });
            if (!host.Start(out var error)) { Console.WriteLine($"garage-probe: skipped, {error}"); return; }
            GameContent.Boot(options);
            EngineQuality.SetLevel(level);
            for (int k = 0; k < 60; k++) host.RunFrame();
            // Already an average: each of the five rounds adds a fifth of its figure, unlike sums,
            // which is divided only when printed.
            double menu = 0;
            (host.Runtime.FindByPath("UI Root/MainMenu/Play")!.GetComponent<Button>()!).Clicked();
            for (int k = 0; k < 30; k++) host.RunFrame();
            var bay = host.Runtime.FindByPath("Garage Bay") ?? throw new InvalidOperationException("no bay");
                // Each entry pairs an action that takes a part away with one that puts it back.
                // Entry 0 has to stay the untouched garage, because the loop below visits the main
                // menu at index 0. A part's cost is the first row minus its own: with 4.00 ms for
                // the whole garage and 2.50 ms for "no room", the room takes 1.50 ms.
                var parts = new (string Name, Action Off, Action On)[]
            {
                ("whole garage", () => { }, () => { }),
                ("no room", () => Toggle(bay, "Room", false), () => Toggle(bay, "Room", true)),
                ("no live camera", () => Cam(bay, "Bay Camera", false), () => Cam(bay, "Bay Camera", true)),
                ("no vehicle", () => Toggle(bay, "Turntable/Pivot", false), () => Toggle(bay, "Turntable/Pivot", true)),
                ("no lamps", () => Lamps(bay, false), () => Lamps(bay, true)),
                ("no interface", () => host.Runtime.FindByPath("UI Root/Garage")!.GetComponent<Widget>()!.Enabled = false, () => host.Runtime.FindByPath("UI Root/Garage")!.GetComponent<Widget>()!.Enabled = true),
            };
            var sums = new double[parts.Length];
            // Going through all the parts in each round, rather than finishing one part at a time,
            // spreads a slow spell of the machine over the rows.
            for (int round = 0; round < 5; round++)
                for (int i = 0; i < parts.Length; i++)
                {
                    parts[i].Off();
                    // Five untimed frames let the switch take effect, and also absorb the return
                    // of the part restored just before.
                    for (int k = 0; k < 5; k++) host.RunFrame();
                    sums[i] += Time(host, 25);
                    parts[i].On();
                    // Once a round the main menu is timed right after the whole garage, then Play
                    // leads back so that the remaining parts are measured in the garage again.
                    if (i == 0)
                    {
                        (host.Runtime.FindByPath("UI Root/Garage/Back")!.GetComponent<Button>()!).Clicked();
                        for (int k = 0; k < 5; k++) host.RunFrame();
                        menu += Time(host, 25) / 5;
                        (host.Runtime.FindByPath("UI Root/MainMenu/Play")!.GetComponent<Button>()!).Clicked();
                        for (int k = 0; k < 5; k++) host.RunFrame();
                    }
                }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"garage-probe (quality {level}): main menu {menu:F2} ms"));
            for (int i = 0; i < parts.Length; i++)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {parts[i].Name,-14} {sums[i] / 5:F2} ms/frame"));
        }
        finally
        {
            // A folder that is missing or still in use must not turn a finished measurement into a
            // failure.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The name is a path below the bay, so "Turntable/Pivot" reaches a grandchild; a path that
    /// finds nothing throws here.
    /// </summary>
    private static void Toggle(SceneObject bay, string name, bool on) => bay.Transform.Find(name)!.SceneObject.SetActive(on);

    /// <summary>
    /// Switches the camera component alone and leaves its scene object active, unlike Toggle.
    /// </summary>
    private static void Cam(SceneObject bay, string name, bool on) => bay.Transform.Find(name)!.SceneObject.GetComponent<Camera>()!.Enabled = on;

    private static void Lamps(SceneObject bay, bool on)
    {
        foreach (var name in new[] { "Key", "Rim", "Accent", "Fill" }) Toggle(bay, name, on);
    }

    /// <summary>
    /// Mean milliseconds per frame over one unbroken stretch, so a single slow frame raises the
    /// result; frames must be above zero.
    /// </summary>
    private static double Time(WindowHost host, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int k = 0; k < frames; k++) host.RunFrame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
    }
}
