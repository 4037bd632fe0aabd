// One vehicle of the garage: its catalogue entry (name, class, rank, price, four upgrade tracks, paints, repair
// price) and what the player owns of it (lock, upgrade levels, paint locks, current paint, condition), kept in
// the stored settings under keys that start with Name + CarNo. Stored values outside a record's range are
// brought into it and logged, so the garage never shows an impossible state.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Save;

namespace Timberline.Game.Garage;

/// <summary>A vehicle of the garage: catalogue values and the player's progress on it.</summary>
public sealed class Car : Behaviour
{
    /// <summary>The vehicle's number; part of its key.</summary>
    public int CarNo;
    /// <summary>Display name; part of its key (the object's own name stays the model's).</summary>
    public new string Name = "";
    /// <summary>The vehicle's class.</summary>
    public CarClass CarClass;
    /// <summary>Rank text.</summary>
    public string Rank = "";
    /// <summary>Whether the player still has to buy it (the catalogue value until a stored one exists).</summary>
    public bool IsLocked;
    /// <summary>Purchase price.</summary>
    public Utility.Currency Price = new();
    /// <summary>Top speed.</summary>
    public Upgrade Speed = new();
    /// <summary>Acceleration.</summary>
    public Upgrade Acc = new();
    /// <summary>Nitro.</summary>
    public Upgrade Nos = new();
    /// <summary>Handling.</summary>
    public Upgrade Handle = new();
    /// <summary>Editor preview switch; no effect while the game runs.</summary>
    public bool EnablePaintEditMode;
    /// <summary>The paints offered, in display order.</summary>
    public Paint[] Paints = Array.Empty<Paint>();
    /// <summary>Index into <see cref="Paints"/> of the paint applied.</summary>
    public int CurrentPaint;
    /// <summary>Condition and repair price.</summary>
    public Maintenance Maintain = new();
    /// <summary>The vehicle's painted parts.</summary>
    public MeshRenderer[] CarMaterials = Array.Empty<MeshRenderer>();

    private string KEY = "";
    private const string SpeedKey = "Speed", AccKey = "Acc", NosKey = "Nos", HandleKey = "Handle";
    private const string PaintKey = "Paint", MaintainKey = "Maintain", CurrentPaintKey = "CurrentPaint";

    /// <summary>The vehicle's base key (Name + CarNo).</summary>
    public string Key => Name + CarNo.ToString(CultureInfo.InvariantCulture);

    [NotCloned] private bool loaded;

    /// <summary>Loads the player's progress.</summary>
    protected override void OnCreated() => EnsureLoaded();

    /// <summary>Loads the player's progress unless it is loaded already (the garage reads a vehicle the moment it shows it).</summary>
    public void EnsureLoaded()
    {
        if (!loaded) Load();
    }

    /// <summary>Reads the lock, current paint, upgrade levels, paint locks and condition from the stored settings.</summary>
    public void Load()
    {
        loaded = true;
        KEY = Key;
        IsLocked = Utility.LoadLockStatus(KEY, IsLocked);
        CurrentPaint = StoredSettingRange.Clamp(KEY + CurrentPaintKey, SettingsStore.GetInt(KEY + CurrentPaintKey, 0), 0, Math.Max(0, Paints.Length - 1));
        Speed.Load(KEY + SpeedKey);
        Acc.Load(KEY + AccKey);
        Nos.Load(KEY + NosKey);
        Handle.Load(KEY + HandleKey);
        for (int i = 0; i < Paints.Length; i++) Paints[i].Load(KEY + PaintKey + i.ToString(CultureInfo.InvariantCulture));
        Maintain.Load(KEY + MaintainKey);
    }

    /// <summary>Writes the lock, current paint, upgrade levels, paint locks and condition.</summary>
    public void Save()
    {
        KEY = Key;
        Utility.SaveLockStatus(KEY, IsLocked);
        SettingsStore.SetInt(KEY + CurrentPaintKey, CurrentPaint);
        Speed.Save(KEY + SpeedKey);
        Acc.Save(KEY + AccKey);
        Nos.Save(KEY + NosKey);
        Handle.Save(KEY + HandleKey);
        for (int i = 0; i < Paints.Length; i++) Paints[i].Save(KEY + PaintKey + i.ToString(CultureInfo.InvariantCulture));
        Maintain.Save(KEY + MaintainKey);
    }

    /// <summary>Stores only the current paint (the garage keeps the player's choice across runs).</summary>
    public void SaveCurrentPaint() => SettingsStore.SetInt(Key + CurrentPaintKey, CurrentPaint);

    /// <summary>The colour of the current paint (white when the vehicle has none).</summary>
    public Color CurrentColor => Paints.Length == 0 ? Color.White : Paints[Math.Clamp(CurrentPaint, 0, Paints.Length - 1)].color;

    /// <summary>Sets the colour of every painted part.</summary>
    public void ApplyPaint(Color col)
    {
        for (int i = 0; i < CarMaterials.Length; i++)
            if (CarMaterials[i] != null) CarMaterials[i].Material.Color = col;
    }

    /// <summary>Pays for the paint at <paramref name="index"/>; on success it becomes the current paint and its lock is stored open.</summary>
    public bool BuyPaint(int index)
    {
        if ((uint)index >= (uint)Paints.Length) return false;
        var paint = Paints[index];
        if (!Utility.BuyItem(paint.Price)) return false;
        CurrentPaint = index;
        paint.UnlockPaint();
        return true;
    }

