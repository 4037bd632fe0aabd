/*
 * Pins down the scalar helpers of MathX and their vector counterparts in Vectors by small cases
 * worked by hand. Angles are in degrees, and results that may come back a full turn apart are
 * compared through DeltaAngle, which makes its own cases the base for the other angle tests. The
 * damping tests run frame by frame at 1/60 s and feed position and velocity back into the next
 * call.
 */
using System.Numerics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Tests.Core;
using Xunit;

namespace Timberline.Engine.Tests.MathHelpers;

public class MathXTests
{
    /// <summary>
    /// Outside 0 to 1 the nearer end is returned, and the ends may be given in falling order: 6 to
    /// 2 at 0.5 is 4.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f, 0.25f, 3f)]
    [InlineData(2f, 6f, -1f, 2f)]
    [InlineData(2f, 6f, 2f, 6f)]
    [InlineData(6f, 2f, 0.5f, 4f)]
    public void Lerp_clamps_t(float a, float b, float t, float expected)
    {
        Assertx.Near(expected, MathX.Lerp(a, b, t));
        Assertx.Near(new Vector3(expected), Vectors.Lerp(new Vector3(a), new Vector3(b), t));
    }

    [Fact]
    public void Unclamped_and_inverse_lerp()
    {
        Assertx.Near(8f, MathX.LerpUnclamped(2, 6, 1.5f));
        Assertx.Near(0.25f, MathX.InverseLerp(2, 6, 3));
        // The raw fraction is (9 - 2) / 4 = 1.75, held to 1.
        Assertx.Near(1f, MathX.InverseLerp(2, 6, 9));
        // Equal ends would divide by zero; the result is 0 instead.
        Assertx.Near(0f, MathX.InverseLerp(2, 2, 5));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(1f, 1f, 5f, 1f)]
    public void MoveTowards_steps_at_most_max_delta(float current, float target, float max, float expected) =>
        Assertx.Near(expected, MathX.MoveTowards(current, target, max));

    [Fact]
    public void Vector_move_towards()
    {
        Assertx.Near(new Vector3(0.6f, 0.8f, 0), Vectors.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 1));
        // The distance is exactly 5, so the step must land on the target itself, hence the exact
        // comparison.
        Assert.Equal(new Vector3(3, 4, 0), Vectors.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 5));
        // Already at the target there is no direction to normalise, and the point must come back
        // unchanged.
        Assert.Equal(new Vector2(1, 1), Vectors.MoveTowards(new Vector2(1, 1), new Vector2(1, 1), 0.1f));
        Assertx.Near(0.6f, Vectors.MoveTowards(Vector2.Zero, new Vector2(3, 4), 1).X);
    }

    /// <summary>
    /// The range is open at -180 and closed at 180, so both half turns read +180. From 10 to 350
    /// the difference of 340 loses a full turn and becomes -20.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 30f, 30f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(30f, 30f, 0f)]
    [InlineData(-90f, 90f, 180f)]
    public void DeltaAngle_is_the_short_signed_way_in_minus_180_to_180(float current, float target, float expected) =>
        Assertx.Near(expected, MathX.DeltaAngle(current, target));

    /// <summary>
    /// The result may be 355 or -5 for the same direction, so the test asks for a zero DeltaAngle
    /// rather than equal numbers.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 180f, 90f, 90f)]
    public void MoveTowardsAngle_goes_the_short_way(float current, float target, float max, float expected) =>
        Assertx.Near(0, MathX.DeltaAngle(expected, MathX.MoveTowardsAngle(current, target, max)));

    /// <summary>
    /// Adding 360 to -0.00001 rounds to 360 itself in a float, which is outside the range, so that
    /// case must come out as 0.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f, -90f)]
    [InlineData(360f, 0f, 0f)]
    [InlineData(725f, 5f, 5f)]
    [InlineData(190f, 190f, -170f)]
    [InlineData(180f, 180f, 180f)]
    [InlineData(-180f, 180f, 180f)]
    [InlineData(-0.00001f, 0f, 0f)]
    public void Angles_normalise_into_0_to_360_and_minus_180_to_180(float angle, float to360, float to180)
    {
        float a = MathX.NormalizeAngle360(angle);
        Assert.InRange(a, 0f, 359.9999f);
        Assertx.Near(to360, a, 1e-3f);
        Assertx.Near(to180, MathX.NormalizeAngle180(angle), 1e-3f);
    }

    /// <summary>
    /// The angle is first brought into -180 to 180 and then clamped: 200 reads as -160 and stops at
    /// -45, while 350 reads as -10 and passes.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f, 10f, -10f)]
    [InlineData(5f, -10f, 10f, 5f)]
    [InlineData(200f, -45f, 45f, -45f)]
    [InlineData(370f, 0f, 20f, 10f)]
    [InlineData(-100f, -80f, 80f, -80f)]
    public void ClampAngle_reads_the_angle_around_zero(float angle, float min, float max, float expected) =>
        Assertx.Near(expected, MathX.ClampAngle(angle, min, max));

    [Fact]
    public void LerpAngle_crosses_zero_the_short_way() =>
        Assertx.Near(0, MathX.DeltaAngle(0, MathX.LerpAngle(350, 10, 0.5f)));

    /// <summary>
    /// The curve is t * t * (3 - 2t): at 0.25 that is 0.0625 * 2.5 = 0.15625, times 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(0.25f, 1.5625f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 10f)]
    public void SmoothStep_eases_and_clamps(float t, float expected) => Assertx.Near(expected, MathX.SmoothStep(0, 10, t));

    [Fact]
    public void SmoothDamp_follows_a_critically_damped_curve_without_overshoot()
    {
        float x = 0, v = 0, dt = 1f / 60f, last = 0;
        for (int i = 1; i <= 120; i++)
        {
            x = MathX.SmoothDamp(x, 10, ref v, 0.3f, dt);
            Assert.True(x >= last && x <= 10f, $"frame {i}: {x}");
            last = x;
            // 10 (1 - (1 + wt) e^-wt) with w = 2 / 0.3: at t = 0.3 s that is 10 (1 - 3 e^-2)
            if (i == 18) Assertx.Near(10f * (1 - 3 * MathF.Exp(-2)), x, 0.1f);
        }
        Assertx.Near(10, x, 0.01f);

        // A zero time step returns the current value, even with the velocity left over from the
        // loop above.
        Assert.Equal(4f, MathX.SmoothDamp(4, 10, ref v, 0.3f, 0f));

        float y = 0, vy = 0;
        for (int i = 0; i < 60; i++) y = MathX.SmoothDamp(y, 10, ref vy, 0.3f, dt, maxSpeed: 1f);
        // The lower bound allows for the time spent getting up to speed.
        Assert.InRange(y, 0.8f, 1.05f);                                        // one second at 1 unit a second

        // The same no-overshoot rule for a falling value, where the limit is a lower bound.
        float down = 10, vd = 0;
        for (int i = 0; i < 120; i++) { down = MathX.SmoothDamp(down, -5, ref vd, 0.2f, dt); Assert.True(down >= -5f); }
        Assertx.Near(-5, down, 0.01f);
    }

    [Fact]
    public void Vector_smooth_damp_reaches_the_target()
    {
        // Velocity is carried between calls by ref; 180 frames give 3 s, twelve times the
        // smoothing time of 0.25.
        Vector3 p = Vector3.Zero, v = Vector3.Zero, target = new(3, -4, 12);
        for (int i = 0; i < 180; i++) p = Vectors.SmoothDamp(p, target, ref v, 0.25f, 1f / 60f);
        Assertx.Near(target, p, 0.01f);
    }
}
