// Pieces the selection and result screens share: the title block, the purse in the top right corner, a star row
// and a labelled amount row.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Widgets;

namespace Timberline.Game.Content;

/// <summary>Builders of the shared screen pieces.</summary>
internal static class ScreenParts
{
    /// <summary>A screen title with the accent rule under it, top centre.</summary>
    public static Label Title(Transform t, string text, float y = -104f)
    {
        var title = Ui.Text(t, "Title", text, 60f, Anchor.Top, new Vector2(0f, y), new Vector2(900f, 76f), MenuColors.Text);
        title.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        title.ShadowOffset = new Vector2(0f, -4f);
        Ui.AccentRule(t, "Rule", Anchor.Top, new Vector2(0f, y - 80f));
        return title;
    }

    /// <summary>The player's coins, gems and stars in a strip in the top right corner.</summary>
    public static (Label Coins, Label Gems, Label Stars) Purse(Transform t)
    {
        var strip = Ui.Panel(t, "Purse", Anchor.TopRight, new Vector2(-36f, -28f), new Vector2(430f, 60f), MenuColors.Panel.WithAlpha(0.85f), blocks: false);
        var s = strip.Transform;
        var coins = Amount(s, "Coins", "coin", MenuColors.Coin, -150f);
        var gems = Amount(s, "Gems", "gem", MenuColors.Gem, -10f);
        var stars = Amount(s, "Stars", "star", MenuColors.Coin, 130f);
        return (coins, gems, stars);
    }

    /// <summary>One coin counter (an icon and a number) in a small strip, placed by the caller.</summary>
    public static Label Counter(Transform t, string name, string icon, Color iconColor, Anchor anchor, Vector2 offset)
    {
        var strip = Ui.Panel(t, name, anchor, offset, new Vector2(200f, 64f), MenuColors.Panel.WithAlpha(0.85f), blocks: false);
        return Amount(strip.Transform, "Amount", icon, iconColor, 0f);
    }

    private static Label Amount(Transform t, string name, string icon, Color iconColor, float x)
    {
        Ui.Icon(t, name + "Icon", icon, Anchor.Center, new Vector2(x - 46f, 0f), 36f, iconColor);
        return Ui.Text(t, name, "0", 30f, Anchor.Center, new Vector2(x + 30f, 0f), new Vector2(100f, 44f), MenuColors.Text, TextAlignment.Left);
    }

    /// <summary>
    /// Three star pictures over empty stars, centred at <paramref name="offset"/>; returns the three filled ones.
    /// </summary>
    public static SceneObject[] Stars(Transform t, string name, Anchor anchor, Vector2 offset, float size, float gap)
    {
        var row = new SceneObject(name);
        row.Transform.SetParent(t, false);
        row.Transform.LocalPosition = new Vector3(offset, 0f);
        var filled = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2((i - 1) * gap, i == 1 ? size * 0.12f : 0f);
            Ui.Icon(row.Transform, "Empty" + (i + 1), "star_empty", anchor, at, size, MenuColors.TextDim.WithAlpha(0.55f));
            filled[i] = Ui.Icon(row.Transform, "Star" + (i + 1), "star", anchor, at, size, MenuColors.Coin).SceneObject;
        }
        return filled;
    }

    /// <summary>A row of a reward table: a caption on the left, an amount on the right.</summary>
    public static Label Row(Transform t, string name, string caption, float y, float width, bool strong = false)
    {
        float size = strong ? 38f : 32f;
        Ui.Text(t, name + "Caption", caption, size, Anchor.Center, new Vector2(-width / 4f, y), new Vector2(width / 2f, 48f),
            strong ? MenuColors.Text : MenuColors.TextDim, TextAlignment.Left);
        return Ui.Text(t, name, "0", size, Anchor.Center, new Vector2(width / 4f, y), new Vector2(width / 2f, 48f),
            strong ? MenuColors.Coin : MenuColors.Text, TextAlignment.Right);
    }
}