    /// <summary>Pays the vehicle's price; on success unlocks it and stores the whole record.</summary>
    public bool BuyCar()
    {
        if (!Utility.BuyItem(Price)) return false;
        IsLocked = false;
        Save();
        return true;
    }

    /// <summary>One upgradeable attribute: its value range, steps and step prices, and the steps bought.</summary>
    [Serializable]
    public sealed class Upgrade
    {
        /// <summary>Attribute name.</summary>
        public string Name = "";
        /// <summary>Value at level 0.</summary>
        public float InitialValue;
        /// <summary>Value at the top level.</summary>
        public float MaxValue = 1f;
        /// <summary>Number of steps.</summary>
        public int MaxUpgradeLevels = 1;
        /// <summary>Steps bought, 0 to <see cref="MaxUpgradeLevels"/>.</summary>
        public int CurrentUpgradeLevel;
        /// <summary>Entry i is the price of the step from level i to i + 1.</summary>
        public Utility.Currency[] UpgradePrices = Array.Empty<Utility.Currency>();

        private string KEY = "";
        private const string CurrentUpgradeLevelKey = "CurrentUpgradeLevel";

        /// <summary>Reads the level stored under <paramref name="key"/> + "CurrentUpgradeLevel" (0 when absent).</summary>
        public void Load(string key)
        {
            KEY = key;
            CurrentUpgradeLevel = StoredSettingRange.Clamp(key + CurrentUpgradeLevelKey, SettingsStore.GetInt(key + CurrentUpgradeLevelKey, 0), 0, MaxUpgradeLevels);
        }

        /// <summary>Writes the level under <paramref name="key"/> + "CurrentUpgradeLevel".</summary>
        public void Save(string key) => SettingsStore.SetInt(key + CurrentUpgradeLevelKey, CurrentUpgradeLevel);

        /// <summary>The value at level <paramref name="n"/>, in single precision with the step size divided first.</summary>
        public float ValueAt(int n) => InitialValue + ((MaxValue - InitialValue) / MaxUpgradeLevels) * n;

        /// <summary>The value at the current level.</summary>
        public float GetCurrentUpgradeValue() => ValueAt(CurrentUpgradeLevel);

        /// <summary>The value one step up, or the current value at the top.</summary>
        public float GetNextUpgradeValue() => ValueAt(CurrentUpgradeLevel < MaxUpgradeLevels ? CurrentUpgradeLevel + 1 : CurrentUpgradeLevel);

        /// <summary>The price of the next step, or null at the top.</summary>
        public Utility.Currency? NextPrice => CurrentUpgradeLevel < MaxUpgradeLevels && CurrentUpgradeLevel < UpgradePrices.Length ? UpgradePrices[CurrentUpgradeLevel] : null;

        /// <summary>Pays and stores one step up; refuses without charging at the top level.</summary>
        public bool BuyUpgrade()
        {
            if (CurrentUpgradeLevel >= MaxUpgradeLevels) return false;
            if (NextPrice is not { } price || !Utility.BuyItem(price)) return false;
            CurrentUpgradeLevel++;
            SettingsStore.SetInt(KEY + CurrentUpgradeLevelKey, CurrentUpgradeLevel);
            return true;
        }
    }

    /// <summary>One paint of a vehicle: its colour, price and lock.</summary>
    [Serializable]
    public sealed class Paint
    {
        /// <summary>The colour.</summary>
        public Color color = Color.White;
        /// <summary>The price.</summary>
        public Utility.Currency Price = new();
        /// <summary>Whether the player still has to buy it.</summary>
        public bool IsLocked;

        private string KEY = "";

        /// <summary>Reads the lock stored under <paramref name="key"/> + "Lock" (absent: unchanged).</summary>
        public void Load(string key)
        {
            KEY = key;
            IsLocked = Utility.LoadLockStatus(key, IsLocked);
        }

        /// <summary>Writes the lock under <paramref name="key"/> + "Lock".</summary>
        public void Save(string key) => Utility.SaveLockStatus(key, IsLocked);

        /// <summary>Unlocks the paint and stores it.</summary>
        public void UnlockPaint()
        {
            IsLocked = false;
            Utility.SaveLockStatus(KEY, false);
        }
    }

    /// <summary>A vehicle's condition and the price of a full repair.</summary>
    [Serializable]
    public sealed class Maintenance
    {
        /// <summary>Condition, 0 to 1; 1 is fully maintained.</summary>
        public float Level = 1f;
        /// <summary>The price of a full repair from condition 0.</summary>
        public Utility.Currency Price = new();

        private string KEY = "";
        private const string LevelKey = "Level";

        /// <summary>Reads the condition stored under <paramref name="key"/> + "Level" (1 when absent).</summary>
        public void Load(string key)
        {
            KEY = key;
            Level = StoredSettingRange.Clamp(key + LevelKey, SettingsStore.GetFloat(key + LevelKey, 1f), 0f, 1f, 1f);
        }

        /// <summary>Writes the condition under <paramref name="key"/> + "Level".</summary>
        public void Save(string key) => SettingsStore.SetFloat(key + LevelKey, Level);

        /// <summary>Writes the condition under the key it was loaded from.</summary>
        public void Save() => SettingsStore.SetFloat(KEY + LevelKey, Level);

        /// <summary>The price of repairing from the present condition: Price − trunc(Level × Price).</summary>
        public Utility.Currency GetPrice() => new(Price.CurrencyType, Price.Value - (int)(Level * Price.Value));
    }
}
