namespace Timberline.Game.Core;

/// <summary>Currency of a price.</summary>
public enum Currencies
{
    COINS = 0,
    GEMS = 1,
}
