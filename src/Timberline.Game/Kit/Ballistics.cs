// The flight of a rifle bullet worked out ahead of the shot, step by step exactly as a fired bullet flies: each
// physics step the wind's push and gravity are added to its velocity, then it moves on by that velocity. The rifle's
// zero (the launch angle above the sight line that brings the bullet back onto it at the zero distance), the holds
// of the reticle and the rangefinder, and the range card all come from here, so what they say is what a bullet does.
//
// The sight line is the view's centre: a bullet leaves from the eye along it, raised by the zero angle. Angles are
// in mils (thousandths of a radian): one mil spans 10 cm at 100 m.
using System.Numerics;
using Timberline.Game.Catalogue;

namespace Timberline.Game.Kit;

/// <summary>Bullet flight under gravity and the game's wind, the zero angle and the holds in mils.</summary>
public static class Ballistics
{
    /// <summary>Standard gravity, m/s², which the rifles are zeroed under.</summary>
    public const float StandardGravity = 9.81f;

    /// <summary>The physics step bullets fly in unless a scene says otherwise, seconds.</summary>
    public const float DefaultStep = 0.02f;

    /// <summary>The zero distances a rifle can be set to, metres.</summary>
    public static IReadOnlyList<int> Zeros => RifleEntry.Zeros;

    /// <summary>A rifle's zero unless its catalogue entry or the player says otherwise, metres.</summary>
    public const int DefaultZero = 100;

    /// <summary>The next zero after <paramref name="zero"/> (300 goes back to 100).</summary>
    public static int NextZero(int zero)
    {
        int i = Array.IndexOf(RifleEntry.Zeros, zero);
        return RifleEntry.Zeros[(i + 1) % RifleEntry.Zeros.Length];
    }

    /// <summary>
    /// Flies a bullet launched at <paramref name="muzzleVelocity"/> and <paramref name="elevation"/> radians above a
    /// sight line tilted <paramref name="inclination"/> radians above the level, until it has come
    /// <paramref name="range"/> metres along that line. <paramref name="crossWind"/> is the wind's push across the
    /// line (to the right), <paramref name="headWind"/> along it against the shot, both as the game's wind: an
    /// acceleration of that many m/s² for a wind of that many m/s.
    /// </summary>
    public static PathPoint Fly(float muzzleVelocity, float elevation, float range, float crossWind = 0f, float inclination = 0f,
        float gravity = StandardGravity, float step = DefaultStep, float headWind = 0f)
    {
        if (muzzleVelocity <= 0f || step <= 0f) return new PathPoint(range, float.NaN, float.NaN, float.PositiveInfinity, 0f);
        // In the frame of the sight line: x along it, y across it upwards, z to the right.
        var a = new Vector3(-gravity * MathF.Sin(inclination) - headWind, -gravity * MathF.Cos(inclination), crossWind);
        var v = new Vector3(MathF.Cos(elevation), MathF.Sin(elevation), 0f) * muzzleVelocity;
        var p = Vector3.Zero;
        var last = p;
        int k = 0;
        // A bullet flies its lifetime at most; a range it never reaches gives what it had when it fell away.
        int most = (int)(30f / step) + 1;
        while (p.X < range && k < most)
        {
            last = p;
            v += a * step;
            p += v * step;
            k++;
        }
        if (p.X < range) return new PathPoint(range, float.NaN, float.NaN, float.PositiveInfinity, v.Length());
        float f = p.X > last.X ? (range - last.X) / (p.X - last.X) : 1f;
        var at = Vector3.Lerp(last, p, f);
        return new PathPoint(range, at.Y, at.Z, (k - 1 + f) * step, v.Length());
    }

    /// <summary>The launch angle above the sight line (radians) at which the bullet crosses it again at <paramref name="zero"/> metres under standard gravity.</summary>
    public static float ZeroAngle(float muzzleVelocity, float zero, float step = DefaultStep)
    {
        if (muzzleVelocity <= 0f || zero <= 0f) return 0f;
        float lo = 0f, hi = 0.1f;
        for (int i = 0; i < 48; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (Fly(muzzleVelocity, mid, zero, step: step).Rise > 0f) hi = mid;
            else lo = mid;
        }
        return 0.5f * (lo + hi);
    }

    /// <summary>Milliradians of an angle in radians.</summary>
    public static float Mils(float radians) => radians * 1000f;

    /// <summary>The angle a distance across the sight line makes at a range, in mils.</summary>
    public static float Mils(float across, float range) => range > 0f ? MathF.Atan2(across, range) * 1000f : 0f;

    /// <summary>
    /// How far above the target to hold, in mils, for a rifle zeroed at <paramref name="zero"/> metres shooting at
    /// <paramref name="range"/> metres along a sight line tilted <paramref name="inclination"/> radians (negative: hold
    /// under). NaN past the bullet's reach.
    /// </summary>
    public static float HoldUp(float muzzleVelocity, float zero, float range, float inclination = 0f, float step = DefaultStep)
    {
        var p = Fly(muzzleVelocity, ZeroAngle(muzzleVelocity, zero, step), range, 0f, inclination, step: step);
        return -Mils(p.Rise, range);
    }

    /// <summary>How far into the wind to hold, in mils, for a push of <paramref name="crossWind"/> m/s² to the right (the hold is to the left: negative).</summary>
    public static float HoldRight(float muzzleVelocity, float zero, float range, float crossWind, float step = DefaultStep)
    {
        var p = Fly(muzzleVelocity, ZeroAngle(muzzleVelocity, zero, step), range, crossWind, step: step);
        return -Mils(p.Drift, range);
    }

    /// <summary>The launch direction of a bullet fired along <paramref name="forward"/> with <paramref name="up"/> the view's up, raised by <paramref name="elevation"/> radians.</summary>
    public static Vector3 Raise(Vector3 forward, Vector3 up, float elevation) =>
        Vector3.Normalize(forward * MathF.Cos(elevation) + up * MathF.Sin(elevation));
}
