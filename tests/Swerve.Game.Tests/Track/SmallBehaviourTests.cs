/*
 * Checks small track components one at a time, each test in a fresh TrackWorld that has no scene
 * open and throws when a component callback fails. A test builds its objects, sets the fields,
 * runs frames with Step or Seconds and reads the result from the objects. Where a component needs
 * its fields at the moment it is enabled, Hidden adds it to an inactive object, so SetActive(true)
 * has to come after the last field is set. The overlap tests rely on Step, as one such frame runs
 * exactly one physics step.
 */
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;
using Swerve.Engine.UI;
using Swerve.Game.Track;
using Xunit;

namespace Swerve.Game.Tests.Track;

public class SmallBehaviourTests
{
    /// <summary>
    /// A tile goes down at each multiple of the distance from 0 up to and including the length: 120
    /// by 50 gives 0, 50 and 100, hence three tiles, and 1000 by 100 gives eleven. Length 0 still
    /// gets the tile at 0, while a negative length gets none.
    /// </summary>
    [Theory]
    [InlineData(1000f, 100f, "A B C A B C A B C A B")]
    [InlineData(0f, 100f, "A")]
    [InlineData(-5f, 100f, "")]
    [InlineData(120f, 50f, "A B C")]
    public void Ground_tiles_are_laid_from_the_origin_in_turn(float length, float distance, string order)
    {
        var t = new TrackWorld();
        var g = t.Hidden<GroundManager>("Ground", out var o);
        // With the parent away from the origin, tiles placed relative to it would miss the
        // positions expected below, which start at (0, 0, 0).
        o.Transform.Position = new Vector3(7, 3, 50);
        g.Ground = new[] { "GroundTileA", "GroundTileB", "GroundTileC" }.Select(t.World.Template).ToArray();
        g.MapLength = length;
        g.InstanceDistance = distance;
        o.SetActive(true);
        var tiles = o.Transform.Children;
        // The last letter of a tile's name tells which template it came from, so the joined
        // letters check count and order at once.
        Assert.Equal(order, string.Join(' ', tiles.Select(c => c.Object.Name[^1..])));
        for (int i = 0; i < tiles.Count; i++) Assert.Equal(new Vector3(0, 0, i * distance), tiles[i].Position);

        int n = tiles.Count;
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(2 * n, tiles.Count);   // a second full set on top of the first
    }

    [Theory]
    [InlineData(ActionType.destroy)]
    [InlineData(ActionType.setOff)]
    public void A_DestroyerTimer_waits_while_the_game_is_frozen(ActionType action)
    {
        var t = new TrackWorld();
        var timer = t.Hidden<DestroyerTimer>("Effect", out var o);
        timer._action = action;
        timer.timer = 0.5f;
        t.World.Time.TimeScale = 0f;
        o.SetActive(true);
        t.Step(100);
        Assert.True(o.ActiveSelf && !o.IsDestroyed);
        t.World.Time.TimeScale = 1f;
        // 0.46 s and then 0.06 s make 0.52 s of running time, so the two checks sit just before
        // and just after the 0.5 s limit. Had the frozen frames counted, the first check would
        // already fail.
        t.Seconds(0.46f);
        Assert.True(o.ActiveSelf && !o.IsDestroyed);
        t.Seconds(0.06f);
        if (action == ActionType.destroy) Assert.True(o.IsDestroyed);
        else Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void A_DestroyerTimer_with_an_unknown_action_does_nothing()
    {
        var t = new TrackWorld();
        var timer = t.Hidden<DestroyerTimer>("Effect", out var o);
        timer._action = (ActionType)5;
        o.SetActive(true);
        t.Seconds(1f);
        // Nothing pending means that no delayed call was scheduled at all, not merely that one ran
        // without effect.
        Assert.Equal(0, t.World.Invoker.PendingCount);
        Assert.True(o.ActiveSelf && !o.IsDestroyed);
    }

    [Fact]
    public void The_frame_counter_shows_the_real_rate_also_while_paused()
    {
        var t = new TrackWorld();
        var fps = t.Hidden<FPSCounter>("Fps", out var o);
        fps.fpsText = o.AddComponent<TextLabel>();
        // A frame time of 0.02 s reads as 1 / 0.02 = 50.00. It must stay put while the time scale
        // is 0; a counter fed with scaled time would see zeros and drift away from it.
        fps.deltaTime = 0.02f;
        o.SetActive(true);
        t.World.Time.TimeScale = 0f;
        t.Step(30);
        Assert.Equal("50.00", fps.fpsText.Text);
        Assert.Equal(0.02f, fps.deltaTime, 5);
        Assert.True(o.KeptAcrossLoads);
    }

    [Fact]
    public void Obstacle_clearers_remove_obstacles_only_and_music_follows_its_trigger()
    {
        var t = new TrackWorld();
        var rig = t.World.CreateObject("Rig");
        rig.AddComponent<Rigidbody>().IsKinematic = true;
        rig.AddComponent<SphereCollider>().IsTrigger = true;
        rig.AddComponent<ObstacleDestroyer>();
        // The two boxes mirror each other about the rig, so they overlap it equally and only the
        // tag decides which one goes.
        var obstacle = t.Thing("Obstacle", new Vector3(0.5f, 0, 0));
        var bound = t.Thing("Bound", new Vector3(-0.5f, 0, 0));
        t.Step();
        Assert.True(obstacle.IsDestroyed);
        Assert.False(bound.IsDestroyed);

        var r = t.World.CreateObject("Radio");
        // Inactive until all its components are in place, because the check after SetActive(true)
        // expects the audio source to be switched off from the start.
        r.SetActive(false);
        var source = r.AddComponent<Swerve.Engine.Audio.AudioSource>();
        var radio = r.AddComponent<MusicDemoPlayer>();
        r.AddComponent<SphereCollider>().IsTrigger = true;
        r.AddComponent<Rigidbody>().IsKinematic = true;
        r.Transform.Position = new Vector3(0, 0, 100);
        r.SetActive(true);
        Assert.False(source.Enabled);
        var music = t.World.CreateObject("MusicTrigger");
        music.Transform.Position = new Vector3(0, 0, 120);
        // The box is 10 long around z = 120 and covers 115 to 125: the radio starts outside at
        // 100, is inside at 118 and has left at 140.
        music.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 10);
        r.Transform.Position = new Vector3(0, 0, 118);
        t.Step();
        Assert.True(source.Enabled && radio.setOnMusic);
        r.Transform.Position = new Vector3(0, 0, 140);
        t.Step();
        Assert.False(source.Enabled || radio.setOnMusic);
    }

