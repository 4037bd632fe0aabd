// The mode, ground and level screens, the loading screen (its bar half full, then "touch to start"), and the
// pause, fail and results screens over a hunt, reached through the game's own buttons. When the hunting grounds
// are not registered (a build without them), a small stand-in ground is loaded in their place so the loading
// and in-hunt screens can still be seen.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Save;

/// <summary>Takes the level screens' pictures.</summary>
internal static class LevelShots
{
    public static void Take(Shots shots)
    {
        foreach (var name in GameConstants.scenes)
            if (!Scenes.IsRegistered(name))
            {
                Scenes.Register(name, StandInGround);
                standIn = true;
            }
        // Some progress, so the buttons show stars and open levels.
        SettingsStore.SetInt("Mode1CIRCUITFirst Light0CollectedStars", 3);
        SettingsStore.SetInt("Mode1CIRCUITMeadow Pair1CollectedStars", 2);
        SettingsStore.SetInt("Mode1CIRCUITMeadow Pair1Lock", 0);
        SettingsStore.SetInt("Mode1CIRCUITForest Edge2Lock", 0);
        var menus = AllMenus.Instance;

        menus.HideMenus();
        menus.mainmenu!.SetActive(true);
        shots.Click("UI Root/MainMenu/Play");
        shots.Run(10);
        shots.Click("UI Root/Garage/Play");
        shots.Run(20);
        shots.Save("modes.png");

        shots.Click("UI Root/Modes/Grounds");
        shots.Run(20);
        shots.Save("episodes.png");
        shots.Click("UI Root/Episodes/Back");
        shots.Run(5);

        shots.Click("UI Root/Modes/Mode0");
        shots.Run(60);
        shots.Save("levels.png");

        shots.Click("UI Root/Levels/Pages/ModesLevelGrid/Mode0/Level2");
        var loading = menus.loading!.GetComponent<LoadingScene>()!;
        for (int i = 0; i < 600 && loading.progressBar!.Value < 0.45f; i++) shots.Run(1);
        shots.Save("loading.png");
        shots.WaitUntilReady();
        shots.Run(5);
        shots.Save("loading-ready.png");

        StartHunt(shots, menus);
        shots.Run(30);
        // The desktop layout has no pause button on screen: Escape opens the card there, as here.
        if (shots.Showing("UI Root/Gameplay/Pause")) shots.Click("UI Root/Gameplay/Pause");
        else menus.ShowMenu(menus.gameplayui!, menus.pausemenu!);
        shots.Settle(menus.pausemenu, "the pause screen");
        shots.Save("pause.png");
        shots.Click("UI Root/Pause/Card/Resume");
        shots.Run(5);

        UserData.remainingTimeForLevel = -0.2f;
        menus.gameplayui!.GetComponent<GameplayData>()?.SetData();
        GameManager.Instance.TimeUp(1f);
        for (int i = 0; i < 120 && !menus.levelfail!.ActiveSelf; i++) shots.Run(1);
        shots.Settle(menus.levelfail, "the fail screen");
        shots.Save("fail.png");

        shots.Click("UI Root/LevelFail/Card/Restart");
        shots.WaitUntilReady();
        StartHunt(shots, menus);
        shots.Run(30);
        UserData.remainingTimeForLevel = 71.4f;
        GameManager.Instance.LevelComplete(3f);
        for (int i = 0; i < 400 && !menus.levelcomplete!.ActiveSelf; i++) shots.Run(1);
        shots.Run(130); // the continue button shows two seconds after the results
        shots.Save("results.png");
        shots.Click("UI Root/LevelComplete/Card/Rewards/Actions/Garage");
        for (int i = 0; i < 300 && !menus.vehiclemenu!.ActiveSelf; i++) shots.Run(1);
        shots.Run(10);
        shots.Save("garage-after-hunt.png");
    }

    private static bool standIn;

