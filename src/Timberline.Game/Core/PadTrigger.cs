// The triggers of a pad an action can use.

namespace Timberline.Game.Core;

/// <summary>Which trigger of a pad, if any, an action uses.</summary>
public enum PadTrigger
{
    /// <summary>No trigger.</summary>
    None,
    /// <summary>The left trigger.</summary>
    Left,
    /// <summary>The right trigger.</summary>
    Right,
}