    [Fact]
    public void FollowTarget_copies_the_position_and_only_on_request_the_rotation()
    {
        var t = new TrackWorld();
        var target = t.World.CreateObject("Target");
        var follower = t.World.CreateObject("Follower").AddComponent<FollowTarget>();
        follower.target = target;
        target.Transform.Position = new Vector3(1, 2, 3);
        // Turned before the first step, so an unturned follower shows that the rotation was left
        // alone, not that there was nothing to copy.
        target.Transform.Rotation = Rotations.Euler(0, 90, 0);
        t.Step();
        Assert.Equal(new Vector3(1, 2, 3), follower.Transform.Position);
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);
        follower.followRotation = true;
        t.Step();
        Assert.Equal(90f, follower.Transform.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData("Obstacle", true)]
    [InlineData("Coin", false)]
    [InlineData("Star", false)]
    [InlineData("Bound", false)]
    [InlineData("Untagged", false)]
    public void A_pickup_removes_only_an_obstacle_that_overlaps_it(string tag, bool removed)
    {
        var t = new TrackWorld();
        var pickup = t.World.CreateObject("Coin");
        pickup.AddComponent<Rigidbody>().IsKinematic = true;
        pickup.AddComponent<SphereCollider>().IsTrigger = true;
        pickup.AddComponent<PickUpManager>();
        // Both things carry the same tag, so the far one at z = 5 shows that the tag alone is not
        // enough without an overlap.
        var near = t.Thing(tag, new Vector3(0.5f, 0, 0));
        var far = t.Thing(tag, new Vector3(0, 0, 5));
        t.Step();
        Assert.Equal(removed, near.IsDestroyed);
        Assert.False(far.IsDestroyed);
        Assert.False(pickup.IsDestroyed);
    }

    /// <summary>
    /// The speeds repeat, flip sign, change axis and return, so a turn kept over from an earlier
    /// frame's speeds would show.
    /// </summary>
    [Fact]
    public void The_spinner_turns_by_its_speeds_of_the_frame_also_when_they_change()
    {
        // Frames of (x, y, z) degrees: the object ends turned by each frame's speeds in turn.
        var frames = new[] { (0f, 4f, 0f), (0f, 4f, 0f), (0f, -4f, 0f), (10f, 0f, 5f), (10f, 0f, 5f), (0f, 4f, 0f) };
        var t = new TrackWorld();
        var spinner = t.World.CreateObject("Spinner").AddComponent<csRotate>();
        var expected = Quaternion.Identity;
        foreach (var (x, y, z) in frames)
        {
            (spinner.XRotateSpeed, spinner.YRotateSpeed, spinner.ZRotateSpeed) = (x, y, z);
            t.Step();
            // Multiplying on the right turns about the object's own, already turned axes. The
            // comparison has no tolerance, so the spinner must multiply and normalise in this same
            // order.
            expected = Quaternion.Normalize(expected * Rotations.Euler(x, y, z));
            Assert.Equal(expected, spinner.Transform.LocalRotation);
        }
    }
}
