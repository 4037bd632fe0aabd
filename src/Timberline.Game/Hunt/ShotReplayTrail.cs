// The watched bullet's path drawn over the replay's picture.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Menus;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>The watched bullet's path over the world: flown part bright, the rest faint, a ring round the bullet and where it struck.</summary>
public sealed class ShotReplayTrail : Widget
{
    /// <summary>The view whose flight and camera are drawn.</summary>
    [NotCloned] public ShotReplayView? View;

    /// <summary>Segments drawn at most (a long flight is drawn through every n-th position).</summary>
    public const int MaxSegments = 240;

    /// <inheritdoc />
    protected override void Draw(DrawList2D list)
    {
        var cam = View?.Camera;
        if (View == null || cam == null) return;
        var f = View.Flight;
        if (f.Count < 2) return;
        var r = ScreenRect;
        float s = PixelScale, a = EffectiveAlpha;
        var flown = MenuColors.Accent.WithAlpha(0.95f * a);
        var ahead = MenuColors.Text.WithAlpha(0.25f * a);
        int stride = Math.Max(1, f.Count / MaxSegments);
        float now = View.FlightTime;
        var bullet = View.Bullet;
        // The flown part up to the bullet, then the rest; a stretch that passes behind the camera is cut at its near plane.
        var from = f.Points[0];
        bool passed = false, fromBullet = false;
        for (int i = stride; ; i += stride)
        {
            int k = Math.Min(i, f.Count - 1);
            if (!passed && f.Times[k] >= now)
            {
                // The flown line stops at the ring, so the bullet and its wake show inside it.
                Segment(list, cam, r, from, bullet, 3f * s, flown, RingRadius * s);
                from = bullet;
                passed = fromBullet = true;
            }
            // The rest of the path starts from the ring too.
            Segment(list, cam, r, from, f.Points[k], 3f * s, passed ? ahead : flown, 0f, fromBullet ? RingRadius * s : 0f);
            from = f.Points[k];
            fromBullet = false;
            if (k == f.Count - 1) break;
        }
        if (Project(cam, r, f.End, out var end))
        {
            var mark = (f.Hit ? MenuColors.Accent : MenuColors.TextDim).WithAlpha(a);
            list.FillCircle(end, 9f * s, mark);
            list.FillCircle(end, 5f * s, MenuColors.Panel.WithAlpha(a));
        }
        // A ring around the bullet (drawn in the world as a small model), so it is found at any distance.
        if (Project(cam, r, View.Bullet, out var b))
        {
            var ring = MenuColors.Text.WithAlpha(0.7f * a);
            float rad = RingRadius * s;
            var last = b + new Vector2(rad, 0f);
            for (int i = 1; i <= RingSides; i++)
            {
                float t = i * MathF.Tau / RingSides;
                var next = b + new Vector2(MathF.Cos(t) * rad, MathF.Sin(t) * rad);
                list.DrawLine(last, next, 1.5f * s, ring);
                last = next;
            }
        }
    }

    /// <summary>Radius of the ring around the bullet, pixels at scale 1.</summary>
    public const float RingRadius = 14f;

    private const int RingSides = 20;

    private static void Segment(DrawList2D list, Camera cam, Rect r, Vector3 a, Vector3 b, float width, Color color, float trimEnd = 0f, float trimStart = 0f)
    {
        float near = cam.Near * 1.01f;
        float za = cam.WorldToViewportPoint(a).Z, zb = cam.WorldToViewportPoint(b).Z;
        if (za <= near && zb <= near) return;
        if (za <= near) a = Vector3.Lerp(a, b, (near - za) / (zb - za));
        else if (zb <= near) b = Vector3.Lerp(b, a, (near - zb) / (za - zb));
        Project(cam, r, a, out var pa);
        Project(cam, r, b, out var pb);
        if (trimEnd > 0f || trimStart > 0f)
        {
            float len = Vector2.Distance(pa, pb);
            if (len <= trimEnd + trimStart) return;
            var dir = (pb - pa) / len;
            pb -= dir * trimEnd;
            pa += dir * trimStart;
        }
        list.DrawLine(pa, pb, width, color);
    }

    private static bool Project(Camera cam, Rect r, Vector3 world, out Vector2 at)
    {
        var v = cam.WorldToViewportPoint(world);
        at = new Vector2(r.X + v.X * r.Width, r.Y + (1f - v.Y) * r.Height);
        return v.Z > cam.Near;
    }
}
