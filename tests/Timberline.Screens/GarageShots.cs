// The garage with each vehicle on its turntable, its upgrade, paint and repair panels slid in, and both pages of
// the settings, reached through the game's own buttons.
using Timberline.Engine.Raylib;
using Timberline.Game.Garage;
using Timberline.Game.Menus;

/// <summary>Pictures of the garage, its panels and the settings.</summary>
internal static class GarageShots
{
    public static void Run(Shots shots, WindowHost host)
    {
        var menus = AllMenus.Instance;
        shots.Click("UI Root/MainMenu/Play");
        shots.Run(50);
        shots.Require(menus.vehiclemenu, "the garage");
        string[] names = { "pickup", "quad", "truck" };
        for (int i = 0; i < names.Length; i++)
        {
            if (i > 0) { shots.Click("UI Root/Garage/Right"); shots.Run(50); }
            shots.Save($"garage-{names[i]}.png");
        }
        shots.Click("UI Root/Garage/Right"); // back to the pickup, which the player owns
        shots.Run(40);

        shots.Click("UI Root/Garage/Upgrade");
        shots.Run(60);
        shots.Save("upgrade.png");
        shots.Click("UI Root/Garage/UpgradePanel/Card/Close");
        shots.Run(40);

        shots.Click("UI Root/Garage/Paint");
        shots.Run(70);
        // A locked paint centred: its preview on the pickup and the Buy button.
        host.Runtime.FindByPath("UI Root/Garage/PaintPanel")!.GetComponent<Paints>()!.CenterOn(
            host.Runtime.FindByPath("UI Root/Garage/PaintPanel/Card/Strip/Swatches/Paint2")!);
        shots.Run(90);
        shots.Save("paint.png");
        shots.Click("UI Root/Garage/PaintPanel/Card/Close");
        shots.Run(40);

        // A worn pickup, so the repair shows its price.
        var car = menus.vehiclemenu!.GetComponent<VehicleSelectionData>()!.ShownCar!;
        car.Maintain.Level = 0.4f;
        shots.Click("UI Root/Garage/Repair");
        shots.Run(60);
        shots.Save("repair.png");
        shots.Click("UI Root/Garage/RepairPanel/Card/Close");
        shots.Run(40);
        car.Maintain.Level = 1f;

        shots.Click("UI Root/Garage/Back");
        shots.Run(10);
        shots.Click("UI Root/MainMenu/Settings");
        shots.Run(30);
        shots.Require(menus.settingmenu, "the settings");
        shots.Save("settings.png");
        shots.Click("UI Root/Settings/Tabs/Desktop");
        shots.Run(20);
        shots.Save("settings-desktop.png");
        shots.Click("UI Root/Settings/Tabs/Keys");
        shots.Run(20);
        shots.Save("settings-keys.png");
        shots.Click("UI Root/Settings/Card/Keys/KeyReload");
        shots.Run(10);
        shots.Save("settings-keys-wait.png");
        host.Runtime.FindByPath("UI Root/Settings/WaitForKey")!.SetActive(false);
        host.Runtime.FindByPath("UI Root/Settings/Card/Keys")!.GetComponent<KeyBindingMenu>()!.SetData();
        shots.Run(2);
        shots.Click("UI Root/Settings/Tabs/Game");
        shots.Click("UI Root/Settings/Back");
        shots.Run(10);
    }
}
