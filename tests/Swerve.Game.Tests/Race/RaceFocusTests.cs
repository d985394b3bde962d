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

    [Fact]
    public void The_ring_goes_round_its_button_where_the_lose_card_is_drawn_while_the_card_slides_in()
    {
        var run = RaceRun.Map("Map-01");
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(0.6f);
        var focus = run.World.System<FocusSystem>();
        run.World.InputSource = new TapD();
        run.Car.Lose = true;
        int ringed = 0, moving = 0;
        RectF? before = null;
        for (int i = 0; i < 120; i++)
        {
            run.Host.Step();
            if (focus.Ring is not { } ring || focus.Focused is not { } button) continue;
            var drawn = UIRect.ScreenRect(button)!.Value;   // where the button is when the frame is drawn
            Assert.True(MathF.Abs(ring.X - drawn.X) < 0.5f && MathF.Abs(ring.Y - drawn.Y) < 0.5f && MathF.Abs(ring.Width - drawn.Width) < 0.5f,
                $"frame {i}: the ring at {ring}, {button.Name} drawn at {drawn}");
            ringed++;
            if (before is { } b && MathF.Abs(b.Y - drawn.Y) > 1f) moving++;
            before = drawn;
        }
        Assert.True(run.Shown("LoseMenu"));
        Assert.True(moving > 3 && ringed > moving, $"{moving} frames of the card moving under the ring, {ringed} with a ring");
    }
}
