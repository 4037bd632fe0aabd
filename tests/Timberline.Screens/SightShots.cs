// The sights: the garage's range card, then a hunt on the first ground: the wind readout over the plain view, the
// scope's mil reticle at every zoom level of every rifle, the rangefinder's reading (the HUD's RANGE button), a
// miss's report with its hold, and the pause card with the held rifle's range card. Alone with --sights.
using Timberline.Engine.Core;
using Timberline.Game.Autoplay;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;

internal static class SightShots
{
    public static void Take(Shots shots)
    {
        var menus = AllMenus.Instance;
        shots.StartFirstLevel(0, () => { shots.Run(55); shots.Save("sights-garage-card.png"); });
        var hud = menus.gameplayui!.GetComponent<SniperHudInput>()!;
        var guns = hud.Guns!;
        var bot = new SceneObject("HuntBot").AddComponent<HuntBot>(b => b.ScopeBeyond = float.PositiveInfinity);
        for (int i = 0; i < 900 && (bot.Target == null || !(bot.LastError < 0.1f)); i++) shots.Run(1);
        bot.Enabled = false;
        shots.Run(30);
        shots.Save("sights-wind.png");

        for (int rifle = 0; rifle < RifleCatalogue.Rifles.Count; rifle++)
        {
            guns.SwitchGun(rifle);
            shots.Run(30);
            shots.Click("UI Root/Gameplay/Buttons/Zoom");
            var gun = guns.CurrentGun!;
            for (int k = 0; k < gun.ZoomFOVLists.Count; k++)
            {
                while (gun.IndexZoom < k) guns.ZoomAdjust(1);
                shots.Run(70);
                shots.Save($"reticle-{rifle + 1}-zoom{k + 1}.png");
            }
            if (rifle == 0)
            {
                shots.Click("UI Root/Gameplay/Buttons/Range");
                shots.Run(10);
                shots.Save("rangefinder.png");
                // Off the animal by a few mils to one side, and fired: the report names the hold that would have hit.
                var fps = hud.Controller!;
                fps.rotationXtemp += 0.6f;
                fps.rotationYtemp += 0.3f;
                shots.Run(40);
                hud.Shoot(); // the fire button's press
                var report = fps.GetComponent<Timberline.Game.Kit.ShotReport>()!;
                int before = report.Count;
                for (int i = 0; i < 300 && report.Count == before; i++) shots.Run(1);
                shots.Run(10);
                shots.Save("miss-report.png");
                fps.rotationXtemp -= 0.6f;
                fps.rotationYtemp -= 0.3f;
            }
            shots.Click("UI Root/Gameplay/Buttons/Zoom");
            shots.Run(20);
        }
        SceneObject.Destroy(bot.SceneObject);
        guns.SwitchGun(2);
        shots.Run(5);
        shots.Click("UI Root/Gameplay/Pause");
        shots.Run(40);
        shots.Save("sights-pause-card.png");
        GameManager.Instance.ReturnFromGame();
        Clock.TimeScale = 1f;
        for (int i = 0; i < 600 && !menus.vehiclemenu!.ActiveSelf; i++) shots.Run(1);
        shots.Run(10);
    }
}
