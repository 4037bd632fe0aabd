using System.Numerics;
using System.Runtime;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Xunit;
using static Timberline.Engine.Tests.Dynamics.World;

namespace Timberline.Engine.Tests.Core;

public sealed class WarmUpTests
{
    // The ray queries hand their tree walk a struct visitor, so each kind of query has a walk of its own; the first
    // nearest-hit ray of a hunt (an animal losing its footing) used to compile its walk on the game's thread.
    [Fact]
    public async Task The_warm_up_compiles_the_ray_walk_of_each_query_kind_before_its_first_ray()
    {
        await ScenesWarmUp.Start(typeof(Scenes).Assembly).WaitAsync(TimeSpan.FromMinutes(2));
        using var host = Start();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        host.Step();
        // Every ray query's shared code is used once, through the query that returns all hits.
        var hits = new RaycastHit[4];
        Assert.Equal(1, Physics.RaycastAll(new Vector3(1, 5, 0), -Vectors.Up, 20f, LayerMask.DefaultRaycastLayers, hits));

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        bool hit = Physics.Raycast(new Vector3(0, 5, 0), -Vectors.Up, out _, 20f);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.True(hit);
        Assert.Equal(0L, compiled);
    }
}
