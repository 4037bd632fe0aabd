// Instanced sets: how copies are grouped into cells (headless), and how the renderer draws them (real window only).
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Engine.Tests.Rendering;

public sealed class MeshInstancesTests
{
    private static HostOptions Options() => SmallWindow.Options("instances");

    [Theory]
    [InlineData(0f, 1f, 80f, 1f)]       // no thinning set: every copy at any distance
    [InlineData(30f, 0.4f, 10f, 1f)]    // nearer than the thinning start: every copy
    [InlineData(30f, 0.4f, 60f, 0.7f)]  // half way to the draw distance: half way to the far share
    [InlineData(30f, 0.4f, 90f, 0.4f)]  // at the draw distance: the far share
    [InlineData(30f, 0.4f, 500f, 0.4f)] // beyond it: no less than the far share
    [InlineData(30f, -1f, 90f, 0f)]     // a share below nothing is nothing
    public void Ground_cover_thins_from_its_start_to_its_far_share_at_the_draw_distance(float from, float farShare, float distance, float expected)
    {
        var set = new MeshInstances { DrawDistance = 90f, ThinFrom = from, FarShare = farShare };
        Assert.Equal(expected, set.ShareAt(distance), 3);
    }

    [Fact]
    public void Copies_are_kept_in_cells_whose_ranges_and_spheres_hold_every_copy()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var set = new SceneObject("Set").AddComponent<MeshInstances>(m => { m.Mesh = Meshes.Cube(Color.White); m.CellSize = 10f; });
        var rng = new Random(3);
        var placed = new List<Vector3>();
        for (int i = 0; i < 500; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 60f - 30f, (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * 60f - 30f);
            placed.Add(p);
            set.Add(p, i * 7f, new Vector3(1f + (i % 3)));
        }
        var cells = set.Cells.ToArray();
        var sorted = set.SortedMatrices.ToArray();
        // Copies lie from -30 to 30 in x and z, which is 6 x 6 = 36 cells of side 10; the range
        // leaves room for how the grid falls.
        Assert.InRange(cells.Length, 30, 40);
        Assert.Equal(500, cells.Sum(c => c.Count));
        int next = 0;
        foreach (var c in cells)
        {
            // Each range starts where the one before ended, without gaps or overlaps. Drawing
            // relies on this to join neighbouring cells into one run.
            Assert.Equal(next, c.Start);
            next += c.Count;
            for (int i = c.Start; i < c.Start + c.Count; i++)
            {
                var p = sorted[i].Translation;
                // Put another way, distance plus CopyRadius must not exceed Radius, give or take
                // 0.009. The sphere thus holds the whole copy and not just its origin, so culling
                // by it cannot cut off a visible edge.
                Assert.True(Vector3.Distance(p, c.Center) + 0.001f <= c.Radius - c.CopyRadius + 0.01f, "a copy's foot lies inside its cell's sphere");
            }
        }
        // The largest copies (scale 3 cubes) reach out 3 × half the cube's diagonal.
        Assert.Equal(3f * MathF.Sqrt(3f) * 0.5f, cells.Max(c => c.CopyRadius), 2);
        // Both sides are sorted the same way, so this compares contents: no copy is lost, doubled
        // or moved by the grouping.
        Assert.Equal(placed.OrderBy(p => p.X).ThenBy(p => p.Z), sorted.Select(m => m.Translation).OrderBy(p => p.X).ThenBy(p => p.Z));

