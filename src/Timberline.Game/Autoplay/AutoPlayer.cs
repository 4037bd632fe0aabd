// Plays levels from the main menu as a player does: the menus by their buttons (main menu Play, garage Play, the
// mode, the level, the loading screen's touch), the hunt by the scripted hunter on the HUD's look pad, scope and
// fire, then the results screen's GARAGE or the fail screen's Continue back to the garage. One line per level is reported:
// won or failed, the game seconds the hunt took, the kills, the stars of the results screen and the coins paid.
// Headless, buttons are tapped through the host's pointer, so the taps reach them through the UI camera; in a
// window, where the host reads the real mouse, the buttons' press and click handlers are called directly.
using System.Collections;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Platform;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Autoplay;

/// <summary>Walks the menus to each level of <see cref="Levels"/>, plays it with <see cref="HuntBot"/> and reports it.</summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>The levels to play, in order.</summary>
    [NotCloned] public List<AutoPlayerLevel> Levels = new();

    /// <summary>The headless host whose pointer taps the buttons; null to call the buttons' handlers directly.</summary>
    [NotCloned] public IPointerInput? Host;

    /// <summary>Hears each level's result as it comes.</summary>
    [NotCloned] public Action<AutoPlayerResult>? Played;

    /// <summary>Hears each return to the garage after a level, two frames after the garage shows.</summary>
    [NotCloned] public Action<AutoPlayerResult>? Returned;

    /// <summary>How the scripted hunter hunts.</summary>
    public HuntStyle Style;

    /// <summary>Quit the game once every level is played.</summary>
    public bool QuitWhenDone;

    /// <summary>Every level every <see cref="AutoPlayer"/> run has played, in order.</summary>
    [NotCloned] public readonly List<AutoPlayerResult> Results = new();

    /// <summary>True once every level is played (or the road broke; see <see cref="Failure"/>).</summary>
    public bool Done { get; private set; }

    /// <summary>Why the road could not be walked, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Game seconds beyond a level's time the hunter is given before the level counts as stuck.</summary>
    public float Grace = 8f;

    /// <summary>Makes an autoplayer kept across scene loads and starts it.</summary>
    public static AutoPlayer Start(IEnumerable<AutoPlayerLevel> levels, IPointerInput? host, bool quitWhenDone)
    {
        var o = new SceneObject("AutoPlayer");
        SceneObject.KeepAcrossLoads(o);
        var p = o.AddComponent<AutoPlayer>();
        p.Levels.AddRange(levels);
        p.Host = host;
        p.QuitWhenDone = quitWhenDone;
        p.StartRoutine(p.PlayAll());
        return p;
    }

    private static AllMenus Menus => AllMenus.Instance;

    private IEnumerator PlayAll()
    {
        // The menus are built over the first frames.
        while (!AllMenus.HasInstance || Menus.mainmenu == null || !(Menus.mainmenu.ActiveSelf || (Menus.vehiclemenu?.ActiveSelf ?? false))) yield return null;
        foreach (var level in Levels)
        {
            var play = PlayOne(level);
            while (Failure == null && play.MoveNext()) yield return play.Current;
            if (Failure != null) break;
        }
        Done = true;
        if (QuitWhenDone) App.Quit();
    }

    private void Fail(string why)
    {
        Failure ??= why;
        Engine.Diagnostics.Log.Error("Autoplay: " + why);
    }

    private IEnumerator PlayOne(AutoPlayerLevel at)
    {
        if (Menus.mainmenu!.ActiveSelf)
        {
            foreach (var s in Click("UI Root/MainMenu/Play")) yield return s;
            foreach (var s in WaitFor(() => Menus.vehiclemenu!.ActiveSelf, 600, "the garage after the main menu")) yield return s;
        }
        OpenGround(at.Ground);
        foreach (var s in Click("UI Root/Garage/Play")) yield return s;
        foreach (var s in WaitFor(() => Menus.modesmenu!.ActiveSelf, 600, "the mode screen")) yield return s;
        foreach (var s in Click($"UI Root/Modes/Mode{at.Mode}")) yield return s;
        var centring = Menus.levelsmenu!.GetComponent<LevelSelectionListener>()!.ModesLevelGrid!.SceneObject.GetComponent<CenterOnChild>()!;
        for (int i = 0; i < 8; i++) yield return null;
        foreach (var s in WaitFor(() => !centring.IsSnapping && centring.CenteredObject?.Name == "Mode" + at.Mode, 600, $"the level screen on mode {at.Mode + 1}")) yield return s;
        foreach (var s in Click($"UI Root/Levels/Pages/ModesLevelGrid/Mode{at.Mode}/Level{at.Level}")) yield return s;
        var loading = Menus.loading!.GetComponent<LoadingScene>()!;
        foreach (var s in WaitFor(() => loading.TouchToStartLabel!.ActiveSelf, 3600, "\"touch to start\"")) yield return s;
        long coinsBefore = Coins();
        var counter = Menus.gameplayui?.GetComponent<GameplayData>();
        foreach (var s in Click("UI Root/Loading/Touch")) yield return s;
        foreach (var s in WaitFor(() => GameManager.Instance.isGamePlay, 600, "the hunt")) yield return s;

        var record = GameManager.Instance.currentLevel!;
        float started = Clock.Time;
        var botObject = new SceneObject("HuntBot");
        // Headless, the host's fingers also walk the hunter with the joystick.
        botObject.AddComponent<HuntBot>(b => { b.Host = Host; b.Style = Style; });
        // The level's own timer ends it; the grace is in game time, so a slow window's long frames count as they play.
        while (!Menus.levelcomplete!.ActiveSelf && !Menus.levelfail!.ActiveSelf)
        {
            if (Clock.Time - started > record.timeForLevel + Grace)
            {
                Fail($"the hunt of level {at.Ground + 1} {at.Mode + 1} {at.Level + 1} did not end within its {record.timeForLevel} s.");
                SceneObject.Destroy(botObject);
                yield break;
            }
            yield return null;
        }
        bool won = Menus.levelcomplete!.ActiveSelf;
        float seconds = MathF.Max(0f, MathF.Min(Clock.Time - started, record.timeForLevel - UserData.remainingTimeForLevel));
        int kills = counter?.DeadCount ?? 0;
        SceneObject.Destroy(botObject);
        yield return null;
        int stars = 0;
        if (won && Menus.levelcomplete.GetComponent<LevelCompleteData>() is { } grading)
            stars = (grading.star1?.ActiveSelf == true ? 1 : 0) + (grading.star2?.ActiveSelf == true ? 1 : 0) + (grading.star3?.ActiveSelf == true ? 1 : 0);
        var result = new AutoPlayerResult(at, won, seconds, kills, record.totalAnimals, stars, (int)(Coins() - coinsBefore));
        Results.Add(result);
        Played?.Invoke(result);

        if (won)
        {
            // The results screen's GARAGE shows two seconds after it opens.
            foreach (var s in WaitFor(() => Active("UI Root/LevelComplete/Card/Rewards/Actions/Garage"), 600, "the results screen's GARAGE")) yield return s;
            foreach (var s in Click("UI Root/LevelComplete/Card/Rewards/Actions/Garage")) yield return s;
        }
        else
        {
            foreach (var s in WaitFor(() => Active("UI Root/LevelFail/Card/Continue"), 600, "the fail screen's Continue")) yield return s;
            foreach (var s in Click("UI Root/LevelFail/Card/Continue")) yield return s;
        }
        foreach (var s in WaitFor(() => Menus.vehiclemenu!.ActiveSelf, 1200, "the garage after the hunt")) yield return s;
        if (Failure != null) yield break;
        yield return null;
        yield return null;
        Returned?.Invoke(result);
    }

    // The one balance: a win's pay and a failure's consolation both go into it.
    private static long Coins() => UserData.Instance.PlayerData.TotalCoins;

    // The ground chosen and every mode and level of it open, as after buying the ground and playing it through,
    // so that any level can be played on its own; no rate prompt over the results.
    private static void OpenGround(int ground)
    {
        UserData.currentEpisode = ground;
        UserData.countForRate = 0;
        if ((uint)ground < (uint)UserData.unlockedEpisodes.Length) UserData.unlockedEpisodes[ground] = true;
        UserData.unlockedLevel[ground] = LevelsContainer.LevelsPerMode;
        foreach (var mode in Menus.modesmenu!.GetComponent<ModeSelectionListener>()!.modes) mode.IsLocked = false;
        foreach (var group in Menus.levelsmenu!.GetComponent<LevelSelectionListener>()!.LevelsContainers)
            foreach (var level in group.LevelsButtons) level.IsLocked = false;
    }

    private static bool Active(string path) => Runtime.Current.FindByPath(path) is { ActiveInHierarchy: true };

    private IEnumerable<object?> WaitFor(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= maxFrames)
            {
                Fail($"{what} did not come within {maxFrames} frames.");
                yield break;
            }
            yield return null;
        }
    }

    // A press and release on the button at the path: through the host's pointer when headless (the UI camera
    // finds the button under it), else through the button's own press and click handlers.
    private IEnumerable<object?> Click(string path)
    {
        IScreenTarget? target = null;
        SceneObject? obj = null;
        for (int i = 0; i < 600; i++)
        {
            obj = Runtime.Current.FindByPath(path);
            target = null;
            if (obj is { ActiveInHierarchy: true })
                foreach (var c in obj.Components) if (c is IScreenTarget t) { target = t; break; }
            if (target != null && target.TryGetScreenRect(out _)) break;
            target = null;
            yield return null;
        }
        if (target == null || obj == null || !target.TryGetScreenRect(out var rect))
        {
            Fail($"'{path}' is not on screen to be pressed.");
            yield break;
        }
        if (Host != null)
        {
            var centre = rect.Center;
            Host.PressAt(ScreenOrigin.Flip(centre, Runtime.Current.ScreenSize.Y));
            yield return null;
            yield return null;
            Host.Release();
            yield return null;
            yield return null;
            yield break;
        }
        var pressTarget = FindUp<IPressHandler>(obj);
        if (pressTarget != null) foreach (var c in pressTarget.Components) if (c is IPressHandler h) h.OnPress(true);
        yield return null;
        if (pressTarget != null && SceneObject.Exists(pressTarget))
            foreach (var c in pressTarget.Components) if (c is IPressHandler h) h.OnPress(false);
        var clickTarget = FindUp<IClickHandler>(obj);
        if (clickTarget != null)
            foreach (var c in clickTarget.Components) if (c is IClickHandler h && (c is not Behaviour b || b.IsActiveAndEnabled)) h.OnClick();
        yield return null;
    }

    private static SceneObject? FindUp<T>(SceneObject o) where T : class
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is T && (c is not Behaviour b || b.IsActiveAndEnabled)) return t.SceneObject;
            if (t.SceneObject.GetComponent<UiRoot>() != null) break;
        }
        return null;
    }
}
