// Renders small scenes in the real window (only when a display is present) and reads the pixels back.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Timberline.Engine.Storage;
using Xunit;

namespace Timberline.Engine.Tests.Rendering;

/// <summary>
/// Each test opens its own window host, builds a scene, runs a frame or more and compares captured
/// pixels or the backend's counters. World points go through WorldToScreenPoint, whose y counts
/// from the bottom, while GetPixel counts rows from the top, so y is flipped at each such read. The
/// fixed pixel positions fit a 640 by 360 window: (480, 180), say, is the middle of its right half.
/// Fog, ambient light, the quality level and the time scale are set through static members, after
/// the host has started.
/// </summary>
public sealed class SceneRenderTests
{
    private static HostOptions Options() => SmallWindow.Options("scene");

    private static void Keep(string path)
    {
        // Copies the picture out only when the variable names a folder; unset or empty leaves it
        // where it is. The folder must exist, and a file of the same name there is overwritten.
        if (Environment.GetEnvironmentVariable("TIMBERLINE_KEEP_SHOTS") is { Length: > 0 } keep)
            File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), true);
    }

    /// <summary>
    /// Returns the main camera of a scene with four mesh renderers, of which this camera draws two.
    /// Tests assert those counts and read colours at known places, so an object added or moved here
    /// changes what they expect.
    /// </summary>
    private static Camera BuildScene()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.1f; l.Color = new Color(1f, 0.95f, 0.85f); });
        sun.Transform.EulerAngles = new Vector3(50, 90, 0); // light travels along +X, 50 degrees down
        new SceneObject("Ground").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Plane(new Vector2(40, 40), Color.White, 4, 4);
            r.SharedMaterial = new Material(new Color(0.3f, 0.7f, 0.3f));
        });
        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(0, 0.5f, 0);
        cube.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube(Color.White); r.SharedMaterial = new Material(new Color(0.9f, 0.1f, 0.1f)); });
        var hidden = new SceneObject("OnLayer9") { Layer = 9 };
        hidden.Transform.Position = new Vector3(-2, 0.5f, 0);
        hidden.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube(Color.White); r.SharedMaterial = new Material(new Color(0.1f, 0.1f, 0.9f)); });
        // The camera stands at z = −5 and looks towards +z, so a cube at z = −9 is behind it.
        var behind = new SceneObject("BehindTheCamera");
        behind.Transform.Position = new Vector3(0, 2, -9);
        behind.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube(Color.White); r.SharedMaterial = new Material(Color.White); });
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 2, -5);
        camObj.Transform.LookAt(new Vector3(0, 0.5f, 0));
        var cam = camObj.AddComponent<Camera>();
        cam.CullingMask = ~(1 << 9);
        return cam;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    // A window smoothing edges with this many samples (0: none), without fog.
    private static WindowHost Sampled(int samples)
    {
        // The host is built by hand because the sample count is set on the backend handed to it.
        // The caller owns the returned host and disposes it.
        var host = new WindowHost(Options(), new RaylibBackend { Multisampling = samples, PaceFrames = false });
        Assert.True(host.Start(out var error), error);
        RenderSettings.Fog = false;
        return host;
    }

    // An unlit square panel 20 cm thick, turned about the view's axis and set back along it.
    private static void Panel(string name, float size, Color color, float turn, float z)
    {
        var panel = new SceneObject(name);
        panel.Transform.Position = new Vector3(0, 0, z);
        panel.Transform.EulerAngles = new Vector3(0, 0, turn);
        // Unlit, so that the panel has one flat colour and a value in between can only come from
        // smoothing. Its faces lie 0.1 m either side of z.
        panel.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Box(new Vector3(size, size, 0.2f), Color.White); r.SharedMaterial = new Material(color) { Lit = false }; });
    }

    [SkippableFact]
    public void Draws_meshes_with_sky_culling_and_sun_shadows_on_the_high_level()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            RenderSettings.Fog = false;
            var cam = BuildScene();
            host!.RunFrame();
            host.RunFrame();
            string shot = Path.Combine(AppPaths.PersistentData, "scene-high.png");
            // The request is met by the frame run after it, so the file is there only after that
            // RunFrame, and Keep has to come later still.
            host.RequestScreenshot(shot);
            host.RunFrame();
            Keep(shot);
            var frame = Screen.Capture();

            var centre = cam.WorldToScreenPoint(new Vector3(0, 0.5f, 0));
            var px = frame.GetPixel((int)centre.X, frame.Height - 1 - (int)centre.Y);
            // The sun travels along this face, so it gets no direct sunlight and is dim; the
            // ratios to green and blue tell the colour, with a low floor for its brightness.
            Assert.True(px.R > 0.15f && px.R > 3f * px.G && px.R > 3f * px.B, $"the red cube is at the centre, got {px}");
            var sky = frame.GetPixel(320, 2);
            Assert.True(sky.B > sky.R && sky.B > 0.5f, $"sky above, got {sky}");
            var blueSpot = cam.WorldToScreenPoint(new Vector3(-2, 0.5f, 0));
            var layer9 = frame.GetPixel((int)blueSpot.X, frame.Height - 1 - (int)blueSpot.Y);
            Assert.False(layer9.B > 0.6f && layer9.R < 0.3f, "a layer the camera does not see is not drawn");

            var backend = host.Window.Scene!;
            Assert.Equal(2, backend.RenderersDrawn);   // ground and red cube
            Assert.Equal(2, backend.RenderersCulled);  // the other layer, and the cube behind the camera
            Assert.True(backend.ShadowsDrawn);
            Assert.True(backend.ShadowCasters >= 2);

            // The cube's shadow reaches 1 / tan(50°) beyond its right side; the same spot is lit without shadows.
            var shadowPoint = new Vector3(0.9f, 0.01f, 0f);
            // The cube's right side is at x = 0.5 and 1 / tan(50°) is about 0.84, so the shadow
            // ends near x = 1.34 and the point at 0.9 lies inside it. The same pixel is read on
            // both quality levels, as the camera stays put.
            var sp = cam.WorldToScreenPoint(shadowPoint);
            var shaded = Rgb(frame.GetPixel((int)sp.X, frame.Height - 1 - (int)sp.Y));
            Timberline.Engine.Rendering.Quality.SetLevel(Timberline.Engine.Rendering.Quality.Low);
            host.RunFrame();
            Assert.False(backend.ShadowsDrawn);
            var lit = Rgb(Screen.Capture().GetPixel((int)sp.X, frame.Height - 1 - (int)sp.Y));
            Assert.True(lit.Length() > shaded.Length() * 1.3f, $"shadowed {shaded} should be darker than lit {lit}");
        }
    }

    [SkippableFact]
    public void A_frozen_world_is_drawn_once_and_laid_again_until_its_camera_moves()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            var cam = BuildScene();
            var window = host!.Window;
            host.RunFrame();
            var cube = cam.WorldToScreenPoint(new Vector3(0, 0.5f, 0));
            var running = Screen.Capture().GetPixel((int)cube.X, Screen.Height - 1 - (int)cube.Y);
            Clock.TimeScale = 0f;
            host.RunFrame();
            // The count is read after the first frozen frame, which has to be drawn so that there
            // is a picture to keep. Each of the next three then lays that picture again: reused +
            // 3.
            long reused = window.StillFramesReused;
            for (int k = 0; k < 3; k++) host.RunFrame();
            Assert.Equal(reused + 3, window.StillFramesReused);
            var kept = Screen.Capture().GetPixel((int)cube.X, Screen.Height - 1 - (int)cube.Y);
            Assert.True(Vector3.Distance(Rgb(running), Rgb(kept)) < 0.02f, $"the kept picture {kept} shows the world as it was drawn, {running}");
            // The camera turns: drawn anew (and kept again).
            cam.Transform.LookAt(new Vector3(3, 0.5f, 0));
            // A frame that is drawn anew leaves the count alone, so an unchanged count is the
            // proof. The world is still frozen here; only the camera has turned.
            host.RunFrame();
            Assert.Equal(reused + 3, window.StillFramesReused);
            Clock.TimeScale = 1f;
            host.RunFrame();
            Assert.Equal(reused + 3, window.StillFramesReused);
        }
    }

    [SkippableFact]
    public void An_unchanged_2D_screen_is_not_drawn_again_and_a_change_is()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            // No camera is made in this test, so the 2D list is all there is to draw. The first
            // frame draws it; the next two find it the same and add 2 to the count.
            var pass = new PanelPass { Fill = Color.Red };
            host!.Runtime.AddDrawPass(pass);
            host.RunFrame();
            long reused = host.Window.MenuFramesReused;
            host.RunFrame();
            host.RunFrame();
            Assert.Equal(reused + 2, host.Window.MenuFramesReused);
            Assert.True(Screen.Capture().GetPixel(50, 50).R > 0.9f, "the kept frame still shows the panel");
            pass.Fill = Color.Blue;
            // Nothing tells the host of the new colour: it shows only in what Draw puts in the
            // list. The count stays at reused + 2 because the frame is drawn.
            host.RunFrame();
            Assert.Equal(reused + 2, host.Window.MenuFramesReused);
            var now = Screen.Capture().GetPixel(50, 50);
            Assert.True(now.B > 0.9f && now.R < 0.1f, $"a changed panel is drawn: {now}");
        }
    }

    private sealed class PanelPass : IDrawPass
    {
        public Color Fill;
        public int Order => DrawOrder.Overlay;
        public void Draw(DrawList2D list) => list.FillRect(new Rect(0, 0, 100, 100), Fill);
    }

    [SkippableFact]
    public void A_camera_draws_only_the_part_its_overlay_leaves_uncovered()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            var cam = BuildScene();
            host!.RunFrame();
            var edge = Screen.Capture().GetPixel(20, Screen.Height / 2);
            // Shows that the edge holds something before the view is narrowed; without it, black
            // there later would prove nothing.
            Assert.True(Rgb(edge).Length() > 0.1f, $"the sky or ground at the edge is drawn: {edge}");
            // The square is centred, so x = 20 falls left of it, while the camera looks straight
            // at the cube and keeps it inside.
            cam.Uncovered = Camera.CentredSquare(0.4f, Screen.Width, Screen.Height);
            host.RunFrame();
            var frame = Screen.Capture();
            Assert.True(Rgb(frame.GetPixel(20, Screen.Height / 2)).Length() < 0.01f, "outside the uncovered square nothing is drawn");
            var cube = cam.WorldToScreenPoint(new Vector3(0, 0.5f, 0));
            var c = frame.GetPixel((int)cube.X, Screen.Height - 1 - (int)cube.Y);
            Assert.True(c.R > 0.3f && c.G < 0.3f, $"the red cube in the middle is still drawn: {c}");
        }
    }

    [SkippableFact]
    public void A_camera_with_a_render_target_draws_into_it_and_the_target_shows_in_the_2D_list()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            var main = BuildScene();
            // With the main camera off, the window shows only what the 2D pass lays there, so the
            // pixels read below come from the map.
            main.Enabled = false;
            var target = new RenderTarget(128, 128, "map");
            var mapObj = new SceneObject("MapCamera");
            mapObj.Transform.Position = new Vector3(0, 20, 0);
            mapObj.Transform.EulerAngles = new Vector3(90, 0, 0);
            var map = mapObj.AddComponent<Camera>(c => { c.TargetTexture = target; c.Orthographic = true; c.OrthographicSize = 3f; c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = Color.Black; });
            // The pass draws the 128 by 128 target at its own size from the window's top left
            // corner, so window pixel (64, 64) is the target's middle.
            host!.Runtime.AddDrawPass(new TargetPass(target));
            host.RunFrame();
            host.RunFrame();
            Assert.True(target.FramesRendered >= 2);
            var frame = Screen.Capture();
            var mid = frame.GetPixel(64, 64);
            Assert.True(mid.R > 0.4f && mid.G < 0.25f, $"the cube seen from above fills the map's centre, got {mid}");
            var edge = frame.GetPixel(4, 64);
            Assert.True(edge.G > edge.R, $"ground around it, got {edge}");
            Assert.Equal(0f, map.Depth);
        }
    }

    [SkippableFact]
    public void A_deeper_camera_that_clears_only_depth_draws_its_layer_over_the_main_view_inside_its_viewport()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            var main = BuildScene();
            // Takes layer 10 out of the main view, so the yellow panel can reach the picture only
            // through the overlay camera.
            main.CullingMask &= ~(1 << 10);
            var gun = new SceneObject("Gun") { Layer = 10 };
            gun.Transform.Position = new Vector3(40, 0, 1.5f);
            gun.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Box(new Vector3(3, 3, 0.2f), Color.White); r.SharedMaterial = new Material(new Color(1f, 1f, 0f)) { Lit = false }; });
            var overlayObj = new SceneObject("GunCamera");
            overlayObj.Transform.Position = new Vector3(40, 0, 0);
            var overlay = overlayObj.AddComponent<Camera>(c =>
            {
                // Clearing only depth keeps the main view's colours and lets the panel pass in
                // front of everything drawn before. The viewport's origin is bottom left: the
                // right half of the width and the lower half of the height.
                c.Depth = 1f; c.ClearFlags = CameraClear.DepthOnly; c.CullingMask = 1 << 10; c.Viewport = new Rect(0.5f, 0f, 0.5f, 0.5f);
            });
            Assert.Equal(new[] { main, overlay }, Camera.AllCameras);
            host!.RunFrame();
            var frame = Screen.Capture();
            // Bottom-right quarter (origin bottom left) shows the yellow panel; the main view is still elsewhere.
            var inOverlay = frame.GetPixel(480, 270);
            // In a 640 by 360 window the overlay covers columns 320 to 640 and rows 180 to 360
            // from the top, with (480, 270) in its middle. The next check, at row 5, is above it.
            Assert.True(inOverlay.R > 0.9f && inOverlay.G > 0.9f && inOverlay.B < 0.1f, $"overlay camera draws on top, got {inOverlay}");
            var sky = frame.GetPixel(480, 5);
            Assert.True(sky.B > sky.R, $"main view above it, got {sky}");

            Raylib_cs.Raylib.SetWindowSize(800, 500);
            host.RunFrame();
            host.RunFrame();
            Assert.Equal(800, Screen.Width);
            Assert.Equal(500, Screen.Height);
            // The viewport is a share of the window, so its pixels follow the new size: 0.5 × 800
            // = 400 and 0.5 × 500 = 250.
            Assert.Equal(new Rect(400, 0, 400, 250), overlay.PixelRect);
        }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_over_a_picture_paints_the_part_under_its_rectangle_the_right_way_up_and_draws_the_world_over_it(bool renderTarget)
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            // The picture: red above the middle, blue below; in memory its left column is green.
            Texture picture;
            if (renderTarget)
            {
                var target = new RenderTarget(64, 32, "backdrop");
                // Both cameras have an empty mask and only clear. The blue one, at depth −3, fills
                // the whole target first; the red one, at −2, then clears the upper half. In the
                // other order blue would cover the red.
                new SceneObject("Below").AddComponent<Camera>(c => { c.TargetTexture = target; c.Depth = -3f; c.CullingMask = 0; c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = new Color(0f, 0f, 1f); });
                new SceneObject("Above").AddComponent<Camera>(c => { c.TargetTexture = target; c.Depth = -2f; c.CullingMask = 0; c.Viewport = new Rect(0f, 0.5f, 1f, 0.5f); c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = new Color(1f, 0f, 0f); });
                picture = target.Texture;
            }
            else
            {
                // Without smoothing each texel keeps its pure colour, which the exact comparisons
                // below need. Row 0 is the top: red at (1, 0), blue at (1, 1).
                picture = new Texture(2, 2) { Smooth = false };
                // Green would show up if the picture were squeezed into the camera's rectangle or
                // mirrored, since the camera covers only the right half of the frame.
                picture.SetPixel(0, 0, new Color(0f, 1f, 0f));
                picture.SetPixel(0, 1, new Color(0f, 1f, 0f));
                picture.SetPixel(1, 0, new Color(1f, 0f, 0f));
                picture.SetPixel(1, 1, new Color(0f, 0f, 1f));
                picture.Apply();
            }
            var box = new SceneObject("Box");
            box.Transform.Position = new Vector3(0f, 0f, 5f);
            box.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Box(new Vector3(0.4f, 0.4f, 0.2f), Color.White); r.SharedMaterial = new Material(new Color(1f, 1f, 0f)) { Lit = false }; });
            new SceneObject("Camera").AddComponent<Camera>(c =>
            {
                c.Viewport = new Rect(0.5f, 0.25f, 0.5f, 0.5f);
                c.ClearFlags = CameraClear.Picture;
                c.BackgroundPicture = picture;
            });
            host!.RunFrame();
            host.RunFrame();
            var frame = Screen.Capture();
            // The camera covers the middle half of the right side: the upper half of that shows red, the lower blue.
            Assert.Equal(new Vector3(1f, 0f, 0f), Rgb(frame.GetPixel(600, 110)));
            // The viewport spans rows 90 to 270 from the top, with its middle at 180: row 110 is
            // in the upper half of the picture and row 250 in the lower. The box stands on the
            // view axis and shows at (480, 180).
            Assert.Equal(new Vector3(0f, 0f, 1f), Rgb(frame.GetPixel(600, 250)));
            Assert.Equal(new Vector3(1f, 1f, 0f), Rgb(frame.GetPixel(480, 180)));
            Assert.Equal(new Vector3(0f, 0f, 0f), Rgb(frame.GetPixel(160, 180))); // outside the camera: the frame's own black
            Assert.Equal(new Vector3(0f, 0f, 0f), Rgb(frame.GetPixel(600, 20)));
        }
    }

    [SkippableFact]
    public void A_camera_drawing_part_of_its_view_puts_every_pixel_where_the_whole_view_does_and_leaves_the_rest()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            var cam = BuildScene();
            host!.RunFrame();
            var whole = Screen.Capture();
            // The part right of the middle and below it (origin bottom left): it holds the cube's right half.
            cam.DrawnPart = new Rect(0.5f, 0.2f, 0.4f, 0.4f);
            Assert.False(cam.DrawsWholeRect);
            host.RunFrame();
            var part = Screen.Capture();
            // The part covers columns 320 to 576 and, with 0.2 to 0.6 measured from the bottom,
            // rows 144 to 288 from the top. A view squeezed or shifted into the part would put
            // other colours at these points.
            foreach (var (x, y) in new[] { (330, 200), (340, 250), (500, 280), (560, 160) }) // inside the part (rows from the top)
                Assert.True(Vector3.Distance(Rgb(whole.GetPixel(x, y)), Rgb(part.GetPixel(x, y))) < 0.02f, $"at {x},{y}: {whole.GetPixel(x, y)} drawn whole, {part.GetPixel(x, y)} in the part");
            Assert.Equal(Vector3.Zero, Rgb(part.GetPixel(100, 180))); // left of the part: nothing drawn there
            Assert.Equal(Vector3.Zero, Rgb(part.GetPixel(400, 20)));  // above it
        }
    }

    [SkippableFact]
    public void A_thin_plank_s_shadow_starts_at_its_foot()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            RenderSettings.Fog = false;
            var sun = new SceneObject("Sun").AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1f; });
            sun.Transform.EulerAngles = new Vector3(50, 90, 0); // along +X, 50 degrees down
            new SceneObject("Ground").AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Plane(new Vector2(20, 20), Color.White); r.SharedMaterial = new Material(new Color(0.45f, 0.45f, 0.45f)); });
            // 10 cm thick along the light: a bias of the map's depth range (tens of centimetres) would light the
            // ground just beyond it, a bias of a few texels does not.
            var plank = new SceneObject("Plank");
            plank.Transform.Position = new Vector3(0, 1, 0);
            plank.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Box(new Vector3(0.1f, 2f, 0.3f), Color.White); r.SharedMaterial = new Material(Color.White); });
            var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
            camObj.Transform.Position = new Vector3(0.6f, 1.5f, -3f);
            camObj.Transform.LookAt(new Vector3(0.13f, 0, 0));
            var cam = camObj.AddComponent<Camera>();
            host!.RunFrame();
            // This is 8 cm past the plank's side at x = 0.05. The light reaching the point passes
            // that side 0.08 × tan(50°), about 10 cm, above the ground, so it is the plank's
            // lowest part that has to cast the shadow.
            var p = cam.WorldToScreenPoint(new Vector3(0.13f, 0, 0));
            var shaded = Rgb(Screen.Capture().GetPixel((int)p.X, Screen.Height - 1 - (int)p.Y));
            Timberline.Engine.Rendering.Quality.SetLevel(Timberline.Engine.Rendering.Quality.Low);
            host.RunFrame();
            var lit = Rgb(Screen.Capture().GetPixel((int)p.X, Screen.Height - 1 - (int)p.Y));
            Assert.True(lit.Length() > shaded.Length() * 1.3f, $"8 cm beyond the plank {shaded} should be shadowed, lit {lit}");
        }
    }

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(4)]
    public void Edges_are_smoothed_on_the_screen_and_in_render_targets_only_when_multisampling(int samples)
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        using (var host = Sampled(samples))
        {
            // A white panel turned 20 degrees on black: its slanted edges cross pixels partly.
            Panel("Panel", 2f, Color.White, 20f, 0f);
            var target = new RenderTarget(128, 128, "edges");
            // The null entry stands for the window itself, so one turn makes a camera for the
            // screen and the other one for the target, both looking at the same panel.
            foreach (var into in new[] { null, target })
            {
                var camObj = new SceneObject("Camera") { Tag = into == null ? "MainCamera" : "Untagged" };
                camObj.Transform.Position = new Vector3(0, 0, into == null ? -5 : -3);
                camObj.AddComponent<Camera>(c => { c.TargetTexture = into; c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = Color.Black; });
            }
            host.Runtime.AddDrawPass(new TargetPass(target));
            host.RunFrame();
            host.RunFrame();
            if (samples > 0) Assert.Equal(4, host.Window.FrameSamples);
            else Assert.Equal(0, host.Window.FrameSamples);
            var frame = Screen.Capture();
            int screenPartial = 0, targetPartial = 0;
            for (int y = 0; y < frame.Height; y++)
                for (int x = 0; x < frame.Width; x++)
                {
                    float v = frame.GetPixel(x, y).G;
                    // Unlit white on black is near 0 or 1 in every pixel unless an edge is
                    // blended, so what lies between counts as smoothed.
                    if (v is < 0.15f or > 0.85f) continue;
                    // The target is laid over the top left 128 by 128 pixels, at its own size so
                    // that scaling blends nothing; the rest is the screen camera's.
                    if (x < 128 && y < 128) targetPartial++; else screenPartial++;
                }
            if (samples == 0)
            {
                Assert.Equal(0, screenPartial);
                Assert.Equal(0, targetPartial);
            }
            else
            {
                Assert.True(screenPartial > 150, $"blended edge pixels on the screen: {screenPartial}");
                Assert.True(targetPartial > 60, $"blended edge pixels in the render target: {targetPartial}");
            }
        }
    }

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_camera_drawing_part_of_the_frame_smooths_its_outlines_without_a_multisampled_frame_and_keeps_hidden_ones_hidden(int samples)
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        using (var host = Sampled(samples))
        {
            // A white panel turned 20 degrees on black, and just behind it a smaller red one turned further, whose
            // outline lies wholly behind the white panel.
            Panel("White", 2f, Color.White, 20f, 0f);
            // Half the red panel's diagonal is 0.6 × √2, about 0.85 m, less than the white one's
            // half side of 1 m, so it stays covered at any turn. Its front is at z = 0.11, 1 cm
            // behind the white one's back at 0.1.
            Panel("Red", 1.2f, new Color(1f, 0f, 0f), 35f, 0.21f);
            var camObj = new SceneObject("Camera");
            camObj.Transform.Position = new Vector3(0, 0, -5);
            camObj.AddComponent<Camera>(c => { c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = Color.Black; c.DrawnPart = new Rect(0.1f, 0.05f, 0.8f, 0.9f); });
            host.RunFrame();
            host.RunFrame();
            // Zero with 4 samples asked for as well: a camera with a drawn part gets its smooth
            // outlines without a multisampled frame.
            Assert.Equal(0, host.Window.FrameSamples);
            var frame = Screen.Capture();
            int partial = 0, reddish = 0;
            for (int y = 0; y < frame.Height; y++)
                for (int x = 0; x < frame.Width; x++)
                {
                    var c = frame.GetPixel(x, y);
                    if (c.G is > 0.15f and < 0.85f) partial++;
                    // Blends of white and black have equal red and green, so more red than green
                    // means the hidden panel's outline came through.
                    if (c.R > c.G + 0.1f) reddish++;
                }
            if (samples == 0) Assert.Equal(0, partial);
            else Assert.True(partial > 150, $"blended outline pixels: {partial}");
            Assert.Equal(0, reddish);
        }
    }

    [SkippableFact]
    public void Each_object_gets_the_point_and_spot_lights_that_reach_it_not_those_nearest_the_camera()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            RenderSettings.Fog = false;
            // Without ambient light a cube is lit by the lamps alone, so the colour read tells
            // which ones were used.
            RenderSettings.AmbientIntensity = 0f;
            SceneObject Cube(string name, Vector3 at)
            {
                var o = new SceneObject(name);
                o.Transform.Position = at;
                o.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube(Color.White); r.SharedMaterial = new Material(Color.White); });
                return o;
            }
            void Lamp(LightKind kind, Vector3 at, Color color, float intensity, Vector3 euler)
            {
                var o = new SceneObject("Lamp");
                o.Transform.Position = at;
                o.Transform.EulerAngles = euler;
                // A range of 3 m keeps the two groups apart: the cubes stand 6 m apart in x and 8
                // m in z, so the red lamps cannot reach the far cube, nor the green one the near.
                o.AddComponent<Light>(l => { l.Kind = kind; l.Color = color; l.Intensity = intensity; l.Range = 3f; l.SpotAngle = 30f; });
            }
            var near = Cube("Near", new Vector3(-3, 0.5f, 0));
            var far = Cube("Far", new Vector3(3, 0.5f, 8));
            // Four red lights by the near cube fill every slot if lights are chosen by distance to the camera.
            for (int i = 0; i < 4; i++)
                Lamp(LightKind.Point, new Vector3(-3.3f + 0.2f * i, 1.5f, -1.5f), new Color(1f, 0f, 0f), 1f, Vector3.Zero);
            // By the far cube: a green lamp in front of it and four strong spots shining straight up, away from it.
            Lamp(LightKind.Point, new Vector3(3, 1.5f, 6.5f), new Color(0f, 1f, 0f), 1f, Vector3.Zero);
            // The spots are nearer to the far cube's centre (about 1.4 to 1.5 m) than the green
            // lamp (1.8 m) and stronger, so a choice by distance or strength would fill the four
            // slots with them. Their 30 degree cones point up and miss the cube.
            for (int i = 0; i < 4; i++)
                Lamp(LightKind.Spot, new Vector3(2.4f + 0.4f * i, 1.6f, 7.2f), Color.White, 5f, new Vector3(-90, 0, 0));
            var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
            camObj.Transform.Position = new Vector3(0, 1.5f, -6);
            camObj.Transform.LookAt(new Vector3(0, 0.5f, 4));
            var cam = camObj.AddComponent<Camera>(c => { c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = Color.Black; });
            host!.RunFrame();
            host.RunFrame();
            var frame = Screen.Capture();
            Color At(Vector3 world)
            {
                var p = cam.WorldToScreenPoint(world);
                return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
            }
            var red = At(near.Transform.Position + new Vector3(0, 0.1f, -0.5f));
            Assert.True(red.R > 0.15f && red.G < 0.05f, $"the near cube is lit red, got {red}");
            var green = At(far.Transform.Position + new Vector3(0, 0.1f, -0.5f));
            Assert.True(green.G > 0.15f && green.R < 0.05f, $"the far cube is lit by its own green lamp (the spots miss it), got {green}");
        }
    }

    /// <summary>
    /// The sun shines straight down with no ambient light, so brightness is the y of the unit
    /// normal. Scaling by (s, u, s) takes the 45 degree normal to (1 / s, 1 / u) before it is made
    /// unit length: for s = 1 and u = 0.25, 4 / √(1 + 16) is 0.97; for u = 4, 0.25 / √(1 + 0.0625)
    /// is 0.24. Scaling the normal as if it were a position would swap these two results.
    /// </summary>
    [SkippableTheory]
    [InlineData(1f, 0.25f, 0.97f)]  // squashed: the slope flattens, so it faces the sun more
    [InlineData(1f, 4f, 0.24f)]     // stretched: steeper, turned away from the sun
    [InlineData(2f, 2f, 0.71f)]     // even scale: the 45 degree slope as it is
    public void A_slope_under_an_uneven_scale_is_lit_by_its_real_normal(float sideScale, float upScale, float expected)
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            RenderSettings.Fog = false;
            RenderSettings.AmbientIntensity = 0f;
            var sun = new SceneObject("Sun").AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = Color.White; l.Intensity = 1f; });
            sun.Transform.EulerAngles = new Vector3(90, 0, 0);
            var parent = new SceneObject("Squash");
            // The scale is on the parent and the turn on the child, so the scale acts on the plane
            // after it is tilted. On the slope itself it would act before the turn and leave the
            // 45 degrees unchanged.
            parent.Transform.LocalScale = new Vector3(sideScale, upScale, sideScale);
            var slope = new SceneObject("Slope");
            slope.Transform.SetParent(parent.Transform, false);
            slope.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
            // With no shadows received, the sun's angle alone sets the brightness, and drawing
            // both sides makes the plane visible whichever way it faces.
            slope.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Plane(new Vector2(2, 2), Color.White); r.SharedMaterial = new Material(Color.White) { DoubleSided = true }; r.ReceiveShadows = false; });
            var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
            camObj.Transform.Position = new Vector3(0, 10, 0);
            camObj.Transform.EulerAngles = new Vector3(90, 0, 0);
            camObj.AddComponent<Camera>(c => { c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = Color.Black; });
            host!.RunFrame();
            // The camera looks straight down on the origin, which the slope passes through, so the
            // window's centre shows it in all three cases.
            var lit = Screen.Capture().GetPixel(320, 180);
            Assert.True(MathF.Abs(lit.G - expected) < 0.06f, $"brightness {lit.G}, expected {expected}");
        }
    }

    private sealed class TargetPass(RenderTarget target) : IDrawPass
    {
        public int Order => DrawOrder.Overlay;
        public void Draw(DrawList2D list) => list.DrawTexture(new Rect(0, 0, 128, 128), target.Texture, Color.White);
    }
}
