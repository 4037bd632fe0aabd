// The menu scene: the managers (kept across every later load), the sound and advert services, and the whole
// interface under "UI Root": every screen panel registered in AllMenus, the three popups and the coin shop.
// Screens that later work fills (garage, selection, loading, settings, in-level screens) are titled panels
// with working navigation buttons.
using System.Numerics;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Widgets;

namespace Timberline.Game.Content;

/// <summary>Builds the "Menus" scene.</summary>
public static class MenusScene
{
    /// <summary>Creates the scene's objects.</summary>
    public static void Build(SceneContext scene)
    {
        // The managers are created before the services and the interface, so they already exist
        // when the two methods below run.
        var managers = new SceneObject("Managers");
        managers.AddComponent<MetaData>();
        managers.AddComponent<UserData>();
        managers.AddComponent<GameStatesManager>();
        managers.AddComponent<GameManager>(m => m.DeleteAll = false);

        BuildServices();
        BuildInterface();
    }

    /// <summary>
    /// Music and effects each get an AudioSource on a child object of their own, and both are
    /// handed to SoundManager, so the two kinds of sound have separate sources.
    /// </summary>
    private static void BuildServices()
    {
        // The clips are read from MenuSounds a few lines down, so this call has to come first.
        // Boot(HostOptions) has already called PrepareInBackground by now, but the parameterless
        // Boot has not, and a game started that way relies on this call.
        MenuSounds.Prepare();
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
            s.MenuBackgroundSound = MenuSounds.MenuMusic;
            s.GameBackgroundSound = MenuSounds.LevelMusic;
            s.ButtonPressSound = MenuSounds.ButtonClick;
            s.Coinsound = MenuSounds.Coins;
            s.LevelCompleteSound = MenuSounds.LevelComplete;
            s.LevelFailSound = MenuSounds.LevelFail;
        });
        services.AddComponent<AudioListener>();
        // Boot(HostOptions) assigns the static AdsManager.Provider before it loads the scene, so
        // the choice between no adverts and house adverts is made before this component is added.
        services.AddComponent<AdsManager>();
        services.AddComponent<GoogleEvents>();
        services.AddComponent<PushNotificationManager>();
        // The screens built in this class take their colours straight from MenuColors, so changing
        // these four assignments alone does not change the colours passed to their buttons and
        // texts.
        services.AddComponent<MenuThemeSettings>(t =>
        {
            t.MainThemeColor1 = MenuColors.Accent;
            t.MainThemeSubColor1 = MenuColors.Button;
            t.LabelColor1 = MenuColors.Text;
            t.LabelSubColor1 = MenuColors.TextDim;
        });
        // The music is started from this component's first frame rather than here, when
        // SoundManager has already been given its sources and clips.
        services.AddComponent<MenuMusicStart>();
    }

    /// <summary>
    /// Order matters here: the AllMenus registry comes first, then the panels that fill its fields,
    /// then the buttons placed on those panels, and last the loop that hides everything.
    /// </summary>
    private static void BuildInterface()
    {
        var rootObject = new SceneObject("UI Root");
        rootObject.AddComponent<UiRoot>();
        rootObject.AddComponent<UiCamera>();
        rootObject.AddComponent<MenuBackdrop>();
        var menus = rootObject.AddComponent<AllMenus>();
        var root = rootObject.Transform;

        menus.mainmenu = MainMenuScreen.Build(root);
        menus.settingmenu = Placeholder(root, "Settings", "SETTINGS", "Quality, controls, sensitivity and volumes.");
        menus.vehiclemenu = Placeholder(root, "Garage", "GARAGE", "Choose your vehicle and your rifle.");
        menus.modesmenu = Placeholder(root, "Modes", "HUNTING MODES", "Pick how you want to hunt.");
        menus.episodemenu = Placeholder(root, "Episodes", "HUNTING GROUNDS", "Pine Valley and Cedar Ridge.");
        menus.levelsmenu = Placeholder(root, "Levels", "LEVELS", "Eight hunts in every ground.");
        menus.loading = Placeholder(root, "Loading", "LOADING", "Preparing the hunting ground...");
        menus.loadingmenu = Placeholder(root, "MenusLoading", "LOADING", "Back to the lodge...");
        // With an empty title the overlay flag has no effect: this panel gets neither scrim nor
        // heading, only the Back button and the Pause button added below.
        menus.gameplayui = Placeholder(root, "Gameplay", "", "", overlay: true);
        menus.pausemenu = Placeholder(root, "Pause", "PAUSED", "The forest waits for you.", overlay: true, back: false); // Resume is its way back
        menus.levelfail = Placeholder(root, "LevelFail", "TIME'S UP", "The animals got away this time.", overlay: true);
        menus.levelcomplete = Placeholder(root, "LevelComplete", "LEVEL COMPLETE", "A clean hunt.", overlay: true);

        // Forward steps of the placeholder screens, so the route can be walked before the real screens exist.
        Forward(menus, menus.vehiclemenu, "Play", "PLAY", () => menus.ShowMenu(menus.vehiclemenu, menus.modesmenu));
        // The panel argument is read now, so its field must already be assigned; the fields inside
        // the lambda are read only when the button is pressed.
        Forward(menus, menus.modesmenu, "Play", "HUNT", () => menus.ShowMenu(menus.modesmenu, menus.levelsmenu));
        Forward(menus, menus.levelsmenu, "Play", "START", () => menus.ShowMenu(menus.levelsmenu, menus.loading));
        Ui.RoundButton(menus.gameplayui.Transform, "Pause", "icon_pause", Anchor.TopRight, new Vector2(-40f, -36f), 88f, MenuColors.Button,
            Ui.Click(() => menus.ShowMenu(menus.gameplayui, menus.pausemenu)));
        var pause = menus.pausemenu.Transform;
        // Back is given only the panel being left, so Resume names no destination, while Options
        // below names the settings panel. The two buttons sit 124 units apart; their half heights
        // are 52 and 48, which leaves a gap of 24.
        Ui.Button(pause, "Resume", "RESUME", Anchor.Center, new Vector2(0f, -10f), new Vector2(380f, 104f), MenuColors.Accent,
            Ui.Click(() => menus.Back(menus.pausemenu)), "icon_play", 42f);
        Ui.Button(pause, "Options", "OPTIONS", Anchor.Center, new Vector2(0f, -134f), new Vector2(380f, 96f), MenuColors.Button,
            Ui.Click(() => menus.ShowMenu(menus.pausemenu, menus.settingmenu)), "icon_settings");

        // The shop is held in a local and not in an AllMenus field, so BindShop passes it to the
        // main menu, and both must be built by then.
        var shop = ShopScreen.Build(root);
        MainMenuScreen.BindShop(menus.mainmenu, shop);
        menus.PopupMsg = PopupScreens.BuildMessage(root);
        menus.RatePopup = PopupScreens.BuildRate(root);
        menus.ConfirmationMessage = PopupScreens.BuildConfirm(root);

        // The list is kept by hand: twelve screens, three popups and the shop. A new panel must be
        // added here to start hidden. The main menu is hidden too, so showing the first screen is
        // left to a later ShowMenu or similar step.
        foreach (var panel in new[] { menus.mainmenu, menus.settingmenu, menus.vehiclemenu, menus.modesmenu, menus.episodemenu,
            menus.levelsmenu, menus.loading, menus.loadingmenu, menus.gameplayui, menus.pausemenu, menus.levelfail, menus.levelcomplete,
            menus.PopupMsg, menus.RatePopup, menus.ConfirmationMessage, shop })
            panel.SetActive(false);
    }

    /// <summary>A titled screen with a Back button that steps back through the registry.</summary>
    private static SceneObject Placeholder(Transform root, string name, string title, string subtitle, bool overlay = false, bool back = true)
    {
        var panel = Ui.Screen(root, name);
        var t = panel.Transform;
        if (overlay && title.Length > 0)
        {
            // The scrim is 55 percent opaque, so whatever lies behind an overlay stays partly
            // visible.
            var dim = Ui.Scrim(t, "Dim");
            dim.Color = MenuColors.Scrim.WithAlpha(0.55f);
        }
        // The title decides for both lines: a subtitle passed with an empty title is not shown.
        if (title.Length > 0)
        {
            Ui.Text(t, "Title", title, 72f, Anchor.Top, new Vector2(0f, -150f), new Vector2(1000f, 90f), MenuColors.Text);
            Ui.Text(t, "Subtitle", subtitle, 30f, Anchor.Top, new Vector2(0f, -244f), new Vector2(1000f, 40f), MenuColors.TextDim);
        }
        // The scene object is taken once, for the Back handler to capture and for the caller to
        // store. The handler looks up AllMenus.Instance when pressed, so the registry need not be
        // passed in.
        var panelObject = panel.SceneObject;
        if (back)
            Ui.Button(t, "Back", "BACK", Anchor.BottomLeft, new Vector2(40f, 40f), new Vector2(240f, 92f), MenuColors.Button,
                Ui.Click(() => AllMenus.Instance.Back(panelObject)), "icon_back");
        return panelObject;
    }

    /// <summary>
    /// The button mirrors Back in the opposite corner, with the same 40 unit margins and 92 unit
    /// height, so the two line up. The step runs on the press, not while the scene is built.
    /// </summary>
    private static void Forward(AllMenus menus, SceneObject panel, string name, string text, Action step) =>
        Ui.Button(panel.Transform, name, text, Anchor.BottomRight, new Vector2(-40f, 40f), new Vector2(300f, 92f), MenuColors.Accent,
            Ui.Click(step), "icon_play");
}

/// <summary>Starts the menu music on the menu scene's first frame.</summary>
public sealed class MenuMusicStart : Behaviour
{
    /// <summary>Starts the menu music.</summary>
    protected override void OnFirstFrame() => SoundManager.Instance.PlayMenuBackgroundSound();
}
