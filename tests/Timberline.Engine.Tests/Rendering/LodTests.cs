using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Engine.Tests.Rendering;

public sealed class LodTests
{
    [Theory]
    [InlineData(60f, 500f, false)]  // a deer at 500 m in the naked eye's view is a few pixels: the far mesh
    [InlineData(8f, 500f, true)]    // the same deer through a scope at 8 degrees keeps its full model
    [InlineData(60f, 40f, true)]    // near enough for the full model without a scope
    public void The_full_mesh_is_chosen_by_size_on_screen_so_a_narrow_view_keeps_it_far_out(float fov, float distance, bool full)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var cam = new SceneObject("Camera").AddComponent<Camera>(c => c.FieldOfView = fov);
        const float deerRadius = 1.0f;
        float size = Lod.ScreenSize(cam, new Vector3(0f, 0f, distance), deerRadius);
        Assert.Equal(full, size >= new MeshRenderer().FarScreenSize);
        // Twice as far is half as large.
        Assert.Equal(size / 2f, Lod.ScreenSize(cam, new Vector3(0f, 0f, distance * 2f + deerRadius), deerRadius), 3);
    }
}
