// The hunt's keys in one place. Defaults of the genre: W A S D (or the arrows) walk, Left Shift holds the breath
// while the scope is up and runs while it is not, the right mouse button (or E) raises and lowers the scope, the
// wheel (or + and −, here = and −) steps the zoom, R reloads, Q changes rifle, Left Control fires, Space jumps and
// Escape pauses. Left Alt is never a hunt key: Alt+Enter switches full screen.
using System.Numerics;
using Timberline.Engine.Devices;

namespace Timberline.Game.Kit;

/// <summary>What the hunter does, apart from the key that does it.</summary>
public enum HuntAction
{
    /// <summary>Walk forward.</summary>
    WalkForward,
    /// <summary>Walk back.</summary>
    WalkBack,
    /// <summary>Step left.</summary>
    WalkLeft,
    /// <summary>Step right.</summary>
    WalkRight,
    /// <summary>Hold the breath (zoomed) or run (not zoomed).</summary>
    HoldBreath,
    /// <summary>Fire.</summary>
    Fire,
    /// <summary>Raise or lower the scope.</summary>
    Zoom,
    /// <summary>Next zoom level.</summary>
    ZoomIn,
    /// <summary>Previous zoom level.</summary>
    ZoomOut,
    /// <summary>Reload.</summary>
    Reload,
    /// <summary>Next rifle the player owns.</summary>
    SwitchRifle,
    /// <summary>Jump.</summary>
    Jump,
}

/// <summary>The keys of the hunt's actions.</summary>
public static class HuntKeys
{
    /// <summary>
    /// The key that does an action: the stored binding when the settings hold one (<see cref="Bound"/>), else the default.
    /// </summary>
    public static Key KeyOf(HuntAction action) => Bound?.Invoke(action) is { } k && k != Key.None ? k : Default(action);

    /// <summary>Where stored bindings come from (the settings' key page); null for the defaults.</summary>
    public static Func<HuntAction, Key?>? Bound;

    /// <summary>The default key of an action.</summary>
    public static Key Default(HuntAction action) => action switch
    {
        HuntAction.WalkForward => Key.W,
        HuntAction.WalkBack => Key.S,
        HuntAction.WalkLeft => Key.A,
        HuntAction.WalkRight => Key.D,
        HuntAction.HoldBreath => Key.LeftShift,
        HuntAction.Fire => Key.LeftControl,
        HuntAction.Zoom => Key.E,
        HuntAction.ZoomIn => Key.Equals,
        HuntAction.ZoomOut => Key.Minus,
        HuntAction.Reload => Key.R,
        HuntAction.SwitchRifle => Key.Q,
        HuntAction.Jump => Key.Space,
        _ => Key.None,
    };

    /// <summary>True while the action's key is held.</summary>
    public static bool Held(HuntAction action) => Input.GetKey(KeyOf(action));

    /// <summary>True in the frame the action's key went down.</summary>
    public static bool Pressed(HuntAction action) => Input.GetKeyDown(KeyOf(action));

    /// <summary>The walk keys as a 2-vector (x right, y forward), the arrows too.</summary>
    public static Vector2 Walk()
    {
        float x = (Held(HuntAction.WalkRight) || Input.GetKey(Key.Right) ? 1f : 0f) - (Held(HuntAction.WalkLeft) || Input.GetKey(Key.Left) ? 1f : 0f);
        float y = (Held(HuntAction.WalkForward) || Input.GetKey(Key.Up) ? 1f : 0f) - (Held(HuntAction.WalkBack) || Input.GetKey(Key.Down) ? 1f : 0f);
        return new Vector2(x, y);
    }
}
