/*
 * Follows race results from stored rows to the statistics panel. The first tests take RunTable's
 * text form and StatsSummary's figures on their own, with rows built by Row. A driven race then
 * shows when a row is written and that continuing updates it. The last two put rows into the store
 * before the menu starts, open the panel by way of the records, and check the scene objects it
 * creates.
 */
using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using Swerve.Game.Records;
using Swerve.Game.Stats;
using Swerve.Game.Tests.Race;
using Swerve.MapPlans;
using Xunit;

namespace Swerve.Game.Tests.Stats;

/// <summary>The runs table and the statistics made of it: one row a race, the figures per day, per run and along each map.</summary>
public class StatsTests
{
    static readonly string[] Maps = Enumerable.Range(1, 10).Select(i => $"Map-{i:00}").ToArray();

    /// <summary>
    /// A won run has progress 100; a lost one has the place of its last crash, or 0 without
    /// crashes. Continues and seconds are fixed at 0 and 30, since tests using this helper do not
    /// look at them.
    /// </summary>
    static RunRow Row(string date, string map = "Map-02", int coins = 3, bool won = false, params int[] crashes) =>
        new(date, map, "CarRed", coins, won ? 100 : crashes.LastOrDefault(), crashes, 0, won, 30);

    /// <summary>
    /// The fields are date, map, car, coins, progress, continues, won, seconds and crashes. The
    /// crashes are joined by commas, with a lone "-" for none.
    /// </summary>
    [Theory]
    [InlineData("2027-01-04 Map-02 CarRed 12 40 1 0 33 12,40", true)]
    [InlineData("2027-01-04 Daily-2027-01-04 CarRed 0 100 0 1 80 -", true)]
    [InlineData("2027-01-04 Map-02 CarRed 12 40 1 0 33", false)]        // a field short
    [InlineData("2027-02-30 Map-02 CarRed 12 40 1 0 33 -", false)]
    [InlineData("2027-01-04 Map-02 CarRed 12 140 1 0 33 -", false)]     // progress over 100
    [InlineData("2027-01-04 Map-02 CarRed 12 40 1 2 33 -", false)]      // won is 0 or 1
    [InlineData("2027-01-04 Map-02 CarRed 12 40 1 0 33 12,x", false)]
    [InlineData("2027-01-04 Map-02 CarRed 12 40 1 0 33 12,101", false)]
    public void A_row_reads_back_as_written_and_anything_else_is_no_run(string row, bool run)
    {
        var read = RunTable.Parse(row);
        Assert.Equal(run, read != null);
        // Formatting the parsed run must give the same text again, which shows that no field was
        // lost or swapped on the way.
        if (read != null) Assert.Equal(row, RunTable.Format(read));
    }

    [Fact]
    public void The_figures_count_the_last_30_days_the_last_50_runs_and_each_maps_crashes_by_twentieth()
    {
        // A fixed today makes the window exact: 6 December to 4 January is 26 + 4 = 30 days, both
        // ends included.
        var today = new DateOnly(2027, 1, 4);
        var runs = new List<RunRow>
        {
            Row("2026-12-05", crashes: 50),                         // 30 days before today: not in the bars, but its crash counts
            Row("2026-12-06", won: true),                           // the first of the 30 days
            Row("2027-01-04", crashes: new[] { 0, 99 }),
            Row("2027-01-04", "Daily-2027-01-04", crashes: 5),
            Row("2027-01-04", "Map-07", won: true, coins: 44),
        };
        // These 60 runs carry an earlier date than the three before them but stand last in the
        // list. The last 50 runs are thus the last by position, with coins 10 to 59.
        for (int i = 0; i < 60; i++) runs.Add(Row("2027-01-03", coins: i));
        var s = StatsSummary.Of(runs, today, Maps);
        Assert.Equal(30, s.Days.Count);
        Assert.Equal((new DateOnly(2026, 12, 6), 1, 1), s.Days[0]);
        Assert.Equal((today, 3, 1), s.Days[^1]);
        Assert.Equal(60, s.Days[^2].Runs);
        Assert.Equal(Enumerable.Range(10, 50), s.Coins);
        var heat = s.Crashes.ToDictionary(c => c.Map, c => c.Bins);
        Assert.Equal(11, heat.Count);
        // A bin covers 5 % of the track, so crashes at 0, 50 and 99 fall into bins 0, 10 and 19.
        // The one at 50 comes from the run that is too old for the bars.
        Assert.Equal(new[] { 0, 10, 19 }, heat["Map-02"].Select((n, i) => (n, i)).Where(x => x.n > 0).Select(x => x.i));
        // Races named "Daily-" plus a date are pooled under the one key "Daily", which makes
        // eleven strips with the ten maps. Its crash at 5 % falls into bin 1.
        Assert.Equal(1, heat["Daily"][1]);
        Assert.All(heat["Map-07"], n => Assert.Equal(0, n));
        // Five runs written out plus the sixty from the loop; the totals include the run outside
        // the 30 days.
        Assert.Equal((65, 2), (s.TotalRuns, s.TotalWins));
        using var doc = System.Text.Json.JsonDocument.Parse(s.ToJson());
        Assert.Equal(20, doc.RootElement.GetProperty("crashes").GetProperty("Map-02").GetArrayLength());
        Assert.Equal(50, doc.RootElement.GetProperty("coinsPerRun").GetArrayLength());
    }

