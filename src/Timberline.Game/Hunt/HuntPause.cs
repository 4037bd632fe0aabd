// Desktop ways into the pause screen during a hunt: the Escape key or a pad's Start (which also resume from it), and
// the window losing the focus or being minimised, so a hunt does not run on behind another window. An Escape that
// skips the bullet-time camera skips only that.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Game.Core;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Platform;

namespace Timberline.Game.Hunt;

/// <summary>Pauses a running hunt on Escape, Start, or when the window loses the focus; Escape on the pause screen resumes.</summary>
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
        bool escape = Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.Start);
        if (escape && (AS_ActionCamera.AnyTakenOver || AS_ActionCamera.SkippedThisFrame)) return;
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
