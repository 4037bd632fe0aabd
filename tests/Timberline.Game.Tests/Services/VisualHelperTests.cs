/*
 * Drives the game's small visual helpers (tweens, the popup, blinking, fading, the frame counter,
 * theme colours and page centring) through a booted headless game. Every test calls Boot, builds
 * its own scene objects or borrows a menu, advances simulated time with Step or RunSeconds, and
 * then reads widget and transform state. Components act as frames run, so the stepping must come
 * between setup and assertions. Where a result depends on the length of a frame, the test passes
 * its own delta to Boot.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Game.Effects;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Testing;
using Timberline.Tweens;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Game.Tests.Services;

public sealed class VisualHelperTests
{
    /// <summary>
    /// The fixed delta makes elapsed time a matter of counting frames, so timings here don't depend
    /// on the machine's speed.
    /// </summary>
    private static GameScenario Boot(float delta = 1f / 60f) => GameScenario.Boot(new HostOptions { LogToConsole = false, FixedDelta = delta });

    /// <summary>
    /// The expected values are the ease curves on a 0 to 100 range over one second. InQuad at 0.5
    /// is 0.5² = 0.25, so 25; InOutCubic at 0.25 is 4 × 0.25³ = 0.0625, so 6.25. The 1.2 s row runs
    /// past the end and must rest at 100.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 50f)]
    [InlineData(Ease.InQuad, 0.5f, 25f)]
    [InlineData(Ease.OutQuad, 0.5f, 75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 6.25f)]
    [InlineData(Ease.OutBounce, 0.5f, 76.5625f)]
    [InlineData(Ease.OutBounce, 1.2f, 100f)]
    public void Tweens_launched_by_the_game_follow_their_ease(Ease ease, float seconds, float expected)
    {
        using var host = Boot();
        // Starts below every accepted range, so a callback that is never called fails the test.
        float value = -1f;
        MenuTweens.Animate(new SceneObject("Bar"), 0f, 100f, 1f, v => value = v, ease);
        var target = new SceneObject("Target");
        // The same ease goes through a second route, a Tweener component moving a transform.
        // PlayOnStart is off, which leaves the launch to startAnim, next to the other tween's.
        var tweener = target.AddComponent<Tweener>(t =>
        {
            t.target = target;
            t.method = Tweener.Method.to;
            t.type = Tweener.MethodType.move;
            t.easetype = ease;
            t.XValue = 100f;
            t.duration = 1f;
            t.PlayOnStart = false;
        });
        tweener.startAnim();
        host.RunSeconds(seconds);
        // One frame of slack: a tween starts on the frame after it is launched.
        float slack = seconds >= 1f ? 0.01f : 3f;
        Assert.InRange(value, expected - slack, expected + slack);
        Assert.InRange(target.Transform.LocalPosition.X, expected - slack, expected + slack);
    }

    [Fact]
    public void A_popup_grows_into_place_even_while_the_game_is_paused()
    {
        using var host = Boot();
        // Set before the popup is shown: a card animated by scaled time would stay small and fail
        // the last assertion.
        Clock.TimeScale = 0f;
        var m = AllMenus.Instance;
        m.PopupMsg!.GetComponent<PopupMessage>()!.showMessage("Not Enough Coins");
        var card = m.PopupMsg.Transform.Find("Card")!;
        host.Step();
        Assert.True(card.LocalScale.X < 1f);
        host.RunSeconds(0.4f);
        Assert.Equal(1f, card.LocalScale.X, 3);
    }

    [Fact]
    public void Blink_hides_for_half_a_second_and_shows_for_three_tenths_after_three_tenths_untouched()
    {
        // Hundredth-second frames let the list index below stand for time.
        using var host = Boot(0.01f);
        var target = new SceneObject("Target");
        new SceneObject("Blinker").AddComponent<Blink>(b => b.target = target);
        var hidden = new List<bool>();
        for (int i = 0; i < 120; i++) { host.Step(); hidden.Add(!target.ActiveSelf); }
        // Frame i ends at (i + 1) hundredths of a second.
        Assert.DoesNotContain(true, hidden.Take(29));
        Assert.All(hidden.Skip(31).Take(48), Assert.True);   // 0.32 .. 0.79 s hidden
        Assert.All(hidden.Skip(81).Take(28), Assert.False);  // 0.82 .. 1.09 s shown
        Assert.True(hidden[^1]);                             // hidden again from 1.1 s
    }

    [Fact]
    public void A_fading_sprite_removes_itself_after_about_three_and_a_third_seconds()
    {
        using var host = Boot();
        var root = host.Runtime.FindByPath("UI Root")!;
        var floating = new SceneObject("Reward");
        floating.Transform.SetParent(root.Transform, false);
        var sprite = floating.AddComponent<SpriteWidget>(s => s.SpriteName = "coin");
        floating.AddComponent<Fade>(f => f.fadeOutTexture = sprite);
        host.RunSeconds(3.2f);
        Assert.True(SceneObject.Exists(floating));
        // Nearly transparent but not yet gone: a steady fade from 1 over ten thirds of a second
        // leaves about 1 - 3.2 × 0.3 = 0.04. The further 0.2 s brings the time to 3.4 s, past the
        // end.
        Assert.InRange(sprite.Color.A, 0.001f, 0.1f);
        Assert.Equal(0.4f, floating.Transform.LocalScale.X, 3);
        host.RunSeconds(0.2f);
        Assert.False(SceneObject.Exists(floating));
    }

    [Theory]
    [InlineData(1f / 20f, 1f, "20.00 FPS", 1f, 0.92f)]
    [InlineData(1f / 45f, 1f, "45.00 FPS", 0f, 1f)]
    [InlineData(1f / 20f, 0.4f, "20.00 FPS", 1f, 0.92f)] // the time scale cancels out of the rate
    public void The_frame_counter_shows_the_rate_in_yellow_below_thirty_and_green_above(float delta, float timeScale, string text, float red, float green)
    {
        using var host = Boot(delta);
        Clock.TimeScale = timeScale;
        var o = new SceneObject("Fps");
        o.Transform.SetParent(host.Runtime.FindByPath("UI Root")!.Transform, false);
        var label = o.AddComponent<Label>();
        o.AddComponent<FPScount>();
        // Dividing by the scale lets 0.55 s of scaled time pass in each row: at 0.4 the run is
        // 1.375 s long, and 1.375 × 0.4 = 0.55.
        host.RunSeconds(0.55f / timeScale);
        Assert.Equal(text, label.Text);
        Assert.Equal((red, green), (label.Color.R, label.Color.G));
    }

    [Fact]
    public void Theme_components_take_the_main_colour_when_both_flags_are_set()
    {
        using var host = Boot();
        var o = new SceneObject("Themed");
        var label = o.AddComponent<Label>();
        // Both flags are set on the label to show which one wins; the sprite below sets the sub
        // flag alone and so proves that this colour is applied at all.
        o.AddComponent<MenuThemeLabel>(t => { t.MainThemeColor_1 = true; t.MainThemeSubColor_1 = true; });
        var p = new SceneObject("ThemedSprite");
        var sprite = p.AddComponent<SpriteWidget>();
        p.AddComponent<MenuThemeSprite>(t => t.MainThemeSubColor_1 = true);
        host.Step(2);
        Assert.Equal(MenuThemeSettings.Instance.LabelColor1, label.Color);
        Assert.Equal(MenuThemeSettings.Instance.MainThemeSubColor1, sprite.Color);
    }

    [Fact]
    public void Centre_on_child_reports_the_page_nearest_the_middle_after_a_drag_in_the_menus()
    {
        using var host = Boot();
        var root = host.Runtime.FindByPath("UI Root")!.Transform;
        var viewObject = new SceneObject("Pages");
        viewObject.Transform.SetParent(root, false);
        var view = viewObject.AddComponent<ScrollView>(v => { v.Size = new Vector2(900f, 300f); v.Depth = 500; });
        var gridObject = new SceneObject("ModesLevelGrid");
        gridObject.Transform.SetParent(viewObject.Transform, false);
        // The cell is as wide as the view, so centring page n means shifting the grid by -900 × n.
        gridObject.AddComponent<Grid>(g => g.CellSize = new Vector2(900f, 300f));
        var centred = new List<string>();
        // Each report is appended, so a second or wrong page would break the exact comparison at
        // the end.
        gridObject.AddComponent<CenterOnChild>(c => c.OnCenter = page => centred.Add(page.Name));
        for (int i = 0; i < 3; i++)
        {
            var page = new SceneObject("Mode" + i);
            page.Transform.SetParent(gridObject.Transform, false);
            page.AddComponent<SpriteWidget>(s => s.Size = new Vector2(860f, 280f));
        }
        host.Step(2);

        // Two thirds of a page to the left: the second page is nearest the middle when the finger lifts.
        host.Drag(new Vector2(900f, 360f), new Vector2(900f - 600f, 360f), frames: 12);
        // The drag leaves the grid near -600, where Mode1 is 300 from the middle and Mode0 is 600.
        // Settling takes further frames, so the test waits up to a limit instead of stepping a
        // fixed count.
        host.WaitFor("a centred child", () => centred.Count > 0, 180);
        Assert.Equal(new[] { "Mode1" }, centred);
        Assert.Equal(-900f, gridObject.Transform.LocalPosition.X, 0);
        _ = view;
    }
}
