namespace Timberline.Game.Catalogue;

/// <summary>One paint as the file describes it.</summary>
public sealed class PaintEntry
{
    /// <summary>Colour as "#RRGGBB".</summary>
    public string? Color { get; set; }
    /// <summary>Price in coins (0: owned from the start).</summary>
    public int Price { get; set; }
    /// <summary>Price in gems instead of coins, when above 0.</summary>
    public int Gems { get; set; }
}
