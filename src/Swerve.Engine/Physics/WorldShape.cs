using System.Numerics;

namespace Swerve.Engine.Physics;

/// <summary>A collider's volume in world space: an oriented box (centre, unit axes, half sizes) or a
/// sphere (centre, radius), with its axis-aligned bounds.</summary>
internal struct WorldShape
{
    public bool IsSphere;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;
    public Vector3 Min, Max;

    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X &&
        Min.Y <= o.Max.Y && o.Min.Y <= Max.Y &&
        Min.Z <= o.Max.Z && o.Min.Z <= Max.Z;

    /// <summary>Exact overlap of the two volumes (touching counts).</summary>
    public static bool Intersects(in WorldShape a, in WorldShape b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return BoxSphere(b, a);
        if (b.IsSphere) return BoxSphere(a, b);
        return BoxBox(a, b);
    }

    static bool BoxSphere(in WorldShape box, in WorldShape sphere)
    {
        var d = sphere.Center - box.Center;
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        var closest = box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
        return Vector3.DistanceSquared(closest, sphere.Center) <= sphere.Radius * sphere.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes: the 3 + 3 face axes and the 9 edge cross products.</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        const float Eps = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        var d = b.Center - a.Center;
        // r[i,j] = a axis i · b axis j
        r[0] = Vector3.Dot(a.AxisX, b.AxisX); r[1] = Vector3.Dot(a.AxisX, b.AxisY); r[2] = Vector3.Dot(a.AxisX, b.AxisZ);
        r[3] = Vector3.Dot(a.AxisY, b.AxisX); r[4] = Vector3.Dot(a.AxisY, b.AxisY); r[5] = Vector3.Dot(a.AxisY, b.AxisZ);
        r[6] = Vector3.Dot(a.AxisZ, b.AxisX); r[7] = Vector3.Dot(a.AxisZ, b.AxisY); r[8] = Vector3.Dot(a.AxisZ, b.AxisZ);
        for (int i = 0; i < 9; i++) ar[i] = MathF.Abs(r[i]) + Eps;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);
        float a0 = a.Half.X, a1 = a.Half.Y, a2 = a.Half.Z;
        float b0 = b.Half.X, b1 = b.Half.Y, b2 = b.Half.Z;

        // a's face axes
        if (MathF.Abs(t0) > a0 + b0 * ar[0] + b1 * ar[1] + b2 * ar[2]) return false;
        if (MathF.Abs(t1) > a1 + b0 * ar[3] + b1 * ar[4] + b2 * ar[5]) return false;
        if (MathF.Abs(t2) > a2 + b0 * ar[6] + b1 * ar[7] + b2 * ar[8]) return false;
        // b's face axes
        if (MathF.Abs(t0 * r[0] + t1 * r[3] + t2 * r[6]) > b0 + a0 * ar[0] + a1 * ar[3] + a2 * ar[6]) return false;
        if (MathF.Abs(t0 * r[1] + t1 * r[4] + t2 * r[7]) > b1 + a0 * ar[1] + a1 * ar[4] + a2 * ar[7]) return false;
        if (MathF.Abs(t0 * r[2] + t1 * r[5] + t2 * r[8]) > b2 + a0 * ar[2] + a1 * ar[5] + a2 * ar[8]) return false;
        // a axis i × b axis j
        if (MathF.Abs(t2 * r[3] - t1 * r[6]) > a1 * ar[6] + a2 * ar[3] + b1 * ar[2] + b2 * ar[1]) return false;
        if (MathF.Abs(t2 * r[4] - t1 * r[7]) > a1 * ar[7] + a2 * ar[4] + b0 * ar[2] + b2 * ar[0]) return false;
        if (MathF.Abs(t2 * r[5] - t1 * r[8]) > a1 * ar[8] + a2 * ar[5] + b0 * ar[1] + b1 * ar[0]) return false;
        if (MathF.Abs(t0 * r[6] - t2 * r[0]) > a0 * ar[6] + a2 * ar[0] + b1 * ar[5] + b2 * ar[4]) return false;
        if (MathF.Abs(t0 * r[7] - t2 * r[1]) > a0 * ar[7] + a2 * ar[1] + b0 * ar[5] + b2 * ar[3]) return false;
        if (MathF.Abs(t0 * r[8] - t2 * r[2]) > a0 * ar[8] + a2 * ar[2] + b0 * ar[4] + b1 * ar[3]) return false;
        if (MathF.Abs(t1 * r[0] - t0 * r[3]) > a0 * ar[3] + a1 * ar[0] + b1 * ar[8] + b2 * ar[7]) return false;
        if (MathF.Abs(t1 * r[1] - t0 * r[4]) > a0 * ar[4] + a1 * ar[1] + b0 * ar[8] + b2 * ar[6]) return false;
        if (MathF.Abs(t1 * r[2] - t0 * r[5]) > a0 * ar[5] + a1 * ar[2] + b0 * ar[7] + b1 * ar[6]) return false;
        return true;
    }
}
