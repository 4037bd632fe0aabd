// The scope's ranging reticle, drawn over the scope picture while the rifle is zoomed: fine cross lines through the
// centre, hold-over marks every mil below it (half mils down to five), wind marks every mil to either side, and small
// numbers at every second mil (the hold-over's right of the vertical line, the wind's above the horizontal, so
// they never meet). The marks sit at their true angles for the view camera's field of view of the moment,
// so they grow and shrink with the zoom as in a first-focal-plane scope and hold true at every zoom level and while
// the zoom eases between them: a mark drawn at 3 mil below the centre covers what a bullet needs 3 mil of hold-over
// for.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>Draws the mil reticle over the scope while the rifle's scope shows.</summary>
public sealed class MilReticle : Behaviour, IDrawPass
{
    /// <summary>Deepest hold-over mark, mils.</summary>
    public const int HoldMarks = 10;
    /// <summary>Farthest wind mark to each side, mils.</summary>
    public const int WindMarks = 5;
    /// <summary>The scope picture's clear circle as a share of the screen's height (its radius).</summary>
    public const float ClearRadius = 0.48f;

    /// <summary>The scope overlay whose picture the reticle sits on.</summary>
    public WeaponZoom? Zoom;
    /// <summary>The view camera whose field of view sets the marks.</summary>
    public Camera? View;
    /// <summary>Colour of the lines, marks and numbers.</summary>
    public Color Ink = new(0.02f, 0.02f, 0.02f, 0.95f);

    [NotCloned] private Runtime? runtime;
    [NotCloned] private readonly List<ReticleMark> marks = new(64);
    [NotCloned] private static readonly TextRun[] Numbers = MakeNumbers();

    /// <summary>The marks drawn last (empty while the scope is down).</summary>
    public IReadOnlyList<ReticleMark> Marks => marks;

    /// <summary>Just above the scope picture, under the interface.</summary>
    public int Order => DrawOrder.Widgets - 9;

    private static TextRun[] MakeNumbers()
    {
        var runs = new TextRun[HoldMarks + 1];
        for (int i = 0; i <= HoldMarks; i++) runs[i] = new TextRun(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return runs;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        runtime = Runtime.Current;
        runtime.AddDrawPass(this);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        runtime?.RemoveDrawPass(this);
        marks.Clear();
    }

    /// <summary>
    /// Where a mark <paramref name="right"/> and <paramref name="down"/> mils from the centre falls on the screen
    /// (pixels, origin top left) for a camera of vertical field of view <paramref name="fov"/> degrees drawing
    /// into <paramref name="rect"/> (pixels, origin bottom left) of a screen <paramref name="screenHeight"/> high.
    /// </summary>
    public static Vector2 Place(float right, float down, float fov, Rect rect, float screenHeight)
    {
        float tanHalf = MathF.Tan(fov * 0.5f * MathX.Deg2Rad);
        float halfH = rect.Height * 0.5f;
        // Through the centre of the view, a mark's angle out along one axis, and its angle along the other measured
        // at that distance, land where the camera draws that direction.
        float ty = MathF.Tan(down / 1000f);
        float tx = MathF.Tan(right / 1000f) * MathF.Sqrt(1f + ty * ty);
        float cx = rect.X + rect.Width * 0.5f, cy = screenHeight - (rect.Y + halfH);
        return new Vector2(cx + tx / tanHalf * halfH, cy + ty / tanHalf * halfH);
    }

    /// <summary>Fills <paramref name="into"/> with the reticle's marks for a field of view, keeping those inside the scope's clear circle.</summary>
    public static void Layout(float fov, Rect rect, float screenHeight, List<ReticleMark> into)
    {
        into.Clear();
        float halfH = rect.Height * 0.5f;
        float pxPerMil = halfH * 0.001f / MathF.Tan(fov * 0.5f * MathX.Deg2Rad);
        float tick = Math.Clamp(pxPerMil * 0.35f, 3f, halfH * 0.03f);
        var centre = Place(0f, 0f, fov, rect, screenHeight);
        float limit = screenHeight * ClearRadius * 0.97f;
        void Add(float r, float d, float size, int number)
        {
            var p = Place(r, d, fov, rect, screenHeight);
            if (Vector2.Distance(p, centre) <= limit) into.Add(new ReticleMark(r, d, p, size, number));
        }
        Add(0f, 0f, tick, 0);
        for (int m = 1; m <= HoldMarks; m++)
        {
            if (m <= 5) Add(0f, m - 0.5f, tick * 0.5f, 0);
            Add(0f, m, m % 2 == 0 ? tick * 1.6f : tick, m % 2 == 0 ? m : 0);
        }
        for (int m = 1; m <= WindMarks; m++)
        {
            Add(m, 0f, m % 2 == 0 ? tick * 1.6f : tick, m % 2 == 0 ? m : 0);
            Add(-m, 0f, m % 2 == 0 ? tick * 1.6f : tick, m % 2 == 0 ? m : 0);
        }
    }

    /// <summary>Draws the cross lines, the marks and their numbers.</summary>
    public void Draw(DrawList2D list)
    {
        marks.Clear();
        if (Zoom == null || View == null || !Zoom.IsZoom || !View.Enabled || !Sights.Shown(this)) return;
        var rect = View.PixelRect;
        float h = Screen.Height;
        Layout(View.FieldOfView, rect, h, marks);
        if (marks.Count == 0) return;
        float s = h / 720f;
        float line = MathF.Max(1f, 1.4f * s);
        var c = marks[0].Screen;
        float reach = h * ClearRadius;
        // The fine cross: the horizontal across the clear circle, the vertical above the centre and down past the marks.
        list.DrawLine(new Vector2(c.X - reach, c.Y), new Vector2(c.X + reach, c.Y), line, Ink);
        list.DrawLine(new Vector2(c.X, c.Y - reach), new Vector2(c.X, c.Y + reach), line, Ink);
        float font = MathF.Max(10f, 13f * s);
        // Numbers only where two mils leave room for them (a wide zoom packs the marks close, as a scope does).
        bool numbers = marks.Count > 2 && MathF.Abs(Place(0f, 2f, View.FieldOfView, rect, h).Y - c.Y) > font * 0.8f;
        for (int i = 1; i < marks.Count; i++)
        {
            var m = marks[i];
            var p = m.Screen;
            if (m.Right == 0f)
            {
                list.DrawLine(new Vector2(p.X - m.Size, p.Y), new Vector2(p.X + m.Size, p.Y), line, Ink);
                if (numbers && m.Number > 0) list.DrawText(Numbers[m.Number], new Vector2(p.X + m.Size + 3f * s, p.Y - font * 0.55f), font, Ink);
            }
            else
            {
                list.DrawLine(new Vector2(p.X, p.Y - m.Size), new Vector2(p.X, p.Y + m.Size), line, Ink);
                // Above the line: the hold-over numbers take the space below it, right of the vertical.
                if (numbers && m.Number > 0) list.DrawText(Numbers[m.Number], new Vector2(p.X - font * 0.3f, p.Y - m.Size - 2f * s - font), font, Ink);
            }
        }
        // A small lit dot at the centre, seen on dark ground too.
        list.FillCircle(c, MathF.Max(1.5f, 2f * s), new Color(0.9f, 0.15f, 0.1f, 0.9f));
    }
}
