// Desktop ways into the pause screen during a hunt: the Escape key or a pad's Start (which also resume from it), and
// the window losing the focus or being minimised, so a hunt does not run on behind another window. An Escape that
// skips the bullet-time camera skips only that.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Game.Core;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Widgets;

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
        // An Escape another listener used this frame (the settings' Back over the pause card) is not one for us,
        // nor one meant for the quit question over the card. The pad's Start stands for Escape.
        bool keyEscape = Input.GetKeyDown(Key.Escape);
        bool escape = (keyEscape ? KeyClaims.Free(Key.Escape) : Input.GetPadButtonDown(PadButton.Start)) && !QuitQuestion.Asking;
        if (escape && (AS_ActionCamera.AnyTakenOver || AS_ActionCamera.SkippedThisFrame)) return;
        if (menus.pausemenu.ActiveSelf)
        {
            if (escape && (!keyEscape || KeyClaims.TryClaim(Key.Escape)))
            {
                Timberline.Game.Hunt.HuntTrace.Because("key");
                menus.pausemenu.GetComponent<PauseMenuListener>()?.Resume();
            }
            return;
        }
        if (!(escape || lostFocus) || !GameManager.Instance.isGamePlay || !menus.gameplayui.ActiveSelf) return;
        if (escape && keyEscape) KeyClaims.TryClaim(Key.Escape);
        if (escape) SoundManager.Instance.PlayButtonPressSound();
        Timberline.Game.Hunt.HuntTrace.Because(escape ? "key" : "focus");
        menus.ShowMenu(menus.gameplayui, menus.pausemenu);
    }
}
