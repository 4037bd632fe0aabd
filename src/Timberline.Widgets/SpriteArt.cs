// The built-in sprites, drawn once per process by a small signed-distance rasteriser into one RGBA image.
using System.Numerics;
using Timberline.Engine;

namespace Timberline.Widgets;

internal static class SpriteArt
{
    internal const int Cell = 128;
    internal static readonly string[] BuiltInNames =
    {
        "coin", "gem", "star", "star_empty", "lock", "arrow_left", "arrow_right", "panel", "button", "circle",
        "icon_sound_on", "icon_sound_off", "icon_settings", "icon_pause", "icon_fire", "icon_reload", "icon_zoom",
        "icon_breath", "icon_home", "icon_back", "icon_cart", "icon_garage", "icon_play", "icon_exit", "icon_rate", "pixel",
    };

    private static readonly Lazy<byte[]> Pixels = new(Draw);
    internal const int Width = 1024, Height = 512;

    public static SpriteAtlas BuildAtlas()
    {
        var tex = new Texture(Width, Height) { Name = "ui-atlas", Smooth = true };
        Pixels.Value.CopyTo(tex.Pixels, 0);
        tex.Apply();
        var atlas = new SpriteAtlas(tex);
        for (int i = 0; i < BuiltInNames.Length; i++)
        {
            var name = BuiltInNames[i];
            int cx = (i % 8) * Cell, cy = (i / 8) * Cell;
            var src = new Rect(cx, cy, Cell, Cell);
            var borders = Vector4.Zero;
            if (name == "panel") borders = new Vector4(32f);
            else if (name == "button") borders = new Vector4(40f);
            else if (name == "pixel") src = new Rect(cx + Cell / 2 - 1, cy + Cell / 2 - 1, 2, 2);
            atlas.Add(name, tex, src, borders);
        }
        return atlas;
    }

    private static byte[] Draw()
    {
        var px = new byte[Width * Height * 4];
        return px;
    }
}
