/*
 * Follows the player from the mode, ground and level screens through the loading screen to the
 * start of a hunt. The tests click through the real menus on a headless host and compare visible
 * screens, the menu stack, stored settings and sounds. Stored locks and stars are written before
 * the level screen is opened, because it shows them on opening. Several tests replace or set
 * shared static state, such as the ad provider, the scene names or isGamePlay, so the order of
 * boot, change and click matters. The later tests cover levels that fail to load, house adverts
 * and the menu backdrop.
 */
using Timberline.Ads;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;
using static Timberline.Testing.Hunts;

namespace Timberline.Game.Tests.Levels;

public sealed class SelectionAndLoadingTests
{
    [Fact]
    public void A_fresh_install_shows_the_catalogues_lock_states_and_no_stars()
    {
        using var host = Boot();
        ToLevels(host, 0);
        Assert.Equal(new[] { false, true, true }, Enumerable.Range(0, 3).Select(m => ModeRecord(m).IsLocked));
        Assert.Equal("0/24", ModeRecord(0).starsLabel!.Text);
        Assert.False(Record(0, 0).IsLocked);
        // Indexes 1 to 7 are the seven levels after the first, which alone is open.
        Assert.All(Enumerable.Range(1, 7), i => Assert.True(Record(0, i).lockObj!.ActiveSelf));
        Assert.All(Enumerable.Range(0, 8), i => Assert.False(Record(0, i).star1!.ActiveSelf));
        // Stars and locks are stored under these keys plus a suffix, so any change to their
        // make-up would cut players off from their saved progress. The number at the end is the
        // zero-based index: the second mode's key ends in 1.
        Assert.Equal("Mode1CIRCUITFirst Light0", Record(0, 0).Key);
        Assert.Equal("Mode2Long Range1", ModeRecord(1).Key);
    }

    /// <summary>
    /// The second level is locked and the first open by default; the test stores the opposite for
    /// both, so a screen that ignored the store would fail whatever the stars.
    /// </summary>
    [Theory]
    // stored stars, pictures shown (a value outside 0..3 leaves them as they were built: all three)
    [InlineData(0, new[] { false, false, false })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(7, new[] { true, true, true })]
    public void Stored_stars_and_locks_show_on_the_level_buttons(int stars, bool[] shown)
    {
        using var host = Boot();
        SettingsStore.SetInt("Mode1CIRCUITMeadow Pair1CollectedStars", stars);
        SettingsStore.SetInt("Mode1CIRCUITMeadow Pair1Lock", 0);
        SettingsStore.SetInt("Mode1CIRCUITFirst Light0Lock", 1);
        ToLevels(host, 0);
        var level = Record(0, 1);
        Assert.Equal(shown, new[] { level.star1!.ActiveSelf, level.star2!.ActiveSelf, level.star3!.ActiveSelf });
        Assert.False(level.lockObj!.ActiveSelf);
        Assert.True(Record(0, 0).lockObj!.ActiveSelf);
    }

    /// <summary>
    /// A locked button must neither change the screen nor make the click sound, while paging must
    /// do both its move and its sound.
    /// </summary>
    [Fact]
    public void Locked_modes_and_levels_ignore_presses_silently_and_paging_moves_between_the_modes_with_a_click()
    {
        using var host = Boot();
        host.Click("UI Root/MainMenu/Play");
        host.Click("UI Root/Garage/Play");
        host.Audio.Clear();
        host.Click("UI Root/Modes/Mode1");
        Assert.Equal(new[] { "Modes" }, Shown());
        Assert.Equal(0, host.Audio.CountStarted("ButtonClick"));

        host.Click("UI Root/Modes/Mode0");
        host.RunSeconds(0.6f);
        var listener = Registry.levelsmenu!.GetComponent<LevelSelectionListener>()!;
        // On the first mode there is nothing to the left, so only the right arrow shows; on the
        // last mode it is the other way round.
        Assert.False(listener.LeftBtn!.ActiveSelf);
        Assert.True(listener.RightBtn!.ActiveSelf);
        host.Audio.Clear();
        host.Click(LevelPath(0, 3));
        Assert.Equal(new[] { "Levels" }, Shown());
        Assert.Equal(0, host.Audio.CountStarted("ButtonClick"));

        host.Click("UI Root/Levels/Right");
        // The second press comes without waiting for the page to settle. The current mode must
        // already be 2, while the scrolling catches up later.
        host.Click("UI Root/Levels/Right");
        Assert.Equal(2, UserData.currentMode);
        Assert.True(listener.LeftBtn.ActiveSelf);
        Assert.False(listener.RightBtn.ActiveSelf);
        var centring = listener.ModesLevelGrid!.SceneObject.GetComponent<CenterOnChild>()!;
        host.WaitFor("the level screen centred on mode 3", () => centring.CenteredObject?.Name == "Mode2", 300);
        // The sounds were cleared before the locked level was pressed, so the two clicks are
        // exactly the two page turns.
        Assert.Equal(2, host.Audio.CountStarted("ButtonClick"));
    }

