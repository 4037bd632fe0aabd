namespace Timberline.Game.Core;

/// <summary>Class of a vehicle record.</summary>
public enum CarClass
{
    A = 0,
    B = 1,
    C = 2,
}
