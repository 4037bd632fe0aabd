/*
 * Checks, in a headless host, how the action camera takes the screen for a shot and gives it back,
 * along with the listeners, the time scale and the physics step. Each test boots a scene and has
 * Build lay out four cameras and a target. It then acts through the preset's hit methods or on the
 * camera directly, and reads the result from the components and the static Clock. The timers under
 * test run in real seconds at about sixty frames each, so the step counts are chosen to land on a
 * known side of a timer's end.
 */
using System.Numerics;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Rendering;
using Timberline.Game.Kit;
using Timberline.Game.Save;
using Xunit;

namespace Timberline.Animals.Tests;

public sealed class ActionCameraTests
{
    private sealed class Rig
    {
        public required Camera View, Gun, Map, Action;
        public required AudioListener Ear, ActionEar;
        public required AS_ActionCamera Cam;
        public required AP_HitSlowPreset Preset;
        public required AS_BulletHiter Receiver;
    }

    /// <summary>
    /// The starting states matter to the restore checks: the view and gun cameras are on, the map
    /// and action cameras off, and of the two listeners only the view's is on. The map camera being
    /// off from the start is what tells a true restore from one that simply switches everything on.
    /// </summary>
    private static Rig Build(HeadlessHost host)
    {
        Camera Cam(string name, bool on, bool listener)
        {
            var o = new SceneObject(name);
            var c = o.AddComponent<Camera>(k => k.Enabled = on);
            if (listener) o.AddComponent<AudioListener>(l => l.Enabled = on);
            return c;
        }
        var view = Cam("FPSCamera", true, true);
        var gun = Cam("GunCamera", true, false);
        var map = Cam("MapCamera", false, false);
        var action = Cam("ActionCamera", false, true);
        var preset = action.SceneObject.AddComponent<AP_HitSlowPreset>();
        var cam = action.SceneObject.AddComponent<AS_ActionCamera>(a =>
        {
            // With a single preset in the list and no random choice, the bullets made on this rig
            // get this preset.
            a.ActionPresets.Add(preset);
            a.RandomIndex = false;
        });
        var target = new SceneObject("Target");
        // The target stands 60 units down the Z axis from where Bullet() puts its bullet, at the
        // same height.
        target.Transform.Position = new Vector3(0f, 1f, 60f);
        target.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        var receiver = target.AddComponent<Hit_Body>();
        host.Step();
        return new Rig
        {
            View = view, Gun = gun, Map = map, Action = action, Ear = view.GetComponent<AudioListener>()!,
            ActionEar = action.GetComponent<AudioListener>()!, Cam = cam, Preset = preset, Receiver = receiver,
        };
    }

    // A bullet that asks the camera for its preset as it is made and then stays put (it is switched off).
    private static AS_Bullet Bullet()
    {
        var o = new SceneObject("Bullet");
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        return o.AddComponent<AS_Bullet>(b => b.Enabled = false);
    }

    /// <summary>
    /// During a take-over only the action camera and its listener may be on; cameraTemp is the
    /// camera's own flag for that state.
    /// </summary>
    private static void AssertTakenOver(Rig r)
    {
        Assert.True(r.Cam.cameraTemp);
        Assert.True(r.Action.Enabled);
        Assert.True(r.ActionEar.Enabled);
        Assert.False(r.View.Enabled);
        Assert.False(r.Gun.Enabled);
        Assert.False(r.Map.Enabled);
        Assert.False(r.Ear.Enabled);
    }

    /// <summary>
    /// The map camera must still be off here, since it was off before the shot.
    /// </summary>
    private static void AssertRestored(Rig r)
    {
        Assert.False(r.Cam.cameraTemp);
        Assert.True(r.View.Enabled);
        Assert.True(r.Ear.Enabled);
        Assert.True(r.Gun.Enabled);
        Assert.False(r.Map.Enabled);
        Assert.False(r.Action.Enabled);
        Assert.False(r.ActionEar.Enabled);
    }

