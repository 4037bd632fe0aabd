/*
 * Pins down widget layout, draw order, label text and the sprite atlas by comparing them with
 * numbers worked out by hand. Each test builds its own UiFixture, adds widgets through Add, and
 * runs frames with Host.Step before reading screen rectangles or the draw list. Offsets given to
 * Place count upwards in y, while ScreenRect is measured downwards from the top-left corner, so
 * signs flip between setup and expectation. AssertRect compares rectangles with a small tolerance,
 * and Coverage counts solid and soft pixels for the atlas test.
 */
using System.Numerics;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Widgets.Tests;

public class LayoutTests
{
    /// <summary>
    /// The sizes cover both limits on the scale: at 2560×1080 the height decides, at 1440×900 and
    /// 1024×768 the width does, and the first two keep the 16:9 shape of the reference.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)] // 21:9
    [InlineData(1440, 900)]  // 16:10
    [InlineData(1024, 768)]  // 4:3
    public void Corner_widgets_stay_on_the_real_screen_edges(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        // The offset (20, -20) moves the widget right and down from the corner, so it appears as a
        // positive Y of 20 × scale in the expected rectangle.
        var tl = ui.Add<SpriteWidget>("TL", null, s => s.Place(Anchor.TopLeft, new Vector2(20, -20), new Vector2(100, 50)));
        var br = ui.Add<SpriteWidget>("BR", null, s => s.Place(Anchor.BottomRight, new Vector2(-20, 20), new Vector2(100, 50)));
        var centre = ui.Add<SpriteWidget>("C", null, s => s.Place(Anchor.Center, Vector2.Zero, new Vector2(1280, 720)));
        // With Stretch the size is added to that of the parent, so -40 leaves a margin of 20 units
        // on all four sides.
        var fill = ui.Add<SpriteWidget>("Fill", null, s => s.Place(Anchor.Stretch, Vector2.Zero, new Vector2(-40, -40)));
        ui.Host.Step();

        // The smaller ratio wins, which keeps the 1280×720 reference area whole: 1024×768 gives
        // min(0.8, 1.067) = 0.8 and 2560×1080 gives min(2, 1.5) = 1.5.
        float scale = MathF.Min(w / 1280f, h / 720f);
        Assert.Equal(scale, ui.Root.Scale, 4);
        AssertRect(new Rect(20 * scale, 20 * scale, 100 * scale, 50 * scale), tl.ScreenRect);
        // 120 is the width plus the margin (100 + 20) and 70 the height plus the margin (50 + 20).
        // At 1024×768 this puts the corner at 1024 - 96 = 928, 768 - 56 = 712.
        AssertRect(new Rect(w - 120 * scale, h - 70 * scale, 100 * scale, 50 * scale), br.ScreenRect);
        // The reference area fits whole and is centred.
        var c = centre.ScreenRect;
        Assert.True(c.X >= -0.01f && c.Y >= -0.01f && c.XMax <= w + 0.01f && c.YMax <= h + 0.01f, $"{c} outside {w}x{h}");
        Assert.Equal(new Vector2(w / 2f, h / 2f), c.Center);
        AssertRect(new Rect(20 * scale, 20 * scale, w - 40 * scale, h - 40 * scale), fill.ScreenRect);
    }

    [Fact]
    public void Children_anchor_to_their_parent_and_inherit_scale_alpha_and_depth()
    {
        using var ui = new UiFixture(1920, 1080);
        var panel = ui.Add<SpriteWidget>("Panel", null, s => { s.Place(Anchor.Center, new Vector2(100, 50), new Vector2(400, 300)); s.Alpha = 0.5f; s.Depth = 10; });
        // The local scale enlarges the panel about its centre but leaves its own offset alone: 100
        // units still become 150 pixels, while the width becomes 400 × 1.5 × 2 = 1200.
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = ui.Add<Label>("Title", panel.SceneObject, l => { l.Place(Anchor.TopRight, new Vector2(-10, -10), new Vector2(50, 20)); l.Alpha = 0.5f; l.Depth = 1; });
        ui.Host.Step();

        // Panel: 400×300 reference scaled by 1.5 (screen) and 2 (local), centred 100 right and 50 up of the centre.
        AssertRect(new Rect(960 + 150 - 600, 540 - 75 - 450, 1200, 900), panel.ScreenRect);
        var p = panel.ScreenRect;
        // The child's offset is in the panel's units (3 screen pixels each): 10 in from the top-right corner.
        AssertRect(new Rect(p.XMax - 30 - 150, p.Y + 30, 150, 60), child.ScreenRect);
        // Alpha multiplies down the hierarchy (0.5 × 0.5), whereas depth adds up (10 + 1).
        Assert.Equal(0.25f, child.EffectiveAlpha, 4);
        Assert.Equal(11, child.EffectiveDepth);
    }

