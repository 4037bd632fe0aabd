// How a surface looks: a colour (multiplied with the mesh's vertex colours), an optional texture, lit or
// unlit, opaque or see-through.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>The look of a mesh's surface. Shared by every renderer that holds it unless a renderer takes its own copy.</summary>
public sealed class Material
{
    private static int ids;

    /// <summary>Creates a white, lit, opaque material.</summary>
    public Material() : this(Color.White) { }

    /// <summary>Creates a lit, opaque material of a colour, optionally textured.</summary>
    public Material(Color color, Texture? texture = null, string name = "")
    {
        Color = color;
        Texture = texture;
        Name = name;
        Id = Interlocked.Increment(ref ids);
    }

    /// <summary>A number unique to this material in the process (the renderer groups draws by it).</summary>
    public int Id { get; }

    /// <summary>Name for logs.</summary>
    public string Name { get; set; }

    /// <summary>Main colour; its alpha is the opacity of a transparent material.</summary>
    public Color Color { get; set; }

    /// <summary>Main texture, or null for the colour alone.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Offset of the texture coordinates (scrolling textures move it).</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Scale of the texture coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Lit by the sun, sky and lights when true; drawn in its plain colour when false.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Blended over what is behind it (drawn after opaque surfaces, far to near) when true.</summary>
    public bool Transparent { get; set; }

    /// <summary>Draws both sides of each triangle (leaves, thin panels).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Takes part in distance fog (true by default).</summary>
    public bool Fogged { get; set; } = true;

    /// <summary>How far the wind sways the mesh, growing with a vertex's height above the mesh's foot (0: still; grass about 1, branches about 0.1).</summary>
    public float Sway { get; set; }

    /// <summary>Brightness and hue varied per copy by its place, 0 (none) to about 0.3, so repeated meshes do not read as clones.</summary>
    public float Variation { get; set; }

    /// <summary>Strength of the fine ground detail added near the camera (terrain), 0 for none.</summary>
    public float Detail { get; set; }

    /// <summary>
    /// How much the surface is lit as thin leaves or blades, 0 to 1: the sky lights both faces alike and sunlight
    /// shows through from behind, so the shaded side of grass is not black.
    /// </summary>
    public float Thin { get; set; }

    /// <summary>A separate copy with the same settings (a renderer's own material).</summary>
    public Material Copy() => new(Color, Texture, Name)
    {
        TextureOffset = TextureOffset, TextureScale = TextureScale, Lit = Lit, Transparent = Transparent,
        DoubleSided = DoubleSided, Fogged = Fogged, Sway = Sway, Variation = Variation, Detail = Detail, Thin = Thin,
    };
}
