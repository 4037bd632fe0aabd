// Snapping a scroll view's content so one child sits at the view's centre.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;

namespace Timberline.Widgets;

/// <summary>
/// Put on a <see cref="ScrollView"/>'s object or on its content (a <see cref="Grid"/> usually). When a drag
/// ends, the content glides so the child nearest the view's centre comes to rest there, and
/// <see cref="OnCenter"/> is called with that child. <see cref="CenterOn(SceneObject, bool)"/> does the same for a chosen child.
/// Runs on real time.
/// </summary>
public sealed class CenterOnChild : Behaviour
{
    [NotCloned] private SceneObject? snapping;
    [NotCloned] private Vector2 targetLocal;

    /// <summary>Called with the child that came to rest at the centre.</summary>
    public Action<SceneObject>? OnCenter { get; set; }

    /// <summary>How fast the content glides to its place (per second; default 10: most of the way in a quarter second).</summary>
    public float Strength { get; set; } = 10f;

    /// <summary>The child last centred, or null.</summary>
    public SceneObject? CenteredObject { get; private set; }

    /// <summary>True while gliding towards a child.</summary>
    public bool IsSnapping => snapping != null;

    /// <summary>The scroll view this centring works for: on the same object, or the nearest above.</summary>
    public ScrollView? View => GetComponent<ScrollView>() ?? GetComponentInParentExcludingSelf();

    private ScrollView? GetComponentInParentExcludingSelf() => Transform.Parent?.SceneObject.GetComponentInParent<ScrollView>();

    /// <summary>The transform whose children are centred: the view's content.</summary>
    public Transform? Content
    {
        get
        {
            var v = View;
            if (v == null) return null;
            return v.SceneObject == SceneObject ? v.ContentTransform : Transform;
        }
    }

    /// <summary>Snaps to the child nearest the view's centre.</summary>
    public void Recenter()
    {
        var content = Content;
        var view = View;
        if (content == null || view == null) return;
        view.Root?.UpdateLayout();
        var centre = view.ScreenCenter;
        SceneObject? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy) continue;
            if (!ChildCentre(child, out var p)) continue;
            var d = p - centre;
            float dist = view.Axis switch { ScrollAxis.Horizontal => MathF.Abs(d.X), ScrollAxis.Vertical => MathF.Abs(d.Y), _ => d.Length() };
            if (dist < bestD) { bestD = dist; best = child; }
        }
        if (best != null) CenterOn(best);
    }

    /// <summary>Glides the content so <paramref name="child"/> comes to the centre (at once with <paramref name="immediate"/>), then calls <see cref="OnCenter"/>.</summary>
    public void CenterOn(SceneObject child, bool immediate = false)
    {
        ArgumentNullException.ThrowIfNull(child);
        var content = Content;
        var view = View;
        if (content == null || view == null) return;
        view.Root?.UpdateLayout();
        if (!ChildCentre(child, out var p))
        {
            // Not laid out (the view is hidden): remember it and finish when it shows.
            snapping = child;
            pendingMeasure = true;
            return;
        }
        var screenDelta = view.ScreenCenter - p;
        var local = view.ToLocal(new Vector2(screenDelta.X, -screenDelta.Y) / (view.Root?.Scale ?? 1f));
        local *= view.Axis switch { ScrollAxis.Horizontal => Vector2.UnitX, ScrollAxis.Vertical => new Vector2(0f, 1f), _ => Vector2.One };
        var cur = content.LocalPosition;
        targetLocal = new Vector2(cur.X, cur.Y) + local;
        snapping = child;
        pendingMeasure = false;
        view.StopMovement();
        if (immediate) Arrive(content);
    }

    /// <summary>Glides to the child of the content at <paramref name="index"/> (children in sibling order).</summary>
    public void CenterOn(int index)
    {
        var content = Content;
        if (content == null || index < 0 || index >= content.ChildCount) return;
        CenterOn(content.GetChild(index).SceneObject);
    }

    [NotCloned] private bool pendingMeasure;

    internal void CancelSnap() { snapping = null; pendingMeasure = false; }

    private static bool ChildCentre(SceneObject child, out Vector2 centre)
    {
        var w = child.GetComponent<Widget>();
        if (w != null && w.IsLaidOut) { centre = w.ScreenCenter; return true; }
        // A plain child: use the widgets below it.
        var list = child.GetComponentInChildren<Widget>();
        if (list != null && list.IsLaidOut) { centre = list.ScreenCenter; return true; }
        centre = default;
        return false;
    }

    private void Arrive(Transform content)
    {
        var p = content.LocalPosition;
        content.LocalPosition = new Vector3(targetLocal.X, targetLocal.Y, p.Z);
        var child = snapping!;
        snapping = null;
        CenteredObject = child;
        if (OnCenter is { } cb)
        {
            try { cb(child); }
            catch (Exception e) { Log.Error($"{this}: the centre action failed: {e}"); }
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (snapping == null) return;
        var content = Content;
        if (content == null || !SceneObject.Exists(snapping)) { snapping = null; return; }
        if (pendingMeasure)
        {
            var c = snapping;
            CenterOn(c);
            if (pendingMeasure) return;
        }
        var p = content.LocalPosition;
        var cur = new Vector2(p.X, p.Y);
        var diff = targetLocal - cur;
        if (diff.LengthSquared() <= 0.25f) { Arrive(content); return; }
        float k = 1f - MathF.Exp(-MathF.Max(0.1f, Strength) * Clock.UnscaledDeltaTime);
        var next = cur + diff * k;
        content.LocalPosition = new Vector3(next.X, next.Y, p.Z);
        if ((targetLocal - next).LengthSquared() <= 0.25f) Arrive(content);
    }
}
