// The game's side of keyboard and pad play: in the menus the keys and the pad move a focus ring between the buttons
// (Escape or the pad's B goes back through the screen's own Back, Close or No button), and the frame rate is capped
// because a menu needs few frames; in a hunt the keys and the pad belong to the hunter (the pad's buttons stand for
// the hunter's keys: A holds the breath, X reloads, Y switches rifle, Start pauses) and the cap is lifted.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Rendering;
using Timberline.Game.Core;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Menu focus navigation, pad buttons for menus and hunts, and the menus' frame-rate cap.</summary>
public sealed class MenuNavigation : Behaviour
{
    /// <summary>Frames a second the menus draw at most.</summary>
    public const int MenuFrameRate = 60;

    /// <summary>Frames a second a menu left untouched draws (after <see cref="IdleSeconds"/>): a still menu needs few.</summary>
    public const int IdleFrameRate = 10;

    /// <summary>Seconds without input after which a menu draws at <see cref="IdleFrameRate"/>.</summary>
    public const float IdleSeconds = 3f;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPad = Enum.GetValues<PadButton>();
    [NotCloned] private float idle;
    [NotCloned] private System.Numerics.Vector3 lastMouse;

    /// <summary>Buttons a screen's back step goes through, in the order they are looked for.</summary>
    public static readonly string[] BackButtons = ["Back", "Close", "No", "Ok"];

    [NotCloned] private FocusNavigator? navigator;
    [NotCloned] private readonly List<Button> buttons = new();
    [NotCloned] private bool? hunting;

    /// <summary>The focus navigator this component drives.</summary>
    public FocusNavigator? Navigator => navigator;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        navigator = SceneObject.AddComponent<FocusNavigator>();
        navigator.Back = GoBack;
        navigator.Suspended = static () => KeyBindingMenu.Capturing; // a key being rebound is no menu key
        navigator.PreferredFirst = ["Play", "Resume", "Next", "Continue", "Yes", "Ok", "Level"];
        navigator.KeyPrompt = "\u2190\u2191\u2192\u2193 / Tab  move     Enter  select     Esc  back";
        navigator.PadPrompt = "D-pad  move     A  select     B  back";
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (navigator == null) return;
        bool hunt = InHunt();
        navigator.Navigating = !hunt;
        // The player's interface size; while the settings are open it waits for them to close, so the slider
        // does not move under the pointer.
        if (GetComponent<UiRoot>() is { } root && AllMenus.Instance.settingmenu is not { ActiveSelf: true }) root.UserScale = InterfaceSettings.UiScale;
        if (!hunt)
        {
            idle = Touched() ? 0f : idle + Clock.UnscaledDeltaTime;
            Screen.FrameRateCap = idle >= IdleSeconds ? IdleFrameRate : MenuFrameRate;
        }
        if (hunting == hunt) return;
        hunting = hunt;
        Screen.FrameRateCap = hunt ? 0 : MenuFrameRate;
        var keys = Runtime.Current.Input.PadKeys;
        keys.Clear();
        keys[PadButton.Start] = Key.Escape;
        if (hunt)
        {
            // The pad's buttons hold the keys their actions are bound to now, so a rebound key moves with them.
            PadKey(keys, PadButton.South, GameAction.HoldBreath);
            PadKey(keys, PadButton.West, GameAction.Reload);
            PadKey(keys, PadButton.North, GameAction.SwitchRifle);
        }
        else
        {
            keys[PadButton.South] = Key.Enter;
            keys[PadButton.East] = Key.Escape;
            keys[PadButton.DPadUp] = Key.Up;
            keys[PadButton.DPadDown] = Key.Down;
            keys[PadButton.DPadLeft] = Key.Left;
            keys[PadButton.DPadRight] = Key.Right;
            keys[PadButton.LeftShoulder] = Key.Left;
            keys[PadButton.RightShoulder] = Key.Right;
        }
    }

    private static void PadKey(Dictionary<PadButton, Key> keys, PadButton button, GameAction action)
    {
        var b = KeyBindings.Key(action);
        if (b.Kind == BindingKind.Key) keys[button] = b.Key;
    }

    // Any input this frame: the pointer moved or pressed, a key or pad button held, a stick or the wheel moved.
    private bool Touched()
    {
        var mouse = Input.MousePosition;
        bool moved = mouse != lastMouse;
        lastMouse = mouse;
        if (moved || Input.TouchCount > 0 || Input.GetAxis("Mouse ScrollWheel") != 0f) return true;
        foreach (var k in AllKeys) if (k != Key.None && Input.GetKey(k)) return true;
        foreach (var b in AllPad) if (b != PadButton.None && Input.GetPadButton(b)) return true;
        var s = Runtime.Current.Input;
        return s.LeftStick != System.Numerics.Vector2.Zero || s.RightStick != System.Numerics.Vector2.Zero || s.LeftTrigger > 0f || s.RightTrigger > 0f;
    }

    /// <summary>True while a hunt runs with its interface up (not paused, not over).</summary>
    public static bool InHunt()
    {
        if (!GameManager.HasInstance || !AllMenus.HasInstance) return false;
        var menus = AllMenus.Instance;
        return GameManager.Instance.isGamePlay && menus.gameplayui is { ActiveSelf: true } && menus.pausemenu is not { ActiveSelf: true };
    }

    // Escape in the menus: the screen's own way back. The pause screen's Escape belongs to the pause keys.
    private bool GoBack()
    {
        var menus = AllMenus.Instance;
        if ((menus.pausemenu is { ActiveSelf: true } && !QuitQuestion.Asking) || InHunt()) return false;
        FocusNavigator.Collect(buttons);
        foreach (var name in BackButtons)
            foreach (var b in buttons)
                if (b.SceneObject.Name == name)
                {
                    FocusNavigator.Press(b);
                    return true;
                }
        // Escape on the main menu itself asks whether to quit.
        if (menus.mainmenu is { ActiveSelf: true } && buttons.Exists(static b => b.SceneObject.Name == "Play")) return QuitQuestion.Ask();
        return false;
    }
}
