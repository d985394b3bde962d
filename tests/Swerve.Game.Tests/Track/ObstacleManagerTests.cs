/*
 * Checks how an ObstacleManager slides, turns, grows and blinks its object, step by step, and
 * which obstacles take part in a step. Obstacle builds a world with one configured obstacle and
 * shows it; the tests then step the world and read the transform, mesh or collider. At a limit the
 * motion takes one more step the old way before it turns back, so the expected extremes lie one
 * step beyond the configured ones. Tests on several obstacles build their own world. The last test
 * compares EulerAngle with the full conversion over a large set of rotations.
 */
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;
using Swerve.Engine.Rendering;
using Swerve.Game.Track;
using Xunit;

namespace Swerve.Game.Tests.Track;

/// <summary>
/// Speeds are chosen so that the motion of a step is easy to follow: one step moves, turns or
/// scales by a tenth of the speed, so MoveSpeed 5 gives 0.5 and RotateSpeed 20 gives 2 degrees.
/// </summary>
public class ObstacleManagerTests
{
    /// <summary>
    /// The mesh, collider, scale and settings must be in place before the object is shown, because
    /// enabling already uses them: it adds the start angle and multiplies MaxScale by the start
    /// scale.
    /// </summary>
    static (TrackWorld t, ObstacleManager m, SceneObject o) Obstacle(Action<ObstacleManager> set, Vector3? scale = null)
    {
        var t = new TrackWorld();
        var m = t.Hidden<ObstacleManager>("Obstacle", out var o);
        o.AddComponent<MeshRenderer>();
        o.AddComponent<BoxCollider>();
        if (scale is { } s) o.Transform.LocalScale = s;
        set(m);
        o.SetActive(true);
        return (t, m, o);
    }

