using Swerve.Engine.Input;
using Swerve.Engine.UI;
using Xunit;

namespace Swerve.Game.Tests.Race;

/// <summary>
/// A player steering on the keys keeps the keys for the car for as long as the race runs: the focus
/// ring must not light the pause button behind the car's back, not even while a shield's hit is
/// absorbed (the car does not steer then, but the player's keys are still steering keys). Once the
/// race is lost the menus have the keys again.
/// </summary>
public class RaceFocusTests
{
    /// <summary>Taps D now and then, as a player steering on the keys.</summary>
    sealed class TapD : IInputSource
    {
        public void Sample(InputState input, long frame)
        {
            input.EndPointers();
            input.SetKey(Key.D, frame % 6 < 2);
        }
    }

    [Fact]
    public void The_ring_stays_off_a_race_that_runs_even_through_a_shields_hit_and_comes_back_when_it_is_lost()
    {
        var run = RaceRun.Map("Map-01");
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(0.6f);
        run.Race.TurnOnShield();
        run.Crash();                                  // absorbed: 1.5 s without steering
        Assert.True(run.Car._consumeShield);
        var focus = run.World.System<FocusSystem>();
        run.World.InputSource = new TapD();
        for (int i = 0; i < 60; i++)
        {
            run.Host.Step();
            Assert.True(focus.Ring == null, $"frame {i} of the shield's hit: the ring shows on {focus.Focused?.Name}");
        }
        run.Car.Lose = true;
        run.Seconds(3f);
        Assert.True(run.Shown("LoseMenu"));
        Assert.NotNull(focus.Ring);
    }
}
