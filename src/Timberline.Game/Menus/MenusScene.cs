// The menu scene: the managers (kept across every later load), the sound and advert services, and the whole
// interface under "UI Root": every screen panel registered in AllMenus, the three popups and the coin shop.
// Each screen has a builder of its own (SettingsScreen, GarageScreen, ModesScreen, ...). At the executable's start
// only the main menu is made with the scene; the other screens follow on the next frame (MenuScreensLater).
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Garage;
using Timberline.Game.Hunt;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Builds the "Menus" scene.</summary>
public static class MenusScene
{
    /// <summary>Creates the scene's objects.</summary>
    public static void Build(SceneContext scene)
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<MetaData>();
        managers.AddComponent<UserData>();
        managers.AddComponent<GameStatesManager>();
        managers.AddComponent<GameManager>(m => m.DeleteAll = false);

        BuildServices();
        BuildInterface();
    }

    private static void BuildServices()
    {
        // The executable has the clips made in the background; a later frame hands them over (MenuSoundArrival).
        bool later = MenuSounds.InBackground;
        if (!later) MenuSounds.Prepare();
        var services = new SceneObject("Services");
        var music = new SceneObject("Music");
        music.Transform.SetParent(services.Transform, false);
        var musicSource = music.AddComponent<AudioSource>();
        var effects = new SceneObject("Effects");
        effects.Transform.SetParent(services.Transform, false);
        var effectsSource = effects.AddComponent<AudioSource>();

        services.AddComponent<SoundManager>(s =>
        {
            s.BackgroundSource = musicSource;
            s.GameEffectsScource = effectsSource;
            if (!later) MenuSoundArrival.HandOver(s);
        });
        if (later) services.AddComponent<MenuSoundArrival>();
        services.AddComponent<AudioListener>();
        services.AddComponent<AdsManager>();
        services.AddComponent<GoogleEvents>();
        services.AddComponent<PushNotificationManager>();
        services.AddComponent<MenuThemeSettings>(t =>
        {
            t.MainThemeColor1 = MenuColors.Accent;
            t.MainThemeSubColor1 = MenuColors.Button;
            t.LabelColor1 = MenuColors.Text;
            t.LabelSubColor1 = MenuColors.TextDim;
        });
        services.AddComponent<MenuMusicStart>();
    }

    /// <summary>
    /// When set, the next build makes only the main menu at once and the other screens on the frame after the first
    /// (the executable's start: the first frame shows sooner). Cleared by that build.
    /// </summary>
    internal static bool ScreensAfterFirstFrame { get; set; }

    private static void BuildInterface()
    {
        var rootObject = new SceneObject("UI Root");
        bool later = ScreensAfterFirstFrame;
        ScreensAfterFirstFrame = false;
        // Before the pointer's camera, so that on its frame the screens exist before any click is handled.
        var screensLater = later ? rootObject.AddComponent<MenuScreensLater>() : null;
        rootObject.AddComponent<UiRoot>();
        rootObject.AddComponent<UiCamera>();
        rootObject.AddComponent<MenuBackdrop>();
        var menus = rootObject.AddComponent<AllMenus>();
        var root = rootObject.Transform;

        menus.mainmenu = MainMenuScreen.Build(root);
        menus.mainmenu.SetActive(false);
        if (screensLater != null) screensLater.Build = () => BuildScreens(menus, root);
        else BuildScreens(menus, root);
    }

    /// <summary>
    /// The keyboard and pad navigation, every screen but the main menu, the popups and the coin shop, each made
    /// hidden. The navigation comes first and its focus keeper last (made by its creation hook once the batch is
    /// done), with the screens' own keys between them: the order their frame hooks run in.
    /// </summary>
    internal static void BuildScreens(AllMenus menus, Transform root)
    {
        root.SceneObject.AddComponent<MenuNavigation>();
        menus.settingmenu = SettingsScreen.Build(root);
        menus.vehiclemenu = GarageScreen.Build(root);
        menus.modesmenu = ModesScreen.Build(root);
        menus.episodemenu = EpisodesScreen.Build(root);
        menus.levelsmenu = LevelsScreen.Build(root);
        menus.loading = LoadingScreen.Build(root);
        menus.loadingmenu = MenuReturnScreen.Build(root);
        menus.gameplayui = GameplayHudScreen.Build(root);
        menus.pausemenu = PauseScreen.Build(root);
        menus.levelfail = LevelFailScreen.Build(root);
        menus.levelcomplete = LevelCompleteScreen.Build(root);

        var shop = ShopScreen.Build(root);
        if (menus.mainmenu != null) MainMenuScreen.BindShop(menus.mainmenu, shop);
        menus.PopupMsg = PopupScreens.BuildMessage(root);
        menus.RatePopup = PopupScreens.BuildRate(root);
        menus.ConfirmationMessage = PopupScreens.BuildConfirm(root);
        var quit = new SceneObject("QuitQuestion");
        quit.Transform.SetParent(root, false);
        quit.AddComponent<QuitQuestion>();

        foreach (var panel in menus.Panels)
            if (panel != menus.mainmenu) panel.SetActive(false);
        shop.SetActive(false);
    }
}
