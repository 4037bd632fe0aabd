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

    /// <summary>
    /// The snapshot of ten statics written to "/data.dat", in file order: each member is listed here once, with how
    /// it is written from its static and read back into it.
    /// </summary>
    private static class Savedata
    {
        private sealed record Member(string Name, Action<NrbfClass> Write, Func<NrbfClass, Action> Read);

        private static readonly Member[] Members =
        {
            Int(nameof(highScore), () => highScore, v => highScore = v),
            Int(nameof(totalCoins), () => totalCoins, v => totalCoins = v),
            Bool(nameof(isSound), () => isSound, v => isSound = v),
            Bool(nameof(isAdsRemoved), () => isAdsRemoved, v => isAdsRemoved = v),
            Float(nameof(TotalPlayTime), () => TotalPlayTime, v => TotalPlayTime = v),
            Bools(nameof(unlockedEpisodes), GameConstants.totalEpisodes, () => unlockedEpisodes, v => unlockedEpisodes = v),
            Ints(nameof(unlockedLevel), GameConstants.totalEpisodes, () => unlockedLevel, v => unlockedLevel = v),
            Bools(nameof(unlockedVehicles), GameConstants.totalVehicles, () => unlockedVehicles, v => unlockedVehicles = v),
            Int(nameof(userControl), () => userControl, v => userControl = v),
            Bool(nameof(isRated), () => isRated, v => isRated = v),
        };

        /// <summary>The statics as one record.</summary>
        public static NrbfClass Capture()
        {
            var record = new NrbfClass(SavedataClassName, LibraryName);
            foreach (var m in Members) m.Write(record);
            return record;
        }

        /// <summary>Reads and checks every member first, then sets the statics: a damaged snapshot changes none of them.</summary>
        public static void Restore(NrbfClass record, string path)
        {
            var sets = new Action[Members.Length];
            for (int i = 0; i < Members.Length; i++)
            {
                try { sets[i] = Members[i].Read(record); }
                catch (InvalidDataException e) { throw new InvalidCastException($"{path} has progress arrays of the wrong length ({e.Message}).", e); }
            }
            foreach (var set in sets) set();
        }

        private static Member Int(string name, Func<int> get, Action<int> set) =>
            new(name, r => r.Add(name, get()), r => { var v = r.GetInt32(name); return () => set(v); });

        private static Member Bool(string name, Func<bool> get, Action<bool> set) =>
            new(name, r => r.Add(name, get()), r => { var v = r.GetBoolean(name); return () => set(v); });

        private static Member Float(string name, Func<float> get, Action<float> set) =>
            new(name, r => r.Add(name, get()), r => { var v = r.GetSingle(name); return () => set(v); });

        private static Member Ints(string name, int length, Func<int[]> get, Action<int[]> set) =>
            new(name, r => r.Add(name, get()), r => { var v = Checked(name, r.GetInt32Array(name), length); return () => set(v); });

        private static Member Bools(string name, int length, Func<bool[]> get, Action<bool[]> set) =>
            new(name, r => r.Add(name, get()), r => { var v = Checked(name, r.GetBooleanArray(name), length); return () => set(v); });

        private static T[] Checked<T>(string name, T[] values, int length) =>
            values.Length == length ? values : throw new InvalidDataException($"{name} has {values.Length} entries, not {length}");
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
        AtomicFile.WriteAllBytes(DataPath, NrbfWriter.ToBytes(Savedata.Capture()));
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
            Savedata.Restore(r, path);
        }
        SaveData();
    }
}
