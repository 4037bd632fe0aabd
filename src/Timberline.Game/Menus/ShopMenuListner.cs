using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>The coin shop: five packages with their prices. Purchases are not part of the game: the buttons only click.</summary>
public sealed class ShopMenuListner : Behaviour
{
    /// <summary>Shows the coin balance.</summary>
    public Label? totalCoins;

    /// <summary>Price label of each package.</summary>
    public Label?[] packagePrices = new Label?[MetaData.TOTALPACKAGES];

    /// <summary>Amount label of each package.</summary>
    public Label?[] packageAmount = new Label?[MetaData.TOTALPACKAGES];

    /// <summary>Fills the labels when the shop first shows.</summary>
    protected override void OnFirstFrame() => InitData();

    /// <summary>Fills the labels again each time the shop opens, so the balance is never one from before.</summary>
    protected override void OnEnabled() => InitData();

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