    [Fact]
    public void A_race_lost_continued_and_won_is_one_run_with_its_crash_and_continue()
    {
        var store = RaceRun.Installed();
        var run = RaceRun.Map("Map-01", store);
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(0.6f);
        run.LoseAt(50);
        // The row is already in the table at the moment of losing, before the player decides
        // whether to continue.
        var rows = new RunTable(store).All();
        Assert.Equal((1, false, 50), (rows.Count, rows[0].Won, rows[0].Progress));
        run.Press("LoseMenu/Card/Video");
        run.WatchVideo();
        var bot = new Swerve.Testing.LaneBot(Swerve.MapPlans.Maps.Plan(Swerve.MapPlans.Maps.All[0]), run.Car);
        // The cap on steps keeps a bot that gets stuck from looping for ever; the assertion after
        // the loop then reports it.
        for (int i = 0; i < 20_000 && !run.Race.mapFinished; i++) { bot.Drive(); run.Host.Step(); }
        bot.Release();
        Assert.True(run.Race.mapFinished);
        // Winning after the continue must rewrite the row of the loss: still one row, now won at
        // 100 %, with the crash at 50 kept.
        var row = Assert.Single(new RunTable(store).All());
        Assert.Equal(("Map-01", "CarRed", true, 100, 1), (row.Map, row.Car, row.Won, row.Progress, row.Continues));
        Assert.Equal(new[] { 50 }, row.Crashes);
        Assert.Equal(run.Car.CoinsTaken, row.Coins);
        Assert.True(row.Seconds > 5);

        var again = RaceRun.Map("Map-01", store);                  // the next race is a run of its own
        again.Press("ItemsMenu/Card/Race");
        again.Seconds(0.6f);
        again.LoseAt(20);
        Assert.Equal(2, new RunTable(store).All().Count);
    }

