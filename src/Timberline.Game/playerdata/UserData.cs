// The player's selection and progress statics, and the persistent player record with its two save files:
// "/PlayerData.dat" (read at start-up, written back at once and after results and settings) and "/data.dat"
// (a snapshot of ten statics, written often, never read at launch). Both are single binary records.
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Rendering;
using Timberline.Engine.Serialization;
using Timberline.Engine.Storage;

namespace Timberline.Game;

/// <summary>What the game knows about the player: selection and progress statics and the saved player record.</summary>
public sealed class UserData : SingeltonBase<UserData>
{
    /// <summary>Class name of the player record in its file.</summary>
    public const string PlayerDataClassName = "UserData+Player_Data";

    /// <summary>Class name of the statics snapshot in its file.</summary>
    public const string SavedataClassName = "UserData+Savedata";

    /// <summary>Library name written into both files.</summary>
    public const string LibraryName = "Timberline.Game";

    public static int highScore;
    public static int totalCoins = 500;
    public static bool isSound = true;
    public static bool isAdsRemoved;
    public static float TotalPlayTime;
    public static int currentEpisode;
    public static bool[] unlockedEpisodes = { true, false };
    public static int[] unlockedLevel = { 0, 0 };
    public static bool[] unlockedVehicles = { true, false, false };
    public static float remainingTimeForLevel;
    public static int userControl = 1;
    public static bool isRated;
    public static int countForRate;
    public static int currentVehicle;
    public static int currentMode;
    public static int currentLevel;

    static UserData() => StaticState.Register(ResetStatics);

    /// <summary>Puts every static back to its launch value.</summary>
    internal static void ResetStatics()
    {
        highScore = 0;
        totalCoins = 500;
        isSound = true;
        isAdsRemoved = false;
        TotalPlayTime = 0f;
        currentEpisode = 0;
        unlockedEpisodes = new[] { true, false };
        unlockedLevel = new[] { 0, 0 };
        unlockedVehicles = new[] { true, false, false };
        remainingTimeForLevel = 0f;
        userControl = 1;
        isRated = false;
        countForRate = 0;
        currentVehicle = 0;
        currentMode = 0;
        currentLevel = 0;
    }

    /// <summary>The persistent player record.</summary>
    public Player_Data PlayerData = new();

    /// <summary>The persistent player record: coins, gems, stars and settings.</summary>
    [Serializable]
    public sealed class Player_Data
    {
        public int TotalGems;
        public int TotalCoins = 100;
        public int CollectedStars;
        public int TotalStars;
        public bool IsRated;
        public bool IsAdsRemoved;
        public float SoundVolume = 1f;
        public float MusicVolume = 1f;
        public Quality Quality = Quality.LOW;
        public ControlType Control = ControlType.TOUCH;
        public float Sensitivity = 0.2f;
        public int Horizontal = 1;
        public int Vertical = 1;

        internal NrbfClass ToRecord() => new NrbfClass(PlayerDataClassName, LibraryName)
            .Add(nameof(TotalGems), TotalGems)
            .Add(nameof(TotalCoins), TotalCoins)
            .Add(nameof(CollectedStars), CollectedStars)
            .Add(nameof(TotalStars), TotalStars)
            .Add(nameof(IsRated), IsRated)
            .Add(nameof(IsAdsRemoved), IsAdsRemoved)
            .Add(nameof(SoundVolume), SoundVolume)
            .Add(nameof(MusicVolume), MusicVolume)
            .Add(nameof(Quality), new NrbfEnum(nameof(Game.Quality), (int)Quality))
            .Add(nameof(Control), new NrbfEnum(nameof(ControlType), (int)Control))
            .Add(nameof(Sensitivity), Sensitivity)
            .Add(nameof(Horizontal), Horizontal)
            .Add(nameof(Vertical), Vertical);

        internal static Player_Data FromRecord(NrbfClass r) => new()
        {
            TotalGems = r.GetInt32(nameof(TotalGems)),
            TotalCoins = r.GetInt32(nameof(TotalCoins)),
            CollectedStars = r.GetInt32(nameof(CollectedStars)),
            TotalStars = r.GetInt32(nameof(TotalStars)),
            IsRated = r.GetBoolean(nameof(IsRated)),
            IsAdsRemoved = r.GetBoolean(nameof(IsAdsRemoved)),
            SoundVolume = r.GetSingle(nameof(SoundVolume)),
            MusicVolume = r.GetSingle(nameof(MusicVolume)),
            Quality = (Quality)r.GetEnum(nameof(Quality)).Value,
            Control = (ControlType)r.GetEnum(nameof(Control)).Value,
            Sensitivity = r.GetSingle(nameof(Sensitivity)),
            Horizontal = r.GetInt32(nameof(Horizontal)),
            Vertical = r.GetInt32(nameof(Vertical)),
        };
    }

