// Animals that notice the hunter, on the first ground: a deer that has seen him (head up, facing him) through the
// scope, a herd bolting through the scope, the blood trail of a wounded deer, and the shot report after a bullet
// struck the ground beside a deer.
// The animals are stood in front of the hunter's view and their states set, so each picture shows its moment.
//   dotnet run --project tests/Timberline.Screens -- --stalk --out DIR   (stalk-alert.png, stalk-herd.png, stalk-blood.png,
//   stalk-blood-scope.png, stalk-miss.png)
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Animals;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using TerrainLand = Timberline.Engine.Landforms.Terrain;

internal static class StalkShots
{
    public static void Take(Shots shots)
    {
        var menus = AllMenus.Instance;
        shots.StartFirstLevel();
        shots.Run(5);
        // The touch layout, whose buttons the pictures press.
        menus.gameplayui!.GetComponent<SniperHudInput>()!.PlayByTouch();
        shots.Run(2);
        foreach (var z in Scenes.FindComponents<EnemySpawner>()) z.MaxObject = 0;
        foreach (var s in Disturbances.Animals.ToArray()) SceneObject.Destroy(s.SceneObject);
        UserData.remainingTimeForLevel = 900f;
        shots.Run(2);

        var hunter = GameStartManager.Player!;
        var fps = hunter.GetComponent<FPSController>()!;
        var cam = fps.FPSCamera!.Transform;
        var ahead = Clearest(cam.Position, 120f);
        var side = new Vector3(ahead.Z, 0f, -ahead.X);
        var deer = AnimalTemplates.Build("Deer")!.Root;

        // An alert deer at 32 m, staring at the hunter.
        var alert = Place(deer, cam.Position + ahead * 32f, -ahead + side * 0.8f);
        shots.Run(30);
        alert.Alert(AwarenessCause.Seen, hunter.Transform.Position);
        Look(fps, cam, alert.Transform.Position + new Vector3(0f, 1.2f, 0f));
        shots.Run(40);
        shots.Click("UI Root/Gameplay/Buttons/Zoom");
        for (int i = 0; i < 2; i++) hunter.GetComponent<GunHanddle>()!.CurrentGun!.ZoomDelta(1);
        shots.Run(50);
        shots.Save("stalk-alert.png");
        shots.Click("UI Root/Gameplay/Buttons/Zoom");
        SceneObject.Destroy(alert.SceneObject);

        // A herd of four at 110 m: the first bolts, the others with it, across the view.
        var zone = Scenes.FindComponent<EnemySpawner>();
        var herd = new List<AnimalSenses>();
        for (int i = 0; i < 4; i++)
            herd.Add(Place(deer, cam.Position + ahead * (110f + 6f * (i % 2)) + side * (i - 1.5f) * 5f, side));
        foreach (var h in herd) h.Herd = zone;
        shots.Run(30);
        Look(fps, cam, herd[1].Transform.Position + side * 12f + new Vector3(0f, 1f, 0f));
        shots.Run(30);
        shots.Click("UI Root/Gameplay/Buttons/Zoom");
        hunter.GetComponent<GunHanddle>()!.CurrentGun!.ZoomDelta(1);
        shots.Run(20);
        herd[0].Flee(AwarenessCause.Heard, herd[0].Transform.Position - side * 30f, null);
        shots.Run(45);
        shots.Save("stalk-herd.png");
        shots.Click("UI Root/Gameplay/Buttons/Zoom");
        foreach (var h in herd) SceneObject.Destroy(h.SceneObject);
        shots.Run(5);

        // A deer wounded 18 m off runs away bleeding: its trail on the ground, unzoomed, a few seconds on.
        var hurt = Place(deer, cam.Position + ahead * 12f + side * 2f, side);
        shots.Run(20);
        var damage = hurt.GetComponent<DamageManager>()!;
        damage.hp = 1000;
        damage.ApplyDamage(10, 0);
        shots.Run(150);
        // The view on the trail a third of the way from the splash to the deer.
        var blood = BloodTrail.Marks!;
        Look(fps, cam, blood[blood.Count / 3].Position);
        shots.Run(30);
        shots.Save("stalk-blood.png");
        shots.Click("UI Root/Gameplay/Buttons/Zoom");
        shots.Run(40);
        shots.Save("stalk-blood-scope.png");
        shots.Click("UI Root/Gameplay/Buttons/Zoom");
        SceneObject.Destroy(hurt.SceneObject);
        shots.Run(5);

        // The shot's own picture, not the bullet's camera.
        Timberline.Game.Save.DesktopSettings.BulletCamera = false;
        // A deer at 60 m and a shot that strikes the ground three metres beside it: the report after the miss.
        var missed = Place(deer, cam.Position + ahead * 60f, side);
        shots.Run(30);
        var land = TerrainLand.Active!;
        var beside = missed.Transform.Position + side * 3f;
        beside.Y = land.HeightAt(beside.X, beside.Z);
        Look(fps, cam, beside);
        shots.Run(60);
        var gun = hunter.GetComponent<GunHanddle>()!.CurrentGun!;
        for (int i = 0; i < 300 && !(gun.AmmoIn >= 1 && gun.gunState == 0); i++) shots.Run(1);
        int reports = hunter.GetComponentInChildren<ShotReport>(true)?.Count ?? 0;
        menus.gameplayui!.GetComponent<SniperHudInput>()!.Shoot();
        for (int i = 0; i < 240 && (hunter.GetComponentInChildren<ShotReport>(true)?.Count ?? 0) == reports; i++) shots.Run(1);
        shots.Run(30);
        shots.Save("stalk-miss.png");

        shots.Click("UI Root/Gameplay/Pause");
        shots.Run(10);
        Timberline.Game.Core.GameManager.Instance.ReturnFromGame();
        Clock.TimeScale = 1f;
        for (int i = 0; i < 600 && !menus.vehiclemenu!.ActiveSelf; i++) shots.Run(1);
        shots.Run(10);
    }

