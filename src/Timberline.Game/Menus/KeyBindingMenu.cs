// The settings' keys page: one row an action with its key (a button: press it, then the new key or mouse button)
// and its pad control, the hold-or-toggle choices of the scope and the breath, and "reset to defaults". A key
// another action uses is refused with a line saying which; Escape gives up the change. While the page waits for a
// key, a card covers the screen, so the key or click that answers it presses nothing else.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Game.Core;
using Timberline.Game.Platform;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>The keys page of the settings.</summary>
public sealed class KeyBindingMenu : Behaviour
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>The key button of each action, by action.</summary>
    public Button?[] KeyButtons = new Button?[KeyBindings.Actions.Count];

    /// <summary>The label on each key button, by action.</summary>
    public Label?[] KeyLabels = new Label?[KeyBindings.Actions.Count];

    /// <summary>The line that says what the last change did or why it was refused.</summary>
    public Label? MessageLabel;

    /// <summary>The card shown while a key is awaited.</summary>
    public SceneObject? WaitCard;

    /// <summary>The question on the waiting card.</summary>
    public Label? WaitLabel;

    /// <summary>The scope's hold and toggle choices.</summary>
    public Toggle? ScopeHold, ScopeToggle;

    /// <summary>The breath's hold and toggle choices.</summary>
    public Toggle? BreathHold, BreathToggle;

    [NotCloned] private GameAction? waiting;
    [NotCloned] private bool waitForMouseUp;
    [NotCloned] private int answersFrom;
    private static int busyUntilFrame = -1;
    private static bool waitingAny;

    /// <summary>Colour of a refusal.</summary>
    public static readonly Color RefusalColor = new(1f, 0.55f, 0.45f);

    /// <summary>True while a key is awaited (and in the frame it came): the menus' key navigation stands aside.</summary>
    public static bool Capturing => waitingAny || Clock.FrameCount <= busyUntilFrame;

    static KeyBindingMenu() => StaticState.Register(() => { waitingAny = false; busyUntilFrame = -1; });

    /// <summary>The action whose key is awaited, or null.</summary>
    public GameAction? Waiting => waiting;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        SetData();
        if (MessageLabel != null) MessageLabel.Text = "";
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        EndWait();
        busyUntilFrame = -1;
    }

    /// <summary>Shows the stored keys and choices.</summary>
    public void SetData()
    {
        foreach (var a in KeyBindings.Actions)
            if (KeyLabels[(int)a] is { } l) l.Text = KeyBindings.Key(a).DisplayName;
        bool scopeHold = KeyBindings.ScopeMode == PressMode.Hold, breathHold = KeyBindings.BreathMode == PressMode.Hold;
        ScopeHold?.SetWithoutNotify(scopeHold);
        ScopeToggle?.SetWithoutNotify(!scopeHold);
        BreathHold?.SetWithoutNotify(breathHold);
        BreathToggle?.SetWithoutNotify(!breathHold);
    }

    /// <summary>A key button: waits for the action's new key.</summary>
    public void Rebind(GameAction action)
    {
        SoundManager.Instance.PlayButtonPressSound();
        if (!KeyBindings.CanRebind(action))
        {
            Say(KeyBindings.Conflict(action, KeyBindings.Key(action)) ?? "", true);
            return;
        }
        waiting = action;
        waitingAny = true;
        waitForMouseUp = false;
        answersFrom = Clock.FrameCount + 1; // the Enter that pressed the button is no answer
        if (WaitLabel != null) WaitLabel.Text = "Press a key or a mouse button for " + KeyBindings.Label(action) + "\nEsc to keep " + KeyBindings.Key(action).DisplayName;
        WaitCard?.SetActive(true);
    }

    /// <summary>"Reset to defaults": every action's key and both choices as they were first.</summary>
    public void ResetToDefaults()
    {
        SoundManager.Instance.PlayButtonPressSound();
        KeyBindings.ResetToDefaults();
        GameTrace.Event("keys").Add("action", "all").Add("key", "defaults").End();
        SetData();
        Say("Every key is back to its default.", false);
    }

    /// <summary>The scope's choice.</summary>
    public void SetScopeMode(PressMode mode)
    {
        SoundManager.Instance.PlayButtonPressSound();
        KeyBindings.ScopeMode = mode;
    }

    /// <summary>The breath's choice.</summary>
    public void SetBreathMode(PressMode mode)
    {
        SoundManager.Instance.PlayButtonPressSound();
        KeyBindings.BreathMode = mode;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (waiting is not { } action) return;
        var input = Runtime.Current.Input;
        if (Clock.FrameCount < answersFrom) return;
        if (waitForMouseUp)
        {
            // The click that answered ends on the card, not on a button behind it.
            if (!input.MouseLeft && !input.MouseRight) EndWait();
            return;
        }
        if (KeyClaims.TryClaim(Key.Escape))
        {
            Say("", false);
            EndWait();
            return;
        }
        if (Answer(input) is not { } binding) return;
        if (KeyBindings.TrySet(action, binding, out var message))
        {
            GameTrace.Event("keys").Add("action", action.ToString()).Add("key", binding.StoredName).End();
            SetData();
            Say(message, false);
        }
        else Say(message, true);
        if (binding.Kind is BindingKind.MouseLeft or BindingKind.MouseRight) waitForMouseUp = true;
        else EndWait();
    }

    // The key, button or wheel step pressed this frame, if any.
    private static Binding? Answer(InputState input)
    {
        foreach (var k in AllKeys)
            if (k != Key.None && input.GetKeyDown(k)) return Binding.Of(k);
        if (KeyBindings.Pressed(input, Binding.MouseLeft)) return Binding.MouseLeft;
        if (input.MouseRightPressed) return Binding.MouseRight;
        if (input.Wheel > 0f) return Binding.WheelUp;
        if (input.Wheel < 0f) return Binding.WheelDown;
        return null;
    }

    private void EndWait()
    {
        waiting = null;
        waitingAny = false;
        waitForMouseUp = false;
        busyUntilFrame = Clock.FrameCount; // the answering key acts on nothing else this frame
        WaitCard?.SetActive(false);
    }

    private void Say(string text, bool refusal)
    {
        if (MessageLabel == null) return;
        MessageLabel.Text = text;
        MessageLabel.Color = refusal ? RefusalColor : MenuColors.TextDim;
    }
}

