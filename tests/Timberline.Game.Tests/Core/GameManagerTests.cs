/*
 * Drives GameManager through the end of a level, the rate prompt and the way back to the garage,
 * inside a booted game. A test boots first, then sets the player's progress and the manager's
 * flags directly, calls the method under test and lets the host run on, because screens open only
 * after a delay or a scene load. Outcomes are read from the shared UserData, from which menus are
 * active and, for a completed level, from the save file.
 */
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.Core;

public sealed class GameManagerTests
{
    private static GameScenario Boot() => GameScenario.Boot(settle: 3);

    /// <summary>
    /// Progress moves only when the highest unlocked level is beaten: level 2 with 2 unlocked opens
    /// 3, while replaying level 1 with 4 unlocked leaves 4. Level 7 of episode 0 also opens the
    /// second episode; level 7 of episode 1 does not touch that flag.
    /// </summary>
    [Theory]
    // episode, level played, highest unlocked before, highest unlocked after, second episode unlocked after
    [InlineData(0, 7, 7, 8, true)]
    [InlineData(0, 2, 2, 3, false)]
    [InlineData(0, 1, 4, 4, false)]
    [InlineData(1, 7, 7, 8, false)]
    public void Completing_a_level_advances_the_episode_progress(int episode, int level, int before, int after, bool secondEpisode)
    {
        using var host = Boot();
        UserData.currentEpisode = episode;
        UserData.currentLevel = level;
        UserData.unlockedLevel[episode] = before;
        var gm = GameManager.Instance;
        gm.isGamePlay = true;
        gm.LevelComplete(3f);
        Assert.False(gm.isGamePlay);
        // Play stops at once, but the screen waits for the 3 s passed to LevelComplete, so the
        // clock has to run just past them before the rest is checked.
        host.RunSeconds(3.1f);
        Assert.Equal(after, UserData.unlockedLevel[episode]);
        Assert.Equal(secondEpisode, UserData.unlockedEpisodes[1]);
        Assert.True(AllMenus.Instance.levelcomplete!.ActiveSelf);
        Assert.True(File.Exists(Path.Combine(host.DataFolder, "data.dat")));
    }

    [Fact]
    public void Only_the_first_end_of_a_level_counts()
    {
        using var host = Boot();
        var gm = GameManager.Instance;
        var menus = AllMenus.Instance;

        gm.isGamePlay = true;
        // Time-up leaves isGamePlay set until its delay has run out, which is why a completion
        // reported in between can still win.
        gm.TimeUp(1f);
        gm.TimeUp(1f);
        gm.LevelComplete(0.5f);   // completed after time-up but before the fail screen
        gm.LevelComplete(0.5f);   // a second report is ignored
        // Runs past both delays, 0.5 s and 1 s, so a fail screen still pending from the time-up
        // would have opened by now.
        host.RunSeconds(1.5f);
        Assert.True(menus.levelcomplete!.ActiveSelf);
        Assert.False(menus.levelfail!.ActiveSelf);
        Assert.Equal(1, UserData.unlockedLevel[0]);
    }

    [Fact]
    public void Time_up_shows_the_fail_screen_after_the_delay()
    {
        using var host = Boot();
        var gm = GameManager.Instance;
        gm.isGamePlay = true;
        gm.TimeUp(1f);
        host.RunSeconds(0.5f);
        Assert.True(gm.isGamePlay);
        // Brings the total to 1.1 s, just past the 1 s delay; the check before it was made halfway
        // through.
        host.RunSeconds(0.6f);
        Assert.False(gm.isGamePlay);
        Assert.True(AllMenus.Instance.levelfail!.ActiveSelf);
    }

    [Fact]
    public void The_rate_prompt_opens_on_every_third_completed_level_until_answered()
    {
        using var host = Boot();
        Engine.Storage.SettingsStore.SetString(Platform.StoreLinks.RatePageKey, "https://example.org/rate"); // no prompt without a page
        var gm = GameManager.Instance;
        var popup = AllMenus.Instance.RatePopup!;
        var opened = new List<int>();
        for (int n = 1; n <= 4; n++)
        {
            // Closed before each round, or the prompt opened at 3 would still be active at 4 and
            // be counted again.
            popup.SetActive(false);
            UserData.countForRate = n;
            gm.RateUs();
            if (popup.ActiveSelf) opened.Add(n);
        }
        Assert.Equal(new[] { 3 }, opened);
        popup.SetActive(false);
        UserData.isRated = true;
        // Six is the next multiple of three, so only the answered flag can keep the prompt shut
        // here.
        UserData.countForRate = 6;
        gm.RateUs();
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void Leaving_a_level_loads_the_empty_scene_and_shows_the_garage_with_the_main_menu_behind_it()
    {
        using var host = Boot();
        var gm = GameManager.Instance;
        var menus = AllMenus.Instance;
        // A bare object set as the map, so the test can see that leaving the level destroys it.
        gm.map = new SceneObject("MapUIPanel");
        gm.isGamePlay = true;
        gm.ReturnFromGame();
        Assert.False(gm.isGamePlay);
        Assert.True(menus.loadingmenu!.ActiveSelf);
        // The load is spread over frames. The scene, the garage and the menu stack are checked
        // only once the card has closed.
        host.WaitFor("the loading card to close", () => !menus.loadingmenu.ActiveSelf, 60);
        Assert.Equal("EmptyScene", Scenes.ActiveScene);
        Assert.True(menus.vehiclemenu!.ActiveSelf);
        // The main menu has to lie on the stack under the garage, since that is where Back finds
        // the menu to show again.
        Assert.Equal(new[] { menus.mainmenu }, menus.StackSnapshot());
        Assert.False(SceneObject.Exists(gm.map));
        menus.Back(menus.vehiclemenu);
        Assert.True(menus.mainmenu!.ActiveSelf);
    }
}
