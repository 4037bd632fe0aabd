/*
 * Pins down how the game's singleton managers live: a lookup creates a missing one, a second copy
 * is removed, a destroyed one is replaced by a fresh one, and those of the menu scene outlast
 * scene loads. Most tests build their objects by hand in a bare headless host; the scene-load test
 * and the constants test boot the whole game. Removal is checked only after a Step. The last test
 * leaves the managers aside and compares the shared constants with the catalogues and registered
 * scenes.
 */
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.Core;

public sealed class SingletonTests
{
    /// <summary>
    /// Records its own destruction in a plain field, which stays readable after the component is
    /// gone, so a test can tell that the neighbours of a removed manager went with it.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public bool Destroyed;
        protected override void OnDestroyed() => Destroyed = true;
    }

    [Fact]
    public void A_lookup_with_nothing_in_the_scene_creates_one_hidden_instance()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var first = MetaData.Instance;
        Assert.Same(first, MetaData.Instance);
        Assert.True(first.SceneObject.Hidden);
        Assert.True(first.SceneObject.KeepsAcrossLoads);
        Assert.Single(first.SceneObject.Components);
    }

    [Fact]
    public void A_second_copy_of_a_registered_manager_is_removed_with_its_other_components()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var first = new SceneObject("First").AddComponent<GameStatesManager>();
        var second = new SceneObject("Second");
        var probe = second.AddComponent<Probe>();
        // Added after the probe, so the object already carries another component when the
        // duplicate is found. The whole object goes, not just the extra manager.
        second.AddComponent<GameStatesManager>();
        host.Step();
        Assert.False(SceneObject.Exists(second));
        Assert.True(probe.Destroyed);
        Assert.Same(first, GameStatesManager.Instance);
    }

    [Fact]
    public void The_game_manager_is_registered_by_its_first_lookup_not_on_creation()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var obj = new SceneObject("Managers");
        var gm = obj.AddComponent<GameManager>();
        Assert.False(obj.KeepsAcrossLoads);
        // HasInstance only asks and does not register, so it must be read before Instance. The
        // lookup then adopts the manager already in the scene instead of creating one.
        Assert.False(GameManager.HasInstance);
        Assert.Same(gm, GameManager.Instance);
    }

    [Fact]
    public void A_lookup_after_the_instance_was_destroyed_makes_a_new_one_and_state_is_lost()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var first = GameStatesManager.Instance;
        // Any state other than MAINMENU would do: the new instance must show the default again,
        // not this value.
        first.currentState = GameStatesManager.State.SETTINGS;
        SceneObject.Destroy(first.SceneObject);
        // Lets the destruction take effect before the next lookup.
        host.Step();
        var second = GameStatesManager.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(GameStatesManager.State.MAINMENU, second.currentState);
    }

    [Fact]
    public void Managers_of_the_menu_scene_survive_later_scene_loads()
    {
        using var host = GameScenario.Boot(settle: 1);
        var user = UserData.Instance;
        Scenes.Load("EmptyScene");
        host.Step();
        Assert.Same(user, UserData.Instance);
        // Identity alone is not enough, since a reference can outlive its destroyed object; this
        // shows the object itself is still in the scene.
        Assert.True(SceneObject.Exists(user.SceneObject));
    }

    // The garage charges the price constant and shows the catalogue's; the loading screen opens the scene a ground's
    // constant names; the level screen lays out a ground's worth of levels per mode; a level's stored keys carry its
    // type's name. Each pair has to agree, or a screen shows one thing and the game does another.
    [Fact]
    public void The_shared_constants_agree_with_the_catalogues_and_the_scenes_they_name()
    {
        using var game = GameScenario.Boot(settle: 1);
        Assert.Equal(GameConstants.totalVehicles, VehicleCatalogue.Vehicles.Count);
        // Compared position by position, so the same prices in another order fail: a vehicle's
        // index has to mean the same vehicle in both lists.
        Assert.Equal(GameConstants.vehiclesPrices, VehicleCatalogue.Vehicles.Select(v => v.Price));
        Assert.Equal(GameConstants.totalEpisodes, GameConstants.scenes.Length);
        Assert.Equal(GameConstants.totalEpisodes, GameConstants.episodesPrices.Length);
        // Checked by registration alone; none of these scenes is loaded here.
        Assert.All(GameConstants.scenes, s => Assert.True(Scenes.IsRegistered(s), $"no scene is registered as '{s}'"));
        Assert.All(LevelCatalogue.Modes, m => Assert.Equal(GameConstants.totalLevelPerEpisode, m.Levels!.Count));
        Assert.All(LevelCatalogue.Modes.SelectMany(m => m.Levels!),
            l => Assert.True(Enum.TryParse<LevelType>(l.Type, out _), $"level '{l.Name}' has the type '{l.Type}', which is no level type"));
        // A new player owns the first vehicle and the first ground.
        Assert.Equal(0, GameConstants.vehiclesPrices[0]);
        Assert.Equal(0, GameConstants.episodesPrices[0]);
    }
}
