// What the hunter reads beside the sights: the wind as an arrow turned to the view (up: blowing away from the
// hunter, right: across the shot to the right) with its speed, the held rifle's zero, and the rangefinder's last
// reading beside the reticle while it lasts. Drawn in the GUI pass, so it hides with the sights under a menu card.
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>Draws the wind readout, the zero and the rangefinder's reading.</summary>
public sealed class SightsReadout : Behaviour
{
    /// <summary>The view camera the wind arrow turns with.</summary>
    public Camera? View;
    /// <summary>The hunter's weapon selector (the held rifle's zero; the sights' visibility).</summary>
    public GunHanddle? Guns;
    /// <summary>The rangefinder whose reading is shown.</summary>
    public Rangefinder? Finder;

    private static readonly Color Back = new(0.04f, 0.06f, 0.05f, 0.62f);
    private static readonly Color Ink = new(0.92f, 0.95f, 0.9f, 1f);
    private static readonly Color Dim = new(0.75f, 0.82f, 0.76f, 1f);
    private static readonly Color Arrow = new(1f, 0.82f, 0.35f, 1f);

    [NotCloned] private readonly TextRun windText = new(""), zeroText = new(""), rangeText = new(""), holdText = new("");
    [NotCloned] private float shownWind = float.NaN;
    [NotCloned] private int shownZero = -1, shownCount = -1;

    /// <summary>The wind's speed, m/s, as the readout shows it.</summary>
    public static float WindSpeed => (AS_SniperKit.Environment?.WindSpeed ?? Vector3.Zero).Length();

    /// <summary>
    /// The wind's direction on the screen for a view looking along <paramref name="forward"/>: x to the right, y
    /// down (so a wind blowing away from the hunter points up); zero in a calm.
    /// </summary>
    public static Vector2 ArrowOnScreen(Vector3 wind, Vector3 forward)
    {
        var flat = new Vector3(wind.X, 0f, wind.Z);
        var f = Vectors.SafeNormalize(new Vector3(forward.X, 0f, forward.Z));
        if (flat.LengthSquared() < 1e-8f || f == Vector3.Zero) return Vector2.Zero;
        var right = Vector3.Cross(Vectors.Up, f);
        return Vector2.Normalize(new Vector2(Vector3.Dot(flat, right), -Vector3.Dot(flat, f)));
    }

    /// <inheritdoc />
    protected override void OnGuiPass()
    {
        if (View == null || Guns == null || !View.Enabled || !Sights.Shown(Guns)) return;
        var list = Runtime.Current.Draw2D;
        int depth = Gui.Depth;
        list.Depth = -(depth - 10);
        float s = Screen.Height / 720f, w = Screen.Width, h = Screen.Height;
        var c = CultureInfo.InvariantCulture;

        // Wind and zero, under the countdown at the top.
        var wind = AS_SniperKit.Environment?.WindSpeed ?? Vector3.Zero;
        float speed = wind.Length();
        if (speed != shownWind) { shownWind = speed; windText.SetText(string.Format(c, "wind {0:0.0} m/s", speed)); }
        int zero = Guns.CurrentGun?.ZeroRange ?? Ballistics.DefaultZero;
        if (zero != shownZero) { shownZero = zero; zeroText.SetText(string.Format(c, "zero {0} m", zero)); }
        var box = new Rect(w * 0.5f - 120f * s, 118f * s, 240f * s, 56f * s);
        list.FillRect(box, Back, 8f * s);
        var centre = new Vector2(box.X + 30f * s, box.Y + 28f * s);
        float r = 20f * s;
        list.FillCircle(centre, r, new Color(0f, 0f, 0f, 0.35f));
        var dir = ArrowOnScreen(wind, View.Transform.Forward);
        if (dir != Vector2.Zero)
        {
            var tip = centre + dir * r * 0.9f;
            var tail = centre - dir * r * 0.8f;
            var side = new Vector2(-dir.Y, dir.X);
            float line = 3f * s;
            list.DrawLine(tail, tip, line, Arrow);
            list.DrawLine(tip, tip - dir * 9f * s + side * 7f * s, line, Arrow);
            list.DrawLine(tip, tip - dir * 9f * s - side * 7f * s, line, Arrow);
        }
        else list.FillCircle(centre, 3f * s, Arrow);
        list.DrawText(windText, new Vector2(box.X + 62f * s, box.Y + 6f * s), 21f * s, Ink);
        list.DrawText(zeroText, new Vector2(box.X + 62f * s, box.Y + 31f * s), 17f * s, Dim);

        // The rangefinder's reading, under the reticle's deepest hold-over mark.
        if (Finder != null && Finder.Showing)
        {
            if (Finder.Count != shownCount)
            {
                shownCount = Finder.Count;
                rangeText.SetText(Finder.Lines[0]);
                holdText.SetText(Finder.Lines[1]);
            }
            var rb = new Rect(w * 0.5f - 165f * s, h * 0.66f, 330f * s, 66f * s);
            list.FillRect(rb, Back, 8f * s);
            list.DrawText(rangeText, new Vector2(rb.X + 14f * s, rb.Y + 4f * s), 32f * s, Ink);
            list.DrawText(holdText, new Vector2(rb.X + 14f * s, rb.Y + 40f * s), 16f * s, Dim);
        }
    }
}
