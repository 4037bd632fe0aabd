// Keeps the GPU copies of the engine's textures: uploads a texture's pixels on first use and again when its
// version changes, and frees the copies of textures the game no longer holds.
using Raylib_cs;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineTexture = Timberline.Engine.Rendering.Texture;

namespace Timberline.Engine.Raylib;

/// <summary>
/// Maps each engine texture to a Raylib texture, kept in the engine texture's BackendHandle and
/// listed beside a weak reference. Get uploads or updates the pixels when versions differ, then
/// brings filter and wrap in line with the Smooth flag. Sweep unloads entries whose engine texture
/// was collected, and Dispose unloads all that remain. A Native.Id of 0 means that no GPU texture
/// exists, which each unload checks first.
/// </summary>
internal sealed class GpuTexture
{
    public Texture2D Native;
    public int Version = -1;
    public bool Smooth;
    public bool Owned = true;
}

internal sealed class GpuTextures : IDisposable
{
    private readonly List<(WeakReference<EngineTexture> Source, GpuTexture Gpu)> all = new();
    private int sweepCountdown = 600;

    /// <summary>The GPU texture for an engine texture, uploading it when needed.</summary>
    public unsafe Texture2D Get(EngineTexture texture)
    {
        // A render target's picture already lives on the GPU, so it bypasses the cache and its
        // version check.
        if (texture.RenderSource is RenderTarget rt) return RenderTargets.NativeTexture(rt);
        if (texture.BackendHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            texture.BackendHandle = gpu;
            all.Add((new WeakReference<EngineTexture>(texture), gpu));
        }
        // The id check also repeats an upload that gave no texture, even when the version is
        // unchanged.
        if (gpu.Version != texture.Version || gpu.Native.Id == 0)
        {
            // Raylib reads the pixels through a raw pointer, so the array stays pinned until the
            // call returns.
            fixed (byte* p = texture.Pixels)
            {
                // The same size allows overwriting in place, which keeps the id, filter and wrap;
                // another size needs a new texture.
                if (gpu.Native.Id != 0 && gpu.Native.Width == texture.Width && gpu.Native.Height == texture.Height)
                {
                    UpdateTexture(gpu.Native, p);
                }
                else
                {
                    if (gpu.Native.Id != 0) UnloadTexture(gpu.Native);
                    var image = new Image
                    {
                        Data = p,
                        Width = texture.Width,
                        Height = texture.Height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    gpu.Native = LoadTextureFromImage(image);
                    // Deliberately the opposite value, so the check below sees a difference and
                    // sets filter and wrap on the new texture.
                    gpu.Smooth = !texture.Smooth;
                }
            }
            gpu.Version = texture.Version;
        }
        // Outside the version check, so switching Smooth alone changes the filter without another
        // upload.
        if (gpu.Smooth != texture.Smooth)
        {
            gpu.Smooth = texture.Smooth;
            SetTextureFilter(gpu.Native, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            SetTextureWrap(gpu.Native, TextureWrap.Clamp);
        }
        return gpu.Native;
    }

    /// <summary>Frees GPU copies whose engine textures were collected; runs every few hundred frames.</summary>
    public void Sweep()
    {
        if (--sweepCountdown > 0) return;
        sweepCountdown = 600;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Source.TryGetTarget(out _)) continue;
            if (all[i].Gpu.Native.Id != 0) UnloadTexture(all[i].Gpu.Native);
            all.RemoveAt(i);
        }
    }

    public void Dispose() => ReleaseAll();

    /// <summary>Frees every copy (a scene was unloaded); a texture drawn again is uploaded anew on its next use.</summary>
    public void ReleaseAll()
    {
        foreach (var (source, gpu) in all)
        {
            if (gpu.Native.Id != 0) UnloadTexture(gpu.Native);
            gpu.Native = default;
            gpu.Version = -1;
            if (source.TryGetTarget(out var t) && t.BackendHandle == gpu) t.BackendHandle = null;
        }
        all.Clear();
    }
}
