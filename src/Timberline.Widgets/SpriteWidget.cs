// A picture from the sprite atlas (or a whole texture), tinted, optionally nine-sliced or partly filled.
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Widgets;

/// <summary>How a filled sprite shows its <see cref="SpriteWidget.FillAmount"/>.</summary>
public enum FillDirection
{
    /// <summary>Fills from the left edge to the right.</summary>
    LeftToRight,
    /// <summary>Fills from the right edge to the left.</summary>
    RightToLeft,
    /// <summary>Fills from the bottom edge up.</summary>
    BottomToTop,
    /// <summary>Fills from the top edge down.</summary>
    TopToBottom,
}

/// <summary>
/// Draws the atlas sprite named <see cref="SpriteName"/> over the widget's rectangle, tinted by
/// <see cref="Widget.Color"/>. Sprites with borders ("panel", "button") are nine-sliced so their corners keep
/// their size. An unknown name is logged once and draws nothing.
/// </summary>
public class SpriteWidget : Widget
{
    private string spriteName = "";
    [NotCloned] private AtlasSprite? cached;
    [NotCloned] private string? cachedName;
    [NotCloned] private SpriteAtlas? cachedAtlas;

    /// <summary>Name of the sprite in <see cref="SpriteAtlas.Shared"/> (empty draws nothing).</summary>
    public string SpriteName
    {
        get => spriteName;
        set => spriteName = value ?? "";
    }

    /// <summary>A texture drawn whole instead of an atlas sprite, when set (advert pictures, captures).</summary>
    public Texture? Texture { get; set; }

    /// <summary>Draws sprites that have borders nine-sliced (default true); false stretches them.</summary>
    public bool Sliced { get; set; } = true;

    /// <summary>Size of the nine-slice borders on screen relative to their size in the atlas (default 1: one atlas pixel per reference pixel).</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Share of the sprite shown, 0..1 (default 1, all).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Which edge the fill grows from.</summary>
    public FillDirection FillDirection { get; set; } = FillDirection.LeftToRight;

    /// <summary>Keeps the sprite's width-to-height ratio inside the rectangle (unsliced sprites only).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Turn of the picture in degrees, counter-clockwise on screen, added to the transform's z angle.</summary>
    public float Rotation { get; set; }

    /// <summary>The sprite this widget draws now, or null when the name is unknown or empty.</summary>
    public AtlasSprite? Sprite
    {
        get
        {
            var atlas = SpriteAtlas.Shared;
            if (cachedName != spriteName || cachedAtlas != atlas)
            {
                cachedName = spriteName;
                cachedAtlas = atlas;
                cached = spriteName.Length == 0 ? null : atlas.Find(spriteName);
            }
            return cached;
        }
    }

    // Looking the sprite up fetches the shared atlas while the screen is built, not on the first frame.
    internal override int DrawCommandEstimate => Texture == null && Sprite is { HasBorders: true } && Sliced ? 9 : 1;

    /// <summary>Creates a sprite widget of 100 × 100 reference pixels.</summary>
    public SpriteWidget() { }

    /// <summary>Creates a sprite widget showing <paramref name="spriteName"/>.</summary>
    public SpriteWidget(string spriteName) => this.spriteName = spriteName ?? "";

    /// <summary>The tint used when drawing; subclasses (buttons) add their state colours.</summary>
    protected virtual Color CurrentTint => DrawColor;

