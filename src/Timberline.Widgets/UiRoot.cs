// The UI root: scales the 1280×720 reference layout to the window, lays out every widget below it once per
// use (touch handling, drawing, host clicks), and draws them in depth order through its 2D draw pass.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Widgets;

/// <summary>How the reference layout is scaled to the window.</summary>
public enum UiScaleMode
{
    /// <summary>scale = min(width / 1280, height / 720): the whole reference area always fits; the extra room of a wider or taller window is added along one axis.</summary>
    ShrinkToFit,
    /// <summary>scale blends width / 1280 and height / 720 by <see cref="UiRoot.MatchWidthOrHeight"/> (0 width, 1 height), geometrically.</summary>
    Match,
}

/// <summary>
/// Put on the top object of an interface (with a <see cref="UiCamera"/> to take touches). The layout area is the
/// whole window measured in reference pixels: at 1280×720 it is 1280×720; at 2560×1080 (21:9, ShrinkToFit) it is
/// about 1707×720, so widgets anchored to a corner sit at the real corners and nothing is cut off.
/// </summary>
public sealed class UiRoot : Behaviour, IDrawPass
{
    private struct Item
    {
        public Widget Widget;
        public int Depth;
    }

    [NotCloned] private Item[] items = new Item[64];
    [NotCloned] private int count;
    [NotCloned] private int reservedWidgets, reservedCommands;
    [NotCloned] private bool registered;
    [NotCloned] private Runtime? runtime;

    /// <summary>Makes a root object named <paramref name="name"/> with a UI root and a UI camera, and returns the root.</summary>
    public static UiRoot Create(string name = "UI Root")
    {
        var o = new SceneObject(name);
        var root = o.AddComponent<UiRoot>();
        o.AddComponent<UiCamera>();
        return root;
    }

    /// <summary>The UI camera on this root's object, or null.</summary>
    public UiCamera? Camera => GetComponent<UiCamera>();

    /// <summary>The size of the layout the screens are designed for, in reference pixels (1280×720).</summary>
    public Vector2 ReferenceSize { get; set; } = new(1280f, 720f);

    /// <summary>How the reference size is fitted to the window.</summary>
    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.ShrinkToFit;

    /// <summary>For <see cref="UiScaleMode.Match"/>: 0 matches the width, 1 the height, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>
    /// Reference pixels (at <see cref="WindowScale"/>) along the bottom and top edges that the screens leave free, for
    /// a banner: the layout area is the window without these strips, and the reference layout is fitted into it.
    /// Widgets that set <see cref="Widget.LaysOutOverStrips"/> directly under the root still lay out over the whole window;
    /// everything else is clipped to the layout area while a strip is kept.
    /// </summary>
    public float ReservedBottom
    {
        get => reservedBottom;
        set => reservedBottom = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>As <see cref="ReservedBottom"/>, along the top edge.</summary>
    public float ReservedTop
    {
        get => reservedTop;
        set => reservedTop = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>The player's interface size against the fitted one (0.5 to 1; 1 fills the layout area as designed).</summary>
    public float UserScale
    {
        get => userScale;
        set => userScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : 1f;
    }

    private float reservedBottom, reservedTop, userScale = 1f;

    /// <summary>The window without the reserved strips, in screen pixels (origin top left).</summary>
    public Rect LayoutRect
    {
        get
        {
            var s = ScreenSize;
            float k = WindowScale;
            float top = MathF.Min(reservedTop * k, s.Y * 0.25f), bottom = MathF.Min(reservedBottom * k, s.Y * 0.25f);
            return new Rect(0f, top, s.X, MathF.Max(1f, s.Y - top - bottom));
        }
    }

    /// <summary>Screen pixels per reference pixel now: the reference layout fitted to <see cref="LayoutRect"/>, times <see cref="UserScale"/>.</summary>
    public float Scale => FitScale(LayoutRect.Size) * userScale;

    /// <summary>Screen pixels per reference pixel of the reference layout fitted to the whole window (strips and the player's size aside).</summary>
    public float WindowScale => FitScale(ScreenSize);

    private float FitScale(Vector2 s)
    {
        float sx = s.X / MathF.Max(1f, ReferenceSize.X), sy = s.Y / MathF.Max(1f, ReferenceSize.Y);
        if (sx <= 0f || sy <= 0f) return 1f;
        if (ScaleMode == UiScaleMode.ShrinkToFit) return MathF.Min(sx, sy);
        float m = MathX.Clamp01(MatchWidthOrHeight);
        return MathF.Exp(MathF.Log(sx) * (1f - m) + MathF.Log(sy) * m);
    }

    /// <summary>The window size in screen pixels.</summary>
    public static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    /// <summary>The layout area (the window without the reserved strips) in reference pixels.</summary>
    public Vector2 LayoutSize => LayoutRect.Size / Scale;

    /// <summary>Counts layouts; widgets placed by the latest one carry the same stamp.</summary>
    public int LayoutStamp { get; private set; }

    /// <summary>Where the 2D pass runs: <see cref="DrawOrder.Widgets"/> plus <see cref="SortOrder"/>.</summary>
    public int Order => DrawOrder.Widgets + sortOrder;

    /// <summary>
    /// Stacking among several UI roots, 0..99 (default 0): a higher root draws in front and takes touches first;
    /// where one of its widgets takes a touch, the roots below do not see it.
    /// </summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            value = Math.Clamp(value, 0, 99);
            if (value == sortOrder) return;
            sortOrder = value;
            if (registered && runtime != null) { runtime.RemoveDrawPass(this); runtime.AddDrawPass(this); }
        }
    }

