// The hunt on each ground with the HUD and the minimap, and the view through the scope: the level buttons, the
// touch layout, the view turned onto the animal the scripted hunter would shoot first, then the HUD's zoom button.
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Menus;


internal static class HuntShots
{
    public static void Take(Shots shots)
    {
        var menus = AllMenus.Instance;
        for (int episode = 0; episode < GameConstants.scenes.Length; episode++)
        {
            shots.StartFirstLevel(episode);
            // Turned onto the first animal, in the touch layout, whose zoom button the scope's picture presses.
            shots.AimAtFirstAnimal(120);
            string ground = episode == 0 ? "pine" : "cedar";
            shots.Save($"hunt-{ground}.png");
            if (episode == 0)
            {
                shots.Click("UI Root/Gameplay/Buttons/Zoom");
                shots.Run(40);
                shots.Save("scope.png");
                shots.Click("UI Root/Gameplay/Buttons/Zoom");
                shots.Run(5);
            }
            shots.Click("UI Root/Gameplay/Pause");
            shots.Run(10);
            GameManager.Instance.ReturnFromGame();
            Clock.TimeScale = 1f;
            for (int i = 0; i < 600 && !menus.vehiclemenu!.ActiveSelf; i++) shots.Run(1);
            shots.Run(10);
        }
    }
}
