namespace Timberline.Game.Core;

/// <summary>Graphics quality setting of the player record.</summary>
public enum Quality
{
    HIGH = 0,
    LOW = 1,
    MEDIUM = 2,
}
