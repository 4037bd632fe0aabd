// Bars: a progress bar shows a value 0..1 as a filled part of its rectangle; a slider also lets the player
// set the value by pressing and dragging along it.
using System.Numerics;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Widgets;

/// <summary>A bar filled to <see cref="Value"/> (0..1) along <see cref="Direction"/>, drawn as a background and a foreground sprite or colour.</summary>
public class ProgressBar : Widget
{
    private float value;
    private int steps;

    /// <summary>Creates a bar of 300 × 30 reference pixels.</summary>
    public ProgressBar() => Size = new Vector2(300f, 30f);

    /// <summary>The value, 0..1, snapped to the steps when <see cref="NumberOfSteps"/> is 2 or more; a change calls <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set => SetValue(value, true);
    }

    /// <summary>Number of distinct values (2 or more: 0, 1/(n−1), …, 1); 0 or 1 is continuous. Changing it re-snaps the value.</summary>
    public int NumberOfSteps
    {
        get => steps;
        set
        {
            steps = Math.Max(0, value);
            SetValue(this.value, true);
        }
    }

    /// <summary>Called with the new value after every change.</summary>
    public Action<float>? OnValueChanged { get; set; }

    /// <summary>Which way the bar fills (default left to right).</summary>
    public FillDirection Direction { get; set; } = FillDirection.LeftToRight;

    /// <summary>Background sprite name (default "panel"; empty for a plain rectangle of <see cref="BackgroundColor"/>).</summary>
    public string BackgroundSprite { get; set; } = "panel";

    /// <summary>Background colour.</summary>
    public Color BackgroundColor { get; set; } = new(0.15f, 0.17f, 0.2f, 0.85f);

    /// <summary>Foreground (filled part) sprite name (default "panel"; empty for a plain rectangle).</summary>
    public string ForegroundSprite { get; set; } = "panel";

    /// <summary>Foreground colour.</summary>
    public Color ForegroundColor { get; set; } = Color.FromHex(0xF2A93B);

    /// <summary>Space between the background's edge and the foreground, in reference pixels.</summary>
    public float Inset { get; set; } = 3f;

    // Background and foreground, each nine-sliced or one piece; looking them up fetches the shared atlas while the
    // screen is built.
    internal override int DrawCommandEstimate => Parts(BackgroundSprite) + Parts(ForegroundSprite);

    private static int Parts(string sprite) => sprite.Length > 0 && SpriteAtlas.Shared.TryGet(sprite, out var s) && s.HasBorders ? 9 : 1;

    /// <summary>Sets the value without calling <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => SetValue(v, false);

    /// <summary>Snaps a value to the steps and clamps it to 0..1.</summary>
    public float Snap(float v)
    {
        v = float.IsNaN(v) ? 0f : MathX.Clamp01(v);
        if (steps >= 2) v = MathF.Round(v * (steps - 1)) / (steps - 1);
        return v;
    }

    private void SetValue(float v, bool notify)
    {
        v = Snap(v);
        if (v == value) return;
        value = v;
        if (notify && OnValueChanged is { } cb)
        {
            try { cb(v); }
            catch (Exception e) { Log.Error($"{this}: a value action failed: {e}"); }
        }
    }

    /// <summary>The rectangle of the filled part in screen pixels.</summary>
    public Rect FillRect
    {
        get
        {
            var r = ScreenRect;
            float i = Inset * PixelScale;
            r = new Rect(r.X + i, r.Y + i, MathF.Max(0f, r.Width - 2f * i), MathF.Max(0f, r.Height - 2f * i));
            return Direction switch
            {
                FillDirection.LeftToRight => r with { Width = r.Width * value },
                FillDirection.RightToLeft => new Rect(r.XMax - r.Width * value, r.Y, r.Width * value, r.Height),
                FillDirection.TopToBottom => r with { Height = r.Height * value },
                _ => new Rect(r.X, r.YMax - r.Height * value, r.Width, r.Height * value),
            };
        }
    }

    /// <inheritdoc />
    protected internal override void Draw(DrawList2D list)
    {
        float a = EffectiveAlpha * Color.A;
        DrawPart(list, BackgroundSprite, ScreenRect, BackgroundColor * Color.WithAlpha(1f), a);
        if (value > 0f) DrawPart(list, ForegroundSprite, FillRect, ForegroundColor * Color.WithAlpha(1f), a);
    }

    /// <summary>Draws one part of the bar: a sliced sprite, or a rounded rectangle when the name is empty or unknown.</summary>
    protected void DrawPart(DrawList2D list, string sprite, Rect r, Color c, float alpha)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        c = c.WithAlpha(c.A * alpha);
        if (sprite.Length > 0 && SpriteAtlas.Shared.Find(sprite) is { } s)
        {
            if (s.HasBorders) SpriteWidget.DrawSliced(list, s, r, c, MathF.Min(PixelScale, MathF.Min(r.Height, r.Width) / MathF.Max(1f, s.Borders.Y + s.Borders.W)));
            else list.DrawTexture(r, s.Texture, s.Source, c);
        }
        else list.FillRect(r, c);
    }
}

