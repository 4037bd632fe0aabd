/*
 * Tests the key binding page and moving through the settings by keyboard and pad, using simulated
 * clicks, keys and buttons on a headless game. The key tests start from OpenKeys, then repeat one
 * cycle: press an action's button, see the waiting card appear, send an answer, and read the
 * label, message or store. Bindings and stored settings are static state shared with the running
 * game, so the steps inside a test build on one another and their order matters.
 */
using System.Numerics;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Tests.Frontend;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Game.Tests.Settings;

public sealed class KeyBindingPageTests
{
    /// <summary>
    /// Ends in a slash because the helpers and tests append child names directly.
    /// </summary>
    private const string Page = "UI Root/Settings/Card/Keys/";

    /// <summary>
    /// Reads the text the player sees, not the binding itself, so a binding that changes without
    /// its button being redrawn is caught. The action's enum name is part of the object's name;
    /// renaming one without the other makes the lookup fail.
    /// </summary>
    private static string Label(HeadlessHost host, GameAction a) =>
        host.Runtime.FindByPath(Page + "Key" + a + "/Label")!.GetComponent<Label>()!.Text;

    private static string Message(HeadlessHost host) =>
        host.Runtime.FindByPath(Page + "Message")!.GetComponent<Label>()!.Text;

    private static bool Waiting(HeadlessHost host) => host.Runtime.FindByPath("UI Root/Settings/WaitForKey")!.ActiveInHierarchy;

    /// <summary>
    /// Goes through real clicks, so the page is opened the way a player opens it. The caller owns
    /// the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost OpenKeys()
    {
        var host = GameScenario.Boot().Host;
        host.Click("UI Root/MainMenu/Settings");
        host.Click("UI Root/Settings/Tabs/Keys");
        return host;
    }

    [Fact]
    public void A_key_is_rebound_by_clicking_its_button_and_pressing_the_new_one_a_taken_key_is_refused_and_reset_restores_all()
    {
        using var host = OpenKeys();
        Assert.Equal("R", Label(host, GameAction.Reload));
        Assert.Equal("Left mouse button", Label(host, GameAction.Fire));

        host.Click(Page + "KeyReload");
        Assert.True(Waiting(host));
        // W belongs to another action. The refusal must close the question, name the owner, keep R
        // and write nothing to the store, which the assertions below check in turn.
        host.TapKey(Key.W);
        Assert.False(Waiting(host));
        Assert.Equal("W is already used for Walk forward.", Message(host));
        Assert.Equal("R", Label(host, GameAction.Reload));
        Assert.False(SettingsStore.HasKey("Keys.Reload"));

        host.Click(Page + "KeyReload");
        host.TapKey(Key.T);
        Assert.Equal("T", Label(host, GameAction.Reload));
        Assert.Equal("T", SettingsStore.GetString("Keys.Reload"));

        // A mouse button answers too; the click that answers presses nothing behind the card.
        host.Click(Page + "KeyZoom");
        // Aims the answering click at Reset, the button where a leak would show: had the click
        // reached it, Reload would be back at R instead of T.
        host.TapAtScreen(host.Runtime.FindByPath(Page + "Reset")!.GetComponent<Button>()!.ScreenRect.Center);
        Assert.Equal("Left mouse button is already used for Fire.", Message(host));
        Assert.Equal("T", Label(host, GameAction.Reload)); // Reset was not pressed
        host.Click(Page + "KeyFire");
        // Queued as raw events, down and up, then stepped through, since the answer is read as
        // frames run.
        host.QueueInput(InputEvent.RightDown(Vector2.Zero), InputEvent.RightUp(Vector2.Zero));
        host.Step(3);
        Assert.Equal("Right mouse button is already used for Scope.", Message(host));

        // Escape gives up and leaves the settings open.
        host.Click(Page + "KeySwitchRifle");
        host.TapKey(Key.Escape);
        Assert.False(Waiting(host));
        Assert.Equal(new[] { "Settings" }, MenuSteps.Shown());
        Assert.Equal("Q", Label(host, GameAction.SwitchRifle));

        // Both modes are moved off their defaults, Toggle for the scope and Hold for the breath,
        // so that Reset has something to restore.
        host.Click(Page + "ScopeMode/Hold");
        host.Click(Page + "BreathMode/Toggle");
        Assert.Equal((PressMode.Hold, PressMode.Toggle), (KeyBindings.ScopeMode, KeyBindings.BreathMode));

        host.Click(Page + "Reset");
        Assert.Equal("R", Label(host, GameAction.Reload));
        Assert.Equal((PressMode.Toggle, PressMode.Hold), (KeyBindings.ScopeMode, KeyBindings.BreathMode));
        // Checks the widget as well as the value: Reset must also redraw the choice on the page.
        Assert.True(host.Runtime.FindByPath(Page + "ScopeMode/Toggle")!.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void The_keyboard_alone_rebinds_a_key_and_the_Enter_that_opens_the_question_is_no_answer()
    {
        using var host = OpenKeys();
        var nav = AllMenus.Instance.GetComponent<MenuNavigation>()!.Navigator!;
        // Focus is placed directly, so the test doesn't depend on how many arrow presses lead to
        // this button.
        nav.Focus(host.Runtime.FindByPath(Page + "KeyReload")!.GetComponent<Button>());
        host.TapKey(Key.Down); // shows the focus (on the focused button)
        Assert.Equal("KeyReload", nav.Focused!.SceneObject.Name);
        host.TapKey(Key.Enter);
        // The Enter press is still being handled when the question opens; were it taken as the
        // answer, the card would already be closed here.
        Assert.True(Waiting(host));
        host.TapKey(Key.Down); // an arrow is an answer, not a move
        Assert.Equal("Down arrow", Label(host, GameAction.Reload));
        // The arrow must be used up by the answer. If the navigator saw it too, the focus would
        // have moved on.
        Assert.Equal("KeyReload", nav.Focused!.SceneObject.Name);
        host.TapKey(Key.Down); // and afterwards the arrows move the focus again
        Assert.NotEqual("KeyReload", nav.Focused!.SceneObject.Name);
    }

    [Fact]
    public void A_pad_moves_through_the_settings_and_its_d_pad_moves_a_slider()
    {
        using var host = GameScenario.Boot().Host;
        host.Click("UI Root/MainMenu/Settings");
        var nav = AllMenus.Instance.GetComponent<MenuNavigation>()!.Navigator!;
        var sound = host.Runtime.FindByPath("UI Root/Settings/Card/Game/Sound")!.GetComponent<Slider>()!;
        // A known middle value leaves room to move. The first press shows the focus and the next
        // two add 0.05 each, giving 0.6.
        sound.Value = 0.5f;
        nav.Focus(sound);
        host.TapPadButton(PadButton.DPadRight); // shows the focus
        host.TapPadButton(PadButton.DPadRight);
        host.TapPadButton(PadButton.DPadRight);
        // Left and right belong to a focused slider, so the focus stays put; down, pressed next,
        // leaves it.
        Assert.Same(sound, nav.Focused);
        Assert.Equal(0.6f, sound.Value, 3);
        host.TapPadButton(PadButton.DPadDown);
        Assert.NotSame(sound, nav.Focused);
        host.TapPadButton(PadButton.East); // B goes back
        Assert.Equal(new[] { "MainMenu" }, MenuSteps.Shown());
    }
}
