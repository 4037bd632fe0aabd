/*
 * Covers the purse, the stored lock flags and the popups that sit over the menus: message,
 * confirmation, rating and shop. Each test boots the menus, since UserData, AllMenus.Instance and
 * the settings are shared statics that the code under test reads and writes. A popup is opened by
 * its component or by SetActive, stepped so that its text is in place, and answered by a click on
 * its button. Sounds are compared with a count taken beforehand, because the history also holds
 * earlier clicks.
 */
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Game.Tests.Frontend;

public sealed class PopupAndShopTests
{
    /// <summary>A screen that asks for confirmation and counts the answers it hears.</summary>
    private sealed class Asker : Behaviour
    {
        public int Confirmed;
        /// <summary>
        /// The popup is handed the scene object and not this type, so the method's name and its
        /// lack of parameters are what it has to go by. Renaming it would cut off the answer.
        /// </summary>
        public void confirmed() => Confirmed++;
    }

    /// <summary>
    /// Counts over the whole run since the boot, so a test takes the number before its clicks and
    /// compares the difference.
    /// </summary>
    private static int Clicks(GameScenario host) => host.Audio.History.Count(p => p.Clip == "ButtonClick");

    /// <summary>
    /// A price equal to the purse is still paid: 120 less 120 leaves 0. At 121 the purchase is
    /// refused, and the purse keeps all 120.
    /// </summary>
    [Theory]
    [InlineData(Currencies.COINS, 120, 120, true, 0, "")]
    [InlineData(Currencies.COINS, 120, 121, false, 120, "Not Enough Coins")]
    [InlineData(Currencies.COINS, 120, 40, true, 80, "")]
    [InlineData(Currencies.GEMS, 5, 5, true, 0, "")]
    [InlineData(Currencies.GEMS, 5, 6, false, 5, "Not Enough Gems")]
    [InlineData(Currencies.GEMS, 5, 2, true, 3, "")]
    public void BuyItem_pays_from_the_matching_purse_or_shows_the_shortfall(Currencies currency, int purse, int price, bool paid, int left, string popup)
    {
        using var host = MenuSteps.Boot();
        var data = UserData.Instance.PlayerData;
        // The other purse is filled well above every price, so a payment taken from the wrong one
        // would succeed and show up in the checks below.
        data.TotalCoins = currency == Currencies.COINS ? purse : 10_000;
        data.TotalGems = currency == Currencies.GEMS ? purse : 10_000;

        Assert.Equal(paid, Utility.BuyItem(new Utility.Currency(currency, price)));
        Assert.Equal(left, currency == Currencies.COINS ? data.TotalCoins : data.TotalGems);
        Assert.Equal(10_000, currency == Currencies.COINS ? data.TotalGems : data.TotalCoins); // the other purse is untouched
        host.Step();

        var m = AllMenus.Instance;
        Assert.Equal(!paid, m.PopupMsg!.ActiveSelf);
        if (!paid)
        {
            Assert.Equal(popup, m.PopupMsg.GetComponent<PopupMessage>()!.messageLbl!.Text);
            host.Click("UI Root/PopupMsg/Card/Ok");
            Assert.False(m.PopupMsg.ActiveSelf);
        }
    }

