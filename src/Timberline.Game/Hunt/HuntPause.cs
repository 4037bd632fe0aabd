// Desktop ways into the pause screen during a hunt: the Escape key (which also resumes from it), and the window
// losing the focus, so a hunt does not run on behind another window.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Platform;

namespace Timberline.Game.Hunt;

/// <summary>Pauses a running hunt on Escape or when the window loses the focus; Escape on the pause screen resumes.</summary>
public sealed class HuntPause : Behaviour
{
    [NotCloned] private bool wasFocused = true;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        bool focused = Input.Focused;
        bool lostFocus = wasFocused && !focused;
        wasFocused = focused;
        var menus = AllMenus.Instance;
        if (menus.gameplayui == null || menus.pausemenu == null) return;
        bool escape = Input.GetKeyDown(Key.Escape);
        if (menus.pausemenu.ActiveSelf)
        {
            if (escape) Timberline.Game.Hunt.HuntTrace.Because("key");
            if (escape) menus.pausemenu.GetComponent<PauseMenuListener>()?.Resume();
            return;
        }
        if (!(escape || lostFocus) || !GameManager.Instance.isGamePlay || !menus.gameplayui.ActiveSelf) return;
        if (escape) SoundManager.Instance.PlayButtonPressSound();
        Timberline.Game.Hunt.HuntTrace.Because(escape ? "key" : "focus");
        menus.ShowMenu(menus.gameplayui, menus.pausemenu);
    }
}
