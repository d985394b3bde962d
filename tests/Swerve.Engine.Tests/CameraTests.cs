/*
 * Checks that the camera's screen-to-ray and world-to-screen conversions undo each other, and that
 * the frustum test accepts spheres that are only partly in view.
 */
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Rendering;
using Xunit;

namespace Swerve.Engine.Tests;

public class CameraTests
{
    [Fact]
    public void Rays_and_projection_agree_and_plus_x_is_on_the_right()
    {
        var (origin, dir) = RayAt(new Vector2(360, 640), out var cam);
        Assert.Equal(Vector3.Zero, origin);
        Assert.True(Vector3.Distance(Vector3.UnitZ, dir) < 1e-5f);

        // Screen Y grows downwards, so a point above the axis lands at less than 640.
        var (p, depth) = cam.WorldToScreenPoint(new Vector3(2, 1, 10));
        Assert.True(p.X > 360 && p.Y < 640 && depth > 0, $"{p} {depth}");
        var (_, back) = RayAt(p, out _);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(2, 1, 10)), back) < 1e-4f);
    }

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]
    [InlineData(0, 0, -5, 1f, false)]       // behind
    [InlineData(0, 0, 500, 1f, false)]      // past the far plane
    [InlineData(40, 0, 10, 1f, false)]      // far to the right
    [InlineData(3.9f, 0, 10, 1f, true)]     // centre past the right edge, the sphere reaches in
    [InlineData(0, 0, 0.1f, 0.5f, true)]    // crosses the near plane
    public void The_frustum_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool inside)
    {
        // At depth 10 the half width is 10 * tan(30°) * 0.5625, about 3.25. A centre at 3.9 is
        // thus outside, but a radius of 1 reaches back in.
        var f = Frustum.Of(Vector3.Zero, Quaternion.Identity, 60, 720f / 1280f, 0.3f, 400);
        Assert.Equal(inside, f.Intersects(new Vector3(x, y, z), radius));
    }

    /// <summary>
    /// Each call builds a new world and camera, so comparing two rays relies on both having the
    /// same defaults.
    /// </summary>
    static (Vector3, Vector3) RayAt(Vector2 p, out Camera cam)
    {
        var world = TestWorld.Create();
        cam = world.CreateObject("cam").AddComponent<Camera>();
        return cam.ScreenPointToRay(p);
    }
}