    // The way from the eye along which the ground is open and in view farthest, of 72 around.
    private static Vector3 Clearest(Vector3 eye, float reach)
    {
        Disturbances.Refresh();
        var land = TerrainLand.Active!;
        var best = Vector3.UnitZ;
        float score = float.NegativeInfinity;
        for (int i = 0; i < 72; i++)
        {
            float a = i * MathF.Tau / 72f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float s = 0f;
            for (float d = 20f; d <= reach; d += 10f)
            {
                var p = eye + dir * d;
                if (!land.Covers(p.X, p.Z)) { s -= 100f; break; }
                p.Y = land.HeightAt(p.X, p.Z) + 1f;
                if (!AnimalSenses.OverLand(eye, p)) s -= 10f;
                s += Disturbances.Trees?.Openness(eye, p) ?? 1f;
            }
            if (s > score) { score = s; best = dir; }
        }
        return best;
    }

    private static AnimalSenses Place(SceneObject template, Vector3 at, Vector3 facing)
    {
        var land = TerrainLand.Active!;
        at.Y = land.HeightAt(at.X, at.Z);
        var o = SceneObject.Clone(template, at, Rotations.Look(facing));
        o.SetActive(true);
        return o.GetComponent<AnimalSenses>()!;
    }

    // The view turned onto a point: the controller's yaw (relative to the body) and pitch, eased in at once.
    private static void Look(FPSController fps, Transform cam, Vector3 point)
    {
        var to = point - cam.Position;
        var f = cam.Forward;
        float turn = MathX.DeltaAngle(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg);
        float pitch = MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * MathX.Rad2Deg;
        fps.rotationX = fps.rotationXtemp = fps.rotationX + turn;
        fps.rotationY = fps.rotationYtemp = pitch;
    }
}
