// Dead bodies on a slope, killed the way a player kills: the hunter on the meadow aims with the mouse at an animal
// standing on the hillside and clicks the left button. The body must come to rest within a few seconds, lie on the
// land along its length (neither sunk into it nor floating), keep its legs down, and stay where it came to rest.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Game.Animals;
using Timberline.Game.Catalogue;
using Timberline.Game.Kit;
using Timberline.Testing;
using Xunit;

namespace Timberline.Animals.Tests;

public sealed class DeadBodyTests
{
    private static readonly Vector2 Mouse = new(640f, 360f);

    // Turns the view with the mouse until its centre rests on the point, as a player's hand on a captured mouse does.
    private static void AimAt(HeadlessHost host, HunterParts hunter, Vector3 point)
    {
        for (int i = 0; i < 600; i++)
        {
            var cam = hunter.ViewCamera.Transform;
            var want = Vectors.SafeNormalize(point - cam.Position);
            var f = cam.Forward;
            float ex = MathX.DeltaAngle(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, MathF.Atan2(want.X, want.Z) * MathX.Rad2Deg);
            float ey = (MathF.Asin(Math.Clamp(want.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(f.Y, -1f, 1f))) * MathX.Rad2Deg;
            if (MathF.Sqrt(ex * ex + ey * ey) < 0.05f) return;
            float per = MouseLook.DegreesPerCount * MouseLook.ZoomScale(hunter.ViewCamera.FieldOfView, hunter.Guns.CurrentGun!.fovTemp);
            host.MoveMouseBy(new Vector2(ex, ey) / per * 0.25f);
            host.Step();
        }
    }

    [Theory]
    [InlineData("Deer", 80f, "BodyZone")]
    [InlineData("Deer", 190f, "HeadZone")]
    [InlineData("WildBoar", -60f, "BodyZone")]
    [InlineData("Moose", 20f, "BodyZone")]
    [InlineData("Moose", 180f, "HeadZone")]
    [InlineData("Wolf", 120f, "HeadZone")]
    public void An_animal_shot_dead_on_a_slope_comes_to_rest_lying_on_the_land(string species, float yaw, string zone)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false, FixedDelta = 1f / 60f, Seed = 7, NoAudio = true });
        var pen = AnimalPen.Build();
        foreach (var a in pen.Animals) SceneObject.Destroy(a);
        host.MoveMouse(Mouse);
        host.Step();
        // The hillside rises at 20 degrees beyond z = 12; the hunter stands on the flat below it.
        var hunter = HunterBuilder.Build(new Vector3(0f, pen.Ground.HeightAt(0f, -6f), -6f), 0f);
        var template = pen.Templates.First(t => t.Species.Name == species);
        var spot = new Vector3(1f, 0f, 24f);
        spot.Y = pen.Ground.HeightAt(spot.X, spot.Z);
        var animal = SceneObject.Clone(template.Root, spot, Rotations.Euler(0f, yaw, 0f));
        animal.SetActive(true);
        animal.GetComponent<Enemy>()!.Enabled = false;
        animal.GetComponent<DamageManager>()!.hp = 1;
        host.RunSeconds(1f);

        // Through the scope, holding the breath, as a player takes a shot at 30 m.
        host.QueueInput(InputEvent.RightDown(Mouse), InputEvent.RightUp(Mouse));
        host.RunSeconds(1.5f);
        host.KeyDown(Key.LeftShift);
        var target = animal.GetComponentsInChildren<Collider>().First(c => c.SceneObject.Name == zone).Bounds.Center;
        AimAt(host, hunter, target);
        host.RunSeconds(0.3f);
        AimAt(host, hunter, target);
        string struck = "nothing";
        hunter.Guns.CurrentGun!.BulletFired += b => b.HitProcessed += (_, hit, _) => struck = hit.Collider?.SceneObject.Name ?? "?";
        host.PressAt(Mouse);
        host.Step();
        host.Release();
        host.KeyUp(Key.LeftShift);
        var damage = animal.GetComponent<DamageManager>()!;
        host.RunUntil(() => damage.SpawnedBody != null, 120);
        Assert.True(damage.SpawnedBody != null, $"the {species} was not killed by the shot at its {zone}: it struck {struck}");

        var body = new RestingBody(damage.SpawnedBody!, pen.Ground);
        var rest = body.Body.GetComponent<DeadBodyRest>()!;
        host.RunUntil(() => rest.Resting, 240);
        Assert.True(rest.Resting && rest.RestSeconds <= 3.6f, $"the {species} still moves {rest.RestSeconds} s after its death");
        var restedAt = body.Centre;

        float height = template.Species.BodyHeight;
        foreach (var part in body.Parts)
        {
            var (low, high) = body.Span(part);
            string name = part.SceneObject.Name;
            Assert.True(low > -0.04f, $"{species} {name} sunk {-low:0.00} m into the land");
            if (name.StartsWith("Leg", StringComparison.Ordinal) || name.StartsWith("Shin", StringComparison.Ordinal))
                Assert.True(high <= height, $"{species} {name} sticks up {high:0.00} m, higher than the body ({height} m)");
            // The trunk, the neck and the head lie on the land along the body's length.
            if (name is "Hips" or "Chest" or "Head")
                Assert.True(low < 0.04f, $"{species} {name} floats {low:0.00} m above the land");
            if (name == "Neck")
                Assert.True(low < 0.1f, $"{species} neck floats {low:0.00} m above the land");
        }
        // In one piece: every joint sits where the skeleton puts it on its parent.
        var skeleton = AnimalTemplates.SkeletonOf(template.Species);
        foreach (var j in body.Body.GetComponentsInChildren<BallJoint>())
        {
            float gap = Vector3.Distance(j.Transform.LocalPosition, skeleton[j.SceneObject.Name].LocalPosition);
            Assert.True(gap < 0.02f, $"{species} {j.SceneObject.Name} came {gap:0.000} m away from its parent");
        }
        // On its side: the back neither up nor down the slope's normal.
        var hips = body.Part("Hips").Transform;
        var n = pen.Ground.NormalAt(hips.Position.X, hips.Position.Z);
        Assert.InRange(Vector3.Dot(hips.Up, n), -0.7f, 0.7f);

        // It stays where it came to rest until it is removed.
        host.RunSeconds(4.9f - rest.RestSeconds - 0.2f);
        Assert.True(SceneObject.Exists(body.Body), "the body went before its time");
        Assert.True(Vector3.Distance(restedAt, body.Centre) < 0.02f, $"the {species} crept {Vector3.Distance(restedAt, body.Centre):0.00} m after coming to rest");
    }

    [Fact]
    public void On_the_first_ground_the_scripted_hunters_kill_leaves_a_body_that_comes_to_rest_on_the_land()
    {
        using var host = HuntPlay.Boot();
        HuntPlay.Start(host, 0, 0);
        HuntPlay.Hunter(host);
        DeadBodyRest? rest = null;
        host.RunUntil(() => (rest = Scenes.FindComponents<DeadBodyRest>().FirstOrDefault()) != null, HuntPlay.Frames(240f));
        Assert.True(rest != null, "the scripted hunter killed nothing in four minutes");
        var ground = Terrain.Active!;
        var body = new RestingBody(rest!.SceneObject, ground);
        var species = SpeciesCatalogue.All.First(s => rest.SceneObject.Name.StartsWith(s.Name + "Dead", StringComparison.Ordinal));
        // The shot's camera may slow the time: wait by the body's own clock.
        host.RunUntil(() => rest.Resting, 2000);
        Assert.True(rest.Resting && rest.RestSeconds <= 3.6f, $"the {species.Name} still moves {rest.RestSeconds} s after its death");
        var restedAt = body.Centre;
        foreach (var part in body.Parts)
        {
            var (low, high) = body.Span(part);
            string name = part.SceneObject.Name;
            Assert.True(low > -0.05f, $"{species.Name} {name} sunk {-low:0.00} m into the land");
            if (name is "Hips" or "Chest") Assert.True(low < 0.05f, $"{species.Name} {name} floats {low:0.00} m above the land");
            if (name.StartsWith("Leg", StringComparison.Ordinal) || name.StartsWith("Shin", StringComparison.Ordinal))
                Assert.True(high <= species.BodyHeight, $"{species.Name} {name} sticks up {high:0.00} m");
        }
        host.Step(60);
        if (SceneObject.Exists(rest.SceneObject))
            Assert.True(Vector3.Distance(restedAt, body.Centre) < 0.02f, $"the body crept {Vector3.Distance(restedAt, body.Centre):0.00} m after coming to rest");
    }
}
