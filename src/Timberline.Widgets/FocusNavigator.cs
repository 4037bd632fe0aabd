// Keyboard and game-pad navigation of whatever buttons are on screen: arrows move the focus to the nearest button
// that way, Tab and Shift+Tab go through them in reading order, Enter or Space presses the focused one, Escape asks
// the game to go back. A ring is drawn round the focused button while the keyboard or a pad was the last device
// used; the pointer hides it. The pointer turns into a hand over a button that can be pressed.
//
// Sliders take the focus too: Left and Right (or the d-pad) move a focused slider by a step, Up and Down leave it.
//
// A button or slider can take the focus when a click at its centre would reach it: it is shown, interactable, laid out this
// frame and not covered by a popup or another root above it. So a popup over a screen keeps the focus on itself.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Widgets;

/// <summary>Which way a focus move goes.</summary>
public enum FocusMove
{
    /// <summary>To the nearest button above.</summary>
    Up,
    /// <summary>To the nearest button below.</summary>
    Down,
    /// <summary>To the nearest button on the left.</summary>
    Left,
    /// <summary>To the nearest button on the right.</summary>
    Right,
    /// <summary>To the next button in reading order (Tab), round to the first.</summary>
    Next,
    /// <summary>To the previous button in reading order (Shift+Tab), round to the last.</summary>
    Previous,
}

/// <summary>Moves a focus between the buttons on screen with keys and a pad, presses the focused one, and draws its ring.</summary>
public sealed class FocusNavigator : Behaviour, IDrawPass
{
    [NotCloned] private readonly List<Widget> candidates = new();
    [NotCloned] private Widget? focused;
    [NotCloned] private bool keyMode;
    [NotCloned] private InputDevice lastDevice = InputDevice.Mouse;
    [NotCloned] private bool registered;
    [NotCloned] private Runtime? runtime;
    [NotCloned] private TextRun? keyPromptRun, padPromptRun;
    [NotCloned] private string? keyPromptText, padPromptText;

    /// <summary>Whether keys move and press the focus (the game turns it off while a hunt takes the keys). The hand cursor works either way.</summary>
    public bool Navigating { get; set; } = true;

    /// <summary>Asked every frame: while it says true the keys are someone else's (a key being rebound) and the focus stays put.</summary>
    public Func<bool>? Suspended { get; set; }

    /// <summary>What Escape (or the pad button mapped to it) does: true when it went back. Null: Escape does nothing here.</summary>
    public Func<bool>? Back { get; set; }

    /// <summary>Names of buttons to focus first on a new screen (the first found wins), before reading order.</summary>
    public IReadOnlyList<string> PreferredFirst { get; set; } = [];

    /// <summary>A line of key hints drawn at the bottom while the keyboard leads (null: none).</summary>
    public string? KeyPrompt { get; set; }

    /// <summary>A line of pad hints drawn at the bottom while a pad leads (null: none).</summary>
    public string? PadPrompt { get; set; }

    /// <summary>Colour of the ring.</summary>
    public Color RingColor { get; set; } = new(1f, 0.86f, 0.2f);

    /// <summary>The focused button or slider, or null.</summary>
    public Widget? Focused => focused != null && SceneObject.Exists(focused) ? focused : null;

    /// <summary>How far Left or Right moves a focused slider without steps of its own (a twentieth of its range).</summary>
    public const float SliderStep = 0.05f;

    /// <summary>True while the ring is shown: a button has the focus and a key or a pad was used last.</summary>
    public bool RingVisible => keyMode && Navigating && Focused is { } f && CanFocus(f);

    /// <summary>Runs after the roots: the ring goes over every interface.</summary>
    public int Order => DrawOrder.Widgets + 99;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (registered) return;
        runtime = Runtime.Current;
        runtime.AddDrawPass(this);
        registered = true;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (!registered) return;
        runtime?.RemoveDrawPass(this);
        registered = false;
        Screen.HandCursor = false;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        UpdateCursor();
        var device = Input.LastDevice;
        if (device == InputDevice.Mouse && lastDevice != InputDevice.Mouse) keyMode = false; // the pointer took over
        lastDevice = device;
        if (!Navigating || Suspended?.Invoke() == true) return;

