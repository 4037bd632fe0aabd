using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>The immediate-mode GUI's pen of one run, and the text runs its labels reuse (so a label that does not change allocates nothing).</summary>
public sealed class GuiState
{
    private readonly Dictionary<string, TextRun> runs = new(StringComparer.Ordinal);

    /// <summary>Tint of the following draws.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Depth of the following draws: lower values draw on top.</summary>
    public int Depth { get; set; }

    /// <summary>Font size of labels in pixels.</summary>
    public float FontSize { get; set; } = 20f;

    /// <summary>The reusable run of a label text (the cache is emptied when it grows past 4,096 texts).</summary>
    public TextRun RunOf(string text)
    {
        if (!runs.TryGetValue(text, out var run))
        {
            if (runs.Count > 4096) runs.Clear();
            run = new TextRun(text);
            runs[text] = run;
        }
        return run;
    }

    /// <summary>Puts the pen back to white, depth 0, 20 pixels.</summary>
    public void Reset()
    {
        Color = Color.White;
        Depth = 0;
        FontSize = 20f;
    }
}
