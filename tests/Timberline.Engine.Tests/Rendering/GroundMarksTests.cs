// Ground marks: the ring they live in, their fading, and (with a display) a mark drawn on the ground.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Engine.Tests.Rendering;

public sealed class GroundMarksTests
{
    [Fact]
    public void A_full_ring_gives_the_oldest_mark_s_place_to_the_newest_and_marks_fade_out_over_their_lifetime()
    {
        using var host = new HeadlessHost(new HostOptions { FixedDelta = 0.1f });
        var marks = new SceneObject("Marks").AddComponent<GroundMarks>(g => { g.Capacity = 4; g.Lifetime = 2f; });
        // Six marks go into four places: those at x = 0 and 1 are overwritten, and index 0 then
        // means the oldest mark left, x = 2.
        for (int i = 0; i < 6; i++) marks.Add(new Vector3(i, 0f, 0f), Vector3.Zero, 0.3f, 0f, new Color(1f, 0f, 0f, 0.8f));
        Assert.Equal(4, marks.Count);
        Assert.Equal(new[] { 2f, 3f, 4f, 5f }, Enumerable.Range(0, 4).Select(i => marks[i].Position.X));
        // The marks were added with a zero normal, which is replaced by straight up.
        Assert.Equal(Vectors.Up, marks[0].Normal);
        float born = marks[0].Born;
        // The values fit a straight fall from the colour's own alpha: 0.8 × (1 − 1 / 2) is 0.4
        // after one of the two seconds, and 0 at the end.
        Assert.Equal(0.8f, marks.AlphaOf(0, born), 4);
        Assert.Equal(0.4f, marks.AlphaOf(0, born + 1f), 4);
        Assert.Equal(0f, marks.AlphaOf(0, born + 2f));
        // At 0.1 s a step, the late mark is laid after 1 s and the check comes at 2.1 s. The first
        // four are then past their lifetime and the late one is 1.1 s old.
        host.Step(10);
        marks.Add(new Vector3(9f, 0f, 0f), new Vector3(0f, 2f, 0f), 0.3f, 0f, Color.White);
        host.Step(11);
        // Past their two seconds the first four are dropped; the one laid a second later lives on.
        Assert.Equal(1, marks.Count);
        Assert.Equal(9f, marks[0].Position.X);
        // The normal was given with length 2 and is kept at unit length.
        Assert.Equal(Vectors.Up, marks[0].Normal);
    }

    [SkippableFact]
    public void A_mark_is_drawn_on_the_ground_in_its_colour_and_fades_away()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        var options = new HostOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "timberline-marks-" + Guid.NewGuid().ToString("N")),
            Width = 320, Height = 240, NoAudio = true, LogToConsole = false,
        };
        Assert.True(WindowHost.TryCreate(options, out var host, out var error), error);
        using (host)
        {
            RenderSettings.Fog = false;
            new SceneObject("Ground").AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Meshes.Plane(new Vector2(20, 20), Color.White, 2, 2);
                r.SharedMaterial = new Material(new Color(0.3f, 0.7f, 0.3f)) { Lit = false };
            });
            var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
            camObj.Transform.Position = new Vector3(0, 3, -3);
            camObj.Transform.LookAt(Vector3.Zero);
            var cam = camObj.AddComponent<Camera>();
            var marks = new SceneObject("Blood").AddComponent<GroundMarks>(g => g.Lifetime = 0.5f);
            marks.Add(Vector3.Zero, Vectors.Up, 1.5f, 0.3f, new Color(0.8f, 0f, 0f, 1f));
            host!.RunFrame();
            host.RunFrame();
            var at = cam.WorldToScreenPoint(Vector3.Zero);
            var frame = Screen.Capture();
            // Screen points count up from the bottom and captured rows down from the top, hence
            // the flip.
            var px = frame.GetPixel((int)at.X, frame.Height - 1 - (int)at.Y);
            Assert.True(px.R > 2f * px.G && px.R > 0.3f, $"the mark is red on the green ground, got {px}");
            float born = marks[0].Born;
            // The wait ends 0.1 s past the 0.5 s lifetime. The cap on frames keeps the test from
            // hanging if the clock stands still.
            for (int i = 0; i < 20000 && Clock.Time < born + 0.6f; i++) host.RunFrame();
            Assert.Equal(0, marks.Count);
            frame = Screen.Capture();
            // The camera has not moved, so the earlier screen point is still the mark's place.
            px = frame.GetPixel((int)at.X, frame.Height - 1 - (int)at.Y);
            Assert.True(px.G > px.R, $"the faded mark is gone from the ground, got {px}");
        }
    }
}
