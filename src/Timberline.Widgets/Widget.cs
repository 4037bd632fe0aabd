// The widget base: where a widget sits (anchor, offset, size in reference pixels), how it is tinted and faded,
// and the screen rectangle the UI root computed for it this frame.
//
// Layout rules (the UI root applies them every frame, parents before children):
//   * A widget's anchor names a point (a corner, an edge's middle, the centre) or a stretch of its parent
//     widget's rectangle; a child of a plain object (no widget) uses the nearest widget ancestor's rectangle,
//     moved and scaled by the plain object's local position and scale.
//   * Offset is the transform's local position (x right, y up, in reference pixels) from the anchor point to
//     the widget's matching point: a TopLeft widget's top-left corner sits at the parent's top-left corner
//     plus Offset. Tweening the transform's local position therefore moves the widget.
//   * Size is the size in reference pixels; along a stretched axis it is added to the parent's size
//     (Size.X = -40 on a Stretch widget leaves 20 pixels each side).
//   * The transform's local scale scales the widget about its pivot (the anchor's point) and its children.
//   * Depth adds to the parent's depth; higher depth draws later and takes touches first; equal depths follow
//     the hierarchy (a child after its parent, later siblings after earlier ones).
//   * Alpha multiplies down the hierarchy; Color.A is this widget's own opacity.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Widgets;

/// <summary>Where a widget attaches to its parent's rectangle.</summary>
public enum Anchor
{
    /// <summary>The parent's top-left corner.</summary>
    TopLeft,
    /// <summary>The middle of the parent's top edge.</summary>
    Top,
    /// <summary>The parent's top-right corner.</summary>
    TopRight,
    /// <summary>The middle of the parent's left edge.</summary>
    Left,
    /// <summary>The parent's centre.</summary>
    Center,
    /// <summary>The middle of the parent's right edge.</summary>
    Right,
    /// <summary>The parent's bottom-left corner.</summary>
    BottomLeft,
    /// <summary>The middle of the parent's bottom edge.</summary>
    Bottom,
    /// <summary>The parent's bottom-right corner.</summary>
    BottomRight,
    /// <summary>The parent's whole width, at its top edge.</summary>
    StretchTop,
    /// <summary>The parent's whole width, at its vertical middle.</summary>
    StretchMiddle,
    /// <summary>The parent's whole width, at its bottom edge.</summary>
    StretchBottom,
    /// <summary>The parent's whole height, at its left edge.</summary>
    StretchLeft,
    /// <summary>The parent's whole height, at its horizontal centre.</summary>
    StretchCenter,
    /// <summary>The parent's whole height, at its right edge.</summary>
    StretchRight,
    /// <summary>The parent's whole rectangle.</summary>
    Stretch,
}

/// <summary>
/// Base of every widget: a behaviour with a place in the UI root's layout, a tint and an opacity. Widgets are
/// drawn by the <see cref="UiRoot"/> above them, in depth order, and only while active and enabled.
/// </summary>
public abstract class Widget : Behaviour, IScreenTarget
{
    private Vector2 size = new(100f, 100f);

    // Results of the last layout.
    [NotCloned] internal bool laidOut;
    [NotCloned] internal int layoutStamp;
    [NotCloned] internal UiRoot? layoutRoot;
    [NotCloned] private Rect screenRect;
    [NotCloned] private float pixelScale = 1f, effectiveAlpha = 1f;
    [NotCloned] private int effectiveDepth;
    [NotCloned] internal Rect clipRect;
    [NotCloned] internal bool clipped;
    [NotCloned] private UiRoot? reservedIn;
    [NotCloned] private int reservedCommands;

    /// <summary>Where the widget attaches to its parent's rectangle (default <see cref="Anchor.Center"/>).</summary>
    public Anchor Anchor { get; set; } = Anchor.Center;

    /// <summary>Offset from the anchor point in reference pixels, x right, y up: the transform's local position.</summary>
    public Vector2 Offset
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Size in reference pixels; along a stretched axis, added to the parent's size.</summary>
    public Vector2 Size
    {
        get => size;
        set => size = new Vector2(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f);
    }

    /// <summary>Drawing and touch order relative to the parent widget: higher is in front.</summary>
    public int Depth { get; set; }

    /// <summary>Tint of the widget, with its own opacity in alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Opacity multiplied into this widget and everything below it (0..1).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When true the widget takes touches (and hides what is behind it from them) even with no handler; panels' backgrounds set it.</summary>
    public bool BlocksInput { get; set; }

    /// <summary>The rectangle in screen pixels (origin top left, y down) from the last layout.</summary>
    public Rect ScreenRect => screenRect;

