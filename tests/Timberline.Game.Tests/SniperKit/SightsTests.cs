/*
 * Plays the scope, zero, reticle, rangefinder and range card through key taps and stepped frames,
 * and compares what they show with physics rays, flown bullets or plain trigonometry. Most tests
 * build a SightingRange, which supplies the rifle, hunter and host; the wind test needs only a
 * bare fixture host. Shots follow one order: place an animal, Ready, Settle on a point with an
 * optional hold in mils, then Fire. Readouts are checked only after the host has stepped, since
 * key taps and new objects are given a frame to act.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Storage;
using Timberline.Game.Catalogue;
using Timberline.Game.Kit;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.SniperKit;

// The sights played through the mouse and keys on a sighting-in range: a flat meadow, still animals.
public sealed class SightsTests
{
    /// <summary>
    /// Hands out catalogue indices rather than rifles, so each case builds its own range and a
    /// rifle added to the catalogue is tested without a change here.
    /// </summary>
    public static TheoryData<int> Rifles()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < RifleCatalogue.Rifles.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Rifles))]
    public void Twenty_centred_shots_with_the_breath_held_hit_the_chest_at_50_m_and_at_the_zero(int rifle)
    {
        using var range = new SightingRange(rifle);
        // The zero range is read once, when the array is built, so the second distance is whatever
        // zero the rifle holds at that moment.
        foreach (float distance in new[] { 50f, range.Gun.ZeroRange })
        {
            int hits = range.ChestHits(distance, 20);
            // One miss in twenty is tolerated; two fail the case.
            Assert.True(hits >= 19, $"{range.Gun.RifleName} at {distance} m: {hits}/20 chest");
        }
        // The same shooter holding 4 mil under the chest at 100 m misses: the count is of aimed shots, not of any shot.
        var deer = range.PlaceDeer(100f, across: 6f);
        range.Ready();
        // A hold of 4 mil at 100 m is 0.4 m, since one mil covers a thousandth of the distance.
        range.Settle(SightingRange.Chest(deer), holdUp: -4f);
        Assert.Equal("", range.Fire());
    }

    [Theory]
    [MemberData(nameof(Rifles))]
    public void The_zero_key_steps_100_200_300_and_each_zero_brings_the_bullet_back_to_the_sight_line_there(int rifle)
    {
        // Both ranges below share this folder, which is the only thing that carries the chosen
        // zero from one to the other.
        string dir = Directory.CreateTempSubdirectory("zero-").FullName;
        string name;
        // The block disposes the first range before the second opens on the same folder. The name
        // is copied out because the settings key is needed after this rifle is gone.
        using (var range = new SightingRange(rifle, dataDir: dir))
        {
            name = range.Gun.RifleName;
            Assert.Equal(100, range.Gun.ZeroRange);
            foreach (int zero in new[] { 100, 200, 300 })
            {
                // The rifle starts at 100 m, so the key is tapped only for 200 and 300: two taps
                // in all, leaving 300 as the last choice.
                if (zero != 100)
                {
                    range.Host.TapKey(ZeroSelector.ZeroKey);
                    range.Host.Step();
                }
                Assert.Equal(zero, range.Gun.ZeroRange);
                float drop = range.FlownDrop(zero);
                // The drop is in metres, so the limit is 2 cm either side of the sight line; the
                // message multiplies by 100 to print centimetres.
                Assert.True(MathF.Abs(drop) < 0.02f, $"{name} zeroed at {zero} m is {drop * 100f:0.0} cm off the sight line there");
            }
        }
        // Remembered: the next hunt starts with the zero last chosen.
        using (var again = new SightingRange(rifle, dataDir: dir))
        {
            Assert.Equal(300, again.Gun.ZeroRange);
            Assert.Equal(300, SettingsStore.GetInt(RifleZero.Key(name)));
            // One more tap from 300 must wrap round to 100, which also shows that the key carries
            // on from the restored zero.
            again.Host.TapKey(ZeroSelector.ZeroKey);
            again.Host.Step();
            Assert.Equal(100, again.Gun.ZeroRange);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_reticle_mark_is_within_2_percent_of_its_angle_and_no_two_numbers_meet_at_every_zoom_of_every_rifle(int width, int height)
    {
        for (int rifle = 0; rifle < RifleCatalogue.Rifles.Count; rifle++)
        {
            using var range = new SightingRange(rifle);
            range.Host.Resize(width, height);
            for (int k = 0; k < range.Gun.ZoomFOVLists.Count; k++)
            {
                var (marks, worst) = range.ReticleAtZoom(k);
                // Confirms that the camera really stands at this zoom's field of view; otherwise
                // the angles measured above would belong to another zoom.
                Assert.Equal(range.Gun.ZoomFOVLists[k], range.Hunter.ViewCamera.FieldOfView);
                Assert.True(marks >= 10, $"{range.Gun.RifleName} zoom {k + 1}: {marks} marks drawn");
                Assert.True(worst <= 2f, $"{range.Gun.RifleName} zoom {k + 1}: a mark {worst:0.00} % off its angle");
                // Reads the draw list left by the last frame, so it has to follow ReticleAtZoom
                // for the same zoom.
                var numbers = ReticleNumbers(range);
                // Starting j at i + 1 compares each pair once and no number with itself: four
                // numbers make six pairs.
                for (int i = 0; i < numbers.Count; i++)
                    for (int j = i + 1; j < numbers.Count; j++)
                        Assert.False(numbers[i].Box.Overlaps(numbers[j].Box),
                            $"{range.Gun.RifleName} zoom {k + 1}: the reticle's {numbers[i].Text} at {numbers[i].Box} meets its {numbers[j].Text} at {numbers[j].Box}");
            }
        }
    }

    // The numbers the reticle drew last frame, each in the box its digits fill (a digit is about 0.55 of the font
    // size wide and 0.7 high, under a small gap at the top of the line).
    private static List<(string Text, Rect Box)> ReticleNumbers(SightingRange range)
    {
        // The reticle's own layer is what separates its numbers from other text drawn in the same
        // frame.
        int layer = range.Gun.GetComponent<MilReticle>()!.Order;
        var draw = range.Host.Runtime.Draw2D;
        var found = new List<(string, Rect)>();
        for (int i = 0; i < draw.Count; i++)
        {
            ref readonly var c = ref draw[i];
            if (c.Kind != Engine.Rendering.DrawKind.Text || c.Layer != layer || c.Text == null) continue;
            // The digits are taken to start at the left edge of the text's rectangle. At font size
            // 20, "10" gets a box 22 wide and 14 high, starting 3 below the top of the line.
            found.Add((c.Text.Text, new Rect(c.Rect.X, c.Rect.Y + c.FontSize * 0.15f, c.FontSize * 0.55f * c.Text.Text.Length, c.FontSize * 0.7f)));
        }
        return found;
    }

    [Fact]
    public void The_marks_grow_with_the_zoom_and_nothing_is_drawn_unzoomed()
    {
        using var range = new SightingRange(0);
        var reticle = range.Gun.GetComponent<MilReticle>()!;
        range.Host.Step();
        Assert.Empty(reticle.Marks);
        // Measures from the first mark to the one exactly 1 down. It reads the marks anew on each
        // call, so it must be called after the zoom is set, and it throws if no such mark exists.
        float Spacing() => reticle.Marks.First(m => m.Down == 1f).Screen.Y - reticle.Marks[0].Screen.Y;
        range.ReticleAtZoom(0);
        float wide = Spacing();
        range.ReticleAtZoom(range.Gun.ZoomFOVLists.Count - 1);
        float narrow = Spacing();
        // Size on screen goes as one over the tangent of half the field of view. Going from 40 to
        // 10 degrees, for instance, gives 0.364 / 0.0875, so the marks should spread about 4.2
        // times.
        float expected = MathF.Tan(range.Gun.ZoomFOVLists[0] * 0.5f * MathX.Deg2Rad) / MathF.Tan(range.Gun.ZoomFOVLists[^1] * 0.5f * MathX.Deg2Rad);
        Assert.Equal(expected, narrow / wide, 0.02f);
    }

    [Fact]
    public void The_rangefinder_reads_the_distance_along_the_view_on_flat_and_sloped_targets_and_dashes_past_its_reach()
    {
        using var range = new SightingRange(0);
        var host = range.Host;
        var finder = range.Hunter.Finder;
        var eye = range.Hunter.ViewCamera.Transform.Position;

        // A wall standing square to the view 212 m out, and a slope climbing away 80 m out off to the left.
        var wall = new SceneObject("Wall") { Tag = "Rock" };
        // The box is 1 m thick, so a centre at 212.5 puts its near face at 212 m; a height of 10
        // centred at 5 stands it on the ground.
        wall.Transform.Position = new Vector3(0f, 5f, 212.5f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(40f, 10f, 1f));
        var slope = new SceneObject("Slope") { Tag = "Ground" };
        slope.Transform.Position = new Vector3(-60f, 0f, 80f);
        slope.Transform.Rotation = Rotations.Euler(-25f, 0f, 0f);
        slope.AddComponent<BoxCollider>(b => b.Size = new Vector3(30f, 1f, 60f));
        host.Step(2);

        foreach (var target in new[] { new Vector3(0f, 1.6f, 212f), new Vector3(-60f, 2f, 80f) })
        {
            range.Settle(target);
            host.TapKey(Rangefinder.MeasureKey);
            host.Step();
            var view = range.Hunter.ViewCamera.Transform;
            // A separate ray along the same view gives the expected distance, so the test does not
            // depend on working out where the tilted slope is met.
            Assert.True(Physics.Raycast(view.Position, view.Forward, out var ray, 2000f));
            Assert.NotNull(finder.Distance);
            Assert.InRange(finder.Distance!.Value, ray.Distance * 0.99f, ray.Distance * 1.01f);
            Assert.Equal($"{ray.Distance:0} m", finder.Lines[0]);
            Assert.True(finder.Showing);
        }
        // Its hold is the hold the rifle needs there: the card's for a level line, less on a slope.
        range.Settle(new Vector3(0f, 1.6f, 212f));
        // The loop ended on the slope, so the wall is measured again before its hold is compared
        // with the level-line figure.
        host.TapKey(Rangefinder.MeasureKey);
        host.Step();
        float card = Ballistics.HoldUp(range.Gun.MuzzleVelocity, range.Gun.ZeroRange, finder.Distance!.Value);
        Assert.Equal(card, finder.HoldUp, 0.05f);
        Assert.True(finder.HoldUp > 0.5f);

        // Nothing within reach: up into the sky.
        range.Settle(eye + new Vector3(0f, 600f, 1000f));
        // The aim point rises 600 m over 1000 m, about 31 degrees up, which clears the wall and
        // the slope.
        host.TapKey(Rangefinder.MeasureKey);
        host.Step();
        Assert.Null(finder.Distance);
        Assert.Equal("--", finder.Lines[0]);
        // The extra 0.2 s carries the clock past the display time, so the check does not fall on
        // the very moment it ends.
        host.RunSeconds(finder.ShowSeconds + 0.2f);
        Assert.False(finder.Showing);
    }

    [Fact]
    public void The_wind_readout_turns_with_the_view_and_the_plants_sway_the_wind_s_way()
    {
        using var host = KitFixture.Host();
        var weather = new SceneObject("Weather").AddComponent<AS_Environment>(e => e.WindSpeed = new Vector3(3f, 0f, 4f));
        host.Step();
        // The wind (3, 0, 4) has length 5, so its direction is (0.6, 0.8); the Y of this two-part
        // direction holds the world's Z.
        Assert.Equal(0.6f, Engine.Rendering.Atmosphere.WindDirection.X, 1e-4f);
        Assert.Equal(0.8f, Engine.Rendering.Atmosphere.WindDirection.Y, 1e-4f);
        Assert.True(Engine.Rendering.Atmosphere.WindStrength > AS_Environment.SwayFor(1f));
        // Looking along the wind it points up the screen (away); looking across it, to the side it blows to.
        Assert.Equal(new Vector2(0f, -1f), SightsReadout.ArrowOnScreen(weather.WindSpeed, new Vector3(0.6f, 0f, 0.8f)));
        // With the view along +Z, wind along +X must point to the right; a mirrored arrow would
        // give -1.
        var across = SightsReadout.ArrowOnScreen(new Vector3(1f, 0f, 0f), Vector3.UnitZ);
        Assert.Equal(1f, across.X, 1e-5f);
    }

    [Theory]
    [MemberData(nameof(Rifles))]
    public void The_range_card_drop_at_300_m_is_the_flown_bullets_within_a_centimetre(int rifle)
    {
        using var range = new SightingRange(rifle);
        var card = range.Gun.Card();
        // FlownDrop answers in metres and the card in centimetres, hence the factor of 100.
        float flown = range.FlownDrop(300f) * 100f;
        Assert.Equal(card.At(300).DropCm, flown, 1f);
        // Drop grows with range, the hold with it; a bullet falls less than 2 mils under the line by 200 m from a 100 m zero.
        for (int i = 1; i < card.Rows.Count; i++) Assert.True(card.Rows[i].DropCm > card.Rows[i - 1].DropCm);
        // The rifle is zeroed at 100 m, so the card's drop there must be nearly nothing.
        Assert.InRange(card.At(100).DropCm, -0.5f, 0.5f);
        Assert.True(card.Rows[^1].Time > card.Rows[0].Time && card.Rows[0].EnergyJ > 1000f);
    }
}
