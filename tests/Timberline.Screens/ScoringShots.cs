// The minimap close up at two facings, the results card of a level won by the scripted hunter (as it opens and once
// its buttons show) and the mode cards with the later modes locked, on the first ground:
//   dotnet run --project tests/Timberline.Screens -- --scoring --out DIR
// writes loading-mission.png (the first level's mission, which pays for clean shots), map-ahead.png, map-turned.png (the map's corner of the screen), results-open.png, results.png and
// modes-locked.png.
using Timberline.Engine.Core;
using Timberline.Game.Autoplay;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Widgets;

internal static class ScoringShots
{
    public static void Take(Shots shots, string outDir)
    {
        var menus = AllMenus.Instance;
        menus.HideMenus();
        menus.vehiclemenu!.SetActive(true);
        shots.Run(5);
        shots.Click("UI Root/Garage/Play");
        shots.Run(20);
        shots.Click("UI Root/Modes/Mode0");
        shots.Run(60);
        shots.Click("UI Root/Levels/Pages/ModesLevelGrid/Mode0/Level0");
        shots.WaitUntilReady();
        shots.Save("loading-mission.png");
        shots.Click("UI Root/Loading/Touch");
        shots.Run(240); // the zone's animal comes in and the map settles
        var fps = GameStartManager.Player!.GetComponent<FPSController>()!;
        SaveMap(shots, outDir, "map-ahead.png");
        fps.rotationX = fps.rotationXtemp = fps.rotationX + 90f;
        shots.Run(20);
        SaveMap(shots, outDir, "map-turned.png");
        fps.rotationX = fps.rotationXtemp = fps.rotationX - 90f;
        shots.Run(10);

        new SceneObject("HuntBot").AddComponent<HuntBot>();
        for (int i = 0; i < 60 * 120 && !menus.levelcomplete!.ActiveSelf; i++) shots.Run(1);
        shots.Require(menus.levelcomplete, "the results screen");
        shots.Run(20);
        shots.Save("results-open.png");
        shots.Run(130);
        shots.Save("results.png");
        shots.Click("UI Root/LevelComplete/Card/Rewards/Actions/Garage");
        for (int i = 0; i < 600 && !menus.vehiclemenu!.ActiveSelf; i++) shots.Run(1);
        shots.Run(10);
        shots.Click("UI Root/Garage/Play");
        shots.Run(30);
        shots.Save("modes-locked.png");
    }

    // The screen, then the minimap's corner of it cut out.
    private static void SaveMap(Shots shots, string outDir, string name)
    {
        shots.Save(name);
        var disc = Scenes.FindComponents<Widget>().First(w => w.SceneObject.Name == "Disc" && w.IsActiveAndEnabled);
        var r = disc.ScreenRect;
        float pad = r.Width * 0.35f;
        string path = Path.Combine(outDir, name);
        var image = Raylib_cs.Raylib.LoadImage(path);
        Raylib_cs.Raylib.ImageCrop(ref image, new Raylib_cs.Rectangle(MathF.Max(0f, r.X - pad), MathF.Max(0f, r.Y - pad), r.Width + 2f * pad, r.Height + 2f * pad));
        Raylib_cs.Raylib.ImageResize(ref image, image.Width * 2, image.Height * 2);
        Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
