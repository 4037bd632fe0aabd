// Not "...Tests.Math": a namespace of that name would hide System.Math from every test namespace beside it.
using System.Numerics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Tests.Core;
using Xunit;

namespace Timberline.Engine.Tests.MathHelpers;

/// <summary>
/// The world's rotation convention: left-handed, Y up, +Z forward; Euler angles applied roll (Z), then pitch (X),
/// then yaw (Y); pitch +90 looks straight down, yaw +90 turns forward to right.
/// </summary>
public class RotationsTests
{
    /// <summary>
    /// Forward, up and right in world space, the axes that the tables below turn.
    /// </summary>
    private static readonly Vector3 F = Vector3.UnitZ, U = Vectors.Up, R = Vector3.UnitX;

    // pitch, yaw, roll, a local axis, where the rotation must take it (worked by hand)
    public static TheoryData<float, float, float, Vector3, Vector3> EulerCases => new()
    {
        { 0, 90, 0, F, R },                          // yaw right
        { 0, 90, 0, R, -F },
        { 0, 180, 0, F, -F },
        { 90, 0, 0, F, -U },                         // pitch down
        { 90, 0, 0, U, F },
        { -90, 0, 0, F, U },
        { 30, 0, 0, F, new Vector3(0, -0.5f, MathF.Sqrt(3) / 2) },
        { 0, 0, 90, R, U },                          // roll
        { 0, 0, 90, U, -R },
        { 90, 90, 0, U, R },                         // pitch before yaw: up goes forward, then right
        { 0, 90, 90, R, U },                         // roll before yaw: right goes up and stays up
        { 90, 0, 90, R, F },                         // roll before pitch: right goes up, then forward
        { 45, 90, 0, F, Vector3.Normalize(new Vector3(1, -1, 0)) },
    };

    /// <summary>
    /// Both overloads must agree with the hand-worked result. In the last case pitch 45 tips
    /// forward to (0, -0.71, 0.71), and yaw 90 then carries the Z part over to +X.
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_turns_axes_in_the_world_convention(float pitch, float yaw, float roll, Vector3 axis, Vector3 expected)
    {
        Assertx.Near(expected, Vector3.Transform(axis, Rotations.Euler(pitch, yaw, roll)));
        Assertx.Near(expected, Vector3.Transform(axis, Rotations.Euler(new Vector3(pitch, yaw, roll))));
    }

    /// <summary>
    /// In a System.Numerics product the right factor acts first, so the last two cases pitch by a
    /// quarter turn and then yaw by 30. Looking straight up or down, yaw and roll turn about the
    /// same line, and the whole turn must be reported as yaw with roll 0.
    /// </summary>
    public static TheoryData<Quaternion, Vector3> ToEulerCases => new()
    {
        { Quaternion.Identity, Vector3.Zero },
        { Rotations.AxisAngle(U, 90), new Vector3(0, 90, 0) },
        { Rotations.AxisAngle(U, -90), new Vector3(0, 270, 0) },
        { Rotations.AxisAngle(R, -30), new Vector3(330, 0, 0) },
        { Rotations.AxisAngle(F, 45), new Vector3(0, 0, 45) },
        { Rotations.Look(new Vector3(1, 0, 0)), new Vector3(0, 90, 0) },
        { Rotations.Look(new Vector3(0, -1, 1)), new Vector3(45, 0, 0) },
        { Rotations.Look(new Vector3(-1, 0, -1)), new Vector3(0, 225, 0) },
        { Rotations.AxisAngle(R, 90), new Vector3(90, 0, 0) },
        { Rotations.AxisAngle(U, 30) * Rotations.AxisAngle(R, 90), new Vector3(90, 30, 0) },     // looking down: all turn is yaw
        { Rotations.AxisAngle(U, 30) * Rotations.AxisAngle(R, -90), new Vector3(270, 30, 0) },
    };

    [Theory]
    [MemberData(nameof(ToEulerCases))]
    public void ToEuler_reads_angles_in_0_to_360(Quaternion q, Vector3 expected)
    {
        var e = Rotations.ToEuler(q);
        // Comparing through DeltaAngle lets 359.999 match 0; the range is checked on its own in
        // the next line.
        for (int i = 0; i < 3; i++) Assertx.Near(0, MathX.DeltaAngle(expected[i], e[i]), 0.01f);
        AssertInRange(e);
    }

    /// <summary>
    /// Runs 15 * 5 * 3 = 225 combinations, crowded near pitch 90 and -90, where reading the angles
    /// back is most delicate.
    /// </summary>
    [Fact]
    public void ToEuler_round_trips_everywhere_including_near_straight_up_and_down()
    {
        float[] pitches = { -90, -89.999f, -89.99f, -89.9f, -89.5f, -60, -1, 0, 30, 89.5f, 89.8f, 89.9f, 89.99f, 89.999f, 90 };
        float[] yaws = { 0, 45, 170, 190, 359 };
        float[] rolls = { 0, 15, -120 };
        foreach (var p in pitches)
        foreach (var y in yaws)
        foreach (var r in rolls)
        {
            var q = Rotations.Euler(p, y, r);
            var e = Rotations.ToEuler(q);
            AssertInRange(e);
            // Compares the rotations and not the angles, because close to the poles different yaw
            // and roll pairs describe nearly the same rotation.
            Assertx.Same(q, Rotations.Euler(e), 2e-5f);
            // Up to 89.5 degrees yaw and roll can still be told apart, so each angle must come
            // back by itself. Steeper pitches rely on the rotation check above.
            if (MathF.Abs(p) <= 89.5f)
            {
                Assertx.Near(0, MathX.DeltaAngle(p, e.X), 0.01f);
                Assertx.Near(0, MathX.DeltaAngle(y, e.Y), 0.01f);
                Assertx.Near(0, MathX.DeltaAngle(r, e.Z), 0.01f);
            }
        }
    }

