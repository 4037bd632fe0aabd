// 2D draw commands of one frame, in screen pixels (origin top left, y down), consumed by the renderer.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>Kind of a 2D draw command.</summary>
public enum DrawKind : byte
{
    /// <summary>A filled rectangle, optionally with rounded corners.</summary>
    Rect,
    /// <summary>A rectangle outline.</summary>
    RectOutline,
    /// <summary>A textured rectangle with a source region.</summary>
    Texture,
    /// <summary>A line of text.</summary>
    Text,
    /// <summary>A filled circle.</summary>
    Circle,
    /// <summary>A line segment.</summary>
    Line,
    /// <summary>Starts clipping to a rectangle.</summary>
    PushClip,
    /// <summary>Ends the innermost clipping.</summary>
    PopClip,
}

/// <summary>One 2D draw command. Unused fields stay default.</summary>
public struct DrawCommand
{
    /// <summary>What to draw.</summary>
    public DrawKind Kind;
    /// <summary>Target rectangle in pixels (for circles: centre in X,Y and radius in Width; for lines: from X,Y to Width,Height).</summary>
    public Rect Rect;
    /// <summary>Tint or fill colour.</summary>
    public Color Color;
    /// <summary>Corner radius in pixels, or line thickness.</summary>
    public float Radius;
    /// <summary>Rotation in degrees about the rectangle's centre (textures).</summary>
    public float Rotation;
    /// <summary>Source region in texture pixels.</summary>
    public Rect Source;
    /// <summary>The texture (texture commands).</summary>
    public Texture? Texture;
    /// <summary>The text (text commands).</summary>
    public TextRun? Text;
    /// <summary>Font size in pixels (text commands).</summary>
    public float FontSize;
    /// <summary>The layer it was added in (see <see cref="DrawOrder"/>) and its depth within it.</summary>
    public int Layer, Depth;
}

/// <summary>A piece of text prepared once and drawn many times without allocating.</summary>
public sealed class TextRun
{
    /// <summary>Creates a run for a text.</summary>
    public TextRun(string text) => Text = text;

    /// <summary>The text.</summary>
    public string Text { get; private set; }

    /// <summary>
    /// Gives the run another text and marks what the renderer prepared for the old one as stale (the renderer may
    /// reuse its room): a label whose one line changes (a countdown, a score) keeps its run instead of making a new
    /// one each time.
    /// </summary>
    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (ReferenceEquals(text, Text)) return;
        Text = text;
        BackendCacheStale = true;
    }

    /// <summary>Backend cache slot (for example the encoded bytes), owned by the renderer.</summary>
    public object? BackendCache { get; set; }

    /// <summary>True when <see cref="BackendCache"/> was prepared for an earlier text; the renderer clears it.</summary>
    public bool BackendCacheStale { get; set; }
}

/// <summary>The frame's 2D commands, in drawing order.</summary>
public sealed class DrawList2D
{
    private DrawCommand[] items = new DrawCommand[256];
    private int layer;

    /// <summary>Number of commands.</summary>
    public int Count { get; private set; }

    /// <summary>Command by index (by reference, no copy).</summary>
    public ref readonly DrawCommand this[int i] => ref items[i];

    /// <summary>Commands the list holds before it has to grow.</summary>
    public int Capacity => items.Length;

    /// <summary>
    /// Grows the list ahead of need to hold at least <paramref name="capacity"/> commands, so a scene that knows what
    /// it will draw (a UI root as its widgets are made) does not grow it in the middle of a frame.
    /// </summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity <= items.Length) return;
        Array.Resize(ref items, Math.Max(capacity, items.Length * 2));
    }

    /// <summary>Depth within the current layer given to the next commands (higher draws later when sorted).</summary>
    public int Depth { get; set; }

    /// <summary>Removes every command.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        layer = 0;
        Depth = 0;
    }

    /// <summary>Starts a layer; commands keep their order.</summary>
    public void BeginLayer(int order) { layer = order; Depth = 0; }

    /// <summary>Adds a command as given.</summary>
    public void Add(in DrawCommand c)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count] = c;
        items[Count].Layer = layer;
        items[Count].Depth = Depth;
        Count++;
    }

    /// <summary>A filled rectangle with optional rounded corners.</summary>
    public void FillRect(Rect r, Color color, float cornerRadius = 0f) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Rect = r, Color = color, Radius = cornerRadius });

    /// <summary>A rectangle outline.</summary>
    public void OutlineRect(Rect r, Color color, float thickness = 1f, float cornerRadius = 0f) =>
        Add(new DrawCommand { Kind = DrawKind.RectOutline, Rect = r, Color = color, Radius = thickness, Rotation = cornerRadius });

    /// <summary>A texture region drawn into a rectangle, tinted.</summary>
    public void DrawTexture(Rect r, Texture texture, Rect source, Color tint, float rotation = 0f) =>
        Add(new DrawCommand { Kind = DrawKind.Texture, Rect = r, Texture = texture, Source = source, Color = tint, Rotation = rotation });

    /// <summary>A whole texture drawn into a rectangle.</summary>
    public void DrawTexture(Rect r, Texture texture, Color tint) => DrawTexture(r, texture, new Rect(0, 0, texture.Width, texture.Height), tint);

    /// <summary>Text whose top-left corner is at <paramref name="position"/>.</summary>
    public void DrawText(TextRun text, Vector2 position, float fontSize, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Rect = new Rect(position.X, position.Y, 0, 0), Text = text, FontSize = fontSize, Color = color });

    /// <summary>A filled circle.</summary>
    public void FillCircle(Vector2 centre, float radius, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Circle, Rect = new Rect(centre.X, centre.Y, radius, radius), Color = color });

    /// <summary>A line segment.</summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Line, Rect = new Rect(from.X, from.Y, to.X, to.Y), Radius = thickness, Color = color });

    /// <summary>Clips following commands to a rectangle until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect r) => Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = r });

    /// <summary>Ends the innermost clip.</summary>
    public void PopClip() => Add(new DrawCommand { Kind = DrawKind.PopClip });
}
