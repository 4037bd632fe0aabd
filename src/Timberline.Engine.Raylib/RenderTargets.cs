// GPU render textures behind the engine's render targets, made on first use and freed with the backend; cameras
// draw into each one's multisampled surface, resolved into the texture after the camera.
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberline.Engine.Raylib;

using Timberline.Engine.Rendering;

internal sealed class GpuRenderTarget
{
    public RenderTexture2D Native;
    public readonly MultisampleSurface Samples = new();
}

internal static class RenderTargets
{
    private static readonly List<GpuRenderTarget> All = new();

    public static RenderTexture2D Native(RenderTarget target) => Gpu(target).Native;

    public static GpuRenderTarget Gpu(RenderTarget target)
    {
        if (target.BackendHandle is not GpuRenderTarget gpu)
        {
            gpu = new GpuRenderTarget();
            target.BackendHandle = gpu;
            All.Add(gpu);
        }
        if (gpu.Native.Id == 0)
        {
            gpu.Native = LoadRenderTexture(target.Width, target.Height);
            SetTextureFilter(gpu.Native.Texture, TextureFilter.Bilinear);
        }
        return gpu;
    }

    public static Texture2D NativeTexture(RenderTarget target) => Native(target).Texture;

    public static void UnloadAll()
    {
        foreach (var gpu in All)
        {
            if (gpu.Native.Id != 0) UnloadRenderTexture(gpu.Native);
            gpu.Native = default;
            gpu.Samples.Dispose();
        }
        All.Clear();
    }
}
