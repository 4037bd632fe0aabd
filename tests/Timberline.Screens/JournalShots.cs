// A hunt played out by the scripted hunter, then "Watch the shot" from its card at two angles of the replay's camera,
// and the Journal with that hunt in its totals and plots (--journal takes only these): watch-1.png, watch-2.png,
// journal.png.
using Timberline.Engine.Core;
using Timberline.Game.Autoplay;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;

internal static class JournalShots
{
    public static void Take(Shots shots)
    {
        var menus = AllMenus.Instance;
        shots.StartFirstLevel();
        _ = new SceneObject("HuntBot").AddComponent<HuntBot>();
        for (int i = 0; i < 12000 && !menus.levelcomplete!.ActiveSelf && !menus.levelfail!.ActiveSelf; i++) shots.Run(1);
        string card = menus.levelcomplete!.ActiveSelf ? "LevelComplete" : "LevelFail";
        shots.Run(150);

        shots.Click($"UI Root/{card}/Watch");
        var view = shots.Find<ShotReplayView>("UI Root/" + ShotReplayScreen.PanelName);
        // Part way along the flight, from behind the line of fire; then from the side and farther out, near the end.
        for (int i = 0; i < 900 && view.FlightTime < view.Flight.Duration * 0.4f; i++) shots.Run(1);
        shots.Save("watch-1.png");
        view.Yaw += 100f;
        view.Pitch = 20f;
        view.Distance = 12f;
        for (int i = 0; i < 900 && view.FlightTime < view.Flight.Duration * 0.9f; i++) shots.Run(1);
        shots.Save("watch-2.png");
        shots.Click("UI Root/" + ShotReplayScreen.PanelName + "/Back");
        shots.Run(10);

        GameManager.Instance.ReturnFromGame();
        Clock.TimeScale = 1f;
        for (int i = 0; i < 600 && !menus.vehiclemenu!.ActiveSelf; i++) shots.Run(1);
        menus.HideMenus();
        menus.mainmenu!.SetActive(true);
        shots.Run(20);
        shots.Click("UI Root/MainMenu/Journal");
        shots.Run(30);
        shots.Save("journal.png");
    }
}