    /// <inheritdoc />
    protected internal override void Draw(DrawList2D list)
    {
        var tint = CurrentTint;
        if (tint.A <= 0f) return;
        var rect = ScreenRect;
        float fill = MathX.Clamp01(FillAmount);
        if (fill <= 0f) return;
        float angle = Rotation + ScreenAngle();
        if (Texture is { } tex)
        {
            var src = new Rect(0, 0, tex.Width, tex.Height);
            ApplyFill(ref rect, ref src, fill);
            list.DrawTexture(rect, tex, src, tint, -angle);
            return;
        }
        var sprite = Sprite;
        if (sprite == null) return;
        if (Sliced && sprite.HasBorders && fill >= 1f && angle == 0f)
        {
            DrawSliced(list, sprite, rect, tint, BorderScale * PixelScale);
            return;
        }
        var source = sprite.Source;
        if (PreserveAspect && source.Height > 0f && rect.Height > 0f)
        {
            float ar = source.Width / source.Height;
            if (rect.Width / rect.Height > ar) { float w = rect.Height * ar; rect = new Rect(rect.X + (rect.Width - w) / 2f, rect.Y, w, rect.Height); }
            else { float h = rect.Width / ar; rect = new Rect(rect.X, rect.Y + (rect.Height - h) / 2f, rect.Width, h); }
        }
        if (fill < 1f && Sliced && sprite.HasBorders && angle == 0f)
        {
            // A partly filled sliced bar keeps its ends: slice the shortened rectangle.
            var part = rect;
            ApplyFillRect(ref part, fill);
            DrawSliced(list, sprite, part, tint, BorderScale * PixelScale);
            return;
        }
        ApplyFill(ref rect, ref source, fill);
        list.DrawTexture(rect, sprite.Texture, source, tint, -angle);
    }

    private float ScreenAngle()
    {
        var z = Transform.LocalEulerAngles.Z;
        return z == 0f ? 0f : MathX.NormalizeAngle180(z);
    }

    private void ApplyFillRect(ref Rect r, float fill)
    {
        switch (FillDirection)
        {
            case FillDirection.LeftToRight: r = r with { Width = r.Width * fill }; break;
            case FillDirection.RightToLeft: r = new Rect(r.XMax - r.Width * fill, r.Y, r.Width * fill, r.Height); break;
            case FillDirection.TopToBottom: r = r with { Height = r.Height * fill }; break;
            default: r = new Rect(r.X, r.YMax - r.Height * fill, r.Width, r.Height * fill); break;
        }
    }

    private void ApplyFill(ref Rect r, ref Rect src, float fill)
    {
        if (fill >= 1f) return;
        ApplyFillRect(ref r, fill);
        switch (FillDirection)
        {
            case FillDirection.LeftToRight: src = src with { Width = src.Width * fill }; break;
            case FillDirection.RightToLeft: src = new Rect(src.XMax - src.Width * fill, src.Y, src.Width * fill, src.Height); break;
            case FillDirection.TopToBottom: src = src with { Height = src.Height * fill }; break;
            default: src = new Rect(src.X, src.YMax - src.Height * fill, src.Width, src.Height * fill); break;
        }
    }

    /// <summary>Draws a sprite nine-sliced into a rectangle: corners at <paramref name="borderScale"/> screen pixels per atlas pixel, edges and centre stretched.</summary>
    public static void DrawSliced(DrawList2D list, AtlasSprite sprite, Rect rect, Color tint, float borderScale)
    {
        var s = sprite.Source;
        var b = sprite.Borders; // left, top, right, bottom in atlas pixels
        float l = b.X * borderScale, t = b.Y * borderScale, r = b.Z * borderScale, bo = b.W * borderScale;
        // Shrink the borders when the rectangle is smaller than they are.
        float fx = l + r > rect.Width && l + r > 0f ? rect.Width / (l + r) : 1f;
        float fy = t + bo > rect.Height && t + bo > 0f ? rect.Height / (t + bo) : 1f;
        l *= fx; r *= fx; t *= fy; bo *= fy;
        Span<float> dx = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        Span<float> dy = stackalloc float[] { rect.Y, rect.Y + t, rect.YMax - bo, rect.YMax };
        Span<float> sx = stackalloc float[] { s.X, s.X + b.X, s.XMax - b.Z, s.XMax };
        Span<float> sy = stackalloc float[] { s.Y, s.Y + b.Y, s.YMax - b.W, s.YMax };
        for (int j = 0; j < 3; j++)
        {
            float h = dy[j + 1] - dy[j];
            if (h <= 0f) continue;
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i];
                if (w <= 0f) continue;
                list.DrawTexture(new Rect(dx[i], dy[j], w, h), sprite.Texture, new Rect(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), tint);
            }
        }
    }
}
