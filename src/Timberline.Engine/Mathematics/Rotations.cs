// Quaternion helpers in the world's convention: left-handed, Y up, +Z forward; Euler angles are applied
// roll (Z), then pitch (X), then yaw (Y), in degrees; pitch +90 looks straight down, yaw +90 looks along +X.
using System.Numerics;

namespace Timberline.Engine.Mathematics;

/// <summary>Rotation helpers over <see cref="Quaternion"/>, in degrees and in the world's axis convention.</summary>
public static class Rotations
{
    /// <summary>The rotation that turns nothing.</summary>
    public static Quaternion Identity => Quaternion.Identity;

    /// <summary>Rotation from Euler angles in degrees (pitch about X, yaw about Y, roll about Z), roll applied first.</summary>
    public static Quaternion Euler(float pitch, float yaw, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * MathX.Deg2Rad, pitch * MathX.Deg2Rad, roll * MathX.Deg2Rad);

    /// <summary>Rotation from Euler angles held in a vector (x = pitch, y = yaw, z = roll).</summary>
    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>
    /// A unit quaternion for <paramref name="q"/>; an all-zero (default) or non-finite quaternion, which turns
    /// nothing meaningful, reads as the identity instead of spreading NaN through every pose below it.
    /// </summary>
    public static Quaternion Normalized(Quaternion q)
    {
        float l2 = q.LengthSquared();
        return l2 > 1e-12f && float.IsFinite(l2) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>Euler angles (x = pitch, y = yaw, z = roll) of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Normalized(q);
        // The rotation matrix of yaw * pitch * roll has -sin(pitch) in row 1, column 2, and cos(pitch) times
        // (sin roll, cos roll) in row 1, columns 0 and 1: atan2 of both keeps pitch exact near +-90 degrees,
        // where asin loses precision.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float r10 = 2f * (q.X * q.Y + q.W * q.Z), r11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
        float cosPitch = MathF.Sqrt(r10 * r10 + r11 * r11);
        float pitch = MathF.Atan2(sinPitch, cosPitch);
        // Straight up or down, yaw and roll turn about the same axis, so all of it goes to yaw.
        float yaw = cosPitch > 1e-6f
            ? MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y))
            : MathF.Atan2(2f * (q.W * q.Y - q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
        // Roll is what is left once yaw and pitch are undone. Near the vertical, yaw read from the matrix is
        // imprecise; taking roll from the remainder absorbs that error, so the angles still rebuild the rotation.
        var rest = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch) * Quaternion.CreateFromAxisAngle(Vectors.Up, -yaw) * q;
        float roll = 2f * MathF.Atan2(rest.Z, rest.W);
        return new Vector3(
            MathX.NormalizeAngle360(pitch * MathX.Rad2Deg),
            MathX.NormalizeAngle360(yaw * MathX.Rad2Deg),
            MathX.NormalizeAngle360(roll * MathX.Rad2Deg));
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/> (clockwise when looking along the axis).</summary>
    public static Quaternion AxisAngle(Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
    }

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion Look(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: keep the world's right where it is (no yaw, so looking straight down with
            // world up is pitch 90 alone), or, when forward runs along that right, turn about the world's up.
            r = Vector3.UnitX - f * f.X;
            if (r.LengthSquared() < 1e-6f) r = Vector3.Cross(Vectors.Up, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Rotation whose forward points along <paramref name="forward"/>, with world up.</summary>
    public static Quaternion Look(Vector3 forward) => Look(forward, Vectors.Up);

    /// <summary>Spherical interpolation, t clamped to [0, 1], along the shortest arc.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, MathX.Clamp01(t));

    /// <summary>Normalized linear interpolation (cheaper than slerp, same end points), t clamped, shortest arc.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = MathX.Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.9999999f ? 0f : 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion Towards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle == 0f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>The rotation that turns direction <paramref name="from"/> onto direction <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vectors.Up, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Rotates a vector by a rotation.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
