// What fired a shot: the weapon selector is told by its caller, and the trace and the HUD read it back.

namespace Timberline.Game.Kit;

/// <summary>What fired a shot.</summary>
public enum ShotSource
{
    /// <summary>The left mouse button, with the pointer captured.</summary>
    Mouse,
    /// <summary>A key.</summary>
    Key,
    /// <summary>A game pad's trigger.</summary>
    Pad,
    /// <summary>The HUD's fire button (a finger or a click on it), or a script.</summary>
    Hud,
}
