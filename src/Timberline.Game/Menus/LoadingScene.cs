// The loading screen between the level screen and the hunt: the chosen mode and level with the mission and the
// star criteria, the hunting ground loading behind a progress bar, two seconds more, an advert request, then
// "touch to start". The level record is handed to the game manager here. A level that cannot be played (no
// record, no hunting ground, no level root in the ground) is one logged error and the player stays on the
// level screen.
using System.Collections;
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Diagnostics;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>The loading screen's component.</summary>
public sealed class LoadingScene : Behaviour
{
    /// <summary>The mode's name.</summary>
    public Label? modeNameLabel;

    /// <summary>The level's name.</summary>
    public Label? levelNameLabel;

    /// <summary>The level's mission statement.</summary>
    public Label? descLabel;

    /// <summary>The three-star criterion.</summary>
    public Label? threeStarLabel;

    /// <summary>The two-star criterion.</summary>
    public Label? twoStarLabel;

    /// <summary>The one-star criterion.</summary>
    public Label? oneStarLabel;

    /// <summary>Caption shown while the ground loads.</summary>
    public SceneObject? LoadingLabel;

    /// <summary>Caption shown when the hunt can start; while it is shown a touch starts the hunt.</summary>
    public SceneObject? TouchToStartLabel;

    /// <summary>The load's progress, 0 to 1.</summary>
    public ProgressBar? progressBar;

    [NotCloned] private SceneLoad? async;
    [NotCloned] private bool isLoaded;
    [NotCloned] private string levelName = "";
    [NotCloned] private Routine? loadRoutine;

    /// <summary>The name of the scene being loaded (the current ground's).</summary>
    public string SceneName => levelName;

