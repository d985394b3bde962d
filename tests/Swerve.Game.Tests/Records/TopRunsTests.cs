/*
 * Covers TopRuns, which orders, formats and parses a table of runs, and RecordBook, which keeps
 * one table per map and one per map and car. The early tests work on plain lists and strings. The
 * later ones go through a book on a memory store, including one whose rows were written before
 * tables existed; there the order of calls matters, because the first AddRun turns runs derived
 * from old records into stored tables. The last test reads the same tables through RecordDump's
 * JSON.
 */
using Swerve.Engine.Storage;
using Swerve.Game.Records;
using Xunit;

namespace Swerve.Game.Tests.Records;

/// <summary>The tables of the five best runs: their order, their stored form and the records from before them.</summary>
public class TopRunsTests
{
    /// <summary>
    /// A won run has progress 100, so only coins, crashes and the clean flag can separate two wins.
    /// </summary>
    static TopRun Won(int coins, int crashes = 0, bool clean = false, string car = "CarRed", string date = "2027-01-04") =>
        new(coins, 100, true, clean, crashes, car, date);

    /// <summary>
    /// The 0 crashes are fixed here, which leaves coins and progress to rank lost runs.
    /// </summary>
    static TopRun Lost(int coins, int progress, string car = "CarRed", string date = "2027-01-04") =>
        new(coins, progress, false, false, 0, car, date);

    /// <summary>
    /// In each pair the first run is the better one. Several give the worse run a higher figure in
    /// a lower-ranking rule, such as 4 coins with 90 % against 5 coins with 40 %, to prove which
    /// rule decides first.
    /// </summary>
    public static TheoryData<TopRun, TopRun> BetterThan() => new()
    {
        { Won(0), Lost(99, 99) },                               // any win above any lost run
        { Won(10), Won(9, clean: true) },                        // then coins
        { Won(10, clean: true), Won(10, crashes: 0) },           // then a clean win
        { Won(10, crashes: 1), Won(10, crashes: 2) },            // then fewer shield crashes
        { Lost(5, 40), Lost(4, 90) },                            // lost runs: coins first
        { Lost(5, 41), Lost(5, 40) },                            // then progress
    };

    [Theory]
    [MemberData(nameof(BetterThan))]
    public void The_better_run_goes_first_whichever_was_driven_first(TopRun better, TopRun worse)
    {
        // Inserting in both orders shows that the ranking comes from the runs and not from which
        // arrived first.
        foreach (var order in new[] { new[] { better, worse }, new[] { worse, better } })
        {
            var table = new List<TopRun>();
            foreach (var r in order) TopRuns.Insert(table, r);
            Assert.Equal(new[] { better, worse }, table);
        }
    }

    [Fact]
    public void A_full_table_keeps_five_and_a_run_as_good_as_the_fifth_is_not_kept()
    {
        var table = new List<TopRun>();
        // Insert returns the place a run took, counted from 1. 10 goes first, 30 goes above it, 20
        // between them, 50 on top and 40 under it, which gives 1, 1, 2, 1, 2.
        int[] places = new[] { 10, 30, 20, 50, 40 }.Select(c => TopRuns.Insert(table, Won(c))).ToArray();
        Assert.Equal(new[] { 1, 1, 2, 1, 2 }, places);
        // Place 0 means the run was not kept.
        Assert.Equal(0, TopRuns.Insert(table, Won(10, date: "2027-01-05")));   // equal to the fifth: the older stays
        Assert.Equal(0, TopRuns.Insert(table, Lost(99, 99)));
        // 35 goes in below 50 and 40, and the fifth run, 10, drops out.
        Assert.Equal(3, TopRuns.Insert(table, Won(35)));
        Assert.Equal(new[] { 50, 40, 35, 30, 20 }, table.Select(r => r.Coins));
    }

    [Fact]
    public void A_table_reads_back_as_written()
    {
        var table = new List<TopRun> { Won(int.MaxValue, clean: true, car: "CarFormula"), Won(3, crashes: 2, date: ""), Lost(0, 0, car: "CarJeep") };
        Assert.Equal(table, TopRuns.Parse(TopRuns.Format(table)));
        // One run per line: coins, progress, finished, clean, crashes, date, car. The flags are 1
        // or 0, and an empty date is written as "-" so that the line keeps its seven fields.
        Assert.Equal("2147483647 100 1 1 0 2027-01-04 CarFormula\n3 100 1 0 2 - CarRed\n0 0 0 0 0 2027-01-04 CarJeep", TopRuns.Format(table));
    }

    /// <summary>
    /// A bad line is dropped by itself and the good lines around it stay: the row with "garbage" in
    /// the middle still gives 2 runs.
    /// </summary>
    [Theory]
    [InlineData("5 100 1 1 0 2027-01-04", 0)]                 // no car
    [InlineData("5 101 1 1 0 2027-01-04 CarRed", 0)]          // progress over 100
    [InlineData("-5 100 1 1 0 2027-01-04 CarRed", 0)]
    [InlineData("5 100 2 1 0 2027-01-04 CarRed", 0)]          // a flag is 0 or 1
    [InlineData("5 100 1 1 0 2027-02-30 CarRed", 0)]          // no such day
    [InlineData("5 100 1 1 0 2027-01-04 Car Red", 0)]         // a car's name has no space
    [InlineData("5 100 1 1 0 2027-01-04 CarRed\ngarbage\n7 100 1 0 0 - CarTaxi", 2)]
    [InlineData("1 1 0 0 0 - A\n2 1 0 0 0 - A\n3 1 0 0 0 - A\n4 1 0 0 0 - A\n5 1 0 0 0 - A\n6 1 0 0 0 - A\n7 1 0 0 0 - A", 5)]
    [InlineData("", 0)]
    public void A_stored_table_keeps_only_its_lines_that_are_runs_and_at_most_five(string row, int runs)
    {
        var table = TopRuns.Parse(row);
        Assert.Equal(runs, table.Count);
        // Sorting a copy with Compare must change nothing, so the rows stored in ascending order
        // must come back best first.
        Assert.True(table.SequenceEqual(table.OrderBy(r => r, Comparer<TopRun>.Create((a, b) => TopRuns.Compare(a, b)))));
    }

