using Timberline.Engine.Core;

// The enumerations of the game's data model. Every one is a 32-bit integer; saved records keep the number.
namespace Timberline.Game.Core;

/// <summary>Holder of the game's enumerations (declared beside it).</summary>
public sealed class Enums : Behaviour
{
}

/// <summary>Currency of a price.</summary>
public enum Currencies
{
    COINS = 0,
    GEMS = 1,
}

/// <summary>Game mode of a mode or level record.</summary>
public enum ModeType
{
    Mode1 = 0,
    Mode2 = 1,
    Mode3 = 2,
}

/// <summary>Type of a level record.</summary>
public enum LevelType
{
    CIRCUIT = 0,
    SPRINT = 1,
    TIMEATTACK = 2,
    KNOCKOUT = 3,
    SPEEDTRAP = 4,
}

/// <summary>Graphics quality setting of the player record.</summary>
public enum Quality
{
    HIGH = 0,
    LOW = 1,
}

/// <summary>Control scheme of the player record.</summary>
public enum ControlType
{
    TOUCH = 0,
    TILT = 1,
    STEERING = 2,
}

/// <summary>Class of a vehicle record.</summary>
public enum CarClass
{
    A = 0,
    B = 1,
    C = 2,
}

/// <summary>Anchor of an on-screen touch area.</summary>
public enum TouchPosition
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
    TopLeft = 3,
    TopRight = 4,
    MiddleLeft = 5,
    MiddleRight = 6,
    BottomLeft = 7,
    BottomRight = 8,
}
