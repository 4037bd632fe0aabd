// Our renderer against a bare Raylib loop on the same 5,000 meshes, camera and window:
//   dotnet run -c Release --project bench/Timberline.Bench -- platform
// The bare loop draws each mesh with DrawMesh and Raylib's plain material; ours runs whole frames of the window
// host (game update, culling, grouping, lighting and fog shader, sky, a HUD of 2D panels and labels, the frame
// picture drawn 4x multisampled, resolved and blitted). Both run unpaced so the figures are work per frame, not the
// display's rate. The window has no multisampling of its own, so the bare loop's edges are jagged; a second
// line shows ours without multisampling for a like-for-like figure.
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Timberline.Engine.Mathematics.Color;
using EngineMesh = Timberline.Engine.Rendering.Mesh;
using Material = Timberline.Engine.Rendering.Material;

namespace Timberline.Bench.Render;

/// <summary>Frame cost of the 3D renderer next to a bare Raylib loop drawing the same meshes.</summary>
public sealed class RenderBench : IBenchCommand
{
    private const int MeshCount = 5000;
    private const int LampCount = 16;

    /// <inheritdoc />
    public string Name => "platform";

    /// <inheritdoc />
    public int Order => 3;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        if (RaylibBackend.DisplayMissing())
        {
            Console.WriteLine("render: skipped, no display (set DISPLAY, or run under xvfb-run)");
            return;
        }
        int frames = 120;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--render-frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;

        var options = new HostOptions
        {
            Width = 1280, Height = 720, NoAudio = true, Seed = 1, LogToConsole = false,
            DataDir = Path.Combine(Path.GetTempPath(), "timberline-bench-render"),
        };
        var backend = new RaylibBackend { PaceFrames = false };
        using var host = new WindowHost(options, backend);
        if (!host.Start(out var error))
        {
            Console.WriteLine($"render: skipped, {error}");
            return;
        }
        Quality.SetLevel(0);
        var (cam, renderers) = BuildScene();
        host.Runtime.AddDrawPass(new Panels());
        for (int i = 0; i < 20; i++) host.RunFrame();

