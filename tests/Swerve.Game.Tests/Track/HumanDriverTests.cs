using Swerve.Game.Tests.Race;
using Swerve.MapPlans;
using Swerve.Testing;
using Xunit;

namespace Swerve.Game.Tests.Track;

/// <summary>
/// The steering the maps are planned on, and the human-like driver that measures them: a press
/// moves the car as far as the full-lock speed says (the slack of every row is counted on it),
/// and the driver's race depends only on its map, skill and seed, wins an easy map when it is
/// quick and loses a hard one when it reacts too late.
/// </summary>
public class HumanDriverTests
{
    [Theory]
    [InlineData(6)]    // 0.12 s, a short tap
    [InlineData(10)]   // 0.2 s, about a lane
    [InlineData(14)]   // 0.28 s, from the middle to the edge of the road
    public void A_press_moves_the_car_the_full_lock_speed_times_its_length(int steps)
    {
        var run = RaceRun.Map("Map-02");
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(0.3f);
        float before = LaneBot.CarX(run.Car);
        // Whole physics steps of 0.02 s: a frame of 1/60 s runs one step or none.
        run.Car.TurnRightOn();
        int stepped = 0;
        while (stepped < steps) { double t = run.World.Time.FixedTime; run.Host.Step(); if (run.World.Time.FixedTime > t) stepped++; }
        run.Car.TurnRightOff();
        run.Seconds(0.5f);
        float moved = LaneBot.CarX(run.Car) - before;
        float expected = Maps.FullLockSpeed * steps * 0.02f;
        Assert.True(Math.Abs(moved - expected) < 0.06f * expected, $"a press of {steps} steps moved the car {moved:0.00}, not about {expected:0.00}");
    }

    static HumanRace.Outcome Race(string map, HumanSkill skill, int seed) =>
        HumanRace.Run(GameKit.Assets, GameKit.Settings(), Maps.Plan(Maps.All.Single(m => m.Name == map)), skill, seed);

    [Fact]
    public void The_same_seed_gives_the_same_race_and_another_seed_another()
    {
        var skill = new HumanSkill(250f);
        var first = Race("Map-06", skill, 3);
        Assert.Equal(first, Race("Map-06", skill, 3));
        Assert.NotEqual(first, Race("Map-06", skill, 4));
    }

    [Theory]
    [InlineData("Map-01", 150f, true)]
    [InlineData("Map-05", 150f, true)]
    [InlineData("Map-10", 700f, false)]   // reacts later than any row leaves time for
    public void A_quick_driver_wins_and_a_late_one_crashes(string map, float reactionMs, bool wins)
    {
        for (int seed = 1; seed <= 3; seed++)
        {
            var outcome = Race(map, new HumanSkill(reactionMs, PressNoiseMs: 20f), seed);
            Assert.True(outcome.Won == wins, $"{map}, seed {seed}: won {outcome.Won} at {outcome.Progress:0.0} %");
            Assert.True(outcome.Presses > 0);
            if (!wins) Assert.InRange(outcome.Progress, 0f, 99.9f);
        }
    }
}
