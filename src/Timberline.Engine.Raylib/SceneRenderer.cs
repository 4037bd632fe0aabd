// The 3D renderer.
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberline.Engine.Raylib;

/// <summary>Draws the runtime's cameras.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GpuTextures textures;

    internal SceneRenderer(GpuTextures textures) => this.textures = textures;

    internal void RenderTargets(Runtime runtime) { _ = runtime; _ = textures; }

    internal void RenderScreen(Runtime runtime, int width, int height)
    {
        _ = runtime; _ = width; _ = height;
        ClearBackground(new Raylib_cs.Color(30, 34, 40, 255));
    }

    /// <inheritdoc />
    public void Dispose() { }
}
