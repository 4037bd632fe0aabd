// The player's selection and progress statics, and the persistent player record with its two save files:
// "/PlayerData.dat" (the player record) and "/data.dat" (a snapshot of ten statics), both read at start-up and
// written together at every save. Both are single binary records; the settings store keeps the copy of each that a
// save committed, so a save is one transaction with whatever else the change wrote (see docs/SAVES.md).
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

    /// <summary>
    /// The game's coin counter as the shop, the hunting-ground screen, the vehicle confirmation, the fail consolation and
    /// bought coins use it. It is the player record's <see cref="Player_Data.TotalCoins"/> under its other name: one
    /// balance, shown the same on every screen and kept across launches.
    /// </summary>
#pragma warning disable IDE1006 // the counter keeps the name every screen knows it by
    public static int totalCoins
    {
        get => Instance.PlayerData.TotalCoins;
        set => Instance.PlayerData.TotalCoins = value;
    }
#pragma warning restore IDE1006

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

    /// <summary>Registers the manager and puts the notice of a failed save beside it.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (GetComponent<SaveProblemNotice>() == null) SceneObject.AddComponent<SaveProblemNotice>();
    }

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
            // A record from an older build that lacks a member keeps that member's default.
            foreach (var m in Members) if (r.HasMember(m.Name)) m.Read(d, r);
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
            // A snapshot from an older build that lacks a member keeps that static as it is.
            for (int i = 0; i < Members.Length; i++) sets[i] = record.HasMember(Members[i].Name) ? Members[i].Read(record, mend) : () => { };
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

    /// <summary>Key under which the settings store keeps the committed copy of "/PlayerData.dat".</summary>
    public const string PlayerDataKey = "save:PlayerData.dat";

    /// <summary>Key under which the settings store keeps the committed copy of "/data.dat".</summary>
    public const string DataKey = "save:data.dat";

    /// <summary>Suffix of the last good player file kept beside it.</summary>
    public const string BackupSuffix = ".bak";

    private static string PlayerDataPath => AppPaths.PersistentData + GameConstants.PlayerDataFile;

    private static string DataPath => AppPaths.PersistentData + GameConstants.fileName;

    // The bytes of the player record last loaded or saved: the last good copy, written beside the file at the next save.
    [NotCloned] private byte[]? lastGoodPlayerBytes;

    /// <summary>
    /// Reads the player's progress at start-up, then writes it back at once. The statics snapshot comes first: the
    /// settings store's committed copy, else "/data.dat" (a damaged one is moved aside and the statics keep their
    /// defaults). Then the player record: the store's copy, else "/PlayerData.dat", else the last good copy beside it
    /// ("PlayerData.dat.bak"); a damaged file is logged and moved aside to "PlayerData.dat.damaged". When no record
    /// can be used and a damaged one was found, the failure is reported to the caller and nothing is written back
    /// until the next save. Temporary files that a save killed half way left behind are removed first.
    /// </summary>
    public void LoadPlayerData()
    {
        AtomicFile.RemoveLeftovers(AppPaths.PersistentData);
        LoadSnapshotAtStart();

        string path = PlayerDataPath, file = Path.GetFileName(path);
        string? damage = null;
        if (FromStore(PlayerDataKey, PlayerDataClassName) is { } stored && TryPlayerRecord(stored, file + " (the copy kept in the settings)", out var fromStore))
        {
            PlayerData = fromStore;
            lastGoodPlayerBytes = stored;
            Log.Info("Player Data Loaded");
        }
        else if (StoredFile.Inspect(path).Kind != StoredFileKind.Missing && TryReadPlayerFile(path, out var fromFile, out var bytes, out damage))
        {
            PlayerData = fromFile;
            lastGoodPlayerBytes = bytes;
            Log.Info("Player Data Loaded");
        }
        else if (StoredFile.Inspect(path + BackupSuffix).Kind == StoredFileKind.Regular && TryReadPlayerFile(path + BackupSuffix, out var fromBackup, out var backup, out _))
        {
            PlayerData = fromBackup;
            lastGoodPlayerBytes = backup;
            Log.Warn($"The player record was taken from its last good copy, {path}{BackupSuffix}.");
        }
        else if (damage != null)
        {
            throw new InvalidCastException($"Player data not loaded: {damage}");
        }

        SavePlayerData();
    }

    /// <summary>Reads the statics snapshot at start-up: the store's copy, else the file; a damaged one changes nothing.</summary>
    private void LoadSnapshotAtStart()
    {
        string path = DataPath, file = Path.GetFileName(path);
        if (FromStore(DataKey, SavedataClassName) is { } stored)
        {
            try
            {
                Savedata.Restore(NrbfReader.Read(stored, SavedataClassName), file);
                return;
            }
            catch (SaveFormatException e)
            {
                Log.Warn($"The copy of {file} kept in the settings was rejected ({e.Message}); the file is read instead.");
            }
        }

        if (StoredFile.Inspect(path).Kind == StoredFileKind.Missing) return;
        try
        {
            Savedata.Restore(ReadRecord(path, SavedataClassName), file);
        }
        catch (SaveFormatException e)
        {
            Log.Error($"Progress snapshot not loaded: {e.Message}");
            KeepDamaged(path);
        }
    }

    private static byte[]? FromStore(string key, string className)
    {
        var bytes = SettingsStore.GetStagedFile(key);
        if (bytes == null && SettingsStore.HasKey(key)) Log.Warn($"The copy of a {className} kept in the settings is not readable; the file is read instead.");
        return bytes;
    }

    private static bool TryPlayerRecord(byte[] bytes, string source, out Player_Data data)
    {
        data = null!;
        try
        {
            data = Player_Data.FromRecord(NrbfReader.Read(bytes, PlayerDataClassName), source);
            return true;
        }
        catch (SaveFormatException e)
        {
            Log.Warn($"{source} was rejected: {e.Message}");
            return false;
        }
    }

    private static bool TryReadPlayerFile(string path, out Player_Data data, out byte[] bytes, out string? damage)
    {
        data = null!;
        bytes = Array.Empty<byte>();
        damage = null;
        try
        {
            var record = ReadRecord(path, PlayerDataClassName);
            data = Player_Data.FromRecord(record, Path.GetFileName(path));
            bytes = NrbfWriter.ToBytes(data.ToRecord());
            return true;
        }
        catch (SaveFormatException e)
        {
            damage = e.Message;
            Log.Error($"Player data not loaded: {e.Message}");
            KeepDamaged(path);
            return false;
        }
    }

    /// <summary>
    /// The one record in the save file at <paramref name="path"/>. Anything that is not a regular file of a size the
    /// reader accepts is damaged without being opened (a FIFO would block the start, a device never ends, a link leads
    /// out of the data folder), and every failure, a read error included, is a <see cref="SaveFormatException"/>.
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

    /// <summary>
    /// Saves the player's progress: the player record and the statics snapshot, together, as part of the change under
    /// way (see <see cref="SettingsStore.BeginChange"/>) or as a change of their own. The store commits both copies with
    /// the change's other writes, then the files are replaced atomically, the last good player file kept beside its
    /// successor. A failure is logged and shown to the player by the store's listeners; the record in memory stays
    /// and the next save tries again.
    /// </summary>
    public void SavePlayerData()
    {
        SettingsStore.WhenSaved(static () => Log.Info("Player Data Saved"));
        SaveProgress();
    }

    /// <summary>Saves the statics snapshot, with the player record (they share the coin balance); see <see cref="SavePlayerData"/>.</summary>
    public void SaveData() => SaveProgress();

    private void SaveProgress()
    {
        var player = NrbfWriter.ToBytes(PlayerData.ToRecord());
        var snapshot = NrbfWriter.ToBytes(Savedata.Capture());
        using var change = SettingsStore.BeginChange();
        DesktopSettings.StoreQualityChoice();
        if (lastGoodPlayerBytes != null && !lastGoodPlayerBytes.AsSpan().SequenceEqual(player))
            SettingsStore.StageFile(PlayerDataPath + BackupSuffix, lastGoodPlayerBytes, key: null);
        SettingsStore.StageFile(PlayerDataPath, player, PlayerDataKey);
        SettingsStore.StageFile(DataPath, snapshot, DataKey);
        lastGoodPlayerBytes = player;
    }

    /// <summary>
    /// Reads "/data.dat" into the statics when it exists, then saves. The whole record is read and checked before any
    /// static is assigned, so a damaged snapshot changes nothing: it is logged, moved aside to "data.dat.damaged", and
    /// reported like a damaged player file. (The start-up reads the snapshot itself, through <see cref="LoadPlayerData"/>.)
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
