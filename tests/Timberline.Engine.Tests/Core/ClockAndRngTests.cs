/*
 * Checks the game clock, the fixed physics steps derived from it, and the random number draws. The
 * clock tests set the static Clock after starting a host with a fixed frame time, then step it and
 * compare the totals. StepCounter is attached to a scene object to record how many physics steps
 * fall into a frame. The random tests use the static Rng, which the host seeds, and one separate
 * RandomSource.
 */
using Timberline.Engine.Core;
using Xunit;

namespace Timberline.Engine.Tests.Core;

public class ClockAndRngTests
{
    /// <summary>
    /// Steps counts physics steps since the last OnFrame, which stores the count and resets it, so
    /// an entry in StepsPerFrame belongs to one frame. InStep notes what the clock reads inside a
    /// step.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public readonly List<int> StepsPerFrame = new();
        public readonly List<(float Delta, float Time)> InStep = new();

        protected override void OnPhysicsStep()
        {
            Steps++;
            InStep.Add((Clock.DeltaTime, Clock.Time));
        }

        protected override void OnFrame()
        {
            StepsPerFrame.Add(Steps);
            Steps = 0;
        }
    }

    /// <summary>
    /// The frame time is clamped to 0.1 s first and then multiplied by the time scale: 0.5 s
    /// becomes 0.1, and 1/16 at half speed becomes 1/32. RealTime adds up the unscaled value and
    /// Time the scaled one. A scale of 0 is accepted, while a negative one throws.
    /// </summary>
    [Theory]
    [InlineData(1f / 16f, 1f, 1f / 16f, 1f / 16f)]
    [InlineData(0.5f, 1f, 0.1f, 0.1f)]                 // a long frame counts as 0.1 s
    [InlineData(1f / 16f, 0.5f, 1f / 16f, 1f / 32f)]
    [InlineData(1f / 16f, 0f, 1f / 16f, 0f)]
    public void The_clock_clamps_and_scales_the_frame_time(float frame, float scale, float unscaled, float scaled)
    {
        using var host = Hosts.Start(frame);
        Clock.TimeScale = scale;
        host.Step(4);
        Assertx.Near(unscaled, Clock.UnscaledDeltaTime, 1e-6f);
        Assertx.Near(scaled, Clock.DeltaTime, 1e-6f);
        Assertx.Near(4 * unscaled, Clock.RealTime, 1e-5f);
        Assertx.Near(4 * scaled, Clock.Time, 1e-5f);
        Assert.Equal(4, Clock.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Clock.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Clock.PhysicsStep = 0f);
    }

    /// <summary>
    /// In the first row a frame brings 3/64 s and a step uses 2/64. The warm-up frame leaves 1/64
    /// over, so the next has 4/64 for two steps, the one after 3/64 for one step, and so on. In the
    /// second row 12 steps would be due; 8 run and 4 are dropped. Binary fractions keep these sums
    /// exact.
    /// </summary>
    [Theory]
    [InlineData(3f / 64f, 1f / 32f, 1f, new[] { 2, 1, 2, 1 })]    // the accumulator carries the remainder
    [InlineData(3f / 32f, 1f / 128f, 1f, new[] { 8, 8, 8, 8 })]   // at most 8 steps a frame, the backlog dropped
    [InlineData(1f / 16f, 1f / 32f, 0.5f, new[] { 1, 1, 1, 1 })]  // half speed: half the steps
    [InlineData(1f / 16f, 1f / 32f, 0f, new[] { 0, 0, 0, 0 })]    // paused: none
    public void Physics_steps_follow_the_scaled_time(float frame, float step, float scale, int[] expected)
    {
        using var host = Hosts.Start(frame);
        Clock.PhysicsStep = step;
        Clock.TimeScale = scale;
        var counter = new SceneObject("Counter").AddComponent<StepCounter>();
        host.Step();                                         // its first frame: steps start counting after it
        counter.StepsPerFrame.Clear();
        counter.InStep.Clear();
        host.Step(4);
        Assert.Equal(expected, counter.StepsPerFrame);
        foreach (var (delta, time) in counter.InStep)
        {
            Assertx.Near(step, delta, 1e-7f);                 // a step is one physics step of game time at any scale
            Assert.True(time <= Clock.Time + 1e-6f);
        }
        // Physics time trails game time by less than a step, except where the cap of 8 drops time;
        // that row and the paused one are left out.
        if (scale > 0 && expected[0] < 8) Assertx.Near(Clock.Time, Clock.PhysicsTime, step);
    }

    [Fact]
    public void Int_draws_follow_their_three_rules()
    {
        using var host = Hosts.Start();
        (int A, int B, int Min, int Max)[] cases =
        {
            (0, 10, 0, 9),          // a <= r < b
            (-3, 2, -3, 1),
            (5, 5, 5, 5),           // a when a = b
            (5, 2, 3, 5),           // a > b: from b + 1 to a
            (1, 0, 1, 1),
        };
        foreach (var (a, b, min, max) in cases)
        {
            var seen = new HashSet<int>();
            // With at most ten possible values, 2000 draws make missing one of them practically
            // impossible.
            for (int i = 0; i < 2000; i++)
            {
                int r = Rng.Int(a, b);
                Assert.InRange(r, min, max);
                seen.Add(r);
            }
            Assert.Equal(max - min + 1, seen.Count);          // every value comes up
        }
        // The widest span, both ways round: no draw overflows past an end, and the draws reach every quarter of
        // the span (a wrapped subtraction would squeeze them into a narrow band or onto one sign).
        foreach (var (a, b) in new[] { (int.MinValue, int.MaxValue), (int.MaxValue, int.MinValue) })
        {
            var quarters = new int[4];
            for (int i = 0; i < 4000; i++)
            {
                int r = Rng.Int(a, b);
                if (a < b) Assert.NotEqual(int.MaxValue, r);  // b itself is never drawn
                else Assert.NotEqual(int.MinValue, r);        // from b + 1 to a
                // Widening to long before subtracting maps r to 0 up to 2^32 - 1 without overflow,
                // and the shift by 30 leaves the quarter, 0 to 3. For example, r = 0 gives 2^31 >>
                // 30 = 2. An even spread puts about 1000 of the 4000 draws in a quarter.
                quarters[(int)(((long)r - int.MinValue) >> 30)]++;
            }
            Assert.All(quarters, n => Assert.InRange(n, 800, 1200));
        }
        Assert.Equal(int.MaxValue - 1, Rng.Int(int.MaxValue - 1, int.MaxValue));
        Assert.Equal(int.MaxValue, Rng.Int(int.MaxValue, int.MaxValue - 1));
    }

    [Fact]
    public void Float_draws_stay_inside_both_ends()
    {
        using var host = Hosts.Start();
        (float A, float B)[] cases = { (0f, 1f), (0.1f, 0.3f), (-5f, 5f), (2f, 2f), (3f, -1f), (1e-3f, 1e-3f + 1e-9f) };
        foreach (var (a, b) in cases)
        {
            float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
            for (int i = 0; i < 20000; i++) Assert.InRange(Rng.Float(a, b), lo, hi);
        }
        var source = new RandomSource(7);
        // Both start on the wrong side of the range, so the first draw replaces them. A margin of
        // 0.0001 is 1/2000 of the span, so about 100 of the 200000 draws should land in it at
        // either end.
        float min = 1, max = 0;
        for (int i = 0; i < 200000; i++) { float v = source.Float(0.1f, 0.3f); min = MathF.Min(min, v); max = MathF.Max(max, v); }
        Assert.InRange(min, 0.1f, 0.1001f);
        Assert.InRange(max, 0.2999f, 0.3f);
        Assert.Equal(1f, Rotation().Length(), 3);

        static System.Numerics.Quaternion Rotation() => Rng.Rotation();
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        // Mixes the three kinds of draw, so the comparison also fails if one kind takes a varying
        // amount from the generator.
        float[] Draw()
        {
            var list = new List<float>();
            for (int i = 0; i < 50; i++) { list.Add(Rng.Int(0, 1000)); list.Add(Rng.Float(-1, 1)); list.Add(Rng.Rotation().X); }
            return list.ToArray();
        }
        float[] first, again, other;
        using (Hosts.Start(seed: 42)) first = Draw();
        using (Hosts.Start(seed: 42)) again = Draw();
        using (Hosts.Start(seed: 43)) other = Draw();
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        using var host = Hosts.Start(seed: 1);
        // Reseeding must discard the state that came from seed 1 and replay the sequence from its
        // start.
        Rng.Seed(42);
        Assert.Equal(first, Draw());
    }
}
