// Turns a loaded hunting ground into a running hunt. As soon as the ground exists it puts a fresh minimap panel
// under the interface (a panel left over from an earlier hunt goes first); when the player touches to start it
// resets the countdown, shows the HUD, binds it to the hunter, wakes the chosen level's content, stands the hunter
// at that level's start and starts the minimap.
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Game.Core;
using Timberline.Game.Garage;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>The level start component of a gameplay scene.</summary>
public sealed class GameStartManager : Behaviour, IHuntingGround
{
    static GameStartManager() => StaticState.Register(static () => Player = null);

    /// <summary>Name of the live minimap panel.</summary>
    public const string MapPanelName = "MapUIPanel";

    /// <summary>The object tagged "Player", found at level start.</summary>
    public static SceneObject? Player;

    /// <summary>One entry per mode, indexed by the current mode.</summary>
    public List<LevelsContainer> levelsContainer = new();

    /// <summary>The minimap panel: the template until the ground is created, then the live copy.</summary>
    public SceneObject? mapPanel;

    /// <summary>The scene's animal templates; spawn zones take theirs from this list.</summary>
    public List<SceneObject> EnemyObjects = new();

    /// <inheritdoc />
    protected override void OnCreated() => BuildMapPanel();

    /// <summary>
    /// Removes a minimap panel left from an earlier hunt and puts a copy of the template under the interface, kept
    /// by the game manager. Runs when the level start is created; a template set later can be built with this.
    /// </summary>
    public void BuildMapPanel()
    {
        if (mapPanel == null) return;
        // The panel of the hunt before is found through the game manager, which keeps it: a name lookup sees only
        // active objects, and a pause card hides the minimap with the HUD.
        var kept = GameManager.Instance.map;
        if (kept != null && kept != mapPanel && SceneObject.Exists(kept)) SceneObject.Destroy(kept);
        var leftover = SceneObject.Find(MapPanelName);
        if (leftover != null && leftover != mapPanel && leftover != kept) SceneObject.Destroy(leftover);
        var ui = UiCamera.Current?.Transform;
        var copy = SceneObject.Clone(mapPanel, Vector3.Zero, Quaternion.Identity);
        copy.Name = MapPanelName;
        copy.SetActive(false);
        if (ui != null) copy.Transform.SetParent(ui, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        mapPanel = copy;
        GameManager.Instance.map = copy;
        // The minimap is part of the HUD: hidden with it under the pause, fail and results screens.
        if (AllMenus.HasInstance && AllMenus.Instance.gameplayui is { } hud)
            (hud.GetComponent<ShowWithPanel>() ?? hud.AddComponent<ShowWithPanel>()).Target = copy;
    }

    /// <inheritdoc />
    public bool HasLevel(int mode, int level) => Root(mode, level) != null;

    /// <summary>The root of level <paramref name="level"/> of mode <paramref name="mode"/>, or null.</summary>
    public LevelData? Root(int mode, int level)
    {
        if ((uint)mode >= (uint)levelsContainer.Count) return null;
        var levels = levelsContainer[mode]?.levels;
        if (levels == null || (uint)level >= (uint)levels.Count) return null;
        var root = levels[level];
        return root != null && SceneObject.Exists(root.SceneObject) ? root : null;
    }

    /// <summary>Starts the chosen level. A ground without that level's root logs one error and starts nothing.</summary>
    public void initGame()
    {
        int mode = UserData.currentMode, level = UserData.currentLevel;
        var root = Root(mode, level);
        if (root == null)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"Hunting ground '{SceneObject.Name}' has no root for mode {mode}, level {level}: the level cannot start."));
            return;
        }
        var menus = AllMenus.Instance;
        var hud = menus.gameplayui;
        var data = hud?.GetComponent<GameplayData>();
        data?.InitData();
        AdsManager.Instance.SetGamePlayBanner();
        hud?.SetActive(true);
        GameManager.Instance.isGamePlay = true;
        data?.SetData();
        Player = SceneObject.FindWithTag("Player");
        if (Player != null) hud?.GetComponent<SniperHudInput>()?.SetPlayer(Player);
        // The level's own animals for the spawn zones, which take the list on their first frame.
        if (root.animals.Count > 0) EnemyObjects = root.animals;
        root.SceneObject.SetActive(true);
        if (Player != null && root.startingPosition is { } start)
        {
            Player.Transform.Position = start.Position;
            Player.Transform.EulerAngles = start.EulerAngles;
            // The controller keeps its own heading and pitch: the view faces the start's way, level with the horizon,
            // whatever moved the pointer before the hunt began.
            if (Player.GetComponent<FPSController>() is { } fps) fps.ResetView();
        }
        if (mapPanel != null)
        {
            mapPanel.SetActive(true);
            if (Player != null) mapPanel.GetComponent<Map>()?.AddPlayer(Player.Transform);
        }
        Timberline.Game.Hunt.HuntTrace.HuntStart(Player, HudLayouts.Name(HudLayouts.Current));
        GoogleEvents.Instance.LevelStartEvent();
    }

    /// <summary>Does nothing.</summary>
    public void GameInit() { }
}