    /// <summary>
    /// Zero is allowed and 360 is not, so a full turn must come back as 0. A NaN fails as well,
    /// since both comparisons are false for it.
    /// </summary>
    private static void AssertInRange(Vector3 e)
    {
        for (int i = 0; i < 3; i++) Assert.True(e[i] >= 0f && e[i] < 360f, $"component {i} of {e} is outside [0, 360)");
    }

    /// <summary>
    /// Forward need not be unit length, as the second case shows. In the last two, forward and up
    /// lie on one line and leave the turn about it undefined; the expected answer there is a pure
    /// pitch.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Quaternion> LookCases => new()
    {
        { F, U, Quaternion.Identity },
        { new Vector3(0, 0, 5), U, Quaternion.Identity },
        { R, U, Rotations.Euler(0, 90, 0) },
        { -F, U, Rotations.Euler(0, 180, 0) },
        { new Vector3(0, -1, 1), U, Rotations.Euler(45, 0, 0) },
        { F, R, Rotations.Euler(0, 0, -90) },        // up along +X: rolled a quarter turn
        { -U, U, Rotations.Euler(90, 0, 0) },        // straight down with world up: no yaw, no roll
        { U, U, Rotations.Euler(-90, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void Look_points_forward_and_keeps_up_as_close_as_it_can(Vector3 forward, Vector3 up, Quaternion expected) =>
        Assertx.Same(expected, Rotations.Look(forward, up));

    [Fact]
    public void Look_with_a_tilted_up_keeps_forward_exact_and_up_perpendicular()
    {
        // Neither vector is unit length, and their dot product is 2.3, so up has to be bent to
        // stand square to forward.
        var forward = new Vector3(1, 2, 3);
        var up = new Vector3(0.3f, 1, 0);
        var q = Rotations.Look(forward, up);
        Assertx.Near(Vector3.Normalize(forward), Vector3.Transform(F, q));
        var u = Vector3.Transform(U, q);
        Assertx.Near(0, Vector3.Dot(u, forward));
        // Being perpendicular would also hold for an upside-down result; the sign rules that out.
        Assert.True(Vector3.Dot(u, up) > 0);
        Assertx.Near(0, Vector3.Dot(Vector3.Transform(R, q), up), 1e-5f);   // right lies flat under the up
    }

    [Fact]
    public void Slerp_and_nlerp_take_the_short_way_and_clamp_t()
    {
        var q90 = Rotations.AxisAngle(U, 90);
        Assertx.Same(Rotations.AxisAngle(U, 30), Rotations.Slerp(Quaternion.Identity, q90, 1f / 3f));
        // At t = 0.5 the normalised blend lies exactly midway by symmetry, so it can be compared
        // with a plain angle. At other values Nlerp and Slerp differ slightly.
        Assertx.Same(Rotations.AxisAngle(U, 45), Rotations.Nlerp(Quaternion.Identity, q90, 0.5f));
        // -q90 is the same rotation as q90. Without flipping its sign the blend would go the long
        // way round, to -135 instead of 45.
        Assertx.Same(Rotations.AxisAngle(U, 45), Rotations.Nlerp(Quaternion.Identity, -q90, 0.5f));
        var q350 = Rotations.AxisAngle(U, 350);                                // = -10: the short way is back
        Assertx.Same(Rotations.AxisAngle(U, -5), Rotations.Slerp(Quaternion.Identity, q350, 0.5f));
        Assertx.Same(Rotations.AxisAngle(U, -5), Rotations.Nlerp(Quaternion.Identity, q350, 0.5f));
        // A t beyond either end must give that end, not turn past it.
        Assertx.Same(q90, Rotations.Slerp(Quaternion.Identity, q90, 2f));
        Assertx.Same(Quaternion.Identity, Rotations.Slerp(Quaternion.Identity, q90, -1f));
        Assertx.Same(q90, Rotations.Nlerp(Quaternion.Identity, q90, 7f));
        // The plain blend at 0.3 has a length of about 0.94, so this fails if the result is not
        // normalised.
        Assertx.Near(1f, Rotations.Nlerp(Quaternion.Identity, q90, 0.3f).Length(), 1e-6f);
    }

    [Fact]
    public void Towards_angle_and_from_to()
    {
        var q90 = Rotations.AxisAngle(U, 90);
        Assertx.Same(Rotations.AxisAngle(U, 30), Rotations.Towards(Quaternion.Identity, q90, 30));
        // The step of 100 exceeds the 90 left to turn, so the target itself is returned, compared
        // exactly.
        Assert.Equal(q90, Rotations.Towards(Quaternion.Identity, q90, 100));
        Assertx.Near(90, Rotations.Angle(Quaternion.Identity, q90), 1e-3f);
        // A turn of 270 is 90 the other way, and the angle is the smaller of the two.
        Assertx.Near(90, Rotations.Angle(Quaternion.Identity, Rotations.AxisAngle(U, 270)), 1e-3f);
        Assertx.Near(0, Rotations.Angle(q90, -q90));
        Assertx.Near(F, Vector3.Transform(R, Rotations.FromTo(R, F)));
        // Opposite vectors have a zero cross product and so no single turning axis. The test
        // therefore checks only where the vector lands, not which axis was used.
        Assertx.Near(-R, Vector3.Transform(R, Rotations.FromTo(R, -R)));
        // The lengths differ too, so only the directions may count.
        Assertx.Near(-U, Vector3.Transform(U, Rotations.FromTo(U * 3, -U)));
    }
}
