/*
 * Prints a trace of one hunt, level 1 of mode 1 on ground 1, for reading in the test output; it
 * asserts nothing, so only an exception fails it. It first casts a ray from the player's eye
 * towards each spawner to show what stands in the way, then lets a HuntBot play and writes a line
 * after every sixty frames.
 */
using Timberline.Engine.Core;
using Timberline.Game.Tests.Levels;
using Xunit;
using Xunit.Abstractions;

namespace Timberline.Game.Tests.Hunt;

public sealed class DebugProbe(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        using var host = HuntPlay.Boot();
        host.Click("UI Root/MainMenu/Play");
        // Must come before the mode and level buttons are pressed, since it opens them and chooses
        // the ground.
        HuntPlay.UnlockEverything(1);
        host.Click("UI Root/Garage/Play");
        host.Click("UI Root/Modes/Mode1");
        Hunts.WaitCentred(host, 1);
        Hunts.ToTouchToStart(host, 1, 1);
        host.Click("UI Root/Loading/Touch");
        host.Step();
        var start = Scenes.FindComponent<GameStartManager>()!;
        var root = start.Root(1, 1)!;
        var eye = GameStartManager.Player!.Transform.Position + new System.Numerics.Vector3(0, 1.62f, 0);
        foreach (var z in root.GetComponentsInChildren<EnemySpawner>())
        {
            var to = z.Transform.Position - new System.Numerics.Vector3(0, 2f, 0);
            var d = to - eye;
            // The ray stops two units short of the target point, so something standing right at it
            // is not reported as blocking.
            bool hit = Timberline.Engine.Physics.Physics.Raycast(eye, System.Numerics.Vector3.Normalize(d), out var h, d.Length() - 2f, Timberline.Engine.Physics.Physics.DefaultRaycastLayers);
            o.WriteLine($"zone {z.Transform.Position} dist {d.Length():F0} blocked={hit} by {(hit ? h.Collider?.SceneObject.Name + " tag " + h.Collider?.SceneObject.Tag + " at " + h.Distance.ToString("F0") : "")}");
        }
        var bot = new SceneObject("HuntBot").AddComponent<HuntBot>();
        for (int i = 0; i < 20; i++)
        {
            host.Step(60);
            var animals = SceneObject.FindAllWithTag("Animal").Where(a => a.ActiveInHierarchy).ToArray();
            var p = GameStartManager.Player!;
            o.WriteLine($"t={Clock.Time:F1} left={UserData.remainingTimeForLevel:F1} animals={animals.Length} target={bot.Target?.Name} shots={bot.Shots} err={bot.LastError:F2} player={p.Transform.Position} a={string.Join(";", animals.Select(a => a.Transform.Position.ToString("F0", null)))}");
        }
    }
}
