// The economy operations the garage, the level and mode records and the results screen share: prices with their
// currency, paying from the player record, crediting coins, showing the purse, and each record's lock flag in
// the stored settings under the record's key followed by "Lock".
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Holder of the static economy operations.</summary>
public sealed class Utility : Behaviour
{
    /// <summary>A price: a currency and an amount of it.</summary>
    [Serializable]
    public sealed class Currency
    {
        /// <summary>Coins or gems.</summary>
        public Currencies CurrencyType;

        /// <summary>How much of it.</summary>
        public int Value;

        /// <summary>An empty price in coins.</summary>
        public Currency() { }

        /// <summary>A price of <paramref name="value"/> in <paramref name="type"/>.</summary>
        public Currency(Currencies type, int value)
        {
            CurrencyType = type;
            Value = value;
        }
    }

    /// <summary>Shows a price: the coin or gem icon on <paramref name="sprite"/> and the amount on <paramref name="label"/>.</summary>
    public static void SetPrice(SpriteWidget sprite, Label label, Currency price)
    {
        if (price.CurrencyType == Currencies.GEMS) sprite.SpriteName = GameConstants.GemSpriteName;
        else if (price.CurrencyType == Currencies.COINS) sprite.SpriteName = GameConstants.CoinSpriteName;
        label.Text = price.Value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Pays a price from the player record's coins or gems. A purse that holds less shows "Not Enough Coins" or
    /// "Not Enough Gems" in the message popup and pays nothing. Nothing is saved or played here.
    /// </summary>
    public static bool BuyItem(Currency price)
    {
        var data = UserData.Instance.PlayerData;
        switch (price.CurrencyType)
        {
            case Currencies.COINS:
                if (data.TotalCoins < price.Value) { ShowMessage(GameConstants.OutOfCoinMessage); return false; }
                data.TotalCoins -= price.Value;
                return true;
            case Currencies.GEMS:
                if (data.TotalGems < price.Value) { ShowMessage(GameConstants.OutOfGemsMessage); return false; }
                data.TotalGems -= price.Value;
                return true;
            default:
                return false;
        }
    }

    private static void ShowMessage(string message)
    {
        var popup = AllMenus.Instance.PopupMsg?.GetComponent<PopupMessage>();
        if (popup != null) popup.showMessage(message);
        else Log.Warn($"No message popup to show '{message}'.");
    }

    /// <summary>The stored lock flag of a record (true = locked), or <paramref name="currentStatus"/> when none was stored.</summary>
    public static bool LoadLockStatus(string key, bool currentStatus)
    {
        string k = key + GameConstants.LockKey;
        // An absent key is told apart by asking, not by a sentinel value that a stored value could equal.
        if (!SettingsStore.HasKey(k)) return currentStatus;
        int stored = SettingsStore.GetInt(k, -1);
        if (stored is 0 or 1) return stored == 1;
        // Anything else was not written by the game: the record keeps its own flag, with one warning.
        StoredSettingRange.WarnOnce(k, string.Create(CultureInfo.InvariantCulture, $"Stored setting {k} = {stored} is neither 0 nor 1; the record's own lock ({(currentStatus ? 1 : 0)}) used."));
        return currentStatus;
    }

    /// <summary>Stores a record's lock flag: 1 when locked, 0 when unlocked.</summary>
    public static void SaveLockStatus(string key, bool value) => SettingsStore.SetInt(key + GameConstants.LockKey, value ? 1 : 0);

    /// <summary>Shows the player record's coins, gems and stars ("collected/total") on three labels.</summary>
    public static void SetPlayerAssets(Label coins, Label gems, Label stars)
    {
        var data = UserData.Instance.PlayerData;
        coins.Text = data.TotalCoins.ToString(CultureInfo.InvariantCulture);
        gems.Text = data.TotalGems.ToString(CultureInfo.InvariantCulture);
        stars.Text = string.Create(CultureInfo.InvariantCulture, $"{data.CollectedStars}/{data.TotalStars}");
    }

    /// <summary>
    /// Recounts the star totals of the player record from every level record of the level screen: the stars
    /// collected, and three for every level whatever its state.
    /// </summary>
    public static void UpdateCollectedStars()
    {
        var groups = AllMenus.Instance.levelsmenu?.GetComponent<LevelSelectionListener>()?.LevelsContainers;
        if (groups == null) return;
        int sum = 0, total = 0;
        foreach (var group in groups)
            foreach (var level in group.LevelsButtons)
            {
                total += 3;
                sum += level.CollectedStars;
            }
        var data = UserData.Instance.PlayerData;
        data.CollectedStars = sum;
        data.TotalStars = total;
    }

    /// <summary>Credits coins to the player record (not saved here); the balance stops at the largest amount instead of wrapping.</summary>
    public static void AddCoins(int coins) => UserData.Instance.PlayerData.TotalCoins = SaturatingAdd(UserData.Instance.PlayerData.TotalCoins, coins);

    /// <summary><paramref name="balance"/> plus <paramref name="amount"/>, held within the 32-bit range instead of wrapping round.</summary>
    public static int SaturatingAdd(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);
}
