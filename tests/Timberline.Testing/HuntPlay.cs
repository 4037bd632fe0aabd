using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Game.Autoplay;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;

namespace Timberline.Testing;

/// <summary>Boots the game headless with the real hunting grounds and plays levels through the HUD.</summary>
public static class HuntPlay
{
    public static HeadlessHost Boot(string? dataDir = null) => Game(dataDir).Host;

    /// <summary>The game booted with the real hunting grounds, for a route of named steps.</summary>
    public static GameScenario Game(string? dataDir = null) =>
        GameScenario.Boot(new HostOptions { LogToConsole = false, DataDir = dataDir }, beforeBoot: Hunts.TouchLayout);

    /// <summary>Main menu → garage → modes → levels → loading → touch: the hunt running on the real ground.</summary>
    public static GameStartManager Start(HeadlessHost host, int mode, int level)
    {
        Hunts.ToLevels(host, mode);
        Hunts.ToTouchToStart(host, mode, level);
        host.Click("UI Root/Loading/Touch");
        host.Step();
        return Scenes.FindComponent<GameStartManager>() ?? throw new InvalidOperationException("No level start in the ground.");
    }

    /// <summary>
    /// Lets a scripted shooter play until the results screen or the fail screen shows, or <paramref name="seconds"/>
    /// of game time have gone; true when won. With <paramref name="walks"/> it walks with the host's fingers.
    /// </summary>
    public static bool PlayOut(HeadlessHost host, out HuntBot bot, float seconds, bool walks = true)
    {
        bot = Hunter(host, walks);
        host.RunUntil(Over, Frames(seconds));
        return AllMenus.Instance.levelcomplete!.ActiveSelf;
    }

    /// <summary>The scripted hunter put into the running hunt; with <paramref name="walks"/> it walks with the host's fingers.</summary>
    public static HuntBot Hunter(HeadlessHost host, bool walks = true) =>
        new SceneObject("HuntBot").AddComponent<HuntBot>(b => b.Host = walks ? host : null);

    /// <summary>True once the results screen or the fail screen shows.</summary>
    public static bool Over() => AllMenus.Instance.levelcomplete!.ActiveSelf || AllMenus.Instance.levelfail!.ActiveSelf;

    /// <summary>Frames that make <paramref name="seconds"/> of game time at the host's frame step.</summary>
    public static int Frames(float seconds) => (int)(seconds / MathF.Max(0.001f, Clock.UnscaledDeltaTime));
}