    /// <summary>The part of <see cref="ScreenRect"/> that shows: cut to the rectangle of a clipping ancestor (a scroll view's).</summary>
    public Rect VisibleRect
    {
        get
        {
            if (!clipped) return screenRect;
            float x0 = MathF.Max(screenRect.X, clipRect.X), y0 = MathF.Max(screenRect.Y, clipRect.Y);
            float x1 = MathF.Min(screenRect.XMax, clipRect.XMax), y1 = MathF.Min(screenRect.YMax, clipRect.YMax);
            return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }

    /// <summary>The centre of <see cref="ScreenRect"/> in screen pixels (origin top left, y down).</summary>
    public Vector2 ScreenCenter => screenRect.Center;

    /// <summary>Screen pixels per reference pixel of this widget (the root's scale times the local scales above it).</summary>
    public float PixelScale => pixelScale;

    /// <summary>The product of the alphas from the root down to this widget, times this widget's <see cref="Alpha"/>.</summary>
    public float EffectiveAlpha => effectiveAlpha;

    /// <summary>The sum of the depths from the root down to this widget.</summary>
    public int EffectiveDepth => effectiveDepth;

    /// <summary>True when the last layout placed this widget (it is active under a UI root).</summary>
    public bool IsLaidOut => laidOut && IsActiveAndEnabled && layoutRoot != null && layoutStamp == layoutRoot.LayoutStamp;

    /// <summary>The UI root that laid this widget out last, if any.</summary>
    public UiRoot? Root => layoutRoot;

    /// <summary>
    /// For a widget directly under a UI root: lay out over the whole window at the window's scale, ignoring the strips
    /// the root keeps free (a banner that sits in its strip, a blocker over everything).
    /// </summary>
    public bool LaysOutOverStrips { get; set; }

    /// <summary>Cuts off children outside this widget's rectangle (drawing and touches), as a mask does.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Whether children outside this widget's rectangle are cut off now (<see cref="ClipChildren"/>; a scroll view's own setting).</summary>
    public virtual bool ClipsChildren => ClipChildren;

    /// <summary>The colour to draw with: <see cref="Color"/> with its alpha multiplied by <see cref="EffectiveAlpha"/>.</summary>
    public Color DrawColor => Color.WithAlpha(Color.A * effectiveAlpha);

    /// <summary>The rectangle that takes touches, in screen pixels; the widget's rectangle unless a subclass pads it.</summary>
    public virtual Rect HitRect => screenRect;

    /// <summary>Whether touches stop at this widget: it blocks input or its object has a press, click or drag handler.</summary>
    public virtual bool ReceivesInput
    {
        get
        {
            if (BlocksInput) return true;
            var comps = SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPressHandler or IClickHandler or IDragHandler or IDragEndHandler) return true;
            return false;
        }
    }

    /// <summary>
    /// Makes a child object named <paramref name="name"/> under <paramref name="parent"/> carrying a new widget of
    /// type T, set up by <paramref name="setup"/> before its creation hook runs.
    /// </summary>
    public static T Create<T>(SceneObject parent, string name, Action<T>? setup = null) where T : Widget, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return setup == null ? o.AddComponent<T>() : o.AddComponent(setup);
    }

    /// <summary>Sets anchor, offset and size at once.</summary>
    public void Place(Anchor anchor, Vector2 offset, Vector2 size)
    {
        Anchor = anchor;
        Offset = offset;
        Size = size;
    }

    /// <summary>Screen rectangle for clicking through the host; lays the root out first so a panel shown by code this frame has its place.</summary>
    public bool TryGetScreenRect(out Rect rect)
    {
        var root = layoutRoot != null && SceneObject.Exists(layoutRoot) ? layoutRoot : GetComponentInParent<UiRoot>();
        root?.UpdateLayout();
        rect = HitRect;
        return root != null && IsLaidOut && layoutRoot == root;
    }

    /// <summary>About how many draw commands <see cref="Draw"/> adds in a frame (a nine-sliced sprite adds nine), judged when the widget is made.</summary>
    internal virtual int DrawCommandEstimate => 1;

    /// <summary>Tells the UI root above that one more widget will be laid out and drawn, so it makes room before the first frame.</summary>
    protected override void OnCreated()
    {
        reservedIn = GetComponentInParent<UiRoot>();
        reservedCommands = Math.Max(0, DrawCommandEstimate);
        reservedIn?.Reserve(1, reservedCommands);
    }

    /// <summary>Gives back the room reserved in the UI root when the widget was made.</summary>
    protected override void OnDestroyed()
    {
        reservedIn?.Reserve(-1, -reservedCommands);
        reservedIn = null;
    }

    /// <summary>Adds this widget's draw commands; called by the UI root in depth order.</summary>
    protected internal virtual void Draw(DrawList2D list) { }

    /// <summary>Called after the widget got its rectangle in a layout, before its children are placed.</summary>
    protected internal virtual void OnLayout() { }

    /// <summary>Extra scale of this widget and its children on top of the transform's, about the widget's centre (a pressed button shrinks a little).</summary>
    protected internal virtual float LayoutScale => 1f;

    internal void SetLayout(UiRoot root, int stamp, Rect rect, float scale, float alpha, int depth)
    {
        layoutRoot = root;
        layoutStamp = stamp;
        laidOut = true;
        screenRect = rect;
        pixelScale = scale;
        effectiveAlpha = alpha;
        effectiveDepth = depth;
    }

    /// <summary>Normalised anchor ranges (x from the left, y from the top) and the pivot for an anchor.</summary>
    internal static void AnchorFrame(Anchor a, out float x0, out float x1, out float y0, out float y1, out float px, out float py)
    {
        (x0, x1, px) = a switch
        {
            Anchor.TopLeft or Anchor.Left or Anchor.BottomLeft or Anchor.StretchLeft => (0f, 0f, 0f),
            Anchor.Top or Anchor.Center or Anchor.Bottom or Anchor.StretchCenter => (0.5f, 0.5f, 0.5f),
            Anchor.TopRight or Anchor.Right or Anchor.BottomRight or Anchor.StretchRight => (1f, 1f, 1f),
            _ => (0f, 1f, 0.5f),
        };
        (y0, y1, py) = a switch
        {
            Anchor.TopLeft or Anchor.Top or Anchor.TopRight or Anchor.StretchTop => (0f, 0f, 0f),
            Anchor.Left or Anchor.Center or Anchor.Right or Anchor.StretchMiddle => (0.5f, 0.5f, 0.5f),
            Anchor.BottomLeft or Anchor.Bottom or Anchor.BottomRight or Anchor.StretchBottom => (1f, 1f, 1f),
            _ => (0f, 1f, 0.5f),
        };
    }
}
