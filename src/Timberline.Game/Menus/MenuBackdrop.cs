/*
 * Registers itself as a draw pass while enabled and repaints the whole backdrop from rectangles
 * and circles on each draw. Shapes follow from the screen size and fixed numbers alone, with no
 * randomness or stored state, so the picture holds still between frames. Draw paints back to
 * front, sky, sun, then far to near ridges, because later fills cover earlier ones.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Garage;

namespace Timberline.Game.Menus;

/// <summary>The menus' backdrop under every widget while the menu scene is loaded: a dusk sky over pine ridges.</summary>
public sealed class MenuBackdrop : Behaviour, IDrawPass
{
    private static readonly Color SkyTop = Color.FromHex(0x142733);
    private static readonly Color SkyBottom = Color.FromHex(0xC9774A);
    private static readonly Color Sun = Color.FromHex(0xF3C27A);
    private static readonly Color FarRidge = Color.FromHex(0x2E4B4F);
    private static readonly Color MidRidge = Color.FromHex(0x1E3537);
    private static readonly Color NearRidge = Color.FromHex(0x122224);

    [NotCloned] private Runtime? runtime;

    /// <summary>Draws below the widgets.</summary>
    public int Order => DrawOrder.Widgets - 50;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        // Kept so that disabling removes the pass from the same runtime it was added to.
        runtime = Runtime.Current;
        runtime.AddDrawPass(this);
    }

    /// <inheritdoc />
    protected override void OnDisabled() => runtime?.RemoveDrawPass(this);

    /// <summary>Draws the sky, the sun and three ridges of pines.</summary>
    public void Draw(DrawList2D list)
    {
        // The pass stays registered while hidden; it just paints nothing.
        if (!MenuBackdropRule.Shown() || GarageBayView.Showing) return;
        float w = Screen.Width, h = Screen.Height;
        const int bands = 72;
        for (int i = 0; i < bands; i++)
        {
            float k = i / (float)(bands - 1);
            // Squaring k holds the dark top colour longer: halfway down, only about a quarter of
            // SkyBottom is mixed in. The extra pixel of height overlaps the next band, so
            // fractional edges leave no seam.
            list.FillRect(new Rect(0, h * i / bands, w, h / bands + 1), Color.Lerp(SkyTop, SkyBottom, k * k));
        }
        var sun = new Vector2(w * 0.83f, h * 0.5f);
        list.FillCircle(sun, h * 0.17f, Sun.WithAlpha(0.04f));
        list.FillCircle(sun, h * 0.125f, Sun.WithAlpha(0.06f));
        list.FillCircle(sun, h * 0.095f, Sun.WithAlpha(0.1f));
        list.FillCircle(sun, h * 0.072f, Sun.WithAlpha(0.9f));
        Ridge(list, w, h, 0.62f, 0.10f, 5.3f, FarRidge, 0.011f);
        Ridge(list, w, h, 0.72f, 0.09f, 8.1f, MidRidge, 0.016f);
        Ridge(list, w, h, 0.83f, 0.08f, 12.7f, NearRidge, 0.022f);
        // Fills the near ridge's dips, which can reach 0.87 of the height, up to a level floor at
        // 0.83.
        list.FillRect(new Rect(0, h * 0.83f, w, h * 0.17f + 1), NearRidge);
    }

    // A rolling ridge line with pine silhouettes standing on it.
    private static void Ridge(DrawList2D list, float w, float h, float level, float amplitude, float waves, Color color, float treeScale)
    {
        const int columns = 80;
        float cw = w / columns;
        for (int i = 0; i < columns; i++)
        {
            float x = i * cw;
            float u = i / (float)columns;
            // The sine weights add up to 1, so the crest stays within half the amplitude of level:
            // 0.57 to 0.67 of the height for the far ridge.
            float top = h * (level - amplitude * 0.5f * (MathF.Sin(u * waves + level * 9f) * 0.6f + MathF.Sin(u * waves * 2.3f + 1.7f) * 0.4f));
            list.FillRect(new Rect(x, top, cw + 1, h - top), color);
            // Leaves a pine on every third column, shifted by level: at 0.72 these are columns 0,
            // 3, 6 and so on.
            if ((i * 7 + (int)(level * 100)) % 3 != 0) continue;
            float th = h * treeScale * (2.2f + (i * 13 % 5) * 0.35f);
            float tw = th * 0.42f;
            float cx = x + cw / 2;
            for (int k = 0; k < 6; k++)
            {
                // Six stacked strips narrow from the full width tw to a sixth of it, the last
                // ending th above the ridge line.
                float f = k / 6f;
                float lw = tw * (1f - f);
                list.FillRect(new Rect(cx - lw / 2, top - th * (f + 1f / 6f), lw, th / 6f + 1), color);
            }
        }
    }
}
