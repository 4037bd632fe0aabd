/*
 * Covers the key bindings: rebinding and resetting, refusal of keys that are taken or reserved,
 * recovery from unreadable stored keys, and the press and release edges of keys, mouse, wheel and
 * pad. Each test runs in its own headless host, which supplies the input, while SettingsStore
 * holds the changed bindings. Input is queued first, then Step runs the frame that sees it, and
 * only then are Pressed, Held and Released read. Pressed belongs to the frame of the press alone,
 * so another Step before the check would lose it.
 */
using System.Numerics;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Xunit;

namespace Timberline.Game.Tests.Core;

public sealed class KeyBindingsTests
{
    private static HeadlessHost Host() => new(new HostOptions { LogToConsole = false });

    [Fact]
    public void A_rebound_key_is_stored_heard_instead_of_the_old_one_and_reset_brings_the_defaults_back()
    {
        using var host = Host();
        Assert.True(KeyBindings.TrySet(GameAction.Reload, Binding.Of(Key.T), out _));
        // A binding is stored as the key's name under "Keys." and the action's name.
        Assert.Equal("T", SettingsStore.GetString("Keys.Reload"));

        host.KeyDown(Key.R); host.Step();
        Assert.False(KeyBindings.Pressed(GameAction.Reload));
        // R goes up and T goes down in the same frame, so the press seen here can come only from
        // the new key.
        host.KeyUp(Key.R); host.KeyDown(Key.T); host.Step();
        Assert.True(KeyBindings.Pressed(GameAction.Reload));
        Assert.True(KeyBindings.Held(GameAction.Reload));
        host.KeyUp(Key.T); host.Step();
        Assert.True(KeyBindings.Released(GameAction.Reload));

        // Moved off its default so that the reset has something to undo.
        KeyBindings.ScopeMode = PressMode.Hold;
        KeyBindings.ResetToDefaults();
        Assert.Equal(Binding.Of(Key.R), KeyBindings.Key(GameAction.Reload));
        Assert.Equal(PressMode.Toggle, KeyBindings.ScopeMode);
        // Reset removes the stored entry instead of writing the default into it.
        Assert.False(SettingsStore.HasKey("Keys.Reload"));
        // Nothing taken by default may sit under Alt+Enter, and no two actions share a key unless they may.
        foreach (var a in KeyBindings.Actions)
        {
            Assert.NotEqual(Binding.Of(Key.LeftAlt), KeyBindings.Key(a));
            // The action itself is passed along so that it is left out of the search; otherwise
            // each key would be reported as bound to its own action.
            Assert.Null(KeyBindings.BoundTo(KeyBindings.Key(a), a));
        }
    }

    /// <summary>
    /// A null refusal means the binding is accepted. The refusals are of three kinds: a key another
    /// action uses, a key kept by the game, and an action whose key is fixed.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Reload, "W", "W is already used for Walk forward.")]
    [InlineData(GameAction.Fire, "MouseRight", "Right mouse button is already used for Scope.")]
    [InlineData(GameAction.Zoom, "Escape", "Esc is kept for the menus and the pause.")]
    [InlineData(GameAction.Reload, "F11", "F11 is kept for the full-screen switch.")]
    [InlineData(GameAction.Pause, "P", "Pause always uses Esc.")]
    [InlineData(GameAction.Run, "LeftShift", null)]       // run and breath share Shift: never both at once
    [InlineData(GameAction.HoldBreath, "Space", null)]
    [InlineData(GameAction.Fire, "LeftControl", null)]
    public void A_key_another_action_uses_is_refused_with_a_message_and_nothing_changes(GameAction action, string key, string? refusal)
    {
        using var host = Host();
        // Parsing succeeds even for Escape and F11, so their refusal comes from TrySet and not
        // from the parser.
        Assert.True(Binding.TryParse(key, out var binding));
        var before = KeyBindings.Key(action);
        bool taken = KeyBindings.TrySet(action, binding, out var message);
        Assert.Equal(refusal == null, taken);
        if (refusal != null)
        {
            Assert.Equal(refusal, message);
            // A refusal must leave the earlier binding in force, not clear it.
            Assert.Equal(before, KeyBindings.Key(action));
        }
        else Assert.Equal(binding, KeyBindings.Key(action));
    }

    /// <summary>
    /// A name that is no key, a number (which Enum.TryParse would accept although no key has that
    /// value), the name for no key, and a real key that is reserved and so not valid for Fire.
    /// </summary>
    [Theory]
    [InlineData("Banana")]
    [InlineData("999")]
    [InlineData("None")]
    [InlineData("Escape")]
    public void An_unreadable_stored_key_falls_back_to_the_default(string stored)
    {
        using var host = Host();
        // Written straight to the store, past the checks of TrySet, as a hand-edited settings file
        // would be.
        SettingsStore.SetString("Keys.Fire", stored);
        Assert.Equal(Binding.MouseLeft, KeyBindings.Key(GameAction.Fire));
    }

    [Fact]
    public void Mouse_buttons_the_wheel_and_the_pad_reach_their_actions_with_their_edges()
    {
        using var host = Host();
        host.QueueInput(InputEvent.RightDown(Vector2.Zero));
        host.Step();
        Assert.True(KeyBindings.Pressed(GameAction.Zoom));
        Assert.True(KeyBindings.Held(GameAction.Zoom));
        host.QueueInput(InputEvent.RightUp(Vector2.Zero));
        host.Step();
        Assert.True(KeyBindings.Released(GameAction.Zoom));
        Assert.False(KeyBindings.Pressed(GameAction.Zoom));

        host.PressAt(new Vector2(10f, 10f)); host.Step();
        Assert.True(KeyBindings.Pressed(GameAction.Fire));
        host.Release(); host.Step();
        Assert.True(KeyBindings.Released(GameAction.Fire));

        host.QueueInput(InputEvent.Wheel(1f)); host.Step();
        Assert.True(KeyBindings.Pressed(GameAction.ZoomIn));
        Assert.False(KeyBindings.Pressed(GameAction.ZoomOut));

        host.SetPad(Vector2.Zero, Vector2.Zero, rightTrigger: 1f); host.Step();
        Assert.True(KeyBindings.Pressed(GameAction.Fire));
        // The trigger is still fully pulled in this second frame, so Pressed has to drop although
        // nothing was released.
        host.Step();
        Assert.False(KeyBindings.Pressed(GameAction.Fire));
        // Leaving out the trigger argument lets the trigger go, which gives the release edge.
        host.SetPad(Vector2.Zero, Vector2.Zero); host.Step();
        Assert.True(KeyBindings.Released(GameAction.Fire));

        host.SetPadButton(PadButton.LeftShoulder, true); host.Step();
        Assert.True(KeyBindings.Pressed(GameAction.SwitchRifle));
        host.SetPadButton(PadButton.LeftShoulder, false); host.Step();
        Assert.True(KeyBindings.Released(GameAction.SwitchRifle));
        host.TapPadButton(PadButton.RightShoulder);
        host.SetPadButton(PadButton.Start, true); host.Step();
        Assert.True(KeyBindings.Pressed(GameAction.Pause));
    }
}
