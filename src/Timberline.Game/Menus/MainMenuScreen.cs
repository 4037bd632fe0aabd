// The main menu: the title over the dusk ridges, a large Play button, a row of Settings, Rate and Shop, the
// sound switch and the exit in the top corners, More Games and No Ads in the bottom right. The top and bottom middle stay free for the banner.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Catalogue;
using Timberline.Game.Garage;
using Timberline.Game.Save;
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
        Ui.Button(t, "RemoveAds", "NO ADS", Anchor.BottomRight, new Vector2(-286f, 30f), small, MenuColors.Button, listener.RemoveAd, "icon_exit", 24f);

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

/// <summary>Shows the sound button's speaker on or crossed out, following the sound switch.</summary>
public sealed class SoundIcon : Behaviour
{
    /// <summary>The icon to switch.</summary>
    public SpriteWidget? Icon;

    /// <summary>Follows the switch.</summary>
    protected override void OnFrame()
    {
        if (Icon != null) Icon.SpriteName = UserData.isSound ? "icon_sound_on" : "icon_sound_off";
    }
}

/// <summary>The menus' backdrop under every widget while the menu scene is loaded: a dusk sky over pine ridges.</summary>
public sealed class MenuBackdrop : Behaviour, IDrawPass
{
    private static readonly Color SkyTop = Color.FromHex(0x142733);
    private static readonly Color SkyBottom = Color.FromHex(0xC9774A);
    private static readonly Color Sun = Color.FromHex(0xF3C27A);
    private static readonly Color FarRidge = Color.FromHex(0x2E4B4F);
    private static readonly Color MidRidge = Color.FromHex(0x1E3537);
    private static readonly Color NearRidge = Color.FromHex(0x122224);

    [NotCloned] private Runtime? runtime;

    /// <summary>Draws below the widgets.</summary>
    public int Order => DrawOrder.Widgets - 50;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        runtime = Runtime.Current;
        runtime.AddDrawPass(this);
    }

    /// <inheritdoc />
    protected override void OnDisabled() => runtime?.RemoveDrawPass(this);

    /// <summary>Draws the sky, the sun and three ridges of pines.</summary>
    public void Draw(DrawList2D list)
    {
        if (!MenuBackdropRule.Shown() || GarageBayView.Showing) return;
        float w = Screen.Width, h = Screen.Height;
        const int bands = 72;
        for (int i = 0; i < bands; i++)
        {
            float k = i / (float)(bands - 1);
            list.FillRect(new Rect(0, h * i / bands, w, h / bands + 1), Color.Lerp(SkyTop, SkyBottom, k * k));
        }
        var sun = new Vector2(w * 0.83f, h * 0.5f);
        list.FillCircle(sun, h * 0.17f, Sun.WithAlpha(0.04f));
        list.FillCircle(sun, h * 0.125f, Sun.WithAlpha(0.06f));
        list.FillCircle(sun, h * 0.095f, Sun.WithAlpha(0.1f));
        list.FillCircle(sun, h * 0.072f, Sun.WithAlpha(0.9f));
        Ridge(list, w, h, 0.62f, 0.10f, 5.3f, FarRidge, 0.011f);
        Ridge(list, w, h, 0.72f, 0.09f, 8.1f, MidRidge, 0.016f);
        Ridge(list, w, h, 0.83f, 0.08f, 12.7f, NearRidge, 0.022f);
        list.FillRect(new Rect(0, h * 0.83f, w, h * 0.17f + 1), NearRidge);
    }

    // A rolling ridge line with pine silhouettes standing on it.
    private static void Ridge(DrawList2D list, float w, float h, float level, float amplitude, float waves, Color color, float treeScale)
    {
        const int columns = 80;
        float cw = w / columns;
        for (int i = 0; i < columns; i++)
        {
            float x = i * cw;
            float u = i / (float)columns;
            float top = h * (level - amplitude * 0.5f * (MathF.Sin(u * waves + level * 9f) * 0.6f + MathF.Sin(u * waves * 2.3f + 1.7f) * 0.4f));
            list.FillRect(new Rect(x, top, cw + 1, h - top), color);
            if ((i * 7 + (int)(level * 100)) % 3 != 0) continue;
            float th = h * treeScale * (2.2f + (i * 13 % 5) * 0.35f);
            float tw = th * 0.42f;
            float cx = x + cw / 2;
            for (int k = 0; k < 6; k++)
            {
                float f = k / 6f;
                float lw = tw * (1f - f);
                list.FillRect(new Rect(cx - lw / 2, top - th * (f + 1f / 6f), lw, th / 6f + 1), color);
            }
        }
    }
}
