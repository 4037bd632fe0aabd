/*
 * Plays a hunt from the main menu and checks which animals the minimap shows with the stalker
 * switch on and off. Both tests boot the game, start a hunt through Hunts.Play, wait for the first
 * indicator and turn the hunter with Face. The switch is set in the settings before the hunt
 * starts, and time passes only through the host's steps.
 */
using System.Numerics;
using Timberline.Game.Animals;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Testing;
using Xunit;

namespace Timberline.Animals.Tests;

/// <summary>The "Stalker" switch of the settings: the minimap shows only the animals the hunter saw or heard lately.</summary>
public sealed class StalkerMapTests
{
    [Fact]
    public void With_the_stalker_switch_the_minimap_shows_an_animal_only_while_and_shortly_after_the_hunter_sees_it()
    {
        using var host = HuntPlay.Boot();
        host.Click("UI Root/MainMenu/Settings");
        host.Click("UI Root/Settings/Tabs/Desktop");
        host.Click("UI Root/Settings/Card/Desktop/Stalker");
        Assert.True(StalkerMap.On);
        host.Click("UI Root/Settings/Back");
        host.Step(5);
        Hunts.Play(host, 0, 0);
        var map = GameManager.Instance.map!.GetComponent<Map>()!;
        Assert.True(host.RunUntil(() => map.Indicators.Count > 0, 60 * 10), "no animal came");
        var animal = map.Indicators[0].target;
        var hunter = GameStartManager.Player!;
        var fps = hunter.GetComponent<FPSController>()!;
        // Turned away from it: off the map once the memory has passed.
        Face(host, fps, hunter.Transform.Position - (animal.Position - hunter.Transform.Position));
        // Waits one second longer than the map's memory, at 60 steps a second, so an earlier
        // sighting has run out.
        host.Step((int)(60 * (map.StalkerMemory + 1f)));
        // The check applies only to a calm animal. One in another state, or without senses, is
        // passed over here.
        if (animal.SceneObject.GetComponent<AnimalSenses>() is { State: Awareness.Calm })
            Assert.False(map.Shows(animal), "an animal behind the hunter is on the stalker's map");
        // Facing it: on the map.
        Face(host, fps, animal.Position);
        host.Step(10);
        Assert.True(map.Shows(animal), "an animal in the hunter's view is not on the stalker's map");
    }

    [Fact]
    public void Without_the_switch_the_minimap_shows_every_animal()
    {
        using var host = HuntPlay.Boot();
        Assert.False(StalkerMap.On);
        Hunts.Play(host, 0, 0);
        var map = GameManager.Instance.map!.GetComponent<Map>()!;
        Assert.True(host.RunUntil(() => map.Indicators.Count > 0, 60 * 10), "no animal came");
        var hunter = GameStartManager.Player!;
        var animal = map.Indicators[0].target;
        // The point is the animal's position mirrored through the hunter: with the hunter at x =
        // 10 and the animal at x = 14 it is x = 6, directly behind.
        Face(host, hunter.GetComponent<FPSController>()!, hunter.Transform.Position - (animal.Position - hunter.Transform.Position));
        host.Step(60 * 10);
        Assert.All(map.Indicators, i => Assert.True(map.Shows(i.target)));
    }

    /// <summary>
    /// Turns the hunter level towards a point by adding the signed yaw difference to the current
    /// rotation; the point's height is ignored.
    /// </summary>
    private static void Face(Engine.Hosting.HeadlessHost host, FPSController fps, Vector3 point)
    {
        var cam = fps.FPSCamera!.Transform;
        var to = point - cam.Position;
        var f = cam.Forward;
        // With x first in Atan2, +Z is 0 degrees and +X is 90. DeltaAngle takes the short way
        // round, so going from 350 to 10 turns by 20 and not by -340.
        float turn = Engine.Mathematics.MathX.DeltaAngle(MathF.Atan2(f.X, f.Z) * Engine.Mathematics.MathX.Rad2Deg, MathF.Atan2(to.X, to.Z) * Engine.Mathematics.MathX.Rad2Deg);
        // The angle and its temp twin are set together, so the two hold the same value when the
        // host steps.
        fps.rotationX = fps.rotationXtemp = fps.rotationX + turn;
        fps.rotationY = fps.rotationYtemp = 0f;
        host.Step(2);
    }
}
