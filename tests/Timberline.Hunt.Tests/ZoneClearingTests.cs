/*
 * Plays through the menus into the first hunt, then checks the grown land against the levels'
 * spawn zones. The trunks tagged in the running scene are gathered once and compared with a
 * freshly built cover and the land's own tree count. Each zone found is then tested for trunks,
 * cover and a path from its level's start.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Animals;
using Timberline.Game.Catalogue;
using Timberline.Game.Grounds;
using Timberline.Game.Hunt;
using Timberline.Testing;
using Xunit;

namespace Timberline.Hunt.Tests;

public sealed class ZoneClearingTests
{
    [Fact]
    public void Every_levels_spawn_zones_stand_in_clearings_with_a_worn_path_from_its_start()
    {
        using var game = HuntPlay.Game();
        GameStartManager start = null!;
        Landscape land = null!;
        game.Do("walk the menus to the first level and touch to start", () => start = HuntPlay.Start(game.Host, 0, 0))
            .Do("let a few frames run", () => game.Step(3))
            .Do("find the land the hunt plays on", () => land = Scenes.FindComponent<GrownLand>()!.Land!)
            .Expect("no trunk stands in any zone's clearing and the animals' cover counts none there", () =>
            {
                var trunks = Runtime.Current.Objects.Where(o => o.Tag == TreeCover.TrunkTag).Select(o => o.Transform.Position).ToArray();
                // The cover the animals judge sight lines by, counted from the same trunks.
                var cover = new TreeCover(land.BoundsMin, land.BoundsMax);
                // These two counts must agree first, since an empty cover would make the
                // zero-cover check below pass without proving anything.
                Assert.Equal(trunks.Length, cover.Trunks);
                Assert.Equal(land.TreeCount, cover.Trunks);
                int zones = 0;
                for (int m = 0; m < start.levelsContainer.Count; m++)
                    for (int l = 0; l < start.levelsContainer[m].levels.Count; l++)
                    {
                        if (start.levelsContainer[m].levels[l] is not { } level) continue;
                        // The catalogue is read with the container's own indices, so both must
                        // list modes and levels in the same order.
                        float radius = HuntingGroundScene.ClearingRadius(LevelCatalogue.Modes[m].Levels![l]);
                        var from = level.startingPosition!.Position;
                        // Inactive spawners are included, so zones of levels not being played are
                        // checked too.
                        foreach (var spawner in level.GetComponentsInChildren<EnemySpawner>(includeInactive: true))
                        {
                            var z = spawner.Transform.Position;
                            zones++;
                            Assert.DoesNotContain(trunks, t => Vector2.Distance(new(t.X, t.Z), new(z.X, z.Z)) < radius);
                            Assert.Equal(0, cover.At(z.X, z.Z));
                            // A path counts only if it runs from start to zone in that order; a
                            // start already near the zone needs none.
                            Assert.True(land.Paths.Any(p => Near(p[0], from) && Near(p[^1], z)) || Near(from, z),
                                $"no path from level {m}-{l}'s start {from} to its zone at {z}");
                        }
                    }
                // Guards against a pass with few or no zones visited, as null levels are skipped.
                Assert.True(zones >= 24, $"{zones} zones");
            });
    }

    /// <summary>
    /// Height is ignored: offsets of 3 and 2 give about 3.6, which is near, while exactly 4 is not.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)) < 4f;
}
