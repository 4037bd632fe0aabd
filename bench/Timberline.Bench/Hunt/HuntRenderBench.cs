// The hunt's drawn frame, in a real window (needs a display; under xvfb-run the software renderer draws it): on each
// ground the busiest level started through the menus' buttons, every spawn zone left to fill, the hunter turned onto
// an animal, the HUD on, at the medium quality level (lighting, fog, grading and multisampling, no sun shadows). The
// game's whole frame is measured against an instanced Raylib loop in the same process that draws what the game's
// camera sees there (land, trees, rocks, animals: the same meshes, materials and world shader, with the sky behind),
// its placements chosen and uploaded once, one instanced draw per mesh and material. Then the scope: the same frame
// through the HUD's zoom button, at the rifle's first zoom and at its strongest, the larger extra cost in percent.
// Each screen runs in short turns, one after the other, and every frame is timed on its own, so a spell of load on a
// shared machine falls on all alike; the figures are the medians.
// Last, the `hunt frame:` lines (see FrameRun): both window sizes and the three levels against the flat-lit floor loop.
//   xvfb-run -a dotnet run -c Release --project bench/Timberline.Bench -- hunt [--render-frames N] [--render-turns N] [--frame-frames N] [--frame-turns N]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Timberline.Bench.Render;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Timberline.Game;
using Timberline.Game.Animals;
using Timberline.Game.Autoplay;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using EngineQuality = Timberline.Engine.Rendering.Quality;

namespace Timberline.Bench.Hunt;

/// <summary>The hunt's window frame on each ground beside an instanced Raylib loop drawing the same view, and the scope's extra cost.</summary>
internal static class HuntRenderBench
{
    /// <summary>The most the game's frame may cost, as a multiple of the instanced loop's.</summary>
    public const double RatioLimit = 1.3;

    /// <summary>The most the scope may add to the frame, in percent.</summary>
    public const double ScopeLimit = 35;


    public static void Run(string[] args)
    {
        if (RaylibBackend.DisplayMissing())
        {
            Console.WriteLine("hunt render: skipped, no display (run under xvfb-run)");
            return;
        }
        int frames = WindowSteps.Arg(args, "--render-frames", 20), turns = WindowSteps.Arg(args, "--render-turns", 5);
        var frameRun = new FrameRun(WindowSteps.Arg(args, "--frame-frames", 6), WindowSteps.Arg(args, "--frame-turns", 3));
        for (int episode = 0; episode < GameConstants.scenes.Length; episode++) RunGround(episode, frames, turns, frameRun);
    }

