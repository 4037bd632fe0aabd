// The coin packages of the shop, read from Catalogue/shop.json. The shop has a fixed number of slots; a package
// that is not valid leaves its slot with the built-in package of that slot, and says so in the log.
using System.Text.Json.Serialization;
using Timberline.Engine.Core;

namespace Timberline.Game.Catalogue;

/// <summary>The source-generated reader of the shop file.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(ShopFile))]
internal sealed partial class ShopJson : JsonSerializerContext;

/// <summary>The validated coin packages, loaded once per run.</summary>
public static class ShopCatalogue
{
    /// <summary>The file the packages come from.</summary>
    public const string FileName = "shop.json";

    /// <summary>The shop's package slots.</summary>
    public const int Slots = 5;

    private static readonly CoinPackage[] BuiltIn =
    {
        new() { Coins = 200, Price = "0.99", Product = "coins200" }, new() { Coins = 500, Price = "1.49", Product = "coins500" },
        new() { Coins = 800, Price = "1.99", Product = "coins800" }, new() { Coins = 1000, Price = "2.49", Product = "coins1000" },
        new() { Coins = 2000, Price = "2.99", Product = "coins2000" },
    };

    private static CoinPackage[]? packages;
    private static string? currency;

    static ShopCatalogue() => StaticState.Register(static () => { packages = null; currency = null; });

    /// <summary>One package per shop slot (<see cref="Slots"/>).</summary>
    public static IReadOnlyList<CoinPackage> Packages => packages ?? Load();

    /// <summary>The currency symbol of the prices.</summary>
    public static string Currency
    {
        get
        {
            if (packages == null) Load();
            return currency!;
        }
    }

    /// <summary>Reads and validates the file (again); every problem is logged once.</summary>
    public static IReadOnlyList<CoinPackage> Load()
    {
        var file = CatalogueFile.Read(FileName, ShopJson.Default.ShopFile);
        var result = (CoinPackage[])BuiltIn.Clone();
        currency = "$";
        if (file != null)
        {
            var top = new CatalogueCheck(FileName, "shop");
            if (string.IsNullOrEmpty(file.Currency)) top.Mend("currency", "missing", "\"$\" used");
            else currency = file.Currency;
            var list = file.Packages ?? new List<CoinPackage>();
            if (list.Count != Slots)
                top.Mend("packages", $"{list.Count} packages for {Slots} shop slots", "the built-in packages fill the other slots");
            for (int i = 0; i < Math.Min(list.Count, result.Length); i++)
            {
                var p = list[i];
                var check = new CatalogueCheck(FileName, i, p.Product);
                check.Required("price", p.Price);
                check.Required("product", p.Product);
                if (p.Coins <= 0) check.Fail("coins", $"{p.Coins} is not a positive amount");
                if (!check.Skip) result[i] = p;
            }
        }
        packages = result;
        return result;
    }
}
