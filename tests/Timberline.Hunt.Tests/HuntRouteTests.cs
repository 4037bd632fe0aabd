/*
 * Plays the first level from the menus to its results and checks what the player sees and what is
 * stored. Each test builds a GameScenario through HuntPlay.Game and chains Do, Expect and
 * WaitUntil steps, which depend on their order: later steps read variables that earlier ones
 * filled in. HuntPlay.Start walks the menus, HuntPlay.Hunter adds the scripted hunter, and
 * HuntPlay.Over tells when the hunt has ended, won or lost. The longest test runs two games in
 * turn on one data folder, so that the second can only know the win from what the first stored.
 */
using Timberline.Engine.Core;
using Timberline.Engine.Serialization;
using Timberline.Engine.Storage;
using Timberline.Game.Autoplay;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Hunt.Tests;

public sealed class HuntRouteTests
{
    [Fact]
    public void FirstLevelIsWonByShootingThroughTheHud()
    {
        using var game = HuntPlay.Game();
        // Both variables are filled by Do steps and read in later ones. The lambdas capture the
        // variables themselves, so they see the values assigned on the way, and a step moved ahead
        // of its Do would meet null.
        GameStartManager start = null!;
        HuntBot bot = null!;
        game.Do("walk the menus to the first level and touch to start", () => start = HuntPlay.Start(game.Host, 0, 0))
            .Expect("the hunt runs", () => GameManager.Instance.isGamePlay)
            .Expect("the first level's root is shown", () =>
            {
                // The level's root can be reached by two ways, through Root and through
                // levelsContainer, and both must lead to the same scene object.
                Assert.Same(start.Root(0, 0)!.SceneObject, start.levelsContainer[0].levels[0]!.SceneObject);
                Assert.True(start.Root(0, 0)!.SceneObject.ActiveSelf);
            })
            .Do("the scripted hunter shoots through the HUD", () => bot = HuntPlay.Hunter(game.Host))
            .WaitUntil("the hunt ends", HuntPlay.Over, HuntPlay.Frames(200f))
            .Expect("the results screen shows, not the fail screen", () => Assert.True(Hunts.Registry.levelcomplete!.ActiveSelf, $"lost after {bot.Shots} shots"));
    }

    [Fact]
    public void The_crosshair_is_drawn_over_the_hunt_but_not_over_the_pause_card()
    {
        using var game = HuntPlay.Game();
        game.Do("start the first level", () => HuntPlay.Start(game.Host, 0, 0))
            .Do("let three frames draw", () => game.Step(3))
            .Expect("the crosshair is drawn", () => CrosshairDrawn(game))
            .Do("press the HUD's pause button", () => { game.Click("UI Root/Gameplay/Pause"); game.Step(2); })
            .Expect("the pause card shows", () => Hunts.Registry.pausemenu!.ActiveSelf)
            .Expect("the crosshair is not drawn over it", () => !CrosshairDrawn(game))
            .Do("press Resume", () => { game.Click("UI Root/Pause/Card/Resume"); game.Step(3); })
            .Expect("the crosshair is drawn again", () => CrosshairDrawn(game))
            // Through the scope, the picture lies under the interface: the HUD's buttons stay visible over it.
            .Do("press Zoom and wait half a second", () => { game.Click("UI Root/Gameplay/Buttons/Zoom"); game.RunSeconds(0.5f); })
            .Expect("the scope's picture is drawn under the widgets", () =>
            {
                // Draw2D holds what was drawn, so the half second run before this step is what
                // puts the scope into the list.
                var list = game.Runtime.Draw2D;
                int scope = -1;
                // The loop does not stop at the first match, so the last scope picture in the list
                // is the one checked; -1 remains if there is none.
                for (int i = 0; i < list.Count; i++)
                    if (ReferenceEquals(list[i].Texture, KitTextures.Scope)) scope = i;
                Assert.True(scope >= 0, "no scope picture while zoomed");
                // The layer decides here, not the position in the list: a layer below Widgets
                // keeps the HUD's buttons visible over the scope.
                Assert.True(list[scope].Layer < DrawOrder.Widgets, $"the scope is drawn in layer {list[scope].Layer}");
            });
    }

