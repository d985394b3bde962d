/*
 * Checks how records are stored and how their menu lines are reused. The row tests work from both
 * sides: one puts raw text in the table and reads it through a RecordBook, the other writes
 * through the book and looks at the text. The line test runs a fixed sequence against one
 * RecordLines, where each result depends on the calls before it.
 */
using Swerve.Engine.Storage;
using Swerve.Game.Records;
using Xunit;

namespace Swerve.Game.Tests.Records;

/// <summary>The stored form of a record: one short line of numbers per map and car.</summary>
public class RecordBookTests
{
    /// <summary>
    /// The fields are coins, best progress, wins, fewest shield crashes and the clean flag, with
    /// one space between them. A dash means no crash figure and reads as null. An expected null
    /// marks a row that must be refused as a whole.
    /// </summary>
    public static TheoryData<string, MapRecord?> Rows() => new()
    {
        { "12 40 3 1 0", new MapRecord(12, 40, 3, 1, false) },
        { "0 0 1 0 1", new MapRecord(0, 0, 1, 0, true) },
        { "7 55 0 - 0", new MapRecord(7, 55, 0, null, false) },
        { "2147483647 100 9 - 1", new MapRecord(int.MaxValue, 100, 9, null, true) },
        { "12 40 3 1", null },           // a field short
        { "12 40 3 1 0 5", null },       // a field too many
        { "12  40 3 1 0", null },        // two spaces: an empty field
        { " 12 40 3 1 0", null },
        { "-1 40 3 1 0", null },         // no figure is negative
        { "12 40 3 -2 0", null },
        { "12 40 3 1 2", null },         // the clean flag is 0 or 1
        { "12 40 3 1 01", null },
        { "12 4x 3 1 0", null },
        { "12 40 3 -- 0", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_reads_as_its_record_and_anything_else_as_none(string row, MapRecord? expected)
    {
        var store = new MemoryStore();
        // The row goes straight into the table under map/car, bypassing Set, so the reader also
        // meets text the book would not write.
        store.Table(RecordBook.RecordTable).SetText("Map-01/CarRed", row);
        Assert.Equal(expected ?? MapRecord.None, new RecordBook(store).Get("Map-01", "CarRed"));
    }

    [Fact]
    public void A_record_is_written_as_its_row_and_each_map_and_car_keeps_its_own()
    {
        var store = new MemoryStore();
        var book = new RecordBook(store);
        // The order matters: the last entry overwrites the first, while the taxi's row on the same
        // map has to survive that.
        var records = new (string Map, string Car, MapRecord Record, string Row)[]
        {
            ("Map-01", "CarRed", new MapRecord(12, 40, 3, 1, false), "12 40 3 1 0"),
            ("Map-01", "CarTaxi", new MapRecord(7, 55, 0, null, false), "7 55 0 - 0"),
            ("Map-02", "CarRed", new MapRecord(int.MaxValue, 100, int.MaxValue, int.MaxValue, true), "2147483647 100 2147483647 2147483647 1"),
            ("Map-01", "CarRed", new MapRecord(13, 40, 4, 0, true), "13 40 4 0 1"),   // written again
        };
        foreach (var (map, car, record, row) in records)
        {
            book.Set(map, car, record);
            Assert.Equal(row, store.Table(RecordBook.RecordTable).GetText(map + "/" + car));
            Assert.Equal(record, book.Get(map, car));
        }
        Assert.Equal(new MapRecord(7, 55, 0, null, false), book.Get("Map-01", "CarTaxi"));
        // A new book on the same store shows that the record was really stored and not just
        // remembered by the first book.
        Assert.Equal(new MapRecord(int.MaxValue, 100, int.MaxValue, int.MaxValue, true), new RecordBook(store).Get("Map-02", "CarRed"));
        // This map and this car both have records, but not together, so the lookup must match the
        // pair.
        Assert.Equal(MapRecord.None, book.Get("Map-02", "CarTaxi"));
    }
}

/// <summary>The record lines of the final and lose menus, kept from race to race.</summary>
public class RecordLinesTests
{
    [Fact]
    public void A_kept_line_is_given_again_only_for_the_same_text_numbers_and_ending()
    {
        var lines = new RaceRecords.RecordLines();
        string coins = "{0} coins  ·  record {1}", reached = "Reached {0} %  ·  best {1} %";
        // Built at run time, so this template is a string object of its own and not an interned
        // literal.
        string german = new("{0} Münzen  ·  Rekord {1}".AsSpan());
        // Clean puts the separator in front of the text, so the ending can be appended to a line
        // as it is.
        string clean = lines.Clean("clean win ✓");
        // (text, numbers, ending, the line, made again rather than given again)
        var steps = new (string Template, int A, int B, string End, string Line, bool New)[]
        {
            (coins, 5, 9, "", "5 coins  ·  record 9", true),
            (coins, 5, 9, "", "5 coins  ·  record 9", false),
            (coins, 5, 9, clean, "5 coins  ·  record 9  ·  clean win ✓", true),
            (reached, 5, 9, "", "Reached 5 %  ·  best 9 %", true),          // another text keeps its own line
            (coins, 5, 9, clean, "5 coins  ·  record 9  ·  clean win ✓", false),
            (coins, 9, 5, clean, "9 coins  ·  record 5  ·  clean win ✓", true),
            (coins, 9, 6, clean, "9 coins  ·  record 6  ·  clean win ✓", true),
            (german, 9, 6, clean, "9 Münzen  ·  Rekord 6  ·  clean win ✓", true),   // the language changed
            (reached, 5, 9, "", "Reached 5 %  ·  best 9 %", false),
        };
        var given = new Dictionary<(string, int, int, string), string>();
        foreach (var (template, a, b, end, line, made) in steps)
        {
            var got = lines.Line(template, a, b, end);
            Assert.Equal(line, got);
            // Same compares the objects, so a line with equal text that was built again fails. A
            // row marked false needs an earlier row with the same four arguments, or this lookup
            // throws.
            if (!made) Assert.Same(given[(template, a, b, end)], got);
            given[(template, a, b, end)] = got;
        }
        Assert.Same(clean, lines.Clean("clean win ✓"));
        Assert.Equal("  ·  sauber ✓", lines.Clean("sauber ✓"));
    }
}
