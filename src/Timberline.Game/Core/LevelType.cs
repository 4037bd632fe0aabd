namespace Timberline.Game.Core;

/// <summary>Type of a level record.</summary>
public enum LevelType
{
    CIRCUIT = 0,
    SPRINT = 1,
    TIMEATTACK = 2,
    KNOCKOUT = 3,
    SPEEDTRAP = 4,
}
