// The catalogue of in-app coin packages and the store and service identifiers, which are configuration.
namespace Timberline.Game;

/// <summary>The coin-package catalogue shown by the shop, and identifiers that are configuration settings.</summary>
public sealed class MetaData : SingeltonBase<MetaData>
{
    /// <summary>Number of coin packages.</summary>
    public const int TOTALPACKAGES = 5;

    /// <summary>Coins granted by package i.</summary>
    public int[] inappPackegesAmount = { 200, 500, 800, 1000, 2000 };

    /// <summary>Price of package i, shown as it stands.</summary>
    public static readonly string[] inappPackagesPrices = { "0.99", "1.49", "1.99", "2.49", "2.99" };

    /// <summary>Currency symbol of the package prices.</summary>
    public static readonly string CURRENCY_TYPE = "$";

    /// <summary>The game's store package identifier (configuration).</summary>
    public const string STORE_PACKAGE_ID = "com.timberline.hunting";

    /// <summary>Store product identifier of package i (configuration).</summary>
    public static readonly string[] PACKAGE_KEYS =
    {
        STORE_PACKAGE_ID + ".coins200", STORE_PACKAGE_ID + ".coins500", STORE_PACKAGE_ID + ".coins800",
        STORE_PACKAGE_ID + ".coins1000", STORE_PACKAGE_ID + ".coins2000",
    };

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
