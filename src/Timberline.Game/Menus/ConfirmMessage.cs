using Timberline.Engine.Core;
using Timberline.Game.Platform;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>
/// The yes/no confirmation popup. A screen that asks sets <see cref="caller"/> to its own object and
/// <see cref="message"/> to the question, activates the popup, and implements <c>confirmed()</c>: Yes sends it
/// the named message "confirmed"; No reports nothing.
/// </summary>
public sealed class ConfirmMessage : Behaviour
{
    /// <summary>The name of the message Yes sends.</summary>
    public const string ConfirmedMessage = "confirmed";

    /// <summary>The label that shows the question.</summary>
    public Label? messageLbl;

    /// <summary>The question.</summary>
    public string message = "";

    /// <summary>The object whose components receive "confirmed".</summary>
    public SceneObject? caller;

    /// <summary>Shows the question.</summary>
    protected override void OnEnabled()
    {
        if (messageLbl != null) messageLbl.Text = message;
    }

    /// <summary>Click, tell the caller "confirmed", close.</summary>
    public void Yes()
    {
        SoundManager.Instance.PlayButtonPressSound();
        caller?.SendMessage(ConfirmedMessage);
        SceneObject.SetActive(false);
    }

    /// <summary>Click and close; the caller hears nothing.</summary>
    public void No()
    {
        SoundManager.Instance.PlayButtonPressSound();
        SceneObject.SetActive(false);
    }
}
