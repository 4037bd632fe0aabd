/*
 * Checks how touches reach the widgets: which one receives a touch, when a press becomes a drag
 * instead of a click, and how buttons, sticks, toggles, sliders and scroll views answer. Each test
 * builds its widgets on a new UiFixture, steps the host so they are laid out, then sends input
 * through the host and compares recorded callbacks or positions. Positions are worked out in
 * screen pixels and passed through ToInput before PressAt or Drag, while TapAtScreen and Click
 * take a screen point and an object path directly.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Xunit;

namespace Timberline.Widgets.Tests;

public class InputTests
{
    /// <summary>Records every notification it gets.</summary>
    private sealed class Recorder : Behaviour, IPressHandler, IClickHandler, IDragHandler, IDragEndHandler
    {
        /// <summary>
        /// The notifications in order of arrival, so a test can compare a whole gesture with one
        /// list.
        /// </summary>
        public readonly List<string> Events = new();
        public Vector2 Dragged;
        public void OnPress(bool pressed) => Events.Add(pressed ? "down" : "up");
        public void OnClick() => Events.Add("click");
        /// <summary>
        /// A run of drag notifications is stored as one "drag", so the expected list does not
        /// depend on how many frames the gesture took, while Dragged still sums each delta.
        /// </summary>
        public void OnDrag(Vector2 delta) { Dragged += delta; if (Events.Count == 0 || Events[^1] != "drag") Events.Add("drag"); }
        public void OnDragEnd() => Events.Add("end");
    }

    [Fact]
    public void A_button_is_clicked_through_the_host_by_its_path()
    {
        using var ui = new UiFixture(1920, 1080);
        var panel = ui.Add<SpriteWidget>("Panel", null, s => s.SpriteName = "panel");
        int clicks = 0;
        var pressLog = new List<bool>();
        var button = ui.Add<Button>("Play", panel.SceneObject, b => { b.Place(Anchor.BottomRight, new Vector2(-10, 10), new Vector2(200, 80)); b.AddClick(() => clicks++); });
        // The press log is kept apart from the click count, because one click must give exactly
        // one press and one release.
        button.OnPressChanged.Add(pressLog.Add);
        ui.Host.Step();

        ui.Host.Click("Root/Panel/Play");
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { true, false }, pressLog);

        // Held a while near its edge the button shrinks a little, and still clicks where the finger lifts.
        var edge = new Vector2(button.ScreenRect.XMax - 2, button.ScreenCenter.Y);
        // The finger is 2 pixels inside the right edge, and twenty frames give the shrink time to
        // pull that edge past it. The click must still count although the finger is now outside
        // the drawn button.
        ui.Host.PressAt(ui.ToInput(edge)); ui.Host.Step(20);
        Assert.True(button.ScreenRect.XMax < edge.X);
        ui.Host.Release(); ui.Host.Step();
        Assert.Equal(2, clicks);

        button.Interactable = false;
        // The path still resolves for a disabled button, so the call passes and only the count
        // shows that nothing was clicked.
        ui.Host.Click("Root/Panel/Play");
        Assert.Equal(2, clicks);

        // Hiding the parent is enough: the host refuses to click a button that is not active in
        // the hierarchy, so a wrong route in a test fails loudly.
        panel.SceneObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => ui.Host.Click("Root/Panel/Play"));
    }

    [Fact]
    public void A_panel_in_front_blocks_touches_to_the_buttons_behind_it()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        ui.Add<Button>("Back", null, b => { b.Size = new Vector2(300, 100); b.AddClick(() => clicks++); });
        // The popup covers the screen's centre, where the button lies, and has no click action of
        // its own; with BlocksInput it swallows the tap.
        var popup = ui.Add<SpriteWidget>("Popup", null, s => { s.Size = new Vector2(600, 400); s.Depth = 50; s.BlocksInput = true; });
        ui.Host.Step();
        ui.Host.TapAtScreen(new Vector2(640, 360));
        Assert.Equal(0, clicks);
        // A label on top does not take touches: the button under it does.
        popup.SceneObject.SetActive(false);
        // The depth of 60 puts the label in front of the button, so the tap shows that depth alone
        // does not block input.
        ui.Add<Label>("Caption", null, l => { l.Text = "Go"; l.Depth = 60; });
        ui.Host.TapAtScreen(new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_root_stacked_above_takes_touches_before_the_roots_below()
    {
        using var ui = new UiFixture();
        int menu = 0, advert = 0;
        ui.Add<Button>("Play", null, b => b.AddClick(() => menu++));
        var overlay = new SceneObject("Advert");
        // The second root is a separate object tree with its own UiCamera; SortOrder is what lifts
        // it above the fixture's root.
        var top = overlay.AddComponent<UiRoot>(r => r.SortOrder = 10);
        overlay.AddComponent<UiCamera>();
        var card = new SceneObject("Card");
        card.Transform.SetParent(overlay.Transform, false);
        // At 2000 units square the card covers the whole screen, so the tap at the centre lies on
        // both buttons and only the root order decides.
        card.AddComponent<Button>(b => { b.Size = new Vector2(2000, 2000); b.AddClick(() => advert++); });
        ui.Host.Step();
        Assert.True(top.Order > ui.Root.Order);

        ui.Host.TapAtScreen(new Vector2(640, 360));
        Assert.Equal((0, 1), (menu, advert));
        // With the overlay inactive the same tap falls through to the menu, and the advert's count
        // stays at 1.
        overlay.SetActive(false);
        ui.Host.TapAtScreen(new Vector2(640, 360));
        Assert.Equal((1, 1), (menu, advert));
    }

    [Fact]
    public void A_button_hidden_while_held_is_released()
    {
        using var ui = new UiFixture();
        var presses = new List<bool>();
        var fire = ui.Add<Button>("Fire", null, b => b.OnPressChanged.Add(presses.Add));
        ui.Host.Step();
        ui.Host.PressAt(ui.ToInput(fire.ScreenCenter));
        ui.Host.Step(3);
        Assert.True(fire.IsPressed);
        // The button disappears with the finger still down, so the release that follows happens
        // over nothing visible.
        fire.SceneObject.SetActive(false);
        ui.Host.Release();
        ui.Host.Step();
        // Exactly one false: hiding and lifting together must not report the release twice.
        Assert.Equal(new[] { true, false }, presses);
        Assert.False(fire.IsPressed);
    }

    [Fact]
    public void Press_drag_and_drag_end_reach_the_handler_and_a_drag_is_not_a_click()
    {
        using var ui = new UiFixture(1920, 1080);
        var pad = ui.Add<SpriteWidget>("Pad", null, s => s.Size = new Vector2(400, 400));
        var rec = pad.SceneObject.AddComponent<Recorder>();
        ui.Host.Step();

        var c = pad.ScreenCenter;
        ui.Host.Drag(ui.ToInput(c), ui.ToInput(c + new Vector2(150, -60)), frames: 10);
        // The release comes before the drag's end, and no click follows. Handlers that act on both
        // must expect this order.
        Assert.Equal(new[] { "down", "drag", "up", "end" }, rec.Events);
        // 150 screen pixels right and 60 up at scale 1.5 is 100 right and 40 up in reference pixels.
        Assert.Equal(100f, rec.Dragged.X, 2);
        Assert.Equal(40f, rec.Dragged.Y, 2);
        // LastTouchPosition stays in screen pixels, unlike the delta, which is divided by the
        // root's scale.
        Assert.Equal(c + new Vector2(150, -60), UiCamera.LastTouchPosition);
        Assert.Same(pad.SceneObject, UiCamera.LastTouchObject);

        rec.Events.Clear();
        ui.Host.TapAtScreen(c);
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);

        rec.Events.Clear();
        ui.Host.PressAt(ui.ToInput(c)); ui.Host.Step();
        // The pad is 600 pixels wide here and centred, so (5, 5) is far outside it. The pad still
        // gets the drag, the release and the end, because a touch stays with the widget it began
        // on.
        ui.Host.PressAt(ui.ToInput(new Vector2(5, 5))); ui.Host.Step(); // slides off (more than the drag threshold)
        ui.Host.Release(); ui.Host.Step();
        Assert.Equal(new[] { "down", "drag", "up", "end" }, rec.Events);
    }

    [Fact]
    public void Dragging_from_a_button_inside_a_scroll_view_scrolls_and_releases_the_button_without_a_click()
    {
        using var ui = new UiFixture();
        // Without bounds or inertia the content stays exactly where the finger leaves it, so its
        // position can be compared with the drag.
        var view = ui.Add<ScrollView>("View", null, v => { v.Size = new Vector2(600, 200); v.Bounds = ScrollBounds.Unrestricted; v.Inertia = false; });
        var content = ui.Add<Grid>("Content", view.SceneObject, g => g.CellSize = new Vector2(200, 200));
        int clicks = 0;
        var presses = new List<bool>();
        Button? first = null;
        for (int i = 0; i < 5; i++)
        {
            var b = ui.Add<Button>("Item" + i, content.SceneObject, x => { x.Size = new Vector2(180, 180); x.AddClick(() => clicks++); });
            first ??= b;
        }
        first!.OnPressChanged.Add(presses.Add);
        ui.Host.Step(2);
        // Taken before the drag, since the button moves along with the content.
        var start = first.ScreenCenter;
        ui.Host.Drag(ui.ToInput(start), ui.ToInput(start + new Vector2(-100, 0)), frames: 5);
        Assert.Equal(0, clicks);
        // The button is let go when the scrolling takes over the touch, so it does not stay
        // pressed.
        Assert.Equal(new[] { true, false }, presses);
        Assert.Equal(-100f, content.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void The_joystick_reports_its_push_and_the_touch_pad_the_finger_speed()
    {
        using var ui = new UiFixture();
        var stick = ui.Add<Joystick>("Move", null, j => { j.Anchor = Anchor.BottomLeft; j.Offset = new Vector2(200, 200); j.Size = new Vector2(200, 200); });
        var pad = ui.Add<TouchPad>("Look", null, p => { p.Anchor = Anchor.Right; p.Offset = new Vector2(-50, 0); p.Size = new Vector2(400, 400); });
        ui.Host.Step();
        var c = stick.ScreenCenter;
        // The finger is kept down because the stick falls back to zero on release.
        ui.Host.Drag(ui.ToInput(c), ui.ToInput(c + new Vector2(50, -200)), frames: 5, release: false);
        // Pushed past the rim up and to the right: the axes are the direction, length 1.
        var v = stick.Value;
        // The push is about 206 long, so the axes are 50 / 206 = 0.243 and 200 / 206 = 0.970.
        // Screen Y grows downward, so a move of -200 reads as a positive Vertical.
        Assert.Equal(50f / MathF.Sqrt(50 * 50 + 200 * 200), v.X, 3);
        Assert.Equal(200f / MathF.Sqrt(50 * 50 + 200 * 200), stick.GetAxis("Vertical"), 3);
        ui.Host.Release();
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Value);

        var p0 = pad.ScreenCenter;
        ui.Host.PressAt(ui.ToInput(p0)); ui.Host.Step();
        ui.Host.PressAt(ui.ToInput(p0 + new Vector2(10, 0))); ui.Host.Step(); // starts the drag (10 > 8)
        ui.Host.PressAt(ui.ToInput(p0 + new Vector2(20, 0))); ui.Host.Step();
        // Ten pixels within one frame read as 0.5. The axis tells the movement of the latest
        // frame, not the distance from where the touch began.
        Assert.Equal(0.5f, pad.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, pad.GetAxis("Vertical"), 3);
        ui.Host.Step(); // the finger stays: no movement
        Assert.Equal(0f, pad.GetAxis("Horizontal"), 3);
        ui.Host.Release(); ui.Host.Step();
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on()
    {
        using var ui = new UiFixture();
        var groupObj = ui.Add<SpriteWidget>("Group", null);
        var group = groupObj.SceneObject.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The callback runs after the loop has moved on, and a for loop shares one variable
            // among its closures; without this copy each toggle would report index 3.
            int k = i;
            toggles[i] = ui.Add<Toggle>("T" + i, groupObj.SceneObject, t => { t.Offset = new Vector2(-200 + 200 * k, 0); t.Group = group; t.OnValueChanged = on => changes.Add($"{k}:{on}"); });
            var check = new SceneObject("Checkmark");
            check.Transform.SetParent(toggles[i].Transform, false);
            check.AddComponent<SpriteWidget>();
        }
        // The checkmark child is found when the toggle is created, which happened before it existed here.
        foreach (var t in toggles) t.Checkmark = t.Transform.Find("Checkmark")!.SceneObject;
        // This adds "0:True" to the changes, which is why the list compared below holds three
        // entries after a single click.
        toggles[0].IsOn = true;
        ui.Host.Step();

        ui.Host.Click("Root/Group/T2");
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // Both sides are sorted, so the test does not fix whether the new toggle turns on before
        // the old one turns off.
        Assert.Equal(new[] { "0:True", "2:True", "0:False" }.OrderBy(s => s), changes.OrderBy(s => s));
        Assert.Same(toggles[2], group.ActiveToggle);
        Assert.True(toggles[2].Checkmark!.ActiveSelf);
        Assert.False(toggles[0].Checkmark!.ActiveSelf);

        ui.Host.Click("Root/Group/T2"); // clicking the one that is on leaves it on
        Assert.True(toggles[2].IsOn);

        // Without a group a second click turns the toggle off again.
        var loose = ui.Add<Toggle>("Loose", null, t => t.Offset = new Vector2(0, 200));
        ui.Host.Click("Root/Loose");
        Assert.True(loose.IsOn);
        ui.Host.Click("Root/Loose");
        Assert.False(loose.IsOn);
    }

    /// <summary>
    /// N steps leave N - 1 intervals, and 0 steps means no snapping. With 5 steps the spacing is
    /// 0.25: 0.3 * 4 = 1.2 rounds to 1, giving 0.25, and 0.4 * 4 = 1.6 rounds to 2, giving 0.5. A
    /// value of 1.7 is limited to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.3f, 0.3f)]
    [InlineData(5, 0.3f, 0.25f)]
    [InlineData(5, 0.4f, 0.5f)]
    [InlineData(2, 0.49f, 0f)]
    [InlineData(3, 1.7f, 1f)]
    public void Slider_values_snap_to_their_steps(int steps, float set, float expected)
    {
        using var ui = new UiFixture();
        var slider = ui.Add<Slider>("S", null, s => s.NumberOfSteps = steps);
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 5);
    }

    [Fact]
    public void A_slider_follows_the_finger_and_reports_each_change()
    {
        using var ui = new UiFixture();
        var seen = new List<float>();
        // With no inset the track is the full width of the widget, so a finger at 0.8 of the width
        // means 0.8, which snaps to 0.75.
        var slider = ui.Add<Slider>("S", null, s => { s.Size = new Vector2(400, 40); s.Inset = 0; s.NumberOfSteps = 5; s.OnValueChanged = seen.Add; });
        ui.Host.Step();
        var r = slider.ScreenRect;
        ui.Host.Drag(ui.ToInput(new Vector2(r.X + 10, r.Center.Y)), ui.ToInput(new Vector2(r.X + 0.8f * r.Width, r.Center.Y)), frames: 8);
        Assert.Equal(0.75f, slider.Value, 5);
        // Several frames of the drag snap to the same step, yet each value is heard once. Zeros
        // are filtered out, so a report of 0 at the start would not matter.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, seen.Where(v => v > 0f));
    }

    [Fact]
    public void Centre_on_child_snaps_to_the_nearest_child_after_a_drag_and_calls_back()
    {
        using var ui = new UiFixture();
        var view = ui.Add<ScrollView>("Swatches", null, v => v.Size = new Vector2(800, 200));
        var grid = ui.Add<Grid>("Grid", view.SceneObject, g => g.CellSize = new Vector2(200, 200));
        var centre = grid.SceneObject.AddComponent<CenterOnChild>();
        var centred = new List<string>();
        centre.OnCenter = o => centred.Add(o.Name);
        for (int i = 0; i < 6; i++) ui.Add<SpriteWidget>("S" + i, grid.SceneObject, s => s.Size = new Vector2(180, 180));
        // The grid must have placed its children before their positions are read or dragged.
        ui.Host.Step(2);
        Assert.Equal(new Vector2(640, 360), grid.SceneObject.Transform.Find("S0")!.SceneObject.GetComponent<SpriteWidget>()!.ScreenCenter);

        // Drag left by 1.4 cells: S1 is nearest the centre when the finger lifts.
        ui.Host.Drag(ui.ToInput(new Vector2(640, 360)), ui.ToInput(new Vector2(640 - 280, 360)), frames: 10);
        ui.Host.RunUntil(() => centred.Count > 0, 120);
        Assert.Equal(new[] { "S1" }, centred);
        // The finger left the grid at -280, which is 80 from S1's rest at -200 and 120 from S2's
        // at -400.
        Assert.Equal(-200f, grid.Transform.LocalPosition.X, 1);
        Assert.Same(grid.Transform.GetChild(1).SceneObject, centre.CenteredObject);

        // Centring by code glides there and calls back once it is at rest.
        centre.CenterOn(grid.Transform.GetChild(4).SceneObject);
        ui.Host.RunUntil(() => centred.Count > 1, 120);
        // S2 and S3 pass the centre on the way without a callback; only the target is reported, at
        // 4 * 200 = 800 to the left.
        Assert.Equal(new[] { "S1", "S4" }, centred);
        Assert.Equal(-800f, grid.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void A_released_scroll_view_glides_and_springs_back_within_its_bounds()
    {
        using var ui = new UiFixture();
        var view = ui.Add<ScrollView>("List", null, v => { v.Size = new Vector2(400, 200); v.Axis = ScrollAxis.Vertical; });
        // Ten items of 100 make 1000 units of content in a view of 200, so there is room to
        // scroll.
        var content = ui.Add<Grid>("Items", view.SceneObject, g => { g.Arrangement = GridArrangement.Vertical; g.CellSize = new Vector2(400, 100); });
        content.Anchor = Anchor.Top;
        // The first cell is centred on the grid's origin, hence half a cell of 100.
        content.Offset = new Vector2(0, -50); // the first item's top at the view's top
        for (int i = 0; i < 10; i++) ui.Add<SpriteWidget>("I" + i, content.SceneObject, s => s.Size = new Vector2(400, 100));
        ui.Host.Step(2);
        ui.Host.Step(30);
        // The resting place at the top, read after the view has had time to settle, is what the
        // spring must return to.
        float settled = content.Transform.LocalPosition.Y;

        // Pull down past the top: it springs back.
        ui.Host.Drag(ui.ToInput(new Vector2(640, 300)), ui.ToInput(new Vector2(640, 450)), frames: 5);
        ui.Host.Step(90);
        Assert.Equal(settled, content.Transform.LocalPosition.Y, 0);

        // Flick up: the content glides on after the release, but stops at the bottom bound.
        ui.Host.Drag(ui.ToInput(new Vector2(640, 400)), ui.ToInput(new Vector2(640, 300)), frames: 3);
        // Read straight after the release, so later movement can only come from the glide.
        // Scrolling toward the end raises the local Y.
        float atRelease = content.Transform.LocalPosition.Y;
        ui.Host.Step(10);
        Assert.True(content.Transform.LocalPosition.Y > atRelease + 1f, "keeps gliding");
        ui.Host.Step(300);
        // Screen Y grows downward, so the last item's YMax must not end above the view's; half a
        // pixel is allowed for rounding.
        var last = content.Transform.GetChild(9).SceneObject.GetComponent<SpriteWidget>()!.ScreenRect;
        Assert.True(last.YMax >= view.ScreenRect.YMax - 0.5f, $"content bottom {last.YMax} above the view's {view.ScreenRect.YMax}");
    }
}
