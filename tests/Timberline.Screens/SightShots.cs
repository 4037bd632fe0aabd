// The sights: the garage's range card, then a hunt on the first ground: the wind readout over the plain view, the
// scope's mil reticle at every zoom level of every rifle, the rangefinder's reading (the HUD's RANGE button), a
// miss's report with its hold, and the pause card with the held rifle's range card. Alone with --sights.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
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
        var animal = shots.AimAtFirstAnimal(150);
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
                shots.Hold(animal, 70);
                shots.Save($"reticle-{rifle + 1}-zoom{k + 1}.png");
            }
            if (rifle == 0)
            {
                shots.Click("UI Root/Gameplay/Buttons/Range");
                shots.Run(10);
                shots.Save("rangefinder.png");
                // Off the animal to one side, far enough to pass three metres beside it at its distance, and a
                // little high, and fired: the report names the hold that would have hit.
                var fps = hud.Controller!;
                float away = Vector3.Distance(fps.FPSCamera!.Transform.Position, animal.Transform.Position);
                float aside = MathF.Max(0.6f, MathF.Atan2(3f, away) * MathX.Rad2Deg);
                fps.rotationXtemp += aside;
                fps.rotationYtemp += 0.3f;
                shots.Run(40);
                hud.Shoot(); // the fire button's press
                var report = fps.GetComponent<Timberline.Game.Kit.ShotReport>()!;
                int before = report.Count;
                for (int i = 0; i < 300 && report.Count == before; i++) shots.Run(1);
                shots.Run(10);
                shots.Require(menus.gameplayui, "the hunt after the miss");
                shots.Save("miss-report.png");
                fps.rotationXtemp -= aside;
                fps.rotationYtemp -= 0.3f;
                shots.Hold(animal, 30);
            }
            shots.Click("UI Root/Gameplay/Buttons/Zoom");
            shots.Run(20);
        }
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
