/*
 * Checks how a camera maps between world, viewport and screen, which camera counts as the main
 * one, and how far each layer is drawn. Each test starts a HeadlessHost first, because its width
 * and height set the pixel size until a target texture replaces them, and then builds cameras with
 * MakeCamera. Screen points carry pixels in X and Y and the distance along the camera's forward
 * axis in Z.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The default tag makes the camera eligible as Camera.Main by tag, so tests of the fallback
    /// order must pass another one.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string tag = "MainCamera")
    {
        var o = new SceneObject("Cam") { Tag = tag };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Screen_points_have_their_origin_at_the_bottom_left_and_depth_along_forward()
    {
        using var host = new HeadlessHost(new HostOptions { Width = 800, Height = 600 });
        var cam = MakeCamera(new Vector3(1, 2, 3), Vector3.Zero);

        // The point is straight ahead, so it lands in the middle of 800 by 600, with depth 13 - 3
        // = 10.
        Near(new Vector3(400, 300, 10), cam.WorldToScreenPoint(new Vector3(1, 2, 13)));
        var right = cam.WorldToScreenPoint(new Vector3(3, 2, 13));
        var up = cam.WorldToScreenPoint(new Vector3(1, 4, 13));
        Assert.True(right.X > 400f && MathF.Abs(right.Y - 300f) < 1e-3f, "+X is to the right");
        Assert.True(up.Y > 300f && MathF.Abs(up.X - 400f) < 1e-3f, "+Y is up the screen");
        // The top edge of the view at depth d is d * tan(fov / 2) above the axis.
        float top = 10f * MathF.Tan(30f * MathX.Deg2Rad);
        // Half of the 60 degree field of view is 30, so the top edge at depth 10 is about 5.77
        // above the axis and maps to y = 600.
        Near(new Vector3(400, 600, 10), cam.WorldToScreenPoint(new Vector3(1, 2 + top, 13)), 0.01f);
        // The screen centre at depth 0 is the camera itself (guns fire from there).
        Near(new Vector3(1, 2, 3), cam.ScreenToWorldPoint(new Vector3(400, 300, 0)));
    }

    /// <summary>
    /// The first case has depth 0 and so must be orthographic: in perspective every screen point at
    /// depth 0 falls on the camera itself, and the pixel could not be recovered.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(10f, 35f, 0f, 120f, 500f, 4f, 0f)]
    [InlineData(-20f, 200f, 5f, 790f, 10f, 250f, 0f)]
    [InlineData(89f, 0f, 0f, 333f, 444f, 0.5f, 1f)]
    public void Screen_and_world_conversions_undo_each_other(float pitch, float yaw, float roll, float sx, float sy, float depth, float ortho)
    {
        using var host = new HeadlessHost(new HostOptions { Width = 800, Height = 600 });
        var cam = MakeCamera(new Vector3(-4, 7, 2), new Vector3(pitch, yaw, roll), 45f);
        cam.Orthographic = ortho > 0.5f;
        cam.OrthographicSize = 12f;
        var screen = new Vector3(sx, sy, depth);
        var world = cam.ScreenToWorldPoint(screen);
        Near(screen, cam.WorldToScreenPoint(world), 0.01f);
        var vp = cam.WorldToViewportPoint(world);
        Near(world, cam.ViewportToWorldPoint(vp), 0.001f);
        var ray = cam.ScreenPointToRay(new Vector3(sx, sy, 0));
        var along = ray.GetPoint(5f);
        // Every point along the ray has to project back to the pixel it was cast through; 5 units
        // out is the sample.
        var back = cam.WorldToScreenPoint(along);
        Assert.True(MathF.Abs(back.X - sx) < 0.05f && MathF.Abs(back.Y - sy) < 0.05f);
    }

    [Fact]
    public void Viewport_rectangles_and_targets_shape_the_conversions()
    {
        using var host = new HeadlessHost(new HostOptions { Width = 1000, Height = 500 });
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The right half of 1000 by 500 is a 500 pixel square, which gives an aspect of 1 and a
        // centre at x = 500 + 250 = 750.
        cam.Viewport = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(500, 0, 500, 500), cam.PixelRect);
        Assert.Equal(1f, cam.Aspect);
        Near(new Vector3(750, 250, 5), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));

        // The edges are clamped, not the sizes: y runs from 0.25 to 2.25, is cut at 1 and leaves a
        // height of 0.75.
        cam.Viewport = new Rect(-1f, 0.25f, 3f, 2f); // clamped into the screen
        Assert.Equal(new Rect(0f, 0.25f, 1f, 0.75f), cam.Viewport);

        // The target's 256 by 128 pixels now replace the host's size, which moves the centre to
        // (128, 64) and makes the aspect 2.
        cam.TargetTexture = new RenderTarget(256, 128);
        cam.Viewport = new Rect(0, 0, 1, 1);
        Near(new Vector3(128, 64, 3), cam.WorldToScreenPoint(new Vector3(0, 0, 3)));
        Assert.Equal(2f, cam.Aspect);
    }

    [Fact]
    public void Main_camera_prefers_the_tag_then_the_lowest_depth_and_ignores_disabled_ones()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var a = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        var b = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        b.Depth = -1f;
        Assert.Same(b, Camera.Main);
        // The list is ordered by depth and not by creation, so b at -1 comes before a.
        Assert.Equal(new[] { b, a }, Camera.AllCameras);

        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The highest depth of the three shows that the tag outranks depth.
        tagged.Depth = 5f;
        Assert.Same(tagged, Camera.Main);
        Assert.Equal(new[] { b, a, tagged }, Camera.AllCameras);

        // Disabling the component and deactivating its object must both take a camera out of the
        // choice; with b gone too, only a is left.
        tagged.Enabled = false;
        Assert.Same(b, Camera.Main);
        b.SceneObject.SetActive(false);
        Assert.Same(a, Camera.Main);
        Assert.Single(Camera.AllCameras);
    }

    [Fact]
    public void Layer_culling_distances_fall_back_to_the_far_plane()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.Far = 500f;
        // A layer's distance counts only while it is nearer than the far plane: 900 is held to
        // 500, and layer 0, which was never set, uses 500 as well.
        cam.LayerCullDistances[10] = 15f;
        cam.LayerCullDistances[11] = 900f;
        Assert.Equal(15f, cam.CullDistanceFor(10));
        Assert.Equal(500f, cam.CullDistanceFor(11));
        Assert.Equal(500f, cam.CullDistanceFor(0));
        cam.CullingMask = ~(1 << 4);
        Assert.False(cam.SeesLayer(4));
        Assert.True(cam.SeesLayer(5));

        var copy = SceneObject.Clone(cam.SceneObject, Vector3.One, Quaternion.Identity).GetComponent<Camera>()!;
        Assert.Equal(15f, copy.CullDistanceFor(10));
        // The clone took over the value 15 but holds an array of its own, so changing one camera's
        // distances leaves the other's alone.
        Assert.NotSame(cam.LayerCullDistances, copy.LayerCullDistances);
    }
}
