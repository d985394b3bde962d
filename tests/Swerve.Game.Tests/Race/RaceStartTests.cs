/*
 * Starts races through RaceRun and checks both what the player sees and what the store keeps. A
 * test builds a run on a store, presses cards by their path, lets seconds pass, then reads the
 * shown objects, the time scale, the car and the stock. Stock and coins go into the store before
 * the run is built, because the power-ups menu already shows them when the race opens. Steps
 * within a test build on each other, so moving a press or a wait changes what the later checks
 * mean.
 */
using Swerve.Engine.Storage;
using Xunit;

namespace Swerve.Game.Tests.Race;

/// <summary>How a race starts: the first race of an install, later races on the power-ups menu,
/// the power-ups themselves, slow motion, and the start-up after the first race.</summary>
public class RaceStartTests
{
    /// <summary>
    /// The card's name and the stored value differ: the Buttons card stores LeftRight, and the Drag
    /// card stores Touch.
    /// </summary>
    [Theory]
    [InlineData("Buttons", "LeftRight", false)]
    [InlineData("Drag", "Touch", true)]
    public void The_first_race_of_an_install_asks_for_the_steering_and_gives_a_free_shield_after_it_starts(string choice, string control, bool touch)
    {
        // The empty store is what makes this the first race of an install.
        var run = RaceRun.Startup(new MemoryStore(), "Map-01");
        Assert.Equal(1, run.Store.GetInt("Tutorial"));
        Assert.True(run.Shown("ControlChoice"));
        Assert.False(run.Shown("ItemsMenu"));
        Assert.True(run.Shown("SlowMoButton"));            // a free slow motion, no stock used
        Assert.Equal(0f, run.TimeScale);
        Assert.Equal(0f, run.Music.Pitch);

        run.Seconds(2f);                                     // frozen: the shield's delay does not run
        Assert.False(run.Car._shield);
        run.Press($"ControlChoice/Card/{choice}");
        Assert.Equal(control, run.Store.GetString("Control"));
        Assert.Equal(touch, run.Car.SliderTouchCtrl);
        Assert.Equal(!touch, run.Shown("SteerButtons"));
        Assert.Equal(touch, run.Shown("TouchHint"));
        Assert.False(run.Shown("ControlChoice"));
        Assert.Equal((1f, 1f), (run.TimeScale, run.Music.Pitch));

        // The two waits bracket the shield's delay: still off 0.15 s after the choice, on by 0.25
        // s. The delay counts from the choice because time stood still until then.
        run.Seconds(0.15f);
        Assert.False(run.Car._shield);
        run.Seconds(0.1f);
        Assert.True(run.Car._shield);
        Assert.True(run.Car.ShieldObject!.ActiveInHierarchy);
        // Read with the free shield already on, so a gift taken out of the stock would show up
        // here.
        Assert.Equal((5, 5), (run.Store.GetInt("Shield"), run.Store.GetInt("SlowMo")));
    }

    /// <summary>
    /// Only the Touch row gives slider steering and its hint; the other rows give the steering
    /// buttons.
    /// </summary>
    [Theory]
    [InlineData("Touch", true)]
    [InlineData("LeftRight", false)]
    [InlineData("", false)]
    public void A_later_race_opens_on_the_power_ups_with_the_stored_steering(string control, bool touch)
    {
        var run = RaceRun.Map("Map-02", RaceRun.Installed(control: control));
        Assert.True(run.Shown("ItemsMenu"));
        Assert.False(run.Shown("ControlChoice"));
        Assert.False(run.Shown("StartMenu"));
        Assert.False(run.Shown("SlowMoButton"));
        Assert.Equal(touch, run.Car.SliderTouchCtrl);
        Assert.Equal(!touch, run.Shown("SteerButtons"));
        Assert.Equal(touch, run.Shown("TouchHint"));
        Assert.Equal(0f, run.TimeScale);
        run.Seconds(1f);
        Assert.False(run.Car._shield);                         // no free shield after the first race
        // Opening a race reads the steering choice but must not write one back.
        Assert.Equal(control, run.Store.GetString("Control"));
    }

