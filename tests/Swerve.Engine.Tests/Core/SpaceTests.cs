/*
 * Pins the maths of placement: Euler angles in degrees to quaternions and back, world positions
 * through a chain of parents, blending of turns, and the ranges of GameRandom. Tests that need
 * transforms make a World directly and place objects by hand. The long random test works out each
 * placement afresh from the local values and holds the world's cached answers against it.
 */
using System.Numerics;
using Swerve.Engine.Core;
using Xunit;

namespace Swerve.Engine.Tests.Core;

public class SpaceTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 350)]
    [InlineData(10, 20, 30)]
    [InlineData(300, 200, 100)]
    public void Euler_angles_read_back_from_0_to_360(float x, float y, float z)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        var back = Rotations.Euler(e);
        var q = Rotations.Euler(x, y, z);
        // The turns are compared and not the angles, since several sets of angles can give one
        // turn. A quaternion and its negative are also the same turn, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{e}");
        Assert.InRange(e.X, 0, 360); Assert.InRange(e.Y, 0, 360); Assert.InRange(e.Z, 0, 360);
    }

    [Fact]
    public void Euler_angles_turn_about_z_then_x_then_y()
    {
        // z 90 takes +x to +y; then x 90 takes +y to +z; then y 90 takes +z to +x.
        var v = Vector3.Transform(Vector3.UnitX, Rotations.Euler(90, 90, 90));
        Assert.Equal(1f, v.X, 4);
        // A turn about the forward axis to the right (positive) swings a body hanging below the rig to +x.
        var body = Vector3.Transform(new Vector3(0, -6, 0), Rotations.Euler(0, 0, 10));
        // The sideways swing is 6 × sin 10°, about 1.04.
        Assert.True(body.X > 1f);
    }

    [Fact]
    public void World_placement_follows_the_parents_and_can_be_set()
    {
        var world = new World(null!, null!, new GameLog(), new GameRandom(1));
        var parent = world.CreateObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The child's z of 1 is doubled by the parent's scale, turned by 90 degrees onto +x and
        // added to the parent's 10.
        Assert.Equal(new Vector3(12, 0, 0), Round(child.Transform.Position));
        child.Transform.Position = new Vector3(10, 4, 0);
        // The way back: (10, 4, 0) less the parent's position is (0, 4, 0), the turn about y
        // leaves it alone, and the scale halves it.
        Assert.Equal(new Vector3(0, 2, 0), Round(child.Transform.LocalPosition));
        child.Transform.SetParent(null, keepWorld: true);
        Assert.Equal(new Vector3(10, 4, 0), Round(child.Transform.Position));
        // The child's own scale of 1 takes over the parent's 2, so its size in the world stays the
        // same.
        Assert.Equal(new Vector3(2, 2, 2), Round(child.Transform.LocalScale));
    }

    [Fact]
    public void Cached_world_placements_and_versions_follow_any_mix_of_moves_reads_and_new_parents()
    {
        // A tree of transforms, changed and read in a random order: every read gives what the
        // locals up the chain make, and a version read before a change of the placement (its own
        // or a parent's) differs when read after it.
        var world = new World(null!, null!, new GameLog(), new GameRandom(1));
        // The fixed seed gives the same run each time, so a failing step number can be reached
        // again.
        var rng = new Random(11);
        var nodes = new List<Transform>();
        // Each node's parent is picked among the earlier ones, so the tree starts without loops.
        for (int i = 0; i < 9; i++)
            nodes.Add(world.CreateObject("N" + i, i == 0 ? null : nodes[rng.Next(i)]).Transform);
        var seen = new Dictionary<Transform, (uint Version, Vector3 Position, Quaternion Rotation)>();
        // Works up the chain without any cache: the local position is scaled and turned by the
        // parent, then added to the parent's own position.
        static Vector3 Expected(Transform t) => t.Parent == null
            ? t.LocalPosition
            : Expected(t.Parent) + Vector3.Transform(t.LocalPosition * Scale(t.Parent), Turn(t.Parent));
        static Quaternion Turn(Transform t) => t.Parent == null ? t.LocalRotation : Quaternion.Normalize(Turn(t.Parent) * t.LocalRotation);
        static Vector3 Scale(Transform t) => t.Parent == null ? t.LocalScale : Scale(t.Parent) * t.LocalScale;
        Vector3 R() => new(rng.Next(-5, 6), rng.Next(-5, 6), rng.Next(-5, 6));
        for (int step = 0; step < 4000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            // 5 and 6 both land in the default case, so versions are checked twice as often as any
            // single change is made.
            switch (rng.Next(7))
            {
                case 0: t.LocalPosition = R(); break;
                case 1: t.LocalRotation = Rotations.Euler(R() * 15); break;
                // The same 1 or 2 on all three axes: never zero, which could not be undone when a
                // world placement is kept, and never skewed under a turn.
                case 2: t.LocalScale = new Vector3(rng.Next(1, 3)); break;
                case 3:
                    var p = nodes[rng.Next(nodes.Count)];
                    // A node may not go under itself or its own descendants, as the recursion
                    // above would then never end.
                    if (p != t && !p.IsChildOf(t)) t.SetParent(rng.Next(4) == 0 ? null : p, keepWorld: rng.Next(2) == 0);
                    break;
                // A bare read, so that later changes also meet a placement that was already worked
                // out.
                case 4: _ = t.Position; break;
                default:
                    var now = (t.Version, Expected(t), Turn(t));
                    // Checked one way only: a changed placement needs a new version, but a new
                    // version without a change is allowed.
                    if (seen.TryGetValue(t, out var before) && (before.Position != now.Item2 || before.Rotation != now.Item3))
                        Assert.NotEqual(before.Version, now.Version);
                    seen[t] = now;
                    break;
            }
            // Only about one step in three is checked, so changes can pile up between reads.
            if (rng.Next(3) != 0) continue;
            var check = nodes[rng.Next(nodes.Count)];
            var want = Expected(check);
            Assert.True(Vector3.Distance(want, check.Position) < 1e-3f, $"step {step}: {check.Object.Name} at {check.Position}, not {want}");
        }
    }

    [Fact]
    public void Lerp_takes_the_short_way_and_clamps_the_fraction()
    {
        var a = Quaternion.Identity;
        var b = -Rotations.Euler(0, 0, 90);          // the same turn, written the long way round
        var half = Rotations.Lerp(a, b, 0.5f);
        // Blending the raw numbers would go the long way; 45 shows that the sign is evened out
        // first.
        Assert.Equal(45f, Rotations.ToEuler(half).Z, 2);
        Assert.Equal(Rotations.ToEuler(Rotations.Lerp(a, b, 1f)).Z, Rotations.ToEuler(Rotations.Lerp(a, b, 7f)).Z, 3);
    }

    [Fact]
    public void Random_float_ranges_include_both_ends_and_integer_ranges_exclude_the_top()
    {
        var r = new GameRandom(42);
        // With 2000 draws from two possible values, both ends of the range are sure to show up
        // under this fixed seed.
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(8, 10)).ToHashSet();
        Assert.Equal(new HashSet<int> { 8, 9 }, ints);
        var floats = Enumerable.Range(0, 2000).Select(_ => r.Range(-1f, 1f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
        Assert.Equal(new GameRandom(7).Range(0, 1000), new GameRandom(7).Range(0, 1000));
    }

    /// <summary>
    /// Takes off float noise, so results can be compared with whole numbers exactly.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
