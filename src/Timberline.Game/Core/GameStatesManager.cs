using Timberline.Game.Menus;

namespace Timberline.Game.Core;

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

    /// <summary>States left by <see cref="ChangeStateTo"/>; never popped.</summary>
    public Stack<State> StateStack = new();

    /// <summary>Leaves <paramref name="current"/> for <paramref name="next"/>.</summary>
    public void ChangeStateTo(State current, State next)
    {
        if (current == State.MAINMENU) AllMenus.Instance.mainmenu?.SetActive(false);
        StateStack.Push(current);
        ChangeState(next);
    }

    /// <summary>Enters a state.</summary>
    public void ChangeState(State state)
    {
        currentState = state;
        if (state == State.SETTINGS) AllMenus.Instance.settingmenu?.SetActive(true);
    }
}
