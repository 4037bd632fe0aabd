// The minimap's animal markers in a real hunt, frame by frame: a marker is on the disc from the first frame it
// shows, including the frames between two physics steps in which the spawners add animals.
using System.Numerics;
using Timberline.Engine.Hosting;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Testing;
using Xunit;

namespace Timberline.Hud.Tests;

public sealed class MinimapMarkerTests
{
    [Fact]
    public void Every_marker_that_shows_sits_on_the_disc_even_in_the_frame_its_animal_came()
    {
        // Frames shorter than the physics step, as on a fast screen: some frames run no physics step at all.
        using var host = GameScenario.Boot(new HostOptions { LogToConsole = false, FixedDelta = 1f / 144f }).Host;
        Hunts.ToLevels(host, 0);
        host.Click(Hunts.LevelPath(0, 0));
        var loading = Hunts.Registry.loading!.GetComponent<Timberline.Game.Menus.LoadingScene>()!;
        Assert.True(host.RunUntil(() => loading.TouchToStartLabel!.ActiveSelf, 144 * 10));
        host.Click("UI Root/Loading/Touch");
        var map = GameManager.Instance.map!.GetComponent<Map>()!;
        int most = 0;
        for (int frame = 0; frame < 144 * 12; frame++)
        {
            host.Step();
            foreach (var ind in map.Indicators)
            {
                var marker = ind.sprite;
                if (!marker.SceneObject.ActiveInHierarchy) continue;
                // Where the dot is drawn: the marker's place plus its dot's offset, from the disc's centre.
                var at = marker.LocalPosition + (marker.ChildCount > 0 ? marker.GetChild(0).LocalPosition : Vector3.Zero);
                float off = new Vector2(at.X, at.Y).Length();
                Assert.True(off <= map.radius + 0.5f, $"frame {frame}: a marker shows {off:F0} from the centre of a disc of {map.radius}");
            }
            most = Math.Max(most, map.Indicators.Count);
        }
        Assert.True(most >= 2, $"only {most} animals came");
    }
}
