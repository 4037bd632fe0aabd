// Opens the real game in a window, walks it through its menus with its own buttons and operations, and saves a
// picture of each screen a player meets there, for reviewing the look at different window sizes:
//   dotnet run --project tests/Timberline.Screens -- --size 1920x1080 --out DIR
// writes DIR/menu.png, message.png, confirm.png, quit.png, shop.png and rate.png, and menu-hover.png, menu-pressed.png and
// menu-sound-off.png for the buttons' looks and the sound switch; garage-*.png (each vehicle), upgrade.png,
// paint.png, repair.png, settings.png, settings-desktop.png, settings-keys.png and settings-keys-wait.png for the
// garage, its panels and the settings;
// then modes.png, episodes.png, levels.png, loading.png, loading-ready.png, pause.png, fail.png, results.png and
// garage-after-hunt.png (LevelShots); hunt-desktop.png, hunt-touch.png and scope-RIFLE.png for each rifle's first
// zoom level (DesktopHuntShots; --hunt takes only these); watch-1.png, watch-2.png and journal.png (JournalShots;
// --journal takes only these); bulletcam-PRESET.png for each preset of the bullet camera (BulletCamShots;
// --bulletcam takes only these); --scoring takes only the first level's mission, the minimap close up, the results
// card and the mode cards (ScoringShots); --bodies only dead-deer.png, dead-deer-scope.png, dead-boar.png and
// dead-moose.png (BodyShots). With --banner the house banner is shown on every menu screen.
using System.Globalization;
using System.Numerics;
using Timberline.Ads;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Game;
using Timberline.Game.Autoplay;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Tweens;
using Timberline.Widgets;

int width = 1280, height = 720;
bool banner = false;
string outDir = "screens";
bool stalkOnly = false;
bool huntOnly = false;
bool sightsOnly = false;
bool journalOnly = false;
bool scoringOnly = false;
bool landOnly = false;
bool bulletcamOnly = false;
bool bodiesOnly = false;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    string? next = i + 1 < args.Length ? args[i + 1] : null;
    switch (a)
    {
        case "--size" when next != null && next.Split('x') is [var w, var h]
                          && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out width)
                          && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out height)
                          && width >= 320 && height >= 240:
            i++; break;
        case "--out" when !string.IsNullOrWhiteSpace(next):
            outDir = next; i++; break;
        case "--focus":
            Shots.ShowFocus = true; break;
        case "--stalk":
            stalkOnly = true; break;
        case "--banner":
            banner = true; break;
        case "--hunt":
            huntOnly = true; break;
        case "--sights":
            sightsOnly = true; break;
        case "--journal":
            journalOnly = true; break;
        case "--scoring":
            scoringOnly = true; break;
        case "--land":
            landOnly = true; break;
        case "--bulletcam":
            bulletcamOnly = true; break;
        case "--bodies":
            bodiesOnly = true; break;
        default:
            Console.Error.WriteLine($"screens: bad option '{a}' (use --size WxH, at least 320x240, --out DIR, --focus, --hunt, --sights, --journal, --land, --bulletcam, --bodies and --banner)");
            return 2;
    }
}

if (RaylibBackend.DisplayMissing())
{
    Console.Error.WriteLine($"screens: {RaylibBackend.NoDisplayError}");
    return 1;
}

