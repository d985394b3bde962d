/*
 * Runs a car through physics steps and checks its steering, crashes, shield, pickups, stars and
 * model. Each test builds its own TrackWorld, puts tagged things in the car's way, moves time on
 * with Step or Seconds, and then reads the car, its body and the store. The car drives along +z by
 * itself, so something placed at a larger z is reached some steps later. Things must therefore be
 * placed before the steps that should reach them, often relative to where the car is by then.
 */
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;
using Swerve.Game.Track;
using Xunit;

namespace Swerve.Game.Tests.Track;

public class CarEngineTests
{
    static float TurnDegrees(Quaternion q)
    {
        // Angles above 180 become negative, so a left turn keeps its sign: 350 degrees is returned
        // as -10.
        float z = Rotations.ToEuler(q).Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// Both rows use 300 pixels of finger travel for one unit of u: -150 gives -0.5 and 600 gives
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(-150f, -0.5f)]
    [InlineData(600f, 2f)]
    public void The_slider_turns_the_rig_towards_twice_the_atan_of_the_finger_offset(float dx, float u)
    {
        var t = new TrackWorld();
        var car = t.Car(slider: true);
        var start = new Vector2(360, 900);
        t.Input.Finger = start;
        t.Step();                                   // touch-down: recorded, no offset yet
        Assert.Equal(0f, TurnDegrees(car.Transform.Rotation), 3);
        // The finger also moves 40 pixels in y, which must not affect the turn.
        t.Input.Finger = start + new Vector2(dx, -40);
        t.Step(80);
        // For u = 2 this is twice the atan of 0.16, about 18.2 degrees; for u = -0.5 it is about
        // -4.6.
        float target = 2f * MathF.Atan(0.08f * u) * 180f / MathF.PI;
        Assert.Equal(target, TurnDegrees(car.Transform.Rotation), 1);
        // Turning right (positive about +z) moves the car body to the right of the screen.
        Assert.Equal(MathF.Sign(u), MathF.Sign(car.CarObject!.Transform.Position.X));

        // Finger lifted: the target is the world-aligned rotation, and 15 % of the turn goes each step.
        t.Input.Finger = null;
        // This step takes in the lifted finger; the 15 % is then measured over the step after it.
        t.Step();
        float before = TurnDegrees(car.Transform.Rotation);
        t.Step();
        Assert.Equal(before * 0.85f, TurnDegrees(car.Transform.Rotation), 1);
        // After 60 more steps 0.85 to the power of 60 is left, under a ten-thousandth of the turn,
        // which rounds to 0 at two decimals.
        t.Step(60);
        Assert.Equal(0f, TurnDegrees(car.Transform.Rotation), 2);
        Assert.Empty(car.activeTouches);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, -1)]
    [InlineData(true, true, 0)]
    public void Buttons_turn_the_rig_and_both_held_cancel(bool right, bool left, int sign)
    {
        var t = new TrackWorld();
        var car = t.Car();
        if (right) car.TurnRightOn();
        if (left) car.TurnLeftOn();
        t.Step(10);
        var body = car.GetComponent<Rigidbody>()!;
        // Rounding comes first, because a tiny remainder from the physics would otherwise count as
        // a turn when both buttons are held.
        Assert.Equal(sign, MathF.Sign(MathF.Round(body.AngularVelocity.Z, 4)));
        Assert.Equal(sign, MathF.Sign(MathF.Round(car.CarObject!.Transform.Position.X, 4)));
        Assert.True(car.Transform.Position.Z > 0f);
        car.TurnRightOff();
        car.TurnLeftOff();
        Assert.False(car.RotateRight || car.RotateLeft);
    }

    [Fact]
    public void Keys_A_and_D_set_the_flags_even_while_paused()
    {
        var t = new TrackWorld();
        var car = t.Car();
        // With time stopped the keys must still be read, while the car's z must stay exactly where
        // it was.
        t.World.Time.TimeScale = 0f;
        float z = car.Transform.Position.Z;
        t.Input.D = true; t.Step();
        Assert.True(car.RotateRight);
        t.Input.A = true; t.Step();
        Assert.True(car.RotateLeft);
        t.Input.D = false; t.Input.A = false; t.Step();
        Assert.False(car.RotateRight || car.RotateLeft);
        Assert.Equal(z, car.Transform.Position.Z);
    }

    /// <summary>
    /// How the car is protected when it is hit: not at all, by a shield that is used up, or by the
    /// DontLose flag, under which a hit costs nothing.
    /// </summary>
    public enum Setup { Plain, Shield, DontLose }

    [Theory]
    [InlineData(Setup.Plain, "Obstacle")]
    [InlineData(Setup.Shield, "Obstacle")]
    [InlineData(Setup.DontLose, "Bound")]
    [InlineData(Setup.Plain, "Bound")]
    public void A_hit_loses_spends_the_shield_or_only_shows_the_crash(Setup setup, string tag)
    {
        var t = new TrackWorld();
        var car = t.Car();
        car._shield = setup == Setup.Shield;
        car.DontLose = setup == Setup.DontLose;
        var box = car.CarObject!.GetComponent<BoxCollider>()!;
        t.Thing(tag, new Vector3(0, 0.5f, 3));
        t.Step(10);

        // The crash effect shows in all the cases. Only the plain car loses, the clearer stays off
        // only under DontLose, and the car's own collider is switched off only while a shield
        // absorbs.
        Assert.True(car.CrashEffect!.ActiveSelf);
        Assert.Equal(setup == Setup.Plain, car.Lose);
        Assert.Equal(setup == Setup.Shield, car._consumeShield);
        Assert.False(car._shield);
        Assert.Equal(setup != Setup.DontLose, car.ObstacleDestroyer!.ActiveSelf);
        Assert.Equal(setup == Setup.Shield, car.ShieldDestroyObject!.ActiveSelf);
        Assert.Equal(setup != Setup.Shield, box.Enabled);
    }

    [Fact]
    public void The_shield_absorbs_for_one_and_a_half_seconds_and_a_second_hit_changes_nothing()
    {
        var t = new TrackWorld();
        var car = t.Car();
        car._shield = true;
        t.Thing("Obstacle", new Vector3(0, 0.5f, 2));
        t.Step(5);
        Assert.True(car._consumeShield);
        float speed = car.GetComponent<Rigidbody>()!.Velocity.Z;
        // Placed right on the car while the shield absorbs, so a second hit that counted would set
        // Lose.
        t.Thing("Obstacle", car.Transform.Position with { Y = 0.5f });   // inside the clearer's reach
        t.Seconds(1.4f);
        Assert.True(car._consumeShield);
        Assert.False(car.Lose);
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Z < speed);   // no push while absorbing
        // The shield still absorbed after 1.4 s and must have stopped by 1.6 s, which brackets the
        // 1.5 s without depending on the exact step.
        t.Seconds(0.2f);
        Assert.False(car._consumeShield);
        Assert.True(car.CarObject!.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(car.ObstacleDestroyer!.ActiveSelf);
    }

    [Fact]
    public void ContinueMap_resumes_a_lost_race()
    {
        var t = new TrackWorld();
        var car = t.Car();
        var obstacle = t.Thing("Obstacle", new Vector3(0, 0.5f, 2));
        t.Step(5);
        Assert.True(car.Lose);
        // The clearer needs a few steps to remove the obstacle. If it were still there, the car
        // could run into it again after the restart.
        t.Step(10);
        Assert.True(obstacle.IsDestroyed);                 // the clearer removed it around the crashed car
        float z = car.Transform.Position.Z;
        // The flags, the clearer and the collider are checked with no step in between, so
        // ContinueMap has to reset them itself. Only the speed needs time to build up.
        car.ContinueMap();
        Assert.False(car.Lose);
        Assert.False(car.ObstacleDestroyer!.ActiveSelf);
        Assert.True(car.CarObject!.GetComponent<BoxCollider>()!.Enabled);
        t.Step(20);
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Z > 5f && car.Transform.Position.Z > z);
    }

    [Fact]
    public void Pickups_pay_and_are_ignored_while_lost_but_stars_always_count()
    {
        var t = new TrackWorld();
        var car = t.Car();
        var coin = t.Thing("PickUp", new Vector3(0, 0.5f, 2));
        t.Step(4);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, t.Store.GetInt("Coin"));
        Assert.Equal(1, t.Store.GetInt("Rank"));
        Assert.NotNull(t.World.FindIncludingHidden("CoinSound"));
        Assert.True(t.World.Find("RankSlider") != null);

        car.Lose = true;
        // The coin and the star lie at the same spot, so the star being taken proves that the car
        // reached the coin as well and left it.
        var coin2 = t.Thing("PickUp", car.Transform.Position with { Y = 0.5f, Z = car.Transform.Position.Z + 1 });
        var star = t.Thing("Star", car.Transform.Position with { Y = 0.5f, Z = car.Transform.Position.Z + 1 });
        t.Step(3);
        Assert.False(coin2.IsDestroyed);
        Assert.Equal(1, t.Store.GetInt("Coin"));
        Assert.True(star.IsDestroyed);
        Assert.Equal(1, car.Stars);
    }

    [Fact]
    public void Two_close_stars_each_pay_all_their_points_one_at_a_time()
    {
        var t = new TrackWorld();
        var car = t.Car();
        car.StarsRankPoint = 10;
        t.Thing("Star", new Vector3(0, 0.5f, 1));
        t.Step(1);
        Assert.Equal(1, car.Stars);
        int last = 0;
        // Waits until two of the first star's ten points are paid, and checks on the way that no
        // step pays more than one.
        while (t.Store.GetInt("Rank") < 2) { t.Step(); Assert.InRange(t.Store.GetInt("Rank") - last, 0, 1); last = t.Store.GetInt("Rank"); }
        t.Thing("Star", car.Transform.Position with { Y = 0.5f, Z = car.Transform.Position.Z + 1 });
        t.Step(1);
        Assert.Equal(2, car.Stars);
        // The counter starts again for the second star, yet the eight points still owed for the
        // first must not be lost: the total below is 20, not 12.
        Assert.Equal(0, car.StarPointCounter);
        t.Seconds(2f);
        Assert.Equal(20, t.Store.GetInt("Rank"));
        Assert.Equal(10, car.StarPointCounter);

        // Paused: the points wait.
        car.StarsRankPoint = 3;
        t.Thing("Star", car.Transform.Position with { Y = 0.5f, Z = car.Transform.Position.Z + 1 });
        t.Step(1);
        t.World.Time.TimeScale = 0f;
        // Fifty steps pass without a point, so the payment follows game time and not the number of
        // steps. The three points arrive once time runs again, taking 20 to 23.
        t.Step(50);
        Assert.Equal(20, t.Store.GetInt("Rank"));
        t.World.Time.TimeScale = 1f;
        t.Seconds(1f);
        Assert.Equal(23, t.Store.GetInt("Rank"));
    }

    /// <summary>
    /// With no choice stored the car is CarRed. An unknown name gives no model at all, and the race
    /// must work without one.
    /// </summary>
    [Theory]
    [InlineData("", "CarRed")]
    [InlineData("CarPolice", "CarPolice")]
    [InlineData("NoSuchCar", null)]
    public void The_selected_car_model_is_created_under_the_car_position(string selected, string? expected)
    {
        var t = new TrackWorld();
        // Stored before the car is made, because the model is looked for as soon as Car returns,
        // without a step.
        t.Store.SetString("SelectedCar", selected);
        var car = t.Car();
        var models = car.CarPosition!.Children;
        if (expected == null) Assert.Empty(models);
        else Assert.Equal(expected, Assert.Single(models).Object.Name);
        t.Step(20);
        Assert.True(car.Transform.Position.Z > 1f);   // drives either way
    }

    [Fact]
    public void Every_pickup_makes_its_sound_under_the_rig_also_past_the_sounds_made_ahead()
    {
        // Sound copies are made ahead for the pickups the track's groups hold; a pickup added
        // later (beyond them) still gets its own.
        var t = new TrackWorld();
        // The group of three coins is still hidden when the car is made and is switched on
        // afterwards. The loose pickup is added last, which brings the total to four.
        var group = t.Hidden<ObjectManager>("Coins", out var groupObject);
        group.Object = new[] { t.World.Template("Coin") };
        group.RepeatNumber = 3;
        group.StartPoint = 2;
        group.RepeatDistance = 1.5f;
        group.PlayerDistanceStart = 40;
        var car = t.Car();
        groupObject.SetActive(true);
        t.Thing("PickUp", new Vector3(0, 0.5f, 8));
        var seen = new HashSet<SceneObject>();
        // Ends at the fourth coin; the limit of 120 steps keeps a missed coin from looping
        // forever.
        for (int i = 0; i < 120 && t.Store.GetInt("Coin") < 4; i++)
        {
            t.Step();
            foreach (var child in car.Transform.Children)
                if (child.Object.Name == "CoinSound" && !child.Object.IsDestroyed && seen.Add(child.Object))
                    Assert.Equal(Vector3.Zero, child.Position);
        }
        Assert.Equal(4, t.Store.GetInt("Coin"));
        Assert.Equal(4, seen.Count);
    }
}