    /// <summary>
    /// Shows the loading screen and loads the current hunting ground. Returns false, with one logged error and
    /// nothing changed, when the chosen level has no record or the ground no scene.
    /// </summary>
    public bool LoadGamePlayScene()
    {
        if (CurrentLevelRecord() == null)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"No level record for mode {UserData.currentMode}, level {UserData.currentLevel}: the level cannot start."));
            return false;
        }
        int episode = UserData.currentEpisode;
        string? scene = (uint)episode < (uint)GameConstants.scenes.Length ? GameConstants.scenes[episode] : null;
        if (scene == null || !Scenes.IsRegistered(scene))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"No hunting ground scene for episode {episode} ('{scene}'): the level cannot start."));
            return false;
        }
        // A level end still due from the hunt being left must not act on the one that is starting.
        GameManager.Instance.CancelLevelEnd();
        progressBar?.SetValueWithoutNotify(0f);
        levelName = scene;
        isLoaded = false;
        async = null;
        SceneObject.SetActive(true);
        if (loadRoutine != null) StopRoutine(loadRoutine);
        loadRoutine = StartRoutine(LoadALevel());
        return true;
    }

    /// <summary>The level record chosen by the current mode and level, or null.</summary>
    public static Level? CurrentLevelRecord()
    {
        var groups = AllMenus.Instance.levelsmenu?.GetComponent<LevelSelectionListener>()?.LevelsContainers;
        int mode = UserData.currentMode, level = UserData.currentLevel;
        if (groups == null || (uint)mode >= (uint)groups.Length) return null;
        var levels = groups[mode].LevelsButtons;
        return (uint)level < (uint)levels.Length ? levels[level] : null;
    }

    /// <summary>The loading caption, silence, and the chosen level's texts.</summary>
    protected override void OnEnabled()
    {
        TouchToStartLabel?.SetActive(false);
        LoadingLabel?.SetActive(true);
        SoundManager.Instance.PauseSound();
        SetData();
    }

    /// <summary>Sound again.</summary>
    protected override void OnDisabled() => SoundManager.Instance.ResumeSound();

    /// <summary>Hands the chosen level record to the game manager and shows its mode, name, mission and criteria.</summary>
    public void SetData()
    {
        var level = CurrentLevelRecord();
        GameManager.Instance.currentLevel = level;
        var modes = AllMenus.Instance.modesmenu?.GetComponent<ModeSelectionListener>()?.modes;
        int mode = UserData.currentMode;
        if (modeNameLabel != null && modes != null && (uint)mode < (uint)modes.Length) modeNameLabel.Text = modes[mode].Name;
        if (level == null) return;
        if (levelNameLabel != null) levelNameLabel.Text = level.Name;
        if (descLabel != null) descLabel.Text = level.MissionStatement;
        if (threeStarLabel != null) threeStarLabel.Text = level.ThreeStarsCriteria;
        if (twoStarLabel != null) twoStarLabel.Text = level.TwoStarsCriteria;
        if (oneStarLabel != null) oneStarLabel.Text = level.OneStarCriteria;
    }

    private IEnumerator LoadALevel()
    {
        async = Scenes.LoadAsync(levelName);
        if (async != null) yield return async;
    }

    /// <summary>Follows the load; when it is complete checks the ground and finishes two seconds later.</summary>
    protected override void OnFrame()
    {
        // While the video card is open its keys are the card's (Enter closes it): they start nothing here.
        if (TouchToStartLabel is { ActiveSelf: true } && !AdsManager.Instance.VideoOpen && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)))
        {
            DisableLoading();
            return;
        }
        if (async == null || isLoaded) return;
        progressBar?.SetValueWithoutNotify(async.Progress);
        if ((progressBar?.Value ?? async.Progress) < 1f) return;
        isLoaded = true;
        if (!GroundHoldsLevel()) return;
        CallLater(nameof(SceneLoaded), 2f);
    }

    // The loaded ground must have a level start, and that start the chosen level's root.
    private bool GroundHoldsLevel()
    {
        var start = Scenes.FindComponent<GameStartManager>();
        int mode = UserData.currentMode, level = UserData.currentLevel;
        string? problem = start == null ? "has no level start"
            : Scenes.FindComponent<IHuntingGround>() is { } ground && !ground.HasLevel(mode, level) ? "has no root for this level"
            : null;
        if (problem == null) return true;
        Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Hunting ground '{levelName}' {problem} (mode {mode}, level {level}): the level cannot start."));
        BackToLevels();
        return false;
    }

    // Leaves the ground that cannot be played for the empty scene and shows the level screen again.
    private void BackToLevels()
    {
        async = null;
        Scenes.LoadAsync("EmptyScene");
        var menus = AllMenus.Instance;
        var stack = menus.StackSnapshot();
        if (stack.Length > 0 && stack[0] == menus.levelsmenu) menus.Back(SceneObject);
        else
        {
            menus.HideMenus();
            SceneObject.SetActive(false);
            menus.levelsmenu?.SetActive(true);
        }
    }

    /// <summary>What the ready screen says: the phone's words in the touch layout, the mouse's and keys' otherwise.</summary>
    public static string StartText => HudLayouts.Current == HudLayout.Touch ? "TOUCH TO START" : "CLICK OR PRESS ENTER TO START";

    /// <summary>Two seconds after the load: the advert request and "touch to start" (or "click or press Enter to start").</summary>
    public void SceneLoaded()
    {
        if (TouchToStartLabel?.GetComponent<Label>() is { } label) label.Text = StartText;
        GameManager.Instance.ShowInterstitial(3);
        StopRoutine(loadRoutine);
        TouchToStartLabel?.SetActive(true);
        LoadingLabel?.SetActive(false);
        Timberline.Game.Hunt.HuntTrace.LevelReady(TouchToStartLabel);
    }

    /// <summary>The touch: ignored until "touch to start" is shown; then starts the hunt and hides the screen.</summary>
    public void DisableLoading()
    {
        if (TouchToStartLabel == null || !TouchToStartLabel.ActiveSelf) return;
        Scenes.FindComponent<GameStartManager>()?.initGame();
        SceneObject.SetActive(false);
    }

    /// <summary>Loads the menu scene behind this screen; nothing calls it.</summary>
    public void LoadMenuScene()
    {
        SceneObject.SetActive(true);
        progressBar?.SetValueWithoutNotify(0f);
        AllMenus.Instance.HideMenus();
        levelName = GameConstants.menusScene;
        isLoaded = false;
        loadRoutine = StartRoutine(LoadALevel());
    }
}
