using Timberline.Engine.Core;
using Xunit;
using Xunit.Abstractions;

namespace Timberline.Game.Tests.Hunt;

public sealed class DebugProbe(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        using var host = HuntPlay.Boot();
        var start = HuntPlay.Start(host, 0, 0);
        var bot = new SceneObject("HuntBot").AddComponent<HuntBot>();
        var menus = AllMenus.Instance;
        for (int i = 0; i < 40; i++)
        {
            host.Step(30);
            var animals = SceneObject.FindAllWithTag("Animal").Where(a => a.ActiveInHierarchy).ToArray();
            var p = GameStartManager.Player!;
            var cam = p.GetComponent<FPSController>()!.FPSCamera!;
            o.WriteLine($"t={Clock.Time:F1} play={GameManager.Instance.isGamePlay} left={UserData.remainingTimeForLevel:F1} animals={animals.Length} target={bot.Target?.Name} shots={bot.Shots} fail={menus.levelfail!.ActiveSelf} done={menus.levelcomplete!.ActiveSelf} hud={menus.gameplayui!.ActiveSelf} player={p.Transform.Position} fwd={cam.Transform.Forward} err={bot.LastError:F2} dbg={bot.Debug} rx={p.GetComponent<FPSController>()!.rotationX:F2},{p.GetComponent<FPSController>()!.rotationXtemp:F2} ry={p.GetComponent<FPSController>()!.rotationY:F2} a0={(animals.Length > 0 ? animals[0].Transform.Position : default)}");
        }
    }
}
