// Small builders for the menus' widgets, so every screen is laid out with the same look: rounded panels, one
// accent colour, large touch-sized buttons with a label (and an optional icon), and readable text.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Platform;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>The menus' widget builders.</summary>
internal static class Ui
{
    /// <summary>Adds a child object carrying one widget of type T, placed by anchor, offset and size (reference pixels).</summary>
    public static T Add<T>(Transform parent, string name, Anchor anchor, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var w = o.AddComponent<T>();
        w.Place(anchor, offset, size);
        return w;
    }

    /// <summary>A transparent full-screen widget: the frame of a screen panel.</summary>
    public static SpriteWidget Screen(Transform parent, string name)
    {
        var w = Add<SpriteWidget>(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        w.SpriteName = "";
        return w;
    }

    /// <summary>A rounded panel in a colour.</summary>
    public static SpriteWidget Panel(Transform parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Color color, bool blocks = true)
    {
        var w = Add<SpriteWidget>(parent, name, anchor, offset, size);
        w.SpriteName = "panel";
        w.Color = color;
        w.BorderScale = 0.75f;
        w.BlocksInput = blocks;
        return w;
    }

    /// <summary>A full-screen dimming layer that takes every touch (behind popups).</summary>
    public static SpriteWidget Scrim(Transform parent, string name)
    {
        var w = Add<SpriteWidget>(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        w.SpriteName = "pixel";
        w.Sliced = false;
        w.Color = MenuColors.Scrim;
        w.BlocksInput = true;
        return w;
    }

    /// <summary>
    /// The short accent rule that marks a title or the head of a card, the same on every screen: a rounded bar
    /// in the accent colour, 96 × 6 reference pixels.
    /// </summary>
    public static SpriteWidget AccentRule(Transform parent, string name, Anchor anchor, Vector2 offset)
    {
        var w = Add<SpriteWidget>(parent, name, anchor, offset, new Vector2(96f, 6f));
        w.SpriteName = "panel";
        w.BorderScale = 0.1f; // the panel's corners shrunk to half the bar's height: round ends, like the cards
        w.Color = MenuColors.Accent;
        return w;
    }

    /// <summary>A line of text.</summary>
    public static Label Text(Transform parent, string name, string text, float fontSize, Anchor anchor, Vector2 offset, Vector2 size,
        Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var l = Add<Label>(parent, name, anchor, offset, size);
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color;
        l.Alignment = alignment;
        return l;
    }

    /// <summary>An icon from the sprite atlas.</summary>
    public static SpriteWidget Icon(Transform parent, string name, string sprite, Anchor anchor, Vector2 offset, float size, Color color)
    {
        var w = Add<SpriteWidget>(parent, name, anchor, offset, new Vector2(size, size));
        w.SpriteName = sprite;
        w.Sliced = false;
        w.PreserveAspect = true;
        w.Color = color;
        return w;
    }

    /// <summary>
    /// A rounded button with a label (and an icon before it). <paramref name="onClick"/> is bound as the click;
    /// every handler the builders bind plays the click sound first (the listener operations do it themselves).
    /// </summary>
    public static Button Button(Transform parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size,
        Color color, Action onClick, string? icon = null, float fontSize = 34f)
    {
        var b = Add<Button>(parent, name, anchor, offset, size);
        b.SpriteName = "button";
        b.Color = color;
        b.BorderScale = MathF.Min(1f, size.Y / 110f);
        b.HoverColor = new Color(1.14f, 1.14f, 1.14f); // lighter under the pointer, enough to see on the dark buttons too
        b.PressedColor = new Color(0.82f, 0.82f, 0.82f);
        b.AddClick(onClick);
        var t = b.Transform;
        if (icon != null && text.Length > 0)
        {
            float iconSize = MathF.Min(size.Y * 0.5f, 52f);
            float textWidth = Fonts.Measure(text, fontSize).X;
            float total = iconSize + 14f + textWidth;
            Icon(t, "Icon", icon, Anchor.Center, new Vector2(-total / 2f + iconSize / 2f, 0f), iconSize, MenuColors.Text);
            Text(t, "Label", text, fontSize, Anchor.Center, new Vector2(total / 2f - textWidth / 2f, 0f), new Vector2(textWidth + 8f, size.Y), MenuColors.Text);
        }
        else if (icon != null)
        {
            Icon(t, "Icon", icon, Anchor.Center, Vector2.Zero, size.Y * 0.55f, MenuColors.Text);
        }
        else
        {
            Text(t, "Label", text, fontSize, Anchor.Stretch, Vector2.Zero, Vector2.Zero, MenuColors.Text);
        }
        return b;
    }

    /// <summary>A round icon button (corners of the screen: sound, exit, pause).</summary>
    public static Button RoundButton(Transform parent, string name, string icon, Anchor anchor, Vector2 offset, float size, Color color, Action onClick)
    {
        var b = Button(parent, name, "", anchor, offset, new Vector2(size, size), color, onClick, icon);
        b.SpriteName = "circle";
        b.Sliced = false;
        return b;
    }

    /// <summary>Binds the click sound followed by an action, as every button of the menus does.</summary>
    public static Action Click(Action then) => () =>
    {
        SoundManager.Instance.PlayButtonPressSound();
        then();
    };
}
