// The bullet-time camera mid-flight, once for each of its presets, on the first ground: the scripted hunter turns
// onto the nearest animal and shoots, and the picture is taken while the bullet is in view of the camera that
// shows it; then the bullet is taken away before it strikes and the level starts afresh from the pause card for the
// next preset. Alone with --bulletcam; each picture
// is bulletcam-PRESET.png.
using Timberline.Engine.Core;
using Timberline.Engine.Rendering;
using Timberline.Game.Autoplay;
using Timberline.Game.Core;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Save;

internal static class BulletCamShots
{
    public static void Take(Shots shots)
    {
        var menus = AllMenus.Instance;
        DesktopSettings.BulletCamera = true;
        shots.StartFirstLevel();
        shots.Run(30);
        int count = Scenes.FindComponent<AS_ActionCamera>()?.ActionPresets.Count ?? 0;
        for (int p = 0; p < count; p++)
        {
            if (p > 0)
            {
                // A fresh start of the level for each preset, from the pause card (or the results card, should the
                // shot have ended the hunt), so an animal stands in reach.
                if (menus.levelcomplete!.ActiveSelf)
                {
                    shots.Run(120);
                    shots.Click("UI Root/LevelComplete/Card/Rewards/Actions/Retry");
                }
                else
                {
                    shots.Click("UI Root/Gameplay/Pause");
                    shots.Run(20);
                    shots.Click("UI Root/Pause/Card/Restart");
                }
                shots.StartWhenReady();
                shots.Run(30);
            }
            var camera = Scenes.FindComponent<AS_ActionCamera>() ?? throw new InvalidOperationException("the ground has no bullet camera");
            camera.RandomIndex = false;
            camera.PresetIndex = p;
            var preset = camera.ActionPresets[p];
            string name = preset.GetType().Name.Replace("AP_", "", StringComparison.Ordinal).Replace("Preset", "", StringComparison.Ordinal).ToLowerInvariant();
            // The scripted hunter stays at its place, turns onto the nearest animal and shoots when its aim is good.
            var bot = new SceneObject("HuntBot").AddComponent<HuntBot>(b => b.ScopeBeyond = float.PositiveInfinity);
            if (!WaitForFlight(shots, camera, preset is AP_Slowmotion, preset is AP_FastHit ? 0.05f : 0.25f))
                Console.Error.WriteLine($"screens: the {name} preset's bullet was not seen in flight");
            shots.Save($"bulletcam-{name}.png");
            // Taken away before it strikes, so the level runs on for the next preset.
            var bullet = Flying();
            if (bullet != null) SceneObject.Destroy(bullet.SceneObject);
            SceneObject.Destroy(bot.SceneObject);
            if (AS_ActionCamera.AnyTakenOver || camera.timeSetByASK) camera.Skip();
            Clock.TimeScale = 1f;
            shots.Run(2);
        }
        GameManager.Instance.ReturnFromGame();
        for (int i = 0; i < 600 && !menus.vehiclemenu!.ActiveSelf; i++) shots.Run(1);
    }

    // The bullet in flight (the rifles' templates are bullets too, but never active).
    private static AS_Bullet? Flying()
    {
        foreach (var b in Scenes.FindComponents<AS_Bullet>())
            if (b.SceneObject.ActiveInHierarchy) return b;
        return null;
    }

    // Frames until the bullet flies in the showing camera's view, at least `margin` of it in from its edges (the
    // bullet camera once it has the screen, the hunter's own for the preset that only slows time; the quick cut to
    // the target sees the bullet only for the few frames before it strikes, so its margin is small).
    private static bool WaitForFlight(Shots shots, AS_ActionCamera camera, bool ownView, float margin)
    {
        for (int i = 0; i < 1200; i++)
        {
            shots.Run(1);
            var bullet = Flying();
            if (bullet == null || bullet.destroyed) continue;
            var view = ownView ? Camera.Main : (AS_ActionCamera.AnyTakenOver ? camera.MainCamera : null);
            if (view == null) continue;
            var v = view.WorldToViewportPoint(bullet.Transform.Position);
            if (v.Z > view.Near && v.X > margin && v.X < 1f - margin && v.Y > margin && v.Y < 1f - margin) return true;
        }
        return false;
    }
}
