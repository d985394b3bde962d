using System.Numerics;
using System.Runtime.CompilerServices;

namespace Swerve.Engine.Physics;

/// <summary>A collider's volume in world space: an oriented box (centre, unit axes, half sizes) or a
/// sphere (centre, radius), with its axis-aligned bounds.</summary>
internal struct WorldShape
{
    public bool IsSphere;
    /// <summary>A box turned about y alone: its y axis exactly along y, its other axes exactly level.</summary>
    public bool Upright;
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

    /// <summary>
    /// The dot product summed as the processor's four-wide dot product sums it, (x + y) + (z + 0),
    /// so the box test comes out to the last bit as it did with <see cref="Vector3.Dot"/>, in plain
    /// multiplications that cost a fraction of that instruction.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Dot(in Vector3 u, in Vector3 v) => (u.X * v.X + u.Y * v.Y) + (u.Z * v.Z + 0f);

    /// <summary>Separating-axis test of two oriented boxes: the 3 + 3 face axes and the 9 edge cross
    /// products. The products of the axes are made as the tests come to need them, so a pair that
    /// one of a's faces separates (most pairs whose bounds only just meet) costs three of the nine.</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        const float Eps = 1e-6f;
        if (a.Upright && b.Upright)
        {
            var e = b.Center - a.Center;
            if (float.IsFinite(e.X) && float.IsFinite(e.Y) && float.IsFinite(e.Z)) return UprightBoxBox(a, b, e);
        }
        var d = b.Center - a.Center;
        float a0 = a.Half.X, a1 = a.Half.Y, a2 = a.Half.Z;
        float b0 = b.Half.X, b1 = b.Half.Y, b2 = b.Half.Z;
        // rIJ = a axis I · b axis J, arIJ its size with a little room for rounding

