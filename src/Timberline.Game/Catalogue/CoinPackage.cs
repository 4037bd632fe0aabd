namespace Timberline.Game.Catalogue;

/// <summary>One coin package as the shop file describes it.</summary>
public sealed class CoinPackage
{
    /// <summary>Coins the package grants.</summary>
    public int Coins { get; set; }

    /// <summary>Price text, shown as it stands (no currency symbol).</summary>
    public string? Price { get; set; }

    /// <summary>Store product name, appended to the store package identifier.</summary>
    public string? Product { get; set; }
}
