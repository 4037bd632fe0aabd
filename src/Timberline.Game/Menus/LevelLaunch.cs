// Opens one level's loading screen straight from launch (--level): once the main menu shows, the menus take the
// steps a player's buttons take (main menu Play, the garage's Play, the ground, the mode, the level button), so the
// back stack and the hunt's data are what they are after the menus and the hunt, results and Continue behave the
// same. A level the player has not opened yet is refused, with the reason.
using System.Collections;
using Timberline.Engine.Core;
using Timberline.Game.Save;

namespace Timberline.Game.Menus;

/// <summary>Walks the menus' state to one level's loading screen, or refuses a locked level.</summary>
public sealed class LevelLaunch : Behaviour
{
    /// <summary>The ground, mode and level asked for, each from 0.</summary>
    [NotCloned] public (int Ground, int Mode, int Level) Target;

    /// <summary>Why the level was refused (locked, missing), or null.</summary>
    public string? Refusal { get; private set; }

    /// <summary>True once the level's loading screen is open.</summary>
    public bool Opened { get; private set; }

    /// <summary>True once the launch is done either way.</summary>
    public bool Decided => Opened || Refusal != null;

    /// <summary>Makes a launcher kept across scene loads and starts it.</summary>
    public static LevelLaunch Start((int Ground, int Mode, int Level) target)
    {
        var o = new SceneObject("LevelLaunch");
        SceneObject.KeepAcrossLoads(o);
        var l = o.AddComponent<LevelLaunch>();
        l.Target = target;
        l.StartRoutine(l.Open());
        return l;
    }

    private IEnumerator Open()
    {
        // The menus are built over the first frames: the main menu first, the other screens after it.
        while (!AllMenus.HasInstance || AllMenus.Instance.mainmenu is not { ActiveSelf: true } || AllMenus.Instance.loading == null) yield return null;
        yield return null;
        var menus = AllMenus.Instance;
        var modes = menus.modesmenu?.GetComponent<ModeSelectionListener>();
        var levels = menus.levelsmenu?.GetComponent<LevelSelectionListener>();
        if (menus.vehiclemenu == null || modes == null || levels == null || menus.loading == null)
        {
            Refuse("the menus have no way to a level");
            yield break;
        }
        var (g, m, l) = (Target.Ground, Target.Mode, Target.Level);
        string which = $"level {g + 1}:{m + 1}:{l + 1}";
        if ((uint)g >= (uint)UserData.unlockedEpisodes.Length || !UserData.unlockedEpisodes[g])
        {
            Refuse($"{which} is locked: its hunting ground is not open yet");
            yield break;
        }
        UserData.currentEpisode = g;
        foreach (var mode in modes.modes) mode.Load();
        levels.Load();
        if ((uint)m >= (uint)modes.modes.Length || (uint)m >= (uint)levels.LevelsContainers.Length
            || (uint)l >= (uint)levels.LevelsContainers[m].LevelsButtons.Length)
        {
            Refuse($"{which} does not exist");
            yield break;
        }
        var level = levels.LevelsContainers[m].LevelsButtons[l];
        if (modes.modes[m].IsLocked || level.IsLocked)
        {
            Refuse($"{which} is locked: play the levels before it first");
            yield break;
        }

        // The players' road: main menu, garage, modes, levels, then the level's own button.
        menus.ShowMenu(menus.mainmenu!, menus.vehiclemenu);
        yield return null;
        menus.ShowMenu(menus.vehiclemenu, menus.modesmenu!);
        yield return null;
        UserData.currentMode = m;
        menus.ShowMenu(menus.modesmenu!, menus.levelsmenu!);
        yield return null;
        level.LevelClick();
        Opened = menus.loading.ActiveSelf;
        if (!Opened) Refuse($"{which} could not be loaded (see the log)");
    }

    private void Refuse(string why)
    {
        Refusal = why;
        Engine.Diagnostics.Log.Info("--level: " + why);
    }
}
