/*
 * Checks the mesh builders, the combiner and the mesh class itself on arrays of positions,
 * indices, normals and colours, with no window or host. The shape test takes each shape by name
 * through a small factory and holds its triangles against a point inside it. The other tests
 * compare sizes, a height grid, merged parts and refused input with values worked out by hand.
 */
using System.Numerics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "cone", "truncated", "capsule", "sphere-smooth" };

    /// <summary>
    /// The last arm takes any name not listed above it, here "sphere-smooth", so a new shape needs
    /// its own arm or it is tested as the smooth sphere.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Meshes.Box(new Vector3(1, 2, 3), Color.Red),
        "sphere" => Meshes.Sphere(1.5f, Color.Red, 10, 6),
        "cylinder" => Meshes.Cylinder(0.5f, 2f, Color.Red, 7),
        "cone" => Meshes.Cone(1f, 3f, Color.Red, 6),
        "truncated" => Meshes.TruncatedCone(1f, 0.4f, 2f, Color.Red, 8),
        "capsule" => Meshes.Capsule(0.4f, 1.8f, Color.Red, 8),
        _ => Meshes.Sphere(1f, Color.Red, 8, 6, flat: false),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outwards_and_their_normals_agree(string name)
    {
        var m = Make(name);
        var centre = m.Bounds.Center;
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            // The corner order gives this vector its direction. These shapes are convex, so it
            // points outwards exactly when it agrees with the line from the centre to the
            // triangle's middle.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3} of the {name} faces inwards");
            Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t]]) > 0f, $"triangle {t / 3} of the {name} disagrees with its normal");
        }
        Assert.All(m.Colors, c => Assert.Equal(Color.Red, c));
    }

    [Fact]
    public void Shapes_have_the_sizes_asked_for()
    {
        Assert.Equal(new Vector3(1, 2, 3), Meshes.Box(new Vector3(1, 2, 3), Color.White).Bounds.Size);
        var cone = Meshes.Cone(1f, 3f, Color.White, 16).Bounds;
        Assert.Equal(0f, cone.Min.Y, 4);
        Assert.Equal(3f, cone.Max.Y, 4);
        var capsule = Meshes.Capsule(0.5f, 2f, Color.White).Bounds;
        Assert.Equal(2f, capsule.Size.Y, 3);
        Assert.Equal(1f, capsule.Size.X, 2);
    }

    [Fact]
    public void Height_grids_face_up_and_follow_the_height_function()
    {
        var grid = Meshes.Grid(new Vector3(10, 1, 20), new Vector2(8, 4), 4, 2, (x, z) => x * 0.1f, (_, n) => n.Y > 0.5f ? Color.Green : Color.Gray);
        Assert.Equal(4 * 2 * 2, grid.TriangleCount);
        // The height function gets x as placed, not as measured from the grid's corner: the lowest
        // point is 1 + 10 × 0.1 = 2 and the highest 1 + 18 × 0.1 = 2.8.
        Assert.Equal(new Vector3(10, 2, 20), grid.Bounds.Min);
        Assert.True(Vector3.Distance(new Vector3(18, 2.8f, 24), grid.Bounds.Max) < 1e-4f);
        Assert.All(grid.Normals, n => Assert.True(n.Y > 0.9f));
        Assert.All(grid.Colors, c => Assert.Equal(Color.Green, c));
    }

    [Fact]
    public void Combining_places_tints_and_keeps_mirrored_parts_facing_out()
    {
        var box = Meshes.Box(Vector3.One, Color.White);
        var merged = new MeshCombiner()
            .Add(box, new Vector3(0, 0.5f, 0), Quaternion.Identity, Vector3.One, new Color(0.5f, 1f, 0f))
            .Add(box, new Vector3(5, 0, 0), Rotations.Euler(0, 45, 0), new Vector3(-1, 2, 1), Color.Blue)
            .Build("pair");
        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        Assert.Equal(new Color(0.5f, 1f, 0f), merged.Colors[0]);
        Assert.Equal(Color.Blue, merged.Colors[^1]);
        Assert.Equal(-1f, merged.Bounds.Min.Y, 4); // the second box is twice as tall, centred on y = 0
        Assert.Equal(1f, merged.Bounds.Max.Y, 4);
        var half = box.Indices.Length;
        var centre = new Vector3(5, 0, 0);
        // Only the second box is walked, whose indices follow the first's. Its scale of −1 in x
        // turns every triangle inside out unless the combiner reverses the corner order.
        for (int t = half; t < merged.Indices.Length; t += 3)
        {
            var a = merged.Positions[merged.Indices[t]];
            var b = merged.Positions[merged.Indices[t + 1]];
            var c = merged.Positions[merged.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f);
        }
    }

    [Fact]
    public void Bad_arrays_are_refused_with_a_reason()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        Assert.Contains("threes", Assert.Throws<ArgumentException>(() => new Mesh("m", p, new[] { 0, 1 })).Message);
        Assert.Contains("outside", Assert.Throws<ArgumentException>(() => new Mesh("m", p, new[] { 0, 1, 3 })).Message);
        Assert.Contains("normal", Assert.Throws<ArgumentException>(() => new Mesh("m", p, new[] { 0, 1, 2 }, new Vector3[2])).Message);
        // Corners 0, 2, 1 run from Z to X, and Z × X is +Y, so the made normal points up; 0, 1, 2
        // would point down.
        var ok = new Mesh("m", p, new[] { 0, 2, 1 });
        Assert.True(ok.Normals[0].Y > 0.99f, "normals are made from the triangles when missing");
        int v = ok.Version;
        ok.Positions[1] = new Vector3(4, 0, 0);
        // MarkChanged has to follow a write into Positions: the test expects one version step from
        // it and bounds that reach the moved corner at x = 4.
        ok.MarkChanged();
        Assert.Equal(v + 1, ok.Version);
        Assert.Equal(4f, ok.Bounds.Max.X);
    }
}