    [Fact]
    public void Resizing_the_window_relayouts_and_inactive_panels_are_left_out()
    {
        using var ui = new UiFixture();
        var panel = ui.Add<SpriteWidget>("Panel", null, s => s.Place(Anchor.TopRight, Vector2.Zero, new Vector2(100, 100)));
        ui.Host.Step();
        // The default 1280×720 window has scale 1, so the left edge is 1280 - 100. After the
        // resize the scale is 2 and the edge moves to 2560 - 200 = 2360.
        Assert.Equal(new Rect(1180, 0, 100, 100), panel.ScreenRect);
        ui.Host.Resize(2560, 1440);
        ui.Host.Step();
        Assert.Equal(new Rect(2360, 0, 200, 200), panel.ScreenRect);
        panel.SceneObject.SetActive(false);
        ui.Host.Step();
        Assert.False(panel.IsLaidOut);
        Assert.False(panel.TryGetScreenRect(out _));
    }

    [Fact]
    public void Widgets_draw_in_depth_then_hierarchy_order_and_labels_do_not_rebuild_unchanged_text()
    {
        using var ui = new UiFixture();
        // The panel is added first but has the greater depth, so drawing in creation order alone
        // would fail the test. Its label must still come after it.
        var back = ui.Add<SpriteWidget>("Back", null, s => { s.SpriteName = "panel"; s.Depth = 5; });
        var label = ui.Add<Label>("Text", back.SceneObject, l => l.Text = "Hello");
        var front = ui.Add<SpriteWidget>("Front", null, s => { s.SpriteName = "circle"; s.Depth = 1; });
        ui.Host.Step();
        var list = ui.Host.Runtime.Draw2D;
        // -1 means not found. The final chain of comparisons starts from circle >= 0, so it also
        // fails if the panel or the text is missing.
        int firstText = -1, circle = -1, firstPanel = -1;
        var circleSprite = SpriteAtlas.Shared.Find("circle")!;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            if (c.Kind == DrawKind.Text && firstText < 0) firstText = i;
            if (c.Kind == DrawKind.Texture && c.Source == circleSprite.Source && circle < 0) circle = i;
            // Only two sprites are in the scene, so a textured command whose source is not the
            // circle's belongs to the panel.
            if (c.Kind == DrawKind.Texture && c.Source != circleSprite.Source && firstPanel < 0) firstPanel = i;
        }
        Assert.True(circle >= 0 && firstPanel > circle && firstText > firstPanel, $"circle {circle}, panel {firstPanel}, text {firstText}");
        Assert.Equal("Hello", list[firstText].Text!.Text);

