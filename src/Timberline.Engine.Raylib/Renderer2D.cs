// Draws the frame's 2D list on top of the 3D picture: rounded panels, outlines, textures, text, circles, lines
// and nested clip rectangles. Commands keep their order; within a layer a higher depth draws later.
using System.Numerics;
using System.Text;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using static Raylib_cs.Raylib;
using RlRect = Raylib_cs.Rectangle;

namespace Timberline.Engine.Raylib;

/// <summary>
/// Each command is packed into a sortable key, then replayed in key order through one switch that
/// issues the Raylib calls. Push and pop of clips are sorted like other commands, so a clip applies
/// to whatever lands between them after sorting. The clip stack lives only within one Draw call,
/// while the key array and each text's encoded bytes are kept for later frames. Measure uses the
/// same font and spacing as the text drawing, so sizes match what is drawn.
/// </summary>
internal sealed class Renderer2D
{
    private readonly GpuTextures textures;
    private readonly FontSet fonts;
    /// <summary>
    /// Each entry is already cut to the ones below it, so the top alone is the clip in force.
    /// </summary>
    private readonly Stack<Rect> clips = new();
    private long[] order = new long[256];

    public Renderer2D(GpuTextures textures, FontSet fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    public void Draw(DrawList2D list, int screenHeight)
    {
        int n = list.Count;
        if (n == 0) return;
        // Old keys need no copying because each one up to n is rewritten below; 300 commands grow
        // 256 slots to 512.
        if (order.Length < n) order = new long[Math.Max(n, order.Length * 2)];
        bool sorted = true;
        for (int i = 0; i < n; i++)
        {
            // The clamp keeps the shifted depth within 1 to 0xFFFFFF, so it cannot spill into the
            // layer bits. The index has the low 24 bits, which holds for up to 16,777,216
            // commands.
            ref readonly var c = ref list[i];
            // layer, depth, then the command's own index: a stable order that allocates nothing.
            long key = ((long)(c.Layer + 0x8000) << 48) | ((long)(Math.Clamp(c.Depth, -0x7FFFFF, 0x7FFFFF) + 0x800000) << 24) | (long)i;
            order[i] = key;
            // Commands already in order, the cheap case, skip the sort.
            if (i > 0 && key < order[i - 1]) sorted = false;
        }
        if (!sorted) Array.Sort(order, 0, n);

        clips.Clear();
        for (int k = 0; k < n; k++)
        {
            // The low 24 bits give back the command's index in the list.
            int i = (int)(order[k] & 0xFFFFFF);
            DrawOne(in list[i], screenHeight);
        }
        // Pushes left without a pop end here; one call is enough because only one scissor is
        // active at a time.
        if (clips.Count > 0) EndScissorMode();
        clips.Clear();
    }

    /// <summary>
    /// The kinds reuse fields: an outline has its stroke width in Radius and its corner radius in
    /// Rotation, a circle its radius in Rect.Width, and a line its end point in Rect.Width and
    /// Rect.Height.
    /// </summary>
    private unsafe void DrawOne(in DrawCommand c, int screenHeight)
    {
        var r = c.Rect;
        switch (c.Kind)
        {
            case DrawKind.Rect:
                if (c.Color.A <= 0f) return;
                if (c.Radius > 0.5f && r.Width > 0 && r.Height > 0)
                    DrawRectangleRounded(r.ToRl(), Roundness(c.Radius, r), Segments(c.Radius), c.Color.ToRl());
                else
                    DrawRectangleRec(r.ToRl(), c.Color.ToRl());
                break;
            case DrawKind.RectOutline:
                if (c.Rotation > 0.5f && r.Width > 0 && r.Height > 0)
                {
                    // Raylib strokes rounded outlines outside the rectangle; inset so both kinds stay inside it.
                    float t = MathF.Max(1f, c.Radius);
                    // A 100 by 40 outline with stroke 2 and corner radius 10 becomes a 96 by 36
                    // inner rectangle with radius 8; the stroke adds the 2 back on the outside.
                    var inner = new Rect(r.X + t, r.Y + t, MathF.Max(0f, r.Width - 2f * t), MathF.Max(0f, r.Height - 2f * t));
                    float radius = MathF.Max(0f, c.Rotation - t);
                    DrawRectangleRoundedLinesEx(inner.ToRl(), Roundness(radius, inner), Segments(c.Rotation), t, c.Color.ToRl());
                }
                else
                    DrawRectangleLinesEx(r.ToRl(), MathF.Max(1f, c.Radius), c.Color.ToRl());
                break;
            case DrawKind.Texture:
            {
                if (c.Texture == null) return;
                var tex = textures.Get(c.Texture);
                var src = c.Source;
                // A render target's picture is stored bottom row first: the region's rows counted from the bottom, and a
                // negative height turns them over (Raylib then reads the region from its y upwards).
                var source = c.Texture.RenderSource != null
                    ? new RlRect(src.X, c.Texture.Height - src.Y - src.Height, src.Width, -src.Height)
                    : src.ToRl();
                // Raylib places the origin point at the destination's position, so passing the
                // centre and half the size turns the picture about its middle and, unrotated,
                // covers r exactly.
                var dest = new RlRect(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);
                DrawTexturePro(tex, source, dest, new Vector2(r.Width * 0.5f, r.Height * 0.5f), c.Rotation, c.Color.ToRl());
                break;
            }
            case DrawKind.Text:
            {
                if (c.Text == null || c.Text.Text.Length == 0) return;
                var run = c.Text;
                if (run.BackendCache is not byte[] utf8 || run.BackendCacheStale)
                {
                    // A changed text is encoded into the old bytes when it fits (a countdown's next second does).
                    int len = Encoding.UTF8.GetByteCount(run.Text);
                    // Strictly longer, to leave room for the closing zero: 5 bytes of text need an
                    // array of at least 6. Older bytes after that zero are not read.
                    utf8 = run.BackendCache is byte[] room && room.Length > len ? room : new byte[len + 1];
                    Encoding.UTF8.GetBytes(run.Text, 0, run.Text.Length, utf8, 0);
                    utf8[len] = 0;
                    run.BackendCache = utf8;
                    run.BackendCacheStale = false;
                }
                fixed (byte* p = utf8)
                    DrawTextEx(fonts.Font, (sbyte*)p, new Vector2(MathF.Round(r.X), MathF.Round(r.Y)), c.FontSize, fonts.Spacing(c.FontSize), c.Color.ToRl());
                break;
            }
            case DrawKind.Circle:
                DrawCircleV(new Vector2(r.X, r.Y), r.Width, c.Color.ToRl());
                break;
            case DrawKind.Line:
                DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height), MathF.Max(1f, c.Radius), c.Color.ToRl());
                break;
            case DrawKind.PushClip:
            {
                var clip = clips.Count > 0 ? Intersect(clips.Peek(), r) : r;
                // The running scissor is ended before the narrower one begins, so they never
                // overlap.
                if (clips.Count > 0) EndScissorMode();
                clips.Push(clip);
                Scissor(clip);
                break;
            }
            case DrawKind.PopClip:
                if (clips.Count == 0) return;
                clips.Pop();
                EndScissorMode();
                // The parent clip has to be started again, since ending a scissor turns clipping
                // off altogether.
                if (clips.Count > 0) Scissor(clips.Peek());
                break;
        }
    }

    /// <summary>
    /// Rounds outwards so partly covered pixels stay visible: 10.4 to 20.2 becomes x 10, width 11.
    /// </summary>
    private static void Scissor(Rect r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        BeginScissorMode(x, y, w, h);
    }

    /// <summary>
    /// Rectangles that don't meet give zero size, not a negative one: 0 to 10 against 20 to 30 has
    /// width 0, which hides everything.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// Raylib takes roundness as a share of half the shorter side: radius 8 on 96 by 36 gives 16 /
    /// 36, about 0.44. The floor of 1 avoids dividing by zero.
    /// </summary>
    private static float Roundness(float radius, Rect r) => MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)));

    /// <summary>
    /// Larger corners get more segments: radius 10 gives 9, and 24 or more gives 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.5f) + 4, 4, 16);

    /// <summary>Size of a text as this font draws it, without allocating for short texts.</summary>
    public unsafe Vector2 Measure(string text, float fontSize)
    {
        // Empty text still has a line's height, so layouts keep their row.
        if (text.Length == 0) return new Vector2(0f, fontSize);
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        // The worst case is three bytes per char plus slack, so up to 340 chars stay on the stack.
        Span<byte> buf = max <= 1024 ? stackalloc byte[max] : (rented = new byte[max]);
        int len = Encoding.UTF8.GetBytes(text, buf);
        buf[len] = 0;
        fixed (byte* p = buf)
            return MeasureTextEx(fonts.Font, (sbyte*)p, fontSize, fonts.Spacing(fontSize));
    }
}
