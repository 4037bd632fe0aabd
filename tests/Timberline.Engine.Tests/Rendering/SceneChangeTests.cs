// What the window backend keeps on the graphics side across a change of scene.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Engine.Tests.Rendering;

public sealed class SceneChangeTests
{
    private static HostOptions Options() => SmallWindow.Options("scene-change");

    private static Camera Camera()
    {
        var o = new SceneObject("Camera") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0, 2, -6);
        o.Transform.LookAt(new Vector3(0, 0.5f, 0));
        return o.AddComponent<Camera>();
    }

    // A hunt allocates next to nothing, so the objects of the last one can go uncollected for many hunts: what they
    // drew must be freed when the scene goes, not when the collector lets them go.
    [SkippableFact]
    public void A_scene_change_frees_the_last_scenes_copies_and_what_is_drawn_again_is_uploaded_anew()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            RenderSettings.Fog = false;
            // Held here to the end, as uncollected garbage would be.
            MeshInstances? posts = null;
            Mesh? ground = null;
            Scenes.Register("field", _ =>
            {
                ground = Meshes.Plane(new Vector2(40, 40), Color.White, 4, 4);
                new SceneObject("Ground").AddComponent<MeshRenderer>(r => { r.Mesh = ground; r.SharedMaterial = new Material(new Color(0.3f, 0.6f, 0.3f)); });
                posts = new SceneObject("Posts").AddComponent<MeshInstances>(m =>
                {
                    m.Mesh = Meshes.Box(new Vector3(0.3f, 2f, 0.3f), Color.White);
                    m.SharedMaterial = new Material(new Color(0.5f, 0.4f, 0.3f));
                });
                for (int i = 0; i < 50; i++) posts.Add(new Vector3(-10 + i * 0.4f, 1f, 8f), 0f, Vector3.One);
                Camera();
            });
            Scenes.Register("yard", _ => Camera());
            // A blue cube kept across loads, in view in both scenes.
            var kept = new SceneObject("Kept");
            SceneObject.KeepAcrossLoads(kept);
            kept.Transform.Position = new Vector3(0, 0.5f, 0);
            kept.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube(Color.White); r.SharedMaterial = new Material(new Color(0.1f, 0.2f, 0.9f)) { Lit = false }; });

            Scenes.Load("field");
            host!.RunFrame();
            host.RunFrame();
            var scene = host.Window.Scene!;
            var field = scene.CopiesHeld;
            Assert.True(field.Meshes >= 3 && field.Sets == 1, $"the field drew {field}");

            Scenes.Load("yard");
            host.RunFrame();
            host.RunFrame();
            Assert.Equal((1, 0), scene.CopiesHeld);
            var cam = Scenes.FindComponent<Camera>()!;
            var centre = cam.WorldToScreenPoint(kept.Transform.Position);
            var frame = Screen.Capture();
            var px = frame.GetPixel((int)centre.X, frame.Height - 1 - (int)centre.Y);
            Assert.True(px.B > 0.5f && px.B > 2f * px.R, $"the kept cube is drawn again, got {px}");
            GC.KeepAlive(posts);
            GC.KeepAlive(ground);
        }
    }
}
