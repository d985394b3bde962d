/*
 * Checks turns, the placement of transforms in a tree, and the ranges of the random numbers.
 * Simple cases are compared with values worked out by hand. Placements that are cached get two
 * stronger tests: one recomputes them from the local values up the chain after random changes, the
 * other compares them with a transform built afresh. Each test that needs a world makes its own,
 * and the random ones use fixed seeds, so a failure repeats.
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
        // Compares the turns, not the angles, since different angles can describe one turn. A
        // quaternion and its negative are the same turn, hence the absolute value; 0.99999 allows
        // about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{e}");
        Assert.InRange(e.X, 0, 360); Assert.InRange(e.Y, 0, 360); Assert.InRange(e.Z, 0, 360);
    }

    [Fact]
    public void Euler_angles_turn_about_z_then_x_then_y()
    {
        // z 90 takes +x to +y; then x 90 takes +y to +z; then y 90 takes +z to +x.
        var v = Vector3.Transform(Vector3.UnitX, Rotations.Euler(90, 90, 90));
        // The order matters to the result: turning about x, then y, then z would leave the vector
        // at -z, with X = 0.
        Assert.Equal(1f, v.X, 4);
        // A turn about the forward axis to the right (positive) swings a body hanging below the rig to +x.
        var body = Vector3.Transform(new Vector3(0, -6, 0), Rotations.Euler(0, 0, 10));
        // The swing is 6 * sin(10°), about 1.04, so the limit of 1 checks its size as well as its
        // direction.
        Assert.True(body.X > 1f);
    }

    [Fact]
    public void World_placement_follows_the_parents_and_can_be_set()
    {
        // The first two arguments are null because the test uses nothing but objects and their
        // transforms.
        var world = new World(null!, null!, new GameLog(), new GameRandom(1));
        var parent = world.CreateObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The parent's scale makes the offset (0, 0, 2), its turn makes that (2, 0, 0), and its
        // position brings the child to 12.
        Assert.Equal(new Vector3(12, 0, 0), Round(child.Transform.Position));
        child.Transform.Position = new Vector3(10, 4, 0);
        // Setting the world position works backwards: the child is 4 above the parent, and the
        // parent's scale of 2 halves that.
        Assert.Equal(new Vector3(0, 2, 0), Round(child.Transform.LocalPosition));
        child.Transform.SetParent(null, keepWorld: true);
        Assert.Equal(new Vector3(10, 4, 0), Round(child.Transform.Position));
        // Keeping the placement without a parent means the child's own scale must take over the
        // parent's 2.
        Assert.Equal(new Vector3(2, 2, 2), Round(child.Transform.LocalScale));
    }

    [Fact]
    public void Cached_world_placements_and_versions_follow_any_mix_of_moves_reads_and_new_parents()
    {
        // A tree of transforms, changed and read in a random order: every read gives what the
        // locals up the chain make, and a version read before a change of the placement (its own
        // or a parent's) differs when read after it.
        var world = new World(null!, null!, new GameLog(), new GameRandom(1));
        var rng = new Random(11);
        var nodes = new List<Transform>();
        // Each parent is picked among the nodes already made, so the first is a root and no loop
        // can arise.
        for (int i = 0; i < 9; i++)
            nodes.Add(world.CreateObject("N" + i, i == 0 ? null : nodes[rng.Next(i)]).Transform);
        var seen = new Dictionary<Transform, (uint Version, Vector3 Position, Quaternion Rotation)>();
        // Works only from local values and never reads Position or Rotation, so a stale cache
        // cannot slip into the expected result.
        static Vector3 Expected(Transform t) => t.Parent == null
            ? t.LocalPosition
            : Expected(t.Parent) + Vector3.Transform(t.LocalPosition * Scale(t.Parent), Turn(t.Parent));
        // The parent's turn stands on the left, so the child's own turn is applied first.
        static Quaternion Turn(Transform t) => t.Parent == null ? t.LocalRotation : Quaternion.Normalize(Turn(t.Parent) * t.LocalRotation);
        static Vector3 Scale(Transform t) => t.Parent == null ? t.LocalScale : Scale(t.Parent) * t.LocalScale;
        Vector3 R() => new(rng.Next(-5, 6), rng.Next(-5, 6), rng.Next(-5, 6));
        for (int step = 0; step < 4000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            // 5 and 6 both land in the default case, so versions are compared more often than any
            // one change is made.
            switch (rng.Next(7))
            {
                case 0: t.LocalPosition = R(); break;
                case 1: t.LocalRotation = Rotations.Euler(R() * 15); break;
                case 2: t.LocalScale = new Vector3(rng.Next(1, 3)); break;
                case 3:
                    var p = nodes[rng.Next(nodes.Count)];
                    // A node may not go under itself or its own descendant, which would close a
                    // loop. One time in four the node becomes a root.
                    if (p != t && !p.IsChildOf(t)) t.SetParent(rng.Next(4) == 0 ? null : p, keepWorld: rng.Next(2) == 0);
                    break;
                case 4: _ = t.Position; break;
                default:
                    var now = (t.Version, Expected(t), Turn(t));
                    // Checked in one direction only: a changed placement must have a new version,
                    // but a new version with the same placement is allowed.
                    if (seen.TryGetValue(t, out var before) && (before.Position != now.Item2 || before.Rotation != now.Item3))
                        Assert.NotEqual(before.Version, now.Version);
                    seen[t] = now;
                    break;
            }
            // Two steps in three end without this check, so several changes can pile up before a
            // position is read.
            if (rng.Next(3) != 0) continue;
            var check = nodes[rng.Next(nodes.Count)];
            var want = Expected(check);
            Assert.True(Vector3.Distance(want, check.Position) < 1e-3f, $"step {step}: {check.Object.Name} at {check.Position}, not {want}");
        }
    }

    /// <summary>
    /// Gives 3 * 2 * 4 = 24 cases. A new parent is tried for the ancestor only, since the child's
    /// own change must be to one part of its placement.
    /// </summary>
    public static TheoryData<string, string, string> ChangesBeforeAnAncestorMoves()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var own in new[] { "position", "rotation", "scale" })
            foreach (var ancestor in new[] { "parent", "grandparent" })
                foreach (var change in new[] { "position", "rotation", "scale", "new parent" })
                    cases.Add(own, ancestor, change);
        return cases;
    }

    [Theory]
    [MemberData(nameof(ChangesBeforeAnAncestorMoves))]
    public void A_placement_changed_in_one_part_still_follows_an_ancestor_that_moves_before_it_is_read(string own, string ancestor, string change)
    {
        // The child changes one part of its own placement (so only that part waits to be worked
        // out), then an ancestor changes before anybody reads the child: the child must come out to
        // the bit as the same tree built afresh with the final values.
        var world = new World(null!, null!, new GameLog(), new GameRandom(1));
        (Transform Top, Transform Mid, Transform Child) Tree()
        {
            var top = world.CreateObject("Top").Transform;
            top.LocalPosition = new Vector3(1, 2, 3);
            top.LocalRotation = Rotations.Euler(10, 20, 30);
            top.LocalScale = new Vector3(1.5f, 2, 0.5f);
            var mid = world.CreateObject("Mid", top).Transform;
            mid.LocalPosition = new Vector3(-2, 1, 4);
            mid.LocalRotation = Rotations.Euler(0, 45, 0);
            var child = world.CreateObject("Child", mid).Transform;
            child.LocalPosition = new Vector3(0.5f, 0, 1);
            return (top, mid, child);
        }
        var other = world.CreateObject("Other").Transform;
        other.LocalPosition = new Vector3(7, 0, 0);
        other.LocalRotation = Rotations.Euler(0, 0, 60);
        void Change(Transform t, string part)
        {
            switch (part)
            {
                case "position": t.LocalPosition += new Vector3(0.25f, -1, 2); break;
                case "rotation": t.LocalRotation *= Rotations.Euler(5, -12, 7); break;
                case "scale": t.LocalScale *= new Vector3(2, 0.75f, 1.25f); break;
                // The local values stay as they are, so the ancestor really moves and the child
                // has to follow.
                default: t.SetParent(other, keepWorld: false); break;
            }
        }

        var (top, mid, child) = Tree();
        // Without this read nothing would be cached yet, and the changes below could not leave
        // part of it out of date.
        _ = child.Position;                 // all up to date
        Change(child, own);
        Change(ancestor == "parent" ? mid : top, change);

        // The second tree gets the same changes without the read in between, and serves as the
        // source of the final local values and parent.
        var (top2, mid2, child2) = Tree();
        Change(child2, own);
        Change(ancestor == "parent" ? mid2 : top2, change);
        _ = child2.LocalPosition;
        var fresh = world.CreateObject("Fresh").Transform;
        fresh.SetParent(child2.Parent, keepWorld: false);
        fresh.LocalPosition = child2.LocalPosition;
        fresh.LocalRotation = child2.LocalRotation;
        fresh.LocalScale = child2.LocalScale;

        // Compared without rounding: both sides must come from the same arithmetic on the same
        // values.
        Assert.Equal(fresh.Position, child.Position);
        Assert.Equal(fresh.Rotation, child.Rotation);
        Assert.Equal(fresh.LossyScale, child.LossyScale);
    }

    [Fact]
    public void Lerp_takes_the_short_way_and_clamps_the_fraction()
    {
        var a = Quaternion.Identity;
        var b = -Rotations.Euler(0, 0, 90);          // the same turn, written the long way round
        var half = Rotations.Lerp(a, b, 0.5f);
        // Half of the short 90 degree way is 45; the long way round would give 225.
        Assert.Equal(45f, Rotations.ToEuler(half).Z, 2);
        Assert.Equal(Rotations.ToEuler(Rotations.Lerp(a, b, 1f)).Z, Rotations.ToEuler(Rotations.Lerp(a, b, 7f)).Z, 3);
    }

    [Fact]
    public void Random_float_ranges_include_both_ends_and_integer_ranges_exclude_the_top()
    {
        var r = new GameRandom(42);
        // With 2000 draws from two values, both are sure to turn up in practice, and the fixed
        // seed makes the outcome the same each run.
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(8, 10)).ToHashSet();
        Assert.Equal(new HashSet<int> { 8, 9 }, ints);
        var floats = Enumerable.Range(0, 2000).Select(_ => r.Range(-1f, 1f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
        // Two generators with the same seed must begin with the same number.
        Assert.Equal(new GameRandom(7).Range(0, 1000), new GameRandom(7).Range(0, 1000));
    }

    /// <summary>
    /// Vector3 compares exactly, so the small errors left by turning are rounded off to three
    /// decimals first.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