    [Fact]
    public void A_shot_takes_the_screen_for_real_seconds_and_hands_back_every_camera_listener_and_the_time_scale()
    {
        using var host = AnimalScene.Start();
        var r = Build(host);
        // Read before anything slows down, because the physics step shrinks with the time scale;
        // the later checks multiply this full-speed value.
        float step = Clock.PhysicsStep;
        var bullet = Bullet();
        Assert.Same(r.Preset, bullet.actionPreset);

        var point = r.Receiver.Transform.Position;
        r.Preset.TargetDetected(bullet, r.Receiver, point);   // slow to 0.02 at once, engage for 3 s
        Assert.Equal(0.02f, Clock.TimeScale, 5);
        Assert.Equal(step * 0.02f, Clock.PhysicsStep, 6);
        AssertTakenOver(r);

        host.Step(30);
        r.Gun.Enabled = true;                                  // something switches a camera back on mid-shot
        // One frame is enough for the take-over to switch the gun camera off again, so the states
        // are enforced while the shot lasts and not just once at its start.
        host.Step();
        Assert.False(r.Gun.Enabled);
        AssertTakenOver(r);

        r.Preset.TargetHited(bullet, r.Receiver, point);      // engage for 3 s again, slow to 0.03 for 2 s
        // 140 frames are about 2.3 real seconds: past the 2 s slow motion, short of the 3 s
        // take-over. Counted in game time at a scale of 0.03 they would be only about 0.07 s, and
        // neither timer would have moved much. The 60 frames after them bring the total to about
        // 3.3 s.
        host.Step(60 * 2 + 20);                                 // 2 real seconds: the slow motion ends, time eases back
        Assert.True(Clock.TimeScale > 0.99f, $"time scale {Clock.TimeScale}");
        AssertTakenOver(r);
        host.Step(60);                                          // the third real second: the take-over ends
        AssertRestored(r);
        Assert.Equal(1f, Clock.TimeScale, 4);
        Assert.Equal(step, Clock.PhysicsStep, 5);
    }

    [Fact]
    public void The_time_scale_closes_half_the_gap_a_frame_and_a_pause_holds_the_slow_motion_where_it_is()
    {
        using var host = AnimalScene.Start();
        var r = Build(host);
        float step = Clock.PhysicsStep;
        r.Cam.Slowmotion(0.1f, 1f);
        // From 1 towards 0.1, half the gap a frame: (1 + 0.1) / 2 = 0.55, then (0.55 + 0.1) / 2 =
        // 0.325, then 0.2125. The physics step must follow in the same ratio.
        foreach (float expected in new[] { 0.55f, 0.325f, 0.2125f })
        {
            host.Step();
            Assert.Equal(expected, Clock.TimeScale, 5);
            Assert.Equal(step * expected, Clock.PhysicsStep, 6);
        }

        Clock.TimeScale = 0f;                                   // the pause screen
        host.Step(180);                                         // three real seconds, longer than the slow motion
        // Exactly zero: one frame of easing would already have lifted the scale to 0.05 and let
        // the game move behind the pause.
        Assert.Equal(0f, Clock.TimeScale);
        Clock.TimeScale = 1f;                                   // resumed: the slow motion goes on from where it was
        host.Step();
        // A slow motion that had run out during the pause would leave the scale at 1; 0.55 shows
        // it still has time left and eases down again from 1.
        Assert.Equal(0.55f, Clock.TimeScale, 5);
        // 90 frames are 1.5 s, enough to use up the rest of the one-second slow motion and ease
        // back to nearly 1.
        host.Step(90);
        Assert.True(Clock.TimeScale > 0.99f);
    }

