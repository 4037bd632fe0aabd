// "Quit to the desktop?": asked by Escape on the main menu, its Exit button and the pause card's QUIT TO DESKTOP,
// through the menus' yes/no popup. Yes quits; No (or Escape) closes the question and nothing else happens.
using Timberline.Engine.Core;
using Timberline.Engine.Platform;

namespace Timberline.Game.Menus;

/// <summary>Asks whether to quit and quits on Yes. It sits on its own object under the interface root.</summary>
public sealed class QuitQuestion : Behaviour
{
    /// <summary>The question.</summary>
    public const string Question = "Quit to the desktop?";

    /// <summary>Opens the question over whatever is shown; false when the popup is missing or already open.</summary>
    public static bool Ask()
    {
        var menus = AllMenus.Instance;
        var popup = menus.ConfirmationMessage;
        var confirm = popup?.GetComponent<ConfirmMessage>();
        var asker = menus.GetComponentInChildren<QuitQuestion>(true);
        if (popup == null || confirm == null || asker == null || popup.ActiveSelf) return false;
        confirm.caller = asker.SceneObject;
        confirm.message = Question;
        popup.SetActive(true);
        return true;
    }

    /// <summary>True while the quit question is the popup shown.</summary>
    public static bool Asking =>
        AllMenus.Instance.ConfirmationMessage is { ActiveSelf: true } popup
        && popup.GetComponent<ConfirmMessage>() is { message: Question };

    /// <summary>Yes: the game ends.</summary>
    public void confirmed() => App.Quit();
}
