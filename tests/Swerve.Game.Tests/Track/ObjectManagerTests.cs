/*
 * Checks how an ObjectManager lays out copies of a template under its group, and when it makes and
 * removes them as the player moves along z. Group builds a fresh world with a player, configures a
 * hidden group and then shows it; Copies reads the result back from the group's children. The
 * layout tests compare positions, turns, scales and colours straight away. The timing tests move
 * the player, step the world and count the copies again. One test places two groups in a single
 * world by hand, because it is about the order between them.
 */
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Rendering;
using Swerve.Game.Track;
using Xunit;

namespace Swerve.Game.Tests.Track;

/// <summary>
/// With PlayerDistanceStart left at zero the copies exist as soon as the group is shown, so the
/// layout tests take no step. With a distance set, the player's place is looked at during a step,
/// so those tests move the player first and step afterwards.
/// </summary>
public class ObjectManagerTests
{
    /// <summary>
    /// Order matters here: the player exists and the settings are made before the group is shown,
    /// because showing it may already create the copies. A setting changed after this call would
    /// come too late for a group that does not wait.
    /// </summary>
    static (TrackWorld t, ObjectManager om, SceneObject group) Group(Action<ObjectManager> set, float playerZ = 0f)
    {
        var t = new TrackWorld();
        t.World.CreateObject("Player").Transform.Position = new Vector3(0, 0, playerZ);
        var om = t.Hidden<ObjectManager>("Group", out var group);
        om.Object = new[] { t.World.Template("ObstacleBlock") };
        set(om);
        group.SetActive(true);
        return (t, om, group);
    }

    /// <summary>
    /// Takes a new list on each call, so a list read before a step does not show copies made in it;
    /// the tests call this again after stepping.
    /// </summary>
    static List<SceneObject> Copies(SceneObject group) => group.Transform.Children.Select(c => c.Object).ToList();

    [Fact]
    public void Repeats_are_placed_along_the_track_with_the_template_scale()
    {
        // Copy i stands at StartPoint + i * RepeatDistance, so the first one is on the start point
        // itself: 100, 120, 140.
        var (_, _, group) = Group(om => { om.RepeatNumber = 3; om.StartPoint = 100; om.RepeatDistance = 20; });
        var copies = Copies(group);
        Assert.Equal(new[] { 100f, 120f, 140f }, copies.Select(c => c.Transform.Position.Z));
        Assert.All(copies, c => Assert.Equal(0f, c.Transform.Position.X));
        Assert.All(copies, c => Assert.Equal(Vector3.One, c.Transform.LocalScale));
    }

