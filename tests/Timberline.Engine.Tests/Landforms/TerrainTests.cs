/*
 * Checks that a height field gives the same ground to height queries, the renderer's grid, ray
 * casts and falling bodies. Tests that query physics or place scene objects first start a host
 * with World.Start, whose using disposes it at the end of the test; plain HeightField and
 * TerrainNoise checks run on the data alone. Heights are set in the field's local space, and the
 * expected world values add the position of the terrain or object. The last test drives a
 * TerrainCollider straight from a field, with no terrain component between them.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Tests.Dynamics;
using Xunit;

namespace Timberline.Engine.Tests.Landforms;

public class TerrainTests
{
    /// <summary>
    /// Expected world heights are the field's value plus the terrain's Y of 5, and world (110, 210)
    /// is local (10, 10) because the terrain stands at (100, 5, 200).
    /// </summary>
    [Fact]
    public void Heights_are_bilinear_between_vertices_and_normals_follow_the_slope()
    {
        using var host = World.Start();
        var field = new HeightField(3, new Vector2(20, 20));   // vertices every 10 m
        field[1, 1] = 4f;
        field[2, 1] = 8f;
        var terrain = Engine.Landforms.Terrain.Create(field, new Vector3(100, 5, 200)).GetComponent<Engine.Landforms.Terrain>()!;

        Assert.Equal(9f, terrain.HeightAt(110, 210), 4);        // vertex (1,1)
        Assert.Equal(11f, terrain.HeightAt(115, 210), 4);       // halfway to (2,1)
        // The corners of this cell are 4, 8, 0 and 0, so the mean is 3 and the world height is 8.
        Assert.Equal(5f + (4f + 8f) / 4f, terrain.HeightAt(115, 215), 4);   // middle of a cell: mean of its corners
        Assert.Equal(5f, terrain.HeightAt(-50, -50), 4);        // outside: the nearest edge

        // A plane tilted along x: the normal leans against the rise.
        var ramp = new HeightField(5, new Vector2(40, 40));
        // The rise is 0.5 per metre, so local x = 17 gives 8.5, and the normal is (-0.5, 1, 0)
        // made unit length, with X about -0.447.
        ramp.SetHeights((x, z) => x * 0.5f);
        var n = ramp.NormalAtLocal(17, 23);
        Assert.Equal(Vector3.Normalize(new Vector3(-0.5f, 1, 0)).X, n.X, 4);
        Assert.Equal(0f, n.Z, 4);
        Assert.Equal(8.5f, ramp.HeightAtLocal(17, 23), 4);

        // The renderer's grid.
        var pos = new Vector3[9];
        var nrm = new Vector3[9];
        field.FillGrid(pos, nrm);
        // The grid runs along x first: index 5 is 1 * 3 + 2, vertex (2, 1). Positions stay local,
        // without the terrain's offset.
        Assert.Equal(new Vector3(20, 8, 10), pos[5]);
        Assert.Equal(field.VertexNormal(2, 1), nrm[5]);
        // Nine vertices need nine slots. Assert.Throws wants exactly this exception type, so a
        // derived one would fail the test.
        Assert.Throws<ArgumentException>(() => field.FillGrid(new Vector3[8], nrm));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(1, Vector2.One));
    }

    [Fact]
    public void Rays_meet_the_same_surface_that_HeightAt_describes_and_only_from_above()
    {
        using var host = World.Start();
        var terrain = World.Hills();
        var rnd = new World.Scatter(11);
        // Even turns shoot straight down, odd turns at a slant whose Y part is negative, so no ray
        // starts out level or rising.
        for (int i = 0; i < 200; i++)
        {
            var p = new Vector3(rnd.Range(-60, 60), 30, rnd.Range(-60, 60));
            // Straight down and slanted (like a bullet from a hill).
            var d = i % 2 == 0 ? -Vectors.Up : Vector3.Normalize(new Vector3(rnd.Range(-1, 1), -rnd.Range(0.05f, 1), rnd.Range(-1, 1)));
            // Rays that miss are skipped, since a shallow one can run past the edge of the field
            // before it comes down.
            if (!Engine.Dynamics.Physics.Raycast(p, d, out var hit, 500f)) continue;
            Assert.Same(terrain.SceneObject, hit.Transform!.SceneObject);
            Assert.Equal(terrain.HeightAt(hit.Point.X, hit.Point.Z), hit.Point.Y, 2);
            Assert.True(Vector3.Distance(terrain.NormalAt(hit.Point.X, hit.Point.Z), hit.Normal) < 1e-4f);
            // Only for a vertical ray is the distance simply the start height of 30 minus the
            // ground height.
            if (i % 2 == 0) Assert.Equal(30f - terrain.HeightAt(p.X, p.Z), hit.Distance, 2);
            // From just below the surface nothing is found, up or down.
            var below = hit.Point - Vectors.Up * 0.05f;
            // Starting 5 cm under the surface, the upward ray would cross it from behind, so this
            // pins down that the ground is one-sided.
            Assert.False(Engine.Dynamics.Physics.Raycast(below, -Vectors.Up, out _, 100f));
            Assert.False(Engine.Dynamics.Physics.Raycast(below, Vectors.Up, out _, 100f));
        }
        // A level ray above the highest hill, and one that leaves the field, miss.
        Assert.False(Engine.Dynamics.Physics.Raycast(new Vector3(-70, 20, 0), Vector3.UnitX, out _, 200f));
        Assert.False(Engine.Dynamics.Physics.Raycast(new Vector3(80, 30, 0), -Vectors.Up, out _, 200f));
        Assert.Same(terrain, Engine.Landforms.Terrain.Active);
    }

    /// <summary>
    /// Two fields built from equal arguments must match height for height, while changing only the
    /// seed from 5 to 6 must change them.
    /// </summary>
    [Fact]
    public void Noise_terrain_is_the_same_for_the_same_seed_and_stays_in_its_height_range()
    {
        var a = TerrainNoise.Field(5, 200f, 33, 12f, 4, 50f);
        var b = TerrainNoise.Field(5, 200f, 33, 12f, 4, 50f);
        var c = TerrainNoise.Field(6, 200f, 33, 12f, 4, 50f);
        Assert.True(a.Heights.SequenceEqual(b.Heights));
        Assert.False(a.Heights.SequenceEqual(c.Heights));
        Assert.InRange(a.MinHeight, 0f, 12f);
        Assert.InRange(a.MaxHeight, 0f, 12f);
        // The range checks alone would also pass for a field of one constant height.
        Assert.True(a.MaxHeight - a.MinHeight > 2f, "the hills should not be flat");

        using var host = World.Start();
        var ground = Engine.Landforms.Terrain.FromNoise(5, 200f, 33, 12f, 4, 50f, new Vector3(-100, 0, -100));
        Assert.NotNull(ground.GetComponent<TerrainCollider>());
        // With 33 vertices over 200 m the spacing is 6.25 m, so vertex 16 lies at local 100, which
        // the offset of -100 brings to world 0.
        Assert.Equal(a[16, 16], ground.GetComponent<Engine.Landforms.Terrain>()!.HeightAt(0, 0), 4);
    }

    [Fact]
    public void A_terrain_collider_with_a_field_of_its_own_is_solid_without_a_terrain()
    {
        using var host = World.Start();
        var field = new HeightField(3, new Vector2(10, 10));
        field[1, 1] = 2f;                                        // the middle vertex, at local (5, 5)
        var o = new SceneObject("ground");
        o.Transform.Position = new Vector3(-5, 1, -5);
        var ground = o.AddComponent<TerrainCollider>(c => c.Field = field);

        Assert.True(Engine.Dynamics.Physics.Raycast(new Vector3(0, 10, 0), -Vectors.Up, out var hit, 20f));
        Assert.Same(ground, hit.Collider);
        // The object's Y of 1 plus the vertex height of 2.
        Assert.Equal(3f, hit.Point.Y, 4);
        // A ball dropped on it comes to rest on the bump; no terrain component is involved anywhere.
        var ball = World.Body(World.Sphere("ball", new Vector3(0, 6, 0), 0.5f));
        host.RunSeconds(3f);
        // The ball's centre rests about 0.5 above the bump at 3, so near 3.5; the band leaves room
        // for the contact to settle.
        Assert.InRange(ball.Transform.Position.Y, 3.3f, 3.7f);
        Assert.Null(Engine.Landforms.Terrain.Active);
        // Changing the field is seen by the next query.
        field[1, 1] = 4f;
        Assert.True(Engine.Dynamics.Physics.Raycast(new Vector3(0, 10, 0), -Vectors.Up, out hit, 20f));
        Assert.Equal(5f, hit.Point.Y, 4);
    }
}