    [Fact]
    public void Under_each_crash_strip_its_track_marks_the_maps_obstacle_rows_on_the_strips_scale()
    {
        // Map-03's first row stands at 9 % of the track; one crash there lights the cell over its mark.
        var plan = Swerve.MapPlans.Maps.Plan(Swerve.MapPlans.Maps.All[2]);
        // The row's distance as a rounded percentage of the track length, the same unit a crash is
        // stored in.
        int first = (int)MathF.Round(plan.Rows[0].Z * 100f / plan.Map.Length);
        var m = new MenuRun(prepare: s => new RunTable(s).Write("r00000001", Row("2025-02-03", "Map-03", crashes: first)));
        m.Click("Canvas/RecordsButton");
        m.Host.Step();
        m.Click("Canvas/RecordsPanel/Card/Statistics");
        m.Host.RunFrames(2);
        var kids = m.Obj("Canvas/StatsPanel/Card/Heat").Transform.Children.Select(c => c.Object).ToList();
        UIRect R(SceneObject o) => o.GetComponent<UIRect>()!;
        // Sorted by height the tracks follow the order of the maps, with the daily race last at
        // index 10.
        var tracks = kids.Where(o => o.Name == "Track").OrderBy(o => R(o).Offset.Y).ToList();
        var rows = kids.Where(o => o.Name == "Row").ToList();
        Assert.Equal(11, tracks.Count);
        for (int i = 0; i < 10; i++)
        {
            // Each map's marks lie on its own track, as many as it has rows, start to finish in order.
            var onTrack = rows.Where(o => R(o).Offset.Y == R(tracks[i]).Offset.Y).Select(o => R(o).Offset.X).ToList();
            // Row marks are matched to a track by exactly equal Y, so a mark placed even slightly
            // off its track is missing from the count.
            Assert.Equal(Swerve.MapPlans.Maps.Plan(Swerve.MapPlans.Maps.All[i]).Rows.Count, onTrack.Count);
            // The marks stay in the order they were created, so comparing them with a sorted copy
            // shows that they run from start to finish.
            Assert.Equal(onTrack.Order(), onTrack);
            var t = R(tracks[i]);
            Assert.All(onTrack, x => Assert.InRange(x, t.Offset.X - t.Size.X / 2f, t.Offset.X + t.Size.X / 2f));
        }
        Assert.DoesNotContain(rows, o => R(o).Offset.Y == R(tracks[10]).Offset.Y);   // the daily race: another track each day
        // A strip of cells lies just above its own track, so the cells between the tracks of
        // Map-02 and Map-03 belong to Map-03.
        var cells = kids.Where(o => o.Name == "Mark" && R(o).Offset.Y < R(tracks[2]).Offset.Y && R(o).Offset.Y > R(tracks[1]).Offset.Y).ToList();
        // The strip's last cell serves as the unlit colour, since the only crash is near the
        // start; exactly one cell may differ from it.
        var hot = Assert.Single(cells, o => o.GetComponent<Image>()!.Color != cells[^1].GetComponent<Image>()!.Color);
        float mark = rows.Where(o => R(o).Offset.Y == R(tracks[2]).Offset.Y).Min(o => R(o).Offset.X);
        // The crash was rounded to a whole percent while the mark was not, so the mark may lie up
        // to one unit outside the lit cell.
        Assert.InRange(mark, R(hot).Offset.X - R(hot).Size.X / 2f - 1f, R(hot).Offset.X + R(hot).Size.X / 2f + 1f);
    }

    [Fact]
    public void The_panel_opens_from_the_records_draws_its_charts_and_the_back_key_closes_it()
    {
        var m = new MenuRun(prepare: s =>
        {
            var log = new RunTable(s);
            log.Write("r00000001", Row("2025-02-03", crashes: 30));
            log.Write("r00000002", Row("2025-02-02", won: true, coins: 9));
        });
        m.Click("Canvas/RecordsButton");
        m.Host.Step();
        m.Click("Canvas/RecordsPanel/Card/Statistics");
        m.Host.RunFrames(2);
        Assert.True(m.Shown("Canvas/StatsPanel"));
        Assert.False(m.Shown("Canvas/RecordsPanel"));
        var panel = m.World.FindComponents<StatsPanel>().Single();
        Assert.Equal(2, panel.Shown!.TotalRuns);
        int Marks(string area) => m.Obj("Canvas/StatsPanel/Card/" + area).Transform.Children.Count;
        Assert.Equal(3, Marks("Days"));                   // two days' runs, one day's win
        Assert.True(Marks("Coins") >= 2);
        // Counts by object name, because the heat area also holds tracks and row marks that must
        // stay out of the sum.
        int Named(string area, params string[] names) =>
            m.Obj("Canvas/StatsPanel/Card/" + area).Transform.Children.Count(c => names.Contains(c.Object.Name));
        Assert.Equal(11 * 21, Named("Heat", "Name", "Mark"));     // a name and twenty cells for each map and the daily races
        Assert.Equal(11, Named("Heat", "Track"));                 // and under each strip its track
        Assert.Equal("2 runs, 1 win  ·  most in a day 1", m.Text("Canvas/StatsPanel/Card/DaysNote"));

        // The scripted key is in place for a single step and then removed. That one press must
        // close the panel and return to the maps without also opening the exit menu.
        m.World.InputSource = InputScript.Parse("back");
        m.Host.Step();
        m.World.InputSource = null;
        Assert.False(m.Shown("Canvas/StatsPanel"));
        Assert.True(m.Shown("MapElements"));
        Assert.False(m.Shown("Canvas/ExitMenu"));
    }
}
