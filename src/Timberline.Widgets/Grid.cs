// A grid: places its active children in rows or columns of fixed cells.
using System.Numerics;

namespace Timberline.Widgets;

/// <summary>Which way a grid fills its cells first.</summary>
public enum GridArrangement
{
    /// <summary>Left to right, then the next row down.</summary>
    Horizontal,
    /// <summary>Top to bottom, then the next column to the right.</summary>
    Vertical,
}

/// <summary>
/// Arranges the children of its object in cells of <see cref="CellSize"/>: cell (column c, row r) has its centre
/// at local position (c × width, −r × height) from the grid's anchor point (the whole block centred there when
/// <see cref="Centered"/>). Children get the <see cref="Anchor.Center"/> anchor. Inactive children take no cell
/// (when <see cref="HideInactive"/>). Runs on its first frame and whenever <see cref="Reposition"/> is called.
/// </summary>
public sealed class Grid : Widget
{
    /// <summary>Creates a grid of zero size (its anchor point is the first cell's centre).</summary>
    public Grid() => Size = Vector2.Zero;

    /// <summary>Which way the cells fill.</summary>
    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;

    /// <summary>Cell size in reference pixels (default 200 × 200).</summary>
    public Vector2 CellSize { get; set; } = new(200f, 200f);

    /// <summary>Cells per row (horizontal) or column (vertical); 0 puts every cell on one line.</summary>
    public int MaxPerLine { get; set; }

    /// <summary>Skips inactive children (default true); false keeps their cells empty.</summary>
    public bool HideInactive { get; set; } = true;

    /// <summary>Centres the whole block on the grid's anchor point instead of starting there.</summary>
    public bool Centered { get; set; }

    /// <summary>Places the children now.</summary>
    public void Reposition()
    {
        var t = Transform;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
            if (!HideInactive || t.GetChild(i).SceneObject.ActiveSelf) n++;
        int per = MaxPerLine > 0 ? MaxPerLine : Math.Max(1, n);
        int lines = n == 0 ? 0 : (n + per - 1) / per;
        int cols = Arrangement == GridArrangement.Horizontal ? Math.Min(per, Math.Max(1, n)) : lines;
        int rows = Arrangement == GridArrangement.Horizontal ? lines : Math.Min(per, Math.Max(1, n));
        var shift = Centered ? new Vector2(-(cols - 1) * CellSize.X * 0.5f, (rows - 1) * CellSize.Y * 0.5f) : Vector2.Zero;
        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (HideInactive && !child.SceneObject.ActiveSelf) continue;
            int a = k / per, b = k % per;
            int col = Arrangement == GridArrangement.Horizontal ? b : a;
            int row = Arrangement == GridArrangement.Horizontal ? a : b;
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(shift.X + col * CellSize.X, shift.Y - row * CellSize.Y, p.Z);
            var comps = child.SceneObject.Components;
            for (int j = 0; j < comps.Count; j++) if (comps[j] is Widget w) w.Anchor = Anchor.Center;
            k++;
        }
    }

    /// <inheritdoc />
    protected override void OnFirstFrame() => Reposition();
}
