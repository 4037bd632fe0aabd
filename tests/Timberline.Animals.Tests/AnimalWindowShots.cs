// Pictures of the animals in a real window, for looking at the models, clips, ragdolls and the bullet-time camera.
// It runs only when TIMBERLINE_ANIMAL_SHOTS names a folder to write them into and a display is present:
//   TIMBERLINE_ANIMAL_SHOTS=shots/animals xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test tests/Timberline.Game.Tests --filter AnimalWindowShots
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Timberline.Game.Animals;
using Timberline.Game.Catalogue;
using Timberline.Game.Kit;
using Xunit;

namespace Timberline.Animals.Tests;

/// <summary>
/// Photographs the animals in a real window so that a person can judge models, clips, ragdolls and
/// the bullet-time camera; the assertions only check that the window started and that each picture
/// was written. One host runs all the scenes in sequence, with the local Run advancing frames and
/// Save taking a picture. The line-up comes first, then close-ups, the walk, run and idle clips,
/// two deaths on the slope, and a bullet followed to a deer's head. Later scenes reuse the pen, its
/// camera and its templates, so what earlier scenes left standing is still there.
/// </summary>
public sealed class AnimalWindowShots
{
    [Fact]
    public void The_animals_in_a_window()
    {
        string? outDir = Environment.GetEnvironmentVariable("TIMBERLINE_ANIMAL_SHOTS");
        // Without the folder variable or a display the test returns here and counts as passed, so
        // a green result alone does not mean that pictures were taken.
        if (string.IsNullOrEmpty(outDir) || RaylibBackend.DisplayMissing()) return;
        outDir = Path.GetFullPath(outDir);
        Directory.CreateDirectory(outDir);
        var options = new HostOptions { Width = 1280, Height = 720, NoAudio = true, NoAds = true, Seed = 7, LogToConsole = false,
            DataDir = Path.Combine(Path.GetTempPath(), "timberline-animal-shots-" + Environment.ProcessId) };
        // Each frame advances a fixed 1/60 s however long it takes to draw, so the frame counts
        // below are game time: 150 frames are 2.5 s.
        using var host = new WindowHost(options, new RaylibBackend { FixedFrameTime = 1f / 60f, PaceFrames = false });
        Assert.True(host.Start(out var error), error);
        void Run(int frames) { for (int i = 0; i < frames; i++) host.RunFrame(); }
        void Save(string name)
        {
            string path = Path.Combine(outDir, name);
            // A picture left by an earlier run would satisfy the existence check below, so it is
            // removed first.
            File.Delete(path);
            host.RequestScreenshot(path);
            // The request is served by the next frame, so every Save also moves the scene on by
            // one frame.
            host.RunFrame();
            Assert.True(File.Exists(path), path);
        }

        var pen = AnimalPen.Build();
        // Hold them still for the line-up: their decisions would walk them away.
        foreach (var a in pen.Animals) a.GetComponent<Enemy>()!.Enabled = false;
        Run(30);
        Save("lineup.png");
        foreach (var a in pen.Animals)
        {
            var p = a.Transform.Position;
            float h = a.Transform.Find("Model/Hips")!.LocalPosition.Y;
            // The camera backs off with hip height so that large animals still fit: hips at 1.5 m
            // give a factor of 1.8 and a sideways offset of 4.68 m, while hips below about 0.83 m
            // keep the base distance.
            AnimalPen.Aim(pen.Camera, p + new Vector3(2.6f, 0.9f, -2.6f) * MathF.Max(1f, h * 1.2f), p + new Vector3(0f, h * 0.9f, 0f));
            Run(2);
            Save($"{a.Name.ToLowerInvariant()}.png");
        }

        // Every animal walking, then running, seen from the side.
        foreach (var a in pen.Animals) a.GetComponentInChildren<Timberline.Engine.Animation.AnimationPlayer>()!.CrossFade("Walk", 0.01f);
        AnimalPen.Aim(pen.Camera, new Vector3(0f, 2.5f, -9f), new Vector3(0f, 2.6f, 0f));
        Run(25);
        Save("walk.png");
        foreach (var a in pen.Animals) a.GetComponentInChildren<Timberline.Engine.Animation.AnimationPlayer>()!.CrossFade("Run", 0.01f);
        Run(20);
        Save("run.png");
        foreach (var a in pen.Animals) a.GetComponentInChildren<Timberline.Engine.Animation.AnimationPlayer>()!.CrossFade("Idle", 0.01f);
        Run(150);
        Save("idle-grazing.png");

        // Deaths on the slope: a body shot (variant 0) and a head shot (variant 2), lying as ragdolls two seconds later.
        var deer = pen.Templates.First(t => t.Species.Name == "Deer");
        var moose = pen.Templates.First(t => t.Species.Name == "Moose");
        SceneObject Place(AnimalTemplate t, float x, float z, float yaw)
        {
            // The height comes from the ground at the same x and z, so the clone stands on the
            // slope instead of hanging above it or starting inside it.
            var a = SceneObject.Clone(t.Root, new Vector3(x, pen.Ground.HeightAt(x, z), z), Rotations.Euler(0f, yaw, 0f));
            a.SetActive(true);
            return a;
        }
        var d1 = Place(deer, -3f, 22f, 80f);
        var d2 = Place(moose, 3f, 23f, -100f);
        Run(20);
        d1.GetComponent<DamageManager>()!.ApplyDamage(1000, 0);
        d2.GetComponent<DamageManager>()!.ApplyDamage(1000, 2);
        AnimalPen.Aim(pen.Camera, new Vector3(-7f, pen.Ground.HeightAt(-7f, 17f) + 2.2f, 17f), new Vector3(0f, pen.Ground.HeightAt(0f, 22f) + 0.3f, 22f));
        Run(8);
        Save("falling.png");
        Run(110);
        Save("ragdolls-on-slope.png");

        // The bullet-time camera following a bullet from 80 m to a deer's head.
        var cam = new SceneObject("ActionCamera");
        cam.AddComponent<Camera>(c => { c.Enabled = false; c.FieldOfView = 40f; c.Near = 0.05f; c.Depth = 5f; });
        var follow = cam.AddComponent<AP_BulletFollowPreset>();
        cam.AddComponent<AS_ActionCamera>(a => { a.ActionPresets.Add(follow); a.RandomIndex = false; });
        var target = Place(deer, 25f, -5f, 90f);
        // The flight line is worked out once from the head's position, so the deer must not walk
        // off while the bullet is under way.
        target.GetComponent<Enemy>()!.Enabled = false;
        AnimalPen.Aim(pen.Camera, new Vector3(25f, pen.Ground.HeightAt(25f, -78f) + 1.7f, -78f), target.Transform.Position + Vectors.Up);
        Run(10);
        var head = target.GetComponentInChildren<Hit_Head>()!.Transform.Position;
        var from = pen.Camera.Transform.Position;
        var bulletTemplate = HunterBuilder.BulletTemplate(RifleCatalogue.Rifles[0]);
        // With gravity on, the bullet would drop below the straight line from the camera to the
        // head over these 73 m or so.
        bulletTemplate.GetComponent<RigidBody>()!.UseGravity = false;
        var bullet = SceneObject.Clone(bulletTemplate, from, Rotations.Look(head - from));
        bullet.SetActive(true);
        Run(3);
        Save("bullet-time-follow.png");
        Run(12);
        Save("bullet-time-near.png");
        // Waits at most 600 frames for the deer to go inactive; nothing is asserted, so a miss
        // still yields the last two pictures.
        for (int i = 0; i < 600 && target.ActiveSelf; i++) Run(1);
        Run(20);
        Save("bullet-time-hit.png");
        Run(240);
        Save("bullet-time-after.png");
    }
}
