// The player's selection and progress statics, and the persistent player record with its two save files:
// "/PlayerData.dat" (read at start-up, written back at once and after results and settings) and "/data.dat"
// (a snapshot of ten statics, written often, never read at launch). Both are single binary records.
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Serialization;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Quality = Timberline.Game.Core.Quality;

namespace Timberline.Game.Save;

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

        /// <summary>
        /// Every member of the record, in stored order, each listed once with how it is written, read back and (for a
        /// value that decodes but cannot be) mended.
        /// </summary>
        private static readonly Member[] Members =
        {
            Int(nameof(TotalGems), d => d.TotalGems, (d, v) => d.TotalGems = v, (m, v) => m.AtLeastZero(nameof(TotalGems), v)),
            Int(nameof(TotalCoins), d => d.TotalCoins, (d, v) => d.TotalCoins = v, (m, v) => m.AtLeastZero(nameof(TotalCoins), v)),
            Int(nameof(CollectedStars), d => d.CollectedStars, (d, v) => d.CollectedStars = v, (m, v) => m.AtLeastZero(nameof(CollectedStars), v)),
            Int(nameof(TotalStars), d => d.TotalStars, (d, v) => d.TotalStars = v, (m, v) => m.AtLeastZero(nameof(TotalStars), v)),
            Bool(nameof(IsRated), d => d.IsRated, (d, v) => d.IsRated = v),
            Bool(nameof(IsAdsRemoved), d => d.IsAdsRemoved, (d, v) => d.IsAdsRemoved = v),
            Float(nameof(SoundVolume), d => d.SoundVolume, (d, v) => d.SoundVolume = v, (m, v) => m.UnitRange(nameof(SoundVolume), v, 1f)),
            Float(nameof(MusicVolume), d => d.MusicVolume, (d, v) => d.MusicVolume = v, (m, v) => m.UnitRange(nameof(MusicVolume), v, 1f)),
            new(nameof(Quality), (d, r) => r.Add(nameof(Quality), new NrbfEnum(nameof(Quality), (int)d.Quality)),
                (d, r) => d.Quality = r.GetEnum<Quality>(nameof(Quality)), (d, m) => d.Quality = m.Defined(nameof(Quality), d.Quality, Quality.LOW)),
            new(nameof(Control), (d, r) => r.Add(nameof(Control), new NrbfEnum(nameof(ControlType), (int)d.Control)),
                (d, r) => d.Control = r.GetEnum<ControlType>(nameof(Control)), (d, m) => d.Control = m.Defined(nameof(Control), d.Control, ControlType.TOUCH)),
            Float(nameof(Sensitivity), d => d.Sensitivity, (d, v) => d.Sensitivity = v, (m, v) => m.UnitRange(nameof(Sensitivity), v, 0.2f)),
            Int(nameof(Horizontal), d => d.Horizontal, (d, v) => d.Horizontal = v, (m, v) => m.AxisSign(nameof(Horizontal), v)),
            Int(nameof(Vertical), d => d.Vertical, (d, v) => d.Vertical = v, (m, v) => m.AxisSign(nameof(Vertical), v)),
        };

        /// <summary>Names of the members a player record holds, in their stored order.</summary>
        internal static readonly string[] MemberNames = Members.Select(m => m.Name).ToArray();

        internal NrbfClass ToRecord()
        {
            var record = new NrbfClass(PlayerDataClassName, LibraryName);
            foreach (var m in Members) m.Write(this, record);
            return record;
        }

        /// <summary>
        /// The record stored in <paramref name="r"/>, read whole before anything is assigned. A member missing, of
        /// another type, or unknown to the game makes the record damaged; values that decode but cannot be (negative
        /// coins, a volume that is not a number, a quality level that does not exist) are brought into range and
        /// each mended field is logged.
        /// </summary>
        /// <exception cref="SaveFormatException">The record is damaged.</exception>
        internal static Player_Data FromRecord(NrbfClass r, string file)
        {
            SaveRecordRules.RequireOnly(r, MemberNames);
            var d = new Player_Data();
            foreach (var m in Members) m.Read(d, r);
            var mend = new SaveRecordRules.Mender(file);
            foreach (var m in Members) m.Mend?.Invoke(d, mend);
            return d;
        }

        private sealed record Member(string Name, Action<Player_Data, NrbfClass> Write, Action<Player_Data, NrbfClass> Read,
            Action<Player_Data, SaveRecordRules.Mender>? Mend = null);

        private static Member Int(string name, Func<Player_Data, int> get, Action<Player_Data, int> set, Func<SaveRecordRules.Mender, int, int>? fix = null) =>
            new(name, (d, r) => r.Add(name, get(d)), (d, r) => set(d, r.GetInt32(name)), fix == null ? null : (d, m) => set(d, fix(m, get(d))));

        private static Member Bool(string name, Func<Player_Data, bool> get, Action<Player_Data, bool> set) =>
            new(name, (d, r) => r.Add(name, get(d)), (d, r) => set(d, r.GetBoolean(name)));

        private static Member Float(string name, Func<Player_Data, float> get, Action<Player_Data, float> set, Func<SaveRecordRules.Mender, float, float>? fix = null) =>
            new(name, (d, r) => r.Add(name, get(d)), (d, r) => set(d, r.GetSingle(name)), fix == null ? null : (d, m) => set(d, fix(m, get(d))));
    }

    /// <summary>
    /// The snapshot of ten statics written to "/data.dat", in file order: each member is listed here once, with how
    /// it is written from its static and read back into it.
    /// </summary>
    private static class Savedata
    {
        private sealed record Member(string Name, Action<NrbfClass> Write, Func<NrbfClass, SaveRecordRules.Mender, Action> Read);

        private static readonly Member[] Members =
        {
            Int(nameof(highScore), () => highScore, v => highScore = v, (m, v) => m.AtLeastZero(nameof(highScore), v)),
            Int(nameof(totalCoins), () => totalCoins, v => totalCoins = v, (m, v) => m.AtLeastZero(nameof(totalCoins), v)),
            Bool(nameof(isSound), () => isSound, v => isSound = v),
            Bool(nameof(isAdsRemoved), () => isAdsRemoved, v => isAdsRemoved = v),
            Float(nameof(TotalPlayTime), () => TotalPlayTime, v => TotalPlayTime = v, (m, v) => m.FiniteAtLeastZero(nameof(TotalPlayTime), v)),
            Bools(nameof(unlockedEpisodes), GameConstants.totalEpisodes, () => unlockedEpisodes, v => unlockedEpisodes = v),
            Ints(nameof(unlockedLevel), GameConstants.totalEpisodes, () => unlockedLevel, v => unlockedLevel = v,
                (m, i, v) => m.InRange($"{nameof(unlockedLevel)}[{i}]", v, 0, GameConstants.totalLevelPerEpisode)),
            Bools(nameof(unlockedVehicles), GameConstants.totalVehicles, () => unlockedVehicles, v => unlockedVehicles = v),
            Int(nameof(userControl), () => userControl, v => userControl = v),
            Bool(nameof(isRated), () => isRated, v => isRated = v),
        };

        private static readonly string[] MemberNames = Members.Select(m => m.Name).ToArray();

        /// <summary>The statics as one record.</summary>
        public static NrbfClass Capture()
        {
            var record = new NrbfClass(SavedataClassName, LibraryName);
            foreach (var m in Members) m.Write(record);
            return record;
        }

        /// <summary>
        /// Reads and checks every member first (a member missing, of another type, unknown, or an array of the wrong
        /// length makes the snapshot damaged; counts that cannot be are mended and logged), then sets the statics:
        /// a damaged snapshot changes none of them.
        /// </summary>
        /// <exception cref="SaveFormatException">The snapshot is damaged.</exception>
        public static void Restore(NrbfClass record, string file)
        {
            SaveRecordRules.RequireOnly(record, MemberNames);
            var mend = new SaveRecordRules.Mender(file);
            var sets = new Action[Members.Length];
            for (int i = 0; i < Members.Length; i++) sets[i] = Members[i].Read(record, mend);
            foreach (var set in sets) set();
        }

        private static Member Int(string name, Func<int> get, Action<int> set, Func<SaveRecordRules.Mender, int, int>? fix = null) =>
            new(name, r => r.Add(name, get()), (r, m) => { var v = r.GetInt32(name); if (fix != null) v = fix(m, v); return () => set(v); });

        private static Member Bool(string name, Func<bool> get, Action<bool> set) =>
            new(name, r => r.Add(name, get()), (r, _) => { var v = r.GetBoolean(name); return () => set(v); });

        private static Member Float(string name, Func<float> get, Action<float> set, Func<SaveRecordRules.Mender, float, float>? fix = null) =>
            new(name, r => r.Add(name, get()), (r, m) => { var v = r.GetSingle(name); if (fix != null) v = fix(m, v); return () => set(v); });

        private static Member Ints(string name, int length, Func<int[]> get, Action<int[]> set, Func<SaveRecordRules.Mender, int, int, int>? fix = null) =>
            new(name, r => r.Add(name, get()), (r, m) =>
            {
                var v = Checked(name, r.GetInt32Array(name), length);
                if (fix != null) for (int i = 0; i < v.Length; i++) v[i] = fix(m, i, v[i]);
                return () => set(v);
            });

        private static Member Bools(string name, int length, Func<bool[]> get, Action<bool[]> set) =>
            new(name, r => r.Add(name, get()), (r, _) => { var v = Checked(name, r.GetBooleanArray(name), length); return () => set(v); });

        private static T[] Checked<T>(string name, T[] values, int length) =>
            values.Length == length ? values : throw new SaveFormatException($"{SavedataClassName} has progress arrays of the wrong length ({name} has {values.Length} entries, not {length}).");
    }

    private static string PlayerDataPath => AppPaths.PersistentData + GameConstants.PlayerDataFile;

    private static string DataPath => AppPaths.PersistentData + GameConstants.fileName;

    /// <summary>
    /// Reads the player record when its file exists, then writes the record in memory back at once. A file that
    /// is not a player record (damaged, of another class, too large, or not a regular file at all) is logged, moved
    /// aside to "PlayerData.dat.damaged", and reported to the caller; the default record stays in memory. Temporary
    /// files that a save killed half way left behind are removed first.
    /// </summary>
    public void LoadPlayerData()
    {
        string path = PlayerDataPath;
        AtomicFile.RemoveLeftovers(AppPaths.PersistentData);
        var (kind, _) = StoredFile.Inspect(path);
        if (kind != StoredFileKind.Missing)
        {
            try
            {
                PlayerData = Player_Data.FromRecord(ReadRecord(path, PlayerDataClassName), Path.GetFileName(path));
            }
            catch (SaveFormatException e)
            {
                Log.Error($"Player data not loaded: {e.Message}");
                KeepDamaged(path);
                throw new InvalidCastException($"Player data not loaded: {e.Message}", e);
            }
            Log.Info("Player Data Loaded");
        }
        SavePlayerData();
    }

    /// <summary>
    /// The one record in the save file at <paramref name="path"/>. Anything that is not a regular file of a size the
    /// reader accepts is damaged without being opened (a FIFO would block the start, a device never ends), and every
    /// failure, a read error included, is a <see cref="SaveFormatException"/>.
    /// </summary>
    private static NrbfClass ReadRecord(string path, string className)
    {
        var (kind, length) = StoredFile.Inspect(path);
        if (kind != StoredFileKind.Regular) throw new SaveFormatException($"{path} is not a regular file.");
        if (length == 0) throw new SaveFormatException($"{path} is empty.");
        if (length > NrbfReader.MaxBytes) throw new SaveFormatException($"{path} holds {length} bytes, more than a save can.");
        NrbfClass record;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
            record = NrbfReader.Read(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFormatException($"{path} cannot be read: {e.Message}", e);
        }
        if (record.ClassName != className) throw new SaveFormatException($"{path} holds a {record.ClassName}, not a {className}.");
        return record;
    }

    /// <summary>Keeps a damaged save by renaming it to NAME.damaged: nothing is copied, whatever its size or kind.</summary>
    private static void KeepDamaged(string path)
    {
        if (StoredFile.MoveAside(path, path + ".damaged", out var error)) Log.Warn($"The damaged file was kept as {path}.damaged.");
        else Log.Warn($"Could not keep the damaged file {path} aside: {error}");
    }

    /// <summary>Writes the player record atomically; a failure is logged, naming the file, and the record in memory stays.</summary>
    public void SavePlayerData()
    {
        string path = PlayerDataPath;
        try
        {
            AtomicFile.WriteAllBytes(path, NrbfWriter.ToBytes(PlayerData.ToRecord()));
            Log.Info("Player Data Saved");
        }
        catch (Exception e)
        {
            Log.Error($"Player data not saved to {path}: {e.Message}");
            Timberline.Game.Hunt.HuntTrace.SaveFailed(path, e.Message);
        }
    }

    /// <summary>
    /// Writes the snapshot of the statics atomically. The snapshot is never read back at launch, so a failure to
    /// write it must not break what called it (the sound switch, the rate prompt, a coin credit): it is logged once,
    /// naming the file, and the call returns normally. The next failure after a successful write is logged again.
    /// </summary>
    public void SaveData()
    {
        try
        {
            WriteSnapshot();
            snapshotFailureLogged = false;
        }
        catch (Exception e)
        {
            if (snapshotFailureLogged) return;
            snapshotFailureLogged = true;
            Log.Error($"Progress snapshot not saved to {DataPath}: {e.Message}");
            Timberline.Game.Hunt.HuntTrace.SaveFailed(DataPath, e.Message);
        }
    }

    [NotCloned] private bool snapshotFailureLogged;

    private static void WriteSnapshot() => AtomicFile.WriteAllBytes(DataPath, NrbfWriter.ToBytes(Savedata.Capture()));

    /// <summary>
    /// Reads the statics snapshot into the statics when its file exists, then writes it. Nothing calls this at launch.
    /// The whole record is read and checked before any static is assigned, so a damaged snapshot changes nothing: it
    /// is logged, moved aside to "data.dat.damaged", and reported like a damaged player file.
    /// </summary>
    /// <exception cref="InvalidCastException">The snapshot is damaged (its inner exception is the <see cref="SaveFormatException"/>).</exception>
    public void LoadData()
    {
        string path = DataPath;
        if (StoredFile.Inspect(path).Kind != StoredFileKind.Missing)
        {
            try
            {
                Savedata.Restore(ReadRecord(path, SavedataClassName), Path.GetFileName(path));
            }
            catch (SaveFormatException e)
            {
                Log.Error($"Progress snapshot not loaded: {e.Message}");
                KeepDamaged(path);
                throw new InvalidCastException($"Progress snapshot not loaded: {e.Message}", e);
            }
        }
        SaveData();
    }
}
