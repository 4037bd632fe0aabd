using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Game.Animals;
using Timberline.Game.Hunt;
using Xunit;
using TerrainLand = Timberline.Engine.Landforms.Terrain;

namespace Timberline.Animals.Tests;

/// <summary>Animals on rocks, cliffs and the land's edge stay on the land; a walker stops on its wander target.</summary>
public sealed class AnimalGroundTests
{
    private static void Below(IEnumerable<SceneObject> animals, int frame)
    {
        foreach (var a in animals)
        {
            var p = a.Transform.Position;
            var land = TerrainLand.Active!;
            Assert.True(land.Covers(p.X, p.Z), $"frame {frame}: an animal at {p} is off the land");
            float h = land.HeightAt(p.X, p.Z);
            Assert.True(p.Y > h - 0.3f, $"frame {frame}: an animal at {p} is below the land at {h}");
        }
    }

    // Rolling land, one big rock collider half sunk in it (as the grounds lay them), and a zone of zero offsets at
    // the given height over the land: above the rock's top, inside the rock, or just over the land inside it.
    [Theory]
    [InlineData(0f, 4f, true)]
    [InlineData(0f, 2f, true)]
    [InlineData(1.5f, 2f, true)]
    [InlineData(1.5f, 0.3f, true)]
    [InlineData(2f, 1f, true)]
    [InlineData(0f, 2f, false)]   // no rock: the land itself
    public void An_animal_spawned_onto_a_rock_stands_on_its_top_and_stays_on_the_land(float x, float zoneHeight, bool withRock)
    {
        using var host = AnimalScene.Start();
        TerrainLand.FromNoise(seed: 4, size: 120f, resolution: 61, heightScale: 3f, corner: new Vector3(-60f, 0f, -60f));
        float land = TerrainLand.Active!.HeightAt(0f, 0f), under = TerrainLand.Active.HeightAt(x, 0f);
        const float R = 2.5f;
        float top = under;
        if (withRock)
        {
            var rock = new SceneObject("Rock") { Tag = "Rock" };
            rock.Transform.Position = new Vector3(0f, land - 0.3f, 0f);
            rock.AddComponent<SphereCollider>(c => { c.Radius = R; c.Center = new Vector3(0f, R * 0.4f, 0f); });
            top = land - 0.3f + R * 0.4f + MathF.Sqrt(R * R - x * x);
        }
        var template = AnimalScene.Bare(Vector3.Zero).SceneObject;
        template.SetActive(false);
        new SceneObject("Level").AddComponent<GameStartManager>().EnemyObjects.Add(template);
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(x, under + zoneHeight, 0f);
        zone.Transform.LocalScale = Vector3.One;   // offsets of zero: every animal comes at the zone's point
        var spawner = zone.AddComponent<EnemySpawner>(z => { z.PlayerEnter = false; z.TimeSpawn = 0.5f; z.MaxObject = 3; });

        host.RunUntil(() => spawner.spawnList.Count == 1, 120);
        Assert.Equal(top, spawner.spawnList[0].Transform.Position.Y, 1);
        for (int f = 0; f < 900; f++)
        {
            host.Step();
            Below(spawner.spawnList, f);
        }
        Assert.Equal(3, spawner.spawnList.Count);
    }

    // A cliff steeper than an animal can walk, falling to the land's edge: an animal set high on it slides down, and
    // wandering walks it against the edge, but it never drops off the land or sinks below it.
    [Fact]
    public void An_animal_on_a_cliff_at_the_edge_of_the_land_stays_on_it()
    {
        using var host = AnimalScene.Start(seed: 9);
        var field = new HeightField(33, new Vector2(64f, 64f));
        for (int ix = 0; ix < 33; ix++)
            for (int iz = 0; iz < 33; iz++)
                field[ix, iz] = ix < 24 ? 40f : 40f - (ix - 24) * 2f * 1.8f;   // 61° down to the x = 64 edge
        TerrainLand.Create(field, Vector3.Zero);
        var animals = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
            animals.Add(AnimalScene.Bare(new Vector3(52f + i * 1.5f, 41f, 10f + i * 8f), speed: 6f).SceneObject);
        for (int f = 0; f < 60 * 60; f++)
        {
            host.Step();
            Below(animals, f);
        }
    }

    // On long frames a walker within its step of the target stops on it and stands there until the next decision;
    // the decisions are drawn as before.
    [Fact]
    public void At_ten_frames_a_second_a_walker_stops_on_its_target_and_stands_until_its_next_decision()
    {
        ulong seed = 1;
        while (EnemyDraws.First(seed).State > 1) seed++;
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false, Seed = seed, FixedDelta = 0.1f });
        AnimalScene.Floor();
        var animal = AnimalScene.Bare(new Vector3(0f, 0.02f, 0f));
        var replay = new RandomSource(seed);
        var first = EnemyDraws.Draw(replay);

        host.RunUntil(() => animal.Arrived, first.Think);
        Assert.True(animal.Arrived, "the animal never reached its target");
        var target = animal.TargetPosition;
        var at = animal.Transform.Position;
        Assert.Equal(target.X, at.X, 3);
        Assert.Equal(target.Z, at.Z, 3);
        var facing = animal.Transform.Rotation;
        while (animal.timethink > 0)
        {
            host.Step();
            Assert.Equal(at.X, animal.Transform.Position.X, 4);
            Assert.Equal(at.Z, animal.Transform.Position.Z, 4);
            Assert.Equal(facing, animal.Transform.Rotation);
        }

        host.Step();
        var second = EnemyDraws.Draw(replay);
        Assert.False(animal.Arrived);
        Assert.Equal(second.State, animal.State);
        Assert.Equal(second.Think, animal.timethink);
        Assert.Equal(target.X + second.Dx, animal.TargetPosition.X, 3);
        Assert.Equal(target.Z + second.Dz, animal.TargetPosition.Z, 3);
    }
}
