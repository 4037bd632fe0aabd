/*
 * Plays the first level from the menus to the results on the real ground and checks what the
 * player sees and what is stored. HuntPlay boots the host, opens the level and lets a scripted
 * shooter finish it, and these tests then read the game's state, the runtime's 2D draw list and
 * the save files. The crosshair test steps the host after each click before it reads the draw
 * list. The route test boots twice on one data folder, so the second host has just what the first
 * one saved.
 */
using Timberline.Engine.Core;
using Timberline.Engine.Serialization;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Save;
using Timberline.Game.Tests.Levels;
using Xunit;

namespace Timberline.Game.Tests.Hunt;

public sealed class HuntRouteTests
{
    [Fact]
    public void FirstLevelIsWonByShootingThroughTheHud()
    {
        using var host = HuntPlay.Boot();
        var start = HuntPlay.Start(host, 0, 0);
        Assert.True(GameManager.Instance.isGamePlay);
        // The level root looked up by mode and level must be the very object held in the level
        // container, not an equal copy.
        Assert.Same(start.Root(0, 0)!.SceneObject, start.levelsContainer[0].levels[0]!.SceneObject);
        Assert.True(start.Root(0, 0)!.SceneObject.ActiveSelf);
        // The limit is 200 seconds of game time; running out of it counts as not won.
        bool won = HuntPlay.PlayOut(host, out var bot, 200f);
        Assert.True(won, $"not won after {bot.Shots} shots");
    }

    [Fact]
    public void The_crosshair_is_drawn_over_the_hunt_but_not_over_the_pause_card()
    {
        using var host = HuntPlay.Boot();
        HuntPlay.Start(host, 0, 0);
        host.Step(3);
        Assert.True(CrosshairDrawn(host));

        host.Click("UI Root/Gameplay/Pause");
        host.Step(2);
        Assert.True(Hunts.Registry.pausemenu!.ActiveSelf);
        Assert.False(CrosshairDrawn(host));

        host.Click("UI Root/Pause/Card/Resume");
        host.Step(3);
        Assert.True(CrosshairDrawn(host));

        // Through the scope, the picture lies under the interface: the HUD's buttons stay visible over it.
        host.Click("UI Root/Gameplay/Buttons/Zoom");
        // Half a second of game time lets the scope come up before the draw list is searched.
        host.RunSeconds(0.5f);
        var list = host.Runtime.Draw2D;
        // Stays -1 when no entry uses the scope texture, which the next assertion reports; with
        // several entries the last one counts.
        int scope = -1;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Texture, KitTextures.Scope)) scope = i;
        Assert.True(scope >= 0, "no scope picture while zoomed");
        Assert.True(list[scope].Layer < DrawOrder.Widgets, $"the scope is drawn in layer {list[scope].Layer}");
    }

    /// <summary>
    /// Looks for the crosshair by texture reference, so another texture with the same picture would
    /// not count.
    /// </summary>
    private static bool CrosshairDrawn(Timberline.Engine.Hosting.HeadlessHost host)
    {
        var list = host.Runtime.Draw2D;
        var crosshair = KitTextures.Crosshair;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Texture, crosshair)) return true;
        return false;
    }

    /// <summary>
    /// The whole route on the real ground: the animals fall to bullets fired through the HUD, the results grade and
    /// pay by the time left, and the grade, the coins and the unlock stand in the player record, the progress
    /// snapshot and the stored keys, and are still there when the game is started again.
    /// </summary>
    [Fact]
    public void A_won_hunt_is_graded_paid_and_unlocks_the_next_level_in_every_store()
    {
        // A new folder name for each run keeps earlier saves out, which matters because the test
        // relies on the second level still being locked at the start.
        string dir = Path.Combine(Path.GetTempPath(), "timberline-route-" + Guid.NewGuid().ToString("N"));
        try
        {
            int stars, coins;
            string firstKey, secondKey;
            using (var host = HuntPlay.Boot(dir))
            {
                // Read before the hunt, so the payment can be checked as a difference whatever the
                // purse holds at the start.
                int before = UserData.Instance.PlayerData.TotalCoins;
                HuntPlay.Start(host, 0, 0);
                var level = Hunts.Record(0, 0);
                // The keys are kept as strings because the second host needs them after the first
                // has been disposed.
                firstKey = level.Key;
                secondKey = Hunts.Record(0, 1).Key;
                Assert.True(Hunts.Record(0, 1).IsLocked);

                Assert.True(HuntPlay.PlayOut(host, out var bot, 200f), $"not won after {bot.Shots} shots");
                Assert.InRange(bot.Shots, level.totalAnimals, int.MaxValue);

                float left = UserData.remainingTimeForLevel;
                int time = level.timeForLevel;
                // time is an int, so the limits are rounded down: for 125 seconds they are 62 and
                // 41, and 62.5 left earns 3 stars, 50 earns 2 and exactly 41 earns 1.
                stars = left > time / 2 ? 3 : left > time / 3 ? 2 : 1;
                // The cast drops the part second: 62.5 left and one animal give 30 + 124 + 20 =
                // 174.
                coins = 30 + 2 * (int)left + 20 * level.totalAnimals;
                var results = Hunts.Registry.levelcomplete!.GetComponent<LevelCompleteData>()!;
                Assert.Equal(new[] { true, stars >= 2, stars == 3 }, new[] { results.star1!.ActiveSelf, results.star2!.ActiveSelf, results.star3!.ActiveSelf });
                Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), results.TotalLabel!.Text);
                Assert.Equal(before + coins, UserData.Instance.PlayerData.TotalCoins);

                // The files are read while the host still runs, so the win has to be saved at once
                // and not on shutdown.
                var player = NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "PlayerData.dat")));
                Assert.Equal(before + coins, player.GetInt32("TotalCoins"));
                var snapshot = NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "data.dat")));
                // The array is indexed by ground: the win opens one more level on the first and
                // leaves the second at 0.
                Assert.Equal(new[] { 1, 0 }, snapshot.GetInt32Array("unlockedLevel"));
                // The default of -1 makes a missing key fail. That matters most for the lock
                // below, where 0 is the stored value for an open level.
                Assert.Equal(stars, SettingsStore.GetInt(firstKey + "CollectedStars", -1));
                Assert.Equal(0, SettingsStore.GetInt(secondKey + "Lock", -1));
                Assert.False(Hunts.Record(0, 1).IsLocked);

                Hunts.ContinueToGarage(host);
            }
            // Nothing is played in this second run, so the stars, the open level and the coins can
            // come only from the folder.
            using (var host = HuntPlay.Boot(dir))
            {
                Assert.Equal(stars, SettingsStore.GetInt(firstKey + "CollectedStars", -1));
                Assert.Equal(0, SettingsStore.GetInt(secondKey + "Lock", -1));
                Hunts.ToLevels(host, 0);
                Assert.Equal(stars, Hunts.Record(0, 0).CollectedStars);
                Assert.False(Hunts.Record(0, 1).lockObj!.ActiveSelf);
                Assert.Equal(NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "PlayerData.dat"))).GetInt32("TotalCoins"),
                    UserData.Instance.PlayerData.TotalCoins);
            }
        }
        finally
        {
            // A file still in use must not turn a passed test into a failed one or hide the real
            // failure, so an IOException while deleting is ignored.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
