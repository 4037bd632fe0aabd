/*
 * Checks how the hunter's view and movement answer to recoil, aim and move requests, a stopped
 * clock and the touch areas. Each test creates a host and, where it needs one, a hunter, runs some
 * frames, gives an input and reads the controller's state back. Tests that call Aim or Move
 * themselves first disable hunter.Input, which would otherwise write its own values over theirs.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Xunit;

namespace Timberline.Game.Tests.SniperKit;

public sealed class ControllerTests
{
    [Fact]
    public void Recoil_tips_the_view_up_decays_a_twentieth_a_frame_and_is_replaced_not_added()
    {
        using var host = KitFixture.Host(1f / 60f);
        var hunter = HunterBuilder.Build(Vector3.Zero, 0f);
        var c = hunter.Controller;
        host.Step(2);
        c.Stun(10f);
        host.Step();
        // One frame takes off a twentieth: 10 x 0.95 = 9.5.
        Assert.Equal(9.5f, c.stunY, 1e-4f);
        Assert.True(hunter.Head.Transform.Forward.Y > 0.15f); // looking up
        host.Step();
        c.Stun(10f);
        // The kick had decayed to about 9.03 by now, so adding the new one would give about 19.
        Assert.Equal(10f, c.stunY);
    }

    [Fact]
    public void Pitch_stops_at_60_degrees_without_building_up_and_a_move_of_half_length_asks_for_a_quarter()
    {
        using var host = KitFixture.Host(1f / 60f);
        var hunter = HunterBuilder.Build(Vector3.Zero, 0f);
        var c = hunter.Controller;
        hunter.Input.Enabled = false; // the mouse would write the aim every frame
        host.Step(2);
        c.Aim(new Vector2(0f, 1f));
        host.Step(40);
        Assert.Equal(60f, c.rotationYtemp);
        // rotationYtemp is the target and sits exactly on the limit; rotationY eases toward it,
        // hence the range.
        Assert.InRange(c.rotationY, 59f, 60f);
        c.Aim(new Vector2(0f, -1f));
        host.Step();
        Assert.True(c.rotationYtemp < 60f - 14f); // a reverse input acts at once

        c.Aim(Vector2.Zero);
        c.Move(new Vector3(0.5f, 0f, 0f));
        // The request's length is squared, 0.5 x 0.5 = 0.25, and the length of 3 below is first
        // cut to 1.
        Assert.Equal(0.25f, c.motor!.InputMoveDirection.Length(), 1e-5f);
        c.Move(new Vector3(0f, 0f, 3f));
        Assert.Equal(1f, c.motor.InputMoveDirection.Length(), 1e-5f);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_view()
    {
        using var host = KitFixture.Host(1f / 60f);
        var hunter = HunterBuilder.Build(Vector3.Zero, 0f);
        var c = hunter.Controller;
        hunter.Input.Enabled = false;
        host.Step(2);
        Clock.TimeScale = 0f;
        c.Aim(new Vector2(1f, 0f));
        host.Step(5);
        Assert.Equal(0f, c.rotationX);
        // TimeScale is static rather than part of the host, so it is set back before the test
        // ends.
        Clock.TimeScale = 1f;
    }

    /// <summary>
    /// Bottom and right anchors subtract the area's size: 720 - 10 - 200 = 510. The odd width shows
    /// the truncation: 1281 / 2 becomes 640, less half the area's 100 gives 590, not 590.5.
    /// </summary>
    [Theory]
    [InlineData(TouchPosition.BottomLeft, 10f, -10f, 200f, 200f, 1280, 720, 10f, 510f)]
    [InlineData(TouchPosition.Middle, 0f, 0f, 100f, 100f, 1281, 720, 590f, 310f)]
    [InlineData(TouchPosition.TopRight, -5f, 5f, 100f, 50f, 1280, 720, 1175f, 5f)]
    public void Touch_areas_are_placed_from_their_anchor_with_truncated_halves(TouchPosition p, float bx, float by, float w, float h, int sw, int sh, float x, float y)
    {
        using var host = KitFixture.Host();
        host.Resize(sw, sh);
        var area = new TouchScreenVal(new Rect(bx, by, w, h), p);
        Assert.Equal(new Rect(x, y, w, h), area.AreaTouch);
    }

    [Fact]
    public void The_mouse_on_the_fire_area_fires_and_a_still_finger_on_the_move_area_walks_nowhere()
    {
        using var host = KitFixture.Host(1f / 60f);
        var hunter = HunterBuilder.Build(Vector3.Zero, 0f);
        hunter.Input.Enabled = false;
        var mobile = hunter.Player.AddComponent<FPSInputControllerMobile>();
        // Lets the fire rate pass, counted from a last shot time of 0; an earlier press would fire
        // nothing.
        host.RunSeconds(0.5f);
        var gun = hunter.Guns.CurrentGun!;
        var r = mobile.touchShoot.AreaTouch;
        // GUI point (top left origin) to screen point (bottom left origin) on the area's exact edge.
        host.PressAt(new Vector2(r.X, 720f - r.Y));
        host.Step();
        Assert.Equal(1, gun.gunState);
        host.Release();
        host.Step(2);

        var m = mobile.touchMove.AreaTouch;
        var at = new Vector2(m.X + m.Width / 2, 720f - (m.Y + m.Height / 2));
        host.PressAt(at);
        host.Step(3);
        Assert.Equal(Vector3.Zero, hunter.Controller.motor!.InputMoveDirection);
        // Movement comes from the drag away from the pressed point, and 3 pixels already give full
        // length.
        host.MoveMouse(at + new Vector2(3f, 0f));
        host.Step();
        Assert.Equal(1f, hunter.Controller.motor.InputMoveDirection.Length(), 1e-4f);
        host.Release();
    }
}