    private static void RunGround(int episode, int frames, int turns, FrameRun frameRun)
    {
        string folder = Path.Combine(Path.GetTempPath(), "timberline-bench-hunt-render-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions { Width = 1280, Height = 720, NoAudio = true, NoAds = true, Seed = 1, LogToConsole = false, DataDir = folder };
        try
        {
            var backend = new RaylibBackend { PaceFrames = false, FixedFrameTime = 1f / 60f };
            using var host = new WindowHost(options, backend);
            if (!host.Start(out var error))
            {
                Console.WriteLine($"hunt render: skipped, {error}");
                return;
            }
            GameContent.Boot(options);
            EngineQuality.SetLevel(1);
            var menus = AllMenus.Instance;
            WindowSteps.Run(host, 30);
            var (mode, level) = HuntBench.Busiest();
            WindowSteps.Press(host, "UI Root/MainMenu/Play");
            WindowSteps.Run(host, 20);
            HuntBench.Unlock(episode);
            WindowSteps.Press(host, "UI Root/Garage/Play");
            WindowSteps.Run(host, 20);
            WindowSteps.Press(host, $"UI Root/Modes/Mode{mode}");
            WindowSteps.Run(host, 60);
            WindowSteps.Press(host, $"UI Root/Levels/Pages/ModesLevelGrid/Mode{mode}/Level{level}");
            var loading = menus.loading!.GetComponent<LoadingScene>()!;
            for (int f = 0; f < 3000 && !loading.TouchToStartLabel!.ActiveSelf; f++) host.RunFrame();
            WindowSteps.Press(host, "UI Root/Loading/Touch");
            host.RunFrame();
            var root = Scenes.FindComponent<GameStartManager>()!.Root(mode, level)!;
            var zones = root.GetComponentsInChildren<EnemySpawner>();
            UserData.remainingTimeForLevel = 100000f;
            menus.gameplayui!.GetComponent<GameplayData>()!.SetData();
            // Long frames while the zones fill, so it takes seconds rather than minutes of drawing.
            backend.FixedFrameTime = 0.1f;
            for (int f = 0; f < 3000 && !zones.All(z => z.ObjectsNumber >= z.MaxObject); f++) host.RunFrame();
            backend.FixedFrameTime = 1f / 60f;
            // Turned onto an animal, as a hunter looks, and left there.
            var bot = new SceneObject("HuntBot").AddComponent<HuntBot>(b => b.ScopeBeyond = float.PositiveInfinity);
            for (int f = 0; f < 600 && (bot.Target == null || !(bot.LastError < 4f)); f++) host.RunFrame();
            bot.Enabled = false;
            WindowSteps.Run(host, 60);

            var cam = Camera.Main ?? throw new InvalidOperationException("the hunt has no camera");
            var baseline = new InstancedBaseline(cam, Seen(cam), panels: false, uploadOnce: true);
            for (int k = 0; k < 10; k++) baseline.Frame();
            string ground = HuntingGroundScene.RecipeOf(episode).Name;
            // TIMBERLINE_BENCH_SHOT=PREFIX saves the three pictures (PREFIX-GROUND-ours.png, -baseline.png, -scope.png), to check the views match.
            if (Environment.GetEnvironmentVariable("TIMBERLINE_BENCH_SHOT") is { Length: > 0 } shot)
            {
                string name = shot + "-" + ground.ToLowerInvariant().Replace(' ', '-');
                host.RequestScreenshot(name + "-ours.png");
                host.RunFrame();
                baseline.Frame();
                Raylib_cs.Raylib.TakeScreenshot(name + "-baseline.png");
                Scope(host, cam, strongest: false);
                host.RequestScreenshot(name + "-scope.png");
                host.RunFrame();
                Unscope(host, cam);
                Scope(host, cam, strongest: true);
                host.RequestScreenshot(name + "-scope-strongest.png");
                host.RunFrame();
                Unscope(host, cam);
            }
            var ours = new Sample(frames * turns);
            var theirs = new Sample(frames * turns);
            var scoped = new Sample(frames * turns);
            var strongest = new Sample(frames * turns);
            float fov = cam.FieldOfView, scopeFov = fov, strongestFov = fov;
            for (int turn = 0; turn < turns; turn++)
            {
                ours.Measure(frames, host.RunFrame);
                theirs.Measure(frames, baseline.Frame);
                Scope(host, cam, strongest: false);
                scopeFov = cam.FieldOfView;
                scoped.Measure(frames, host.RunFrame);
                Unscope(host, cam);
                Scope(host, cam, strongest: true);
                strongestFov = cam.FieldOfView;
                strongest.Measure(frames, host.RunFrame);
                Unscope(host, cam);
            }
            double oursMs = ours.Median(), theirsMs = theirs.Median(), scopeMs = scoped.Median(), strongestMs = strongest.Median();
            double ratio = oursMs / theirsMs;
            double first = (scopeMs / oursMs - 1) * 100, last = (strongestMs / oursMs - 1) * 100, scope = Math.Max(first, last);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"hunt render: {ground}, {oursMs:F2} ms per frame, instanced baseline {theirsMs:F2} ms, ratio {ratio:F2}, scope {(scope >= 0 ? "+" : "")}{scope:F0} %"));
            var scene = backend.Scene!;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ({ground}: field of view {fov:F1} degrees; the scope {first:+0;-0} % at {scopeFov:F1} degrees, {last:+0;-0} % at {strongestFov:F1}; limits ratio {RatioLimit:F2}, scope +{ScopeLimit:F0} % {(ratio <= RatioLimit && scope <= ScopeLimit ? "ok" : "OVER")}; baseline {baseline.Copies} copies in {baseline.Draws} draws; the game's last frame {scene.DrawCalls} draws, {scene.RenderersDrawn} renderers, {scene.CopiesDrawn} copies; {backend.FrameSamples}x multisampling)"));
            baseline.Dispose();
            using var floor = new FloorLoop(cam, Seen(cam, fullDetail: true));
            frameRun.Run(host, backend, floor, ground);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // What the camera sees now, as the renderer would choose it: loose renderers on its layers, in its view and reach,
    // with their far meshes where they are small on screen; each instanced set's visible cells, likewise. Grouped by
    // mesh, material and fade.
    private static List<BaselineGroup> Seen(Camera cam, bool fullDetail = false)
    {
        var rw = RenderWorld.Of(cam.SceneObject.Runtime);
        Matrix4x4.Invert(cam.CameraToWorld, out var view);
        var viewProj = view * ViewMath.MirrorZ * ViewMath.Perspective(cam.FieldOfView, cam.Aspect, cam.Near, cam.Far);
        var frustum = new Frustum();
        frustum.Set(in viewProj);
        var camPos = cam.Transform.Position;
        int q = EngineQuality.Level;
        float lodBias = fullDetail ? 0f : q == 0 ? 2.5f : q == 1 ? 1.5f : 1f;
        var groups = new Dictionary<(Mesh, Material, Vector3), List<Matrix4x4>>();
        List<Matrix4x4> Group(Mesh mesh, Material mat, Vector3 fade)
        {
            if (!groups.TryGetValue((mesh, mat, fade), out var list)) groups[(mesh, mat, fade)] = list = new List<Matrix4x4>();
            return list;
        }
        for (int i = 0; i < rw.Renderers.Count; i++)
        {
            var r = rw.Renderers[i];
            if (!r.Visible || r.Mesh is not { TriangleCount: > 0 } mesh || !cam.SeesLayer(r.Layer)) continue;
            var b = r.WorldBounds;
            if (Vector3.Distance(b.Center, camPos) - r.WorldRadius > cam.CullDistanceFor(r.Layer) || !frustum.Sees(b.Center, r.WorldRadius)) continue;
            if (r.FarMesh is { TriangleCount: > 0 } far && Lod.ScreenSize(cam, b.Center, r.WorldRadius) < r.FarScreenSize * lodBias) mesh = far;
            Group(mesh, r.EffectiveMaterial, Vector3.Zero).Add(r.Transform.LocalToWorld);
        }
        float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * (MathF.PI / 180f));
        for (int s = 0; s < rw.Instances.Count; s++)
        {
            var set = rw.Instances[s];
            if (set.Mesh is not { TriangleCount: > 0 } near || set.Count == 0 || set.SharedMaterial is not { } mat || !cam.SeesLayer(set.SceneObject.Layer)) continue;
            int layer = set.SceneObject.Layer;
            float reach = MathF.Min(set.DrawDistance, MathF.Min(cam.Far, cam.CullDistanceFor(layer)));
            float share = q == 0 && !fullDetail ? Math.Clamp(set.LowQualityShare, 0f, 1f) : 1f;
            var fade = set.FadeLength > 0f ? new Vector3(set.DrawDistance - set.FadeLength, set.DrawDistance, 1f) : Vector3.Zero;
            var matrices = set.SortedMatrices.ToArray();
            foreach (var cell in set.Cells.ToArray())
            {
                float dist = Vector3.Distance(cell.Center, camPos) - cell.Radius;
                if (dist > reach || !frustum.Sees(cell.Center, cell.Radius)) continue;
                var mesh = set.FarMesh is { TriangleCount: > 0 } far && cell.CopyRadius / (MathF.Max(dist, 0.5f) * tanHalf) < set.FarScreenSize * lodBias ? far : near;
                float thin = share * (fullDetail ? 1f : set.ShareAt(dist));
                int count = thin >= 1f ? cell.Count : (int)MathF.Ceiling(cell.Count * thin);
                Group(mesh, mat, fade).AddRange(matrices.AsSpan(cell.Start, count));
            }
        }
        return groups.Where(g => g.Key.Item1.BackendHandle is GpuMesh).Select(g => new BaselineGroup(g.Key.Item1, g.Key.Item2, g.Value.ToArray(), g.Key.Item3)).ToList();
    }

    // The scope through the HUD's zoom button, at the rifle's first zoom or its strongest. The rifle eases the view a
    // tenth of the way a frame; the view is set at once to where it would come to rest.
    private static void Scope(WindowHost host, Camera cam, bool strongest)
    {
        var gun = AllMenus.Instance.gameplayui!.GetComponent<SniperHudInput>()!.Guns!.CurrentGun!;
        WindowSteps.Press(host, "UI Root/Gameplay/Buttons/Zoom");
        if (strongest) for (int k = 0; k < gun.ZoomFOVLists.Count; k++) gun.ZoomDelta(1);
        cam.FieldOfView = gun.ZoomFOVLists[Math.Clamp(gun.IndexZoom, 0, gun.ZoomFOVLists.Count - 1)];
        WindowSteps.Run(host, 5);
    }

    private static void Unscope(WindowHost host, Camera cam)
    {
        var gun = AllMenus.Instance.gameplayui!.GetComponent<SniperHudInput>()!.Guns!.CurrentGun!;
        for (int k = 0; k < gun.ZoomFOVLists.Count; k++) gun.ZoomDelta(-1); // the zoom level stays for the next time otherwise
        WindowSteps.Press(host, "UI Root/Gameplay/Buttons/Zoom");
        cam.FieldOfView = gun.fovTemp;
        WindowSteps.Run(host, 5);
    }

    // Every frame's time of one screen, over all its turns.
    private sealed class Sample(int capacity)
    {
        private readonly double[] ms = new double[capacity];
        private int count;

        public void Measure(int frames, Action frame)
        {
            for (int k = 0; k < frames && count < ms.Length; k++)
            {
                long start = Stopwatch.GetTimestamp();
                frame();
                ms[count++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        public double Median()
        {
            var sorted = ms.AsSpan(0, count).ToArray();
            Array.Sort(sorted);
            return sorted.Length == 0 ? 0 : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        }
    }
}
