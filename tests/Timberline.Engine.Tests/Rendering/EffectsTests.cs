/*
 * Checks particle bursts, line trails and renderer materials in a headless host. Time moves only
 * when the test steps the host, at 60 steps a second, so lifetimes can be counted in steps. The
 * particle and trail tests step past a lifetime and look at what is left, while the material test
 * needs no steps and compares what each renderer sees after a change.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Engine.Tests.Rendering;

public sealed class EffectsTests
{
    [Fact]
    public void Bursts_emit_up_to_their_limit_fall_and_die_without_touching_the_game_random_source()
    {
        using var a = new HeadlessHost(new HostOptions { Seed = 7 });
        var o = new SceneObject("Sparks");
        o.Transform.Position = new Vector3(0, 10, 0);
        // With no burst on enable, only the call to Emit adds particles. Equal lifetime bounds
        // make them all expire together after 0.5 s.
        var burst = o.AddComponent<ParticleBurst>(b => { b.BurstOnEnable = 0; b.MaxParticles = 20; b.MinLifetime = b.MaxLifetime = 0.5f; b.Drag = 0f; });
        burst.Emit(50);
        Assert.Equal(20, burst.AliveCount);
        Assert.All(burst.Particles.ToArray(), p => Assert.Equal(new Vector3(0, 10, 0), p.Position));
        // Drawn after the emission on purpose: had Emit used this random source, the number would
        // differ from the first draw of a fresh host with the same seed.
        float firstDraw = Rng.Float(0f, 1f);
        a.Step(12); // 0.2 s
        Assert.Equal(20, burst.AliveCount);
        Assert.All(burst.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 3f));
        // Together with the 12 steps before, this makes 0.7 s, past the lifetime of 0.5.
        a.Step(30);
        Assert.Equal(0, burst.AliveCount);
        // The first host is closed before the second one starts. The using disposes it once more
        // at the end of the method, so Dispose has to bear a second call.
        a.Dispose();

        using var b2 = new HeadlessHost(new HostOptions { Seed = 7 });
        Assert.Equal(firstDraw, Rng.Float(0f, 1f));
    }

    [Fact]
    public void Trails_follow_their_object_and_let_old_points_fade_away()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Tracer");
        var trail = o.AddComponent<LineTrail>(t => { t.Lifetime = 0.25f; t.MinVertexDistance = 0.5f; });
        for (int i = 0; i < 6; i++)
        {
            o.Transform.Position = new Vector3(0, 0, i);
            host.Step();
        }
        // Each move of 1 exceeds the minimum distance of 0.5 and adds a point. Six steps last 0.1
        // s, so none has reached the lifetime of 0.25 s.
        Assert.Equal(6, trail.PointCount);
        Assert.Equal(new Vector3(0, 0, 5), trail.GetPoint(trail.PointCount - 1));
        Assert.Equal(new Vector3(0, 0, 0), trail.GetPoint(0));
        host.Step(30);
        // After another 0.5 s the old points are gone, yet one point remains.
        Assert.Equal(1, trail.PointCount);

        trail.SetLine(Vector3.Zero, new Vector3(0, 0, 100));
        // A full second is four lifetimes, but a line set by hand keeps both ends and its age
        // stays 0.
        host.Step(60);
        Assert.Equal(2, trail.PointCount);
        Assert.Equal(0f, trail.AgeOf(0, 99f));
    }

    [Fact]
    public void A_renderer_changes_only_its_own_copy_of_a_shared_material_and_clones_take_their_own()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Color.White);
        var one = new SceneObject("One").AddComponent<MeshRenderer>(r => { r.SharedMaterial = shared; r.Mesh = Meshes.Cube(Color.White); });
        var two = new SceneObject("Two").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        // Going through Material gives this renderer its own copy, so the red reaches neither the
        // shared material nor the other renderer.
        one.Material.Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.White, two.EffectiveMaterial.Color);
        Assert.Equal(Color.Red, one.EffectiveMaterial.Color);

        var copy = SceneObject.Clone(one.SceneObject, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Red, copy.Material.Color);
        // The clone starts with the red it was copied with; changing it afterwards must not reach
        // back to the renderer it came from.
        copy.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, one.Material.Color);

        one.Transform.Position = new Vector3(10, 0, 0);
        one.Transform.LocalScale = new Vector3(2, 2, 2);
        // World bounds follow the transform: the centre moves with the position and the size grows
        // with the scale.
        Assert.Equal(new Bounds(new Vector3(10, 0, 0), new Vector3(2, 2, 2)), one.WorldBounds);
    }
}
