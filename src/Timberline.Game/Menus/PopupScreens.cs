// The message, confirmation and rate popups, and the coin shop: a dimmed screen with a rounded card that grows
// into place. Each takes every touch while it is open.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Platform;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Builds the three popups.</summary>
internal static class PopupScreens
{
    /// <summary>
    /// Shared base of the three popups. Callers put their behaviour on the returned panel, the
    /// object that is switched on and off, and their widgets on the card.
    /// </summary>
    private static (SceneObject Panel, Transform Card) Frame(Transform root, string name, Vector2 cardSize)
    {
        var panel = Ui.Screen(root, name);
        // Above the shop's 40, because a buy button opens the message popup while the shop is
        // still open.
        panel.Depth = 50;
        Ui.Scrim(panel.Transform, "Dim");
        var card = Ui.Panel(panel.Transform, "Card", Anchor.Center, Vector2.Zero, cardSize, MenuColors.Panel);
        // Sits on the card and not on the panel, since PopIn animates its own object: the card
        // grows while the dimming stays put.
        card.SceneObject.AddComponent<PopIn>();
        Ui.AccentRule(card.Transform, "Edge", Anchor.Top, new Vector2(0f, -22f));
        return (panel.SceneObject, card.Transform);
    }

    /// <summary>
    /// The behaviour goes on the panel because showMessage and Ok switch their own object, and the
    /// shop finds PopupMessage there through the menu registry.
    /// </summary>
    public static SceneObject BuildMessage(Transform root)
    {
        var (panel, card) = Frame(root, "PopupMsg", new Vector2(640f, 320f));
        var popup = panel.AddComponent<PopupMessage>();
        // Starts empty: PopupMessage.OnEnabled copies its message into the label each time the
        // panel is activated.
        var label = Ui.Text(card, "Message", "", 44f, Anchor.Center, new Vector2(0f, 52f), new Vector2(580f, 120f), MenuColors.Text);
        label.Wrap = true;
        popup.messageLbl = label;
        // OK closes silently, unlike the other popups' buttons.
        Ui.Button(card, "Ok", "OK", Anchor.Bottom, new Vector2(0f, 40f), new Vector2(260f, 92f), MenuColors.Accent, popup.Ok, null, 40f);
        return panel;
    }

    /// <summary>
    /// QuitQuestion looks for ConfirmMessage directly on this panel, so the component must stay on
    /// it and not move to the card.
    /// </summary>
    public static SceneObject BuildConfirm(Transform root)
    {
        var (panel, card) = Frame(root, "ConfirmationMessage", new Vector2(700f, 330f));
        var confirm = panel.AddComponent<ConfirmMessage>();
        var label = Ui.Text(card, "Message", "", 40f, Anchor.Center, new Vector2(0f, 52f), new Vector2(620f, 120f), MenuColors.Text);
        label.Wrap = true;
        confirm.messageLbl = label;
        // Yes and No play the button sound themselves, so they are bound without Ui.Click, which
        // would sound it a second time.
        Ui.Button(card, "Yes", "YES", Anchor.Bottom, new Vector2(-140f, 40f), new Vector2(240f, 92f), MenuColors.Accent, confirm.Yes, null, 40f);
        Ui.Button(card, "No", "NO", Anchor.Bottom, new Vector2(140f, 40f), new Vector2(240f, 92f), MenuColors.Button, confirm.No, null, 40f);
        return panel;
    }

    /// <summary>
    /// Both stages lie on the same card, and RateMessage shows one by hiding the other. Its
    /// handlers play no sound, so each button here is wrapped in Ui.Click.
    /// </summary>
    public static SceneObject BuildRate(Transform root)
    {
        var (panel, card) = Frame(root, "RatePopup", new Vector2(760f, 500f));
        var rate = panel.AddComponent<RateMessage>();

        var step1 = Ui.Screen(card, "Step1");
        var s1 = step1.Transform;
        Ui.Text(s1, "Question", "Enjoying " + MetaData.GAME_NAME + "?", 50f, Anchor.Center, new Vector2(0f, 70f), new Vector2(680f, 70f), MenuColors.Text);
        Ui.Button(s1, "Yes", "YES", Anchor.Bottom, new Vector2(-140f, 44f), new Vector2(240f, 92f), MenuColors.Accent, Ui.Click(rate.YES), null, 40f);
        Ui.Button(s1, "No", "NOT REALLY", Anchor.Bottom, new Vector2(140f, 44f), new Vector2(240f, 92f), MenuColors.Button, Ui.Click(rate.NO), null, 32f);

        var step2 = Ui.Screen(card, "Step2");
        var s2 = step2.Transform;
        // Offsets run -152, -76, 0, 76, 152, a centred row. The stars are plain pictures with no
        // handler.
        for (int i = 0; i < 5; i++)
            Ui.Icon(s2, "Star" + i, "star", Anchor.Top, new Vector2((i - 2) * 76f, -56f), 64f, MenuColors.Coin);
        Ui.Text(s2, "Question", "Rate " + MetaData.GAME_NAME, 46f, Anchor.Top, new Vector2(0f, -134f), new Vector2(680f, 60f), MenuColors.Text);
        Ui.Text(s2, "Hint", "Tell other hunters what you think.", 28f, Anchor.Top, new Vector2(0f, -194f), new Vector2(680f, 40f), MenuColors.TextDim);
        Ui.Button(s2, "RateNow", "RATE NOW", Anchor.Bottom, new Vector2(0f, 140f), new Vector2(360f, 88f), MenuColors.Accent, Ui.Click(rate.RateUs), "icon_rate", 34f);
        Ui.Button(s2, "Later", "LATER", Anchor.Bottom, new Vector2(-130f, 38f), new Vector2(230f, 76f), MenuColors.Button, Ui.Click(rate.Later), null, 30f);
        // Shares NO with the first stage, which marks the game as rated and saves; LATER only
        // closes the popup.
        Ui.Button(s2, "Never", "NO, THANKS", Anchor.Bottom, new Vector2(130f, 38f), new Vector2(230f, 76f), MenuColors.Button, Ui.Click(rate.NO), null, 28f);

        // RateMessage reaches the stages only through these two fields and skips one that is null.
        rate.step1 = step1.SceneObject;
        rate.step2 = step2.SceneObject;
        return panel;
    }
}