    /// <summary>
    /// Looks for the crosshair by texture identity, so another picture that merely looks the same
    /// does not count. The list reflects frames already drawn, which is why callers step the game
    /// after each change before asking.
    /// </summary>
    private static bool CrosshairDrawn(GameScenario game)
    {
        var list = game.Runtime.Draw2D;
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
        // Both games below use this folder. Its fresh name keeps records of other runs out, which
        // the check for a locked second level relies on.
        string dir = Path.Combine(Path.GetTempPath(), "timberline-route-" + Guid.NewGuid().ToString("N"));
        try
        {
            // These live outside the two using blocks because the second game is compared with the
            // grade and the keys noted in the first.
            int stars = 0, coins = 0, before = 0;
            string firstKey = "", secondKey = "";
            using (var game = HuntPlay.Game(dir))
            {
                HuntBot bot = null!;
                game.Do("start the first level", () =>
                    {
                        // The coins are read before the hunt starts, so the later total can be
                        // checked as this amount plus the reward, whatever a new player begins
                        // with.
                        before = UserData.Instance.PlayerData.TotalCoins;
                        HuntPlay.Start(game.Host, 0, 0);
                        firstKey = Hunts.Record(0, 0).Key;
                        secondKey = Hunts.Record(0, 1).Key;
                    })
                    .Expect("the second level is locked", () => Hunts.Record(0, 1).IsLocked)
                    .Do("the scripted hunter shoots through the HUD", () => bot = HuntPlay.Hunter(game.Host))
                    .WaitUntil("the hunt ends", HuntPlay.Over, HuntPlay.Frames(200f))
                    .Expect("the level is won with a shot at least for each animal", () =>
                    {
                        Assert.True(Hunts.Registry.levelcomplete!.ActiveSelf, $"lost after {bot.Shots} shots");
                        // A lower bound and not an equality, since the hunter may miss; fewer
                        // shots than animals would mean that something other than a bullet brought
                        // one down.
                        Assert.True(bot.Shots >= Hunts.Record(0, 0).totalAnimals, $"{bot.Shots} shots for {Hunts.Record(0, 0).totalAnimals} animals");
                    })
                    .Expect("the results grade and pay by the time left", () =>
                    {
                        var level = Hunts.Record(0, 0);
                        float left = UserData.remainingTimeForLevel;
                        int time = level.timeForLevel;
                        // The divisions are between integers and the comparisons strict. With 100
                        // seconds for the level, more than 50 left gives three stars, more than 33
                        // gives two, and exactly 50 gives two.
                        stars = left > time / 2 ? 3 : left > time / 3 ? 2 : 1;
                        // The cast drops the fraction of a second: with 61.9 seconds left and 3
                        // animals the sum is 30 + 122 + 60 = 212 before the bonuses. Both bonuses
                        // are added without a condition, so the test counts on the scripted hunter
                        // earning them.
                        coins = 30 + 2 * (int)left + 20 * level.totalAnimals + CleanShots.CleanBonus + CleanShots.OneShotBonus;
                        var results = Hunts.Registry.levelcomplete!.GetComponent<LevelCompleteData>()!;
                        Assert.Equal(new[] { true, stars >= 2, stars == 3 }, new[] { results.star1!.ActiveSelf, results.star2!.ActiveSelf, results.star3!.ActiveSelf });
                        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), results.TotalLabel!.Text);
                        Assert.Equal(before + coins, UserData.Instance.PlayerData.TotalCoins);
                    })
                    .Expect("the player record, the progress snapshot and the stored keys hold the win", () =>
                    {
                        // The files are read straight from the folder while the game is still
                        // running, so the win must be on disk by the time the results show and not
                        // only after a clean exit.
                        var player = NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "PlayerData.dat")));
                        Assert.Equal(before + coins, player.GetInt32("TotalCoins"));
                        var snapshot = NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "data.dat")));
                        Assert.Equal(new[] { 1, 0 }, snapshot.GetInt32Array("unlockedLevel"));
                        // The default of -1 is neither a grade nor a lock state, so a key that was
                        // never written fails the check. For the lock, 0 stands for open.
                        Assert.Equal(stars, SettingsStore.GetInt(firstKey + "CollectedStars", -1));
                        Assert.Equal(0, SettingsStore.GetInt(secondKey + "Lock", -1));
                        Assert.False(Hunts.Record(0, 1).IsLocked);
                    })
                    .Do("continue to the garage", () => Hunts.ContinueToGarage(game.Host));
            }
            // The first game has been disposed by now, so this one starts from the stored data
            // alone.
            using (var game = HuntPlay.Game(dir))
            {
                game.Expect("the stored keys still hold the grade and the unlock after a new start", () =>
                    {
                        // The keys are checked before the menus are walked, so nothing on the
                        // level screen can have written them in this run.
                        Assert.Equal(stars, SettingsStore.GetInt(firstKey + "CollectedStars", -1));
                        Assert.Equal(0, SettingsStore.GetInt(secondKey + "Lock", -1));
                    })
                    .Do("walk to the level screen", () => Hunts.ToLevels(game.Host, 0))
                    .Expect("the first level shows its stars and the second no lock", () =>
                    {
                        Assert.Equal(stars, Hunts.Record(0, 0).CollectedStars);
                        Assert.False(Hunts.Record(0, 1).lockObj!.ActiveSelf);
                    })
                    .Expect("the coins are those of the saved record", () => Assert.Equal(
                        NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "PlayerData.dat"))).GetInt32("TotalCoins"), UserData.Instance.PlayerData.TotalCoins));
            }
        }
        finally
        {
            // A file that is still held open must not hide the test's own result, so an
            // IOException here only leaves the temporary folder behind.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
