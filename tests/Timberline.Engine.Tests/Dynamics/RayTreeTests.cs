using System.Numerics;
using Timberline.Engine.Dynamics;
using Xunit;
using static Timberline.Engine.Tests.Dynamics.World;

namespace Timberline.Engine.Tests.Dynamics;

public class RayTreeTests
{
    // Every ray query must find exactly what each collider's own ray test finds, whichever tree the collider is in
    // at the time: still colliders in the static tree, moved, new and re-enabled ones in the dynamic tree, and
    // those that settle again gathered back into the static tree.
    [Fact]
    public void Queries_match_each_colliders_own_test_while_colliders_move_come_go_and_settle()
    {
        using var host = Start();
        var rnd = new Scatter(11);
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(rnd.Range(0, 100), rnd.Range(0, 4), rnd.Range(0, 100));
            all.Add(i % 2 == 0 ? Box("b" + i, p, new Vector3(rnd.Range(0.3f, 4), rnd.Range(0.3f, 4), rnd.Range(0.3f, 4))) : Sphere("s" + i, p, rnd.Range(0.2f, 2)));
        }
        var buffer = new RaycastHit[256];
        bool sawBoth = false;
        for (int round = 0; round < 90; round++)
        {
            // For the first 40 rounds 120 colliders walk, a few switch off and on, and one arrives each round; then
            // everything stands still and settles.
            if (round < 40)
            {
                for (int i = 0; i < 120; i++) all[i].Transform.Position += new Vector3(rnd.Range(-0.5f, 0.5f), 0, rnd.Range(-0.5f, 0.5f));
                all[150 + round].Enabled = round % 2 == 1;
                all.Add(Sphere("new" + round, new Vector3(rnd.Range(0, 100), 1, rnd.Range(0, 100)), 1f));
            }
            host.Step();
            var (inStatic, inDynamic) = host.Runtime.Physics.RayTreeCounts;
            sawBoth |= inStatic > 0 && inDynamic > 0;
            for (int r = 0; r < 30; r++)
            {
                var o = new Vector3(rnd.Range(-10, 110), rnd.Range(0, 3), rnd.Range(-10, 110));
                var d = Vector3.Normalize(new Vector3(rnd.Range(-1, 1), rnd.Range(-0.1f, 0.1f), rnd.Range(-1, 1)));
                float len = r % 3 == 0 ? 200f : 15f;
                var expected = new List<(string, float)>();
                foreach (var c in all)
                    if (c.IsActiveAndEnabled && c.Raycast(o, d, out var h, len)) expected.Add((c.Name, h.Distance));
                int n = Engine.Dynamics.Physics.RaycastAll(o, d, len, LayerMask.All, buffer);
                var found = buffer.Take(n).Select(h => (h.Collider!.Name, h.Distance)).ToList();
                Assert.Equal(expected.Order(), found.Order());
                bool any = Engine.Dynamics.Physics.Raycast(o, d, out var nearest, len, LayerMask.All);
                Assert.Equal(expected.Count > 0, any);
                if (any) Assert.Equal(expected.Min(e => e.Item2), nearest.Distance);
            }
        }
        Assert.True(sawBoth, "the walkers should have left the static tree for a while");
        // Still for 50 rounds: everything is back in the static tree.
        Assert.Equal(0, host.Runtime.Physics.RayTreeCounts.Dynamic);
    }

    [Fact]
    public void A_still_collider_moved_by_hand_is_found_where_it_went_and_not_where_it_was()
    {
        using var host = Start();
        var box = Box("box", new Vector3(0, 0, 10), Vector3.One);
        for (int i = 0; i < 10; i++) Box("other", new Vector3(50 + i * 2, 0, 0), Vector3.One);
        host.Step();
        Assert.True(Engine.Dynamics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
        Assert.Equal((11, 0), host.Runtime.Physics.RayTreeCounts);

        box.Transform.Position = new Vector3(5, 0, 10);
        Engine.Dynamics.Physics.SyncTransforms();

        Assert.False(Engine.Dynamics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
        Assert.True(Engine.Dynamics.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(box, hit.Collider);
        box.Enabled = false;
        Assert.False(Engine.Dynamics.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out _, 20f));
    }
}