outDir = Path.GetFullPath(outDir);
Directory.CreateDirectory(outDir);
string dataDir = Path.Combine(Path.GetTempPath(), "timberline-screens-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
var options = new HostOptions
{
    Width = width, Height = height, NoAudio = true, NoAds = true, Seed = 7, DataDir = dataDir, LogToConsole = false,
};
// Fixed 60 Hz game time and no pacing: the same run always shows the same moments, as fast as the machine allows.
var host = new WindowHost(options, new RaylibBackend { FixedFrameTime = 1f / 60f, PaceFrames = false });
if (!host.Start(out var error))
{
    host.Dispose();
    Console.Error.WriteLine($"screens: {error}");
    return 1;
}

int exit = 0;
try
{
    var shots = new Shots(host, outDir);
    GameContent.Boot(options);
    // With --banner the house banner shows at once on every menu screen (its video card never opens, so no picture
    // is covered by it).
    if (banner)
        AdsManager.Provider = static () => new HouseAdMediation(HouseAds.Content, static () => true) { ConfigDelay = 0f, LoadDelay = 0f };
    // The window opens centred under the pointer, which would rest on Play; once it is mapped, move the pointer off.
    shots.Run(2);
    shots.PointAway();
    shots.Run(30);
    var menus = AllMenus.Instance;
    shots.Require(menus.mainmenu, "the main menu");
    if (stalkOnly)
    {
        shots.Click("UI Root/MainMenu/Play");
        shots.Run(30);
        StalkShots.Take(shots);
        return 0;
    }
    if (huntOnly)
    {
        DesktopHuntShots.Take(shots);
        return 0;
    }
    if (sightsOnly)
    {
        SightShots.Take(shots);
        return 0;
    }
    if (scoringOnly)
    {
        ScoringShots.Take(shots, outDir);
        return 0;
    }
    if (bodiesOnly)
    {
        BodyShots.Take(shots);
        return 0;
    }
    if (landOnly)
    {
        LandShots.Take(shots);
        return 0;
    }
    if (bulletcamOnly)
    {
        BulletCamShots.Take(shots);
        return 0;
    }
    if (journalOnly)
    {
        JournalShots.Take(shots);
        return 0;
    }
    shots.Save("menu.png");

    // The pointer over Play: its hover look; then Settings held down as the UI camera presses it: its pressed look.
    shots.PointAt("UI Root/MainMenu/Play");
    shots.Run(10);
    shots.Save("menu-hover.png");
    shots.PointAway();
    var settings = shots.Find<Button>("UI Root/MainMenu/Settings");
    settings.OnPress(true);
    shots.Run(10);
    shots.Save("menu-pressed.png");
    settings.OnPress(false);
    shots.Run(10);

    // A price above the purse raises the message popup with "Not Enough Coins".
    Utility.BuyItem(new Utility.Currency(Currencies.COINS, UserData.Instance.PlayerData.TotalCoins + 1000));
    shots.Settle(menus.PopupMsg, "the message popup");
    shots.Save("message.png");
    shots.Click("UI Root/PopupMsg/Card/Ok");
    shots.Run(5);

    // The garage's question, asked the way every caller asks it.
    var confirm = menus.ConfirmationMessage!.GetComponent<ConfirmMessage>()!;
    confirm.caller = menus.mainmenu;
    confirm.message = GameConstants.VehicleUnlockMessage;
    menus.ConfirmationMessage.SetActive(true);
    shots.Settle(menus.ConfirmationMessage, "the confirmation popup");
    shots.Save("confirm.png");
    shots.Click("UI Root/ConfirmationMessage/Card/No");
    shots.Run(5);

    // Exit asks whether to quit.
    shots.Click("UI Root/MainMenu/Exit");
    shots.Settle(menus.ConfirmationMessage, "the quit question");
    shots.Save("quit.png");
    shots.Click("UI Root/ConfirmationMessage/Card/No");
    shots.Run(5);

    shots.Click("UI Root/MainMenu/Shop");
    var shop = host.Runtime.FindByPath("UI Root/Shop");
    shots.Settle(shop, "the shop");
    shots.Save("shop.png");
    shots.Click("UI Root/Shop/Card/Close");
    shots.Run(5);

    // The game manager opens the rate popup after a level; here it is opened the same way, by activation.
    menus.RatePopup!.SetActive(true);
    shots.Settle(menus.RatePopup, "the rate popup");
    shots.Save("rate.png");
    shots.Click("UI Root/RatePopup/Card/Step2/Later");
    shots.Run(5);

    // The sound switch pressed: the speaker is crossed out.
    shots.Click("UI Root/MainMenu/Sound");
    shots.Run(10);
    shots.Save("menu-sound-off.png");
    shots.Click("UI Root/MainMenu/Sound");
    shots.Run(5);

    GarageShots.Run(shots, host);

    LevelShots.Take(shots);

    HuntShots.Take(shots);

    DesktopHuntShots.Take(shots);

    SightShots.Take(shots);

    StalkShots.Take(shots);
}
catch (Exception e) when (e is InvalidOperationException or IOException)
{
    Console.Error.WriteLine($"screens: {e.Message}");
    exit = 1;
}
finally
{
    host.Dispose();
    try { Directory.Delete(dataDir, true); }
    catch (IOException) { }
}
return exit;

/// <summary>Runs the host's frames and saves what they show.</summary>
internal sealed class Shots(WindowHost host, string outDir)
{
    /// <summary>With --focus every screen is captured with the keyboard's focus ring shown, as after a key press.</summary>
    public static bool ShowFocus { get; set; }

    private void ShowFocusRing()
    {
        var nav = host.Runtime.FindByPath("UI Root")?.GetComponent<MenuNavigation>()?.Navigator;
        if (nav == null) return;
        nav.ShowRing();
        host.RunFrame();
    }

    private const int MaxSettleFrames = 240;

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) host.RunFrame();
    }

    /// <summary>
    /// From the garage through the modes and levels into the first level of the first mode on ground
    /// <paramref name="episode"/>, started with a click on the start card once it shows; <paramref name="inGarage"/>
    /// runs while the garage shows.
    /// </summary>
    public void StartFirstLevel(int episode = 0, Action? inGarage = null)
    {
        var menus = AllMenus.Instance;
        UserData.currentEpisode = episode;
        menus.HideMenus();
        menus.vehiclemenu!.SetActive(true);
        Run(5);
        inGarage?.Invoke();
        Click("UI Root/Garage/Play");
        Run(20);
        Click("UI Root/Modes/Mode0");
        Run(60);
        Click("UI Root/Levels/Pages/ModesLevelGrid/Mode0/Level0");
        StartWhenReady();
    }

    // The ground is built in slices of wall time a frame, so how many frames it takes depends on the machine and
    // how busy it is: the wait is for the start card, however long, within a few minutes.
    private static readonly TimeSpan LoadLimit = TimeSpan.FromMinutes(4);

    /// <summary>Runs frames until the loading screen offers the start, or throws when it never does.</summary>
    public void WaitUntilReady()
    {
        var loading = AllMenus.Instance.loading!.GetComponent<LoadingScene>()!;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!loading.TouchToStartLabel!.ActiveSelf)
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(began) > LoadLimit)
                throw new InvalidOperationException($"the level did not finish loading within {LoadLimit.TotalMinutes} minutes");
            Run(1);
        }
    }

    /// <summary>Waits for the start card, clicks it, and checks that the hunt runs with its HUD.</summary>
    public void StartWhenReady()
    {
        WaitUntilReady();
        Click("UI Root/Loading/Touch");
        Run(1);
        Require(AllMenus.Instance.gameplayui, "the hunt's HUD");
    }

    /// <summary>
    /// Turns the hunter's view onto the animal the scripted hunter would shoot first (the nearest with a clear shot)
    /// and holds it there for <paramref name="frames"/> frames. The scripted hunter only picks the animal and is gone
    /// before it could pull the trigger: a shot would end the level (it asks for one animal) before its pictures.
    /// It plays by touch, so the HUD shows the touch layout afterwards.
    /// </summary>
    public SceneObject AimAtFirstAnimal(int frames)
    {
        var bot = new SceneObject("HuntBot").AddComponent<HuntBot>(b => b.ScopeBeyond = float.PositiveInfinity);
        for (int i = 0; i < 600 && bot.Target == null; i++) Run(1);
        var animal = bot.Target;
        int fired = bot.Shots;
        SceneObject.Destroy(bot.SceneObject);
        if (animal == null) throw new InvalidOperationException("the scripted hunter found no animal to aim at");
        if (fired > 0) throw new InvalidOperationException("the scripted hunter fired while it picked its animal");
        Hold(animal, frames);
        return animal;
    }

    /// <summary>Runs <paramref name="frames"/> frames with the view kept on the animal's body, turned as the mouse turns it.</summary>
    public void Hold(SceneObject animal, int frames)
    {
        var fps = GameStartManager.Player?.GetComponent<FPSController>() ?? throw new InvalidOperationException("no hunter in the hunt");
        for (int i = 0; i < frames; i++)
        {
            var eye = fps.FPSCamera!.Transform;
            if (SceneObject.Exists(animal))
            {
                var body = animal.GetComponentInChildren<Hit_Body>()?.GetComponent<Collider>();
                var point = body != null ? body.Bounds.Center : animal.Transform.Position + Vectors.Up * 0.8f;
                var want = Vector3.Normalize(point - eye.Position);
                var f = eye.Forward;
                float yaw = MathX.DeltaAngle(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, MathF.Atan2(want.X, want.Z) * MathX.Rad2Deg);
                float pitch = (MathF.Asin(Math.Clamp(want.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(f.Y, -1f, 1f))) * MathX.Rad2Deg;
                fps.Turn(new Vector2(yaw, pitch) * 0.5f);
            }
            Run(1);
        }
    }

    public void Require(SceneObject? panel, string what)
    {
        if (panel == null || !panel.ActiveInHierarchy) throw new InvalidOperationException($"{what} is not showing.");
    }

    /// <summary>Runs frames until nothing under the panel is tweening any more (its card has grown into place).</summary>
    public void Settle(SceneObject? panel, string what)
    {
        Require(panel, what);
        var card = panel!.Transform.Find("Card")?.SceneObject ?? panel;
        for (int i = 0; i < MaxSettleFrames && Tween.IsTweening(card); i++) host.RunFrame();
        Run(4); // a few frames more, so button looks and labels have settled too
    }

    /// <summary>Requests a screenshot of the next frame and runs it.</summary>
    public void Save(string name)
    {
        string path = Path.Combine(outDir, name);
        File.Delete(path);
        if (ShowFocus) ShowFocusRing();
        host.RequestScreenshot(path);
        host.RunFrame();
        if (!File.Exists(path)) throw new IOException($"no screenshot was written to {path} (see the log)");
        Console.WriteLine(path);
    }

    /// <summary>The component of type T on the showing object at the path (names from a root, joined by slashes).</summary>
    public T Find<T>(string path) where T : Component
    {
        var obj = host.Runtime.FindByPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");
        if (!obj.ActiveInHierarchy) throw new InvalidOperationException($"'{path}' is not showing{Over()}");
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");
    }

    // What covers the hunt, for an error about a control that is not showing.
    private static string Over()
    {
        if (!AllMenus.HasInstance) return "";
        var m = AllMenus.Instance;
        string? over = m.levelcomplete is { ActiveInHierarchy: true } ? "the results card"
            : m.levelfail is { ActiveInHierarchy: true } ? "the fail card"
            : m.pausemenu is { ActiveInHierarchy: true } ? "the pause card"
            : m.loading is { ActiveInHierarchy: true } ? "the loading screen"
            : AS_ActionCamera.AnyTakenOver ? "the bullet-time camera"
            : null;
        return over != null ? $" ({over} shows)" : "";
    }

    /// <summary>True when the object at the path is showing.</summary>
    public bool Showing(string path) => host.Runtime.FindByPath(path) is { ActiveInHierarchy: true };

    /// <summary>Clicks the button at the object path through its own click, as the player's tap would.</summary>
    public void Click(string path) => Find<Button>(path).Clicked();

    /// <summary>Moves the window's pointer over the centre of the widget at the object path.</summary>
    public void PointAt(string path)
    {
        Vector2 c = Find<Widget>(path).ScreenCenter;
        Raylib_cs.Raylib.SetMousePosition((int)c.X, (int)c.Y);
    }

    /// <summary>Moves the pointer to the window's top-left corner pixel, away from every button.</summary>
    public void PointAway() => Raylib_cs.Raylib.SetMousePosition(0, 0);
}
