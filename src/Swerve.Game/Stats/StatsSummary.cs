/*
 * Condenses the rows of the runs table into the counts that the statistics panel draws and that
 * ToJson writes out as text. The static Of does all the counting: it tallies runs by day, takes
 * the tail of the list for the coins, then goes through the runs once per map for the crashes. It
 * reads neither store nor clock, so the caller supplies the rows, today's date and the map order.
 * The rows must come oldest first, because the coins are taken by position and not by date.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Swerve.Game.State;

namespace Swerve.Game.Stats;

/// <summary>
/// The figures of the statistics panel, from the runs table: runs and wins on each of the last 30
/// days (today last), the coins of each of the last <see cref="CoinRuns"/> runs, and per map (all
/// daily challenges together as "Daily") how many crashes fell in each twentieth of the track.
/// </summary>
public sealed record StatsSummary(DateOnly Today, IReadOnlyList<(DateOnly Day, int Runs, int Wins)> Days, IReadOnlyList<int> Coins,
    IReadOnlyList<(string Map, int[] Bins)> Crashes, int TotalRuns, int TotalWins)
{
    /// <summary>
    /// StatsPanel divides its coin chart's width by CoinRuns and its crash strips by Bins, so a
    /// change here rescales the drawing too.
    /// </summary>
    public const int DayCount = 30, CoinRuns = 50, Bins = 20;
    public const string Daily = "Daily";

    public static StatsSummary Of(IReadOnlyList<RunRow> runs, DateOnly today, IEnumerable<string> maps)
    {
        ArgumentNullException.ThrowIfNull(runs);
        var days = new List<(DateOnly, int, int)>();
        // Both ends count: with today the 30th of a month, the window starts on the 1st.
        var first = ClampedDates.AddDays(today, -(DayCount - 1));
        var perDay = new Dictionary<DateOnly, (int Runs, int Wins)>();
        foreach (var r in runs)
            if (DateOnly.TryParseExact(r.Date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) && d >= first && d <= today)
            {
                var (n, w) = perDay.GetValueOrDefault(d);
                perDay[d] = (n + 1, w + (r.Won ? 1 : 0));
            }
        // Days without runs get an entry of zeros, so an entry's position gives its place in the
        // chart.
        for (int i = 0; i < DayCount; i++)
        {
            var d = ClampedDates.AddDays(first, i);
            var (n, w) = perDay.GetValueOrDefault(d);
            days.Add((d, n, w));
        }
        var coins = runs.Skip(Math.Max(0, runs.Count - CoinRuns)).Select(r => r.Coins).ToList();
        var heat = new List<(string, int[])>();
        // The daily entry comes last and is there even with no maps, so the panel's Max over
        // Crashes has something to read.
        foreach (var map in maps.Append(Daily))
        {
            var bins = new int[Bins];
            // A crash at 47 percent gives 47 * 20 / 100 = 9; one at 100 gives 20, which the clamp
            // puts in the last bin, 19.
            foreach (var r in runs)
                if (r.Map == map || (map == Daily && r.Map.StartsWith("Daily-", StringComparison.Ordinal)))
                    foreach (int at in r.Crashes) bins[Math.Clamp(at * Bins / 100, 0, Bins - 1)]++;
            heat.Add((map, bins));
        }
        // The totals take in runs outside the 30 days, so they can exceed the sum of the bars.
        return new StatsSummary(today, days, coins, heat, runs.Count, runs.Count(r => r.Won));
    }

    /// <summary>
    /// <c>{ today, runs, wins, days: [{ date, runs, wins }], coinsPerRun: [..], crashes: { map: [20 counts] } }</c>.
    /// </summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read below, as disposing flushes the
        // text it still holds.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteString("today", Today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            json.WriteNumber("runs", TotalRuns);
            json.WriteNumber("wins", TotalWins);
            json.WriteStartArray("days");
            foreach (var (d, n, w) in Days)
            {
                json.WriteStartObject();
                json.WriteString("date", d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                json.WriteNumber("runs", n);
                json.WriteNumber("wins", w);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("coinsPerRun");
            foreach (int c in Coins) json.WriteNumberValue(c);
            json.WriteEndArray();
            json.WriteStartObject("crashes");
            foreach (var (map, bins) in Crashes)
            {
                json.WriteStartArray(map);
                foreach (int b in bins) json.WriteNumberValue(b);
                json.WriteEndArray();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
