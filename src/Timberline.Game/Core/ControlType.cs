namespace Timberline.Game.Core;

/// <summary>Control scheme of the player record.</summary>
public enum ControlType
{
    TOUCH = 0,
    TILT = 1,
    STEERING = 2,
}
