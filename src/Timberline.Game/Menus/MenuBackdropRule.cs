// When the menus' painted backdrop is drawn: on every menu screen, whichever scene is loaded behind the menus
// (the menu scene at launch, the empty scene after a level), and over a hunting ground only while its loading
// screens stand in front of it. During a hunt the ground itself is the backdrop of the HUD and of the pause, fail
// and results screens.
using Timberline.Engine.Core;
using Timberline.Game.Core;

namespace Timberline.Game.Menus;

/// <summary>Decides whether the menu backdrop is drawn this frame.</summary>
public static class MenuBackdropRule
{
    /// <summary>True unless a hunting ground is loaded with no loading screen in front of it.</summary>
    public static bool Shown()
    {
        if (Array.IndexOf(GameConstants.scenes, Scenes.ActiveScene) < 0) return true;
        if (!AllMenus.HasInstance) return false;
        var menus = AllMenus.Instance;
        return menus.loading is { ActiveSelf: true } || menus.loadingmenu is { ActiveSelf: true };
    }
}