    [Fact]
    public void Two_sided_copies_mirror_the_basic_offset_but_not_the_repeat_shift()
    {
        // Repeat i gives a pair at 3 + i and -3 + i. The shift of 1 a repeat has the same sign on
        // both sides, so the pair moves right as a whole: 3 and -3, then 4 and -2, then 5 and -1.
        var (_, _, group) = Group(om => { om.RepeatNumber = 3; om.TwoSideX = true; om.BasicTranslateX = 3; om.RepeatTranslateX = 1; });
        var xs = Copies(group).Select(c => c.Transform.Position.X).ToArray();
        Assert.Equal(new[] { 3f, -3f, 4f, -2f, 5f, -1f }, xs);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]      // every copy turned alike
    [InlineData(15f, 0f, 0f)]     // by a basic turn
    [InlineData(15f, 10f, 0f)]    // each repeat turned further
    [InlineData(0f, 0f, 40f)]     // a random turn each
    [InlineData(0f, -7.5f, 40f)]
    public void Each_copy_is_turned_by_its_own_angles(float basic, float repeat, float spread)
    {
        var (_, om, group) = Group(o =>
        {
            // Six repeats with two sides give twelve copies, listed pair by pair. The z spread is
            // half the y spread, so angles mixed up between the two axes can fall outside the
            // narrower range.
            o.RepeatNumber = 6; o.TwoSideX = true; o.BasicRotationY = basic; o.RepeatRotationY = repeat; o.RandomRotY = spread; o.RandomRotZ = spread / 2;
        });
        var copies = Copies(group);
        Assert.Equal(12, copies.Count);
        for (int i = 0; i < copies.Count; i++)
        {
            // Integer division on purpose: copies 0 and 1 belong to repeat 0, copies 2 and 3 to
            // repeat 1, so both of a pair are held to the same expected turn.
            float k = i / 2;
            var q = copies[i].Transform.Rotation;
            var e = Swerve.Engine.Core.Rotations.ToEuler(q);
            // Angles above 180 are brought to their negative form, so that a turn of -7.5 read
            // back as 352.5 can be compared with a range around zero.
            float y = e.Y > 180f ? e.Y - 360f : e.Y, z = e.Z > 180f ? e.Z - 360f : e.Z;
            // With a repeat turn of -7.5 and a spread of 40, the last repeat (k = 5) must lie
            // between -77.5 and 2.5 degrees.
            Assert.InRange(y, basic + repeat * k - spread - 1e-3f, basic + repeat * k + spread + 1e-3f);
            Assert.InRange(z, -spread / 2 - 1e-3f, spread / 2 + 1e-3f);
            if (i % 2 == 1) Assert.Equal(copies[i - 1].Transform.Rotation, q);   // the mirrored copy shares its repeat's turn
        }
        if (spread == 0f && repeat == 0f) Assert.All(copies, c => Assert.Equal(copies[0].Transform.Rotation, c.Transform.Rotation));
        // Copy 2 is the first of the second repeat; copy 1 would not do, as it shares the turn of
        // copy 0.
        if (repeat != 0f || spread != 0f) Assert.NotEqual(copies[0].Transform.Rotation, copies[2].Transform.Rotation);
        Assert.Equal(spread, om.RandomRotY);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Random_offsets_of_the_second_copy(bool symmetrical)
    {
        // No basic offset is set, so each x is the random part alone and can be checked against
        // the spread directly.
        var (_, om, group) = Group(o => { o.RepeatNumber = 20; o.TwoSideX = true; o.RandomTransX = 2; o.Symmetrical = symmetrical; });
        var copies = Copies(group);
        for (int i = 0; i < copies.Count; i += 2)
        {
            float a = copies[i].Transform.Position.X, b = copies[i + 1].Transform.Position.X;
            Assert.InRange(a, -2f, 2f);
            // A symmetrical pair mirrors one offset. Otherwise the second copy has its own offset,
            // limited by the size of the first one and not by the full spread: if the first is at
            // 0.5, the second lies within -0.5 and 0.5.
            if (symmetrical) Assert.Equal(-a, b, 5);
            else Assert.InRange(-b, -MathF.Abs(a) - 1e-5f, MathF.Abs(a) + 1e-5f);
        }
        Assert.Equal(2f, om.RandomTransX);   // the configured spread is back after the group
    }

    [Fact]
    public void A_colour_fade_starts_one_step_past_the_first_colour()
    {
        // Copy i gets the share (i + 1) / RepeatNumber of the way from black to white, so with
        // four repeats pure black does not appear and the last copy is fully white.
        var (_, _, group) = Group(om => { om.RepeatNumber = 4; om.TwoColorsFade = true; om.ColorRange = new[] { Color.Black, Color.White }; });
        var greys = Copies(group).Select(c => c.GetComponent<MeshRenderer>()!.Color).ToArray();
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, greys.Select(c => c.R));
        Assert.All(greys, c => { Assert.Equal(c.R, c.G); Assert.Equal(c.R, c.B); Assert.Equal(1f, c.A); });
    }

    [Fact]
    public void Scales_multiply_the_template_scale_and_zero_means_one()
    {
        // The scale factors not set here stay zero and count as one, otherwise y would collapse to
        // nothing. The repeat scale adds 0.5 for each repeat, so z is 1 for the first copy and 1 +
        // 0.5 = 1.5 for the second.
        var (_, _, group) = Group(om => { om.RepeatNumber = 2; om.BasicScaleX = 2; om.RepeatScaleZ = 0.5f; });
        var scales = Copies(group).Select(c => c.Transform.LocalScale).ToArray();
        Assert.Equal(new Vector3(2, 1, 1), scales[0]);
        Assert.Equal(new Vector3(2, 1, 1.5f), scales[1]);
    }

