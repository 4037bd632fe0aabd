// The keys of the hunt. Each action has one key, mouse button or wheel direction, stored in the settings store
// under "Keys.<Action>" (the default when nothing, or something unreadable, is stored), and one pad control that
// does not change. The hunt asks Held, Pressed and Released about an action; the settings page rebinds them.
//
// Two actions may share a key when they never apply at once: Run (unzoomed) and HoldBreath (scoped) are both Left
// Shift, as players of the genre expect. Escape and F11 belong to the menus, the pause and the full-screen switch,
// and Left Alt is no default because Alt+Enter switches full screen. The aim offset's fine steps are Ctrl with
// Z, X, C or V, so those letters stay free for actions (the zero, the call, the next call). The minimap's zoom has
// keys of its own (= and -, as on the shot replay's view), because its buttons cannot be clicked while the pointer
// is captured; the pad has none.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Storage;
using InputKey = Timberline.Engine.Devices.Key;

namespace Timberline.Game.Core;

/// <summary>The player's keys for the hunt's actions: defaults, stored choices, the conflict rule and the queries.</summary>
public static class KeyBindings
{
    /// <summary>Prefix of the stored keys: "Keys.Fire", "Keys.Reload", ...</summary>
    public const string StoredPrefix = "Keys.";

    /// <summary>Stored keys of the hold-or-toggle choices (0 hold, 1 toggle).</summary>
    public const string ScopeModeKey = "Keys.ScopeMode", BreathModeKey = "Keys.BreathMode";

    private static readonly GameAction[] AllActions = Enum.GetValues<GameAction>();

    // Per action: the cached binding and the stored text it was read from (the store hands back the same string
    // until the value changes, so a reference check is all a query costs).
    private static readonly Binding[] Cached = new Binding[AllActions.Length];
    private static readonly string?[] CachedFrom = new string?[AllActions.Length];
    private static readonly object Gate = new();

    // The stored key of each action, made once: the hunt asks for bindings every frame.
    private static readonly string[] StoredKeys = Array.ConvertAll(AllActions, static a => StoredPrefix + a);

    /// <summary>Every action, in the order the settings page lists them.</summary>
    public static IReadOnlyList<GameAction> Actions => AllActions;

    /// <summary>Keys that no action may take: the menus' back and the pause (Escape), the full-screen switch (F11).</summary>
    public static IReadOnlyList<InputKey> Reserved { get; } = [InputKey.Escape, InputKey.F11];

    /// <summary>The stored key of an action's binding.</summary>
    public static string StoredKey(GameAction action) =>
        (uint)action < (uint)StoredKeys.Length ? StoredKeys[(int)action] : StoredPrefix + action;

    /// <summary>The key or button an action has before the player changes it.</summary>
    public static Binding Default(GameAction action) => action switch
    {
        GameAction.WalkForward => Binding.Of(InputKey.W),
        GameAction.WalkBack => Binding.Of(InputKey.S),
        GameAction.WalkLeft => Binding.Of(InputKey.A),
        GameAction.WalkRight => Binding.Of(InputKey.D),
        GameAction.Run => Binding.Of(InputKey.LeftShift),
        GameAction.Fire => Binding.MouseLeft,
        GameAction.Zoom => Binding.MouseRight,
        GameAction.ZoomIn => Binding.WheelUp,
        GameAction.ZoomOut => Binding.WheelDown,
        GameAction.HoldBreath => Binding.Of(InputKey.LeftShift),
        GameAction.Reload => Binding.Of(InputKey.R),
        GameAction.SwitchRifle => Binding.Of(InputKey.Q),
        GameAction.Binoculars => Binding.Of(InputKey.B),
        GameAction.Call => Binding.Of(InputKey.C),
        GameAction.NextCall => Binding.Of(InputKey.V),
        GameAction.Zero => Binding.Of(InputKey.Z),
        GameAction.MapZoomIn => Binding.Of(InputKey.Equals),
        GameAction.MapZoomOut => Binding.Of(InputKey.Minus),
        GameAction.Pause => Binding.Of(InputKey.Escape),
        _ => Binding.None,
    };

    /// <summary>The pad control of an action (pads are not rebound).</summary>
    public static PadBinding Pad(GameAction action) => action switch
    {
        GameAction.Run => new(PadButton.LeftStick),
        GameAction.Fire => PadBinding.Of(PadTrigger.Right),
        GameAction.Zoom => PadBinding.Of(PadTrigger.Left),
        GameAction.ZoomIn => new(PadButton.DPadUp),
        GameAction.ZoomOut => new(PadButton.DPadDown),
        GameAction.HoldBreath => new(PadButton.South),
        GameAction.Reload => new(PadButton.West),
        GameAction.SwitchRifle => new(PadButton.LeftShoulder, PadButton.RightShoulder),
        GameAction.Binoculars => new(PadButton.East),
        GameAction.Call => new(PadButton.DPadLeft),
        GameAction.NextCall => new(PadButton.DPadRight),
        GameAction.Pause => new(PadButton.Start),
        _ => default, // walking is the left stick
    };

