// What the player does in a hunt, apart from the device that does it. The hunt asks KeyBindings about an action,
// never about a key, so a rebound key, the mouse and a pad all reach the same code.
//
// To add an action: add a member here (keep the names stable, they are part of the stored settings' keys), give it
// a default key and pad button in KeyBindings.Defaults, and a row on the settings page lists it by itself.
namespace Timberline.Game.Core;

/// <summary>An action of the player in a hunt; each has a key (rebindable) and a pad control.</summary>
public enum GameAction
{
    /// <summary>Walk forward.</summary>
    WalkForward,
    /// <summary>Walk backward.</summary>
    WalkBack,
    /// <summary>Step to the left.</summary>
    WalkLeft,
    /// <summary>Step to the right.</summary>
    WalkRight,
    /// <summary>Run while held (unzoomed).</summary>
    Run,
    /// <summary>Fire the rifle.</summary>
    Fire,
    /// <summary>Raise or lower the scope.</summary>
    Zoom,
    /// <summary>The next zoom level of the scope.</summary>
    ZoomIn,
    /// <summary>The previous zoom level of the scope.</summary>
    ZoomOut,
    /// <summary>Hold the breath to steady the scope.</summary>
    HoldBreath,
    /// <summary>Reload the rifle.</summary>
    Reload,
    /// <summary>The next rifle the player owns.</summary>
    SwitchRifle,
    /// <summary>Raise or lower the binoculars.</summary>
    Binoculars,
    /// <summary>Blow the animal call of the chosen species.</summary>
    Call,
    /// <summary>Choose the next species' call of the level.</summary>
    NextCall,
    /// <summary>Step the held rifle's zero.</summary>
    Zero,
    /// <summary>Show the minimap one step closer (its zoom-in button).</summary>
    MapZoomIn,
    /// <summary>Show the minimap one step farther (its zoom-out button).</summary>
    MapZoomOut,
    /// <summary>Pause the hunt (Escape always does too).</summary>
    Pause,
}
