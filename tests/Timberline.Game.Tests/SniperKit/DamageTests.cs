/*
 * Follows a hit from the bullet through a zone to the animal's hit points, and from the killing
 * hit to the dead body that takes the animal's place. The Animal helper builds a small animal
 * whose zones are struck by real bullets in the damage tests, while the death tests call
 * DamageManager.ApplyDamage directly with a zone code. That code picks an entry of deadbody, and
 * the chosen variant takes over the pose of the bones with matching names. The last test covers
 * the starting velocity of ragdoll parts on its own.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Game.Animals;
using Timberline.Game.Kit;
using Xunit;

namespace Timberline.Game.Tests.SniperKit;

public sealed class DamageTests
{
    /// <summary>An animal of the kit's shape: damage manager and Enemy on the root, a body and a head zone, bones by name.</summary>
    private static (SceneObject Animal, DamageManager Damage, Enemy Enemy) Animal(int variants, int hp = 100)
    {
        var root = new SceneObject("Deer");
        root.Transform.Position = new Vector3(0f, 0f, 60f);
        var enemy = root.AddComponent<Enemy>();
        var dm = root.AddComponent<DamageManager>(d => d.hp = hp);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        // The body box spans heights 0.7 to 1.3 and the head is centred at 1 + 0.8 = 1.8, so level
        // shots at 1.0 and 1.8 each meet just one zone.
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 0.6f, 0.6f));
        body.AddComponent<Hit_Body>();
        var head = new SceneObject("Head");
        head.Transform.SetParent(body.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        // The tilt makes the head's pose differ from a new object's, so a variant that did not
        // copy rotations would be noticed.
        head.Transform.LocalRotation = Engine.Mathematics.Rotations.Euler(20f, 0f, 0f);
        head.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.3f, 0.3f));
        head.AddComponent<Hit_Head>();
        // Variants repeat the Body/Head path of the living animal, because the pose is carried
        // over by bone name, and they stay inactive until one is used.
        for (int i = 0; i < variants; i++)
        {
            var dead = new SceneObject("Dead" + i);
            dead.SetActive(false);
            var db = new SceneObject("Body");
            db.Transform.SetParent(dead.Transform, false);
            var dh = new SceneObject("Head");
            dh.Transform.SetParent(db.Transform, false);
            dm.deadbody.Add(dead);
        }
        return (root, dm, enemy);
    }

    [Theory]
    [InlineData(1.8f, 70)]  // head: trunc(3 x 10)
    [InlineData(1.0f, 90)]  // body: trunc(1 x 10)
    public void A_bullet_of_damage_10_takes_30_from_the_head_and_10_from_the_body(float height, int hpAfter)
    {
        using var host = KitFixture.Host();
        var (_, dm, _) = Animal(3);
        host.Step();
        KitFixture.Bullet(position: new Vector3(0f, height, 0f), setup: b => b.Damage = 10);
        // A bullet covers 790 x 0.02 = 15.8 m a step, so 8 steps are ample for an animal 60 m
        // away.
        host.Step(8);
        Assert.Equal(hpAfter, dm.hp);
        Assert.Single(SceneObject.FindAllWithTag("Untagged"), o => o.Name == "SoundHit");
    }

    [Fact]
    public void Damage_after_the_zone_multiplier_is_truncated()
    {
        using var host = KitFixture.Host();
        var (animal, dm, _) = Animal(3);
        host.Step();
        animal.GetComponentInChildren<Hit_Body>()!.DamageMult = 1.5f;
        KitFixture.Bullet(position: new Vector3(0f, 1f, 0f), setup: b => b.Damage = 5);
        host.Step(8);
        // 5 x 1.5 = 7.5 is cut to 7, leaving 93; rounding up would leave 92.
        Assert.Equal(93, dm.hp);
    }

    [Theory]
    [InlineData(0, "Dead0")]
    [InlineData(2, "Dead2")]
    [InlineData(1, "Dead1")]
    public void A_killing_hit_puts_the_variant_of_its_zone_code_in_the_animal_s_pose(int code, string variant)
    {
        using var host = KitFixture.Host();
        var (animal, dm, enemy) = Animal(3, hp: 10);
        host.Step();
        var headPose = animal.Transform.Find("Body/Head")!.Rotation;
        // The damage equals the 10 hit points, so reaching exactly 0 already kills.
        dm.ApplyDamage(10, code);
        Assert.True(enemy.IsDead);
        Assert.False(animal.ActiveSelf);
        var body = dm.SpawnedBody!;
        Assert.Equal(variant, body.Name);
        Assert.True(body.ActiveInHierarchy);
        var dead = body.Transform.Find("Body/Head")!;
        Assert.True(Quaternion.Dot(dead.Rotation, headPose) > 0.9999f);
        Assert.True(Vector3.Distance(animal.Transform.Find("Body/Head")!.Position, dead.Position) < 1e-4f);

        dm.ApplyDamage(50, 0); // already dead: nothing changes
        Assert.Equal(0, dm.hp);
        // The two objects have separate lifetimes: the hidden animal is gone within 1.1 s of the
        // kill, while its body outlasts that and is gone by 5.1 s.
        host.RunSeconds(1.1f);
        Assert.False(SceneObject.Exists(animal));
        Assert.True(SceneObject.Exists(body));
        host.RunSeconds(4f);
        Assert.False(SceneObject.Exists(body));
    }

    [Fact]
    public void A_code_that_names_no_variant_leaves_the_animal_one_frame_then_a_random_variant_replaces_it()
    {
        using var host = KitFixture.Host();
        var (animal, dm, enemy) = Animal(2, hp: 10);
        host.Step();
        // Two variants have indexes 0 and 1, so code 2 is out of range and the choice waits for
        // the next frame.
        dm.ApplyDamage(30, 2); // a head shot on an animal with two variants
        Assert.True(enemy.IsDead);
        Assert.True(animal.ActiveSelf);
        Assert.Null(dm.SpawnedBody);
        host.Step();
        Assert.False(animal.ActiveSelf);
        Assert.Contains(dm.SpawnedBody!.Name, new[] { "Dead0", "Dead1" });
    }

    [Fact]
    public void An_animal_without_variants_dies_in_place()
    {
        using var host = KitFixture.Host();
        var (animal, dm, enemy) = Animal(0, hp: 10);
        host.Step();
        dm.ApplyDamage(10, 0);
        // Several frames pass so that a replacement delayed by a frame, as with an unmatched code,
        // would also show up.
        host.Step(5);
        Assert.True(enemy.IsDead);
        Assert.True(animal.ActiveSelf);
        Assert.Null(dm.SpawnedBody);
    }

    [Fact]
    public void A_ragdoll_starts_every_body_at_its_starting_velocity()
    {
        using var host = KitFixture.Host();
        var dead = new SceneObject("Dead");
        dead.AddComponent<RagdollForce>(r => r.startingVelocity = new Vector3(0f, 2f, 3f));
        var part = new SceneObject("Leg");
        part.Transform.SetParent(dead.Transform, false);
        // Gravity is off because one step of it would change the Y velocity by about 0.2. The part
        // is added after RagdollForce, which therefore can't collect its bodies before the first
        // step.
        var rb = part.AddComponent<RigidBody>(r => r.UseGravity = false);
        part.AddComponent<SphereCollider>();
        host.Step();
        Assert.Equal(new Vector3(0f, 2f, 3f), rb.Velocity);
    }
}
