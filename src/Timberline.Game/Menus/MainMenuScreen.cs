// The main menu: the title over the dusk ridges, a large Play button, a row of Settings, Rate and Shop, the
// sound switch and the exit in the top corners, More Games and No Ads in the bottom right. The top and bottom middle stay free for the banner.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Platform;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Builds the main menu panel.</summary>
internal static class MainMenuScreen
{
    public static SceneObject Build(Transform root)
    {
        var panel = Ui.Screen(root, "MainMenu");
        var o = panel.SceneObject;
        var listener = o.AddComponent<MainMenuListner>();
        o.AddComponent<MainMenuData>();
        var t = o.Transform;

        // The title block is placed from the centre like the buttons, so the two stay together at any aspect.
        var title = Ui.Text(t, "Title", MetaData.GAME_NAME.ToUpperInvariant(), 120f, Anchor.Center, new Vector2(0f, 200f), new Vector2(1100f, 140f), MenuColors.Text);
        title.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        title.ShadowOffset = new Vector2(0f, -5f);
        title.SceneObject.AddComponent<MenuThemeLabel>(l => l.MainThemeColor_1 = true);
        Ui.AccentRule(t, "Rule", Anchor.Center, new Vector2(0f, 115f));
        Ui.Text(t, "Subtitle", "HUNTING SEASON IS OPEN", 30f, Anchor.Center, new Vector2(0f, 78f), new Vector2(900f, 40f), MenuColors.TextDim);

        var play = Ui.Button(t, "Play", "PLAY", Anchor.Center, new Vector2(0f, -56f), new Vector2(440f, 124f), MenuColors.Accent,
            listener.Play, "icon_play", 60f);
        play.SceneObject.AddComponent<MenuThemeSprite>(s => s.MainThemeColor_1 = true);

        var row = new Vector2(270f, 96f);
        Ui.Button(t, "Settings", "SETTINGS", Anchor.Center, new Vector2(-290f, -206f), row, MenuColors.Button, listener.Settings, "icon_settings", 30f);
        Ui.Button(t, "Rate", "RATE", Anchor.Center, new Vector2(0f, -206f), row, MenuColors.Button, listener.Rate, "icon_rate", 30f);
        // The shop's opening is bound once the shop exists (BindShop).
        Ui.Button(t, "Shop", "SHOP", Anchor.Center, new Vector2(290f, -206f), row, MenuColors.Button, static () => { }, "icon_cart", 30f);

        var sound = Ui.RoundButton(t, "Sound", "icon_sound_on", Anchor.TopRight, new Vector2(-40f, -36f), 92f, MenuColors.Button, listener.Sound);
        sound.SceneObject.AddComponent<SoundIcon>(i => i.Icon = sound.Transform.GetChild(0).SceneObject.GetComponent<SpriteWidget>());
        Ui.RoundButton(t, "Exit", "icon_exit", Anchor.TopLeft, new Vector2(40f, -36f), 92f, MenuColors.Button, listener.Exit);

        var small = new Vector2(230f, 68f);
        Ui.Button(t, "MoreGames", "MORE GAMES", Anchor.BottomRight, new Vector2(-40f, 30f), small, MenuColors.Button, listener.MoreGames, "icon_play", 24f);
        Ui.Button(t, "RemoveAds", "NO ADS", Anchor.BottomRight, new Vector2(-286f, 30f), small, MenuColors.Button, listener.RemoveAd, "icon_no_ads", 24f);

        o.AddComponent<StoreLinkButtons>();
        Ui.Button(t, "Journal", "JOURNAL", Anchor.BottomLeft, new Vector2(40f, 70f), small, MenuColors.Button, Ui.Click(() => JournalScreen.Open(o)), "icon_rate", 24f);

        Ui.Text(t, "Version", "v" + MetaData.VERSION, 22f, Anchor.BottomLeft, new Vector2(40f, 28f), new Vector2(200f, 30f),
            MenuColors.TextDim, TextAlignment.BottomLeft);
        return o;
    }

    /// <summary>Binds the main menu's Shop button to open the shop (click first).</summary>
    public static void BindShop(SceneObject mainMenu, SceneObject shop)
    {
        var button = mainMenu.Transform.Find("Shop")!.SceneObject.GetComponent<Button>()!;
        button.OnClick.Clear();
        button.AddClick(Ui.Click(() => shop.SetActive(true)));
    }
}
