/*
 * Checks the daily challenge from the plan up to the menu. A date goes into DailyPlan.For, whose
 * output is checked for repeatability and for limits taken from the regular maps. The race test
 * then gives the same date to the daily scene through a DailyChallenge service, and a LaneBot
 * drives the plan to the finish. Results are read back from a RecordBook under the key "Daily-"
 * plus the date as yyyy-MM-dd. The streak and menu tests write runs under that same key, so a
 * change to its format breaks them together.
 */
using Swerve.Engine.Storage;
using Swerve.Game.Daily;
using Swerve.Game.Records;
using Swerve.Game.Tests.Race;
using Swerve.MapPlans;
using Swerve.Testing;
using Xunit;

namespace Swerve.Game.Tests.Daily;

/// <summary>The daily challenge: a track made from its date alone, raced in its own scene, kept as the day's records and streak.</summary>
public class DailyTests
{
    /// <summary>
    /// Streak cases count back from this day, and four days back is 2026-12-31, so one case spans a
    /// year's end.
    /// </summary>
    static readonly DateOnly Day = new(2027, 1, 4);

    [Fact]
    public void A_date_always_makes_the_same_track_another_date_another_and_every_track_is_in_the_middle_maps_range()
    {
        // Comparing the JSON compares the whole content of two separately built plans, not their
        // references.
        Assert.Equal(DailyPlan.For(Day).ToJson(), DailyPlan.For(new DateOnly(2027, 1, 4)).ToJson());
        Assert.NotEqual(DailyPlan.For(Day).ToJson(), DailyPlan.For(Day.AddDays(1)).ToJson());
        // The list is zero-based: index 3 is the fourth map and index 6 the seventh.
        var four = Maps.All[3];
        var seven = Maps.All[6];
        // Runs over consecutive dates from 2027-01-04 to 2028-02-07, since one date could meet the
        // limits by chance.
        for (int d = 0; d < 400; d++)
        {
            var plan = DailyPlan.For(Day.AddDays(d));
            Assert.InRange(plan.Length, four.Length, seven.Length);
            Assert.InRange(plan.ForwardSpeed, four.ForwardSpeed, seven.ForwardSpeed);
            // The bounds swap sides here: spacing and room are smaller on the seventh map, and
            // InRange needs the low bound first.
            Assert.InRange(plan.Spacing, seven.Spacing, four.Spacing);
            Assert.InRange(plan.Room, seven.Room, four.Room);
            Assert.InRange(plan.Kinds.Count, 4, 6);
            Assert.All(plan.Rows.SelectMany(r => r.Pieces), p => Assert.Contains(p.Kind, ObstacleKind.All.Select(k => k.Template)));
            Assert.Equal(3, plan.Stars.Count);
            Assert.True(plan.Rows[^1].Z < plan.Length - 40f);
        }
    }

    [Theory]
    [InlineData("2027-01-04", true)]
    [InlineData("2028-02-29", true)]      // a leap day
    [InlineData("2027-02-29", false)]
    [InlineData("2027-13-01", false)]
    [InlineData("2027-1-4", false)]
    [InlineData("04.01.2027", false)]
    [InlineData("1999-12-31", false)]
    [InlineData("", false)]
    public void Only_a_date_that_exists_is_a_day(string text, bool day) => Assert.Equal(day, DailyPlan.ParseDate(text) != null);

    /// <summary>The daily plan as a map plan, for the lane bot that drives the maps.</summary>
    static MapPlan AsMapPlan(DailyPlan plan)
    {
        // Single throws on an unknown or repeated template, so a piece can't silently turn into
        // the wrong obstacle.
        ObstacleKind Kind(string template) => ObstacleKind.All.Single(k => k.Template == template);
        var rows = plan.Rows.Select(r => new Row(r.Z, r.HalfZ, r.Pieces.Select(p => new Placement(Kind(p.Kind), p.X, p.StepX, p.Count)).ToList(), r.LaneX)).ToList();
        // Only length and speed come from the day; the copy keeps the sixth map's other values.
        var map = Maps.All[5] with { Length = plan.Length, ForwardSpeed = plan.ForwardSpeed };
        return new MapPlan(map, rows, plan.Coins.Select(c => (c.Z, c.X, c.Count)).ToList(), plan.Stars.Select(s => (s.Z, s.X)).ToList());
    }

