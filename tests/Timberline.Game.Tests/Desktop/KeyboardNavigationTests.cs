/*
 * Drives the menus and a hunt on a headless host by keyboard, gamepad and mouse, and checks which
 * panels are shown, where the focus is and which frame rate cap is set. Each test boots its own
 * host first, because the outcome is read from statics such as AllMenus.Instance, Input and
 * Screen. Input goes in through the host, which taps keys, sets the pad or moves the pointer, and
 * Shown then tells which panels are up. TabTo and Choose carry the keyboard route: they walk the
 * focus to a button by its name and press it.
 */
using System.Numerics;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;
using static Timberline.Testing.Hunts;

namespace Timberline.Game.Tests.Desktop;

public sealed class KeyboardNavigationTests
{
    /// <summary>
    /// Looked up again on each use, so it follows the present AllMenus.Instance and does not hold
    /// on to a navigator from an earlier boot.
    /// </summary>
    private static FocusNavigator Navigator => AllMenus.Instance.GetComponent<MenuNavigation>()!.Navigator!;

    // Tab until the focus is on the named button (the ring is the player's only guide, so it must be shown).
    private static void TabTo(HeadlessHost host, string name)
    {
        // The focus is checked before each Tab and not after the last, so a button must be reached
        // within 39 presses. The limit turns a name that never gets the focus into the exception
        // below instead of an endless loop.
        for (int i = 0; i < 40; i++)
        {
            if (Navigator.Focused?.SceneObject.Name == name && Navigator.RingVisible) return;
            host.TapKey(Key.Tab);
        }
        var on = Navigator.Focused?.SceneObject.Name ?? "nothing";
        throw new InvalidOperationException($"Tab never reached {name} (the focus is on {on}).");
    }

    /// <summary>
    /// TabTo throws when the button cannot be reached, so Enter is not sent to some other button by
    /// mistake.
    /// </summary>
    private static void Choose(HeadlessHost host, string name)
    {
        TabTo(host, name);
        host.TapKey(Key.Enter);
    }

    [Fact]
    public void The_keyboard_alone_goes_from_the_main_menu_to_a_hunt_and_home_again()
    {
        using var host = Boot();
        Assert.Equal(new[] { "MainMenu" }, Shown());
        Assert.False(Navigator.RingVisible); // no ring until a key is used

        host.TapKey(Key.Tab);
        Assert.True(Navigator.RingVisible);
        Assert.Equal("Play", Navigator.Focused!.SceneObject.Name); // the first key shows the focus on the main action
        host.TapKey(Key.Enter);
        Assert.Equal(new[] { "Garage" }, Shown());

        Choose(host, "Play");
        Assert.Equal(new[] { "Modes" }, Shown());
        Choose(host, "Mode0");
        Assert.Equal(new[] { "Levels" }, Shown());
        // The level row has to bring level 0 to the centre before the focus is sent to its button.
        WaitCentred(host, 0);
        Choose(host, "Level0");
        WaitReady(host);
        // Enter is sent without a TabTo: once loading is ready, the key alone dismisses the
        // loading screen.
        host.TapKey(Key.Enter);
        Assert.False(Registry.loading!.ActiveSelf);
        // What the ground's level start does once the loading screen is gone (the stand-in ground has none).
        GameManager.Instance.isGamePlay = true;
        UserData.remainingTimeForLevel = GameManager.Instance.currentLevel!.timeForLevel;
        Registry.gameplayui!.SetActive(true);
        // The navigation needs a step to see the play flag and the gameplay panel before its state
        // is read.
        host.Step();
        Assert.False(Navigator.Navigating); // the hunt has the keys: arrows walk, Enter is not a press
        Assert.Equal(0, Screen.FrameRateCap);

        host.TapKey(Key.Escape);
        Assert.Equal(new[] { "Pause" }, Shown());
        Assert.True(Navigator.Navigating);
        Choose(host, "Home");
        // The way home takes more than the key press, so the garage is waited for, with 200 as the
        // limit.
        host.WaitFor("the garage", () => Registry.vehiclemenu!.ActiveSelf, 200);
        Assert.Equal(new[] { "Garage" }, Shown());
        Assert.Equal(MenuNavigation.MenuFrameRate, Screen.FrameRateCap);

        host.TapKey(Key.Escape); // back through the garage's own Back button
        Assert.Equal(new[] { "MainMenu" }, Shown());
    }

    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_and_a_popup_keeps_the_focus_on_itself()
    {
        using var host = Boot();
        host.TapKey(Key.Down); // shows the focus on Play
        Assert.Equal("Play", Navigator.Focused!.SceneObject.Name);
        host.TapKey(Key.Down);
        var below = Navigator.Focused!;
        // ScreenRect counts Y downwards, so a lower button has the larger Y.
        Assert.True(below.ScreenRect.Center.Y > host.Runtime.FindByPath("UI Root/MainMenu/Play")!.GetComponent<Button>()!.ScreenRect.Center.Y);
        host.TapKey(Key.Right);
        Assert.True(Navigator.Focused!.ScreenRect.Center.X > below.ScreenRect.Center.X);
        host.TapKey(Key.Up);
        host.TapKey(Key.Up);
        Assert.True(Navigator.Focused!.ScreenRect.Center.Y < below.ScreenRect.Center.Y);

        // The shop popup: Tab goes round its own buttons only, Escape closes it through its Close button.
        host.Click("UI Root/MainMenu/Shop");
        // The popup gets thirty steps to settle before keys are sent, and as many to close after
        // Escape.
        host.Step(30);
        var popupFocus = new HashSet<string>();
        // Each of the twelve stops must lie outside the main menu's subtree. The set keeps the
        // names once each, however often Tab comes round to them.
        for (int i = 0; i < 12; i++)
        {
            host.TapKey(Key.Tab);
            var f = Navigator.Focused;
            Assert.NotNull(f);
            Assert.False(f!.Transform.IsChildOf(host.Runtime.FindByPath("UI Root/MainMenu")!.Transform), $"{f} behind the popup took the focus");
            popupFocus.Add(f.SceneObject.Name);
        }
        Assert.NotEmpty(popupFocus);
        host.TapKey(Key.Escape);
        host.Step(30);
        Assert.Equal(new[] { "MainMenu" }, Shown());
    }

