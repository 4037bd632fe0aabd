// The referee of a level. For now: on creation it optionally erases the stored settings, then loads the
// player record.
using Timberline.Engine;

namespace Timberline.Game;

/// <summary>Knows whether a level runs and ends levels; loads the player record at start-up.</summary>
public sealed class GameManager : SingeltonBase<GameManager>
{
#pragma warning disable CS0169 // kept for the record's shape; nothing reads it yet
    private int score;
#pragma warning restore CS0169

    /// <summary>Not read by any screen.</summary>
    public bool isGameOver;

    /// <summary>True while a level is running.</summary>
    public bool isGamePlay;

    /// <summary>Erase every stored setting on creation, before the player record loads (a developer switch).</summary>
    public bool DeleteAll;

    /// <summary>The level's minimap panel.</summary>
    public SceneObject? map;

    /// <summary>
    /// Replaces the managers' usual registration: the manager is registered by its first lookup and relies on its
    /// object being kept across loads by another manager on it.
    /// </summary>
    protected override void OnCreated()
    {
        if (DeleteAll) SettingsStore.DeleteAll();
        UserData.Instance.LoadPlayerData();
    }
}

/// <summary>A small stack of menu states beside the game manager; no screen drives it.</summary>
public sealed class GameStatesManager : SingeltonBase<GameStatesManager>
{
    /// <summary>The menu states.</summary>
    public enum State
    {
        MAINMENU = 0,
        SETTINGS = 1,
    }

    /// <summary>The state last entered.</summary>
    public State currentState;

    /// <summary>States left by the change-state operation; never popped.</summary>
    public Stack<State> StateStack = new();
}
