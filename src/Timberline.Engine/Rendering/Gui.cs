using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>Immediate-mode drawing for <c>OnGuiPass</c> hooks: origin top left, y down, in screen pixels. The pen (colour, depth, font size) belongs to the current run.</summary>
public static class Gui
{
    private static GuiState State => Runtime.Current.GuiState;

    /// <summary>Tint of the following draws.</summary>
    public static Color Color { get => State.Color; set => State.Color = value; }

    /// <summary>Depth of the following draws: lower values draw on top, as in the usual immediate GUI.</summary>
    public static int Depth { get => State.Depth; set => State.Depth = value; }

    /// <summary>Font size of labels in pixels.</summary>
    public static float FontSize { get => State.FontSize; set => State.FontSize = value; }

    /// <summary>Draws a texture stretched over a rectangle.</summary>
    public static void DrawTexture(Rect rect, Texture? texture)
    {
        if (texture == null) return;
        var rt = Runtime.Current;
        var list = rt.Draw2D;
        list.Depth = -rt.GuiState.Depth;
        list.DrawTexture(rect, texture, rt.GuiState.Color);
    }

    /// <summary>Draws a line of text at a rectangle's top-left corner.</summary>
    public static void Label(Rect rect, string text)
    {
        var rt = Runtime.Current;
        var state = rt.GuiState;
        var list = rt.Draw2D;
        list.Depth = -state.Depth;
        list.DrawText(state.RunOf(text), new Vector2(rect.X, rect.Y), state.FontSize, state.Color);
    }

    /// <summary>Draws a filled rectangle.</summary>
    public static void FillRect(Rect rect, Color color, float cornerRadius = 0f)
    {
        var rt = Runtime.Current;
        var list = rt.Draw2D;
        list.Depth = -rt.GuiState.Depth;
        list.FillRect(rect, color, cornerRadius);
    }

}
