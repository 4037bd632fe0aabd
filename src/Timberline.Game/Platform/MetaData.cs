// The catalogue of in-app coin packages and the store and service identifiers, which are configuration.
using Timberline.Game.Catalogue;
using Timberline.Game.Core;

namespace Timberline.Game.Platform;

/// <summary>The coin-package catalogue shown by the shop, and identifiers that are configuration settings.</summary>
public sealed class MetaData : SingeltonBase<MetaData>
{
    /// <summary>Number of coin packages.</summary>
    public const int TOTALPACKAGES = ShopCatalogue.Slots;

    /// <summary>Coins granted by package i (from the shop catalogue).</summary>
    public int[] inappPackegesAmount = ShopCatalogue.Packages.Select(p => p.Coins).ToArray();

    /// <summary>Price of package i, shown as it stands (from the shop catalogue).</summary>
    public static string[] inappPackagesPrices => ShopCatalogue.Packages.Select(p => p.Price!).ToArray();

    /// <summary>Currency symbol of the package prices (from the shop catalogue).</summary>
    public static string CURRENCY_TYPE => ShopCatalogue.Currency;

    /// <summary>The game's store package identifier (configuration).</summary>
    public const string STORE_PACKAGE_ID = "com.timberline.hunting";

    /// <summary>Store product identifier of package i (configuration).</summary>
    public static string[] PACKAGE_KEYS => ShopCatalogue.Packages.Select(p => STORE_PACKAGE_ID + "." + p.Product).ToArray();

    /// <summary>Store product identifier of the remove-adverts purchase (configuration).</summary>
    public const string REMOVE_AD_KEY = STORE_PACKAGE_ID + ".removeads";

    /// <summary>Price of the remove-adverts purchase.</summary>
    public const float REMOVE_AD_PRICE = 0.99f;

    /// <summary>Version label.</summary>
    public const string VERSION = "1.1";

    /// <summary>The game's display name (configuration).</summary>
    public const string GAME_NAME = "Timberline";

    /// <summary>Store page opened by the rate buttons.</summary>
    public const string ANDROID_RATEUS_LINK = "market://details?id=" + STORE_PACKAGE_ID;

    /// <summary>Advertising banner unit (configuration).</summary>
    public static readonly string BannerUnitId = "house-banner";

    /// <summary>Advertising interstitial unit (configuration).</summary>
    public static readonly string InterstitialUnitId = "house-interstitial";

    /// <summary>Video zone names.</summary>
    public static readonly string[] VideoZones = { "video", "rewardedVideo" };

    /// <summary>Analytics tracking identifier (configuration; not connected).</summary>
    public static readonly string AnalyticsTrackingId = "";

    /// <summary>Ad SDK application identifier and client key (both empty: the house adverts need none).</summary>
    public static readonly string AdAppId = "", AdClientKey = "";

    /// <summary>Push-notification application identifier (configuration; not connected).</summary>
    public static readonly string PushAppId = "";

    /// <summary>Leaderboard, achievement, gift and more-games identifiers (never read).</summary>
    public static readonly string LeaderboardId = "", AchievementId = "", GiftId = "";

    /// <summary>Page of the studio's other games (configuration; empty: nothing to open).</summary>
    public static readonly string MORE_GAMES = "";
}
