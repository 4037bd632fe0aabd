// An off-screen picture a camera can render into; its texture can be drawn in the 2D list or on a material.
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>A picture on the GPU that a camera draws into instead of the screen (map views, scopes, captures).</summary>
public sealed class RenderTarget
{
    /// <summary>Creates a target of a size in pixels.</summary>
    public RenderTarget(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Texture = new Texture(this);
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>The target's picture as a texture (for <see cref="DrawList2D.DrawTexture(Rect, Texture, Color)"/> or a material).</summary>
    public Texture Texture { get; }

    /// <summary>Frames rendered into this target so far (a headless run renders none).</summary>
    public int FramesRendered { get; internal set; }

    /// <summary>Backend handle, owned by the renderer.</summary>
    public object? BackendHandle { get; set; }
}
