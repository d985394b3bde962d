/*
 * Of turns a camera's placement and lens into six world-space planes, and Intersects rejects a
 * sphere once it lies wholly behind one of them. Each plane is tested separately, so a sphere just
 * outside an edge or corner can still pass.
 */
using System.Numerics;

namespace Swerve.Engine.Rendering;

/// <summary>A camera's view volume as six inward-facing planes (normal · p + d ≥ 0 inside).</summary>
public readonly struct Frustum
{
    readonly Plane _near, _far, _left, _right, _top, _bottom;

    Frustum(Plane n, Plane f, Plane l, Plane r, Plane t, Plane b) { _near = n; _far = f; _left = l; _right = r; _top = t; _bottom = b; }

    public static Frustum Of(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Degrees × π / 360 is half the angle in radians: 60° gives tan 30° ≈ 0.577, the half
        // height at distance 1.
        float tv = MathF.Tan(fovDegrees * MathF.PI / 360f), th = tv * aspect;
        // The side planes meet at the camera position; unit normals keep Side in world units,
        // comparable with a radius.
        Plane Through(Vector3 n) { n = Vector3.Normalize(n); return new Plane(n, -Vector3.Dot(n, position)); }
        return new Frustum(
            new Plane(fwd, -Vector3.Dot(fwd, position + fwd * near)),
            new Plane(-fwd, Vector3.Dot(fwd, position + fwd * far)),
            Through(fwd * th + right),     // left plane: normal points right-inwards
            Through(fwd * th - right),
            Through(fwd * tv - up),
            Through(fwd * tv + up));
    }

    /// <summary>Whether a sphere is at least partly inside.</summary>
    public bool Intersects(Vector3 center, float radius) =>
        Side(_near, center) >= -radius && Side(_far, center) >= -radius &&
        Side(_left, center) >= -radius && Side(_right, center) >= -radius &&
        Side(_top, center) >= -radius && Side(_bottom, center) >= -radius;

    /// <summary>
    /// Signed distance to the plane, negative outside.
    /// </summary>
    static float Side(Plane p, Vector3 c) => Vector3.Dot(p.Normal, c) + p.D;
}