    private int sortOrder;
    private static readonly List<UiRoot> Active = new();

    static UiRoot() => StaticState.Register(() => Active.Clear());

    /// <summary>The enabled roots, in the order they were enabled (focus navigation walks them).</summary>
    internal static IReadOnlyList<UiRoot> ActiveRoots => Active;

    /// <summary>True when a widget of another active root stacked above this one takes touches at the screen point.</summary>
    public bool IsCoveredAt(Vector2 screenPoint)
    {
        int mine = Active.IndexOf(this);
        for (int i = 0; i < Active.Count; i++)
        {
            var other = Active[i];
            if (other == this || !other.IsActiveAndEnabled) continue;
            bool above = other.sortOrder > sortOrder || (other.sortOrder == sortOrder && i > mine);
            if (!above) continue;
            other.UpdateLayout();
            if (other.HitTest(screenPoint) != null) return true;
        }
        return false;
    }

    /// <summary>Number of widgets the last layout placed.</summary>
    public int WidgetCount => count;

    /// <summary>Adds to <paramref name="into"/> every widget the last layout placed, back to front.</summary>
    public void GetLaidOut(List<Widget> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (int i = 0; i < count; i++) into.Add(items[i].Widget);
    }

    /// <summary>Converts a screen point (top-left origin, y down) to reference pixels from the layout area's top-left corner (y down).</summary>
    public Vector2 ScreenToReference(Vector2 screenPoint) => (screenPoint - new Vector2(0f, LayoutRect.Y)) / Scale;

