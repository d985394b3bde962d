using System.Numerics;

namespace Swerve.Engine.Core;

/// <summary>
/// Rotation helpers in the game's space: left-handed, x right, y up, z forward. Euler angles are
/// degrees applied about z, then x, then y. Reading Euler angles gives 0 to 360 on each axis.
/// </summary>
public static class Rotations
{
    const float Deg = MathF.PI / 180f;

    /// <summary>The rotation of Euler angles (degrees): about z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) => Quaternion.CreateFromYawPitchRoll(y * Deg, x * Deg, z * Deg);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles (degrees, each 0 to 360) of a rotation, for the z-x-y order.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries needed for the y·x·z decomposition.
        float m12 = 2f * (q.Y * q.Z - q.W * q.X);   // row 1, column 2
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            float m02 = 2f * (q.X * q.Z + q.W * q.Y);
            float m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            float m10 = 2f * (q.X * q.Y + q.W * q.Z);
            float m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            float m20 = 2f * (q.X * q.Z - q.W * q.Y);
            float m00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            y = MathF.Atan2(-m20, m00);
            z = 0f;
        }
        return new Vector3(Wrap(x / Deg), Wrap(y / Deg), Wrap(z / Deg));
    }

    static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        if (d >= 359.9995f) d = 0f;
        return d;
    }

    /// <summary>
    /// Shortest-way normalised linear interpolation from <paramref name="a"/> to <paramref name="b"/>;
    /// the fraction is clamped to [0, 1]. <paramref name="b"/> is used as given (not normalised first).
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        if (dot < 0f) b = -b;
        var r = a * (1f - t) + b * t;
        return Quaternion.Normalize(r);
    }
}
