// The hunt on each ground with the HUD and the minimap, and the view through the scope: the level buttons, the
// touch, the scripted hunter turning onto the nearest animal through the look pad, then the HUD's zoom button.
using Timberline.Engine.Core;
using Timberline.Game.Autoplay;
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
            var bot = new SceneObject("HuntBot").AddComponent<HuntBot>(b => b.ScopeBeyond = float.PositiveInfinity);
            // Turned onto the first animal, before the shot (the scripted hunter waits until the view has settled).
            for (int i = 0; i < 600 && (bot.Target == null || !(bot.LastError < 1.5f)); i++) shots.Run(1);
            bot.Enabled = false;
            shots.Run(20);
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
            SceneObject.Destroy(bot.SceneObject);
            shots.Click("UI Root/Gameplay/Pause");
            shots.Run(10);
            GameManager.Instance.ReturnFromGame();
            Clock.TimeScale = 1f;
            for (int i = 0; i < 600 && !menus.vehiclemenu!.ActiveSelf; i++) shots.Run(1);
            shots.Run(10);
        }
    }
}
