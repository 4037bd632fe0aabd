// The land of each ground as the first level leaves it, without the HUD: a wide view from above the hunter's start,
// the first zone's clearing and the path to it seen from the start, the clearing from above, and a forest edge
// where a path runs into the trees, seen from the path.
//   dotnet run --project tests/Timberline.Screens -- --land --out DIR   (land-GROUND-wide.png, -zone.png, -above.png, -edge.png)
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Rendering;
using Timberline.Game.Core;
using Timberline.Game.Grounds;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;

internal static class LandShots
{
    public static void Take(Shots shots)
    {
        var menus = AllMenus.Instance;
        for (int episode = 0; episode < GameConstants.scenes.Length; episode++)
        {
            shots.StartFirstLevel(episode);
            shots.Run(10);
            for (int i = 0; i < 600 && Scenes.FindComponent<GrownLand>() == null; i++) shots.Run(1);
            var land = Scenes.FindComponent<GrownLand>()?.Land ?? throw new InvalidOperationException("no land in the hunt");
            var hunter = GameStartManager.Player!;
            var fps = hunter.GetComponent<FPSController>()!;
            var own = fps.FPSCamera!.GetComponent<Camera>()!;
            own.Enabled = false;
            menus.gameplayui!.SetActive(false);
            var o = new SceneObject("Land Camera") { Tag = Camera.MainTag };
            var cam = o.AddComponent<Camera>(c => { c.Near = 0.1f; c.Far = 2500f; c.FieldOfView = 60f; c.Depth = 10f; });
            string ground = episode == 0 ? "pine" : "cedar";
            var start = hunter.Transform.Position;
            var zone = Scenes.FindComponent<Timberline.Game.Animals.EnemySpawner>()!.Transform.Position;
            var flat = Vector3.Normalize(new Vector3(zone.X - start.X, 0f, zone.Z - start.Z));

            void View(string name, Vector3 eye, Vector3 at)
            {
                o.Transform.Position = eye;
                o.Transform.LookAt(at);
                shots.Run(3);
                shots.Save($"land-{ground}-{name}.png");
            }

            View("wide", start - flat * 60f + new Vector3(0f, 45f, 0f), zone);
            View("zone", start - flat * 6f + new Vector3(0f, 4f, 0f), land.GroundPoint(zone.X, zone.Z));
            var side = new Vector3(flat.Z, 0f, -flat.X);
            View("above", zone - flat * 50f + side * 20f + new Vector3(0f, 40f, 0f), land.GroundPoint(zone.X, zone.Z));
            // Along the longest path, from 25 m short of where it meets the trees, towards 15 m into them.
            var path = land.Paths.OrderByDescending(p => p.Length).FirstOrDefault();
            if (path != null)
            {
                var trunks = Runtime.Current.Objects.Where(t => t.Tag == LandBuilder.WoodTag).Select(t => t.Transform.Position).ToArray();
                int entry = path.Length / 2;
                for (int i = 0; i < path.Length; i++)
                    if (trunks.Count(t => Vector3.DistanceSquared(t, path[i]) < 100f) >= 3) { entry = i; break; }
                int Walk(int from, float metres, int dir)
                {
                    int k = from;
                    for (float d = 0f; d < metres && k + dir >= 0 && k + dir < path.Length; k += dir) d += Vector3.Distance(path[k], path[k + dir]);
                    return k;
                }
                var eye = path[Walk(entry, 25f, -1)] + new Vector3(0f, 1.7f, 0f);
                View("edge", eye, path[Walk(entry, 15f, 1)] + new Vector3(0f, 2.5f, 0f));
            }
            SceneObject.Destroy(o);
            own.Enabled = true;
            menus.gameplayui.SetActive(true);
            shots.Run(10);
            if (shots.Showing("UI Root/Gameplay/Pause")) shots.Click("UI Root/Gameplay/Pause");
            shots.Run(10);
            GameManager.Instance.ReturnFromGame();
            Clock.TimeScale = 1f;
            for (int i = 0; i < 600 && !menus.vehiclemenu!.ActiveSelf; i++) shots.Run(1);
            shots.Run(10);
        }
    }
}