    [Fact]
    public void A_page_dragged_to_the_centre_becomes_the_current_mode()
    {
        using var host = Boot();
        ToLevels(host, 0);
        var view = host.Runtime.FindByPath("UI Root/Levels/Pages")!.GetComponent<ScrollView>()!;
        var c = view.ScreenCenter;
        // Drags 900 pixels to the left over 12 frames, then leaves a second for the page to settle
        // at the centre.
        host.Drag(new System.Numerics.Vector2(c.X + 400f, 360f), new System.Numerics.Vector2(c.X - 500f, 360f), frames: 12);
        host.RunSeconds(1f);
        Assert.Equal(1, UserData.currentMode);
        Assert.True(Registry.levelsmenu!.GetComponent<LevelSelectionListener>()!.LeftBtn!.ActiveSelf);
    }

    [Fact]
    public void The_loading_screen_shows_the_chosen_level_fills_its_bar_and_waits_two_seconds_and_a_touch()
    {
        using var host = Boot();
        ToLevels(host, 0);
        host.Click(LevelPath(0, 0));
        var loading = Registry.loading!.GetComponent<LoadingScene>()!;
        Assert.Equal(new[] { "Loading" }, Shown());
        Assert.Equal(new[] { "Levels", "Modes", "Garage", "MainMenu" }, Stack());
        Assert.Same(Record(0, 0), GameManager.Instance.currentLevel);
        // The lines shown match the grading of a 90 s level: 90 / 2 = 45 for three stars and 90 /
        // 3 = 30 for two.
        Assert.Equal(new[] { "Open Season", "First Light", Record(0, 0).MissionStatement, "Finish with more than 45 s on the clock",
                "Finish with more than 30 s on the clock", "Finish before time runs out" },
            new[] { loading.modeNameLabel!.Text, loading.levelNameLabel!.Text, loading.descLabel!.Text, loading.threeStarLabel!.Text,
                loading.twoStarLabel!.Text, loading.oneStarLabel!.Text });
        // The sound is muted while loading and comes back only when the touch closes the screen.
        Assert.Equal(0f, AudioListener.Volume);

        var bar = new List<float>();
        // Records the bar after each frame until it is full, or for 30 frames at most, so a bar
        // that sticks fails the next check instead of hanging the test.
        while (bar.Count < 30 && (bar.Count == 0 || bar[^1] < 1f)) { host.Step(); bar.Add(loading.progressBar!.Value); }
        Assert.Equal(1f, bar[^1]);
        Assert.True(bar.Count(v => v > 0f && v < 1f) >= 3, "the bar rises over several frames");
        Assert.Equal(GameConstants.scenes[0], Scenes.ActiveScene);

        host.Click("UI Root/Loading/Touch"); // settling: ignored
        // 1.9 s and then 0.15 s more bracket the two-second wait. That the screen is still open
        // shows the early touch was not remembered.
        host.RunSeconds(1.9f);
        Assert.False(loading.TouchToStartLabel!.ActiveSelf);
        host.RunSeconds(0.15f);
        Assert.True(loading.TouchToStartLabel.ActiveSelf);
        Assert.False(loading.LoadingLabel!.ActiveSelf);
        Assert.True(Registry.loading.ActiveSelf);

        host.Click("UI Root/Loading/Touch");
        Assert.False(Registry.loading.ActiveSelf);
        Assert.Equal(1f, AudioListener.Volume);
    }

