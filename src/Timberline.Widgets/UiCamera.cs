// The UI camera: once a frame it reads the touches, finds the widget under each finger (front to back) and
// sends press, click, drag and drag-end notifications to the handlers on that widget's object, or the
// nearest ancestor that has one of the kind.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;

namespace Timberline.Widgets;

/// <summary>
/// Put next to the <see cref="UiRoot"/>. A finger that goes down on a widget presses it; moving more than
/// <see cref="DragThreshold"/> screen pixels turns the touch into a drag sent to the nearest drag handler
/// (self or ancestor), and a press on another object is then released without a click; lifting on the
/// pressed object without a drag clicks it.
/// </summary>
public sealed class UiCamera : Behaviour
{
    private struct Finger
    {
        public bool Down, Dragging, PressLive;
        public int Id;
        public Vector2 Start, Last;
        public SceneObject? Pressed, DragTarget;
    }

    private static UiCamera? current;
    private static Vector2 lastTouch;
    private static SceneObject? lastTouchObject;

    static UiCamera() => StaticState.Register(() => { current = null; lastTouch = default; lastTouchObject = null; });

    [NotCloned] private readonly Finger[] fingers = new Finger[10];
    [NotCloned] private UiRoot? root;

    /// <summary>The camera that handled touches last, else the first one enabled (null when none is).</summary>
    public static UiCamera? Current => current;

    /// <summary>The position of the latest touch handled by any UI camera, in screen pixels (origin top left, y down: up on the screen is −y).</summary>
    public static Vector2 LastTouchPosition => lastTouch;

    /// <summary>The object of the widget under the latest touch, or null when it hit none.</summary>
    public static SceneObject? LastTouchObject => lastTouchObject;

    /// <summary>Screen pixels a finger must move before its touch becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The object of the widget under the mouse pointer this frame (for hover looks), or null.</summary>
    public SceneObject? HoveredObject { get; private set; }

    /// <summary>The root this camera serves (on the same object).</summary>
    public UiRoot? Root => root ??= GetComponent<UiRoot>();

    /// <summary>Screen point (top-left origin) of the centre of the widget on <paramref name="t"/>'s object; the transform's world position mapped as a plain object when it has none.</summary>
    public Vector2 ToScreenPoint(Transform t)
    {
        var w = t.SceneObject.GetComponent<Widget>();
        if (w != null && w.TryGetScreenRect(out _)) return w.ScreenCenter;
        var r = Root;
        if (r == null) return Vector2.Zero;
        var p = t.Position - Transform.Position;
        var size = UiRoot.ScreenSize;
        return new Vector2(size.X * 0.5f + p.X * r.Scale, size.Y * 0.5f - p.Y * r.Scale);
    }