    // The touch on the loading screen; with a stand-in ground, also what a ground's level start does for the menus.
    // A real ground's hunt that does not start is an error: the pictures after it would show the wrong screens.
    private static void StartHunt(Shots shots, AllMenus menus)
    {
        shots.Click("UI Root/Loading/Touch");
        var gm = GameManager.Instance;
        if (!gm.isGamePlay && !standIn) throw new InvalidOperationException("the start card's click did not start the hunt");
        if (!gm.isGamePlay)
        {
            gm.isGamePlay = true;
            UserData.remainingTimeForLevel = gm.currentLevel!.timeForLevel;
            menus.gameplayui!.SetActive(true);
        }
        shots.Run(2);
    }

    /// <summary>
    /// A loader written as an iterator: each value it yields is the progress so far, from 1/40 up
    /// to 1 when the scene is complete.
    /// </summary>
    private static IEnumerable<float> StandInGround(SceneContext ctx)
    {
        // 39 steps with no work in them, up to 0.975, spread the loading out so that the bar can
        // be caught half full.
        for (int i = 1; i < 40; i++) yield return i / 40f;
        RenderSettings.SkyTop = new Color(0.24f, 0.45f, 0.80f);
        RenderSettings.SkyHorizon = new Color(0.78f, 0.85f, 0.92f);
        RenderSettings.SkyGround = new Color(0.45f, 0.48f, 0.42f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.76f, 0.83f, 0.90f);
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 260f;
        var sun = new SceneObject("Sun").AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.05f; });
        sun.Transform.EulerAngles = new Vector3(36f, 62f, 0f);
        RenderSettings.Sun = sun;
        // 400 m square in 100 by 100 cells, so 4 m each. The colour follows the slope: grass where
        // the normal's Y is 0.9 or more, grey at 0.78 or less, and an even blend at 0.84.
        var ground = Meshes.Grid(new Vector3(-200f, 0f, -200f), new Vector2(400f, 400f), 100, 100,
            (x, z) => TerrainNoise.Fractal(4, x / 60f, z / 60f, 4) * 9f,
            (p, n) => Color.Lerp(new Color(0.33f, 0.55f, 0.22f), new Color(0.5f, 0.49f, 0.46f), MathX.Clamp01((0.9f - n.Y) / 0.12f)));
        new SceneObject("Ground").AddComponent<MeshRenderer>(r => { r.Mesh = ground; r.SharedMaterial = new Material(Color.White, null, "ground"); });
        // One mesh and one material serve all 160 trees.
        var pine = Meshes.Cone(1.6f, 5f, new Color(0.16f, 0.38f, 0.20f), 7);
        var pineMaterial = new Material(Color.White, null, "pine");
        for (int i = 0; i < 160; i++)
        {
            // Scatters the trees without random numbers, so every run matches. For i = 1, x is (37
            // - 48) * 3.7 = -40.7 and z is 20 + 53 * 2.4 = 147.2. The remainders repeat after 97
            // and 89 trees, but never both together within 160, so no two trees share a spot.
            float x = (i * 37 % 97 - 48) * 3.7f, z = 20f + (i * 53 % 89) * 2.4f;
            var tree = new SceneObject("Pine" + i);
            // The same noise, scale and height as the ground mesh, which puts each tree on the
            // surface; change the two together.
            tree.Transform.Position = new Vector3(x, TerrainNoise.Fractal(4, x / 60f, z / 60f, 4) * 9f, z);
            tree.AddComponent<MeshRenderer>(r => { r.Mesh = pine; r.SharedMaterial = pineMaterial; });
        }
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        // Stands behind the nearest trees, which begin at z = 20, and looks along +Z over them.
        cam.Transform.Position = new Vector3(0f, 12f, -10f);
        cam.Transform.LookAt(new Vector3(0f, 6f, 60f));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.Near = 0.2f; c.Far = 600f; });
        new SceneObject("Level start").AddComponent<GameStartManager>();
        yield return 1f;
    }
}
