/*
 * Checks two spawning components in a small built scene: EnemySpawner, a zone that adds animals
 * while the hunter is near, and Spawner, a point that refills a count of tagged objects. The zone
 * tests build their scene through Hunt, which needs a started host. They then move the hunter and
 * run simulated time to just before or well past a spawn interval, reading the result from the
 * zone's spawnList.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Game.Animals;
using Timberline.Game.Hunt;
using Xunit;

namespace Timberline.Animals.Tests;

public sealed class SpawnerTests
{
    /// <summary>
    /// The templates reach the zone through the GameStartManager's EnemyObjects, not through the
    /// zone itself; passing none leaves that list empty, which the error test relies on. The hunter
    /// starts 30 m off, beyond the zone's x scale of 20, so nothing spawns until a test moves him.
    /// </summary>
    private static (EnemySpawner Zone, SceneObject Hunter) Hunt(int maxObject, params SceneObject[] templates)
    {
        AnimalScene.Floor();
        var start = new SceneObject("Level").AddComponent<GameStartManager>();
        start.EnemyObjects.AddRange(templates);
        var hunter = new SceneObject("Hunter") { Tag = "Player" };
        hunter.Transform.Position = new Vector3(0f, 1f, 30f);
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, 4f, 0f);
        // The scale sets both the spawn rectangle, 20 by 10 around the zone, and, by its x part,
        // the distance at which the zone wakes.
        zone.Transform.LocalScale = new Vector3(20f, 1f, 10f);
        return (zone.AddComponent<EnemySpawner>(z => z.MaxObject = maxObject), hunter);
    }

    private static SceneObject Template()
    {
        var t = AnimalScene.Bare(Vector3.Zero).SceneObject;
        // Switched off so that the template itself takes no part in the scene; the zone has to
        // switch on each copy it makes.
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void A_zone_spawns_only_while_the_hunter_is_nearer_than_its_x_scale_and_never_more_than_its_list()
    {
        using var host = AnimalScene.Start();
        var template = Template();
        var (zone, hunter) = Hunt(3, template);

        host.RunSeconds(5f);   // 30 m away from a zone of x scale 20: nothing
        Assert.False(zone.OnActive);
        Assert.Empty(zone.spawnList);

        // Even with the 3 m difference in height the distance is about 19.2, still under 20.
        hunter.Transform.Position = new Vector3(0f, 1f, 19f);
        host.Step();           // more than 3 s since the first frame: the first animal comes at once
        Assert.True(zone.OnActive);
        Assert.Single(zone.spawnList);
        // 2.9 s stays just short of the 3 s interval, and the 0.2 s after it goes just past.
        host.RunSeconds(2.9f);
        Assert.Single(zone.spawnList);
        host.RunSeconds(0.2f);
        Assert.Equal(2, zone.spawnList.Count);

        // Killed animals still count: the zone is spent at three.
        SceneObject.Destroy(zone.spawnList[0]);
        // Ten seconds leave room for three more spawns, yet only one comes, since the destroyed
        // animal keeps its place in the list.
        host.RunSeconds(10f);
        Assert.Equal(3, zone.spawnList.Count);
        Assert.Equal(3, zone.ObjectsNumber);

        // The first entry is the destroyed animal, so it is skipped.
        foreach (var a in zone.spawnList.Skip(1))
        {
            Assert.True(a.ActiveSelf);
            Assert.NotSame(template, a);
        }
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void Spawned_animals_stand_on_the_ground_at_whole_offsets_inside_the_zone_rectangle()
    {
        using var host = AnimalScene.Start(seed: 23);
        // A plain marker stays where it was put, so its position is the spawn point.
        var marker = new SceneObject("Marker");
        marker.SetActive(false);
        var (zone, hunter) = Hunt(60, marker);
        hunter.Transform.Position = new Vector3(0f, 1f, 5f);
        // Shorter than a frame, so the wait between spawns does not hold up filling the list of
        // 60.
        zone.TimeSpawn = 0.01f;
        host.RunUntil(() => zone.spawnList.Count == 60, 3000);
        Assert.Equal(60, zone.spawnList.Count);
        var xs = new HashSet<float>();
        foreach (var a in zone.spawnList)
        {
            var p = a.Transform.Position;
            Assert.Equal(0f, p.Y, 3);   // stood on the floor below the zone, not at the zone's height
            // Whole offsets from half the scale, with the upper end left out: a width of 20 gives
            // -10 to 9, a depth of 10 gives -5 to 4.
            Assert.InRange(p.X, -10f, 9f);
            Assert.InRange(p.Z, -5f, 4f);
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Z), p.Z);
            Assert.Equal(Quaternion.Identity, a.Transform.Rotation);
            xs.Add(p.X);
        }
        Assert.True(xs.Count > 8, "the offsets should spread over the rectangle");
    }

    [Fact]
    public void A_zone_without_templates_logs_one_error_naming_it_and_the_hunt_goes_on()
    {
        using var host = AnimalScene.Start();
        using var log = Log.Capture();
        var (zone, hunter) = Hunt(10);
        hunter.Transform.Position = Vector3.Zero;
        // Long enough for more than one 3 s interval, so a zone that logged at each attempt would
        // show more than one error.
        host.RunSeconds(8f);
        Assert.Empty(zone.spawnList);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Zone'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spawn_point_keeps_its_tagged_count_topped_up_one_unit_above_the_terrain(bool terrain)
    {
        using var host = AnimalScene.Start();
        using var log = Log.Capture();
        if (terrain) Timberline.Engine.Landforms.Terrain.FromNoise(seed: 2, size: 100f, resolution: 33, heightScale: 6f, corner: new Vector3(-50f, 0f, -50f));
        var template = new SceneObject("Boar") { Tag = "Boar" };
        // The template bears the tag too, but it is inactive and the expected count of three
        // leaves it out.
        template.SetActive(false);
        var point = new SceneObject("SpawnPoint");
        point.Transform.Position = new Vector3(3f, 2f, -4f);
        point.AddComponent<Spawner>(sp => { sp.Objectman = template; sp.enemyCount = 3; sp.radiun = 5; });
        host.RunSeconds(20f);
        var spawned = SceneObject.FindAllWithTag("Boar");
        Assert.Equal(3, spawned.Length);
        SceneObject.Destroy(spawned[0]);
        host.RunSeconds(3.2f);
        Assert.Equal(3, SceneObject.FindAllWithTag("Boar").Length);
        foreach (var o in SceneObject.FindAllWithTag("Boar"))
        {
            var p = o.Transform.Position;
            // The point's x of 3 with a radius of 5 gives -2 to 7, the upper end left out; its z
            // of -4 gives -9 to 0.
            Assert.InRange(p.X, -2f, 7f);
            Assert.InRange(p.Z, -9f, 0f);
            // Without a terrain the ground counts as 0, so the objects stand at height 1 although
            // the point itself is at 2.
            float ground = terrain ? Timberline.Engine.Landforms.Terrain.Active!.HeightAt(p.X, p.Z) : 0f;
            Assert.Equal(ground + 1f, p.Y, 2);
        }
        Assert.Equal(!terrain, log.Lines.Any(l => l.Message == "No Terrain"));
    }
}
