// On-screen controls for touch play: a joystick that reports where its knob is pushed, and a touch pad that
// reports how fast a finger moves across it. Both read as two axes, "Horizontal" and "Vertical", -1 to 1.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Widgets;

/// <summary>
/// A virtual joystick: a finger that goes down on it drags the knob within <see cref="Radius"/>; the axes are the
/// knob's offset over the radius (x right, y up), 0 inside <see cref="DeadZone"/> and when released.
/// </summary>
public sealed class Joystick : Widget, IPressHandler, IDragHandler, IDragEndHandler
{
    [NotCloned] private Vector2 knob; // reference pixels from the centre, y up
    [NotCloned] private bool held;

    /// <summary>Creates a joystick of 220 × 220 reference pixels.</summary>
    public Joystick() => Size = new Vector2(220f, 220f);

    /// <summary>How far the knob travels, in reference pixels; 0 uses half the widget's width.</summary>
    public float Radius { get; set; }

    /// <summary>Share of the radius near the centre that reads as 0 (default 0.1).</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>Sprite of the base (default "circle").</summary>
    public string BaseSprite { get; set; } = "circle";

    /// <summary>Sprite of the knob (default "circle").</summary>
    public string KnobSprite { get; set; } = "circle";

    /// <summary>Tint of the base.</summary>
    public Color BaseColor { get; set; } = new(1f, 1f, 1f, 0.25f);

    /// <summary>Tint of the knob.</summary>
    public Color KnobColor { get; set; } = new(1f, 1f, 1f, 0.7f);

    /// <summary>True while a finger holds the knob.</summary>
    public bool IsHeld => held;

    /// <summary>The knob's push, each axis -1..1 (x right, y up), 0 inside the dead zone.</summary>
    public Vector2 Value
    {
        get
        {
            float r = ReachRadius;
            if (r <= 0f) return Vector2.Zero;
            var v = knob / r;
            float len = v.Length();
            if (len <= DeadZone) return Vector2.Zero;
            if (len > 1f) v /= len;
            return v;
        }
    }

    /// <summary>"Horizontal" or "Vertical" of <see cref="Value"/>; 0 for any other name.</summary>
    public float GetAxis(string name) => name switch { "Horizontal" => Value.X, "Vertical" => Value.Y, _ => 0f };

    private float ReachRadius => Radius > 0f ? Radius : Size.X * 0.5f;

    /// <inheritdoc />
    public override bool ReceivesInput => true;

    /// <summary>Called by the UI camera: a finger down puts the knob under it, a lift recentres it.</summary>
    public void OnPress(bool pressed)
    {
        held = pressed;
        if (pressed) Follow(); else knob = Vector2.Zero;
    }

    /// <summary>Called by the UI camera: the knob follows the finger.</summary>
    public void OnDrag(Vector2 delta)
    {
        held = true;
        Follow();
    }

    /// <summary>Called by the UI camera: the knob returns to the centre.</summary>
    public void OnDragEnd()
    {
        held = false;
        knob = Vector2.Zero;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        held = false;
        knob = Vector2.Zero;
    }

    private void Follow()
    {
        float s = PixelScale > 0f ? PixelScale : 1f;
        var d = UiCamera.LastTouchPosition - ScreenCenter;
        var k = new Vector2(d.X, -d.Y) / s;
        float r = ReachRadius;
        if (k.Length() > r && r > 0f) k = Vector2.Normalize(k) * r;
        knob = k;
    }

    // The base and the knob; asking fetches the shared atlas while the screen is built.
    internal override int DrawCommandEstimate
    {
        get
        {
            _ = SpriteAtlas.Shared;
            return 2;
        }
    }

    /// <inheritdoc />
    protected internal override void Draw(DrawList2D list)
    {
        var r = ScreenRect;
        float a = EffectiveAlpha * Color.A;
        if (SpriteAtlas.Shared.Find(BaseSprite) is { } b)
            list.DrawTexture(r, b.Texture, b.Source, (BaseColor * Color.WithAlpha(1f)).WithAlpha(BaseColor.A * a));
        if (SpriteAtlas.Shared.Find(KnobSprite) is { } k)
        {
            float d = r.Width * 0.45f;
            var c = ScreenCenter + new Vector2(knob.X, -knob.Y) * PixelScale;
            list.DrawTexture(new Rect(c.X - d / 2f, c.Y - d / 2f, d, d), k.Texture, k.Source, (KnobColor * Color.WithAlpha(1f)).WithAlpha(KnobColor.A * a));
        }
    }
}

/// <summary>
/// A touch-pad area: a finger dragged across it reports its speed as two axes, the reference pixels moved in a
/// frame over <see cref="PixelsForFullAxis"/>, clamped to -1..1 (x right, y up). The axes hold the last
/// frame's movement (they are settled after the frame hooks), and read 0 when the finger is still or up.
/// </summary>
public sealed class TouchPad : Widget, IDragHandler, IDragEndHandler
{
    [NotCloned] private Vector2 moved, value;

    /// <summary>Creates a pad of 600 × 600 reference pixels that draws nothing.</summary>
    public TouchPad() => Size = new Vector2(600f, 600f);

    /// <summary>Reference pixels per frame that read as a full axis (default 20).</summary>
    public float PixelsForFullAxis { get; set; } = 20f;

    /// <summary>The last frame's movement as axes, each -1..1 (x right, y up).</summary>
    public Vector2 Value => value;

    /// <summary>"Horizontal" or "Vertical" of <see cref="Value"/>; 0 for any other name.</summary>
    public float GetAxis(string name) => name switch { "Horizontal" => value.X, "Vertical" => value.Y, _ => 0f };

    /// <inheritdoc />
    public override bool ReceivesInput => true;

    /// <summary>Called by the UI camera with the finger's movement.</summary>
    public void OnDrag(Vector2 delta) => moved += delta;

    /// <summary>Called by the UI camera when the finger lifts.</summary>
    public void OnDragEnd() { }

    /// <inheritdoc />
    protected override void OnAfterFrame()
    {
        float full = PixelsForFullAxis > 0f ? PixelsForFullAxis : 1f;
        value = new Vector2(Math.Clamp(moved.X / full, -1f, 1f), Math.Clamp(moved.Y / full, -1f, 1f));
        moved = Vector2.Zero;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        moved = Vector2.Zero;
        value = Vector2.Zero;
    }
}