    /// <summary>The snapshot of ten statics written to "/data.dat".</summary>
    [Serializable]
    private sealed class Savedata
    {
        public int highScore;
        public int totalCoins;
        public bool isSound;
        public bool isAdsRemoved;
        public float TotalPlayTime;
        public bool[] unlockedEpisodes = { true, false };
        public int[] unlockedLevel = { 0, 0 };
        public bool[] unlockedVehicles = { true, false, false };
        public int userControl = 1;
        public bool isRated;

        public NrbfClass ToRecord() => new NrbfClass(SavedataClassName, LibraryName)
            .Add(nameof(highScore), highScore)
            .Add(nameof(totalCoins), totalCoins)
            .Add(nameof(isSound), isSound)
            .Add(nameof(isAdsRemoved), isAdsRemoved)
            .Add(nameof(TotalPlayTime), TotalPlayTime)
            .Add(nameof(unlockedEpisodes), unlockedEpisodes)
            .Add(nameof(unlockedLevel), unlockedLevel)
            .Add(nameof(unlockedVehicles), unlockedVehicles)
            .Add(nameof(userControl), userControl)
            .Add(nameof(isRated), isRated);
    }

    private static string PlayerDataPath => AppPaths.PersistentData + GameConstants.PlayerDataFile;

    private static string DataPath => AppPaths.PersistentData + GameConstants.fileName;

    /// <summary>
    /// Reads the player record when its file exists, then writes the record in memory back at once. A file that
    /// is not a player record is logged, kept aside as "PlayerData.dat.damaged", and reported to the caller; the
    /// default record stays in memory.
    /// </summary>
    public void LoadPlayerData()
    {
        string path = PlayerDataPath;
        if (File.Exists(path))
        {
            try
            {
                using var stream = File.OpenRead(path);
                var record = NrbfReader.Read(stream);
                if (record.ClassName != PlayerDataClassName)
                    throw new InvalidCastException($"{path} holds a {record.ClassName}, not a {PlayerDataClassName}.");
                PlayerData = Player_Data.FromRecord(record);
            }
            catch (Exception e) when (e is SaveFormatException or InvalidCastException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Player data not loaded: {e.Message}");
                KeepDamagedCopy(path);
                throw new InvalidCastException($"Player data not loaded: {e.Message}", e);
            }
            Log.Info("Player Data Loaded");
        }
        SavePlayerData();
    }

    private static void KeepDamagedCopy(string path)
    {
        try { File.Copy(path, path + ".damaged", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"Could not keep a copy of {path}: {e.Message}"); }
    }

    /// <summary>Writes the player record atomically; a failure is logged and the record in memory stays.</summary>
    public void SavePlayerData()
    {
        try
        {
            AtomicFile.WriteAllBytes(PlayerDataPath, NrbfWriter.ToBytes(PlayerData.ToRecord()));
            Log.Info("Player Data Saved");
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Writes the snapshot of the statics atomically. A failure is thrown to the caller.</summary>
    public void SaveData()
    {
        var data = new Savedata
        {
            highScore = highScore,
            totalCoins = totalCoins,
            isSound = isSound,
            isAdsRemoved = isAdsRemoved,
            TotalPlayTime = TotalPlayTime,
            unlockedEpisodes = unlockedEpisodes,
            unlockedLevel = unlockedLevel,
            unlockedVehicles = unlockedVehicles,
            userControl = userControl,
            isRated = isRated,
        };
        AtomicFile.WriteAllBytes(DataPath, NrbfWriter.ToBytes(data.ToRecord()));
    }

    /// <summary>Reads the statics snapshot into the statics when its file exists, then writes it. Nothing calls this at launch.</summary>
    public void LoadData()
    {
        string path = DataPath;
        if (File.Exists(path))
        {
            NrbfClass r;
            // The file is closed again before the snapshot is written back over it.
            try
            {
                using var stream = File.OpenRead(path);
                r = NrbfReader.Read(stream);
            }
            catch (SaveFormatException e) { throw new InvalidCastException($"{path} is not a statics snapshot: {e.Message}", e); }
            if (r.ClassName != SavedataClassName) throw new InvalidCastException($"{path} holds a {r.ClassName}, not a {SavedataClassName}.");
            var episodes = r.GetBooleanArray(nameof(unlockedEpisodes));
            var levels = r.GetInt32Array(nameof(unlockedLevel));
            var vehicles = r.GetBooleanArray(nameof(unlockedVehicles));
            if (episodes.Length != GameConstants.totalEpisodes || levels.Length != GameConstants.totalEpisodes || vehicles.Length != GameConstants.totalVehicles)
                throw new InvalidCastException($"{path} has progress arrays of the wrong length.");
            highScore = r.GetInt32(nameof(highScore));
            totalCoins = r.GetInt32(nameof(totalCoins));
            isSound = r.GetBoolean(nameof(isSound));
            isAdsRemoved = r.GetBoolean(nameof(isAdsRemoved));
            TotalPlayTime = r.GetSingle(nameof(TotalPlayTime));
            unlockedEpisodes = episodes;
            unlockedLevel = levels;
            unlockedVehicles = vehicles;
            userControl = r.GetInt32(nameof(userControl));
            isRated = r.GetBoolean(nameof(isRated));
        }
        SaveData();
    }
}
