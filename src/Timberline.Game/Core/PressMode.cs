// Hold or toggle, for the scope and the breath.

namespace Timberline.Game.Core;

/// <summary>Whether a press holds an action while it lasts or turns it on and off.</summary>
public enum PressMode
{
    /// <summary>On while the control is held.</summary>
    Hold,
    /// <summary>Each press turns it on or off.</summary>
    Toggle,
}
