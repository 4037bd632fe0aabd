/*
 * Checks that a built screen stays cheap from frame to frame, and that a cloned button is wired to
 * its own components. The allocation tests first step the host to warm it up, then pass frames to
 * Allocated and compare the result with a baseline measured the same way, so that the cost of the
 * host itself does not count against the widgets. The capacity test instead looks at the very
 * first frames, with no warm-up.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Xunit;

namespace Timberline.Widgets.Tests;

public class SteadyStateTests
{
    private sealed class Counter : Behaviour
    {
        public int Clicks;
        public void Click() => Clicks++;
    }

    [Fact]
    public void A_cloned_button_calls_its_own_copy_of_the_bound_component()
    {
        using var ui = new UiFixture();
        var template = ui.Add<Button>("Swatch", null);
        var counter = template.SceneObject.AddComponent<Counter>();
        // The delegate's target is the template's own Counter. Cloning has to redirect it to the
        // Counter on the copy, or the click below would be counted on the template.
        template.AddClick(counter.Click);
        template.SceneObject.SetActive(false);

        var copy = SceneObject.Clone(template.SceneObject, Vector3.Zero, Quaternion.Identity, ui.RootObject.Transform);
        // The new name gives the copy a path of its own, Root/Copy, for the click to address.
        copy.Name = "Copy";
        copy.SetActive(true);
        ui.Host.Step();
        ui.Host.Click("Root/Copy");
        Assert.Equal(1, copy.GetComponent<Counter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void An_unchanging_screen_lays_out_and_draws_without_allocating()
    {
        using var ui = new UiFixture();
        var panel = ui.Add<SpriteWidget>("Panel", null, s => { s.SpriteName = "panel"; s.Size = new Vector2(900, 600); s.BlocksInput = true; });
        ui.Add<Label>("Title", panel.SceneObject, l => { l.Text = "Garage"; l.Anchor = Anchor.Top; l.OutlineColor = Color.Black; });
        ui.Add<Label>("Body", panel.SceneObject, l => { l.Text = "A long line of text that wraps over a few lines here"; l.Wrap = true; l.MaxWidth = 300; });
        for (int i = 0; i < 4; i++)
        {
            // A for loop shares one i among its lambdas, so k gives each pass its own value. The
            // buttons land at x = -300, -100, 100 and 300.
            int k = i;
            var b = ui.Add<Button>("B" + i, panel.SceneObject, b => { b.Offset = new Vector2(-300 + 200 * k, -200); b.AddClick(() => { }); });
            ui.Add<Label>("Caption", b.SceneObject, l => l.Text = "Go " + k);
        }
        ui.Add<Slider>("Volume", panel.SceneObject, s => { s.Offset = new Vector2(0, 100); s.Value = 0.5f; });
        var view = ui.Add<ScrollView>("View", panel.SceneObject, v => v.Size = new Vector2(600, 150));
        var grid = ui.Add<Grid>("Grid", view.SceneObject, g => g.CellSize = new Vector2(150, 150));
        grid.SceneObject.AddComponent<CenterOnChild>();
        for (int i = 0; i < 8; i++) ui.Add<SpriteWidget>("S" + i, grid.SceneObject, s => { s.SpriteName = "circle"; s.Size = new Vector2(120, 120); });
        ui.Host.Step(10);
        // Guards the measurement: a screen that drew next to nothing would pass the allocation
        // check without proving anything.
        Assert.True(ui.Host.Runtime.Draw2D.Count > 30);

        long ours = Allocated(() => ui.Host.Step(30));

        // The same frames with the interface hidden: what the engine itself costs.
        ui.RootObject.SetActive(false);
        // Lets the work of hiding the screen finish before the baseline is taken.
        ui.Host.Step(2);
        long engine = Allocated(() => ui.Host.Step(30));
        // 512 bytes over 30 frames is about 17 a frame. The smallest object on 64-bit .NET takes
        // 24 bytes, so even one allocation per frame (720 bytes) fails.
        Assert.True(ours - engine < 512, $"{ours} bytes with the screen shown, {engine} hidden, over 30 frames");
    }

    [Fact]
    public void A_label_whose_number_changes_every_frame_allocates_nothing()
    {
        using var ui = new UiFixture();
        // The strings are made in advance, so formatting numbers does not show up in the
        // measurement.
        var texts = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var label = ui.Add<Label>("Countdown", null, l => { l.Text = texts[0]; l.ShadowColor = Color.Black; });
        // Keeps counting across the three runs made by Allocated: 90 frames use texts[1] to
        // texts[90], so every frame brings a text that differs from the last.
        int n = 0;
        ui.Host.Step(3);
        long still = Allocated(() => ui.Host.Step(30));
        long counting = Allocated(() =>
        {
            for (int i = 0; i < 30; i++)
            {
                label.Text = texts[++n % texts.Length];
                ui.Host.Step();
            }
        });
        Assert.True(counting <= still, $"{counting} bytes with the text changing every frame, {still} without");
    }

    [Fact]
    public void A_freshly_built_screen_has_room_for_its_first_frames()
    {
        // More widgets than the layout list starts with and more commands (nine-sliced buttons) than the draw list does.
        using var ui = new UiFixture();
        var panel = ui.Add<SpriteWidget>("Panel", null, s => { s.SpriteName = "panel"; s.Anchor = Anchor.Stretch; });
        var labels = new List<Label>();
        for (int i = 0; i < 40; i++)
        {
            int k = i;
            // Eight buttons to a row: k = 10 falls in column 2, row 1, at offset (310, -80).
            var b = ui.Add<Button>("B" + i, panel.SceneObject, b => b.Place(Anchor.TopLeft, new Vector2(10 + k % 8 * 150, -10 - k / 8 * 70), new Vector2(140, 60)));
            labels.Add(ui.Add<Label>("Caption", b.SceneObject, l => { l.Text = "Go " + k; l.ShadowColor = Color.Black; }));
        }
        ui.Add<ProgressBar>("Bar", panel.SceneObject, p => p.Value = 0.5f);
        var draw = ui.Host.Runtime.Draw2D;
        // Read after the screen is built but before any frame, so growth of the list during the
        // first frames would show as a different capacity.
        int capacity = draw.Capacity;
        Assert.All(labels, l => Assert.Equal(1, l.RebuildCount)); // lines prepared as the screen was built

        ui.Host.Step(3);
        // One panel, 40 buttons, 40 captions and one bar.
        Assert.Equal(82, ui.Root.WidgetCount);
        Assert.True(draw.Count > 256, $"only {draw.Count} commands");
        Assert.Equal(capacity, draw.Capacity);
        Assert.All(labels, l => Assert.Equal(1, l.RebuildCount));
    }

    /// <summary>
    /// Bytes this thread allocates running <paramref name="run"/>, the least of three runs: one-off work of the
    /// runtime (a tier-up, a cache filled) can land in any window, a cost paid every frame lands in all three.
    /// </summary>
    internal static long Allocated(Action run)
    {
        // Starts at the maximum so the first run always replaces it. The action is executed three
        // times, so any state it captures carries over from run to run.
        long least = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