        // a's face axes
        float t0 = Dot(d, a.AxisX);
        float r00 = Dot(a.AxisX, b.AxisX), r01 = Dot(a.AxisX, b.AxisY), r02 = Dot(a.AxisX, b.AxisZ);
        float ar00 = MathF.Abs(r00) + Eps, ar01 = MathF.Abs(r01) + Eps, ar02 = MathF.Abs(r02) + Eps;
        if (MathF.Abs(t0) > a0 + b0 * ar00 + b1 * ar01 + b2 * ar02) return false;
        float t1 = Dot(d, a.AxisY);
        float r10 = Dot(a.AxisY, b.AxisX), r11 = Dot(a.AxisY, b.AxisY), r12 = Dot(a.AxisY, b.AxisZ);
        float ar10 = MathF.Abs(r10) + Eps, ar11 = MathF.Abs(r11) + Eps, ar12 = MathF.Abs(r12) + Eps;
        if (MathF.Abs(t1) > a1 + b0 * ar10 + b1 * ar11 + b2 * ar12) return false;
        float t2 = Dot(d, a.AxisZ);
        float r20 = Dot(a.AxisZ, b.AxisX), r21 = Dot(a.AxisZ, b.AxisY), r22 = Dot(a.AxisZ, b.AxisZ);
        float ar20 = MathF.Abs(r20) + Eps, ar21 = MathF.Abs(r21) + Eps, ar22 = MathF.Abs(r22) + Eps;
        if (MathF.Abs(t2) > a2 + b0 * ar20 + b1 * ar21 + b2 * ar22) return false;
        // b's face axes
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > b0 + a0 * ar00 + a1 * ar10 + a2 * ar20) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > b1 + a0 * ar01 + a1 * ar11 + a2 * ar21) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > b2 + a0 * ar02 + a1 * ar12 + a2 * ar22) return false;
        // a axis i × b axis j
        if (MathF.Abs(t2 * r10 - t1 * r20) > a1 * ar20 + a2 * ar10 + b1 * ar02 + b2 * ar01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > a1 * ar21 + a2 * ar11 + b0 * ar02 + b2 * ar00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > a1 * ar22 + a2 * ar12 + b0 * ar01 + b1 * ar00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > a0 * ar20 + a2 * ar00 + b1 * ar12 + b2 * ar11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > a0 * ar21 + a2 * ar01 + b0 * ar12 + b2 * ar10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a0 * ar22 + a2 * ar02 + b0 * ar11 + b1 * ar10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > a0 * ar10 + a1 * ar00 + b1 * ar22 + b2 * ar21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > a0 * ar11 + a1 * ar01 + b0 * ar22 + b2 * ar20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > a0 * ar12 + a1 * ar02 + b0 * ar21 + b1 * ar20) return false;
        return true;
    }

    /// <summary>
    /// <see cref="BoxBox"/> for two boxes turned about y alone (y axes along y, the others level):
    /// the products of a level axis with a y axis are exactly 0 there, so they are left out, and
    /// every test sums the rest in the same order, with the same results (one test, which only
    /// compares zero with a sum of the margins, never separates and is left out).
    /// </summary>
    static bool UprightBoxBox(in WorldShape a, in WorldShape b, Vector3 d)
    {
        const float Eps = 1e-6f;
        float a0 = a.Half.X, a1 = a.Half.Y, a2 = a.Half.Z;
        float b0 = b.Half.X, b1 = b.Half.Y, b2 = b.Half.Z;
        float ax = a.AxisX.X, az = a.AxisX.Z, cx = a.AxisZ.X, cz = a.AxisZ.Z;
        float bx = b.AxisX.X, bz = b.AxisX.Z, dx = b.AxisZ.X, dz = b.AxisZ.Z;

        float t0 = d.X * ax + d.Z * az;
        float r00 = ax * bx + az * bz, r02 = ax * dx + az * dz;
        float ar00 = MathF.Abs(r00) + Eps, ar02 = MathF.Abs(r02) + Eps;
        if (MathF.Abs(t0) > a0 + b0 * ar00 + b1 * Eps + b2 * ar02) return false;
        float t1 = d.Y * a.AxisY.Y;
        float r11 = a.AxisY.Y * b.AxisY.Y, ar11 = MathF.Abs(r11) + Eps;
        if (MathF.Abs(t1) > a1 + b0 * Eps + b1 * ar11 + b2 * Eps) return false;
        float t2 = d.X * cx + d.Z * cz;
        float r20 = cx * bx + cz * bz, r22 = cx * dx + cz * dz;
        float ar20 = MathF.Abs(r20) + Eps, ar22 = MathF.Abs(r22) + Eps;
        if (MathF.Abs(t2) > a2 + b0 * ar20 + b1 * Eps + b2 * ar22) return false;
        // b's face axes
        if (MathF.Abs(t0 * r00 + t2 * r20) > b0 + a0 * ar00 + a1 * Eps + a2 * ar20) return false;
        if (MathF.Abs(t1 * r11) > b1 + a0 * Eps + a1 * ar11 + a2 * Eps) return false;
        if (MathF.Abs(t0 * r02 + t2 * r22) > b2 + a0 * ar02 + a1 * Eps + a2 * ar22) return false;
        // a axis i × b axis j
        if (MathF.Abs(t1 * r20) > a1 * ar20 + a2 * Eps + b1 * ar02 + b2 * Eps) return false;
        if (MathF.Abs(t2 * r11) > a1 * Eps + a2 * ar11 + b0 * ar02 + b2 * ar00) return false;
        if (MathF.Abs(t1 * r22) > a1 * ar22 + a2 * Eps + b0 * Eps + b1 * ar00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > a0 * ar20 + a2 * ar00 + b1 * Eps + b2 * ar11) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a0 * ar22 + a2 * ar02 + b0 * ar11 + b1 * Eps) return false;
        if (MathF.Abs(t1 * r00) > a0 * Eps + a1 * ar00 + b1 * ar22 + b2 * Eps) return false;
        if (MathF.Abs(t0 * r11) > a0 * ar11 + a1 * Eps + b0 * ar22 + b2 * ar20) return false;
        if (MathF.Abs(t1 * r02) > a0 * Eps + a1 * ar02 + b0 * Eps + b1 * ar20) return false;
        return true;
    }
}
