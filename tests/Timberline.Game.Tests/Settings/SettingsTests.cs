/*
 * Checks that the settings screen applies, stores and reloads the player's choices. The tests
 * press real menu paths in a headless game and compare three places: the widgets, the static
 * settings and player record, and the effects such as volume, quality level and full screen. Tests
 * of persistence boot twice on one data folder, disposing the first game before starting the
 * second, so what the second shows must have come from disk. Some choices act at once while others
 * wait for Back, and the assertions are placed to tell the two apart.
 */
using Timberline.Engine.Audio;
using Timberline.Engine.Devices;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Rendering;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Game.Tests.Frontend;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;
using EngineQuality = Timberline.Engine.Rendering.Quality;
using Quality = Timberline.Game.Core.Quality;

namespace Timberline.Game.Tests.Settings;

public sealed class SettingsTests
{
    private static HeadlessHost Boot(string? folder = null) => Game(folder).Host;

    /// <summary>
    /// Pass the same folder to two boots to carry settings from one run to the next; with null the
    /// test names no folder to come back to.
    /// </summary>
    private static GameScenario Game(string? folder = null) => GameScenario.Boot(new HostOptions { LogToConsole = false, DataDir = folder });

    /// <summary>
    /// Paths are relative to the settings screen. A wrong path or missing component ends in a null
    /// that the calling test trips over, not in a skipped check.
    /// </summary>
    private static T W<T>(HeadlessHost host, string path) where T : class =>
        host.Runtime.FindByPath("UI Root/Settings/" + path)!.GetComponent<T>()!;

