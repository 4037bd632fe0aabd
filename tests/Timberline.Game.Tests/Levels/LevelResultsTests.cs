/*
 * Drives won and lost hunts on a headless host and checks what they pay, store and unlock. Most
 * tests boot a game, enter a level with Play, then end it through Win or TimeUp and read the
 * outcome from the results screens, the player record and the settings store. The hunt state lives
 * in statics (UserData, GameManager.Instance, Registry), which some tests set by hand to reach a
 * late level without walking there. A win adds to PlayerData.TotalCoins, while the consolation for
 * a loss goes to the separate UserData.totalCoins.
 */
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Save;
using Timberline.Widgets;
using Xunit;
using static Timberline.Testing.Hunts;

namespace Timberline.Game.Tests.Levels;

public sealed class LevelResultsTests
{
    /// <summary>
    /// The rows sit on both sides of each grade line, which is strict: exactly a half or a third of
    /// the limit earns the lower grade. Coins are 30, plus 2 for each whole second left, plus 20
    /// for each animal. With 75 s, one animal and 37.5 s left, 37.5 beats 37, so three stars, and
    /// 30 + 2 × 37 + 20 = 124; at 37.0 s the coins are the same but only two stars remain.
    /// </summary>
    [Theory]
    // time limit, animals, seconds left, stars, coins
    [InlineData(90, 4, 50.7f, 3, 210)]   // 50.7 > 45: 30 + 2 × 50 + 20 × 4
    [InlineData(90, 4, 45.0f, 2, 200)]   // not more than 45, more than 30
    [InlineData(90, 4, 30.0f, 1, 170)]
    [InlineData(75, 1, 37.5f, 3, 124)]   // the three-star line of 75 s is 37 (75 / 2 truncated)
    [InlineData(75, 1, 37.0f, 2, 124)]
    [InlineData(75, 1, 25.5f, 2, 100)]   // the two-star line is 25
    [InlineData(75, 1, 25.0f, 1, 100)]
    [InlineData(75, 1, 0.4f, 1, 50)]
    public void The_results_screen_grades_by_integer_halves_and_thirds_and_pays_into_the_player_record(
        int time, int animals, float left, int stars, int coins)
    {
        using var game = Scenario();
        var host = game.Host;
        // Filled inside the first step, just ahead of the win, so that the later check measures
        // only what this win paid.
        int before = 0;
        game.Do($"give the first level {time} s and {animals} animals and start it", () =>
            {
                // The level's record is altered before Play, so the hunt starts with the row's
                // limit and animal count.
                var level = Record(0, 0);
                level.timeForLevel = time;
                level.totalAnimals = animals;
                Play(host, 0, 0);
                before = UserData.Instance.PlayerData.TotalCoins;
            })
            .Do($"win it with {left} s left", () => Win(host, left))
            .Expect("the results screen alone shows", () => Assert.Equal(new[] { "LevelComplete" }, Shown()))
            .Expect($"it shows {stars} stars and {coins} coins", () =>
            {
                var data = Registry.levelcomplete!.GetComponent<LevelCompleteData>()!;
                // The first star is expected in every row, since even 0.4 s left is still a win.
                Assert.Equal(new[] { true, stars >= 2, stars == 3 }, new[] { data.star1!.ActiveSelf, data.star2!.ActiveSelf, data.star3!.ActiveSelf });
                Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), data.TotalLabel!.Text);
            })
            .Expect("the coins are paid into the player record and the stars stored", () =>
            {
                Assert.Equal(coins, UserData.Instance.PlayerData.TotalCoins - before);
                // The fallback of -1 is no possible grade, so a missing entry fails the check
                // instead of passing as a low one.
                Assert.Equal(stars, SettingsStore.GetInt("Mode1CIRCUITFirst Light0CollectedStars", -1));
            });
    }

    /// <summary>
    /// Provokes a real write failure, then shows that the coins stayed in memory and reach the file
    /// once saving works again.
    /// </summary>
    [Fact]
    public void Results_that_cannot_be_saved_say_so_instead_of_claiming_the_coins_and_are_saved_at_the_next_save()
    {
        using var game = Scenario();
        var host = game.Host;
        string player = System.IO.Path.Combine(host.DataFolder, "PlayerData.dat");
        game.Do("start the first level", () => Play(host, 0, 0))
            .Do("put a folder where the player file goes, then win", () =>
            {
                File.Delete(player);
                // A folder holding another folder takes the file's name, so the save made by the
                // win cannot write there.
                Directory.CreateDirectory(System.IO.Path.Combine(player, "blocked"));
                Win(host, 50f);
                host.Step(2);
            })
            .Expect("the total says the coins are not saved yet, and the player is told", () =>
            {
                var data = Registry.levelcomplete!.GetComponent<LevelCompleteData>()!;
                Assert.EndsWith(LevelCompleteData.NotSavedSuffix, data.TotalLabel!.Text, StringComparison.Ordinal);
                Assert.True(UserData.Instance.GetComponent<SaveProblemNotice>()!.Showing);
            })
            .Do("clear the way and save again", () =>
            {
                // The delete must be recursive, because the blocking folder is not empty.
                Directory.Delete(player, true);
                UserData.Instance.SaveData();
            })
            .Expect("the results' coins are in the file", () =>
                Assert.Equal(UserData.Instance.PlayerData.TotalCoins, Timberline.Engine.Serialization.NrbfReader.Read(File.ReadAllBytes(player)).GetInt32("TotalCoins")));
    }

    /// <summary>
    /// The latest grade counts, not the best: 80 s left is above the 45 s line and gives three
    /// stars, then 5 s left is below the 30 s line and leaves one.
    /// </summary>
    [Fact]
    public void A_lower_grade_on_a_replay_replaces_the_stored_one_and_the_star_totals_are_recounted()
    {
        using var game = Scenario();
        var host = game.Host;
        game.Do("play the first level and win it with 80 s left", () => { Play(host, 0, 0); Win(host, 80f); })
            .Expect("it is graded three stars", () => Assert.Equal(3, Record(0, 0).CollectedStars))
            .Do("continue to the garage", () => ContinueToGarage(host))
            .Do("walk back to the first level through Play and the first mode", () =>
            {
                // The replay goes through the menus, so the level is loaded afresh with the first
                // grade already stored.
                host.Click("UI Root/Garage/Play");
                host.Click("UI Root/Modes/Mode0");
                host.RunSeconds(0.6f);
                ToTouchToStart(host, 0, 0);
                StartHunt(host);
            })
            .Do("win it again with 5 s left", () => Win(host, 5f))
            .Expect("the lower grade replaces the stored one", () => Assert.Equal(1, SettingsStore.GetInt("Mode1CIRCUITFirst Light0CollectedStars", -1)))
            .Expect("the star totals are recounted", () =>
            {
                // One star, not three or four: the total follows the stored grades and is not a
                // running sum of wins.
                Assert.Equal(1, UserData.Instance.PlayerData.CollectedStars);
                Assert.Equal(72, UserData.Instance.PlayerData.TotalStars); // three modes of eight levels
            });
    }

    /// <summary>
    /// Covers the three places a win can happen: inside a mode, at the end of a mode, and at the
    /// end of the last mode.
    /// </summary>
    [Fact]
    public void Winning_unlocks_the_next_level_then_after_a_modes_last_level_the_next_mode_and_its_first_level_and_after_the_last_nothing()
    {
        using var host = Boot();
        Assert.True(Record(0, 1).IsLocked);
        Play(host, 0, 0);
        Win(host, 60f);
        Assert.False(Record(0, 1).IsLocked);
        // The fallback of 9 tells a stored 0, meaning unlocked, from an entry that was never
        // written.
        Assert.Equal(0, SettingsStore.GetInt("Mode1CIRCUITMeadow Pair1Lock", 9));
        Assert.True(ModeRecord(1).IsLocked);

        // The last level of the first mode.
        Registry.HideMenus();
        UserData.currentLevel = 7;
        GameManager.Instance.currentLevel = Record(0, 7); // as the loading screen sets it
        GameManager.Instance.isGamePlay = true;
        Win(host, 60f);
        Assert.False(ModeRecord(1).IsLocked);
        Assert.Equal(0, SettingsStore.GetInt("Mode2Long Range1Lock", 9));
        Assert.False(Record(1, 0).IsLocked);
        // Only the first level of the new mode opens; the second still has to be earned.
        Assert.True(Record(1, 1).IsLocked);

        // The last level of the last mode: paid, nothing further to unlock.
        Registry.HideMenus();
        UserData.currentMode = 2;
        UserData.currentLevel = 7;
        GameManager.Instance.currentLevel = Record(2, 7);
        GameManager.Instance.isGamePlay = true;
        int before = UserData.Instance.PlayerData.TotalCoins;
        // ToArray takes the lock states now. Left as a lazy query, it would be evaluated after the
        // win and compare the new states with themselves.
        var locks = Enumerable.Range(0, 3).Select(m => ModeRecord(m).IsLocked).ToArray();
        Win(host, 1f);
        Assert.Equal(locks, Enumerable.Range(0, 3).Select(m => ModeRecord(m).IsLocked));
        // One second left pays 2 coins on top of the fixed 30 and 20 for each animal, so the final
        // level still pays in full.
        Assert.Equal(30 + 2 + 20 * Record(2, 7).totalAnimals, UserData.Instance.PlayerData.TotalCoins - before);
    }

    /// <summary>
    /// Repeated reports must collapse into a single result; otherwise the sound would start again
    /// and the 10 coins would be paid more than once.
    /// </summary>
    [Fact]
    public void Time_up_reported_every_frame_shows_the_fail_screen_once_with_one_sting_and_one_consolation()
    {
        using var host = Boot();
        Play(host, 0, 0);
        var gm = GameManager.Instance;
        int coins = UserData.totalCoins;
        // Clears the record of started sounds, so the count below covers this time-up alone.
        host.Audio.Clear();

        // The level timer reports time-up on every frame until the fail screen is shown.
        UserData.remainingTimeForLevel = -0.4f;
        Registry.gameplayui!.GetComponent<GameplayData>()!.SetData();
        for (int frame = 0; frame < 90; frame++)
        {
            // Reports only while the hunt is running, as the timer does, for up to 90 frames.
            if (gm.isGamePlay) gm.TimeUp(1f);
            host.Step();
        }

        Assert.Equal(new[] { "LevelFail" }, Shown());
        Assert.Equal(1, host.Audio.CountStarted("LevelFail"));
        var fail = Registry.levelfail!.GetComponent<LevelFailData>()!;
        // The labels are level bonus, time bonus and total. With -0.4 s left the time bonus is 0,
        // so the total is the flat 10.
        Assert.Equal(new[] { "10", "0", "10" }, new[] { fail.levelBonusLbl!.Text, fail.timeBonusLbl!.Text, fail.totalLbl!.Text });
        Assert.Equal(coins + 10, UserData.totalCoins);
        Assert.True(File.Exists(Path.Combine(host.DataFolder, "data.dat")));
    }

    /// <summary>
    /// Half of 9 s is 4.5 and rounds up to 5; half of 0.3 s is 0.15 and rounds up to 1. Half of
    /// -0.98 s rounds up to zero, so an overrun clock takes nothing away and the label reads a
    /// plain 0.
    /// </summary>
    [Theory]
    // seconds left when the fail screen opens, time bonus
    [InlineData(-0.98f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(9f, 5)]
    [InlineData(9.2f, 5)]
    public void The_consolation_is_ten_and_half_the_seconds_left_rounded_up_into_the_session_counter(float left, int timeBonus)
    {
        using var host = Boot();
        int coins = UserData.totalCoins;
        UserData.remainingTimeForLevel = left;
        // Opening the screen is enough to work out and pay the consolation; no TimeUp call is
        // involved.
        Registry.levelfail!.SetActive(true);
        Assert.Equal(timeBonus.ToString(System.Globalization.CultureInfo.InvariantCulture), Registry.levelfail.GetComponent<LevelFailData>()!.timeBonusLbl!.Text);
        Assert.Equal(coins + 10 + timeBonus, UserData.totalCoins);
    }

    /// <summary>
    /// Wins the same level three times and looks just before and just after the two-second mark
    /// each time: 1.9 s, then 2.1 s.
    /// </summary>
    [Fact]
    public void The_rate_prompt_follows_the_third_completed_level_two_seconds_after_its_results()
    {
        using var host = Boot();
        Engine.Storage.SettingsStore.SetString(Platform.StoreLinks.RatePageKey, "https://example.org/rate");
        Play(host, 0, 0);
        for (int n = 1; n <= 3; n++)
        {
            // Puts away the last round's screens and marks the hunt as running again, so Win can
            // be repeated without loading the level anew.
            Registry.HideMenus();
            Registry.RatePopup!.SetActive(false);
            GameManager.Instance.isGamePlay = true;
            Win(host, 50f);
            host.RunSeconds(1.9f);
            Assert.False(Registry.RatePopup.ActiveSelf);
            host.RunSeconds(0.2f);
            // The prompt is expected in the third round alone; after the first two wins it must
            // stay hidden at 2.1 s as well.
            Assert.Equal(n == 3, Registry.RatePopup.ActiveSelf);
            Assert.True(Registry.levelcomplete!.GetComponent<LevelCompleteData>()!.nextBtn!.ActiveSelf);
        }
    }

    [Fact]
    public void A_second_run_of_the_game_shows_the_stars_and_unlocks_that_were_won()
    {
        // A fresh folder name keeps this run's saves apart from those of other tests.
        string dir = Path.Combine(Path.GetTempPath(), "timberline-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed at the end of this block, before the second boots on the
            // same folder, so what the second shows can only come from disk or be recomputed from
            // it.
            using (var host = Boot(dir))
            {
                Play(host, 0, 0);
                Win(host, 60f); // 90 s level: three stars
                ContinueToGarage(host);
            }
            using (var host = Boot(dir))
            {
                ToLevels(host, 0);
                var first = Record(0, 0);
                Assert.Equal(3, first.CollectedStars);
                Assert.True(first.star3!.ActiveInHierarchy);
                Assert.False(Record(0, 1).lockObj!.ActiveSelf);
                Assert.True(Record(0, 2).lockObj!.ActiveSelf);
                // 24 is eight levels of three stars each, and the 3 comes from the single level
                // won.
                Assert.Equal("3/24", host.Runtime.FindByPath("UI Root/Levels/Pages/ModesLevelGrid/Mode0/Stars")!.GetComponent<Label>()!.Text);
                // The record held 100 coins before the win; the win adds 30 + 2 × 60 + 20 = 170,
                // which makes 270.
                Assert.Equal(100 + 30 + 2 * 60 + 20, UserData.Instance.PlayerData.TotalCoins); // the reward was saved with the record
            }
        }
        finally
        {
            // A file still held open must not turn a passed test into a failure or hide the real
            // one, so an IOException during the clean-up is ignored.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
