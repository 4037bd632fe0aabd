// A scroll view: a clipped window onto a content object that the player drags, with momentum, bounds and
// an optional snap to the child nearest the centre (CenterOnChild).
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Widgets;

/// <summary>Which ways a scroll view moves.</summary>
public enum ScrollAxis
{
    /// <summary>Left and right.</summary>
    Horizontal,
    /// <summary>Up and down.</summary>
    Vertical,
    /// <summary>Both.</summary>
    Both,
}

/// <summary>How a scroll view keeps its content in view.</summary>
public enum ScrollBounds
{
    /// <summary>The content can go anywhere.</summary>
    Unrestricted,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
    /// <summary>The content can be pulled past the edges and springs back.</summary>
    Elastic,
}

/// <summary>
/// A clipped window onto <see cref="Content"/> (default: the first child), which the player drags along
/// <see cref="Axis"/>. Dragging moves the content's local position; released, it glides on and slows down, then
/// is kept within the view. With a <see cref="CenterOnChild"/> on the view or the content, a drag's end instead
/// snaps the nearest child to the centre (bounds are then left to the snap). Scrolling runs on real time.
/// </summary>
public sealed class ScrollView : Widget, IPressHandler, IDragHandler, IDragEndHandler
{
    [NotCloned] private Vector2 velocity;
    [NotCloned] private bool dragging;
    [NotCloned] private int lastDragFrame;

    /// <summary>Creates a view of 600 × 300 reference pixels.</summary>
    public ScrollView() => Size = new Vector2(600f, 300f);

    /// <summary>The object that moves; the first child when not set.</summary>
    public Transform? Content { get; set; }

    /// <summary>Which ways the content moves (default horizontal).</summary>
    public ScrollAxis Axis { get; set; } = ScrollAxis.Horizontal;

    /// <summary>How the content is kept in view (default elastic).</summary>
    public ScrollBounds Bounds { get; set; } = ScrollBounds.Elastic;

    /// <summary>Keeps gliding after a drag (default true).</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed kept after one second (default 0.135).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Whether children outside the view are cut off (default true).</summary>
    public bool Clip { get; set; } = true;

    /// <summary>True while a finger drags the content.</summary>
    public bool IsDragging => dragging;

    /// <summary>The glide speed in local units per second.</summary>
    public Vector2 Velocity => velocity;

    /// <inheritdoc />
    public override bool ClipsChildren => Clip;

    /// <inheritdoc />
    public override bool ReceivesInput => true;

