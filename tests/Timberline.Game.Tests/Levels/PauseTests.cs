/*
 * Exercises pausing a hunt and each way out of it: resume, restart and home, along with the fail
 * screen's restart and continue. The tests click real UI paths on a headless host, then compare
 * the visible screens, the menu stack, the time scale and the playing music. Pausing sets
 * Clock.TimeScale to 0, and the ways out checked here must bring it back to 1, or the next screen
 * or hunt would stand still. Time advances only through the host's Step, RunSeconds and WaitFor
 * calls.
 */
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Mathematics;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Testing;
using Xunit;
using static Timberline.Testing.Hunts;

namespace Timberline.Game.Tests.Levels;

public sealed class PauseTests
{
    [Fact]
    public void Pause_freezes_the_clock_and_the_music_and_resume_brings_back_the_hunt()
    {
        using var host = Boot();
        Play(host, 0, 0);
        // The music is started by hand, so the check that pausing silences it has a sound to
        // silence.
        SoundManager.Instance.PlayGameBackgroundSound();
        host.Step();
        host.Click("UI Root/Gameplay/Pause");
        Assert.Equal(new[] { "Pause" }, Shown());
        Assert.Equal(0f, Clock.TimeScale);
        Assert.False(host.Audio.IsPlaying("LevelMusic"));
        var data = Registry.pausemenu!.GetComponent<PauseMenuData>()!;
        // The card marks the control scheme in use by colour: buttons carry the chosen colour and
        // tilt stays white.
        Assert.Equal(PauseMenuData.Chosen, data.ButtonsControl!.Color);
        Assert.Equal(Color.White, data.Tilt_Control!.Color);
        Assert.True(data.SoundON!.ActiveSelf);

        // Thirty frames pass with a time scale of 0, and the game time must not move at all.
        float t = Clock.Time;
        host.Step(30);
        Assert.Equal(t, Clock.Time);

        host.Click("UI Root/Pause/Card/Resume");
        host.Step();
        Assert.Equal(new[] { "Gameplay" }, Shown());
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(host.Audio.IsPlaying("LevelMusic"));
        Assert.True(GameManager.Instance.isGamePlay);
    }

    /// <summary>
    /// A time-up is already under way when the player pauses and restarts; its fail screen belongs
    /// to the old hunt and must not open over the new one.
    /// </summary>
    [Fact]
    public void Restart_from_pause_loads_the_ground_again_from_an_empty_bar_and_a_pending_result_does_not_follow()
    {
        using var host = Boot();
        Play(host, 0, 0);
        GameManager.Instance.TimeUp(1f); // the last second: the fail screen is due
        host.Click("UI Root/Gameplay/Pause");
        host.Click("UI Root/Pause/Card/Restart");
        var loading = Registry.loading!.GetComponent<LoadingScene>()!;
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(Registry.loading.ActiveSelf);
        Assert.False(Registry.pausemenu!.ActiveSelf);
        // These checks come straight after the click with no step between, so the bar and the
        // touch label must be reset as the screen opens.
        Assert.Equal(0f, loading.progressBar!.Value);
        Assert.False(loading.TouchToStartLabel!.ActiveSelf);
        WaitReady(host);
        StartHunt(host);
        // Two seconds of running hunt give the old result time to appear, if the restart had left
        // it pending.
        host.RunSeconds(2f);
        Assert.False(Registry.levelfail!.ActiveSelf);
        Assert.True(GameManager.Instance.isGamePlay);
    }

    [Fact]
    public void Home_from_pause_returns_to_the_garage_with_only_the_main_menu_behind_it()
    {
        using var host = Boot();
        Play(host, 0, 0);
        host.Click("UI Root/Gameplay/Pause");
        host.Click("UI Root/Pause/Card/Home");
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(GameManager.Instance.isGamePlay);
        Assert.Equal(new[] { "MenusLoading" }, Shown());
        // The garage opens some frames after the click, behind the MenusLoading screen, so the
        // test waits for it, with a limit.
        host.WaitFor("the garage", () => Registry.vehiclemenu!.ActiveSelf, 200);
        Assert.Equal(new[] { "Garage" }, Shown());
        // The level, mode and loading screens must be gone from the stack, so that one step back
        // from the garage leads to the main menu.
        Assert.Equal(new[] { "MainMenu" }, Stack());
        Assert.Equal("EmptyScene", Scenes.ActiveScene);
        host.Step();
        Assert.True(host.Audio.IsPlaying("MenuMusic"));
        Assert.False(host.Audio.IsPlaying("LevelMusic"));
    }

    [Fact]
    public void Restart_and_continue_on_the_fail_screen_try_again_or_go_back_to_the_menus()
    {
        using var host = Boot();
        Play(host, 0, 0);
        // Puts a map object in place, so the test can see that the restart removes the old hunt's
        // map.
        GameManager.Instance.map = new SceneObject("MapUIPanel");
        GameManager.Instance.TimeUp(1f);
        host.WaitFor("the fail screen", () => Registry.levelfail!.ActiveSelf, 120);
        host.Click("UI Root/LevelFail/Card/Restart");
        Assert.True(Registry.loading!.ActiveSelf);
        // The map is checked one step after the click, and through Exists, which looks at the
        // object itself and not just at whether the field is null.
        host.Step();
        Assert.False(SceneObject.Exists(GameManager.Instance.map));
        WaitReady(host);
        StartHunt(host);

        // The second loss takes the other button, from a hunt that was itself started by a
        // restart.
        GameManager.Instance.TimeUp(1f);
        host.WaitFor("the fail screen", () => Registry.levelfail!.ActiveSelf, 120);
        host.Click("UI Root/LevelFail/Card/Continue");
        host.WaitFor("the garage", () => Registry.vehiclemenu!.ActiveSelf, 200);
        Assert.Equal(new[] { "MainMenu" }, Stack());
    }

    [Fact]
    public void Escape_and_a_window_losing_the_focus_pause_a_running_hunt_and_escape_resumes()
    {
        using var host = Boot();
        Play(host, 0, 0);
        host.TapKey(Key.Escape);
        host.Step();
        Assert.Equal(new[] { "Pause" }, Shown());
        host.TapKey(Key.Escape);
        host.Step();
        Assert.Equal(new[] { "Gameplay" }, Shown());
        Assert.Equal(1f, Clock.TimeScale);

        // Losing the focus must pause the hunt, but regaining it must not resume it.
        host.SetFocus(false);
        host.Step(2);
        Assert.Equal(new[] { "Pause" }, Shown());
        Assert.Equal(0f, Clock.TimeScale);
        host.SetFocus(true);
        host.Step(2);
        Assert.Equal(new[] { "Pause" }, Shown()); // the player comes back to a paused hunt

        // Outside a hunt losing the focus does nothing, and Escape is the menus' own back step, not a pause.
        host.Click("UI Root/Pause/Card/Home");
        host.WaitFor("the garage", () => Registry.vehiclemenu!.ActiveSelf, 200);
        host.SetFocus(false);
        host.Step(2);
        Assert.Equal(new[] { "Garage" }, Shown());
        host.SetFocus(true);
        host.TapKey(Key.Escape);
        host.Step(2);
        Assert.Equal(new[] { "MainMenu" }, Shown());
    }
}