/// <summary>A progress bar the player sets: a press jumps the value to the finger and a drag follows it; a round thumb marks the value.</summary>
public sealed class Slider : ProgressBar, IPressHandler, IDragHandler
{
    /// <summary>Whether the slider reacts to touches.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Thumb sprite name (default "circle"; empty for none).</summary>
    public string ThumbSprite { get; set; } = "circle";

    /// <summary>Thumb colour.</summary>
    public Color ThumbColor { get; set; } = Color.White;

    /// <summary>Thumb diameter in reference pixels; 0 uses the bar's thickness plus a little.</summary>
    public float ThumbSize { get; set; }

    /// <summary>Extra touch area around the bar, in reference pixels per side (default 12 up and down).</summary>
    public Vector2 HitPadding { get; set; } = new(8f, 12f);

    /// <inheritdoc />
    public override bool ReceivesInput => true;

    /// <inheritdoc />
    public override Rect HitRect
    {
        get
        {
            var r = ScreenRect;
            var p = HitPadding * PixelScale;
            return new Rect(r.X - p.X, r.Y - p.Y, r.Width + 2f * p.X, r.Height + 2f * p.Y);
        }
    }

    internal override int DrawCommandEstimate => base.DrawCommandEstimate + 1;

    /// <summary>The value the bar shows at a screen point (top-left origin), before snapping.</summary>
    public float ValueAt(Vector2 screenPoint)
    {
        var r = ScreenRect;
        float i = Inset * PixelScale;
        return Direction switch
        {
            FillDirection.LeftToRight => MathX.InverseLerp(r.X + i, r.XMax - i, screenPoint.X),
            FillDirection.RightToLeft => MathX.InverseLerp(r.XMax - i, r.X + i, screenPoint.X),
            FillDirection.TopToBottom => MathX.InverseLerp(r.Y + i, r.YMax - i, screenPoint.Y),
            _ => MathX.InverseLerp(r.YMax - i, r.Y + i, screenPoint.Y),
        };
    }

    /// <summary>Called by the UI camera: a press moves the value to the finger.</summary>
    public void OnPress(bool pressed)
    {
        if (pressed && Interactable) Value = ValueAt(UiCamera.LastTouchPosition);
    }

    /// <summary>Called by the UI camera: a drag moves the value with the finger.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (Interactable) Value = ValueAt(UiCamera.LastTouchPosition);
    }

    /// <inheritdoc />
    protected internal override void Draw(DrawList2D list)
    {
        base.Draw(list);
        if (ThumbSprite.Length == 0) return;
        var fill = FillRect;
        var r = ScreenRect;
        bool horizontal = Direction is FillDirection.LeftToRight or FillDirection.RightToLeft;
        float d = (ThumbSize > 0f ? ThumbSize * PixelScale : (horizontal ? r.Height : r.Width) * 1.4f);
        var c = Direction switch
        {
            FillDirection.LeftToRight => new Vector2(fill.XMax, r.Center.Y),
            FillDirection.RightToLeft => new Vector2(fill.X, r.Center.Y),
            FillDirection.TopToBottom => new Vector2(r.Center.X, fill.YMax),
            _ => new Vector2(r.Center.X, fill.Y),
        };
        var tint = ThumbColor.WithAlpha(ThumbColor.A * EffectiveAlpha * Color.A);
        if (!Interactable) tint = tint * 0.6f;
        if (SpriteAtlas.Shared.Find(ThumbSprite) is { } s)
            list.DrawTexture(new Rect(c.X - d / 2f, c.Y - d / 2f, d, d), s.Texture, s.Source, tint);
    }
}