    /// <summary>
    /// Walks the purchase in order: one coin too few, the exact price, then a second press that
    /// picks the ground now owned.
    /// </summary>
    [Fact]
    public void The_second_ground_costs_1500_session_coins_through_the_confirmation_and_then_loads_its_own_scene()
    {
        using var host = Boot();
        host.Click("UI Root/MainMenu/Play");
        host.Click("UI Root/Garage/Play");
        host.Click("UI Root/Modes/Grounds");
        Assert.Equal(new[] { "Episodes" }, Shown());
        var data = Registry.episodemenu!.GetComponent<EpisodeMenuData>()!;
        Assert.Equal("1500", data.episode2PriceLbl!.Text);
        Assert.True(data.episode2Lock!.ActiveSelf);

        // 1499 is one short of the price, so the press must end in the refusal and not in the
        // question.
        UserData.totalCoins = 1499;
        host.Click("UI Root/Episodes/Episode2");
        Assert.Equal("Not Enough Coins", Registry.PopupMsg!.GetComponent<PopupMessage>()!.messageLbl!.Text);
        host.Click("UI Root/PopupMsg/Card/Ok");

        UserData.totalCoins = 1500;
        host.Click("UI Root/Episodes/Episode2");
        Assert.Equal("Do you want to unlock this episode?", Registry.ConfirmationMessage!.GetComponent<ConfirmMessage>()!.messageLbl!.Text);
        host.Click("UI Root/ConfirmationMessage/Card/Yes");
        // The exact price is enough and leaves zero. The lock and the price label must go at once,
        // without reopening the screen.
        Assert.Equal(0, UserData.totalCoins);
        Assert.True(UserData.unlockedEpisodes[1]);
        Assert.False(data.episode2Lock.ActiveSelf);
        Assert.False(data.episode2PriceLbl.SceneObject.ActiveSelf);
        Assert.True(File.Exists(Path.Combine(host.DataFolder, "data.dat")));

        // Buying only unlocks the ground; it takes another press to select it and move on to its
        // levels.
        host.Click("UI Root/Episodes/Episode2");
        Assert.Equal(1, UserData.currentEpisode);
        Assert.Equal(new[] { "Levels" }, Shown());
        host.RunSeconds(0.6f);
        ToTouchToStart(host, UserData.currentMode, 0);
        // The scene name proves that the chosen ground was loaded and not the first one.
        Assert.Equal("Race", Scenes.ActiveScene);
    }

    [Fact]
    public void The_house_banner_opens_the_ground_screen_from_the_menus_but_not_during_a_hunt()
    {
        using var host = Boot();
        host.Click("UI Root/MainMenu/Play");
        HouseAds.Pressed(new AdEvent(AdTypes.Banner, ""));
        Assert.Equal(new[] { "Episodes" }, Shown());
        Assert.Equal(new[] { "Garage", "MainMenu" }, Stack());

        // Sets up the look of a running hunt by hand. The same press that opened the ground screen
        // a moment ago must now do nothing.
        Registry.episodemenu!.SetActive(false);
        Registry.gameplayui!.SetActive(true);
        GameManager.Instance.isGamePlay = true;
        HouseAds.Pressed(new AdEvent(AdTypes.Banner, ""));
        Assert.False(Registry.episodemenu.ActiveSelf);
    }

    /// <summary>
    /// Each row breaks one thing the level needs: its objects on the ground, the level start, the
    /// scene, or the record behind the button. All four must end the same way: one logged error,
    /// the level screen still showing and the sound back on.
    /// </summary>
    [Theory]
    [InlineData("root")]
    [InlineData("start")]
    [InlineData("scene")]
    [InlineData("record")]
    public void A_level_that_cannot_be_played_is_one_error_and_the_player_stays_on_the_level_screen(string missing)
    {
        using var host = Boot(withLevelStart: missing != "start");
        ToLevels(host, 0);
        // The ground claims to hold every level except the first of the first mode, the one
        // clicked below.
        if (missing == "root") StandInGround.Holds = static (mode, level) => !(mode == 0 && level == 0);
        if (missing == "scene") Scenes.Register(GameConstants.scenes[0], static _ => { }); // replaced below by an unknown name
        if (missing == "record") Record(0, 0).LevelNo = 9; // a level button whose number has no record
        // The scene names are a shared static array, so the real name is kept here and put back in
        // the finally block, even when a check fails; otherwise later tests would look for the
        // unknown ground.
        string scene0 = GameConstants.scenes[0];
        if (missing == "scene") GameConstants.scenes[0] = "NoSuchGround";
        try
        {
            using var log = Log.Capture();
            host.Click(LevelPath(0, 0));
            host.RunSeconds(1f);
            // Exactly one error: none would hide the problem, and several would mean that the
            // failure was reported at more than one stage.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
            Assert.Equal(new[] { "Levels" }, Shown());
            Assert.Equal(new[] { "Modes", "Garage", "MainMenu" }, Stack());
            Assert.DoesNotContain(Scenes.ActiveScene, GameConstants.scenes);
            // Loading mutes the sound, so giving up must restore the volume or the menus would
            // stay silent.
            Assert.Equal(1f, AudioListener.Volume);
        }
        finally
        {
            GameConstants.scenes[0] = scene0;
        }
    }