    [Fact]
    public void A_menu_left_untouched_draws_fewer_frames_until_the_next_input()
    {
        using var host = Boot();
        host.Step(2);
        Assert.Equal(MenuNavigation.MenuFrameRate, Screen.FrameRateCap);
        // The wait runs half a second past IdleSeconds so that the limit is surely crossed; a
        // single Tab must then bring the menu rate back.
        host.RunSeconds(MenuNavigation.IdleSeconds + 0.5f);
        Assert.Equal(MenuNavigation.IdleFrameRate, Screen.FrameRateCap);
        host.TapKey(Key.Tab);
        Assert.Equal(MenuNavigation.MenuFrameRate, Screen.FrameRateCap);
    }

    [Fact]
    public void A_pad_moves_and_presses_in_the_menus_and_the_pointer_hides_the_ring()
    {
        using var host = Boot();
        // The first pad press shows the ring, as the first key does. South then opens the garage,
        // so the focus was on Play.
        host.TapPadButton(PadButton.DPadDown);
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        Assert.True(Navigator.RingVisible);
        host.TapPadButton(PadButton.South);
        Assert.Equal(new[] { "Garage" }, Shown());
        host.TapPadButton(PadButton.East);
        Assert.Equal(new[] { "MainMenu" }, Shown());

        // Two moves with a step after each make sure that a frame sees the pointer change place,
        // wherever it started.
        host.MoveMouse(new Vector2(10f, 10f));
        host.Step();
        host.MoveMouse(new Vector2(40f, 30f));
        host.Step();
        Assert.Equal(InputDevice.Mouse, Input.LastDevice);
        Assert.False(Navigator.RingVisible);

        // Over a button the pointer is a hand; off it, an arrow.
        var play = host.Runtime.FindByPath("UI Root/MainMenu/Play")!.GetComponent<Button>()!;
        var c = play.ScreenRect.Center;
        // Widget rectangles and the mouse count Y from opposite edges, so the centre is flipped by
        // the screen height first.
        host.MoveMouse(ScreenOrigin.Flip(c, host.Runtime.ScreenSize.Y));
        host.Step(2);
        Assert.True(Screen.HandCursor);
        host.MoveMouse(new Vector2(5f, 5f));
        host.Step(2);
        Assert.False(Screen.HandCursor);
    }

    [Fact]
    public void In_a_hunt_the_pad_walks_aims_zooms_fires_and_its_buttons_stand_for_the_hunters_keys()
    {
        using var host = Boot();
        Play(host, 0, 0);
        Assert.True(MenuNavigation.InHunt());
        // The left stick is fully up, the right one half way to the right and both triggers are
        // down. Vertical must be exactly 1, while the aim is checked for its direction alone.
        host.SetPad(new Vector2(0f, 1f), new Vector2(0.5f, 0f), leftTrigger: 1f, rightTrigger: 1f);
        host.Step();
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        Assert.True(Input.GetAxis("Mouse X") > 0f);
        Assert.True(Input.GetButton("Fire1"));
        Assert.True(Input.GetButton("Fire2"));
        host.SetPad(Vector2.Zero, Vector2.Zero);
        host.SetPadButton(PadButton.South, true);
        host.Step();
        Assert.True(Input.GetKey(Key.LeftShift)); // holds the breath
        host.SetPadButton(PadButton.South, false);
        host.SetPadButton(PadButton.West, true);
        host.Step();
        // GetKeyDown holds just for the frame in which the button goes down, so it is read after a
        // single step.
        Assert.True(Input.GetKeyDown(Key.R)); // reloads
        host.SetPadButton(PadButton.West, false);
        host.Step();
        host.TapPadButton(PadButton.Start);
        Assert.Equal(new[] { "Pause" }, Shown());
    }
}
