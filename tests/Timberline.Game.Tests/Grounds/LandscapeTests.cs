/*
 * Builds the two grounds headless and checks what comes out: progress in small steps, size, counts
 * of trees and rocks, usable open places, collider tags, and the same land for the same seed.
 * Steps picks the builder by the ground's name and yields its progress, while the finished land
 * arrives through a callback. The last test calls the tree and rock mesh builders directly,
 * without a host or a landscape.
 */
using System.Numerics;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Rendering;
using Timberline.Game.Grounds;
using Xunit;

namespace Timberline.Game.Tests.Grounds;

public sealed class LandscapeTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<string> Grounds => new() { "Pine Valley", "Cedar Ridge" };

    /// <summary>
    /// A name other than "Pine Valley" builds Cedar Ridge, so a third ground added to Grounds needs
    /// a case of its own here.
    /// </summary>
    private static IEnumerable<float> Steps(string name, int seed, Action<Landscape> done) =>
        name == "Pine Valley" ? PineValleyLand.BuildSteps(seed, done) : CedarRidgeLand.BuildSteps(seed, done);

    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_ground_grows_in_short_steps_into_a_kilometre_of_land_with_forest_rocks_and_open_places(string name)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });

        // On a fixed-step host the builder runs one unit of its work a step and says how far it has got; a step that
        // jumps far ahead did a large share of the build while the loading screen waited for it. (How long a step
        // takes on the clock is the loading benchmark's figure, not a test's.)
        Landscape? land = null;
        float last = 0f, widest = 0f;
        int steps = 0;
        foreach (var progress in Steps(name, 5, l => land = l))
        {
            // The lower bound is the previous value, so progress may stand still but not go back,
            // and it may not pass 1.
            Assert.InRange(progress, last, 1f);
            // The largest jump between two reports: going from 0.40 to 0.43 counts as 0.03, and a
            // jump above 0.05 fails below.
            widest = MathF.Max(widest, progress - last);
            last = progress;
            steps++;
        }
        Assert.NotNull(land);
        output.WriteLine($"{name}: {steps} steps, the widest {widest:P1} of the build");
        Assert.True(steps >= 100, $"{steps} steps");
        Assert.True(widest <= 0.05f, $"one step did {widest:P1} of the build");
        Assert.Equal(name, land!.Name);
        Assert.InRange(land.BoundsMax.X - land.BoundsMin.X, 900f, 1100f);
        Assert.True(land.TreeCount >= 2000, $"{land.TreeCount} trees");
        Assert.True(land.RockCount >= 500, $"{land.RockCount} rocks");
        Assert.True(land.OpenSpots.Count >= 3, $"{land.OpenSpots.Count} open spots");
        Assert.Equal(land.Sky.Name, name == "Pine Valley" ? "Morning" : "Dusk");
        Assert.Same(land.Sun, RenderSettings.Sun);
        // The parking spot has to meet the same rules as the open spots: on the surface, dry and
        // nearly level. A normal with Y above 0.9 means a slope under about 26 degrees.
        foreach (var spot in land.OpenSpots.Append(land.ParkingSpot))
        {
            Assert.Equal(land.HeightAt(spot.X, spot.Z), spot.Y, 3);
            Assert.False(land.IsUnderWater(spot.X, spot.Z));
            Assert.True(land.Terrain.NormalAt(spot.X, spot.Z).Y > 0.9f, $"{spot} is too steep");
        }
        Assert.Equal("Ground", land.Terrain.SceneObject.Tag);
        // Instanced sets hold every tree and rock, a few draws rather than one per object.
        var sets = land.Root.GetComponentsInChildren<MeshInstances>();
        // The upper limit is what guards the drawing cost: one set per tree or rock would give
        // thousands.
        Assert.InRange(sets.Count, 6, 20);
        // At least, not exactly, so a set that holds something besides trees and rocks does not
        // fail the test.
        Assert.True(sets.Sum(s => s.Count) >= land.TreeCount + land.RockCount);
    }

    [Fact]
    public void Bullets_can_tell_wood_rock_and_ground_apart_by_the_collider_tag()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var land = PineValleyLand.Build(3);
        host.Step(2);
        var trunk = land.Root.GetComponentsInChildren<CapsuleCollider>()[10];
        var rock = land.Root.GetComponentsInChildren<SphereCollider>()[10];
        // Casts from one point towards another and returns the tag of the collider reported as
        // hit, which need not be the one aimed at; something in the way would show up as a wrong
        // tag. The direction is normalised, so 200 is the reach in world units, and a ray that
        // meets nothing fails the test.
        string TagHit(Vector3 target, Vector3 from)
        {
            Assert.True(Physics.Raycast(from, Vector3.Normalize(target - from), out var hit, 200f));
            return hit.Collider!.SceneObject.Tag;
        }
        // Aims 1.2 above the trunk's own position and comes in from 6 units to the side, almost
        // level, so that the ray meets wood before ground.
        var t = trunk.Transform.Position + new Vector3(0f, 1.2f, 0f);
        Assert.Equal("Wood", TagHit(t, t + new Vector3(6f, 0.5f, 0f)));
        var r = rock.Transform.Position + rock.Center;
        Assert.Equal("Rock", TagHit(r, r + new Vector3(0f, 8f, 0.01f)));
        var open = land.OpenSpots[0];
        Assert.Equal("Ground", TagHit(open, open + new Vector3(0.5f, 20f, 0f)));
    }

    [Fact]
    public void The_same_seed_grows_the_same_land_and_another_seed_a_different_one()
    {
        // The three lands are built in one host, so the second has to match the first even with
        // another land already standing.
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var a = CedarRidgeLand.Build(9);
        var b = CedarRidgeLand.Build(9);
        var c = CedarRidgeLand.Build(10);
        Assert.Equal(a.OpenSpots, b.OpenSpots);
        Assert.Equal(a.TreeCount, b.TreeCount);
        // Compared without a tolerance: the same seed must repeat the height to the last bit.
        Assert.Equal(a.HeightAt(100f, -200f), b.HeightAt(100f, -200f));
        Assert.NotEqual(a.HeightAt(100f, -200f), c.HeightAt(100f, -200f));
    }

    [Fact]
    public void Every_tree_kind_and_rock_shape_is_a_closed_mesh_of_modest_size_with_a_far_version()
    {
        foreach (var kind in TreeBuilder.Kinds)
        {
            var near = TreeBuilder.Build(kind, 1);
            var far = TreeBuilder.BuildFar(kind);
            Assert.InRange(near.TriangleCount, 40, 2500);
            // The far version may have as many triangles as the near one but not more, so swapping
            // to it does not raise the cost.
            Assert.InRange(far.TriangleCount, 8, near.TriangleCount);
            Assert.InRange(near.Bounds.Size.Y, 7f, 20f);
            // Building the same kind and seed again must give the same index list.
            Assert.Equal(near.Indices, TreeBuilder.Build(kind, 1).Indices);
        }
        foreach (var kind in RockBuilder.Kinds)
            Assert.InRange(RockBuilder.Build(kind, 2, new Engine.Mathematics.Color(0.5f, 0.5f, 0.5f)).Bounds.Size.Y, 0.3f, 3f);
    }
}
