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

    // Frames that run no physics step: slow motion halves the game time of a frame, and a display
    // faster than 50 frames a second has frames between steps at any speed.
    [Theory]
    [InlineData("slow motion at 60 frames a second", 1f / 60f, true)]
    [InlineData("144 frames a second", 1f / 144f, false)]
    [InlineData("slow motion at 144 frames a second", 1f / 144f, true)]
    public void The_ring_stays_off_a_race_steered_on_the_keys_between_its_physics_steps_and_shows_on_the_pause_menu(string what, float frameTime, bool slowMotion)
    {
        var run = RaceRun.Map("Map-01");
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(0.6f);
        run.Race.DontLoseOn();                        // where the taps steer to does not matter here
        if (slowMotion) run.Race.RunSlowMotion();
        var focus = run.World.System<FocusSystem>();
        run.World.InputSource = new TapD();
        for (int i = 0; i < 120; i++)
        {
            run.Host.Step(frameTime);
            Assert.False(run.Car.Lose);
            Assert.True(focus.Ring == null, $"{what}, frame {i}: the ring shows on {focus.Focused?.Name}");
        }
        run.Race.PauseMenuController();
        run.Host.RunFrames(3, frameTime);
        Assert.True(run.Shown("PauseMenu"));
        Assert.True(focus.Ring != null, $"{what}: no ring on the pause menu");
    }
}