/// <summary>Builds the keys page of the settings.</summary>
internal static class KeyBindingPage
{
    /// <summary>Fills <paramref name="p"/> (a page of the settings card) and returns its behaviour.</summary>
    public static KeyBindingMenu Build(Transform p, Transform screen)
    {
        var menu = p.SceneObject.AddComponent<KeyBindingMenu>();
        var actions = KeyBindings.Actions;
        int perColumn = (actions.Count + 1) / 2;
        // The rows share the height seven rows of 46 took, so the choices below stay on the card however many actions there are.
        float pitch = MathF.Min(46f, MathF.Floor(7f * 46f / perColumn)), tall = pitch - 2f;
        float font = pitch >= 46f ? 24f : 21f;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            float x = i < perColumn ? 40f : 575f;
            float y = -22f - (i % perColumn) * pitch;
            Ui.Text(p, "Action" + a, KeyBindings.Label(a), font, Anchor.TopLeft, new Vector2(x, y - 4f), new Vector2(190f, tall - 8f), MenuColors.TextDim, TextAlignment.Left);
            var action = a;
            var b = Ui.Button(p, "Key" + a, KeyBindings.Key(a).DisplayName, Anchor.TopLeft, new Vector2(x + 196f, y), new Vector2(212f, tall),
                KeyBindings.CanRebind(a) ? MenuColors.Button : MenuColors.Backdrop, () => menu.Rebind(action), null, font - 2f);
            menu.KeyButtons[(int)a] = b;
            menu.KeyLabels[(int)a] = b.Transform.GetChild(0).SceneObject.GetComponent<Label>();
            Ui.Text(p, "Pad" + a, KeyBindings.Pad(a).DisplayName, font - 4f, Anchor.TopLeft, new Vector2(x + 416f, y - 4f), new Vector2(118f, tall - 8f), MenuColors.TextDim, TextAlignment.Left);
        }

        float row = -22f - perColumn * pitch - 14f;
        Ui.Text(p, "ScopeCaption", "SCOPE", 22f, Anchor.TopLeft, new Vector2(40f, row - 8f), new Vector2(100f, 30f), MenuColors.TextDim, TextAlignment.Left);
        var scope = Group(p, "ScopeMode");
        menu.ScopeHold = SettingsScreen.Choice(scope.Transform, "Hold", "HOLD", Anchor.TopLeft, new Vector2(130f, row), new Vector2(130f, 48f), scope, () => menu.SetScopeMode(PressMode.Hold));
        menu.ScopeToggle = SettingsScreen.Choice(scope.Transform, "Toggle", "TOGGLE", Anchor.TopLeft, new Vector2(266f, row), new Vector2(130f, 48f), scope, () => menu.SetScopeMode(PressMode.Toggle));
        Ui.Text(p, "BreathCaption", "BREATH", 22f, Anchor.TopLeft, new Vector2(420f, row - 8f), new Vector2(110f, 30f), MenuColors.TextDim, TextAlignment.Left);
        var breath = Group(p, "BreathMode");
        menu.BreathHold = SettingsScreen.Choice(breath.Transform, "Hold", "HOLD", Anchor.TopLeft, new Vector2(524f, row), new Vector2(130f, 48f), breath, () => menu.SetBreathMode(PressMode.Hold));
        menu.BreathToggle = SettingsScreen.Choice(breath.Transform, "Toggle", "TOGGLE", Anchor.TopLeft, new Vector2(660f, row), new Vector2(130f, 48f), breath, () => menu.SetBreathMode(PressMode.Toggle));
        Ui.Button(p, "Reset", "RESET TO DEFAULTS", Anchor.TopLeft, new Vector2(820f, row), new Vector2(280f, 48f), MenuColors.Button, menu.ResetToDefaults, null, 22f);
        menu.MessageLabel = Ui.Text(p, "Message", "", 22f, Anchor.TopLeft, new Vector2(40f, row - 56f), new Vector2(1060f, 30f), MenuColors.TextDim, TextAlignment.Left);

        // The waiting card covers the whole settings screen, so the answer presses nothing behind it.
        var wait = Ui.Screen(screen, "WaitForKey");
        wait.Depth = 60;
        Ui.Scrim(wait.Transform, "Dim").Color = MenuColors.Scrim.WithAlpha(0.7f);
        var card = Ui.Panel(wait.Transform, "Card", Anchor.Center, Vector2.Zero, new Vector2(760f, 220f), MenuColors.Panel);
        Ui.AccentRule(card.Transform, "Edge", Anchor.Top, new Vector2(0f, -22f));
        var ask = Ui.Text(card.Transform, "Question", "", 30f, Anchor.Center, new Vector2(0f, -6f), new Vector2(700f, 120f), MenuColors.Text);
        ask.Wrap = true;
        menu.WaitLabel = ask;
        menu.WaitCard = wait.SceneObject;
        wait.SceneObject.SetActive(false);
        return menu;
    }

    private static ToggleGroup Group(Transform p, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(p, false);
        return o.AddComponent<ToggleGroup>();
    }
}
