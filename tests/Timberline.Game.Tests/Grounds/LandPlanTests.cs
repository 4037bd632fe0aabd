/*
 * Grows land from a recipe together with a plan of clearings and paths, then checks where the
 * paths run, where no tree stands, and that equal input gives an equal result. Grow drives the
 * builder to its end and passes it Plan, which receives the land and sets its targets relative to
 * the first open spot. Trunks reads the trees back from the current runtime, so a host must be
 * running before Grow and must still be alive when Trunks is called. The last test works on
 * LandPlan alone and needs no host.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Game.Grounds;
using Xunit;

namespace Timberline.Game.Tests.Grounds;

public sealed class LandPlanTests
{
    /// <summary>
    /// The builder works step by step as it is enumerated, so the empty loop is what builds the
    /// land; without it the callbacks would not run and land would stay null. The seed is fixed at
    /// 4, and a name other than "pine" gives the cedar recipe.
    /// </summary>
    private static Landscape Grow(string ground, Func<Landscape, LandPlan> plan)
    {
        var recipe = ground == "pine" ? PineValleyLand.Recipe : CedarRidgeLand.Recipe;
        Landscape? land = null;
        foreach (var _ in LandBuilder.Steps(recipe, 4, l => land = l, l => Task.FromResult(plan(l)))) { }
        return land!;
    }

    // Two clearings a long walk from the first open place, one over rough ground, with a path to each.
    private static LandPlan Plan(Landscape land)
    {
        var plan = new LandPlan();
        var from = land.OpenSpots[0];
        foreach (var (dx, dz) in new[] { (180f, 140f), (-150f, 220f) })
        {
            // Targets stay 60 units inside the bounds. Were BoundsMax.X 500 and the open spot at X
            // 400, the offset of 180 would give 580, clamped to 440.
            float x = Math.Clamp(from.X + dx, land.BoundsMin.X + 60f, land.BoundsMax.X - 60f);
            float z = Math.Clamp(from.Z + dz, land.BoundsMin.Z + 60f, land.BoundsMax.Z - 60f);
            // A target in water moves to the other side of the start: the offset of +180 becomes
            // -180, with z kept.
            if (land.IsUnderWater(x, z)) x = from.X - dx;
            var to = land.GroundPoint(x, z);
            plan.AddClearing(to, 25f);
            plan.AddPath(from, to);
        }
        // The first path is added a second time on purpose: the test expects two paths, not three,
        // so the plan has to drop a duplicate.
        plan.AddPath(plan.Paths[0].From, plan.Paths[0].To);
        return plan;
    }

    /// <summary>
    /// The order is that of the runtime's object list, and the repeat test compares these arrays
    /// item by item, so a change in the order of planting fails it too.
    /// </summary>
    private static Vector3[] Trunks() =>
        Runtime.Current.Objects.Where(o => o.Tag == LandBuilder.WoodTag).Select(o => o.Transform.Position).ToArray();

    [Theory]
    [InlineData("pine")]
    [InlineData("cedar")]
    public void Paths_follow_the_land_round_steep_ground_and_water_into_clearings_no_tree_stands_in(string ground)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var land = Grow(ground, Plan);
        var trunks = Trunks();
        Assert.Equal(land.TreeCount, trunks.Length);
        Assert.True(land.TreeCount >= 2000, $"{land.TreeCount} trees");
        Assert.Equal(2, land.Plan.Paths.Count);
        Assert.Equal(2, land.Paths.Count);
        foreach (var (centre, radius) in land.Plan.Clearings)
            Assert.DoesNotContain(trunks, t => Vector2.Distance(new(t.X, t.Z), new(centre.X, centre.Z)) < radius);
        for (int i = 0; i < land.Paths.Count; i++)
        {
            var path = land.Paths[i];
            var (from, to) = land.Plan.Paths[i];
            Assert.True(Vector3.Distance(path[0], from) < 1f && Vector3.Distance(path[^1], to) < 1f, $"path {i} runs from {path[0]} to {path[^1]}");
            int steep = 0;
            for (int k = 0; k < path.Length; k++)
            {
                var p = path[k];
                Assert.Equal(land.HeightAt(p.X, p.Z), p.Y, 3);
                Assert.False(land.IsUnderWater(p.X, p.Z), $"path {i} goes under water at {p}");
                if (k > 0) Assert.InRange(Vector3.Distance(path[k - 1], p), 0f, 6f);
                // A normal with Y 0.8 belongs to a slope of about 37 degrees, since cos 36.9° is
                // 0.8.
                if (land.NormalAt(p.X, p.Z).Y < 0.8f) steep++;
                // Worn all along, but for its ends (the path fades out into the clearing it leads to).
                if (k > 2 && Vector3.Distance(p, to) > 15f)
                {
                    Assert.True(land.PathWearAt(p.X, p.Z) > 0.9f, $"path {i} is not worn at {p}");
                    Assert.DoesNotContain(trunks, t => Vector2.Distance(new(t.X, t.Z), new(p.X, p.Z)) < 3f);
                }
            }
            // Whole-number division: a path of 120 points may have 2 steep ones, a path of fewer
            // than 50 none.
            Assert.True(steep <= path.Length / 50, $"{steep} of {path.Length} points of path {i} on slopes over 37 degrees");
        }
        // Paths keep off the land's rim, so the ground there is not worn.
        Assert.Equal(0f, land.PathWearAt(land.BoundsMin.X + 3f, land.BoundsMin.Z + 3f));
    }

    [Fact]
    public void The_same_seed_and_plan_grow_the_same_paths_and_forest()
    {
        // Declared outside the using block so that the first run's results outlive its host and
        // can be compared with the second's.
        Vector3[][] pathsA;
        Vector3[] trunksA;
        using (var host = new HeadlessHost(new HostOptions { LogToConsole = false }))
        {
            var a = Grow("cedar", Plan);
            pathsA = a.Paths.ToArray();
            trunksA = Trunks();
        }
        using (var host = new HeadlessHost(new HostOptions { LogToConsole = false }))
        {
            var b = Grow("cedar", Plan);
            Assert.Equal(pathsA.Length, b.Paths.Count);
            for (int i = 0; i < pathsA.Length; i++) Assert.Equal(pathsA[i], b.Paths[i]);
            Assert.Equal(trunksA, Trunks());
        }
    }

    [Fact]
    public void A_plan_refuses_ends_that_are_not_numbers()
    {
        var plan = new LandPlan();
        Assert.Throws<ArgumentOutOfRangeException>(() => plan.AddPath(new Vector3(float.NaN, 0f, 0f), Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => plan.AddClearing(Vector3.Zero, float.PositiveInfinity));
        // Both lists are still empty, so the refusal comes before anything is stored.
        Assert.Empty(plan.Paths);
        Assert.Empty(plan.Clearings);
    }
}
