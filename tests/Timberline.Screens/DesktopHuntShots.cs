// The hunt on the first ground as a PC player sees it: the desktop layout of the HUD, the touch layout, and the view
// through the scope at the first zoom level of each rifle. The view is turned onto the animal the scripted hunter
// would shoot first, so each picture shows the land and an animal.
using Timberline.Game.Catalogue;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Save;

internal static class DesktopHuntShots
{
    public static void Take(Shots shots)
    {
        var menus = AllMenus.Instance;
        shots.StartFirstLevel();
        shots.AimAtFirstAnimal(120);
        var hud = menus.gameplayui!.GetComponent<SniperHudInput>()!;
        var parts = hud.parts!;

        HudLayouts.ForceTouch(false);
        InterfaceSettings.HudLayout = HudLayout.Desktop;
        HudLayouts.Apply(parts);
        shots.Run(20);
        shots.Save("hunt-desktop.png");
        FieldKitShots.Take(shots, hud);

        var guns = hud.Guns!;
        for (int r = 0; r < guns.Guns.Count; r++)
        {
            guns.SwitchGun(r);
            shots.Run(5);
            guns.Zoom();
            shots.Run(150);
            string name = (RifleCatalogue.Rifles[r].Name ?? r.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split(' ')[0].ToLowerInvariant();
            shots.Save($"scope-{name}.png");
            guns.Zoom();
            shots.Run(30);
        }
        guns.SwitchGun(0);

        InterfaceSettings.HudLayout = HudLayout.Touch;
        HudLayouts.Apply(parts);
        shots.Run(20);
        shots.Save("hunt-touch.png");
        InterfaceSettings.HudLayout = HudLayout.Desktop;
    }
}
