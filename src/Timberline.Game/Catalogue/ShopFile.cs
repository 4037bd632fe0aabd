namespace Timberline.Game.Catalogue;

/// <summary>The shop file's shape.</summary>
public sealed class ShopFile
{
    /// <summary>Currency symbol of the prices.</summary>
    public string? Currency { get; set; }

    /// <summary>The packages, one per shop slot.</summary>
    public List<CoinPackage>? Packages { get; set; }
}
