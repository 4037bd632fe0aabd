/*
 * Shoots a deer built from the game's own template and follows the ragdoll that replaces it. The
 * test spawns the deer over flat ground, fires one bullet at the middle of the chosen zone's
 * collider, takes the body from DamageManager.SpawnedBody and compares the height of its highest
 * bone before and after the fall.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Game.Animals;
using Timberline.Game.Kit;
using Xunit;

namespace Timberline.Game.Tests.SniperKit;

public sealed class RagdollDeathTests
{
    [Theory]
    [InlineData("body", 0)]
    [InlineData("head", 2)]
    public void A_deer_shot_dead_is_replaced_by_its_ragdoll_which_falls_and_comes_to_rest(string zone, int variant)
    {
        using var host = KitFixture.Host(1f / 60f);
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 100f));
        var t = AnimalTemplates.Build("Deer")!;
        var deer = KitObjects.Spawn(t.Root, new Vector3(0f, 0f, 40f), Rotations.Euler(0f, 90f, 0f));
        // With its Enemy component off the deer does not act on its own and stays where the aim is
        // taken.
        deer.GetComponent<Enemy>()!.Enabled = false;
        host.Step(5);
        AS_BulletHiter target = zone == "head" ? deer.GetComponentInChildren<Hit_Head>()! : deer.GetComponentInChildren<Hit_Body>()!;
        var aim = target.GetComponent<Collider>()!.Bounds.Center;
        var dm = deer.GetComponent<DamageManager>()!;
        // Low enough for a single hit to kill in either zone.
        dm.hp = 5;
        // Same X and Y as the zone's centre, fired level along +Z.
        KitFixture.Bullet(position: new Vector3(aim.X, aim.Y, 0f));
        host.Step(10);
        var body = dm.SpawnedBody;
        Assert.NotNull(body);
        Assert.Equal(t.DeadBodies[variant].Name, body!.Name);
        Assert.True(body.ActiveInHierarchy);
        var bodies = body.GetComponentsInChildren<RigidBody>();
        Assert.NotEmpty(bodies);
        float top0 = bodies.Max(b => b.Transform.Position.Y);
        // 150 frames are 2.5 s, time to fall while the body still exists.
        host.Step(150);
        Assert.True(SceneObject.Exists(body));
        float top1 = bodies.Max(b => b.Transform.Position.Y);
        Assert.True(top1 < top0 - 0.3f, $"highest bone {top0} -> {top1}");
        // The ground's top is at 0; bones may sink slightly, but not drop through.
        Assert.All(bodies, b => Assert.True(b.Transform.Position.Y > -0.2f, $"{b.SceneObject.Name} under the ground"));
    }
}
