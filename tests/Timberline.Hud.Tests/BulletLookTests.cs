// The bullet as the bullet-time camera shows it: the scripted hunter shoots on the first ground through the HUD,
// once for each of the camera's presets, and every frame the bullet flies in view its model's box is projected
// through the camera that shows it, at 1280x720: it must read as a small object (a few pixels to a small part of
// the screen), its wake must stay well in front of that camera, and the camera never stands inside the animal it
// watches. A bare bullet flown past a camera shows that the look and its wake allocate nothing from frame to frame.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Rendering;
using Timberline.Game.Kit;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Hud.Tests;

public sealed class BulletLookTests
{
    [Theory]
    [InlineData(typeof(AP_BulletFollowPreset))]
    [InlineData(typeof(AP_FastHit))]
    [InlineData(typeof(AP_HitSlowPreset))]
    [InlineData(typeof(AP_SlowHitPreset))]
    [InlineData(typeof(AP_Slowmotion))]
    public void The_bullet_reads_small_but_visible_at_each_presets_distance_its_wake_stays_ahead_of_the_camera_and_the_camera_keeps_off_the_animal(Type preset)
    {
        using var game = GameScenario.Boot(new HostOptions { LogToConsole = false, Width = 1280, Height = 720 }, beforeBoot: Hunts.TouchLayout);
        var host = game.Host;
        DesktopSettings.BulletCamera = true;
        HuntPlay.Start(host, 0, 0);
        var camera = Scenes.FindComponent<AS_ActionCamera>()!;
        camera.RandomIndex = false;
        camera.PresetIndex = camera.ActionPresets.FindIndex(p => p.GetType() == preset);
        HuntPlay.Hunter(host);
        bool takesScreen = preset != typeof(AP_Slowmotion);

        int seen = 0;
        float least = float.MaxValue, most = 0f;
        for (int i = 0; i < 60 * 120 && seen < 20 && !HuntPlay.Over(); i++)
        {
            host.Step();
            // The camera never stands inside what it watches (an animal is no wall to pull it in against).
            if (AS_ActionCamera.AnyTakenOver)
                Assert.True(Vector3.Distance(camera.Transform.Position, camera.lookAtPosition) > 1f, "the bullet camera stands on what it watches");
            var bullet = Flying();
            if (bullet == null || bullet.destroyed) continue;
            var look = bullet.GetComponent<BulletLook>()!;
            var view = BulletLook.Showing(bullet.SceneObject.Layer);
            if (view == null || (takesScreen && !AS_ActionCamera.AnyTakenOver)) continue;
            if (takesScreen) Assert.Same(camera.MainCamera, view);
            if (!Drawn(view, bullet, out float size)) continue;
            seen++;
            least = MathF.Min(least, size);
            most = MathF.Max(most, size);
            Assert.Same(view, look.SizedFor);
            // The wake's oldest point lies well ahead of the camera, never beside or behind it.
            var wake = bullet.GetComponent<LineTrail>()!;
            float toBullet = Vector3.Distance(view.Transform.Position, bullet.Transform.Position);
            if (wake.PointCount > 1)
                Assert.True(Vector3.Distance(view.Transform.Position, wake.GetPoint(0)) > 0.3f * toBullet, $"the wake reaches back to {Vector3.Distance(view.Transform.Position, wake.GetPoint(0))} m from the camera, which is {toBullet} m from the bullet");
        }
        Assert.True(seen > 0, "the bullet was never seen in flight");
        Assert.InRange(least, 2f, 200f);
        Assert.InRange(most, 2f, 200f);
    }

    [Fact]
    public void A_bullet_flying_past_a_camera_allocates_nothing_from_frame_to_frame()
    {
        using var host = new HeadlessHost();
        var eye = new SceneObject("Eye");
        eye.AddComponent<Camera>(c => c.FieldOfView = 20f);
        var template = new SceneObject("Bullet");
        template.SetActive(false);
        BulletLook.Dress(template);
        var bullet = KitObjects.Spawn(template, new Vector3(0.5f, 0f, 2f), Quaternion.Identity);
        var trail = bullet.GetComponent<LineTrail>()!;
        Clock.TimeScale = 0.02f;
        void Fly(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                bullet.Transform.Position += new Vector3(0f, 0f, 790f * Clock.TimeScale / 60f);
                host.Step();
            }
        }
        Fly(60);
        Assert.True(trail.PointCount > 2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fly(240);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Clock.TimeScale = 1f;
    }

    // The bullet in flight (the rifles' templates are bullets too, but never active).
    private static AS_Bullet? Flying()
    {
        foreach (var b in Scenes.FindComponents<AS_Bullet>())
            if (b.SceneObject.ActiveInHierarchy) return b;
        return null;
    }

    // The model's box projected through the camera: its larger side on the screen, pixels, when all of it lies in
    // front of the camera and its centre on the screen.
    private static bool Drawn(Camera view, AS_Bullet bullet, out float size)
    {
        size = 0f;
        var r = bullet.GetComponentInChildren<MeshRenderer>()!;
        var b = r.Mesh!.Bounds;
        var toWorld = r.Transform.LocalToWorld;
        var c = view.WorldToViewportPoint(Vector3.Transform(b.Center, toWorld));
        if (c.Z <= view.Near || c.X < 0f || c.X > 1f || c.Y < 0f || c.Y > 1f) return false;
        var px = view.PixelRect;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
            var v = view.WorldToViewportPoint(Vector3.Transform(corner, toWorld));
            if (v.Z <= view.Near) return false;
            minX = MathF.Min(minX, v.X * px.Width); maxX = MathF.Max(maxX, v.X * px.Width);
            minY = MathF.Min(minY, v.Y * px.Height); maxY = MathF.Max(maxY, v.Y * px.Height);
        }
        size = MathF.Max(maxX - minX, maxY - minY);
        return true;
    }
}