    [Fact]
    public void Lock_flags_are_stored_under_the_record_key_and_Lock_and_read_back()
    {
        using var host = MenuSteps.Boot();
        Assert.True(Utility.LoadLockStatus("Mode1Level3", true));   // never stored: the record's own flag
        Assert.False(Utility.LoadLockStatus("Mode1Level3", false));
        Utility.SaveLockStatus("Mode1Level3", false);
        // The fallback of -1 tells a stored 0 from a key that was never written. The key is the
        // record's key with Lock added at the end.
        Assert.Equal(0, SettingsStore.GetInt("Mode1Level3Lock", -1));
        Assert.False(Utility.LoadLockStatus("Mode1Level3", true));
        Utility.SaveLockStatus("Mode1Level3", true);
        Assert.Equal(1, SettingsStore.GetInt("Mode1Level3Lock", -1));
        Assert.True(Utility.LoadLockStatus("Mode1Level3", false));

        // A value the game never writes is mended to the record's own flag, with one warning each; 9 is no sentinel.
        using var log = Log.Capture();
        // Anything but 0 and 1 falls back to the flag passed in, so 4 gives true here and 9 gives
        // false below. Each load warns once, which makes the two lines counted at the end.
        SettingsStore.SetInt("OddLock", 4);
        Assert.True(Utility.LoadLockStatus("Odd", true));
        SettingsStore.SetInt("NineLock", 9);
        Assert.False(Utility.LoadLockStatus("Nine", false));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warn && l.Message.Contains("neither 0 nor 1", StringComparison.Ordinal)));
    }

    [Fact]
    public void Prices_and_the_purse_show_with_their_icon_and_plain_numbers()
    {
        using var host = MenuSteps.Boot();
        var obj = new SceneObject("Fixture");
        var sprite = obj.AddComponent<SpriteWidget>();
        var label = new SceneObject("L").AddComponent<Label>();
        // The currency picks the sprite's name, and the amount is written without separators, as
        // 1500 and not 1,500.
        Utility.SetPrice(sprite, label, new Utility.Currency(Currencies.COINS, 1500));
        Assert.Equal(("coin", "1500"), (sprite.SpriteName, label.Text));
        Utility.SetPrice(sprite, label, new Utility.Currency(Currencies.GEMS, 7));
        Assert.Equal(("gem", "7"), (sprite.SpriteName, label.Text));

        var data = UserData.Instance.PlayerData;
        (data.TotalCoins, data.TotalGems, data.CollectedStars, data.TotalStars) = (2345, 6, 5, 48);
        // Adds to the same purse that SetPlayerAssets prints: 2345 and 55 give 2400. Stars are
        // printed as collected over total, 5/48.
        Utility.AddCoins(55);
        var gems = new SceneObject("G").AddComponent<Label>();
        var stars = new SceneObject("S").AddComponent<Label>();
        Utility.SetPlayerAssets(label, gems, stars);
        Assert.Equal(("2400", "6", "5/48"), (label.Text, gems.Text, stars.Text));
    }

    [Fact]
    public void Confirmation_No_reports_nothing_and_Yes_reports_confirmed_once_both_with_a_click()
    {
        using var host = MenuSteps.Boot();
        var m = AllMenus.Instance;
        var askerObject = new SceneObject("Asker");
        var asker = askerObject.AddComponent<Asker>();
        var confirm = m.ConfirmationMessage!.GetComponent<ConfirmMessage>()!;

        // The caller is set once and serves both questions. The message is set before the panel is
        // switched on, and the text is read after a step.
        confirm.caller = askerObject;
        confirm.message = GameConstants.VehicleUnlockMessage;
        m.ConfirmationMessage.SetActive(true);
        host.Step();
        Assert.Equal("Do you want to unlock this car?", confirm.messageLbl!.Text);
        int before = Clicks(host);
        host.Click("UI Root/ConfirmationMessage/Card/No");
        Assert.Equal(0, asker.Confirmed);
        Assert.False(m.ConfirmationMessage.ActiveSelf);

        confirm.message = GameConstants.EpisodeUnlockMessage;
        m.ConfirmationMessage.SetActive(true);
        host.Step();
        Assert.Equal("Do you want to unlock this episode?", confirm.messageLbl.Text);
        host.Click("UI Root/ConfirmationMessage/Card/Yes");
        // The answer is given a few steps to reach the caller, and the count must still be one
        // after them.
        host.Step(3);
        Assert.Equal(1, asker.Confirmed);
        Assert.False(m.ConfirmationMessage.ActiveSelf);
        // One click for No and one for Yes; opening the panel by SetActive makes no sound.
        Assert.Equal(before + 2, Clicks(host));
    }

    [Fact]
    public void A_message_sent_while_the_popup_is_open_does_not_change_the_text()
    {
        using var host = MenuSteps.Boot();
        var popup = AllMenus.Instance.PopupMsg!.GetComponent<PopupMessage>()!;
        // The first message holds while the popup is open, so the second call is dropped and not
        // queued or shown in its place.
        popup.showMessage("Not Enough Coins");
        popup.showMessage("Not Enough Gems");
        host.Step();
        Assert.Equal("Not Enough Coins", popup.messageLbl!.Text);
    }

    [Fact]
    public void The_message_popup_opens_with_its_text_and_OK_closes_it_without_a_click()
    {
        using var host = MenuSteps.Boot();
        var m = AllMenus.Instance;
        m.PopupMsg!.GetComponent<PopupMessage>()!.showMessage(GameConstants.OutOfCoinMessage);
        host.Step();
        Assert.Equal("Not Enough Coins", m.PopupMsg.GetComponent<PopupMessage>()!.messageLbl!.Text);
        // OK on this popup is silent, unlike the answers of the confirmation, so the count must
        // not move.
        int before = Clicks(host);
        host.Click("UI Root/PopupMsg/Card/Ok");
        host.Step();
        Assert.False(m.PopupMsg.ActiveSelf);
        Assert.Equal(before, Clicks(host));
    }

    /// <summary>
    /// Later leaves the rating open, so the popup may ask again. Never and RateNow both mark the
    /// game as rated and save it, and RateNow alone opens the page.
    /// </summary>
    [Theory]
    [InlineData("Later", false, false)]
    [InlineData("Never", true, false)]
    [InlineData("RateNow", true, true)]
    public void The_rate_popup_answers(string button, bool rated, bool opensStore)
    {
        using var host = MenuSteps.Boot();
        SettingsStore.SetString(StoreLinks.RatePageKey, "https://example.org/rate");
        var m = AllMenus.Instance;
        string snapshot = host.DataFolder + GameConstants.fileName;
        // The snapshot is removed first, so finding the file afterwards proves that this answer
        // saved the data.
        File.Delete(snapshot);
        m.RatePopup!.SetActive(true);
        host.Step();
        var rate = m.RatePopup.GetComponent<RateMessage>()!;
        // The popup must open on its second step, which holds the three answer buttons.
        Assert.False(rate.step1!.ActiveSelf);
        Assert.True(rate.step2!.ActiveSelf);

        host.Click("UI Root/RatePopup/Card/Step2/" + button);
        Assert.False(m.RatePopup.ActiveSelf);
        Assert.Equal(rated, UserData.isRated);
        Assert.Equal(rated, File.Exists(snapshot));
        Assert.Equal(opensStore, host.OpenedUrls.Contains("https://example.org/rate"));
    }

    [Fact]
    public void The_shop_lists_five_packages_in_order_and_its_buttons_click_and_say_nothing_is_sold()
    {
        using var host = MenuSteps.Boot();
        host.Click("UI Root/MainMenu/Shop");
        host.Step();
        var shop = MenuSteps.Panel(host, "Shop").GetComponent<ShopMenuListner>()!;
        Assert.Equal(new[] { "0.99", "1.49", "1.99", "2.49", "2.99" }, shop.packagePrices.Select(l => l!.Text));
        Assert.Equal(new[] { "+200", "+500", "+800", "+1000", "+2000" }, shop.packageAmount.Select(l => l!.Text));
        Assert.Equal("100", shop.totalCoins!.Text); // the one balance

        // Taken after the shop was opened, so the click on the Shop button is not part of the
        // difference.
        int clicks = Clicks(host);
        // The coins are held in two places, and neither may change when Buy is pressed.
        int coins = UserData.totalCoins, purse = UserData.Instance.PlayerData.TotalCoins;
        host.Click("UI Root/Shop/Card/Package4/Buy");
        Assert.Equal((coins, purse), (UserData.totalCoins, UserData.Instance.PlayerData.TotalCoins));
        host.Step();
        Assert.Equal("Purchases are not available in this edition.", AllMenus.Instance.PopupMsg!.GetComponent<PopupMessage>()!.messageLbl!.Text);
        host.Click("UI Root/PopupMsg/Card/Ok");
        host.Click("UI Root/Shop/Card/Close");
        Assert.False(MenuSteps.Panel(host, "Shop").ActiveSelf);
        // Buy and Close make the two clicks; the OK between them makes none.
        Assert.Equal(clicks + 2, Clicks(host));
    }
}
