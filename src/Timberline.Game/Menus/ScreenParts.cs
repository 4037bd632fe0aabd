// Pieces the selection and result screens share: the title block, the purse in the top right corner, a star row
// and a labelled amount row.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Builders of the shared screen pieces.</summary>
internal static class ScreenParts
{
    /// <summary>A screen title with the accent rule under it, top centre.</summary>
    public static Label Title(Transform t, string text, float y = -118f)
    {
        var title = Ui.Text(t, "Title", text, 60f, Anchor.Top, new Vector2(0f, y), new Vector2(900f, 76f), MenuColors.Text);
        title.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        title.ShadowOffset = new Vector2(0f, -4f);
        Ui.AccentRule(t, "Rule", Anchor.Top, new Vector2(0f, y - 78f));
        return title;
    }

    /// <summary>The player's stars, gems and coins in three pills in the top right corner, as the garage shows them.</summary>
    public static (Label Coins, Label Gems, Label Stars) Purse(Transform t)
    {
        var coins = Counter(t, "Coins", "coin", MenuColors.Coin, new Vector2(-40f, -44f));
        var gems = Counter(t, "Gems", "gem", MenuColors.Gem, new Vector2(-236f, -44f));
        var stars = Counter(t, "Stars", "star", MenuColors.Coin, new Vector2(-432f, -44f));
        return (coins, gems, stars);
    }

    /// <summary>One counter pill (an icon and a number) anchored to the top right corner at <paramref name="offset"/>.</summary>
    public static Label Counter(Transform t, string name, string icon, Color textColor, Vector2 offset)
    {
        var pill = Ui.Panel(t, name, Anchor.TopRight, offset, new Vector2(180f, 64f), MenuColors.Backdrop.WithAlpha(0.85f), blocks: false);
        Ui.Icon(pill.Transform, "Icon", icon, Anchor.Left, new Vector2(14f, 0f), 42f, name == "Stars" ? MenuColors.Coin : Color.White);
        return Ui.Text(pill.Transform, "Value", "0", 32f, Anchor.Left, new Vector2(66f, 0f), new Vector2(104f, 56f), textColor, TextAlignment.Left);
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