    /// <summary>Converts a point in reference pixels (top-left origin, y down) to screen pixels.</summary>
    public Vector2 ReferenceToScreen(Vector2 referencePoint) => referencePoint * Scale + new Vector2(0f, LayoutRect.Y);

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (registered) return;
        runtime = Runtime.Current;
        runtime.AddDrawPass(this);
        registered = true;
        if (!Active.Contains(this)) Active.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        Active.Remove(this);
        if (!registered) return;
        runtime?.RemoveDrawPass(this);
        registered = false;
    }

    /// <summary>
    /// Notes widgets made below this root (negative counts when they go) with about how many draw commands they add,
    /// and grows the layout list and the frame's draw list ahead of need, so the first frames after a screen is built
    /// do not grow them.
    /// </summary>
    internal void Reserve(int widgets, int commands)
    {
        reservedWidgets = Math.Max(0, reservedWidgets + widgets);
        reservedCommands = Math.Max(0, reservedCommands + commands);
        if (widgets <= 0) return;
        if (reservedWidgets > items.Length) Array.Resize(ref items, Math.Max(reservedWidgets, items.Length * 2));
        // Every root draws into the one list; the clipped runs add a push and a pop each, the overlays a few more.
        int total = Active.Contains(this) ? 0 : reservedCommands;
        for (int i = 0; i < Active.Count; i++) total += Active[i].reservedCommands;
        (runtime ?? Runtime.Current).Draw2D.EnsureCapacity(total + total / 8 + 64);
    }

    /// <summary>Places every active widget below this root for the current window size (the camera and the draw pass call it; so does a host click).</summary>
    public void UpdateLayout()
    {
        LayoutStamp++;
        count = 0;
        float scale = Scale;
        var rootRect = LayoutRect;
        // With a strip kept free, the layout area also clips: a panel parked below its edge stays out of the strip.
        bool strips = reservedBottom > 0f || reservedTop > 0f;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var kid = kids[i];
            if (OverStrips(kid.SceneObject)) Visit(kid, new Rect(0f, 0f, Screen.Width, Screen.Height), WindowScale, 1f, 0, default, false, false);
            else Visit(kid, rootRect, scale, 1f, 0, rootRect, strips, false);
        }
        SortItems();
    }

    private static bool OverStrips(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Widget { LaysOutOverStrips: true }) return true;
        return false;
    }

    // A stable insertion sort: the traversal order is nearly sorted already (depths mostly grow down the
    // hierarchy), and unlike the framework's sort with a comparer it allocates nothing.
    private void SortItems()
    {
        for (int i = 1; i < count; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Depth > x.Depth) { items[j + 1] = items[j]; j--; }
            items[j + 1] = x;
        }
    }

    private void Visit(Transform t, Rect parentRect, float scale, float alpha, int depth, Rect clip, bool hasClip, bool isRoot)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        if (!isRoot && o.GetComponent<UiRoot>() != null) return; // a nested root lays out its own part
        Widget? primary = null;
        var comps = o.Components;
        Vector3 ls = t.LocalScale;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !SceneObject.Exists(w)) continue;
            float sx = scale * ls.X, sy = scale * ls.Y;
            Widget.AnchorFrame(w.Anchor, out float x0, out float x1, out float y0, out float y1, out float px, out float py);
            var off = w.Offset;
            float wdt = (x1 - x0) * parentRect.Width * ls.X + w.Size.X * sx;
            float hgt = (y1 - y0) * parentRect.Height * ls.Y + w.Size.Y * sy;
            float ax = parentRect.X + (x0 + (x1 - x0) * px) * parentRect.Width;
            float ay = parentRect.Y + (y0 + (y1 - y0) * py) * parentRect.Height;
            var r = new Rect(ax + off.X * scale - px * wdt, ay - off.Y * scale - py * hgt, MathF.Max(0f, wdt), MathF.Max(0f, hgt));
            // A widget's own extra scale (a pressed button) works about its centre.
            float extra = w.LayoutScale;
            if (extra != 1f && extra > 0f)
            {
                var c = r.Center;
                r = new Rect(c.X - r.Width * extra * 0.5f, c.Y - r.Height * extra * 0.5f, r.Width * extra, r.Height * extra);
            }
            float a = alpha * MathX.Clamp01(w.Alpha);
            int d = depth + w.Depth;
            w.SetLayout(this, LayoutStamp, r, scale * MathF.Abs(ls.X) * extra, a, d);
            w.clipped = hasClip;
            w.clipRect = clip;
            if (w.IsActiveAndEnabled)
            {
                if (count == items.Length) Array.Resize(ref items, items.Length * 2);
                items[count++] = new Item { Widget = w, Depth = d };
                try { w.OnLayout(); }
                catch (Exception e) { Log.Error($"{w}: layout failed: {e}"); }
            }
            primary ??= w;
        }
        Rect childRect;
        float childScale, childAlpha;
        int childDepth;
        if (primary != null)
        {
            childRect = primary.ScreenRect;
            childScale = primary.PixelScale;
            childAlpha = primary.EffectiveAlpha;
            childDepth = primary.EffectiveDepth;
            if (primary.ClipsChildren)
            {
                clip = hasClip ? Intersect(clip, childRect) : childRect;
                hasClip = true;
            }
        }
        else if (isRoot)
        {
            childRect = parentRect; childScale = scale; childAlpha = alpha; childDepth = depth;
        }
        else
        {
            // A plain object moves and scales the area of its widget ancestor.
            var p = t.LocalPosition;
            var c = parentRect.Center + new Vector2(p.X, -p.Y) * scale;
            float w = parentRect.Width * ls.X, h = parentRect.Height * ls.Y;
            childRect = new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, MathF.Abs(w), MathF.Abs(h));
            childScale = scale * MathF.Abs(ls.X); childAlpha = alpha; childDepth = depth;
        }
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], childRect, childScale, childAlpha, childDepth, clip, hasClip, false);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The frontmost active widget that takes touches at a screen point (top-left origin), or null.</summary>
    public Widget? HitTest(Vector2 screenPoint)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            var w = items[i].Widget;
            if (!w.IsActiveAndEnabled) continue;
            if (w.clipped && !w.clipRect.Contains(screenPoint)) continue;
            if (!w.HitRect.Contains(screenPoint)) continue;
            if (w.ReceivesInput) return w;
        }
        return null;
    }

    /// <summary>Lays out and draws every active widget in depth order (the runtime calls it in the render step).</summary>
    public void Draw(DrawList2D list)
    {
        UpdateLayout();
        bool clipOn = false;
        Rect current = default;
        for (int i = 0; i < count; i++)
        {
            var w = items[i].Widget;
            if (!w.IsActiveAndEnabled || w.EffectiveAlpha <= 0f) continue;
            list.Depth = items[i].Depth;
            if (w.clipped != clipOn || (clipOn && w.clipRect != current))
            {
                if (clipOn) list.PopClip();
                clipOn = w.clipped;
                current = w.clipRect;
                if (clipOn) list.PushClip(current);
            }
            try { w.Draw(list); }
            catch (Exception e) { Log.Error($"{w}: drawing failed: {e}"); }
        }
        if (clipOn) list.PopClip();
    }
}