    /// <inheritdoc />
    protected override void OnEnabled() => current ??= this;

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (current == this) current = null;
        // Fingers held on a hidden interface are let go, so nothing stays pressed.
        for (int i = 0; i < fingers.Length; i++)
        {
            ref var f = ref fingers[i];
            if (!f.Down) continue;
            if (f.Pressed != null && f.PressLive && SceneObject.Exists(f.Pressed)) SendPress(f.Pressed, false);
            if (f.Dragging && f.DragTarget != null) SendDragEnd(f.DragTarget);
            f = default;
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var r = Root;
        if (r == null) return;
        r.UpdateLayout();
        float height = UiRoot.ScreenSize.Y;
        var mouse = Input.MousePosition;
        var mp = ScreenOrigin.Flip(new Vector2(mouse.X, mouse.Y), height);
        HoveredObject = r.IsCoveredAt(mp) ? null : r.HitTest(mp)?.SceneObject;

        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var p = ScreenOrigin.Flip(touch.Position, height);
            current = this;
            lastTouch = p;
            int slot = Slot(touch.FingerId, touch.Phase == TouchPhase.Began);
            if (slot < 0) continue;
            ref var f = ref fingers[slot];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    {
                        var hit = r.IsCoveredAt(p) ? null : r.HitTest(p)?.SceneObject;
                        lastTouchObject = hit;
                        f = new Finger { Down = true, Id = touch.FingerId, Start = p, Last = p, Pressed = hit, PressLive = hit != null };
                        if (hit != null) SendPress(hit, true);
                        break;
                    }
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    {
                        if (!f.Down) break;
                        lastTouchObject = f.Pressed;
                        if (!f.Dragging && Vector2.Distance(p, f.Start) > DragThreshold && f.Pressed != null)
                        {
                            var target = FindUp<IDragHandler>(f.Pressed);
                            if (target != null)
                            {
                                f.Dragging = true;
                                f.DragTarget = target;
                                if (f.PressLive && target != f.Pressed) { f.PressLive = false; SendPress(f.Pressed, false); }
                                SendDrag(target, ToReference(p - f.Start, r));
                            }
                        }
                        else if (f.Dragging && f.DragTarget != null && p != f.Last) SendDrag(f.DragTarget, ToReference(p - f.Last, r));
                        f.Last = p;
                        break;
                    }
                default:
                    {
                        if (!f.Down) break;
                        var pressed = f.Pressed;
                        if (f.Dragging && f.DragTarget != null && p != f.Last) SendDrag(f.DragTarget, ToReference(p - f.Last, r));
                        if (pressed != null && f.PressLive)
                        {
                            SendPress(pressed, false);
                            if (!f.Dragging && touch.Phase == TouchPhase.Ended && SceneObject.Exists(pressed) && pressed.ActiveInHierarchy)
                            {
                                r.UpdateLayout();
                                var under = r.HitTest(p)?.SceneObject;
                                if (under == pressed) SendClick(pressed);
                            }
                        }
                        if (f.Dragging && f.DragTarget != null) SendDragEnd(f.DragTarget);
                        lastTouchObject = pressed;
                        f = default;
                        break;
                    }
            }
        }
    }

    private int Slot(int id, bool began)
    {
        int free = -1;
        for (int i = 0; i < fingers.Length; i++)
        {
            if (fingers[i].Down && fingers[i].Id == id) return i;
            if (!fingers[i].Down && free < 0) free = i;
        }
        return began ? free : -1;
    }

    private static Vector2 ToReference(Vector2 screenDelta, UiRoot r) => new Vector2(screenDelta.X, -screenDelta.Y) / r.Scale;

    private static SceneObject? FindUp<T>(SceneObject o) where T : class
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Live(comps[i])) return t.SceneObject;
            if (t.SceneObject.GetComponent<UiRoot>() != null) break;
        }
        return null;
    }

    private static bool Live(Component c) => c is not Behaviour b || b.IsActiveAndEnabled;

    // Each handler is called on its own so a failing one is logged and the others still hear the touch.
    private static void SendPress(SceneObject o, bool pressed)
    {
        var target = FindUp<IPressHandler>(o);
        if (target == null) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IPressHandler h || !Live(comps[i])) continue;
            try { h.OnPress(pressed); }
            catch (Exception e) { Failed(comps[i], e); }
        }
    }

    private static void SendClick(SceneObject o)
    {
        var target = FindUp<IClickHandler>(o);
        if (target == null) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IClickHandler h || !Live(comps[i])) continue;
            try { h.OnClick(); }
            catch (Exception e) { Failed(comps[i], e); }
        }
    }

    private static void SendDrag(SceneObject target, Vector2 delta)
    {
        if (!SceneObject.Exists(target)) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IDragHandler h || !Live(comps[i])) continue;
            try { h.OnDrag(delta); }
            catch (Exception e) { Failed(comps[i], e); }
        }
    }

    private static void SendDragEnd(SceneObject target)
    {
        if (!SceneObject.Exists(target)) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IDragEndHandler h || !Live(comps[i])) continue;
            try { h.OnDragEnd(); }
            catch (Exception e) { Failed(comps[i], e); }
        }
    }

    private static void Failed(Component c, Exception e) => Log.Error($"{c}: touch handler failed: {e}");
}
