// The hand-over from a set's full mesh to its far mesh (real window only): a band of distances over which each copy
// dissolves from one into the other, so the far forest changes over without a pop.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Engine.Tests.Rendering;

public sealed class FarBandTests
{
    private static HostOptions Options() => SmallWindow.Options("farband");

    [Fact]
    public void The_far_mesh_takes_over_across_a_band_pixel_for_pixel_and_leaves_no_hole()
    {
        if (RaylibBackend.DisplayMissing()) return;
        Assert.True(WindowHost.TryCreate(Options(), out var host, out var error), error);
        using (host)
        {
            RenderSettings.Fog = false;
            Timberline.Engine.Rendering.Quality.SetLevel(Timberline.Engine.Rendering.Quality.High);
            // The same block, red near and blue far, unlit so each reads as its own colour.
            var set = new SceneObject("Blocks").AddComponent<MeshInstances>(m =>
            {
                m.Mesh = Meshes.Box(new Vector3(3f, 3f, 3f), new Color(0.9f, 0.1f, 0.1f));
                m.FarMesh = Meshes.Box(new Vector3(3f, 3f, 3f), new Color(0.1f, 0.1f, 0.9f));
                m.SharedMaterial = new Material(Color.White) { Lit = false, Fogged = false };
                m.CellSize = 4f;
                m.FarBand = 0.4f;
            });
            var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
            var cam = camObj.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.Far = 500f; });
            camObj.Transform.LookAt(new Vector3(0f, 0f, 10f));
            // Nearer than the band, in its middle and beyond it: the far mesh has taken over at 60 m, the band is the
            // 40 % short of that (36 to 60 m).
            var at = new[] { new Vector3(-7f, 0f, 25f), new Vector3(0f, 0f, 48f), new Vector3(14f, 0f, 80f) };
            foreach (var p in at) set.Add(p, 0f, Vector3.One);
            set.FarScreenSize = set.LargestCopyRadius / (60f * MathF.Tan(30f * MathX.Deg2Rad));
            Assert.Equal(60f, Lod.SwitchDistance(cam, set.LargestCopyRadius, set.FarScreenSize), 2);
            host!.RunFrame();
            host.RunFrame();
            var frame = Screen.Capture();
            (int Red, int Blue, int Other) Count(Vector3 world)
            {
                var s = cam.WorldToScreenPoint(world);
                int cx = (int)s.X, cy = frame.Height - 1 - (int)s.Y;
                int red = 0, blue = 0, other = 0;
                for (int y = cy - 3; y < cy + 3; y++)
                    for (int x = cx - 3; x < cx + 3; x++)
                    {
                        var c = frame.GetPixel(x, y);
                        if (c.R > 0.5f && c.B < 0.3f) red++;
                        else if (c.B > 0.5f && c.R < 0.3f) blue++;
                        else other++;
                    }
                return (red, blue, other);
            }
            Assert.Equal((36, 0, 0), Count(at[0]));
            var middle = Count(at[1]);
            Assert.Equal(0, middle.Other);
            Assert.InRange(middle.Red, 12, 24);
            Assert.Equal((0, 36, 0), Count(at[2]));

            // Walking through the band hands the copies over without allocating a byte a frame.
            for (int i = 0; i < 120; i++) host.RunFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                camObj.Transform.Position = new Vector3(0f, 0f, 0f * i * 1.5f);
                host.RunFrame();
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
