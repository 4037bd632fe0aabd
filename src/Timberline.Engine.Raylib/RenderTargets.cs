// GPU render textures behind the engine's render targets, made on first use; cameras draw into each one's
// multisampled surface, resolved into the texture after the camera. Those of targets the game no longer holds (a
// picture remade for a new window size) are freed every few hundred frames, the rest with the backend.
using Raylib_cs;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Timberline.Engine.Raylib;

internal sealed class GpuRenderTarget
{
    public RenderTexture2D Native;
    public readonly MultisampleSurface Samples = new();
}

internal static class RenderTargets
{
    private static readonly List<(WeakReference<RenderTarget> Source, GpuRenderTarget Gpu)> All = new();
    private static int sweepCountdown = 600;

    public static RenderTexture2D Native(RenderTarget target) => Gpu(target).Native;

    public static GpuRenderTarget Gpu(RenderTarget target)
    {
        if (target.BackendHandle is not GpuRenderTarget gpu)
        {
            gpu = new GpuRenderTarget();
            target.BackendHandle = gpu;
            All.Add((new WeakReference<RenderTarget>(target), gpu));
        }
        if (gpu.Native.Id == 0)
        {
            gpu.Native = LoadRenderTexture(target.Width, target.Height);
            SetTextureFilter(gpu.Native.Texture, TextureFilter.Bilinear);
        }
        return gpu;
    }

    public static Texture2D NativeTexture(RenderTarget target) => Native(target).Texture;

    /// <summary>Frees the GPU pictures of targets that were collected; runs every few hundred frames.</summary>
    public static void Sweep()
    {
        if (--sweepCountdown > 0) return;
        sweepCountdown = 600;
        for (int i = All.Count - 1; i >= 0; i--)
        {
            if (All[i].Source.TryGetTarget(out _)) continue;
            Free(All[i].Gpu);
            All.RemoveAt(i);
        }
    }

    public static void UnloadAll()
    {
        foreach (var (source, gpu) in All)
        {
            Free(gpu);
            if (source.TryGetTarget(out var t) && t.BackendHandle == gpu) t.BackendHandle = null;
        }
        All.Clear();
    }

    private static void Free(GpuRenderTarget gpu)
    {
        if (gpu.Native.Id != 0) UnloadRenderTexture(gpu.Native);
        gpu.Native = default;
        gpu.Samples.Dispose();
    }
}