    /// <summary>The content transform in use (<see cref="Content"/> or the first child).</summary>
    public Transform? ContentTransform => Content ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);

    /// <summary>The centre-on-child component on this view or its content, if any.</summary>
    public CenterOnChild? Centering => GetComponent<CenterOnChild>() ?? ContentTransform?.SceneObject.GetComponent<CenterOnChild>();

    /// <summary>Stops the glide at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Called by the UI camera: a finger down stops the glide.</summary>
    public void OnPress(bool pressed)
    {
        if (pressed) velocity = Vector2.Zero;
    }

    /// <summary>Called by the UI camera: moves the content with the finger.</summary>
    public void OnDrag(Vector2 delta)
    {
        var c = ContentTransform;
        if (c == null) return;
        if (!dragging) { dragging = true; velocity = Vector2.Zero; Centering?.CancelSnap(); }
        var local = ToLocal(delta) * AxisMask;
        if (Bounds == ScrollBounds.Elastic && Centering == null)
        {
            var over = Overshoot();
            if (over.X != 0f && MathF.Sign(local.X) == -MathF.Sign(over.X)) local.X *= 0.5f;
            if (over.Y != 0f && MathF.Sign(local.Y) == -MathF.Sign(over.Y)) local.Y *= 0.5f;
        }
        Move(c, local);
        lastDragFrame = Clock.FrameCount;
        float dt = Clock.UnscaledDeltaTime;
        if (dt > 0f) velocity = Vector2.Lerp(velocity, local / dt, 0.6f);
        if (Bounds == ScrollBounds.Clamped && Centering == null) Move(c, Overshoot());
    }

    /// <summary>Called by the UI camera: glides on, or snaps to the nearest child when centring.</summary>
    public void OnDragEnd()
    {
        dragging = false;
        // A finger that stood still before lifting throws nothing.
        if (Clock.FrameCount - lastDragFrame > 2) velocity = Vector2.Zero;
        if (Centering is { } centre)
        {
            velocity = Vector2.Zero;
            centre.Recenter();
        }
        else if (!Inertia) velocity = Vector2.Zero;
    }

    private Vector2 AxisMask => Axis switch { ScrollAxis.Horizontal => Vector2.UnitX, ScrollAxis.Vertical => new Vector2(0f, 1f), _ => Vector2.One };

    /// <summary>Converts a distance in reference pixels (x right, y up) to the content's local units.</summary>
    internal Vector2 ToLocal(Vector2 referenceDelta)
    {
        float rootScale = Root?.Scale ?? 1f;
        float s = PixelScale > 0f ? PixelScale : 1f;
        return referenceDelta * rootScale / s;
    }

    private static void Move(Transform c, Vector2 local)
    {
        if (local == Vector2.Zero) return;
        var p = c.LocalPosition;
        c.LocalPosition = new Vector3(p.X + local.X, p.Y + local.Y, p.Z);
    }

    /// <summary>The local move (x right, y up) that would bring the content back within the view; zero when it is within.</summary>
    public Vector2 Overshoot()
    {
        var c = ContentTransform;
        if (c == null || !TryGetContentBounds(c, out var b)) return Vector2.Zero;
        var v = ScreenRect;
        float dx = Fit(b.X, b.XMax, v.X, v.XMax);
        float dy = Fit(b.Y, b.YMax, v.Y, v.YMax);
        float s = PixelScale > 0f ? PixelScale : 1f;
        return new Vector2(dx / s, -dy / s) * AxisMask;
    }

    // Screen-pixel shift that fits [a0, a1] into [v0, v1]: larger content covers the view, smaller stays inside.
    private static float Fit(float a0, float a1, float v0, float v1)
    {
        if (a1 - a0 >= v1 - v0)
        {
            if (a0 > v0) return v0 - a0;
            if (a1 < v1) return v1 - a1;
            return 0f;
        }
        if (a0 < v0) return v0 - a0;
        if (a1 > v1) return v1 - a1;
        return 0f;
    }

    /// <summary>The union of the screen rectangles of the active widgets in the content, from the last layout.</summary>
    public bool TryGetContentBounds(Transform content, out Rect bounds)
    {
        bool any = false;
        float x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        Collect(content, ref any, ref x0, ref y0, ref x1, ref y1);
        bounds = any ? new Rect(x0, y0, x1 - x0, y1 - y0) : default;
        return any;
    }

    private static void Collect(Transform t, ref bool any, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.IsLaidOut) continue;
            var r = w.ScreenRect;
            if (r.Width <= 0f && r.Height <= 0f) continue;
            if (!any) { x0 = r.X; y0 = r.Y; x1 = r.XMax; y1 = r.YMax; any = true; }
            else { x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y); x1 = MathF.Max(x1, r.XMax); y1 = MathF.Max(y1, r.YMax); }
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), ref any, ref x0, ref y0, ref x1, ref y1);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (dragging) return;
        var c = ContentTransform;
        if (c == null) return;
        float dt = Clock.UnscaledDeltaTime;
        var centre = Centering;
        if (centre != null) { velocity = Vector2.Zero; return; }
        if (Inertia && velocity != Vector2.Zero)
        {
            Move(c, velocity * dt);
            velocity *= MathF.Pow(MathX.Clamp01(DecelerationRate), dt);
            if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
        }
        if (Bounds == ScrollBounds.Unrestricted) return;
        var over = Overshoot();
        if (over == Vector2.Zero) return;
        if (Bounds == ScrollBounds.Clamped) { Move(c, over); velocity = Vector2.Zero; return; }
        // Elastic: spring back, quickly.
        var step = over * (1f - MathF.Exp(-12f * dt));
        if (over.LengthSquared() < 0.25f) step = over;
        Move(c, step);
        if (MathF.Sign(velocity.X) == -MathF.Sign(over.X)) velocity.X = 0f;
        if (MathF.Sign(velocity.Y) == -MathF.Sign(over.Y)) velocity.Y = 0f;
    }
}
