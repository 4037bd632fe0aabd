// The kit's easing is tuned per frame of a 60 Hz display; it must move the same in real time at any frame rate.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Game.Kit;
using Xunit;

namespace Timberline.Game.Tests.SniperKit;

public sealed class FrameRateTests
{
    private sealed record Curves(float[] Yaw, float[] Fov, float[] Kick, float[] TimeScale);

    private const int Samples = 40;
    private const float SampleEvery = 0.025f;

    // The same input at every rate: 300 counts to the right spread over the first 0.1 s, a click that fires and a
    // right click that raises the scope in the first frame; or a slow motion to 0.1 asked of a bullet-time camera.
    private static Curves Run(int fps, bool slow)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false, FixedDelta = 1f / fps, Seed = 7 });
        var hunter = HunterBuilder.Build(Vector3.Zero, 0f);
        var cam = new SceneObject("Action");
        cam.AddComponent<Engine.Rendering.Camera>(c => c.Enabled = false);
        var action = cam.AddComponent<AS_ActionCamera>();
        host.Step(3);
        Assert.True(Input.PointerCaptured);
        foreach (var g in hunter.Rifles) g.timefire = -10f; // ready to fire at once
        var view = hunter.Controller;
        var camera = hunter.ViewCamera;
        var (yaw, fov, kick, scale) = (new List<(float, float)>(), new List<(float, float)>(), new List<(float, float)>(), new List<(float, float)>());
        if (!slow) host.QueueInput(InputEvent.MouseDown(Vector2.Zero), InputEvent.RightDown(Vector2.Zero)); // a click would skip the slow motion
        float t0 = Clock.RealTime, counted = 0f;
        if (slow) action.Slowmotion(0.1f, 60f);
        for (int frame = 0; Clock.RealTime - t0 < Samples * SampleEvery + 0.05f; frame++)
        {
            float t = Clock.RealTime - t0 + 1f / fps;
            float want = 300f * Math.Clamp(t / 0.1f, 0f, 1f);
            host.MoveMouseBy(new Vector2(want - counted, 0f));
            counted = want;
            if (frame == 1 && !slow) host.QueueInput(InputEvent.MouseUp(Vector2.Zero), InputEvent.RightUp(Vector2.Zero));
            host.Step();
            float now = Clock.RealTime - t0;
            yaw.Add((now, view.TurnedRight));
            fov.Add((now, camera.FieldOfView));
            kick.Add((now, view.stunY));
            scale.Add((now, Clock.TimeScale));
        }
        return new Curves(Sample(yaw), Sample(fov), Sample(kick), Sample(scale));
    }

    private static float[] Sample(List<(float T, float V)> points)
    {
        var result = new float[Samples];
        for (int i = 0; i < Samples; i++)
        {
            float t = (i + 1) * SampleEvery;
            int k = points.FindIndex(p => p.T >= t);
            if (k <= 0) { result[i] = points[Math.Max(0, k)].V; continue; }
            var (t1, v1) = points[k - 1];
            var (t2, v2) = points[k];
            result[i] = v1 + (v2 - v1) * (t - t1) / MathF.Max(1e-6f, t2 - t1);
        }
        return result;
    }

    [Fact]
    public void The_view_the_zoom_the_recoil_and_slow_motion_move_alike_at_30_60_and_144_frames_a_second()
    {
        var at60 = Run(60, slow: false);
        var slow60 = Run(60, slow: true);
        Assert.True(at60.Yaw[^1] > 10f);                                 // 300 counts turned the view (less as the scope narrows it)
        Assert.True(at60.Fov[^1] < at60.Fov[0]);                          // the scope narrowed it
        Assert.True(at60.Kick[0] > 1f);                                   // the shot kicked it
        Assert.True(slow60.TimeScale[^1] < 0.2f);                         // the camera slowed time
        foreach (int fps in new[] { 30, 144 })
        {
            var c = Run(fps, slow: false);
            var slow = Run(fps, slow: true);
            for (int i = 6; i < Samples; i++) // from 0.15 s on: the input is all given, at every rate
            {
                Assert.True(MathF.Abs(c.Yaw[i] - at60.Yaw[i]) < 1.5f, $"{fps} fps: yaw {c.Yaw[i]} against {at60.Yaw[i]} at sample {i}");
                Assert.True(MathF.Abs(c.Fov[i] - at60.Fov[i]) < 1.5f, $"{fps} fps: fov {c.Fov[i]} against {at60.Fov[i]} at sample {i}");
                Assert.True(MathF.Abs(c.Kick[i] - at60.Kick[i]) < 0.6f, $"{fps} fps: kick {c.Kick[i]} against {at60.Kick[i]} at sample {i}");
                Assert.True(MathF.Abs(slow.TimeScale[i] - slow60.TimeScale[i]) < 0.08f, $"{fps} fps: time scale {slow.TimeScale[i]} against {slow60.TimeScale[i]} at sample {i}");
            }
        }
    }
}