    [Fact]
    public void A_click_skips_the_shot_and_a_switched_off_camera_gives_bullets_no_preset()
    {
        using var host = AnimalScene.Start();
        var r = Build(host);
        var bullet = Bullet();
        r.Preset.TargetDetected(bullet, r.Receiver, r.Receiver.Transform.Position);
        host.Step();
        AssertTakenOver(r);

        host.TapAt(new Vector2(640f, 360f));
        AssertRestored(r);
        // Compared without a tolerance: a skip sets the time scale straight back to 1, where
        // easing from 0.02 would still be on its way.
        Assert.Equal(1f, Clock.TimeScale);
        r.Preset.TargetHited(bullet, r.Receiver, r.Receiver.Transform.Position);   // the rest of this shot stays skipped
        host.Step();
        AssertRestored(r);
        Assert.Equal(1f, Clock.TimeScale);

        Assert.NotNull(Bullet().actionPreset);                  // the next shot is filmed again
        DesktopSettings.BulletCamera = false;
        Assert.Null(Bullet().actionPreset);
    }

    [Fact]
    public void When_the_cameras_changed_during_a_shot_their_states_are_not_restored()
    {
        using var host = AnimalScene.Start();
        var r = Build(host);
        r.Cam.Engage(1f);
        // A camera added after the take-over makes the set of cameras differ from the one whose
        // states were noted.
        new SceneObject("LateCamera").AddComponent<Camera>();
        // 70 frames are about 1.17 s, past the one-second engagement. The take-over ends and
        // cameraTemp clears, but the view camera and its listener stay off.
        host.Step(70);
        Assert.False(r.Cam.cameraTemp);
        Assert.False(r.View.Enabled);
        Assert.False(r.Ear.Enabled);
    }

    [Theory]
    [InlineData(false, -4.95f)]   // a wall 5 m behind the look-at point pulls the camera in front of it
    [InlineData(true, -10f)]      // an animal's hit zone in the same place does not
    public void Walls_between_the_camera_and_its_target_pull_it_in_and_the_ground_holds_it_a_unit_up(bool animal, float z)
    {
        using var host = AnimalScene.Start();
        AnimalScene.Floor();
        var r = Build(host);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, -5f);
        // The wall is 0.1 thick around z = -5, so its face towards the look-at point lies at
        // -4.95, the depth expected of the camera.
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(6f, 6f, 0.1f));
        if (animal) wall.AddComponent<Hit_Body>();
        var cam = r.Cam;
        // The camera starts 0.3 above the floor, below the one-unit minimum, so the row without a
        // pull-in can see it raised to 1.
        cam.Transform.Position = new Vector3(0f, 0.3f, -10f);
        // Ten seconds outlast the 20 frames stepped below, so the camera is still engaged when its
        // position is read.
        cam.Engage(10f);
        cam.SetPosition(cam.Transform.Position, false);
        cam.SetLookAtPosition(new Vector3(0f, 0.3f, 0f));
        host.Step(20);
        Assert.Equal(z, cam.Transform.Position.Z, 2);
        Assert.Equal(!animal, cam.onWallCollision);
        if (animal) Assert.Equal(1f, cam.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(false, 1, 1)]     // a fixed preset
    [InlineData(false, 5, 2)]     // a fixed index out of range: a random one
    [InlineData(true, 1, 2)]
    public void Each_bullet_gets_the_fixed_preset_or_a_random_one(bool random, int index, int kinds)
    {
        using var host = AnimalScene.Start();
        var r = Build(host);
        // This becomes index 1 of two presets, so index 1 is in range and 5 is not. In the last
        // row index 1 is valid, yet RandomIndex overrides it.
        r.Cam.ActionPresets.Add(r.Action.SceneObject.AddComponent<AP_FastHit>());
        r.Cam.RandomIndex = random;
        r.Cam.PresetIndex = index;
        var seen = new HashSet<AS_ActionPreset>();
        // Forty draws make it practically certain that a random choice shows both presets, while a
        // fixed one leaves a single entry in the set.
        for (int i = 0; i < 40; i++) seen.Add(r.Cam.GetPresets()!);
        Assert.Equal(kinds, seen.Count);
        if (kinds == 1) Assert.Same(r.Cam.ActionPresets[index], seen.Single());
    }
}
