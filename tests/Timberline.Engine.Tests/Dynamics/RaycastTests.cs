/*
 * Pins down what ray queries and collider bounds return, using small scenes whose distances can be
 * worked out by hand and one large scattered scene. Each test opens a host, places colliders with
 * the World builders and then calls the static Physics queries. Queries that fill a buffer mostly
 * write into the shared Hits array and return a count, which Names turns into a sorted list for
 * comparison. The scattered scene instead takes each collider's own ray test as the reference for
 * the tree.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Xunit;
using static Timberline.Engine.Tests.Dynamics.World;

namespace Timberline.Engine.Tests.Dynamics;

public class RaycastTests
{
    /// <summary>
    /// Shared by the tests here, which works because xUnit runs the tests of one class one after
    /// another. Entries past the returned count may be left over from an earlier query.
    /// </summary>
    private static readonly RaycastHit[] Hits = new RaycastHit[64];

    /// <summary>
    /// Sorts by text, so "b10" comes before "b5" and "L31" before "L5"; expected lists must be
    /// written in that order. In Names(RaycastAll(...)) the query runs first and fills Hits before
    /// it is read here. Duplicates are kept, so a collider reported twice fails the comparison.
    /// </summary>
    private static string[] Names(int count) => Hits.Take(count).Select(h => h.Collider!.Name).Order().ToArray();

    [Fact]
    public void RaycastAll_reports_every_collider_on_the_line_once_in_any_order()
    {
        using var host = Start();
        // Made out of line order, so that nothing depends on the tree returning them sorted.
        Sphere("s30", new Vector3(0, 0, 30), 1f);
        Box("b10", new Vector3(0, 0, 10), Vector3.One);
        Capsule("c20", new Vector3(0, 0, 20), 0.5f, 3f);
        Box("b5", new Vector3(0, 0, 5), new Vector3(2, 2, 0.5f));
        // Spans x from 2.5 to 3.5, so a ray along x = 0 passes it by.
        Box("off", new Vector3(3, 0, 15), Vector3.One);
        Sphere("far", new Vector3(0, 0, 80), 1f);

        // The direction has length 2 on purpose: the distances checked below are in world units,
        // so the query must not scale them by the length of the direction.
        int n = Engine.Dynamics.Physics.RaycastAll(Vector3.Zero, new Vector3(0, 0, 2), 50f, Engine.Dynamics.Physics.DefaultRaycastLayers, Hits);

        // "far" is missing because its near side is at z = 79, beyond the reach of 50.
        Assert.Equal(new[] { "b10", "b5", "c20", "s30" }, Names(n));
        var byName = Hits.Take(n).ToDictionary(h => h.Collider!.Name);
        // The box is 0.5 deep, so its near face is at 5 - 0.25 = 4.75. The others follow the same
        // way: 10 - 0.5, 20 - 0.5 and 30 - 1.
        Assert.Equal(4.75f, byName["b5"].Distance, 4);
        Assert.Equal(9.5f, byName["b10"].Distance, 4);
        Assert.Equal(19.5f, byName["c20"].Distance, 4);
        Assert.Equal(29f, byName["s30"].Distance, 4);
        Assert.Equal(new Vector3(0, 0, -1), byName["s30"].Normal);
        Assert.Equal(new Vector3(0, 0, 29), byName["s30"].Point);
        Assert.Same(byName["b10"].Collider!.Transform, byName["b10"].Transform);

        // The nearest one; a full buffer keeps what fits; the shared-buffer overload agrees.
        Assert.True(Engine.Dynamics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var first, 50f));
        Assert.Equal("b5", first.Collider!.Name);
        // Four colliders are in reach, but the count returned is what was stored, not what was
        // found.
        Assert.Equal(2, Engine.Dynamics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f, -1, new RaycastHit[2]));
        Assert.Equal(4, Engine.Dynamics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f).Length);
        // Without a length the ray also reaches "far", which makes five.
        Assert.Equal(5, Engine.Dynamics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Length);
        // A zero direction gives no hits rather than an exception or NaN distances.
        Assert.Equal(0, Engine.Dynamics.Physics.RaycastAll(Vector3.Zero, Vector3.Zero, 50f, -1, Hits));
    }

    [Fact]
    public void Layer_masks_leave_out_the_listed_layers_and_the_default_skips_only_ignore_raycast()
    {
        using var host = Start();
        int[] layers = { 0, 2, 4, 5, 26, 27, 29, 31 };
        // One box per layer, 3 apart and 1 deep, so they stand clear of each other from z = 5 to z
        // = 26 and one ray can meet all eight.
        for (int i = 0; i < layers.Length; i++) Box($"L{layers[i]}", new Vector3(0, 0, 5 + 3 * i), Vector3.One, layer: layers[i]);

        int bullets = LayerMask.Except(2, 4, 26, 27, 29);
        // All bits set except 2, 4, 26, 27 and 29: those bits add up to 738197524, and the
        // complement of that is -738197525. Layer 31 is the sign bit, so a mask that includes it
        // is negative.
        Assert.Equal(-738197525, bullets);
        Assert.Equal(new[] { "L0", "L31", "L5" }, Names(Engine.Dynamics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, bullets, Hits)));
        Assert.Equal(new[] { "L0", "L26", "L27", "L29", "L31", "L4", "L5" }, Names(Engine.Dynamics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Engine.Dynamics.Physics.DefaultRaycastLayers, Hits)));
        Assert.Equal(8, Engine.Dynamics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.All, Hits));
        Assert.Equal(new[] { "L4" }, Names(Engine.Dynamics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Of(4), Hits)));
        // Layer 0 holds the nearest box, at z = 5; with it masked out the next one, L2 at z = 8,
        // must win.
        Assert.True(Engine.Dynamics.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit, 100f, LayerMask.Except(0)));
        Assert.Equal("L2", hit.Collider!.Name);
        // A mask has 32 bits, so 31 is the last valid layer.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Of(32));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_finds_what_lies_beyond_it()
    {
        using var host = Start();
        Box("box", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Sphere("ball", new Vector3(10, 1, 0), 1.5f);
        Capsule("pole", new Vector3(20, 1, 0), 0.5f, 4f);
        // Centred at y = -1 and 2 high, so its top is at y = 0, one unit below the probes that
        // start at y = 1.
        Box("floor", new Vector3(0, -1, 0), new Vector3(100, 2, 100));

        foreach (var x in new[] { 0f, 10f, 20f })
        {
            // A ground probe from the centre of the shape straight down.
            Assert.True(Engine.Dynamics.Physics.Raycast(new Vector3(x, 1, 0), -Vectors.Up, out var hit, 5f));
            Assert.Equal("floor", hit.Collider!.Name);
            Assert.Equal(1f, hit.Distance, 4);
            Assert.Equal(Vectors.Up, hit.Normal);
        }
        // The list form must leave out the surrounding box too, not just rank it behind the floor.
        Assert.Equal(new[] { "floor" }, Names(Engine.Dynamics.Physics.RaycastAll(new Vector3(0, 1, 0), -Vectors.Up, 5f, -1, Hits)));
        // From outside, the same shapes are hit.
        Assert.True(Engine.Dynamics.Physics.Raycast(new Vector3(0, 10, 0), -Vectors.Up, out var top, 20f));
        // The top of the box is at y = 2, so a ray from y = 10 travels 8.
        Assert.Equal(("box", 8f), (top.Collider!.Name, top.Distance));
        // Starting exactly on a face and leaving it does not hit it either.
        Assert.False(Engine.Dynamics.Physics.Raycast(new Vector3(0, 2, 0), Vectors.Up, out _, 5f));
    }

    [Theory]
    [InlineData(-5f, 0.5f, 0.5f, 1f, 0f, 0f)]    // along the top front edge
    [InlineData(-5f, -0.5f, -0.5f, 1f, 0f, 0f)]  // along the bottom back edge
    [InlineData(0.5f, 5f, 0.5f, 0f, -1f, 0f)]    // down a vertical edge
    [InlineData(0.5f, 0.5f, -5f, 0f, 0f, 1f)]    // along a z edge
    [InlineData(-5f, 0.5f, 0f, 1f, 0f, 0f)]      // along the middle of the top face
    public void A_ray_exactly_along_a_box_edge_or_face_hits_it_once(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        using var host = Start();
        // Spans -0.5 to 0.5 on each axis, so the 0.5 coordinates in the data lie exactly on its
        // faces, where rounding could lose a hit or double it.
        Box("box", Vector3.Zero, Vector3.One);
        // A second box sharing the faces on the far side, so a ray along the seam must meet both, each once.
        Box("next", new Vector3(dx, dy, dz) * 1f, Vector3.One);
        var o = new Vector3(ox, oy, oz);
        var d = new Vector3(dx, dy, dz);

        int n = Engine.Dynamics.Physics.RaycastAll(o, d, 20f, -1, Hits);

        // A hit counted twice would show up here as a repeated name.
        Assert.Equal(new[] { "box", "next" }, Names(n));
        Assert.True(Engine.Dynamics.Physics.Raycast(o, d, out var hit, 20f));
        Assert.Equal("box", hit.Collider!.Name);
        // Each ray starts 5 units from the centre along its own axis, and the near face is half a
        // unit closer.
        Assert.Equal(4.5f, hit.Distance, 4);
        // Although the ray also touches side faces, the normal must be that of the face it enters
        // through.
        Assert.Equal(-d, hit.Normal);
    }

    [Fact]
    public void Rays_along_the_seams_of_turned_boxes_do_not_slip_through()
    {
        using var host = Start();
        // A row of boxes turned by 90 degree steps (turns that are not exact in floats) meeting face to face.
        for (int i = 0; i < 8; i++) Box($"b{i}", new Vector3(i, 0, 0), Vector3.One, Rotations.Euler(0, 90 * i, 0));
        // The row runs from x = -0.5 to 7.5. Quarter turns map a cube onto itself, so these lines
        // stay on its edges and side faces up to rounding, and missing even one box gives a count
        // below 8.
        foreach (var y in new[] { 0.5f, -0.5f, 0f })
            foreach (var z in new[] { 0.5f, -0.5f })
                Assert.Equal(8, Engine.Dynamics.Physics.RaycastAll(new Vector3(-3, y, z), Vector3.UnitX, 20f, -1, Hits));
    }

    [Fact]
    public void Triggers_are_hit_unless_the_query_ignores_them()
    {
        using var host = Start();
        // The trigger stands in front of the wall, so the name of the first hit tells whether
        // triggers were considered.
        Box("zone", new Vector3(0, 0, 5), new Vector3(4, 4, 1)).IsTrigger = true;
        Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));

        Assert.True(Engine.Dynamics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("zone", hit.Collider!.Name);
        Assert.True(Engine.Dynamics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerQuery.Ignore));
        Assert.Equal("wall", hit.Collider!.Name);
        // The list query has to honour the same setting as the nearest-hit query.
        Assert.Equal(new[] { "wall" }, Names(Engine.Dynamics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, -1, Hits, TriggerQuery.Ignore)));
    }

    [Fact]
    public void The_tree_agrees_with_testing_every_collider_while_they_move_and_come_and_go()
    {
        using var host = Start();
        // The fixed seed makes the round and ray numbers in a failure message repeatable.
        var rnd = new Scatter(3);
        var all = new List<Collider>();
        for (int i = 0; i < 600; i++)
        {
            var p = new Vector3(rnd.Range(-100, 100), rnd.Range(0, 6), rnd.Range(-100, 100));
            Collider c = (i % 3) switch
            {
                0 => Box($"c{i}", p, new Vector3(rnd.Range(0.3f, 6), rnd.Range(0.3f, 4), rnd.Range(0.3f, 6)), Rotations.Euler(rnd.Range(0, 90), rnd.Range(0, 360), 0)),
                1 => Sphere($"c{i}", p, rnd.Range(0.2f, 3)),
                _ => Capsule($"c{i}", p, rnd.Range(0.2f, 1), rnd.Range(0.5f, 5), (CapsuleAxis)(i % 3)),
            };
            all.Add(c);
        }
        // As large as the number of colliders, so a full buffer can never hide a missing hit.
        var buffer = new RaycastHit[600];
        for (int round = 0; round < 4; round++)
        {
            // In the first round no step has run yet, so freshly made colliders must already be
            // found.
            for (int r = 0; r < 300; r++)
            {
                var o = new Vector3(rnd.Range(-110, 110), rnd.Range(0, 6), rnd.Range(-110, 110));
                var d = Vector3.Normalize(new Vector3(rnd.Range(-1, 1), rnd.Range(-0.2f, 0.2f), rnd.Range(-1, 1)));
                float reach = rnd.Range(2, 120);
                int n = Engine.Dynamics.Physics.RaycastAll(o, d, reach, -1, buffer);
                var got = buffer.Take(n).Select(h => h.Collider!).ToHashSet();
                // The slow but simple reference: ask each enabled collider directly, with no tree
                // involved.
                var want = all.Where(c => c.IsActiveAndEnabled && c.Raycast(o, d, out _, reach)).ToHashSet();
                Assert.True(want.SetEquals(got), $"round {round} ray {r}: {want.Count} expected, {got.Count} found");
                // The set above would swallow a collider reported twice; comparing the raw count
                // exposes it.
                Assert.Equal(n, got.Count);
                bool any = Engine.Dynamics.Physics.Raycast(o, d, out var nearest, reach, -1);
                Assert.Equal(want.Count > 0, any);
                // Min is taken only when something was hit, as it throws on an empty sequence. The
                // tree's nearest distance must match the smallest one from the direct tests.
                if (any) Assert.Equal(want.Min(c => { c.Raycast(o, d, out var h, reach); return h.Distance; }), nearest.Distance, 4);
            }
            // Move a third, switch some off and on, then step so that the world catches up.
            for (int i = round % 3; i < all.Count; i += 3)
                all[i].Transform.Position += new Vector3(rnd.Range(-8, 8), 0, rnd.Range(-8, 8));
            // The start shifts with the round, so different colliders are switched: 0, 17, 34 in
            // the first round and 1, 18, 35 in the second.
            for (int i = round; i < all.Count; i += 17) all[i].Enabled = !all[i].Enabled;
            host.Step();
        }
    }

    [Fact]
    public void Bounds_follow_the_transform_with_its_turn_and_scale()
    {
        using var host = Start();
        var box = Box("box", new Vector3(1, 2, 3), new Vector3(2, 2, 2), Rotations.Euler(0, 45, 0));
        var b = box.Bounds;
        Assert.Equal(1f, b.Center.X, 4);
        // A square of half-width 1 turned by 45 degrees reaches cos 45 + sin 45 = √2 along x,
        // while its height is unchanged.
        Assert.Equal(MathF.Sqrt(2), b.Extents.X, 4);
        Assert.Equal(1f, b.Extents.Y, 4);
        // No step follows, so the bounds must reflect a new scale as soon as they are read.
        box.Transform.LocalScale = new Vector3(1, 3, 1);
        Assert.Equal(3f, box.Bounds.Extents.Y, 4);
        // X and Z are overwritten with the expected values so that only the top is compared: 2 + 1
        // * 3 = 5.
        Assert.Equal(new Vector3(1, 5, 3), box.Bounds.Max with { X = 1, Z = 3 });
        Assert.True(box.Bounds.Contains(new Vector3(1, 4.9f, 3)));
        Assert.False(box.Bounds.Contains(new Vector3(1, 5.1f, 3)));
        // The bottom of the ball is at 5.9 - 1 = 4.9, just under the box top at 5; raising it by
        // 0.2 puts it at 5.1 and clear.
        var ball = Sphere("ball", new Vector3(1, 5.9f, 3), 1f);
        Assert.True(box.Bounds.Intersects(ball.Bounds));
        ball.Transform.Position += Vectors.Up * 0.2f;
        Assert.False(box.Bounds.Intersects(ball.Bounds));
        Assert.Null(box.AttachedBody);
        var body = Body(box);
        Assert.Same(body, box.AttachedBody);
        // The child has no body of its own, so its collider must find the one on its parent.
        Assert.Same(body, new SceneObject("child").Transform.SetParentAnd(box.Transform).SceneObject.AddComponent<SphereCollider>().AttachedBody);
    }
}

internal static class TransformTestExtensions
{
    /// <summary>
    /// Returns the child rather than the parent, so that a test can parent an object and go on
    /// using it in one expression.
    /// </summary>
    public static Transform SetParentAnd(this Transform child, Transform parent)
    {
        child.SetParent(parent, false);
        return child;
    }
}
