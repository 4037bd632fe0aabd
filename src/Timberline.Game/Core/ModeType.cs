namespace Timberline.Game.Core;

/// <summary>Game mode of a mode or level record.</summary>
public enum ModeType
{
    Mode1 = 0,
    Mode2 = 1,
    Mode3 = 2,
}