    /// <summary>
    /// Makes up a unique path without creating it, so test runs can't read each other's settings.
    /// The caller deletes the folder when done.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "timberline-settings-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Settings_changed_and_left_with_Back_are_saved_and_a_new_run_shows_them()
    {
        string folder = NewFolder();
        // The games are disposed by the inner using blocks before the finally clause runs;
        // deleting the folder while one still held its files open could fail.
        try
        {
            using (var game = Game(folder))
            {
                var host = game.Host;
                game.Do("open the settings from the main menu", () => game.Click("UI Root/MainMenu/Settings"))
                    .Expect("no phone words with mouse and keys", () => Assert.False(host.Runtime.FindByPath("UI Root/Settings/Card/Game/TouchOnly")!.ActiveInHierarchy))
                    .Do("choose the touch layout on the desktop page", () =>
                    {
                        // The control and sensitivity widgets sit under TouchOnly, which is hidden
                        // with mouse and keys. The touch layout has to be chosen first, or the
                        // clicks in the next step would find nothing visible to press.
                        game.Click("UI Root/Settings/Tabs/Desktop");
                        game.Click("UI Root/Settings/Card/Desktop/HudLayout/Touch");
                        game.Click("UI Root/Settings/Tabs/Game");
                    })
                    .Do("choose tilt control, high quality and inverted horizontal look", () =>
                    {
                        game.Click("UI Root/Settings/Card/Game/TouchOnly/Control/Tilt");
                        game.Click("UI Root/Settings/Card/Game/Quality/High");
                        game.Click("UI Root/Settings/Card/Game/Horizontal");
                    })
                    .Do("set the sound, music and sensitivity sliders", () =>
                    {
                        // Assigning Value stands for a drag and puts the slider at an exact number
                        // that can be compared later.
                        W<Slider>(host, "Card/Game/Sound").Value = 0.3f;
                        W<Slider>(host, "Card/Game/Music").Value = 0.4f;
                        W<Slider>(host, "Card/Game/TouchOnly/Sensitivity").Value = 0.7f;
                    })
                    .Expect("nothing is written before Back", () => Assert.Equal(ControlType.TOUCH, UserData.Instance.PlayerData.Control))
                    .Do("press Back", () => game.Click("UI Root/Settings/Back"))
                    .Expect("the main menu alone shows", () => Assert.Equal(new[] { "MainMenu" }, MenuSteps.Shown()))
                    .Expect("the player record holds every choice", () =>
                    {
                        var d = UserData.Instance.PlayerData;
                        // The inversion flags are stored as a sign: -1 for the horizontal axis
                        // that was switched, 1 for the vertical one left alone.
                        Assert.Equal((ControlType.TILT, Quality.HIGH, -1, 1), (d.Control, d.Quality, d.Horizontal, d.Vertical));
                        Assert.Equal((0.3f, 0.4f, 0.7f), (d.SoundVolume, d.MusicVolume, d.Sensitivity));
                    });
            }
            using (var game = Game(folder))
            {
                var host = game.Host;
                game.Expect("a new run reads every choice back", () =>
                    {
                        // Same values as before, now read by a fresh game before the settings are
                        // opened, so loading doesn't depend on visiting the screen.
                        var d = UserData.Instance.PlayerData;
                        Assert.Equal((ControlType.TILT, Quality.HIGH, -1, 1), (d.Control, d.Quality, d.Horizontal, d.Vertical));
                        Assert.Equal((0.3f, 0.4f, 0.7f), (d.SoundVolume, d.MusicVolume, d.Sensitivity));
                        Assert.Equal(0.3f, AudioListener.Volume, 4);
                    })
                    .Do("open the settings", () => game.Click("UI Root/MainMenu/Settings"))
                    .Expect("the settings screen shows them", () =>
                    {
                        // The old choice must be off as well as the new one on, since the three
                        // controls exclude one another.
                        Assert.True(W<Toggle>(host, "Card/Game/TouchOnly/Control/Tilt").IsOn);
                        Assert.False(W<Toggle>(host, "Card/Game/TouchOnly/Control/Touch").IsOn);
                        Assert.True(W<Toggle>(host, "Card/Game/Quality/High").IsOn);
                        Assert.True(W<Toggle>(host, "Card/Game/Horizontal").IsOn);
                        Assert.False(W<Toggle>(host, "Card/Game/Vertical").IsOn);
                        Assert.Equal(0.7f, W<Slider>(host, "Card/Game/TouchOnly/Sensitivity").Value, 4);
                    })
                    .Do("turn inverted horizontal look off and press Back", () =>
                    {
                        // One click on a toggle that was loaded as on turns it off. This proves
                        // the loaded state is live and that the sign goes back to 1.
                        game.Click("UI Root/Settings/Card/Game/Horizontal");
                        game.Click("UI Root/Settings/Back");
                    })
                    .Expect("not inverted is stored as 1", () => Assert.Equal(1, UserData.Instance.PlayerData.Horizontal));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Quality_switches_and_logs_only_on_a_change()
    {
        using var host = Boot();
        // Capturing starts after the boot, so lines logged during startup are not counted.
        using var log = Log.Capture();
        host.Click("UI Root/MainMenu/Settings");
        host.Click("UI Root/Settings/Card/Game/Quality/Low"); // already low
        host.Click("UI Root/Settings/Card/Game/Quality/High");
        // Levels run 0, 1, 2 for Low, Medium, High.
        Assert.Equal(2, EngineQuality.Level);
        host.Click("UI Root/Settings/Card/Game/Quality/High");
        host.Click("UI Root/Settings/Card/Game/Quality/Medium");
        Assert.Equal(1, EngineQuality.Level);
        host.Click("UI Root/Settings/Card/Game/Quality/Low");
        host.Click("UI Root/Settings/Card/Game/Quality/Low");
        Assert.Equal(0, EngineQuality.Level);
        var lines = log.Lines.Where(l => l.Message.StartsWith("Set Quality", StringComparison.Ordinal)).Select(l => l.Message);
        // Six presses give three lines: the first Low, the second High and the last Low find their
        // level already set.
        Assert.Equal(new[] { "Set Quality to High", "Set Quality to Medium", "Set Quality to Low" }, lines);
        host.Step();
        // Seven clicks in total, one to open the screen and six on the toggles, so a press that
        // changes nothing still sounds.
        Assert.Equal(6, host.Audio.CountStarted("ButtonClick") - 1); // every press clicks (the first click opened the screen)
    }

    [Fact]
    public void The_sound_and_music_sliders_act_at_once_and_a_record_with_no_control_toggle_on_keeps_its_control()
    {
        using var host = Boot();
        host.Click("UI Root/MainMenu/Settings");
        W<Slider>(host, "Card/Game/Sound").Value = 0.25f;
        // Read without pressing Back, which shows that the slider acts by itself and not through
        // saving.
        Assert.Equal(0.25f, AudioListener.Volume, 4);
        W<Slider>(host, "Card/Game/Music").Value = 0.5f;
        Assert.Equal(0.5f, SoundManager.Instance.BackgroundSource!.Volume, 4);

        UserData.Instance.PlayerData.Control = ControlType.STEERING;
        var menu = AllMenus.Instance.settingmenu!.GetComponent<SettingsMenu>()!;
        // SetWithoutNotify clears the toggles without running their change handlers, producing a
        // state that clicking may not reach. With none on, SaveSettings has no choice to read and
        // must leave STEERING in the record.
        foreach (var t in new[] { menu.TouchControlSlider!, menu.TiltControlSlider!, menu.SteerControlSlider! }) t.SetWithoutNotify(false);
        menu.SaveSettings();
        Assert.Equal(ControlType.STEERING, UserData.Instance.PlayerData.Control);
    }

    [Fact]
    public void The_pause_screen_opens_the_settings_and_Back_returns_there()
    {
        using var host = Boot();
        var m = AllMenus.Instance;
        // Puts the menus in the paused state by hand instead of starting a hunt. The main menu
        // must be hidden, because the settings have to return to the screen they were opened from.
        m.mainmenu!.SetActive(false);
        m.pausemenu!.SetActive(true);
        host.Click("UI Root/Pause/Card/Options");
        Assert.Equal(new[] { "Settings" }, MenuSteps.Shown());
        host.Click("UI Root/Settings/Back");
        Assert.Equal(new[] { "Pause" }, MenuSteps.Shown());
    }

    [Fact]
    public void The_desktop_page_keeps_its_settings_in_the_store_and_F11_switches_full_screen()
    {
        string folder = NewFolder();
        try
        {
            using (var host = Boot(folder))
            {
                host.Click("UI Root/MainMenu/Settings");
                host.Click("UI Root/Settings/Tabs/Desktop");
                Assert.True(host.Runtime.FindByPath("UI Root/Settings/Card/Desktop")!.ActiveInHierarchy);
                Assert.False(host.Runtime.FindByPath("UI Root/Settings/Card/Game")!.ActiveInHierarchy);
                // The label is checked at its default first, so the later 90° is known to come
                // from the slider.
                Assert.Equal("60°", W<Label>(host, "Card/Desktop/FovValue").Text);

                host.Click("UI Root/Settings/Card/Desktop/FullScreen");
                Assert.True(Screen.FullScreen);
                // Sliders run from 0 to 1 and are mapped to real units: the right end of the field
                // of view is 90 degrees, and the left end of the mouse sensitivity is 0.1, not
                // zero.
                W<Slider>(host, "Card/Desktop/FieldOfView").Value = 1f;
                W<Slider>(host, "Card/Desktop/MouseSensitivity").Value = 0f;
                // Head bob and the bullet camera start on, so one click turns each off.
                host.Click("UI Root/Settings/Card/Desktop/HeadBob");
                host.Click("UI Root/Settings/Card/Desktop/BulletCamera");
                Assert.Equal("90°", W<Label>(host, "Card/Desktop/FovValue").Text);
                host.Click("UI Root/Settings/Back");
            }
            using (var host = Boot(folder))
            {
                Assert.True(Screen.FullScreen);
                Assert.Equal((90f, 0.1f, false, false), (DesktopSettings.FieldOfView, DesktopSettings.MouseSensitivity, DesktopSettings.HeadBob, DesktopSettings.BulletCamera));
                // The shortcut must change both the screen and the stored setting; otherwise the
                // next run would start in the old mode.
                host.TapKey(Key.F11);
                host.Step();
                Assert.False(Screen.FullScreen);
                Assert.False(DesktopSettings.FullScreen);
                // Alt is held down and not tapped, so it is still pressed when Enter arrives.
                // Alt+Enter is the second shortcut for the same switch.
                host.KeyDown(Key.LeftAlt);
                host.TapKey(Key.Enter);
                host.Step();
                Assert.True(Screen.FullScreen);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_sound_switch_is_remembered_across_runs()
    {
        string folder = NewFolder();
        try
        {
            using (var host = Boot(folder))
            {
                host.Click("UI Root/MainMenu/Sound");
                Assert.False(UserData.isSound);
            }
            using (var host = Boot(folder))
            {
                Assert.False(UserData.isSound);
                // The stored flag alone isn't enough: the new run must also start silent, with the
                // volume at zero and the background music not started.
                Assert.Equal(0f, AudioListener.Volume);
                Assert.False(SoundManager.Instance.BackgroundSource!.IsPlaying);
                host.Click("UI Root/MainMenu/Sound");
                Assert.True(UserData.isSound);
                // The fallback of -1 tells a stored 1 apart from a missing key.
                Assert.Equal(1, SettingsStore.GetInt(DesktopSettings.SoundOnKey, -1));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_interface_size_moved_by_the_arrows_is_stored_and_taken_when_the_settings_close_and_the_layout_and_hints_choices_are_stored()
    {
        using var host = Boot();
        var root = AllMenus.Instance.GetComponent<UiRoot>()!;
        // Kept as the reference, because the scale at full size is not assumed to be 1.
        float full = root.Scale;
        host.Click("UI Root/MainMenu/Settings");
        host.Click("UI Root/Settings/Tabs/Desktop");
        var nav = AllMenus.Instance.GetComponent<MenuNavigation>()!.Navigator!;
        var size = W<Slider>(host, "Card/Desktop/InterfaceSize");
        nav.Focus(size);
        host.TapKey(Key.Left); // shows the focus
        host.TapKey(Key.Left);
        host.TapKey(Key.Left);
        // Three presses but two steps: the first shows the focus and the others take 0.05 each
        // from 1.
        Assert.Equal(0.9f, InterfaceSettings.UiScale, 3);
        Assert.Equal("90%", W<Label>(host, "Card/Desktop/ScaleValue").Text);
        // The setting and its label follow at once, but the root keeps its scale. Resizing now
        // would shift the slider while the player is using it.
        Assert.Equal(full, root.Scale, 3); // not under the pointer while the settings are open

        host.Click("UI Root/Settings/Card/Desktop/KeyHints");
        host.Click("UI Root/Settings/Card/Desktop/HudLayout/Touch");
        Assert.False(InterfaceSettings.KeyHints);
        Assert.Equal(HudLayout.Touch, InterfaceSettings.HudLayout);
        host.Click("UI Root/Settings/Back");
        host.Step();
        // Closing the settings applies the stored 0.9, after a step.
        Assert.Equal(full * 0.9f, root.Scale, 3);
    }

    [Fact]
    public void The_pad_look_sensitivity_moved_by_the_arrows_is_stored_and_shown()
    {
        using var host = Boot();
        host.Click("UI Root/MainMenu/Settings");
        host.Click("UI Root/Settings/Tabs/Desktop");
        var nav = AllMenus.Instance.GetComponent<MenuNavigation>()!.Navigator!;
        var pad = W<Slider>(host, "Card/Desktop/PadSensitivity");
        Assert.Equal("1.0×", W<Label>(host, "Card/Desktop/PadValue").Text);
        nav.Focus(pad);
        host.TapKey(Key.Left); // shows the focus
        host.TapKey(Key.Left);
        // Checks the direction, not the size of a step, so the slider's range can change without
        // breaking this test.
        Assert.True(HuntSettings.PadSensitivity < 1f, $"the pad's sensitivity is {HuntSettings.PadSensitivity} after a step left");
        // The expected text is built from the stored value, so label and setting are held
        // together. The invariant culture keeps the decimal point a point on machines whose locale
        // uses a comma.
        Assert.Equal(HuntSettings.PadSensitivity.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "×",
            W<Label>(host, "Card/Desktop/PadValue").Text);
    }
}
