// One game runs per process: a host made while another is open is refused, and a host made after the first is
// disposed starts from the look and the render order of a fresh run, whatever the first one left behind.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Engine.Tests.Hosting;

/// <summary>
/// These tests touch process-wide state, so each host has to be disposed before the next one can
/// open.
/// </summary>
public sealed class OneGameTests
{
    [Fact]
    public void A_second_host_while_one_is_open_is_refused_naming_the_open_one_and_the_open_one_plays_on()
    {
        using var first = new HeadlessHost(new HostOptions { Seed = 3, LogToConsole = false });
        var marker = new SceneObject("Kept");
        first.Step(2);

        // The refusal comes from the constructor itself, so there is no second host to dispose.
        var refused = Assert.Throws<InvalidOperationException>(() => new HeadlessHost(new HostOptions { Seed = 4, LogToConsole = false }));
        Assert.Contains("HeadlessHost (seed 3", refused.Message, StringComparison.Ordinal);
        Assert.Contains("2 frames run", refused.Message, StringComparison.Ordinal);
        // The message must also name the test that opened the first host; nameof keeps the check
        // in step when this method is renamed.
        Assert.Contains(nameof(A_second_host_while_one_is_open_is_refused_naming_the_open_one_and_the_open_one_plays_on), refused.Message, StringComparison.Ordinal);

        // The refused host took nothing over: the first one's world is still the current one.
        Assert.Same(first, GameHost.Open);
        Assert.Same(first.Runtime, Runtime.Current);
        Assert.Same(marker, first.Runtime.FindByPath("Kept"));
        first.Step();

        // The using declaration disposes this host again at the end of the method, so a second
        // Dispose has to be harmless, even while another host has been opened since.
        first.Dispose();
        Assert.Null(GameHost.Open);
        using var next = new HeadlessHost(new HostOptions { Seed = 4, LogToConsole = false });
        Assert.Same(next, GameHost.Open);
    }

    [Fact]
    public void A_host_after_another_starts_with_a_fresh_look_camera_order_and_particle_seeds()
    {
        (Vector3[] Sparks, int Order) Run(bool dressUp)
        {
            // Disposed when Run returns, which is what lets the next call open its own host.
            using var host = new HeadlessHost(new HostOptions { Seed = 9, LogToConsole = false });
            Assert.Equal(0f, Atmosphere.CloudCover);
            Assert.False(ColorGrading.Enabled);
            Assert.Equal(1f, ColorGrading.Exposure);
            if (dressUp)
            {
                Atmosphere.CloudCover = 0.8f;
                Atmosphere.MistDensity = 0.3f;
                ColorGrading.Enabled = true;
                ColorGrading.Exposure = 2f;
                // These are made before the measured camera and sparks, so a counter or seed that
                // outlived the host would shift the results of the next run.
                for (int i = 0; i < 3; i++) new SceneObject("Extra camera " + i).AddComponent<Camera>();
                new SceneObject("Extra sparks").AddComponent<ParticleBurst>(b => b.BurstOnEnable = 5);
            }
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            // With no burst on enable, the particles measured come from Emit alone.
            var burst = new SceneObject("Sparks").AddComponent<ParticleBurst>(b => b.BurstOnEnable = 0);
            burst.Emit(4);
            host.Step(3);
            // The velocities are copied into an array before the host is disposed.
            return (burst.Particles.ToArray().Select(p => p.Velocity).ToArray(), cam.registrationOrder);
        }

        // The dressed-up run sits between two plain ones; if it left anything behind, the second
        // plain run would differ from the first.
        var plain = Run(dressUp: false);
        Run(dressUp: true);
        var again = Run(dressUp: false);
        Assert.Equal(plain.Sparks, again.Sparks);
        Assert.Equal(plain.Order, again.Order);
    }
}