    /// <summary>False for actions whose key is fixed (Pause is Escape).</summary>
    public static bool CanRebind(GameAction action) => action != GameAction.Pause;

    /// <summary>True when two actions may share a control because they never apply at once.</summary>
    public static bool MayShare(GameAction a, GameAction b) =>
        (a, b) is (GameAction.Run, GameAction.HoldBreath) or (GameAction.HoldBreath, GameAction.Run);

    /// <summary>The control an action is bound to now: the stored choice, else the default.</summary>
    public static Binding Key(GameAction action)
    {
        int i = (int)action;
        if ((uint)i >= (uint)AllActions.Length) return Binding.None;
        if (!CanRebind(action)) return Default(action);
        string stored = SettingsStore.GetString(StoredKey(action), "");
        lock (Gate)
        {
            if (ReferenceEquals(stored, CachedFrom[i])) return Cached[i];
        }
        Binding b;
        if (stored.Length == 0) b = Default(action);
        else if (!Binding.TryParse(stored, out b) || Refusal(action, b, checkOthers: false) != null)
        {
            Log.Warn($"The stored key of {action} (\"{stored}\") is not one the game knows; {Default(action).DisplayName} is used.");
            b = Default(action);
        }
        lock (Gate)
        {
            Cached[i] = b;
            CachedFrom[i] = stored;
        }
        return b;
    }

    /// <summary>The action other than <paramref name="except"/> that uses <paramref name="binding"/> and may not share it, or null.</summary>
    public static GameAction? BoundTo(Binding binding, GameAction except)
    {
        foreach (var a in AllActions)
            if (a != except && !MayShare(a, except) && Key(a) == binding) return a;
        return null;
    }

    /// <summary>Why <paramref name="binding"/> cannot be given to <paramref name="action"/> (a sentence for the player), or null when it can.</summary>
    public static string? Conflict(GameAction action, Binding binding) => Refusal(action, binding, checkOthers: true);

    private static string? Refusal(GameAction action, Binding binding, bool checkOthers)
    {
        if (!CanRebind(action)) return $"{Label(action)} always uses {Default(action).DisplayName}.";
        if (binding.Kind == BindingKind.None) return "Choose a key or a mouse button.";
        if (binding.Kind == BindingKind.Key && Reserved.Contains(binding.Key))
            return binding.Key == InputKey.Escape ? "Esc is kept for the menus and the pause." : $"{binding.DisplayName} is kept for the full-screen switch.";
        if (checkOthers && BoundTo(binding, action) is { } other)
            return $"{binding.DisplayName} is already used for {Label(other)}.";
        return null;
    }

    /// <summary>Binds <paramref name="action"/> to <paramref name="binding"/>, or refuses with the reason in <paramref name="message"/> and changes nothing.</summary>
    public static bool TrySet(GameAction action, Binding binding, out string message)
    {
        if (Conflict(action, binding) is { } why)
        {
            message = why;
            return false;
        }
        if (binding == Default(action)) SettingsStore.DeleteKey(StoredKey(action));
        else SettingsStore.SetString(StoredKey(action), binding.StoredName);
        message = $"{Label(action)}: {binding.DisplayName}";
        return true;
    }

    /// <summary>Gives every action its default control again (the hold-or-toggle choices too).</summary>
    public static void ResetToDefaults()
    {
        foreach (var a in AllActions) SettingsStore.DeleteKey(StoredKey(a));
        SettingsStore.DeleteKey(ScopeModeKey);
        SettingsStore.DeleteKey(BreathModeKey);
    }

    /// <summary>Whether the scope stays up while Zoom is held or each press raises or lowers it (the default).</summary>
    public static PressMode ScopeMode
    {
        get => SettingsStore.GetInt(ScopeModeKey, 1) == 0 ? PressMode.Hold : PressMode.Toggle;
        set => SettingsStore.SetInt(ScopeModeKey, value == PressMode.Hold ? 0 : 1);
    }

    /// <summary>Whether the breath is held while HoldBreath is held (the default) or each press holds or lets it go.</summary>
    public static PressMode BreathMode
    {
        get => SettingsStore.GetInt(BreathModeKey, 0) == 1 ? PressMode.Toggle : PressMode.Hold;
        set => SettingsStore.SetInt(BreathModeKey, value == PressMode.Toggle ? 1 : 0);
    }

