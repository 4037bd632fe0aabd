using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Game.Autoplay;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Game.Tests.Levels;

namespace Timberline.Game.Tests.Hunt;

/// <summary>Boots the game headless with the real hunting grounds and plays levels through the HUD.</summary>
internal static class HuntPlay
{
    public static HeadlessHost Boot(string? dataDir = null) =>
        GameScenario.Boot(new HostOptions { LogToConsole = false, DataDir = dataDir }).Host;

    /// <summary>Main menu → garage → modes → levels → loading → touch: the hunt running on the real ground.</summary>
    public static GameStartManager Start(HeadlessHost host, int mode, int level)
    {
        Hunts.ToLevels(host, mode);
        Hunts.ToTouchToStart(host, mode, level);
        host.Click("UI Root/Loading/Touch");
        host.Step();
        return Scenes.FindComponent<GameStartManager>() ?? throw new InvalidOperationException("No level start in the ground.");
    }

    /// <summary>Every mode and level of the ground open, and the ground chosen (as after buying it).</summary>
    public static void UnlockEverything(int episode)
    {
        UserData.currentEpisode = episode;
        UserData.countForRate = 0; // no rate prompt over the results
        UserData.unlockedLevel[episode] = LevelsContainer.LevelsPerMode;
        var menus = AllMenus.Instance;
        foreach (var mode in menus.modesmenu!.GetComponent<ModeSelectionListener>()!.modes) mode.IsLocked = false;
        foreach (var group in menus.levelsmenu!.GetComponent<LevelSelectionListener>()!.LevelsContainers)
            foreach (var level in group.LevelsButtons) level.IsLocked = false;
    }

    /// <summary>
    /// Lets a scripted shooter play until the results screen or the fail screen shows, or <paramref name="seconds"/>
    /// of game time have gone; true when won. With <paramref name="walks"/> it walks with the host's fingers.
    /// </summary>
    public static bool PlayOut(HeadlessHost host, out HuntBot bot, float seconds, bool walks = true)
    {
        var o = new SceneObject("HuntBot");
        bot = o.AddComponent<HuntBot>(b => b.Host = walks ? host : null);
        var menus = AllMenus.Instance;
        int frames = (int)(seconds / MathF.Max(0.001f, Clock.UnscaledDeltaTime));
        host.RunUntil(() => menus.levelcomplete!.ActiveSelf || menus.levelfail!.ActiveSelf, frames);
        return menus.levelcomplete!.ActiveSelf;
    }
}
