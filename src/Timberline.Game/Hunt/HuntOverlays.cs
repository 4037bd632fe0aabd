// When the hunter hears the player: only while a hunt runs with its HUD shown and nothing over it. Behind the
// loading card, its advert, the pause card, a popup, the results or fail card, the rifle chooser or the bullet-time
// camera, no key, pad or mouse press reaches the rifle, and the pointer is not captured.
using Timberline.Engine.Devices;
using Timberline.Game.Core;
using Timberline.Game.Kit;
using Timberline.Game.Menus;

namespace Timberline.Game.Hunt;

/// <summary>Whether anything stands between the player and the hunt.</summary>
public static class HuntOverlays
{
    /// <summary>True while the hunt runs, its HUD is shown and no card, chooser or bullet-time camera is over it.</summary>
    public static bool HuntHasInput(HudLayoutParts? parts)
    {
        if (!GameManager.HasInstance || !GameManager.Instance.isGamePlay || !AllMenus.HasInstance) return false;
        var menus = AllMenus.Instance;
        if (menus.gameplayui is not { ActiveInHierarchy: true }) return false;
        if (Shown(menus.pausemenu) || Shown(menus.loadingmenu) || Shown(menus.loading) || Shown(menus.levelfail)
            || Shown(menus.levelcomplete) || Shown(menus.PopupMsg) || Shown(menus.RatePopup) || Shown(menus.ConfirmationMessage))
            return false;
        if (parts?.ChooserOpen == true) return false;
        if (AS_ActionCamera.AnyTakenOver) return false;
        return Input.Focused;
    }

    private static bool Shown(Engine.Core.SceneObject? panel) => panel is { ActiveInHierarchy: true };
}
