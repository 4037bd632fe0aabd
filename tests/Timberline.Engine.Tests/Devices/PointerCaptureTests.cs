using System.Numerics;
using Timberline.Engine.Hosting;
using Xunit;

namespace Timberline.Engine.Tests.Devices;

public sealed class PointerCaptureTests
{
    [Fact]
    public void A_captured_pointer_gives_raw_motion_and_buttons_but_no_touch_and_is_released_without_the_focus()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.MoveMouse(new Vector2(100f, 100f));
        host.Step();

        // Not captured: counts move the pointer, a press is finger 0.
        host.MoveMouseBy(new Vector2(30f, 0f));
        host.Step();
        Assert.False(input.PointerCaptured);
        Assert.Equal(new Vector2(130f, 100f), input.MousePosition);
        Assert.Equal(new Vector2(30f, 0f), input.MouseMotion);
        host.PressAt(input.MousePosition);
        host.Step();
        Assert.Single(input.Touches);
        host.Release();
        host.Step(2);

        // Captured: raw counts without an edge, the pointer stays, a press is a button and not a touch.
        input.CapturePointer = true;
        host.Step();
        Assert.True(input.PointerCaptured);
        host.MoveMouseBy(new Vector2(5000f, -40f));
        host.Step();
        Assert.Equal(new Vector2(5000f, -40f), input.MouseMotion);
        Assert.Equal(new Vector2(130f, 100f), input.MousePosition);
        host.PressAt(input.MousePosition);
        host.Step();
        Assert.True(input.MouseLeftDown);
        Assert.Empty(input.Touches);
        host.Release();
        host.Step();
        Assert.True(input.MouseLeftUp);

        // The focus gone or the window minimised: released, though still asked for.
        host.SetFocus(false);
        host.Step();
        Assert.False(input.PointerCaptured);
        host.SetFocus(true);
        host.SetMinimized(true);
        host.Step();
        Assert.False(input.PointerCaptured);
        Assert.True(input.Minimized);
        Assert.False(input.Focused);
        host.SetMinimized(false);
        host.Step();
        Assert.True(input.PointerCaptured);
    }
}
