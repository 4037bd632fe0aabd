// How far the view turns for the mouse and the pad's right stick.
//
// One count of the mouse turns the unzoomed view 0.1° at a sensitivity of 1.0×: a full turn is 3,600 counts, about
// 11 cm of travel with an 800-counts-per-inch mouse (23 cm at 400), the middle of what first-person games ship as
// their default, and fine enough that a single count moves the unzoomed crosshair by a fraction of an animal at
// 100 m. MOUSE SENSITIVITY multiplies it. Through the scope the turn per count is scaled by the zoom, by the ratio
// of the tangents of the half fields of view (zoomed over unzoomed), so the reticle crosses about the same share of
// the screen per count at every zoom level. INVERT flips an axis. The pad's right stick turns at a rate instead,
// degrees a second at full tilt, with its own sensitivity and the same zoom scaling.
using System.Numerics;

namespace Timberline.Game.Kit;

/// <summary>The turn of the view for mouse counts and for the pad's right stick.</summary>
public static class MouseLook
{
    /// <summary>Degrees the unzoomed view turns per mouse count at a sensitivity of 1.0×.</summary>
    public const float DegreesPerCount = 0.1f;

    /// <summary>Degrees a second the unzoomed view turns with the right stick fully over, at a pad sensitivity of 1.0×.</summary>
    public const float PadDegreesPerSecond = 120f;

    /// <summary>
    /// The zoom's scale of the turn: tan(fov/2) / tan(unzoomed/2), 1 when the view is not narrowed (or either value
    /// is not a usable field of view).
    /// </summary>
    public static float ZoomScale(float fieldOfView, float unzoomedFieldOfView)
    {
        if (!(fieldOfView > 0f && fieldOfView < 180f && unzoomedFieldOfView > 0f && unzoomedFieldOfView < 180f)) return 1f;
        if (fieldOfView >= unzoomedFieldOfView) return 1f;
        return MathF.Tan(fieldOfView * MathF.PI / 360f) / MathF.Tan(unzoomedFieldOfView * MathF.PI / 360f);
    }

    /// <summary>
    /// The turn in degrees (x to the right, y up) for <paramref name="counts"/> of mouse motion (x right, y up).
    /// </summary>
    public static Vector2 Degrees(Vector2 counts, float sensitivity, float zoomScale, bool invertX, bool invertY) =>
        Signed(counts * (DegreesPerCount * sensitivity * zoomScale), invertX, invertY);

    /// <summary>The turn in degrees for the right stick held at <paramref name="stick"/> for <paramref name="seconds"/>.</summary>
    public static Vector2 PadDegrees(Vector2 stick, float seconds, float sensitivity, float zoomScale, bool invertX, bool invertY) =>
        Signed(stick * (PadDegreesPerSecond * seconds * sensitivity * zoomScale), invertX, invertY);

    private static Vector2 Signed(Vector2 v, bool invertX, bool invertY) =>
        new(invertX ? -v.X : v.X, invertY ? -v.Y : v.Y);
}