        int version = set.Version;
        set.Clear();
        // A changed version tells whoever keeps data made from this set that it is out of date;
        // only the difference matters, not the value.
        Assert.NotEqual(version, set.Version);
        Assert.Empty(set.Cells.ToArray());
    }

    [Fact]
    public void The_first_share_of_a_cell_samples_all_of_it()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var set = new SceneObject("Set").AddComponent<MeshInstances>(m => { m.Mesh = Meshes.Cube(Color.White); m.CellSize = 100f; });
        // A row of copies along x in one cell: the first quarter of the sorted range spans most of the row.
        for (int i = 0; i < 64; i++) set.Add(new Vector3(1f + i, 0f, 1f), 0f, Vector3.One);
        // In the order of adding, 16 of 64 copies would span only 15. A span above 50 means the
        // order within the cell is mixed, so drawing just the first share thins the cell evenly
        // instead of emptying one end.
        var first = set.SortedMatrices[..16].ToArray().Select(m => m.Translation.X).ToArray();
        Assert.True(first.Max() - first.Min() > 50f, $"the first share spans {first.Min()}..{first.Max()}");
    }

    [Fact]
    public void A_set_draws_its_visible_cells_in_few_draws_and_skips_those_behind_or_too_far()
    {
        if (RaylibBackend.DisplayMissing()) return;
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            RenderSettings.Fog = false;
            new SceneObject("Sun").AddComponent<Light>(l => l.Kind = LightKind.Directional).Transform.EulerAngles = new Vector3(50, 30, 0);
            var set = new SceneObject("Posts").AddComponent<MeshInstances>(m =>
            {
                m.Mesh = Meshes.Box(new Vector3(0.5f, 2f, 0.5f), Color.White);
                m.FarMesh = Meshes.Box(new Vector3(0.5f, 2f, 0.5f), Color.White);
                m.SharedMaterial = new Material(new Color(0.9f, 0.2f, 0.1f));
                m.CellSize = 10f;
                m.DrawDistance = 80f;
            });
            // 2,000 posts ahead within 60 m, 2,000 behind the camera, 2,000 beyond the draw distance.
            var rng = new Random(5);
            for (int i = 0; i < 6000; i++)
            {
                float z = i < 2000 ? 5f + (float)rng.NextDouble() * 55f : i < 4000 ? -5f - (float)rng.NextDouble() * 55f : 120f + (float)rng.NextDouble() * 50f;
                set.Add(new Vector3((float)rng.NextDouble() * 40f - 20f, 1f, z), 0f, Vector3.One);
            }
            var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
            camObj.Transform.Position = new Vector3(0, 3f, 0f);
            camObj.Transform.LookAt(new Vector3(0, 1f, 20f));
            var cam = camObj.AddComponent<Camera>(c => c.FieldOfView = 60f);
            host!.RunFrame();
            host.RunFrame();
            var scene = host.Window.Scene!;
            Assert.InRange(scene.CopiesDrawn, 1200, 2100);
            Assert.True(scene.CellsCulled >= 20, $"{scene.CellsCulled} cells culled");
            // Cells side by side in the sorted list merge into one draw; a row of cells is one run.
            Assert.InRange(scene.DrawCalls, 1, 60);
            var frame = Screen.Capture();
            int red = 0;
            for (int y = 0; y < frame.Height; y += 4)
                for (int x = 0; x < frame.Width; x += 4)
                {
                    var c = frame.GetPixel(x, y);
                    if (c.R > 0.3f && c.R > 2f * c.G) red++;
                }
            Assert.True(red > 400, $"posts cover the view, {red} red samples");

            // The low level thins nothing here (the share is 1) but takes the far mesh sooner: the same copies.
            Timberline.Engine.Rendering.Quality.SetLevel(Timberline.Engine.Rendering.Quality.Low);
            host.RunFrame();
            Assert.InRange(scene.CopiesDrawn, 1200, 2100);
            set.LowQualityShare = 0.25f;
            host.RunFrame();
            Assert.InRange(scene.CopiesDrawn, 300, 600);
        }
    }

    [Fact]
    public void A_sky_look_sets_the_sun_and_every_scene_wide_setting_at_once()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var look = new SkyLook { SunElevation = 30f, SunAzimuth = 90f, SunColor = new Color(1f, 0.5f, 0.2f), MistDensity = 0.01f, Tint = new Color(1f, 0.9f, 0.9f) };
        // Checked first, so that finding it enabled later proves Apply did it.
        Assert.False(ColorGrading.Enabled);
        look.Apply(sun);
        Assert.Same(sun, RenderSettings.Sun);
        Assert.Equal(LightKind.Directional, sun.Kind);
        var travel = sun.Transform.Forward;
        // Light travels downwards, so y is -sin(30°) = -0.5. That leaves cos(30°), about 0.87, for
        // the level part, which at azimuth 90 points along -x and passes the limit of -0.8.
        Assert.Equal(-MathF.Sin(30f * MathX.Deg2Rad), travel.Y, 3);
        Assert.True(travel.X < -0.8f, $"the sun stands in the east (+x) and shines west, {travel}");
        Assert.Equal(0.01f, Atmosphere.MistDensity);
        Assert.True(ColorGrading.Enabled);
        Assert.Equal(new Color(1f, 0.9f, 0.9f), ColorGrading.Tint);
        Assert.Equal(FogMode.Exponential, RenderSettings.FogMode);
    }
}