    [Fact]
    public void Sliding_flips_at_the_limit_but_moves_once_more_with_the_old_sign()
    {
        // The limit is tested before the move. At x = 1 the third step flips the speed but still
        // goes on to 1.5; the fourth, already heading back, does not flip again although 1.5 is
        // past the limit.
        var (t, _, o) = Obstacle(m => { m.SelectAxis = EnumAxis.X; m.ActiveMove = true; m.MoveSpeed = 5; m.WorldSpaceMove = true; m.ActiveLimitMove = true; m.LimitMove = 1; });
        var xs = new List<float>();
        for (int i = 0; i < 8; i++) { t.Step(); xs.Add(MathF.Round(o.Transform.Position.X, 3)); }
        Assert.Equal(new[] { 0.5f, 1f, 1.5f, 1f, 0.5f, 0f, -0.5f, -1f }, xs);
        t.Step(); t.Step();
        Assert.Equal(-1f, o.Transform.Position.X, 3);    // -1 flips, moves to -1.5, then back
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Sliding_turns_back_at_both_limits_whichever_way_it_starts(float speed)
    {
        // Steps of 0.1 reach the limit at 1 and overshoot to 1.1. A full swing takes about 44
        // steps, so 200 steps pass both limits several times and would show an overshoot that
        // grows.
        var (t, _, o) = Obstacle(m => { m.SelectAxis = EnumAxis.X; m.ActiveMove = true; m.MoveSpeed = speed; m.WorldSpaceMove = true; m.ActiveLimitMove = true; m.LimitMove = 1; });
        float min = 0, max = 0;
        for (int i = 0; i < 200; i++) { t.Step(); min = MathF.Min(min, o.Transform.Position.X); max = MathF.Max(max, o.Transform.Position.X); }
        Assert.Equal(-1.1f, min, 3);
        Assert.Equal(1.1f, max, 3);
    }

    [Theory]
    [InlineData(20f, false)]
    [InlineData(-20f, false)]
    [InlineData(-20f, true)]
    public void Turning_turns_back_at_both_limits_whichever_way_it_starts(float speed, bool world)
    {
        // The limit counts from the start angle and not from zero: 30 - 20 and 30 + 20 give a
        // swing between 10 and 50 degrees.
        var (t, _, o) = Obstacle(m => { m.SelectAxis = EnumAxis.Y; m.BasicAngel = 30; m.ActiveRotate = true; m.RotateSpeed = speed; m.WorldSpaceRotate = world; m.ActiveLimitRotate = true; m.LimitRotate = 20; });
        Assert.Equal(30f, o.Transform.EulerAngles.Y, 3);   // the start angle is added at enable
        float min = 30, max = 30;
        for (int i = 0; i < 300; i++)
        {
            t.Step();
            float a = o.Transform.EulerAngles.Y;
            // An angle just below zero reads as nearly 360; without this it would count as a large
            // maximum and the minimum would miss it.
            if (a > 180) a -= 360;
            min = MathF.Min(min, a); max = MathF.Max(max, a);
        }
        Assert.InRange(min, 8f, 10.01f);     // 30 − 20, overshooting by at most one step of 2°
        Assert.InRange(max, 49.99f, 52f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)]
    public void Growing_with_reverse_swings_between_the_start_and_the_largest_scale(float speed)
    {
        // The scale changes by 0.2 a step between the start scale 1 and the maximum 3, with one
        // step of overshoot at each end: 0.8 and 3.2. A negative speed starts at the lower limit
        // and has to turn back there as well.
        var (t, m, o) = Obstacle(m => { m.SelectAxis = EnumAxis.Z; m.ActiveScale = true; m.ScaleSpeed = speed; m.MaxScale = 3; m.ReverseAtMax = true; });
        Assert.Equal(3f, m.MaxScale);
        float min = 1, max = 1;
        for (int i = 0; i < 100; i++) { t.Step(); min = MathF.Min(min, o.Transform.LocalScale.Z); max = MathF.Max(max, o.Transform.LocalScale.Z); }
        Assert.Equal(0.8f, min, 3);
        Assert.Equal(3.2f, max, 3);
        Assert.Equal(1f, o.Transform.LocalScale.X);
    }

    [Fact]
    public void Growing_without_reverse_adds_one_last_step_and_stops()
    {
        var (t, m, o) = Obstacle(m => { m.SelectAxis = EnumAxis.Y; m.ActiveScale = true; m.ScaleSpeed = 3; m.MaxScale = 0; }, scale: new Vector3(1, 2, 1));
        Assert.Equal(60f, m.MaxScale);         // factor 0 means 30, times the start scale 2
        // From 2 it takes 194 steps of 0.3 to reach 60.2, so 300 steps leave plenty in which a
        // growth that did not stop would show.
        t.Step(300);
        Assert.Equal(0f, m.ScaleSpeed);
        Assert.Equal(60.5f, o.Transform.LocalScale.Y, 2);   // 60.2 is the first at or above 60, then one more 0.3
    }

    [Fact]
    public void Motion_waits_for_the_start_delay()
    {
        var (t, m, o) = Obstacle(m => { m.SelectAxis = EnumAxis.X; m.ActiveMove = true; m.MoveSpeed = 1; m.WorldSpaceMove = true; m.randomTimeToMove = 1; });
        // Read after the obstacle is shown, so that the waiting below follows the delay this
        // obstacle really got.
        float delay = m.MoveTimer;
        t.Seconds(MathF.Max(0f, delay - 0.1f) - 0.04f);
        Assert.Equal(0f, o.Transform.Position.X);
        t.Seconds(0.1f);
        Assert.True(o.Transform.Position.X > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blinking_hides_the_mesh_and_the_collider_unless_it_stays(bool stay)
    {
        // One cycle is shown for 1 second and hidden for 0.5. The checks fall at 0.98, 1.02 and
        // 1.52 seconds, a little to either side of a switch, so that they do not depend on which
        // step lands exactly on it.
        var (t, _, o) = Obstacle(m => { m.ActiveHideSystem = true; m.OnTime = 1f; m.OffTime = 0.5f; m.StayCollider = stay; });
        var mesh = o.GetComponent<MeshRenderer>()!;
        var box = o.GetComponent<BoxCollider>()!;
        t.Seconds(0.98f);
        Assert.True(mesh.Enabled);
        t.Seconds(0.04f);
        Assert.False(mesh.Enabled);
        Assert.Equal(stay, box.Enabled);
        t.Seconds(0.5f);
        Assert.True(mesh.Enabled && box.Enabled);
    }

    // What happens to one of two sliders before a step; the other one always slides.
    public enum Change { None, Hidden, Disabled, Destroyed, HiddenAndShownAgain, DisabledAndEnabledAgain }

    [Theory]
    [InlineData(Change.None, 3)]
    [InlineData(Change.Hidden, 0)]
    [InlineData(Change.Disabled, 0)]
    [InlineData(Change.Destroyed, 1)]                 // removed at the end of the next frame
    [InlineData(Change.HiddenAndShownAgain, 3)]
    [InlineData(Change.DisabledAndEnabledAgain, 3)]
    public void Only_running_obstacles_slide_and_the_others_keep_sliding(Change change, int slides)
    {
        // Two sliders share a world, so that a change to one which upsets the stepping of the
        // other is noticed.
        var t = new TrackWorld();
        ObstacleManager Slider(string name, out SceneObject o)
        {
            var m = t.Hidden<ObstacleManager>(name, out o);
            o.AddComponent<BoxCollider>();
            m.SelectAxis = EnumAxis.X; m.ActiveMove = true; m.MoveSpeed = 5; m.WorldSpaceMove = true;
            o.SetActive(true);
            return m;
        }
        var first = Slider("First", out var a);
        Slider("Second", out var b);
        // One step before the change makes sure that both are already running, which also makes
        // 0.5 the starting point for the sums below.
        t.Step();
        Assert.Equal((0.5f, 0.5f), (a.Transform.Position.X, b.Transform.Position.X));
        switch (change)
        {
            case Change.Hidden: a.SetActive(false); break;
            case Change.Disabled: first.Enabled = false; break;
            // Destroying takes effect only at the end of the next frame, so this slider still gets
            // one slide and ends at 1.
            case Change.Destroyed: t.World.Destroy(a); break;
            // Off and on again between two steps must neither lose a step nor enter the slider
            // twice; the latter would show as more than three slides.
            case Change.HiddenAndShownAgain: a.SetActive(false); a.SetActive(true); break;
            case Change.DisabledAndEnabledAgain: first.Enabled = false; first.Enabled = true; break;
        }
        t.Step(3);
        Assert.Equal(0.5f + 0.5f * slides, a.Transform.Position.X, 3);
        Assert.Equal(2f, b.Transform.Position.X, 3);
    }

    [Fact]
    public void A_sliding_child_of_a_turning_obstacle_slides_along_the_turn_made_in_the_same_step()
    {
        // The child's local slide reads its world turn, so it must step after its parent turned.
        var t = new TrackWorld();
        var parent = t.Hidden<ObstacleManager>("Arm", out var arm);
        parent.SelectAxis = EnumAxis.Y; parent.ActiveRotate = true; parent.RotateSpeed = 900;   // 90° a step
        // Built while the arm is still hidden, so that parent and child start together when the
        // arm is shown. WorldSpaceMove stays off, which makes the slide follow the child's own
        // axis.
        var child = t.World.CreateObject("Tip", arm.Transform).AddComponent<ObstacleManager>();
        child.SelectAxis = EnumAxis.X; child.ActiveMove = true; child.MoveSpeed = 10;   // 1 a step along its own x
        arm.SetActive(true);
        t.Step();
        // After a 90° turn about y the child's x points along the world's −z.
        Assert.Equal(0f, child.Transform.Position.X, 3);
        Assert.Equal(-1f, child.Transform.Position.Z, 3);
    }

    /// <summary>Rotations where the three Euler angles are worked out on different paths: plain turns,
    /// turns near and at ±90° about x (where the angles about y and z run together), wrapped and
    /// negative angles, rotations not of length one, and the obstacles' own back-and-forth turns.</summary>
    public static IEnumerable<object[]> Rotations()
    {
        var q = new List<Quaternion> { Quaternion.Identity, new(0, 0, 0, -1), new(0.3f, -0.2f, 0.1f, 2f), new(1e-20f, 0, 0, 1) };
        foreach (float x in new[] { 0f, 12.5f, -45f, 89.99f, 90f, -90f, 90.0005f, 179.9f, 270f, 359.99f })
            foreach (float y in new[] { 0f, 33f, -170f, 180f, 359.9996f })
                foreach (float z in new[] { 0f, -5f, 91f, 360f })
                    q.Add(Swerve.Engine.Core.Rotations.Euler(x, y, z));
        // A fixed seed gives the same rotations on each run, so a failure can be repeated.
        var random = new Random(5);
        for (int i = 0; i < 2000; i++)
            q.Add(new Quaternion(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1));
        // A swinging obstacle's turns, one step after another, as the game makes them.
        var turn = Swerve.Engine.Core.Rotations.Euler(0f, 0f, 0.7f);
        var r = Swerve.Engine.Core.Rotations.Euler(0f, 0f, -30f);
        // 600 turns of 0.7 degrees cover 420, more than a full circle from -30, so the wrap is
        // crossed. Normalizing after each product keeps the length from drifting.
        for (int i = 0; i < 600; i++) q.Add(r = Quaternion.Normalize(r * turn));
        // All rotations go out as one argument, so the theory runs once over the whole array and
        // not once for each rotation.
        yield return new object[] { q.ToArray() };
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void One_Euler_angle_is_bit_for_bit_that_angle_of_all_three(Quaternion[] rotations)
    {
        foreach (var q in rotations)
        {
            var all = Swerve.Engine.Core.Rotations.ToEuler(q);
            for (int axis = 0; axis < 3; axis++)
            {
                float expected = axis == 0 ? all.X : axis == 1 ? all.Y : all.Z;
                // Comparing bits is stricter than ==: it tells 0 from -0, and it accepts a NaN
                // that matches bit for bit, which == would reject.
                Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(ObstacleManager.EulerAngle(q, axis)),
                    $"{q} axis {axis}: {expected} against {ObstacleManager.EulerAngle(q, axis)}");
            }
        }
    }
}