        var bare = new BareLoop(cam, renderers);
        double oursBest = double.MaxValue, bareBest = double.MaxValue;
        long allocated = 0;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            double ours = Time(frames, host.RunFrame);
            allocated = Math.Max(allocated, (GC.GetAllocatedBytesForCurrentThread() - before) / frames);
            double theirs = Time(frames, bare.Frame);
            oursBest = Math.Min(oursBest, ours);
            bareBest = Math.Min(bareBest, theirs);
        }
        int drawn = backend.Scene!.RenderersDrawn;
        Console.WriteLine($"render: {oursBest:F2} ms/frame, bare loop {bareBest:F2} ms/frame, ratio {oursBest / bareBest:F2}");
        Console.WriteLine($"render: {MeshCount} meshes ({drawn} in view), {LampCount} point and spot lights, {backend.Scene.DrawCalls} draw calls, {allocated} bytes allocated per frame, quality {Quality.Names[Quality.Level]}, {backend.FrameSamples}x multisampling (bare loop: none)");

        GlMultisample.Wanted = 0;
        for (int i = 0; i < 5; i++) host.RunFrame();
        double plain = Time(frames, host.RunFrame);
        Console.WriteLine($"render: without multisampling {plain:F2} ms/frame, ratio {plain / bareBest:F2}");
        GlMultisample.Wanted = backend.Multisampling;

        Quality.SetLevel(2);
        for (int i = 0; i < 10; i++) host.RunFrame();
        double high = Time(frames, host.RunFrame);
        Console.WriteLine($"render: high quality with sun shadows {high:F2} ms/frame ({backend.Scene.ShadowCasters} shadow casters)");
        bare.Dispose();
    }

    private static double Time(int frames, Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static (Camera, List<MeshRenderer>) BuildScene()
    {
        var meshes = new[]
        {
            Meshes.Box(new Vector3(0.8f), EngineColor.White),
            Meshes.Sphere(0.5f, EngineColor.White, 8, 6),
            Meshes.Cone(0.5f, 1.2f, EngineColor.White, 8),
        };
        var materials = new Material[8];
        for (int i = 0; i < materials.Length; i++)
            materials[i] = new Material(new EngineColor(0.3f + 0.08f * i, 0.8f - 0.07f * i, 0.4f + 0.05f * (i % 3)));
        var list = new List<MeshRenderer>(MeshCount);
        for (int i = 0; i < MeshCount; i++)
        {
            int gx = i % 100, gz = i / 100;
            var o = new SceneObject("Item");
            o.Transform.Position = new Vector3((gx - 49.5f) * 1.6f, 0.5f, 6f + gz * 1.6f);
            o.Transform.EulerAngles = new Vector3(0f, i * 37 % 360, 0f);
            // A quarter are stretched, so their normals take the inverse-transpose path.
            if (i % 4 == 0) o.Transform.LocalScale = new Vector3(1f, 1.5f, 1f);
            list.Add(o.AddComponent<MeshRenderer>(r => { r.Mesh = meshes[i % meshes.Length]; r.SharedMaterial = materials[i % materials.Length]; }));
        }
        new SceneObject("Sun").AddComponent<Light>(l => l.Kind = LightKind.Directional).Transform.EulerAngles = new Vector3(45f, 30f, 0f);
        // Lamps over the field, so each draw picks its own four lights.
        for (int i = 0; i < LampCount; i++)
        {
            var lamp = new SceneObject("Lamp");
            lamp.Transform.Position = new Vector3(-70f + (i % 4) * 46f, 3f, 12f + (i / 4) * 18f);
            lamp.Transform.EulerAngles = new Vector3(70f, i * 45f, 0f);
            lamp.AddComponent<Light>(l =>
            {
                l.Kind = i % 2 == 0 ? LightKind.Point : LightKind.Spot;
                l.Color = new EngineColor(1f, 0.8f, 0.5f);
                l.Intensity = 1.5f;
                l.Range = 12f;
                l.SpotAngle = 70f;
            });
        }
        var camObj = new SceneObject("Camera") { Tag = Camera.MainTag };
        camObj.Transform.Position = new Vector3(0f, 45f, -30f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 42f));
        var cam = camObj.AddComponent<Camera>(c => { c.FieldOfView = 70f; c.Far = 400f; });
        return (cam, list);
    }

    /// <summary>A HUD's worth of 2D on top (rounded panels, outlines, labels), so the figures include the 2D list.</summary>
    private sealed class Panels : IDrawPass
    {
        private readonly TextRun[] labels = Enumerable.Range(0, 40).Select(i => new TextRun($"Label {i}: 1234")).ToArray();

        public int Order => DrawOrder.Widgets;

        public void Draw(DrawList2D list)
        {
            for (int i = 0; i < labels.Length; i++)
            {
                var r = new Rect(10 + i % 8 * 158, 10 + i / 8 * 60, 150, 50);
                list.FillRect(r, new EngineColor(0.1f, 0.12f, 0.15f, 0.7f), 10f);
                list.OutlineRect(r, EngineColor.White, 2f, 10f);
                list.DrawText(labels[i], new Vector2(r.X + 10, r.Y + 14), 20f, EngineColor.White);
            }
        }
    }

    /// <summary>The same meshes drawn the plain Raylib way: DrawMesh with the default material, straight to the window.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly Raylib_cs.Mesh[] meshes;
        private readonly Matrix4x4[] transforms;
        private readonly Matrix4x4 view, projection;
        private Raylib_cs.Material material;

        public BareLoop(Camera cam, List<MeshRenderer> renderers)
        {
            material = LoadMaterialDefault();
            meshes = new Raylib_cs.Mesh[renderers.Count];
            transforms = new Matrix4x4[renderers.Count];
            for (int i = 0; i < renderers.Count; i++)
            {
                var gpu = (GpuMesh)((EngineMesh)renderers[i].Mesh!).BackendHandle!;
                meshes[i] = gpu.Parts[0];
                transforms[i] = Matrix4x4.Transpose(renderers[i].Transform.LocalToWorld);
            }
            var size = cam.SurfaceSize;
            float aspect = size.X / size.Y;
            var v = cam.WorldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
            view = Matrix4x4.Transpose(v);
            projection = Matrix4x4.Transpose(Matrix4x4.CreatePerspectiveFieldOfView(cam.FieldOfView * MathX.Deg2Rad, aspect, cam.Near, cam.Far) * GlDepth);
        }

        // Maps the 0..1 depth of the platform's perspective matrix to OpenGL's -1..1.
        private static readonly Matrix4x4 GlDepth = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

        public void Frame()
        {
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(120, 160, 210, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            for (int i = 0; i < meshes.Length; i++) DrawMesh(meshes[i], material, transforms[i]);
            Rlgl.DisableDepthTest();
            EndDrawing();
        }

        public void Dispose()
        {
            // The default material holds Raylib's own shader and texture, which unloading leaves alone.
            UnloadMaterial(material);
            material = default;
        }
    }
}