    [Fact]
    public void Power_ups_are_used_from_stock_or_bought_and_then_show_as_ready()
    {
        // One shield in stock and no slow motion make the two cards differ: the first offers Use,
        // the second Buy. The 80 coins match the slow motion's price exactly, so the purchase
        // below tests the boundary.
        var store = RaceRun.Installed();
        store.SetInt("Shield", 1);
        store.SetInt("SlowMo", 0);
        store.SetInt("Coin", 80);
        var run = RaceRun.Map("Map-01", store);
        Assert.True(run.Shown("ItemsMenu/Card/Shield/Use"));
        Assert.False(run.Shown("ItemsMenu/Card/Shield/Buy"));
        Assert.True(run.Shown("ItemsMenu/Card/SlowMo/Buy"));
        Assert.Equal("1", run.Text("ItemsMenu/Card/Shield/Stock"));
        Assert.Equal("80", run.Text("ItemsMenu/Card/SlowMo/Buy/Price"));   // the stored price

        // Using the last shield takes the stock from 1 to 0, which is also the state in which a
        // card offers Buy. The card has to show Have instead, since the car now carries the
        // shield.
        run.Press("ItemsMenu/Card/Shield/Use");
        Assert.Equal(0, store.GetInt("Shield"));
        Assert.True(run.Car._shield);
        Assert.True(run.Shown("ItemsMenu/Card/Shield/Have"));
        Assert.False(run.Shown("ItemsMenu/Card/Shield/Buy"));           // one press never both uses and buys
        run.Press("ItemsMenu/Card/SlowMo/Buy");                           // exactly the price: bought, 0 left
        Assert.Equal(0, store.GetInt("Coin"));
        Assert.True(run.Shown("SlowMoButton"));
        Assert.True(run.Shown("ItemsMenu/Card/SlowMo/Have"));

        // Both stocks are 0 by now, so a menu rebuilt from stock alone would offer Buy again.
        // Reopening it must still show what was already taken for this race.
        run.Press("ItemsMenu/Card/Back");                                 // to the start menu and back again
        Assert.True(run.Shown("StartMenu"));
        run.Press("StartMenu/Card/PowerUps");
        Assert.True(run.Shown("ItemsMenu/Card/Shield/Have") && !run.Shown("ItemsMenu/Card/Shield/Use") && !run.Shown("ItemsMenu/Card/Shield/Buy"));
        Assert.True(run.Shown("ItemsMenu/Card/SlowMo/Have") && !run.Shown("ItemsMenu/Card/SlowMo/Buy"));
        run.Press("ItemsMenu/Card/Race");
        Assert.Equal(1f, run.TimeScale);
        Assert.False(run.Shown("ItemsMenu"));
    }

    [Fact]
    public void A_buy_with_too_few_coins_does_nothing()
    {
        // With no shield in stock the card offers Buy. The refused press must leave the coins, the
        // car and the card as they were, so that nothing is paid for without being given.
        var store = RaceRun.Installed();
        store.SetInt("Shield", 0);
        store.SetInt("Coin", 99);
        var run = RaceRun.Map("Map-01", store);
        run.Press("ItemsMenu/Card/Shield/Buy");
        Assert.Equal(99, store.GetInt("Coin"));
        Assert.False(run.Car._shield);
        Assert.True(run.Shown("ItemsMenu/Card/Shield/Buy"));
    }

    [Fact]
    public void Slow_motion_halves_time_and_doubles_steering_for_3_s_of_race_time_a_pause_ends_the_slow_time_but_not_the_steering()
    {
        var run = RaceRun.Map("Map-01");
        // Nobody steers in this test, so losing is switched off to keep a crash from ending the
        // race before the 3 s are over.
        run.Race.DontLoseOn();
        run.Press("ItemsMenu/Card/SlowMo/Use");
        Assert.Equal(4, run.Store.GetInt("SlowMo"));
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(0.5f);
        var car = run.Car;
        // The normal turning speeds are read before the press, so the checks compare against the
        // car's own values and hold if its tuning changes.
        float turn = car.TurnSpeed, self = car.CarSelfTurnSpeed;

        run.Press("SlowMoButton");
        Assert.False(run.Shown("SlowMoButton"));                       // one slow motion per take
        Assert.Equal((0.5f, 0.5f), (run.TimeScale, run.Music.Pitch));
        Assert.Equal((turn * 2, self * 2), (car.TurnSpeed, car.CarSelfTurnSpeed));
        Assert.True(car.SlowMoEffect!.ActiveInHierarchy);
        run.Seconds(1f);                                                 // 0.5 s of race time

        run.PressBack();
        Assert.True(run.Shown("PauseMenu"));
        Assert.Equal((0f, 0f), (run.TimeScale, run.Music.Pitch));
        // Five seconds in the pause add nothing to race time. A timer running on real time would
        // have passed 3 s here and ended the doubled steering.
        run.Seconds(5f);
        run.PressBack();                                                 // resumes at full speed at once
        Assert.Equal((1f, 1f), (run.TimeScale, run.Music.Pitch));
        Assert.Equal(turn * 2, car.TurnSpeed);

        // Race time since the press is now 1 s at half speed, 0 s paused and 2.3 s at full speed:
        // 0.5 + 0 + 2.3 = 2.8 s, so the steering is still doubled. The next 0.3 s brings it to 3.1
        // s, past the end.
        run.Seconds(2.3f);
        Assert.Equal(turn * 2, car.TurnSpeed);
        run.Seconds(0.3f);                                               // 3 s of race time after the press
        Assert.Equal((turn, self), (car.TurnSpeed, car.CarSelfTurnSpeed));
        Assert.Equal(1f, run.TimeScale);
        Assert.False(car.SlowMoEffect.ActiveInHierarchy);               // the trail switched itself off
    }

    [Fact]
    public void After_the_first_race_a_second_start_up_opens_the_main_menu()
    {
        // Both start-ups share this store, so what the first one wrote is what sends the second to
        // the main menu. Session goes up with each start-up and ends at 2.
        var store = new MemoryStore();
        var first = RaceRun.Startup(store, "Map-01");
        first.Press("ControlChoice/Card/Buttons");
        first.Seconds(1f);
        var second = RaceRun.Startup(store, "MainMenu");
        Assert.Contains("scene: MainMenu", second.World.Log.Lines);
        Assert.Equal(2, store.GetInt("Session"));
    }
}