    [Fact]
    public void Records_from_before_the_tables_stand_as_runs_until_the_first_new_run_writes_the_table()
    {
        // The older rows are keyed map/car and hold coins, progress, wins, fewest crashes ("-" for
        // none) and the clean flag.
        var store = new MemoryStore();
        var rows = store.Table(RecordBook.RecordTable);
        rows.SetText("Map-01/CarRed", "35 0 2 1 1");      // won clean with 35 coins
        rows.SetText("Map-01/CarTaxi", "4 62 0 - 0");     // got to 62 %
        rows.SetText("Map-02/CarRed", "0 0 0 - 0");       // nothing to show
        var book = new RecordBook(store);

        // With 2 wins on record the derived run counts as finished at 100 %, although the stored
        // progress is 0. Its date is empty because the old row has none.
        Assert.Equal(new[] { new TopRun(35, 100, true, true, 1, "CarRed", ""), new TopRun(4, 62, false, false, 0, "CarTaxi", "") }, book.Top("Map-01"));
        Assert.Equal(new[] { new TopRun(4, 62, false, false, 0, "CarTaxi", "") }, book.Top("Map-01", "CarTaxi"));
        Assert.Empty(book.Top("Map-02"));
        Assert.Null(rows.GetText("top:Map-01"));           // reading writes nothing

        // The pair is the place in the map's table, then in the car's own. 5 coins rank under the
        // won 35 but above the taxi's old 4, hence second on the map and first for the car.
        Assert.Equal((2, 1), book.AddRun("Map-01", Lost(5, 20, "CarTaxi")));
        Assert.Equal(3, book.Top("Map-01").Count);
        Assert.Equal(2, book.Top("Map-01", "CarTaxi").Count);
        // The old rows are still there and still read, and the tables are no records.
        Assert.Equal(new MapRecord(35, 0, 2, 1, true), book.Get("Map-01", "CarRed"));
        // The "top:" rows share this table with the records, so All must skip them or they would
        // show up as extra cars.
        Assert.Equal(new[] { "CarRed", "CarTaxi", "CarRed" }, book.All().Select(r => r.Car));
        // Map-02 is listed because it has a record, even though its table is empty.
        Assert.Equal(new[] { "Map-01", "Map-02" }, book.TopMaps());
        // The other car's kept run was written with the map's table, and a record written now is no run.
        Assert.Equal("35 100 1 1 1 - CarRed", rows.GetText("top:Map-01/CarRed"));
        // Once the car's table is stored, its record no longer stands in for a run; otherwise
        // these 40 coins would appear as a second one.
        book.Set("Map-01", "CarRed", new MapRecord(40, 0, 3, 1, true));
        Assert.Single(book.Top("Map-01", "CarRed"));
        Assert.Equal(3, book.Top("Map-01").Count);
    }

    [Fact]
    public void A_race_settled_again_replaces_its_own_run_so_one_race_is_one_run()
    {
        var book = new RecordBook(new MemoryStore());
        var first = Lost(2, 30);
        Assert.Equal((1, 1), book.AddRun("Map-03", first));
        var later = Lost(6, 55);                            // continued, crashed further on
        // Without replacing, the first run would stay in second place and one race would fill two
        // rows.
        Assert.Equal((1, 1), book.AddRun("Map-03", later, replacing: first));
        Assert.Equal(new[] { later }, book.Top("Map-03"));
        Assert.Equal(new[] { later }, book.Top("Map-03", "CarRed"));
        Assert.Empty(book.Top("Map-03", "CarTaxi"));
    }

    [Fact]
    public void The_dump_lists_each_maps_table_and_each_cars_under_it()
    {
        var book = new RecordBook(new MemoryStore());
        book.AddRun("Map-01", Won(9, clean: true));
        // AddRun does not write a record, so the car's record is set separately here. Map-04 gets
        // none and must appear in the dump through its table alone.
        book.Set("Map-01", "CarRed", new MapRecord(9, 0, 1, 0, true));
        book.AddRun("Map-04", Lost(0, 0, "CarTaxi"));       // a run that changed no record still has its table
        using var doc = System.Text.Json.JsonDocument.Parse(RecordDump.ToJson(book));
        var records = doc.RootElement.GetProperty("records");
        var top = records.GetProperty("Map-01").GetProperty("top");
        Assert.Equal(1, top.GetArrayLength());
        Assert.Equal("2027-01-04", top[0].GetProperty("date").GetString());
        Assert.True(top[0].GetProperty("clean").GetBoolean());
        // The car's own table sits inside its entry under the map, beside the map's "top".
        Assert.Equal(1, records.GetProperty("Map-01").GetProperty("CarRed").GetProperty("top").GetArrayLength());
        Assert.Equal("CarTaxi", records.GetProperty("Map-04").GetProperty("top")[0].GetProperty("car").GetString());
    }
}
