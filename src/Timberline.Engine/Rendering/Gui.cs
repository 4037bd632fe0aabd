using System.Numerics;

namespace Timberline.Engine.Rendering;

using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

/// <summary>Immediate-mode drawing for <c>OnGuiPass</c> hooks: origin top left, y down, in screen pixels.</summary>
public static class Gui
{
    private static readonly Dictionary<string, TextRun> Runs = new(StringComparer.Ordinal);

    static Gui() => StaticState.Register(Reset);

    /// <summary>Tint of the following draws.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>Depth of the following draws: lower values draw on top, as in the usual immediate GUI.</summary>
    public static int Depth { get; set; }

    /// <summary>Font size of labels in pixels.</summary>
    public static float FontSize { get; set; } = 20f;

    /// <summary>Draws a texture stretched over a rectangle.</summary>
    public static void DrawTexture(Rect rect, Texture? texture)
    {
        if (texture == null) return;
        var list = Runtime.Current.Draw2D;
        list.Depth = -Depth;
        list.DrawTexture(rect, texture, Color);
    }

    /// <summary>Draws a line of text at a rectangle's top-left corner.</summary>
    public static void Label(Rect rect, string text)
    {
        if (!Runs.TryGetValue(text, out var run))
        {
            if (Runs.Count > 4096) Runs.Clear();
            run = new TextRun(text);
            Runs[text] = run;
        }
        var list = Runtime.Current.Draw2D;
        list.Depth = -Depth;
        list.DrawText(run, new Vector2(rect.X, rect.Y), FontSize, Color);
    }

    /// <summary>Draws a filled rectangle.</summary>
    public static void FillRect(Rect rect, Color color, float cornerRadius = 0f)
    {
        var list = Runtime.Current.Draw2D;
        list.Depth = -Depth;
        list.FillRect(rect, color, cornerRadius);
    }

    internal static void Reset()
    {
        Color = Color.White;
        Depth = 0;
        FontSize = 20f;
    }
}
