using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>An image in memory (RGBA, 8 bits a channel, rows from the top). The renderer uploads it when its version changes.</summary>
public sealed class Texture
{
    /// <summary>Creates a transparent texture.</summary>
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
    }

    internal Texture(RenderTarget target)
    {
        Width = target.Width;
        Height = target.Height;
        RenderSource = target;
        Name = target.Name;
    }

    private byte[]? pixels;

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top (made on first use; a render target's texture keeps its picture on the GPU only).</summary>
    public byte[] Pixels => pixels ??= new byte[Width * Height * 4];

    /// <summary>The render target whose picture this texture shows, or null for an image in memory.</summary>
    public RenderTarget? RenderSource { get; }

    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling when true, nearest otherwise.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Name for logs and atlases.</summary>
    public string Name { get; set; } = "";

    /// <summary>Backend handle, owned by the renderer.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Sets one pixel.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    /// <summary>Reads one pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels as changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;
}
