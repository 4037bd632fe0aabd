// The registry of every screen panel and the back stack the screens share. A panel is a scene object shown by
// activating it; a forward step pushes the panel it leaves, a back step pops it again.
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Game.Core;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Every panel of the menus and the in-level screens, and the back stack of panels left by a forward step.</summary>
public sealed class AllMenus : SingeltonBase<AllMenus>
{
    /// <summary>Main menu panel.</summary>
    public SceneObject? mainmenu;
    /// <summary>Settings panel.</summary>
    public SceneObject? settingmenu;
    /// <summary>Garage panel.</summary>
    public SceneObject? vehiclemenu;
    /// <summary>Mode selection panel.</summary>
    public SceneObject? modesmenu;
    /// <summary>Episode selection panel.</summary>
    public SceneObject? episodemenu;
    /// <summary>Level selection panel.</summary>
    public SceneObject? levelsmenu;
    /// <summary>Level loading panel.</summary>
    public SceneObject? loading;
    /// <summary>Panel shown while the menus come back after a level.</summary>
    public SceneObject? loadingmenu;
    /// <summary>In-level HUD panel.</summary>
    public SceneObject? gameplayui;
    /// <summary>Pause panel.</summary>
    public SceneObject? pausemenu;
    /// <summary>Level failed panel.</summary>
    public SceneObject? levelfail;
    /// <summary>Level complete panel.</summary>
    public SceneObject? levelcomplete;
    /// <summary>Message popup.</summary>
    public SceneObject? PopupMsg;
    /// <summary>Rate-the-game popup.</summary>
    public SceneObject? RatePopup;
    /// <summary>Yes/no confirmation popup.</summary>
    public SceneObject? ConfirmationMessage;
    /// <summary>An advert picture slot; nothing reads or writes it.</summary>
    public SpriteWidget? AdSprite;

    /// <summary>Set when the player leaves a level for the menus; never reset.</summary>
    public bool isReturnFromGamePlay;

    [NotCloned] private readonly Stack<SceneObject> MenuStack = new();

    /// <summary>Every registered panel and popup, in registry order: the one list of them that builders, tools and tests walk.</summary>
    public IEnumerable<SceneObject> Panels
    {
        get
        {
            foreach (var p in new[] { mainmenu, settingmenu, vehiclemenu, modesmenu, episodemenu, levelsmenu, loading, loadingmenu,
                gameplayui, pausemenu, levelfail, levelcomplete, PopupMsg, RatePopup, ConfirmationMessage })
                if (p != null) yield return p;
        }
    }

    /// <summary>The back stack, most recent first (for tests and tools).</summary>
    internal SceneObject[] StackSnapshot() => MenuStack.ToArray();

    /// <summary>Shows the main menu.</summary>
    protected override void OnFirstFrame() => mainmenu?.SetActive(true);

    /// <summary>Hides the screen panels (not the mode, episode, loading and popup panels; the stack stays).</summary>
    public void HideMenus()
    {
        mainmenu?.SetActive(false);
        vehiclemenu?.SetActive(false);
        settingmenu?.SetActive(false);
        gameplayui?.SetActive(false);
        pausemenu?.SetActive(false);
        levelsmenu?.SetActive(false);
        levelfail?.SetActive(false);
        levelcomplete?.SetActive(false);
    }

    /// <summary>Shows the main menu, or after a return from a level the garage with the other screens hidden.</summary>
    public void showMenu()
    {
        if (!isReturnFromGamePlay)
        {
            mainmenu?.SetActive(true);
            return;
        }
        mainmenu?.SetActive(false);
        vehiclemenu?.SetActive(true);
        settingmenu?.SetActive(false);
        gameplayui?.SetActive(false);
        pausemenu?.SetActive(false);
        levelfail?.SetActive(false);
        levelcomplete?.SetActive(false);
    }

    /// <summary>A forward step: hides <paramref name="current"/>, shows <paramref name="next"/>, and remembers <paramref name="current"/> for the way back.</summary>
    public void ShowMenu(SceneObject current, SceneObject next)
    {
        current.SetActive(false);
        next.SetActive(true);
        MenuStack.Push(current);
    }

    /// <summary>A back step: hides <paramref name="current"/> and shows the panel it was reached from.</summary>
    public void Back(SceneObject current)
    {
        current.SetActive(false);
        Back();
    }

    /// <summary>
    /// Shows the panel on top of the back stack and removes it from the stack. With an empty stack (a panel that
    /// was opened directly and then left with Back) the main menu is shown, so the player is never left without a screen.
    /// </summary>
    public void Back()
    {
        if (MenuStack.Count == 0)
        {
            Log.Warn("Back with nothing to go back to: showing the main menu.");
            mainmenu?.SetActive(true);
            return;
        }
        MenuStack.Pop().SetActive(true);
    }

    /// <summary>Forgets the whole back stack and shows the panel of the menus coming back after a level.</summary>
    public void BackFromGamePlay()
    {
        MenuStack.Clear();
        loadingmenu?.SetActive(true);
    }
}