        int builds = label.RebuildCount;
        var run = label.Lines[0];
        // Assigning equal text must be a no-op: neither the rebuild count nor the run object may
        // change over the next three frames.
        label.Text = "Hello";
        ui.Host.Step(3);
        Assert.Equal(builds, label.RebuildCount);
        Assert.Same(run, label.Lines[0]);
        // A recognisable value is planted in the cache so that the change of text has something to
        // make stale.
        run.BackendCache = "prepared Hello";
        label.Text = "Bye";
        ui.Host.Step();
        Assert.Equal(builds + 1, label.RebuildCount);
        Assert.Same(run, label.Lines[0]);                                    // one line keeps its run,
        Assert.Equal("Bye", run.Text);
        Assert.True(run.BackendCacheStale);                                  // which the renderer prepares afresh
        // Lines is read with no Step in between, so it has to reflect the new text at once. Empty
        // text yields no lines rather than one blank line.
        label.Text = "Good\nbye";
        Assert.Equal(new[] { "Good", "bye" }, label.Lines.Select(r => r.Text));
        label.Text = "";
        Assert.Empty(label.Lines);
    }

    [Fact]
    public void Wrapped_labels_break_at_spaces_within_the_width()
    {
        using var ui = new UiFixture();
        // The width is measured from the font instead of being hard-coded, with one unit to spare,
        // so two words fit on a line and a third does not.
        var label = ui.Add<Label>("Text", null, l => { l.FontSize = 20; l.Wrap = true; l.MaxWidth = Fonts.Measure("aaaa bbbb", 20).X + 1; l.Text = "aaaa bbbb cccc dddd e"; });
        Assert.Equal(new[] { "aaaa bbbb", "cccc dddd", "e" }, label.Lines.Select(r => r.Text));
    }

    [Fact]
    public void Unknown_sprites_draw_nothing_and_are_reported_once()
    {
        using var ui = new UiFixture();
        using var logs = Log.Capture();
        ui.Add<SpriteWidget>("A", null, s => s.SpriteName = "no_such_sprite");
        // Two widgets with the same missing name over three frames give six chances to report it,
        // yet a single log line is expected.
        ui.Add<SpriteWidget>("B", null, s => s.SpriteName = "no_such_sprite");
        ui.Host.Step(3);
        Assert.Equal(0, ui.Host.Runtime.Draw2D.Count);
        Assert.Single(logs.Lines, l => l.Message.Contains("no_such_sprite"));
    }

    [Fact]
    public void The_atlas_has_every_built_in_sprite_drawn_with_soft_edges()
    {
        using var ui = new UiFixture();
        var atlas = SpriteAtlas.Shared;
        foreach (var name in new[] { "coin", "gem", "star", "star_empty", "lock", "arrow_left", "arrow_right", "panel", "button", "circle",
                     "icon_sound_on", "icon_sound_off", "icon_settings", "icon_pause", "icon_fire", "icon_reload", "icon_zoom", "icon_breath",
                     "icon_home", "icon_back", "icon_cart", "icon_garage", "icon_play", "icon_exit", "icon_rate", "icon_zoom_out", "icon_no_ads", "pixel" })
        {
            Assert.True(atlas.TryGet(name, out var s), name);
            var (opaque, partial) = Coverage(s);
            Assert.True(opaque > 0, $"{name} has no solid pixels");
            // The plain "pixel" sprite is exempt because it is a solid fill; its colour is checked
            // separately below.
            if (name != "pixel") Assert.True(partial > 0, $"{name} has no anti-aliased edge");
        }
        Assert.True(atlas.Find("panel")!.HasBorders);
        Assert.Equal(Color.White, atlas.Texture.GetPixel((int)atlas.Find("pixel")!.Source.X, (int)atlas.Find("pixel")!.Source.Y));
    }

    /// <summary>
    /// Walks the sprite's source rectangle in whole pixels, excluding XMax and YMax: X = 10 with
    /// width 4 visits 10 to 13. Alpha above 0.99 counts as opaque, above 0.01 as partial, and the
    /// rest is ignored.
    /// </summary>
    private static (int Opaque, int Partial) Coverage(AtlasSprite s)
    {
        int opaque = 0, partial = 0;
        for (int y = (int)s.Source.Y; y < s.Source.YMax; y++)
            for (int x = (int)s.Source.X; x < s.Source.XMax; x++)
            {
                float a = s.Texture.GetPixel(x, y).A;
                if (a > 0.99f) opaque++; else if (a > 0.01f) partial++;
            }
        return (opaque, partial);
    }

    /// <summary>
    /// Each component may differ by less than 0.01 pixel, since scales such as 0.8 have no exact
    /// float form and the products pick up rounding.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
