// The hunter's view on the minimap: a soft wedge from the map's centre toward its top (the map turns so that the
// hunter always looks up it), as wide as the view's horizontal field, so it narrows when the scope is raised. The
// wedge is a small picture made for the view's width and made again only when that width changes by a degree.
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>The view's wedge at the centre of the minimap.</summary>
public sealed class MapFacing : Widget
{
    private const int PictureWidth = 96, PictureHeight = 48;

    /// <summary>The hunter's view, whose field of view sets the wedge's width.</summary>
    [NotCloned] public Camera? View;

    /// <summary>The wedge's colour (its alpha fades toward the rim).</summary>
    public Color Tint = new(1f, 0.92f, 0.7f, 0.8f);

    [NotCloned] private Texture? picture;
    [NotCloned] private int madeFor = -1;

    /// <summary>Half the width of the wedge, degrees: half the view's horizontal field of view.</summary>
    public float HalfAngle => HorizontalHalf(View);

    /// <summary>Half the horizontal field of view of <paramref name="view"/> on this screen, degrees (45 without a view).</summary>
    public static float HorizontalHalf(Camera? view)
    {
        if (view == null) return 45f;
        float aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 16f / 9f;
        float half = MathF.Atan(MathF.Tan(view.FieldOfView * 0.5f * MathX.Deg2Rad) * aspect) * MathX.Rad2Deg;
        return Math.Clamp(half, 1f, 85f);
    }

    /// <inheritdoc />
    protected override void Draw(DrawList2D list)
    {
        int half = (int)MathF.Round(HalfAngle);
        if (picture == null || half != madeFor) Make(half);
        var r = ScreenRect;
        // The picture is the upper half of the widget's square: the wedge's point at the centre.
        list.DrawTexture(new Rect(r.X, r.Y, r.Width, r.Height * 0.5f), picture!, DrawColor);
    }

    private void Make(int half)
    {
        picture ??= new Texture(PictureWidth, PictureHeight) { Name = "map-facing" };
        madeFor = half;
        var p = picture.Pixels;
        float cx = PictureWidth * 0.5f, limit = half * MathX.Deg2Rad;
        for (int y = 0; y < PictureHeight; y++)
            for (int x = 0; x < PictureWidth; x++)
            {
                float dx = x + 0.5f - cx, dy = PictureHeight - (y + 0.5f);
                float d = MathF.Sqrt(dx * dx + dy * dy) / PictureHeight;
                float off = MathF.Abs(MathF.Atan2(dx, dy));
                // Soft sides (a degree and a half) and a fade from the centre to the rim.
                float side = Math.Clamp((limit - off) / (1.5f * MathX.Deg2Rad), 0f, 1f);
                float a = d > 1f ? 0f : side * (1f - 0.8f * d) * Math.Clamp(d * 6f, 0f, 1f) * Math.Clamp((1f - d) * 12f, 0f, 1f);
                int i = (y * PictureWidth + x) * 4;
                p[i] = (byte)(Tint.R * 255f);
                p[i + 1] = (byte)(Tint.G * 255f);
                p[i + 2] = (byte)(Tint.B * 255f);
                p[i + 3] = (byte)(Tint.A * a * 255f);
            }
        picture.Apply();
    }
}