    [Fact]
    public void The_group_appears_when_the_player_comes_near_and_goes_once_it_is_past()
    {
        // The copies are due when StartPoint - z is at most 50, which is at z = 250. The group
        // goes at 300 + 5 * 10 + 20 = 370: its length counts RepeatNumber whole distances, one
        // more than reaches the last copy at 340.
        var (t, _, group) = Group(om => { om.RepeatNumber = 5; om.StartPoint = 300; om.RepeatDistance = 10; om.PlayerDistanceStart = 50; om.destroy = true; om.PlayerDistanceDestroy = 20; });
        var player = t.World.Find("Player")!.Transform;
        player.Position = new Vector3(0, 0, 249.9f);
        t.Step();
        Assert.Empty(Copies(group));
        player.Position = new Vector3(0, 0, 250f);
        t.Step();
        Assert.Equal(5, Copies(group).Count);
        player.Position = new Vector3(0, 0, 369.9f);
        t.Step();
        Assert.False(group.IsDestroyed);
        player.Position = new Vector3(0, 0, 370f);
        t.Step();
        Assert.True(group.IsDestroyed);
        Assert.All(Copies(group), c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void A_player_already_past_gets_the_group_in_the_first_frame_and_no_repeats_make_nothing()
    {
        // The distance ahead is 100 - 500 = -400, which also counts as near enough, so a start
        // point that was jumped over still gets its copies.
        var (t, _, group) = Group(om => { om.RepeatNumber = 2; om.StartPoint = 100; om.PlayerDistanceStart = 50; }, playerZ: 500);
        t.Step();
        Assert.Equal(2, Copies(group).Count);
        // Without repeats the group has no length and its end is 100 + 0 + 20 = 120, exactly where
        // the player stands; reaching the limit is enough to remove it.
        var (t2, _, empty) = Group(om => { om.RepeatNumber = 0; om.StartPoint = 100; om.destroy = true; om.PlayerDistanceDestroy = 20; }, playerZ: 120);
        t2.Step();
        Assert.Empty(Copies(empty));
        Assert.True(empty.IsDestroyed);
    }

    // The creation test is made on the difference StartPoint − z, as the group's frame test does;
    // a schedule that compared z with StartPoint − PlayerDistanceStart would create some groups a
    // frame early (0.3 − 0.2 is above 0.1 in floats).
    [Theory]
    [InlineData(0.3f, 0.1f, 0.2f, false)]
    [InlineData(0.3f, 0.1f, 0.20000002f, true)]
    [InlineData(300f, 50f, 249.99998f, false)]
    [InlineData(300f, 50f, 250f, true)]
    [InlineData(-20f, 5f, -25f, true)]
    [InlineData(1e7f, 0.5f, 9999999f, false)]
    public void The_group_is_created_exactly_when_the_difference_meets_the_distance(float start, float distance, float z, bool created)
    {
        // The player starts far behind, so the group is still waiting after the first step and
        // only the move to z decides the outcome.
        var (t, _, group) = Group(om => { om.RepeatNumber = 1; om.StartPoint = start; om.PlayerDistanceStart = distance; }, playerZ: -1000);
        t.Step();
        t.World.Find("Player")!.Transform.Position = new Vector3(0, 0, z);
        t.Step();
        Assert.Equal(created ? 1 : 0, Copies(group).Count);
    }

    [Fact]
    public void Groups_that_fall_due_in_one_frame_are_created_in_their_scene_order()
    {
        // The later group's event lies nearer, but the earlier group is made first, as the frame
        // callbacks would: the random draws of a seeded race depend on it.
        var t = new TrackWorld();
        // First falls due at z = 190 and Second at z = 110. The jump to 500 passes both within one
        // step, which puts nearness and scene order in conflict.
        var player = t.World.CreateObject("Player").Transform;
        var first = t.Hidden<ObjectManager>("First", out var a);
        var second = t.Hidden<ObjectManager>("Second", out var b);
        foreach (var (om, start) in new[] { (first, 200f), (second, 120f) })
        {
            om.Object = new[] { t.World.Template("ObstacleBlock") };
            om.RepeatNumber = 2;
            om.StartPoint = start;
            om.PlayerDistanceStart = 10;
        }
        a.SetActive(true);
        b.SetActive(true);
        player.Position = new Vector3(0, 0, 500);
        t.Step();
        // The order of the copies in the world's object list stands for the order of creation; the
        // parent's name tells which group made each one.
        var order = t.World.Objects.Where(o => o.Parent == a || o.Parent == b).Select(o => o.Parent!.Name).ToArray();
        Assert.Equal(new[] { "First", "First", "Second", "Second" }, order);
    }

    [Fact]
    public void A_group_hidden_while_waiting_waits_and_is_created_once_shown_again()
    {
        // The group is due from z = 80, so at 150 being hidden is the one thing that holds it
        // back.
        var (t, _, group) = Group(om => { om.RepeatNumber = 3; om.StartPoint = 100; om.PlayerDistanceStart = 20; });
        group.SetActive(false);
        t.World.Find("Player")!.Transform.Position = new Vector3(0, 0, 150);
        t.Step();
        Assert.Empty(Copies(group));
        group.SetActive(true);
        t.Step();
        Assert.Equal(3, Copies(group).Count);
        group.SetActive(false);
        group.SetActive(true);   // a second enable creates the group a second time
        t.Step();
        Assert.Equal(6, Copies(group).Count);
    }

    [Fact]
    public void A_group_waits_while_the_player_goes_back_and_comes_on_when_it_returns()
    {
        var (t, _, group) = Group(om => { om.RepeatNumber = 2; om.StartPoint = 100; om.PlayerDistanceStart = 30; om.destroy = true; om.PlayerDistanceDestroy = 5; });
        var player = t.World.Find("Player")!.Transform;
        // Creation is due at 100 - 30 = 70 and removal at 100 + 2 * 0 + 5 = 105, as no repeat
        // distance is set. Going back to 0 after creation must neither remove the copies nor make
        // them twice. Removal leaves the two children listed under the group, hence the count of 2
        // in the last row.
        foreach (var (z, copies, gone) in new[] { (60f, 0, false), (10f, 0, false), (70f, 2, false), (0f, 2, false), (104.9f, 2, false), (105f, 2, true) })
        {
            player.Position = new Vector3(0, 0, z);
            t.Step();
            Assert.Equal(copies, Copies(group).Count);
            Assert.Equal(gone, group.IsDestroyed);
        }
    }

    // A group that waits for the player builds its copies ahead; once created they must be the
    // copies the group makes at once, draw for draw (the same seed gives the same track).
    public static TheoryData<string> Groups => new() { "plain", "two-sided", "spread", "fade", "colours" };

    [Theory]
    [MemberData(nameof(Groups))]
    public void A_waiting_group_makes_the_same_copies_as_a_group_made_at_once(string kind)
    {
        (Vector3, Quaternion, Vector3, Color, string)[] Make(bool waiting)
        {
            // Both variants share all settings but the distance: zero makes the copies on showing
            // the group, while 20 leaves it waiting, since the player at 0 is 50 away.
            var (t, _, group) = Group(om =>
            {
                om.Object = new[] { om.World.Template("ObstacleBlock"), om.World.Template("ObstacleSpinner") }[..(kind == "colours" ? 2 : 1)];
                om.RepeatNumber = 4;
                om.StartPoint = 50;
                om.RepeatDistance = 7;
                om.PlayerDistanceStart = waiting ? 20 : 0;
                if (kind == "two-sided") { om.TwoSideX = true; om.BasicTranslateX = 2; }
                if (kind == "spread") { om.RandomTransX = 1.5f; om.RandomRotY = 30; om.RandomScale = 2; om.TwoSideX = true; }
                if (kind == "fade") { om.TwoColorsFade = true; om.ColorRange = new[] { Color.Black, Color.White }; }
                if (kind == "colours") om.ColorRange = new[] { Color.White, new Color(1, 0, 0, 1), new Color(0, 0, 1, 1) };
            });
            if (waiting)
            {
                // At z = 40 the start point is 10 ahead, inside the distance of 20, so one step
                // creates the copies.
                t.World.Find("Player")!.Transform.Position = new Vector3(0, 0, 40);
                t.Step();
            }
            // The name is compared too, so that a different choice of template shows up even where
            // place and colour agree.
            return Copies(group).Select(c => (c.Transform.Position, c.Transform.Rotation, c.Transform.LocalScale, c.GetComponent<MeshRenderer>()!.Color, c.Name)).ToArray();
        }
        var atOnce = Make(waiting: false);
        var waited = Make(waiting: true);
        Assert.Equal(kind == "two-sided" || kind == "spread" ? 8 : 4, waited.Length);
        // Compared without a tolerance: one random draw more, less or in another order on the
        // waiting path would shift the values after it.
        Assert.Equal(atOnce, waited);
    }
}
