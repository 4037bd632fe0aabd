// A line or block of text. The text is kept as prepared runs that are rebuilt only when the text, the font
// size or the wrapping width changes, so a label that does not change allocates nothing.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Widgets;

/// <summary>Where text sits inside its label's rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Top left.</summary>
    TopLeft,
    /// <summary>Top, centred across.</summary>
    Top,
    /// <summary>Top right.</summary>
    TopRight,
    /// <summary>Middle, left.</summary>
    Left,
    /// <summary>Middle, centred across.</summary>
    Center,
    /// <summary>Middle, right.</summary>
    Right,
    /// <summary>Bottom left.</summary>
    BottomLeft,
    /// <summary>Bottom, centred across.</summary>
    Bottom,
    /// <summary>Bottom right.</summary>
    BottomRight,
}

/// <summary>Text drawn in the label's rectangle with an alignment, optional wrapping, outline and shadow.</summary>
public sealed class Label : Widget
{
    private string text = "";
    private float fontSize = 28f;
    private bool wrap;
    private float maxWidth;

    [NotCloned] private TextRun[] runs = Array.Empty<TextRun>();
    [NotCloned] private float[] widths = Array.Empty<float>();
    [NotCloned] private bool dirty = true;
    [NotCloned] private float builtWrapWidth = -1f;
    [NotCloned] private int rebuilds;

    /// <summary>The text; setting the same text again does nothing. Line breaks start new lines.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            dirty = true;
        }
    }

    /// <summary>Font size in reference pixels (default 28).</summary>
    public float FontSize
    {
        get => fontSize;
        set { if (value != fontSize) { fontSize = MathF.Max(1f, value); dirty = true; } }
    }

    /// <summary>Where the text sits in the rectangle (default centred).</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Breaks lines at spaces to stay within <see cref="MaxWidth"/> (or the label's width when that is 0).</summary>
    public bool Wrap
    {
        get => wrap;
        set { if (value != wrap) { wrap = value; dirty = true; } }
    }

    /// <summary>Wrapping width in reference pixels; 0 uses the label's own laid-out width.</summary>
    public float MaxWidth
    {
        get => maxWidth;
        set { if (value != maxWidth) { maxWidth = MathF.Max(0f, value); dirty = true; } }
    }

    /// <summary>Line height as a multiple of the font size (default 1.2).</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Outline colour, or null for none.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Outline thickness in reference pixels (default 2).</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>Drop-shadow colour, or null for none.</summary>
    public Color? ShadowColor { get; set; }

    /// <summary>Shadow offset in reference pixels, x right, y up (default 2 right, 2 down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>Number of lines after wrapping.</summary>
    public int LineCount { get { Rebuild(); return runs.Length; } }

    /// <summary>The size of the laid-out text in reference pixels.</summary>
    public Vector2 TextSize
    {
        get
        {
            Rebuild();
            float w = 0f;
            foreach (var x in widths) w = MathF.Max(w, x);
            return new Vector2(w, runs.Length == 0 ? 0f : (runs.Length - 1) * fontSize * LineSpacing + fontSize);
        }
    }

    /// <summary>The prepared line runs (rebuilt only on change).</summary>
    public IReadOnlyList<TextRun> Lines { get { Rebuild(); return runs; } }

    /// <summary>How many times the lines were rebuilt (for tests and benchmarks).</summary>
    public int RebuildCount => rebuilds;

    /// <summary>Creates a label with a size of 300 × 50 reference pixels.</summary>
    public Label() => Size = new Vector2(300f, 50f);

    // Each line draws once, plus its shadow and its eight outline copies.
    internal override int DrawCommandEstimate =>
        Math.Max(1, runs.Length) * (1 + (ShadowColor != null ? 1 : 0) + (OutlineColor != null ? 8 : 0));

    /// <summary>Prepares the lines of the text it was made with while the screen is built, then reserves room to draw them.</summary>
    protected override void OnCreated()
    {
        if (text.Length > 0) Rebuild();
        base.OnCreated();
    }

    // The label's own width when wrapping to it: the laid-out width in reference pixels (a stretched label's Size
    // is not its width), else its Size.
    private float WrapWidth
    {
        get
        {
            if (!wrap) return 0f;
            if (maxWidth > 0f) return maxWidth;
            if (IsLaidOut && PixelScale > 0f) return ScreenRect.Width / PixelScale;
            return Size.X;
        }
    }

    private void Rebuild()
    {
        float ww = WrapWidth;
        // Half a pixel of slack: a pressed button's shrinking label keeps its lines.
        if (!dirty && MathF.Abs(ww - builtWrapWidth) < 0.5f) return;
        dirty = false;
        builtWrapWidth = ww;
        rebuilds++;
        if (ww <= 0f && text.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            // One line, as most labels are: its run and width slot are kept, so a label whose number changes every
            // second (the hunt's countdown) allocates nothing.
            if (text.Length == 0)
            {
                runs = Array.Empty<TextRun>();
                widths = Array.Empty<float>();
                return;
            }
            if (runs.Length == 1) runs[0].SetText(text);
            else
            {
                runs = new[] { new TextRun(text) };
                widths = new float[1];
            }
            widths[0] = Fonts.Measure(text, fontSize).X;
            return;
        }
        var lines = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (ww <= 0f) { lines.Add(para); continue; }
            var words = para.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Fonts.Measure(candidate, fontSize).X > ww)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        if (text.Length == 0) lines.Clear();
        runs = new TextRun[lines.Count];
        widths = new float[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            runs[i] = new TextRun(lines[i]);
            widths[i] = Fonts.Measure(lines[i], fontSize).X;
        }
    }

    /// <inheritdoc />
    protected internal override void Draw(DrawList2D list)
    {
        Rebuild();
        if (runs.Length == 0) return;
        var r = ScreenRect;
        float s = PixelScale, fs = fontSize * s, lh = fontSize * LineSpacing * s;
        float blockH = (runs.Length - 1) * lh + fs;
        int a = (int)Alignment;
        float hx = (a % 3) * 0.5f, vy = (a / 3) * 0.5f;
        float y = r.Y + (r.Height - blockH) * vy;
        var color = DrawColor;
        for (int i = 0; i < runs.Length; i++, y += lh)
        {
            float x = r.X + (r.Width - widths[i] * s) * hx;
            var pos = new Vector2(x, y);
            if (ShadowColor is Color sc)
                list.DrawText(runs[i], pos + new Vector2(ShadowOffset.X, -ShadowOffset.Y) * s, fs, sc.WithAlpha(sc.A * EffectiveAlpha));
            if (OutlineColor is Color oc)
            {
                var c = oc.WithAlpha(oc.A * EffectiveAlpha);
                float o = OutlineWidth * s;
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4f;
                    list.DrawText(runs[i], pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * o, fs, c);
                }
            }
            list.DrawText(runs[i], pos, fs, color);
        }
    }
}
