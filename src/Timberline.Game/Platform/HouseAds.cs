// What the game's own adverts promote: the second hunting ground, sold in the episode screen.
using Timberline.Ads;
using Timberline.Game.Core;
using Timberline.Game.Menus;

namespace Timberline.Game.Platform;

/// <summary>Texts and colours of the house adverts.</summary>
public static class HouseAds
{
    /// <summary>The banner and video card content.</summary>
    public static HouseAdContent Content => new(
        "NEW HUNTING GROUND",
        "CEDAR RIDGE",
        "A second hunting ground: high valleys, new game, longer shots.",
        "PLAY",
        MenuColors.Accent,
        MenuColors.Panel,
        MenuColors.Text);

    /// <summary>
    /// A house advert was pressed: in the menus it opens the hunting-ground screen, where the promoted ground is
    /// sold. During a level, or on a screen that is not a menu, nothing happens.
    /// </summary>
    public static void Pressed(AdEvent e)
    {
        _ = e;
        var menus = AllMenus.Instance;
        if (GameManager.Instance.isGamePlay || menus.episodemenu == null || menus.episodemenu.ActiveSelf) return;
        foreach (var from in new[] { menus.mainmenu, menus.vehiclemenu, menus.modesmenu, menus.levelsmenu })
            if (from is { ActiveSelf: true })
            {
                menus.ShowMenu(from, menus.episodemenu);
                return;
            }
    }
}