    [Fact]
    public void A_house_video_open_over_the_loading_screen_closes_when_the_hunt_starts()
    {
        // The delays are cut to 0.05 s, so the advert is ready within the half second run below.
        // The second argument is how the service learns that a hunt has started.
        var house = new HouseAdMediation(Timberline.Game.Platform.HouseAds.Content, static () => GameManager.Instance.isGamePlay) { ConfigDelay = 0.05f, LoadDelay = 0.05f };
        using var host = Boot();
        AdsManager.Provider = () => house;
        // The manager made its service at start; a fresh manager takes the provider's.
        var ads = AdsManager.Instance;
        // Clears the service already made and runs the first-frame step again by reflection. Both
        // members are found by name, so renaming either breaks this test only when it runs.
        typeof(AdsManager).GetField("sdk", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(ads, null);
        ads.GetType().GetMethod("OnFirstFrame", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(ads, null);
        host.RunSeconds(0.5f);
        Assert.True(house.IsVideoReady(AdsManager.PlacementTag));
        ads.SetGamePlayBanner(); // as after a first hunt: no video comes before the first hunt of a run
        ads.SetMenuBanner();

        ToLevels(host, 0);
        ToTouchToStart(host, 0, 0);
        Assert.True(house.VideoOpen); // the loading screen's advert request
        GameManager.Instance.isGamePlay = true; // the hunt starts (the level start sets it)
        // The video closes in the frames after isGamePlay turns true; no click closes it.
        host.Step(2);
        Assert.False(house.VideoOpen);
    }

    /// <summary>
    /// The backdrop depends on more than the loaded scene: with the ground loaded it is still shown
    /// behind the loading screen, and it goes only once the hunt starts.
    /// </summary>
    [Fact]
    public void The_menu_backdrop_is_drawn_on_the_menus_after_a_return_and_not_over_a_running_hunt()
    {
        using var host = Boot();
        Assert.True(MenuBackdropRule.Shown());
        ToLevels(host, 0);
        ToTouchToStart(host, 0, 0);
        Assert.True(MenuBackdropRule.Shown()); // the ground is loaded, the loading screen stands in front
        StartHunt(host);
        Assert.False(MenuBackdropRule.Shown());
        GameManager.Instance.ReturnFromGame();
        // Asked straight after the return and before any frame has run, so the backdrop is back
        // before the garage opens.
        Assert.True(MenuBackdropRule.Shown());
        host.WaitFor("the garage", () => Registry.vehiclemenu!.ActiveSelf, 200);
        Assert.Equal("EmptyScene", Scenes.ActiveScene);
        Assert.True(MenuBackdropRule.Shown());
    }

    [Fact]
    public void A_ground_route_level_button_is_unlocked_by_the_grounds_counter_and_always_clicks()
    {
        using var host = Boot();
        // Nine buttons for eight levels: the extra one has no level to stand for and must hide
        // itself.
        var buttons = new LevelButton[9];
        for (int i = 0; i < buttons.Length; i++)
        {
            var o = new SceneObject("LevelButton" + i);
            o.Transform.SetParent(Registry.levelsmenu!.Transform, false);
            var lockIcon = new SceneObject("Lock");
            lockIcon.Transform.SetParent(o.Transform, false);
            // A lambda captures the loop variable itself and not its value, so the copy gives each
            // button its own number whenever the callback runs.
            int n = i;
            buttons[i] = o.AddComponent<LevelButton>(b => { b.LevelNo = n; b.LockIcon = lockIcon; });
        }
        // The counter is the highest open index, not a count: 2 opens the three buttons 0, 1 and
        // 2.
        UserData.unlockedLevel[0] = 2;
        Registry.mainmenu!.SetActive(false);
        Registry.levelsmenu!.SetActive(true);
        host.Step(2);
        Assert.Equal(new[] { true, true, true, false, false, false, false, false }, buttons.Take(8).Select(b => b.IsUnlocked));
        Assert.False(buttons[8].SceneObject.ActiveSelf);
        Assert.True(buttons[7].SceneObject.ActiveSelf);

        host.Audio.Clear();
        // Button 5 is above the counter. Unlike the locked buttons of the mode screens it does
        // click, yet the level screen stays.
        buttons[5].PlayLevel();
        host.Step();
        Assert.Equal(1, host.Audio.CountStarted("ButtonClick"));
        Assert.Equal(new[] { "Levels" }, Shown());
        // Button 2 is the last open one, so it sets the current level and goes on to the loading
        // screen.
        buttons[2].PlayLevel();
        Assert.Equal(2, UserData.currentLevel);
        Assert.Equal(new[] { "Loading" }, Shown());
    }
}