/// <summary>Builds the coin shop panel.</summary>
internal static class ShopScreen
{
    /// <summary>
    /// Builds the shop with blank amounts and prices; ShopMenuListner.InitData fills them on its
    /// first frame through the label fields set here.
    /// </summary>
    public static SceneObject Build(Transform root)
    {
        var panel = Ui.Screen(root, "Shop");
        panel.Depth = 40;
        Ui.Scrim(panel.Transform, "Dim");
        var cardWidget = Ui.Panel(panel.Transform, "Card", Anchor.Center, Vector2.Zero, new Vector2(1000f, 540f), MenuColors.Panel); // narrow enough to clear the corner buttons at 16:9
        cardWidget.SceneObject.AddComponent<PopIn>();
        var card = cardWidget.Transform;
        var shop = panel.SceneObject.AddComponent<ShopMenuListner>();
        var shopObject = panel.SceneObject;

        Ui.Text(card, "Title", "COIN SHOP", 52f, Anchor.TopLeft, new Vector2(32f, -32f), new Vector2(500f, 64f), MenuColors.Text, TextAlignment.Left);
        Ui.AccentRule(card, "Rule", Anchor.TopLeft, new Vector2(34f, -102f));
        // The right edge is 132 in from the card's, which leaves 26 beside the close button (30 +
        // 76 = 106).
        var purse = Ui.Panel(card, "Purse", Anchor.TopRight, new Vector2(-132f, -30f), new Vector2(200f, 68f), MenuColors.Backdrop, false);
        Ui.Icon(purse.Transform, "Coin", "coin", Anchor.Left, new Vector2(18f, 0f), 44f, Color.White);
        shop.totalCoins = Ui.Text(purse.Transform, "Coins", "", 36f, Anchor.Left, new Vector2(74f, 0f), new Vector2(112f, 60f), MenuColors.Coin, TextAlignment.Left);
        // HideShop only plays the sound, so the handler must also deactivate the panel.
        Ui.RoundButton(card, "Close", "icon_back", Anchor.TopRight, new Vector2(-30f, -28f), 76f, MenuColors.Button, () =>
        {
            shop.HideShop();
            shopObject.SetActive(false);
        });

        // The listener's two label arrays have this same length, so every index fits.
        for (int i = 0; i < MetaData.TOTALPACKAGES; i++)
        {
            // Centres five tiles at -380, -190, 0, 190 and 380. At 176 wide they stand 14 apart
            // and end at 468, inside the card's half width of 500. The 2 is the middle index, so
            // another package count needs another value.
            float x = (i - 2) * 190f;
            var tile = Ui.Panel(card, "Package" + i, Anchor.Center, new Vector2(x, -36f), new Vector2(176f, 330f), MenuColors.Button, false);
            var tt = tile.Transform;
            // A bigger pile of coins for a bigger package.
            int pile = Math.Min(3, 1 + i / 2);
            // Packages 0 to 4 get 1, 1, 2, 2 and 3 coins. Three coins sit at x -30, 0 and 30, the
            // middle one 10 lower, each 68 in size; a single coin is 80.
            for (int c = 0; c < pile; c++)
                Ui.Icon(tt, "Coin" + c, "coin", Anchor.Top, new Vector2((c - (pile - 1) / 2f) * 30f, -34f - c % 2 * 10f), 86f - pile * 6f, Color.White);
            shop.packageAmount[i] = Ui.Text(tt, "Amount", "", 40f, Anchor.Center, new Vector2(0f, -6f), new Vector2(180f, 50f), MenuColors.Coin);
            Ui.Text(tt, "Unit", "COINS", 22f, Anchor.Center, new Vector2(0f, -46f), new Vector2(180f, 30f), MenuColors.TextDim);
            // A copy for the lambda: the loop variable is shared by all closures, so every button
            // would otherwise pass its final value.
            int package = i;
            var buy = Ui.Button(tt, "Buy", "", Anchor.Bottom, new Vector2(0f, 18f), new Vector2(148f, 76f), MenuColors.Accent, () => shop.PurchaseCoins(package), null, 34f);
            // Relies on Ui.Button keeping its text label as the first child. Were another widget
            // there, this would be null and InitData would leave the price blank.
            shop.packagePrices[i] = buy.Transform.GetChild(0).SceneObject.GetComponent<Label>();
        }
        Ui.Text(card, "Note", "Prices in US dollars.", 22f, Anchor.Bottom, new Vector2(0f, 22f), new Vector2(800f, 30f), MenuColors.TextDim);
        return shopObject;
    }
}

/// <summary>Lets its card grow into place each time it is shown.</summary>
public sealed class PopIn : Behaviour
{
    /// <inheritdoc />
    protected override void OnEnabled() => MenuTweens.PopIn(SceneObject);
}
