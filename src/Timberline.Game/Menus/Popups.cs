// The three popups every screen shares: a one-line message with OK, a yes/no confirmation that reports Yes to
// the screen that asked (the named message "confirmed"), and the invitation to rate the game. Each sits on its
// panel of the menu registry and is shown by activation.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Game.Catalogue;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>The message popup: one line of text and an OK button.</summary>
public sealed class PopupMessage : Behaviour
{
    /// <summary>The label that shows the message.</summary>
    public Label? messageLbl;

    /// <summary>The text shown when the popup opens.</summary>
    public string message = "";

    /// <summary>Shows the message (taken when the popup becomes active).</summary>
    protected override void OnEnabled()
    {
        if (messageLbl != null) messageLbl.Text = message;
    }

    /// <summary>Opens the popup with a message. While it is already open the shown text stays as it is.</summary>
    public void showMessage(string msg)
    {
        message = msg;
        SceneObject.SetActive(true);
    }

    /// <summary>Closes the popup.</summary>
    public void Ok() => SceneObject.SetActive(false);
}

/// <summary>
/// The yes/no confirmation popup. A screen that asks sets <see cref="caller"/> to its own object and
/// <see cref="message"/> to the question, activates the popup, and implements <c>confirmed()</c>: Yes sends it
/// the named message "confirmed"; No reports nothing.
/// </summary>
public sealed class ConfirmMessage : Behaviour
{
    /// <summary>The name of the message Yes sends.</summary>
    public const string ConfirmedMessage = "confirmed";

    /// <summary>The label that shows the question.</summary>
    public Label? messageLbl;

    /// <summary>The question.</summary>
    public string message = "";

    /// <summary>The object whose components receive "confirmed".</summary>
    public SceneObject? caller;

    /// <summary>Shows the question.</summary>
    protected override void OnEnabled()
    {
        if (messageLbl != null) messageLbl.Text = message;
    }

    /// <summary>Click, tell the caller "confirmed", close.</summary>
    public void Yes()
    {
        SoundManager.Instance.PlayButtonPressSound();
        caller?.SendMessage(ConfirmedMessage);
        SceneObject.SetActive(false);
    }

    /// <summary>Click and close; the caller hears nothing.</summary>
    public void No()
    {
        SoundManager.Instance.PlayButtonPressSound();
        SceneObject.SetActive(false);
    }
}

/// <summary>The invitation to rate the game in the store, in two stages of content.</summary>
public sealed class RateMessage : Behaviour
{
    /// <summary>First stage of the popup's content.</summary>
    public SceneObject? step1;

    /// <summary>Second stage of the popup's content (shown on opening).</summary>
    public SceneObject? step2;

    /// <summary>Opens on the second stage.</summary>
    protected override void OnEnabled() => ShowStep2();

    private void ShowStep2()
    {
        step1?.SetActive(false);
        step2?.SetActive(true);
    }

    /// <summary>Back to the state it opens in.</summary>
    public void YES() => ShowStep2();

    /// <summary>Declines for good (this run): marks the game as rated, closes, saves the statics snapshot.</summary>
    public void NO()
    {
        UserData.isRated = true;
        step1?.SetActive(false);
        step2?.SetActive(false);
        SceneObject.SetActive(false);
        UserData.Instance.SaveData();
    }

    /// <summary>Opens the store page, marks the game as rated, closes, saves the statics snapshot.</summary>
    public void RateUs()
    {
        UserData.isRated = true;
        StoreLinks.OpenStorePage();
        SceneObject.SetActive(false);
        UserData.Instance.SaveData();
    }

    /// <summary>Closes; the popup may come again.</summary>
    public void Later() => SceneObject.SetActive(false);
}

/// <summary>The coin shop: five packages with their prices. Purchases are not part of the game: the buttons only click.</summary>
public sealed class ShopMenuListner : Behaviour
{
    /// <summary>Shows the coin balance.</summary>
    public Label? totalCoins;

    /// <summary>Price label of each package.</summary>
    public Label?[] packagePrices = new Label?[MetaData.TOTALPACKAGES];

    /// <summary>Amount label of each package.</summary>
    public Label?[] packageAmount = new Label?[MetaData.TOTALPACKAGES];

    /// <summary>Fills the labels once.</summary>
    protected override void OnFirstFrame() => InitData();

    /// <summary>Shows the balance, and each package's price as it stands and its amount after a plus sign.</summary>
    public void InitData()
    {
        if (totalCoins != null) totalCoins.Text = UserData.totalCoins.ToString(CultureInfo.InvariantCulture);
        var amounts = MetaData.Instance.inappPackegesAmount;
        for (int i = 0; i < MetaData.TOTALPACKAGES; i++)
        {
            if (i < packagePrices.Length && packagePrices[i] is { } price) price.Text = MetaData.inappPackagesPrices[i];
            if (i < packageAmount.Length && packageAmount[i] is { } amount) amount.Text = "+" + amounts[i].ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The popup text of a shop button: this edition sells nothing.</summary>
    public const string NoPurchasesMessage = "Purchases are not available in this edition.";

    /// <summary>Clicks and says that nothing is sold here (no purchase happens).</summary>
    public void PurchaseCoins(int packageNo)
    {
        _ = packageNo;
        SoundManager.Instance.PlayButtonPressSound();
        AllMenus.Instance.PopupMsg?.GetComponent<PopupMessage>()?.showMessage(NoPurchasesMessage);
    }

    /// <summary>Clicks; closing is the button's own binding.</summary>
    public void HideShop() => SoundManager.Instance.PlayButtonPressSound();
}
