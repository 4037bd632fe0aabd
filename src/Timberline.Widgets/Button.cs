// A button: a sprite that takes touches, shows normal, hover, pressed and disabled looks, and calls the
// delegates the scene builder bound to it. It plays no sound itself: the game binds its click sound.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;

namespace Timberline.Widgets;

/// <summary>
/// A pressable sprite (the "button" sprite unless told otherwise; an empty <see cref="SpriteWidget.SpriteName"/>
/// makes an invisible hit area). A click (press and release on the button without a drag) calls every
/// <see cref="OnClick"/> delegate in order; <see cref="OnPressChanged"/> delegates hear presses and releases.
/// </summary>
public class Button : SpriteWidget, IPressHandler, IClickHandler
{
    [NotCloned] private float look; // 0 normal, 1 pressed, eased
    [NotCloned] private bool pressed;
    [NotCloned] private int lookFrame = -1;

    /// <summary>Creates a button of 240 × 80 reference pixels with the "button" sprite.</summary>
    public Button()
    {
        SpriteName = "button";
        Size = new Vector2(240f, 80f);
    }

    /// <summary>What a click calls, in order (the scene editor's bindings).</summary>
    public List<Action> OnClick { get; } = new();

    /// <summary>What a press (true) and its release (false) call, in order.</summary>
    public List<Action<bool>> OnPressChanged { get; } = new();

    /// <summary>Whether the button reacts to touches; a disabled button shows <see cref="DisabledColor"/> and still blocks touches.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Tint multiplied into the colour when idle.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint when the mouse is over the button.</summary>
    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f);

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.8f);

    /// <summary>Scale of the button and its children while pressed (default 0.95).</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Seconds the look takes to change (real time, default 0.08).</summary>
    public float TransitionSeconds { get; set; } = 0.08f;

    /// <summary>Grows (positive) or shrinks (negative) the touch area beyond the rectangle, in reference pixels per side.</summary>
    public Vector2 HitPadding { get; set; }

    /// <summary>True while a finger holds the button down.</summary>
    public bool IsPressed => pressed;

    /// <summary>Adds a delegate to <see cref="OnClick"/>.</summary>
    public void AddClick(Action action) => OnClick.Add(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Adds delegates for the press and the release.</summary>
    public void AddPress(Action? onPress, Action? onRelease = null) =>
        OnPressChanged.Add(down => (down ? onPress : onRelease)?.Invoke());

    /// <inheritdoc />
    public override bool ReceivesInput => true;

    /// <inheritdoc />
    public override Rect HitRect
    {
        get
        {
            // The touch area keeps the idle size while the pressed look shrinks the button, so a finger near the
            // edge that lifts where it went down still clicks.
            var r = ScreenRect;
            float k = LayoutScale;
            if (k > 0f && k != 1f)
            {
                var c = r.Center;
                r = new Rect(c.X - r.Width / k * 0.5f, c.Y - r.Height / k * 0.5f, r.Width / k, r.Height / k);
            }
            var p = HitPadding * (PixelScale / (k > 0f ? k : 1f));
            return new Rect(r.X - p.X, r.Y - p.Y, MathF.Max(0f, r.Width + 2f * p.X), MathF.Max(0f, r.Height + 2f * p.Y));
        }
    }

    /// <inheritdoc />
    protected internal override float LayoutScale => 1f + (PressedScale - 1f) * look;

    /// <inheritdoc />
    protected override Color CurrentTint
    {
        get
        {
            Color state;
            if (!Interactable) state = DisabledColor;
            else
            {
                bool hover = UiCamera.Current?.HoveredObject == SceneObject;
                var idle = hover ? HoverColor : NormalColor;
                state = Color.Lerp(idle, PressedColor, look);
            }
            return DrawColor * state;
        }
    }

    /// <inheritdoc />
    protected internal override void OnLayout()
    {
        // Layouts can run more than once a frame (touches, drawing, host clicks); the look moves once.
        int frame = Clock.FrameCount;
        if (frame == lookFrame) return;
        lookFrame = frame;
        float target = pressed && Interactable ? 1f : 0f;
        if (look == target) return;
        float step = TransitionSeconds <= 0f ? 1f : Clock.UnscaledDeltaTime / TransitionSeconds;
        look = MathX.MoveTowards(look, target, MathF.Max(step, 0f));
    }

    /// <summary>A button hidden while held is released (its release delegates run) and shows its idle look when shown again.</summary>
    protected override void OnDisabled()
    {
        look = 0f;
        if (!pressed) return;
        pressed = false;
        for (int i = 0; i < OnPressChanged.Count; i++) Invoke(OnPressChanged[i], false);
    }

    /// <summary>Called by the UI camera on press and release; calls <see cref="OnPressChanged"/>.</summary>
    public virtual void OnPress(bool isPressed)
    {
        if (!Interactable) { pressed = false; return; }
        pressed = isPressed;
        for (int i = 0; i < OnPressChanged.Count; i++) Invoke(OnPressChanged[i], isPressed);
    }

    /// <summary>Called by the UI camera on a click; calls <see cref="OnClick"/> when interactable.</summary>
    void IClickHandler.OnClick()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Clicked();
    }

    /// <summary>Runs the click: calls each <see cref="OnClick"/> delegate; a failing one is logged and the rest still run.</summary>
    public virtual void Clicked()
    {
        for (int i = 0; i < OnClick.Count; i++)
        {
            try { OnClick[i](); }
            catch (Exception e) { Log.Error($"{this}: a click action failed: {e}"); }
        }
    }

    private void Invoke(Action<bool> a, bool v)
    {
        try { a(v); }
        catch (Exception e) { Log.Error($"{this}: a press action failed: {e}"); }
    }
}
