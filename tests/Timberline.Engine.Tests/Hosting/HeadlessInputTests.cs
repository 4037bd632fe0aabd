// What the headless host injects is what the game reads the next frame: keys with their down and up frames, axes
// that override the keys until cleared, and extra fingers beside the mouse with the phases a touch screen gives.
using System.Numerics;
using Timberline.Engine.Devices;
using Timberline.Engine.Tests.Core;
using Xunit;

namespace Timberline.Engine.Tests.Hosting;

/// <summary>
/// Each test injects input through the host and then steps, because Input shows an injected change
/// only in the frame that follows. The assertions therefore always describe the most recent frame.
/// </summary>
public sealed class HeadlessInputTests
{
    [Fact]
    public void A_held_key_is_down_for_one_frame_held_while_it_stays_and_up_for_one_frame()
    {
        using var host = Hosts.Start();
        host.KeyDown(Key.Space);
        host.Step();
        // The tuples read as down, held, up. In the first frame a key is both down and held.
        Assert.Equal((true, true, false), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
        // The named button follows the key bound to it, including its one-frame down edge.
        Assert.True(Input.GetButtonDown("Jump"));

        host.Step();
        Assert.Equal((false, true, false), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
        Assert.False(Input.GetButtonDown("Jump"));

        host.KeyUp(Key.Space);
        host.Step();
        Assert.Equal((false, false, true), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));

        // No Step is needed here: TapKey runs the frames itself and returns with the up frame
        // still current.
        host.TapKey(Key.Enter);                               // down one frame, up the next
        Assert.True(Input.GetKeyUp(Key.Enter));
        Assert.False(Input.GetKey(Key.Enter));
    }

    [Fact]
    public void An_axis_set_by_the_host_wins_over_the_keys_until_it_is_cleared()
    {
        using var host = Hosts.Start();
        host.KeyDown(Key.D);
        host.Step();
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        host.SetAxis("Horizontal", -0.25f);
        host.SetAxis("Throttle", 0.75f);                      // a name of the game's own
        host.Step();
        // The held D key would give 1; the injected value replaces it and is not added to it,
        // which would give 0.75.
        Assert.Equal(-0.25f, Input.GetAxis("Horizontal"));
        Assert.Equal(0.75f, Input.GetAxis("Throttle"));
        host.Step();
        Assert.Equal(0.75f, Input.GetAxis("Throttle"));       // stays until changed

        // Null removes the override, whereas 0 would be a value that still hides the key.
        host.SetAxis("Horizontal", null);
        host.SetAxis("Throttle", null);
        host.Step();
        Assert.Equal(1f, Input.GetAxis("Horizontal"));         // the held key again
        // No key stands behind this name, so without an override it reads 0.
        Assert.Equal(0f, Input.GetAxis("Throttle"));
    }

    [Fact]
    public void Fingers_beside_the_mouse_begin_move_rest_and_end()
    {
        using var host = Hosts.Start();
        Assert.Throws<ArgumentOutOfRangeException>(() => { host.SetFinger(0, Vector2.Zero); }); // finger 0 is the mouse

        host.PressAt(new Vector2(10, 10));
        host.SetFinger(2, new Vector2(100, 50));
        host.Step();
        // A new touch has no earlier position, so its movement is zero. Finger 0, the mouse, is
        // listed first.
        Assert.Equal(new[] { new Touch(0, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began), new Touch(2, new Vector2(100, 50), Vector2.Zero, TouchPhase.Began) },
            Input.Touches);

        host.SetFinger(2, new Vector2(130, 40));
        host.Step();
        // The movement is the difference from the last frame: 130 - 100 = 30 and 40 - 50 = -10.
        Assert.Equal(new Touch(2, new Vector2(130, 40), new Vector2(30, -10), TouchPhase.Moved), Assert.Single(Input.Touches, t => t.FingerId == 2));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Input.Touches, t => t.FingerId == 0).Phase);

        // Nothing is injected, yet the finger stays on the screen, because it rests until it is
        // lifted.
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Input.Touches, t => t.FingerId == 2).Phase);

        host.LiftFinger(2);
        host.Release();
        host.Step();
        // Lifted touches are reported for one last frame, at their last position and with no
        // movement, so that the game can react to the end.
        Assert.Equal(new[] { new Touch(0, new Vector2(10, 10), Vector2.Zero, TouchPhase.Ended), new Touch(2, new Vector2(130, 40), Vector2.Zero, TouchPhase.Ended) },
            Input.Touches);

        host.Step();
        Assert.Empty(Input.Touches);
    }
}
