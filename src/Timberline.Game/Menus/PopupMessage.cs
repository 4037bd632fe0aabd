// The three popups every screen shares: a one-line message with OK, a yes/no confirmation that reports Yes to
// the screen that asked (the named message "confirmed"), and the invitation to rate the game. Each sits on its
// panel of the menu registry and is shown by activation.
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>The message popup: one line of text and an OK button.</summary>
public sealed class PopupMessage : Behaviour
{
    /// <summary>The label that shows the message.</summary>
    public Label? messageLbl;

    /// <summary>The text shown when the popup opens.</summary>
    public string message = "";

    /// <summary>Shows the message (taken when the popup becomes active).</summary>
    protected override void OnEnabled()
    {
        if (messageLbl != null) messageLbl.Text = message;
    }

    /// <summary>Opens the popup with a message. While it is already open the shown text stays as it is.</summary>
    public void showMessage(string msg)
    {
        message = msg;
        SceneObject.SetActive(true);
    }

    /// <summary>Closes the popup.</summary>
    public void Ok() => SceneObject.SetActive(false);
}
