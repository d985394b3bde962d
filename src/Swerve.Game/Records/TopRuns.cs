using System.Globalization;
using System.Text;

namespace Swerve.Game.Records;

/// <summary>
/// One run in a map's table of best runs: its coins, how far it got (100 for a win), the car, the
/// day it was driven ("yyyy-MM-dd", empty for a run kept from before the tables) and whether it
/// was a clean win (no crash, no continue).
/// </summary>
public readonly record struct TopRun(int Coins, int Progress, bool Won, bool Clean, int ShieldCrashes, string Car, string Date)
{
    /// <summary>The run made of a race's result.</summary>
    public static TopRun Of(RaceResult race, string car, string date) =>
        new(Math.Max(0, race.Coins), race.Won ? 100 : Math.Clamp(race.Progress, 0, 100), race.Won,
            race.Won && !race.Continued && race.ShieldCrashes == 0, Math.Max(0, race.ShieldCrashes), car, date);
}

/// <summary>
/// The tables of the best five runs of a map (and of a map with one car), in the order of the
/// map's records: a win above any lost run; then more coins; then a clean win above another win,
/// and fewer shield crashes; then, for lost runs, further progress. A run as good as one already in
/// the table goes below it (the older run keeps its place), so a table only changes for a better run.
/// </summary>
public static class TopRuns
{
    /// <summary>Runs a table keeps.</summary>
    public const int Size = 5;
    /// <summary>The longest car name a stored run keeps (longer rows are not a run).</summary>
    public const int MaxCar = 64;

    /// <summary>Below zero when <paramref name="a"/> is the better run, above when <paramref name="b"/> is, zero when equal.</summary>
    public static int Compare(in TopRun a, in TopRun b)
    {
        if (a.Won != b.Won) return a.Won ? -1 : 1;
        if (a.Coins != b.Coins) return a.Coins > b.Coins ? -1 : 1;
        if (a.Won)
        {
            if (a.Clean != b.Clean) return a.Clean ? -1 : 1;
            return a.ShieldCrashes.CompareTo(b.ShieldCrashes);
        }
        return b.Progress.CompareTo(a.Progress);
    }

    /// <summary>
    /// Puts <paramref name="run"/> into <paramref name="table"/> (best first, at most <see cref="Size"/>)
    /// and gives its place from 1, or 0 when it is not good enough to be kept.
    /// </summary>
    public static int Insert(List<TopRun> table, in TopRun run)
    {
        ArgumentNullException.ThrowIfNull(table);
        int at = 0;
        while (at < table.Count && Compare(table[at], run) <= 0) at++;
        if (at >= Size) return 0;
        table.Insert(at, run);
        if (table.Count > Size) table.RemoveRange(Size, table.Count - Size);
        return at + 1;
    }

    // ---- Stored form: one line a run, "coins progress won clean crashes date car" ("-" for no date) ----

    public static string Format(IReadOnlyList<TopRun> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        foreach (var r in table)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(c, $"{r.Coins} {r.Progress} {(r.Won ? 1 : 0)} {(r.Clean ? 1 : 0)} {r.ShieldCrashes} {(r.Date.Length == 0 ? "-" : r.Date)} {r.Car}");
        }
        return text.ToString();
    }

    /// <summary>The runs of a stored table, best first; a line that is not a run is left out, and at most <see cref="Size"/> are read.</summary>
    public static List<TopRun> Parse(string? row)
    {
        var table = new List<TopRun>(Size);
        if (string.IsNullOrEmpty(row)) return table;
        foreach (var line in row.Split('\n', Size + 1))
        {
            if (table.Count == Size) break;
            if (ParseLine(line) is { } r) table.Add(r);
        }
        table.Sort((a, b) => Compare(a, b));
        return table;
    }

    static TopRun? ParseLine(string line)
    {
        var parts = line.Split(' ', 7);
        if (parts.Length != 7) return null;
        static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
        static bool Flag(string s, out bool v) { v = s == "1"; return s is "0" or "1"; }
        if (!Int(parts[0], out int coins) || !Int(parts[1], out int progress) || progress > 100 || !Flag(parts[2], out bool won)
            || !Flag(parts[3], out bool clean) || !Int(parts[4], out int crashes)) return null;
        string date = parts[5] == "-" ? "" : parts[5];
        if (date.Length > 0 && !DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return null;
        string car = parts[6];
        if (car.Length == 0 || car.Length > MaxCar || car.Contains(' ', StringComparison.Ordinal)) return null;
        return new TopRun(coins, progress, won, clean && won, crashes, car, date);
    }

    /// <summary>The run a record kept from before the tables stands for (its best coins and progress, no date).</summary>
    public static TopRun FromRecord(MapRecord record, string car) =>
        new(record.Coins, record.Wins > 0 ? 100 : record.BestProgress, record.Wins > 0, record.CleanWin, record.FewestShieldCrashes ?? 0, car, "");
}
