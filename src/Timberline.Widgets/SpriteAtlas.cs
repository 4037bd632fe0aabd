// The menus' sprites, drawn by code into one texture at start-up (see SpriteArt for the shapes), plus any
// sprite the game adds from its own textures.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Widgets;

/// <summary>A named region of a texture, with nine-slice borders when it is a panel or button.</summary>
public sealed class AtlasSprite
{
    /// <summary>Creates a sprite record.</summary>
    public AtlasSprite(string name, Texture texture, Rect source, Vector4 borders = default)
    {
        Name = name;
        Texture = texture;
        Source = source;
        Borders = borders;
    }

    /// <summary>The sprite's name.</summary>
    public string Name { get; }

    /// <summary>The texture holding the picture.</summary>
    public Texture Texture { get; }

    /// <summary>The picture's region of the texture, in texture pixels (origin top left).</summary>
    public Rect Source { get; }

    /// <summary>Nine-slice borders in texture pixels: left (X), top (Y), right (Z), bottom (W); zero for none.</summary>
    public Vector4 Borders { get; }

    /// <summary>True when the sprite is meant to be nine-sliced.</summary>
    public bool HasBorders => Borders != Vector4.Zero;
}

/// <summary>
/// The sprites widgets draw by name. <see cref="Shared"/> holds the built-in set, drawn anti-aliased by code into
/// one texture: "coin", "gem", "star", "star_empty", "lock", "arrow_left", "arrow_right", "panel" and "button"
/// (rounded, nine-sliced), "circle", the white icons "icon_sound_on", "icon_sound_off", "icon_settings",
/// "icon_pause", "icon_fire", "icon_reload", "icon_zoom", "icon_zoom_out" (the zoom glass with a minus),
/// "icon_breath", "icon_home", "icon_back", "icon_cart", "icon_garage", "icon_play", "icon_exit", "icon_rate",
/// "icon_no_ads", and the white "pixel". Icons are white so a widget's colour tints them.
/// </summary>
public sealed class SpriteAtlas
{
    private static SpriteAtlas? shared;
    private readonly Dictionary<string, AtlasSprite> sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    static SpriteAtlas() => StaticState.Register(() => shared = null);

    /// <summary>Creates an empty atlas around a texture.</summary>
    public SpriteAtlas(Texture texture) => Texture = texture;

    /// <summary>The built-in atlas of the current run (drawn once per process, one texture per host).</summary>
    public static SpriteAtlas Shared => shared ??= SpriteArt.BuildAtlas();

    /// <summary>
    /// Draws the built-in sprites now, unless they are drawn already (once per process). A start-up worker calls this
    /// so that the first widget to need <see cref="Shared"/> finds them ready, or waits only for the rest.
    /// </summary>
    public static void PrepareSprites() => SpriteArt.Prepare();

    /// <summary>The atlas texture of the built-in sprites.</summary>
    public Texture Texture { get; }

    /// <summary>Names of every sprite.</summary>
    public IReadOnlyCollection<string> Names => sprites.Keys;

    /// <summary>Adds or replaces a sprite (the game's own pictures may live in other textures).</summary>
    public void Add(AtlasSprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprites[sprite.Name] = sprite;
        reported.Remove(sprite.Name);
    }

    /// <summary>Adds or replaces a sprite from a region of a texture.</summary>
    public void Add(string name, Texture texture, Rect source, Vector4 borders = default) => Add(new AtlasSprite(name, texture, source, borders));

    /// <summary>True and the sprite when the name is known.</summary>
    public bool TryGet(string name, out AtlasSprite sprite)
    {
        if (sprites.TryGetValue(name, out var s)) { sprite = s; return true; }
        sprite = null!;
        return false;
    }

    /// <summary>The sprite of that name, or null; an unknown name is logged the first time it is asked for.</summary>
    public AtlasSprite? Find(string name)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        if (reported.Add(name)) Log.Warn($"No sprite named '{name}' in the sprite atlas.");
        return null;
    }
}
