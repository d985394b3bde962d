using System.Numerics;
using Swerve.Engine.Core;
using Xunit;

namespace Swerve.Game.Tests.Track;

/// <summary>The keys steer in both schemes; in the slider scheme a finger that drags wins while it is down.</summary>
public class KeySteeringTests
{
    public enum Finger { None, DragsLeft }

    [Theory]
    [InlineData(false, Finger.None, false, true, 1)]
    [InlineData(false, Finger.None, true, false, -1)]
    [InlineData(true, Finger.None, false, true, 1)]
    [InlineData(true, Finger.None, true, false, -1)]
    [InlineData(true, Finger.DragsLeft, false, true, -1)]
    [InlineData(false, Finger.DragsLeft, false, true, 1)]
    public void Keys_steer_in_either_scheme_and_a_drag_wins_in_the_slider_scheme(bool slider, Finger finger, bool a, bool d, int sign)
    {
        var t = new TrackWorld();
        var car = t.Car(slider);
        if (finger == Finger.DragsLeft) { t.Input.Finger = new Vector2(400, 900); t.Step(); t.Input.Finger = new Vector2(250, 900); }
        t.Input.A = a; t.Input.D = d;
        t.Step(30);
        Assert.Equal(sign, MathF.Sign(MathF.Round(car.CarObject!.Transform.Position.X, 3)));
    }

    // Frames of half a physics step: every other frame runs none (slow motion, a fast display).
    // The car reads the touches in the physics step, so a finger lifted in a frame without one is
    // never seen going up; the keys must still take over once no finger is down.
    [Theory]
    [InlineData(false)]   // lifted in a frame that runs a physics step
    [InlineData(true)]    // lifted in a frame that runs none
    public void After_a_drag_the_keys_steer_again_in_the_slider_scheme_however_the_finger_was_lifted(bool liftedBetweenSteps)
    {
        var t = new TrackWorld();
        var car = t.Car(slider: true);
        const float half = GameTime.FixedStep / 2f;
        void Frame() => t.World.Frame(half);
        Frame();                                                      // no step: the next frame runs one
        t.Input.Finger = new Vector2(400, 900); Frame();              // down, seen by that step
        t.Input.Finger = new Vector2(250, 900);
        for (int i = 0; i < 20; i++) Frame();                         // dragged left, back on a stepping frame
        if (!liftedBetweenSteps) Frame();
        t.Input.Finger = null; Frame();
        Assert.Equal(liftedBetweenSteps ? 0 : 1, t.World.Time.FixedStepsThisFrame);
        t.Step(60);                                                   // no finger: the car swings back
        t.Input.D = true;
        t.Step(30);
        Assert.True(car.CarObject!.Transform.Position.X > 1f, $"the key D took the car to {car.CarObject!.Transform.Position.X}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_short_tap_moves_the_car_about_a_lane_and_it_stays_there(bool slider)
    {
        var t = new TrackWorld();
        var car = t.Car(slider);
        t.Input.D = true; t.Step(9);
        t.Input.D = false; t.Step(60);
        float x = car.CarObject!.Transform.Position.X;
        t.Step(60);
        // A tenth and a half of a second: about one car's width, as the steering choice says.
        Assert.InRange(x, 1.5f, 2.6f);
        Assert.Equal(x, car.CarObject!.Transform.Position.X, 1);
    }

    [Fact]
    public void The_body_leans_against_each_key_in_turn_and_levels_again()
    {
        var t = new TrackWorld();
        var car = t.Car(slider: false);
        var body = car.CarObject!.Transform;
        var rest = car.DefaultCarRotate!;
        // The body's roll away from the rotation it eases back to.
        float Lean() => Swerve.Game.Records.GhostRun.Roll(Quaternion.Conjugate(rest.Rotation) * body.Rotation);
        // (the keys held, steps, the sign of the lean after them)
        var steps = new (bool A, bool D, int Steps, int Sign)[]
        {
            (false, true, 12, -1),
            (true, false, 40, 1),
            (false, true, 40, -1),
            (false, false, 200, 0),
            (true, false, 12, 1),
        };
        foreach (var (a, d, n, sign) in steps)
        {
            t.Input.A = a; t.Input.D = d;
            t.Step(n);
            Assert.Equal(sign, MathF.Sign(MathF.Round(Lean(), 2)));
        }
    }
}