    /// <summary>The name of an action as the settings page shows it.</summary>
    public static string Label(GameAction action) => action switch
    {
        GameAction.WalkForward => "Walk forward",
        GameAction.WalkBack => "Walk back",
        GameAction.WalkLeft => "Step left",
        GameAction.WalkRight => "Step right",
        GameAction.Run => "Run",
        GameAction.Fire => "Fire",
        GameAction.Zoom => "Scope",
        GameAction.ZoomIn => "Zoom in",
        GameAction.ZoomOut => "Zoom out",
        GameAction.HoldBreath => "Hold breath",
        GameAction.Reload => "Reload",
        GameAction.SwitchRifle => "Next rifle",
        GameAction.Binoculars => "Binoculars",
        GameAction.Call => "Animal call",
        GameAction.NextCall => "Next call",
        GameAction.Zero => "Rifle's zero",
        GameAction.MapZoomIn => "Map zoom in",
        GameAction.MapZoomOut => "Map zoom out",
        GameAction.Pause => "Pause",
        _ => action.ToString(),
    };

    /// <summary>True while the action's key, button or pad control is held (a wheel step counts in its frame).</summary>
    public static bool Held(GameAction action)
    {
        var s = Runtime.Current.Input;
        return Held(s, Key(action)) || PadHeld(s, Pad(action));
    }

    /// <summary>True in the frame the action's key, button or pad control went down (a letter with Ctrl held is the aim offset's, no action's).</summary>
    public static bool Pressed(GameAction action)
    {
        var s = Runtime.Current.Input;
        if (action == GameAction.Pause && s.GetKeyDown(InputKey.Escape)) return true;
        var b = Key(action);
        return (Pressed(s, b) && !Modified(s, b)) || PadPressed(s, Pad(action));
    }

    /// <summary>True while Ctrl is held and <paramref name="b"/> is a key other than Ctrl: the press belongs to the aim offset's fine steps.</summary>
    public static bool Modified(InputState s, Binding b) =>
        b.Kind == BindingKind.Key && b.Key is not (InputKey.LeftControl or InputKey.RightControl)
        && (s.GetKey(InputKey.LeftControl) || s.GetKey(InputKey.RightControl));

    /// <summary>True in the frame the action's key, button or pad control came up (never for a wheel step).</summary>
    public static bool Released(GameAction action)
    {
        var s = Runtime.Current.Input;
        return Released(s, Key(action)) || PadReleased(s, Pad(action));
    }

    /// <summary>True while <paramref name="b"/> is held in <paramref name="s"/>.</summary>
    public static bool Held(InputState s, Binding b) => b.Kind switch
    {
        BindingKind.Key => s.GetKey(b.Key),
        BindingKind.MouseLeft => s.MouseLeft,
        BindingKind.MouseRight => s.MouseRight,
        BindingKind.WheelUp => s.Wheel > 0f,
        BindingKind.WheelDown => s.Wheel < 0f,
        _ => false,
    };

    /// <summary>True in the frame <paramref name="b"/> went down in <paramref name="s"/>.</summary>
    public static bool Pressed(InputState s, Binding b) => b.Kind switch
    {
        BindingKind.Key => s.GetKeyDown(b.Key),
        BindingKind.MouseLeft => s.MouseLeftDown,
        BindingKind.MouseRight => s.MouseRightPressed,
        BindingKind.WheelUp => s.Wheel > 0f,
        BindingKind.WheelDown => s.Wheel < 0f,
        _ => false,
    };

    /// <summary>True in the frame <paramref name="b"/> came up in <paramref name="s"/>.</summary>
    public static bool Released(InputState s, Binding b) => b.Kind switch
    {
        BindingKind.Key => s.GetKeyUp(b.Key),
        BindingKind.MouseLeft => s.MouseLeftUp,
        BindingKind.MouseRight => s.MouseRightReleased,
        _ => false,
    };

    private static bool PadHeld(InputState s, PadBinding p) => p.Trigger switch
    {
        PadTrigger.Left => s.LeftTrigger > 0.5f,
        PadTrigger.Right => s.RightTrigger > 0.5f,
        _ => (p.Button != PadButton.None && s.GetPadButton(p.Button)) || (p.Second != PadButton.None && s.GetPadButton(p.Second)),
    };

    private static bool PadPressed(InputState s, PadBinding p) => p.Trigger switch
    {
        PadTrigger.Left => s.LeftTriggerPressed,
        PadTrigger.Right => s.RightTriggerPressed,
        _ => (p.Button != PadButton.None && s.GetPadButtonDown(p.Button)) || (p.Second != PadButton.None && s.GetPadButtonDown(p.Second)),
    };

    private static bool PadReleased(InputState s, PadBinding p) => p.Trigger switch
    {
        PadTrigger.Left => s.LeftTriggerReleased,
        PadTrigger.Right => s.RightTriggerReleased,
        _ => (p.Button != PadButton.None && s.GetPadButtonUp(p.Button)) || (p.Second != PadButton.None && s.GetPadButtonUp(p.Second)),
    };
}