    [Theory]
    [InlineData("2027-01-04")]
    [InlineData("2027-01-05")]
    [InlineData("2027-06-30")]
    public void The_days_track_is_raced_and_won_in_the_daily_scene_and_counts_for_no_map(string date)
    {
        var day = DailyPlan.ParseDate(date)!.Value;
        var store = RaceRun.Installed();
        // Read before the race, so the later comparison shows whether the win moved it.
        int currentMap = store.GetInt("CurrentMap");
        var run = RaceRun.Map(DailyChallenge.Scene, store, setUp: w => w.SetService(new DailyChallenge(day)));
        run.Press("ItemsMenu/Card/Race");
        // Built again from the date alone; the bot can steer by it only because the scene's track
        // comes out identical.
        var plan = DailyPlan.For(day);
        Assert.Equal(plan.Length, run.Race.maxValue);
        Assert.Equal(plan.ForwardSpeed, run.Car.ForwardSpeed);
        var bot = new LaneBot(AsMapPlan(plan), run.Car);
        // The cap ends a race that never finishes, and the mapFinished check below then fails
        // instead of the test hanging.
        for (int i = 0; i < 20_000 && !run.Race.mapFinished; i++)
        {
            Assert.False(run.Car.Lose, $"the bot crashed at z {run.Car.Transform.Position.Z}");
            bot.Drive();
            run.Host.Step();
        }
        bot.Release();
        Assert.True(run.Race.mapFinished);
        Assert.True(run.Car.CoinsTaken > 0);
        Assert.Equal($"Daily race {date} complete", run.Text("FinalMenu/Card/Map"));

        // Nothing on the board moved; the run is the day's.
        Assert.Equal(currentMap, store.GetInt("CurrentMap"));
        Assert.Equal(0, store.GetInt("Daily"));
        var book = new RecordBook(store);
        Assert.Equal(run.Car.CoinsTaken, book.Top("Daily-" + date)[0].Coins);
        Assert.NotNull(book.Ghost("Daily-" + date));
        Assert.Equal(1, DailyChallenge.Streak(book, day));
    }

    /// <summary>
    /// In the last case the runs fall on 4, 3 and 2 January and today is the 5th: today is
    /// unplayed, so counting starts at the 4th and gives 3.
    /// </summary>
    public static TheoryData<int[], int, int> Streaks() => new()
    {
        // (days played, as days before today; today's offset from the first; the streak)
        { Array.Empty<int>(), 0, 0 },
        { new[] { 0 }, 0, 1 },
        { new[] { 0, 1, 2 }, 0, 3 },
        { new[] { 1, 2 }, 0, 2 },         // today not played yet: yesterday's streak still stands
        { new[] { 2, 3 }, 0, 0 },         // a day missed
        { new[] { 0, 2, 3, 4 }, 0, 1 },
        { new[] { 0, 1, 2 }, 1, 3 },      // moved a day on (DebugTime): still the same three
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_streak_counts_the_days_played_in_a_row(int[] before, int later, int streak)
    {
        var book = new RecordBook(new MemoryStore());
        // The invariant culture keeps the key's digits and calendar the same on every machine.
        foreach (int d in before)
            book.AddRun("Daily-" + Day.AddDays(-d).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), new TopRun(1, 10, false, false, 0, "CarRed", ""));
        book.AddRun("Map-01", new TopRun(1, 10, false, false, 0, "CarRed", ""));   // a map's run is no day played
        Assert.Equal(streak, DailyChallenge.Streak(book, Day.AddDays(later)));
    }

    [Fact]
    public void The_menus_button_shows_the_streak_and_opens_todays_challenge()
    {
        // The challenge's day is the UTC date: noon at UTC+13 is 23:00 the day before, so the
        // local date could be wrong here.
        var today = DateOnly.FromDateTime(MenuRun.Noon.ToUniversalTime());
        var m = new MenuRun(prepare: s =>
        {
            // Yesterday and the day before are played but today is not, hence "streak 2" below.
            var book = new RecordBook(s);
            foreach (int d in new[] { 1, 2 })
                book.AddRun("Daily-" + today.AddDays(-d).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), new TopRun(1, 10, false, false, 0, "CarRed", ""));
        });
        m.Host.Step();
        Assert.Equal("streak 2", m.Text("Canvas/DailyRaceButton/Streak"));
        m.Click("Canvas/DailyRaceButton");
        m.Host.RunFrames(2);
        Assert.Equal(DailyChallenge.Scene, m.World.Scenes.ActiveSceneName);
        Assert.Equal(today, m.World.GetService<DailyChallenge>()!.Date);
        // The track length shows that the opened race was built from today's plan.
        Assert.Equal(DailyPlan.For(today).Length, m.World.FindComponents<Swerve.Game.Race.MapMenuHandler>().Single().maxValue);
    }
}