        bool alt = Input.GetKey(Key.LeftAlt);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        FocusMove? move = null;
        if (Input.GetKeyDown(Key.Tab)) move = shift ? FocusMove.Previous : FocusMove.Next;
        else if (Input.GetKeyDown(Key.Up)) move = FocusMove.Up;
        else if (Input.GetKeyDown(Key.Down)) move = FocusMove.Down;
        else if (Input.GetKeyDown(Key.Left)) move = FocusMove.Left;
        else if (Input.GetKeyDown(Key.Right)) move = FocusMove.Right;
        bool press = !alt && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space));
        bool back = KeyClaims.Free(Key.Escape);

        if (move is FocusMove.Left or FocusMove.Right && keyMode && Focused is Slider slider && CanFocus(slider))
        {
            Nudge(slider, move == FocusMove.Right ? 1 : -1);
            return;
        }
        if (move is { } m)
        {
            // The first key only shows where the focus is; later ones move it.
            if (!keyMode && Focused is { } f && CanFocus(f)) keyMode = true;
            else { keyMode = true; Move(m); }
            return;
        }
        if (device != InputDevice.Mouse && (press || back)) keyMode = true;
        if (keyMode && (Focused is not { } current || !CanFocus(current))) FocusFirst();
        if (press && Focused is Button target && CanFocus(target)) Press(target);
        else if (back && Back?.Invoke() == true) KeyClaims.TryClaim(Key.Escape); // it went back: nobody else acts on this Escape
    }

    private void UpdateCursor()
    {
        var hovered = UiCamera.Current?.HoveredObject;
        Screen.HandCursor = hovered != null && hovered.GetComponent<Button>() is { Interactable: true };
    }

    /// <summary>Shows the ring as a key would (on the focused button, else the first): for tools that capture the screens.</summary>
    public void ShowRing()
    {
        keyMode = true;
        if (Focused is not { } f || !CanFocus(f)) FocusFirst();
    }

    /// <summary>Gives the focus to a button or slider (null clears it).</summary>
    public void Focus(Widget? widget) => focused = widget;

    /// <summary>Moves a slider by one of its steps (or <see cref="SliderStep"/>) toward its end (+1) or its start (−1), telling its listener.</summary>
    public static void Nudge(Slider slider, int direction)
    {
        ArgumentNullException.ThrowIfNull(slider);
        if (!slider.Interactable || direction == 0) return;
        float step = slider.NumberOfSteps >= 2 ? 1f / (slider.NumberOfSteps - 1) : SliderStep;
        if (slider.Direction is FillDirection.RightToLeft or FillDirection.TopToBottom) direction = -direction;
        slider.Value = slider.Value + step * Math.Sign(direction);
    }

    /// <summary>Moves the focus; with nothing focused, focuses the first button. False when there is no button to go to.</summary>
    public bool Move(FocusMove move)
    {
        CollectFocusable(candidates);
        if (candidates.Count == 0) { focused = null; return false; }
        var from = Focused;
        if (from == null || !candidates.Contains(from)) { focused = First(candidates); return true; }
        Widget? best = null;
        if (move is FocusMove.Next or FocusMove.Previous)
        {
            SortReadingOrder(candidates);
            int i = candidates.IndexOf(from);
            int n = candidates.Count;
            best = candidates[(i + (move == FocusMove.Next ? 1 : n - 1)) % n];
        }
        else
        {
            var c = from.ScreenRect.Center;
            float bestScore = float.MaxValue;
            foreach (var b in candidates)
            {
                if (b == from) continue;
                var d = b.ScreenRect.Center - c; // screen pixels, y down
                float along = move switch { FocusMove.Right => d.X, FocusMove.Left => -d.X, FocusMove.Down => d.Y, _ => -d.Y };
                float across = move is FocusMove.Left or FocusMove.Right ? MathF.Abs(d.Y) : MathF.Abs(d.X);
                if (along <= 1f) continue;
                float score = along + across * 2f;
                if (score < bestScore) { bestScore = score; best = b; }
            }
        }
        if (best == null) return false;
        focused = best;
        return true;
    }

    /// <summary>Focuses the preferred (else the first in reading order) button on screen; false when there is none.</summary>
    public bool FocusFirst()
    {
        CollectFocusable(candidates);
        focused = candidates.Count == 0 ? null : First(candidates);
        return focused != null;
    }

    /// <summary>Presses and clicks a button as a finger would, with its pressed look for the moment.</summary>
    public static void Press(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnPress(true);
        ((IClickHandler)button).OnClick();
        button.OnPress(false);
    }

    /// <summary>Fills <paramref name="into"/> with every button that can take the focus now.</summary>
    public static void Collect(List<Button> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        CollectFocusable(Scratch);
        foreach (var w in Scratch) if (w is Button b) into.Add(b);
        Scratch.Clear();
    }

    private static readonly List<Widget> Scratch = new();

    /// <summary>Fills <paramref name="into"/> with every button and slider that can take the focus now.</summary>
    public static void CollectFocusable(List<Widget> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var roots = UiRoot.ActiveRoots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.IsActiveAndEnabled) continue;
            root.UpdateLayout();
            Walk(root.Transform, into);
        }
        for (int i = into.Count - 1; i >= 0; i--) if (!CanFocus(into[i])) into.RemoveAt(i);
    }

    private static void Walk(Transform t, List<Widget> into)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Button or Slider && comps[i] is Widget w && w.IsActiveAndEnabled) into.Add(w);
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], into);
    }

    private static bool Interactable(Widget w) => w switch { Button b => b.Interactable, Slider s => s.Interactable, _ => false };

    /// <summary>True when a click at the button's or slider's centre would reach it: shown, interactable, laid out, visible and uncovered.</summary>
    public static bool CanFocus(Widget b)
    {
        if (b == null || !SceneObject.Exists(b) || !b.IsActiveAndEnabled || !Interactable(b)) return false;
        var root = b.layoutRoot;
        if (!b.laidOut || root == null || !root.IsActiveAndEnabled || b.layoutStamp != root.LayoutStamp) return false;
        if (b.EffectiveAlpha < 0.05f) return false;
        var r = b.ScreenRect;
        var screen = UiRoot.ScreenSize;
        if (r.Width < 2f || r.Height < 2f) return false;
        // A hit area as large as the screen is a "tap anywhere" catcher, not a button to move to.
        if (r.Width * r.Height > screen.X * screen.Y * 0.6f) return false;
        var c = r.Center;
        if (c.X < 0f || c.Y < 0f || c.X > screen.X || c.Y > screen.Y) return false;
        var hit = root.HitTest(c);
        if (hit == null) return false;
        if (hit != b && !hit.Transform.IsChildOf(b.Transform)) return false;
        return !root.IsCoveredAt(c);
    }

    private Widget First(List<Widget> list)
    {
        foreach (var name in PreferredFirst)
            foreach (var b in list)
                if (b.SceneObject.Name == name) return b;
        SortReadingOrder(list);
        return list[0];
    }

    // Rows of about a button's height, top to bottom; left to right within a row.
    private static void SortReadingOrder(List<Widget> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && Before(x, list[j])) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    private static bool Before(Widget a, Widget b)
    {
        var ca = a.ScreenRect.Center; var cb = b.ScreenRect.Center;
        float row = MathF.Max(8f, MathF.Min(a.ScreenRect.Height, b.ScreenRect.Height) * 0.5f);
        if (MathF.Abs(ca.Y - cb.Y) > row) return ca.Y < cb.Y;
        return ca.X < cb.X;
    }

    /// <summary>Draws the ring round the focused button and the hints of the device in use.</summary>
    public void Draw(DrawList2D list)
    {
        if (!RingVisible) return;
        var b = Focused!;
        var r = b.ScreenRect;
        float k = MathF.Max(0.5f, b.PixelScale);
        float pad = 6f * k, thick = 4f * k;
        var ring = new Rect(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        list.Depth = int.MaxValue / 2;
        list.OutlineRect(new Rect(ring.X - thick, ring.Y - thick, ring.Width + 2f * thick, ring.Height + 2f * thick), new Color(0f, 0f, 0f, 0.55f), thick * 0.75f, 14f * k);
        list.OutlineRect(ring, RingColor, thick, 12f * k);

        bool byPad = Input.LastDevice == InputDevice.Gamepad;
        string? text = byPad ? PadPrompt : KeyPrompt;
        if (string.IsNullOrEmpty(text)) return;
        var run = byPad ? Run(ref padPromptRun, ref padPromptText, text) : Run(ref keyPromptRun, ref keyPromptText, text);
        var screen = UiRoot.ScreenSize;
        float size = MathF.Max(12f, screen.Y * 0.026f);
        var measure = Runtime.Current.TextMeasurer;
        float width = measure != null ? measure(text, size).X : text.Length * size * 0.55f;
        var at = new Vector2((screen.X - width) * 0.5f, screen.Y - size * 1.6f);
        list.FillRect(new Rect(at.X - size * 0.6f, at.Y - size * 0.3f, width + size * 1.2f, size * 1.5f), new Color(0f, 0f, 0f, 0.45f), size * 0.4f);
        list.DrawText(run, at, size, Color.White);
    }

    private static TextRun Run(ref TextRun? run, ref string? cached, string text)
    {
        if (run == null || !ReferenceEquals(cached, text)) { run = new TextRun(text); cached = text; }
        return run;
    }
}
