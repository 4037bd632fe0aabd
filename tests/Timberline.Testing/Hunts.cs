using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Save;

namespace Timberline.Testing;

/// <summary>Boots the game headless with stand-in grounds and walks the menus to a level.</summary>
public static class Hunts
{
    public const int LoadSteps = 6;

    public static HeadlessHost Boot(string? dataDir = null, bool withLevelStart = true, Action? beforeBoot = null, int width = 1280, int height = 720) =>
        Scenario(dataDir, withLevelStart, beforeBoot, width, height).Host;

    /// <summary>The game booted with stand-in grounds, for a route of named steps.</summary>
    public static GameScenario Scenario(string? dataDir = null, bool withLevelStart = true, Action? beforeBoot = null, int width = 1280, int height = 720)
    {
        StandInGround.Holds = static (_, _) => true;
        // These hunts are played through the touch layout of the HUD, whose buttons they press.
        return GameScenario.Boot(new HostOptions { LogToConsole = false, DataDir = dataDir, Width = width, Height = height },
            beforeBoot: () => { TouchLayout(); beforeBoot?.Invoke(); },
            afterContent: () => { foreach (var name in GameConstants.scenes) Scenes.Register(name, ctx => Ground(ctx, withLevelStart)); });
    }

    private static IEnumerable<float> Ground(SceneContext ctx, bool withLevelStart)
    {
        for (int i = 1; i < LoadSteps; i++) yield return i / (float)LoadSteps;
        var ground = new SceneObject("Ground " + ctx.Name);
        // The stand-in answers which levels the ground holds (it comes first); the level start has an empty root
        // for every level, so the touch starts a hunt with nothing in it.
        ground.AddComponent<StandInGround>();
        if (withLevelStart) ground.AddComponent<GameStartManager>(g => g.levelsContainer = EmptyLevels());
        yield return 1f;
    }

    private static List<LevelsContainer> EmptyLevels()
    {
        var modes = new List<LevelsContainer>();
        for (int m = 0; m < 3; m++)
        {
            var container = new LevelsContainer();
            for (int l = 0; l < LevelsContainer.LevelsPerMode; l++)
            {
                var root = new SceneObject($"Level {m}-{l}");
                container.levels[l] = root.AddComponent<LevelData>();
                root.SetActive(false);
            }
            modes.Add(container);
        }
        return modes;
    }

    /// <summary>Stores the touch layout of the HUD as the player's choice.</summary>
    public static void TouchLayout() => InterfaceSettings.HudLayout = HudLayout.Touch;

    public static AllMenus Registry => AllMenus.Instance;

    public static string[] Shown() =>
        Registry.Panels.Where(p => p.ActiveSelf).Select(p => p.Name).ToArray();

    public static string[] Stack() => Array.ConvertAll(Registry.StackSnapshot(), p => p.Name);

    public static Level Record(int mode, int level) =>
        Registry.levelsmenu!.GetComponent<LevelSelectionListener>()!.LevelsContainers[mode].LevelsButtons[level];

    public static Mode ModeRecord(int mode) => Registry.modesmenu!.GetComponent<ModeSelectionListener>()!.modes[mode];

    public static string LevelPath(int mode, int level) => $"UI Root/Levels/Pages/ModesLevelGrid/Mode{mode}/Level{level}";

    /// <summary>Main menu → garage → modes → the mode's levels (centred on its page).</summary>
    public static void ToLevels(HeadlessHost host, int mode)
    {
        host.Click("UI Root/MainMenu/Play");
        host.Click("UI Root/Garage/Play");
        host.Click($"UI Root/Modes/Mode{mode}");
        WaitCentred(host, mode);
    }

    /// <summary>Waits until the level screen rests on the mode's page.</summary>
    public static void WaitCentred(HeadlessHost host, int mode)
    {
        var centring = Registry.levelsmenu!.GetComponent<LevelSelectionListener>()!.ModesLevelGrid!.SceneObject.GetComponent<Widgets.CenterOnChild>()!;
        host.Step(8);
        if (!host.RunUntil(() => !centring.IsSnapping && centring.CenteredObject?.Name == "Mode" + mode, 400))
            throw new InvalidOperationException($"The level screen did not come to rest on mode {mode}.");
    }

    /// <summary>Presses a level button and waits until "touch to start" is shown.</summary>
    public static LoadingScene ToTouchToStart(HeadlessHost host, int mode, int level)
    {
        host.Click(LevelPath(mode, level));
        return WaitReady(host);
    }

    public static LoadingScene WaitReady(HeadlessHost host)
    {
        var loading = Registry.loading!.GetComponent<LoadingScene>()!;
        if (!host.RunUntil(() => loading.TouchToStartLabel!.ActiveSelf, 400)) throw new InvalidOperationException("The loading screen never became ready.");
        return loading;
    }

    /// <summary>
    /// The touch that starts the hunt, then what the ground's level start does for the menus: the HUD is shown
    /// and the level runs with its full time.
    /// </summary>
    public static void StartHunt(HeadlessHost host)
    {
        host.Click("UI Root/Loading/Touch");
        var gm = GameManager.Instance;
        gm.isGamePlay = true;
        UserData.remainingTimeForLevel = gm.currentLevel!.timeForLevel;
        Registry.gameplayui!.SetActive(true);
        host.Step();
    }

    /// <summary>Main menu to a running hunt of the given level.</summary>
    public static void Play(HeadlessHost host, int mode, int level)
    {
        ToLevels(host, mode);
        ToTouchToStart(host, mode, level);
        StartHunt(host);
    }

    /// <summary>Ends the running hunt as won with <paramref name="remaining"/> seconds left and waits for the results.</summary>
    public static void Win(HeadlessHost host, float remaining)
    {
        UserData.remainingTimeForLevel = remaining;
        GameManager.Instance.LevelComplete(3f);
        if (!host.RunUntil(() => Registry.levelcomplete!.ActiveSelf, 400)) throw new InvalidOperationException("No results screen.");
    }

    /// <summary>GARAGE on the results screen, and the menus back on the garage.</summary>
    public static void ContinueToGarage(HeadlessHost host)
    {
        host.RunSeconds(2.1f);
        host.Click("UI Root/LevelComplete/Card/Rewards/Actions/Garage");
        if (!host.RunUntil(() => Registry.vehiclemenu!.ActiveSelf, 200)) throw new InvalidOperationException("The garage did not come back.");
    }
}
