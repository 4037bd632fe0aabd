// Every number, name and message that more than one screen or manager shares. Set once, never written.
using Timberline.Engine.Core;

namespace Timberline.Game.Core;

/// <summary>Prices, rewards, scene and file names, key suffixes, sprite names and popup texts.</summary>
public sealed class GameConstants : Behaviour
{
    /// <summary>Vehicles in the garage.</summary>
    public const int totalVehicles = 3;

    /// <summary>Episodes; each has its own gameplay scene.</summary>
    public const int totalEpisodes = 2;

    /// <summary>Levels in one episode; reaching level index 8 unlocks the next episode.</summary>
    public const int totalLevelPerEpisode = 8;

    /// <summary>Coins to unlock episode i.</summary>
    public static readonly int[] episodesPrices = { 0, 1500 };

    /// <summary>Coins for vehicle i.</summary>
    public static readonly int[] vehiclesPrices = { 0, 500, 800 };

    /// <summary>Time prices of the vehicles (not used by any screen).</summary>
    public static readonly float[] vehiclesTimePrices = { 0f, 400f, 800f };

    /// <summary>Default level time limits in seconds, episode by level (level records carry the real limit).</summary>
    public static readonly float[,] timeForLevels =
    {
        { 80, 100, 120, 140, 160, 180, 200, 220 },
        { 240, 260, 280, 300, 320, 340, 360, 380 },
    };

    /// <summary>The rate prompt opens every this many completed levels.</summary>
    public static readonly int showRateAfter = 3;

    /// <summary>Video advert frequency (not applied).</summary>
    public static readonly int VideoAdsFrequency = 3;

    /// <summary>Level bonus (not used).</summary>
    public static readonly int LevelBonus = 100;

    /// <summary>Base consolation coins of a failed level.</summary>
    public static readonly int LevelfailBonus = 10;

    /// <summary>Name of the menu scene.</summary>
    public static readonly string menusScene = "Menus";

    /// <summary>Gameplay scene of each episode.</summary>
    public static readonly string[] scenes = { "MEP_Scene_03", "Race" };

    /// <summary>File of the statics snapshot, appended to the data folder.</summary>
    public static readonly string fileName = "/data.dat";

    /// <summary>File of the player record, appended to the data folder.</summary>
    public static readonly string PlayerDataFile = "/PlayerData.dat";

    /// <summary>Episode buttons open the level selection instead of starting a level at once.</summary>
    public static readonly bool LevelMenuAdded = true;

    /// <summary>Suffix of every lock-status stored-setting key.</summary>
    public static readonly string LockKey = "Lock";

    /// <summary>Sprite of a coin price.</summary>
    public static readonly string CoinSpriteName = "coin";

    /// <summary>Sprite of a gem price.</summary>
    public static readonly string GemSpriteName = "gem";

    /// <summary>Popup text when coins do not cover a price.</summary>
    public static readonly string OutOfCoinMessage = "Not Enough Coins";

    /// <summary>Popup text when gems do not cover a price.</summary>
    public static readonly string OutOfGemsMessage = "Not Enough Gems";

    /// <summary>Confirmation text before buying a vehicle.</summary>
    public static readonly string VehicleUnlockMessage = "Do you want to unlock this car?";

    /// <summary>Confirmation text before buying an episode.</summary>
    public static readonly string EpisodeUnlockMessage = "Do you want to unlock this episode?";

    /// <summary>Coins per whole second left at level completion.</summary>
    public static readonly int TimeBonusMultiplier = 2;

    /// <summary>Coins per animal of the completed level.</summary>
    public static readonly int RaceRewardMultiplier = 20;

    /// <summary>Fixed coins for completing a level.</summary>
    public static readonly int ParticipationMultiplier = 30;
}
