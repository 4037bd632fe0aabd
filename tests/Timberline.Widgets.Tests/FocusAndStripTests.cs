/*
 * Checks how widgets are laid out around a reserved bottom strip and how the arrow keys move the
 * focus, each on a fresh headless UiFixture. The widgets are added first, then a host step lets
 * layout run before any rectangle is read or key tapped. Later phases of a test reuse the same
 * widgets, so the order of its steps matters.
 */
using System.Numerics;
using Timberline.Engine.Devices;
using Xunit;

namespace Timberline.Widgets.Tests;

public class FocusAndStripTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_reserved_strip_is_left_free_by_every_screen_while_a_strip_widget_sits_in_it(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        var fill = ui.Add<SpriteWidget>("Fill", null, s => s.Place(Anchor.Stretch, Vector2.Zero, Vector2.Zero));
        var low = ui.Add<SpriteWidget>("Low", fill.SceneObject, s => s.Place(Anchor.Bottom, new Vector2(0f, 10f), new Vector2(600f, 60f)));
        var centre = ui.Add<SpriteWidget>("C", null, s => s.Place(Anchor.Center, Vector2.Zero, new Vector2(1280f, 720f)));
        // LaysOutOverStrips lets this widget be placed from the window's real bottom edge, while
        // the others are placed from the top of the strip.
        var strip = ui.Add<SpriteWidget>("Strip", null, s => { s.Place(Anchor.Bottom, new Vector2(0f, 8f), new Vector2(560f, 64f)); s.LaysOutOverStrips = true; });
        ui.Root.ReservedBottom = 80f;
        ui.Host.Step();

        // The smaller ratio to the 1280x720 reference is the scale: at 1920x1080 it is 1.5, so a
        // strip of 80 takes 120 pixels and begins at 960.
        float window = MathF.Min(w / 1280f, h / 720f);
        float stripTop = h - 80f * window;
        Assert.Equal(stripTop, fill.ScreenRect.YMax, 2);
        Assert.True(low.ScreenRect.YMax <= stripTop + 0.01f);
        Assert.True(centre.ScreenRect.YMax <= stripTop + 0.01f, "the whole reference layout fits above the strip");
        Assert.Equal(h - 8f * window, strip.ScreenRect.YMax, 2); // the strip's own widget at the window's scale
        Assert.Equal(64f * window, strip.ScreenRect.Height, 2);

        // The strip goes first, so that only the user's scale is left to act: 1.5 * 0.8 = 1.2 at
        // 1920x1080.
        ui.Root.ReservedBottom = 0f;
        ui.Root.UserScale = 0.8f;
        ui.Host.Step();
        Assert.Equal(window * 0.8f, ui.Root.Scale, 4);
        Assert.Equal(new Vector2(w / 2f, h / 2f), centre.ScreenRect.Center);
    }

    [Fact]
    public void Arrows_reach_a_slider_move_it_by_its_steps_and_up_or_down_leave_it()
    {
        using var ui = new UiFixture();
        var nav = ui.RootObject.AddComponent<FocusNavigator>();
        var top = ui.Add<Button>("Top", null, b => b.Place(Anchor.Center, new Vector2(0f, 150f), new Vector2(240f, 80f)));
        // Eleven steps leave ten intervals, so each arrow press is worth 0.1: two to the right
        // give 0.2, one back gives 0.1.
        var slider = ui.Add<Slider>("Volume", null, s => { s.Place(Anchor.Center, Vector2.Zero, new Vector2(400f, 20f)); s.NumberOfSteps = 11; });
        var bottom = ui.Add<Button>("Bottom", null, b => b.Place(Anchor.Center, new Vector2(0f, -150f), new Vector2(240f, 80f)));
        float heard = -1f;
        slider.OnValueChanged = v => heard = v;
        ui.Host.Step();

        ui.Host.TapKey(Key.Down); // shows the focus on the first in reading order
        Assert.Same(top, nav.Focused);
        ui.Host.TapKey(Key.Down);
        Assert.Same(slider, nav.Focused);
        ui.Host.TapKey(Key.Right);
        ui.Host.TapKey(Key.Right);
        Assert.Equal(0.2f, slider.Value, 4);
        Assert.Equal(0.2f, heard, 4);
        ui.Host.TapKey(Key.Left);
        Assert.Equal(0.1f, slider.Value, 4);
        Assert.Same(slider, nav.Focused); // left and right stay on the slider
        ui.Host.TapKey(Key.Down);
        Assert.Same(bottom, nav.Focused);

        slider.Interactable = false; // a disabled slider is passed over
        ui.Host.TapKey(Key.Up);
        Assert.Same(top, nav.Focused);
    }
}
