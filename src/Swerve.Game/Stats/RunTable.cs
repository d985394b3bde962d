using System.Globalization;
using System.Text;
using Swerve.Engine.Storage;

namespace Swerve.Game.Stats;

/// <summary>
/// One race as the statistics keep it: the day, the map (or "Daily-YYYY-MM-DD"), the car, its
/// coins and progress, where it crashed (percent of the track, in order), the continues, whether it
/// was won and how long it ran in seconds.
/// </summary>
public sealed record RunRow(string Date, string Map, string Car, int Coins, int Progress, IReadOnlyList<int> Crashes, int Continues, bool Won, int Seconds);

/// <summary>
/// The table of runs ("runs" in the store, one row a race, keyed "r" and a sequence number), written
/// in the frame a race settles, with its records. A race settled again (lost, continued, lost or
/// won) rewrites its own row, so a race is one run.
/// </summary>
public sealed class RunTable(IPlayerStore store)
{
    public const string Table = "runs";
    /// <summary>Crash places a row keeps.</summary>
    public const int MaxCrashes = 64;
    readonly IStoreTable _rows = store.Table(Table);

    /// <summary>The key for a new run: one more than the last.</summary>
    public string NextKey()
    {
        long last = 0;
        foreach (var key in _rows.Keys())
            if (key.Length > 1 && key[0] == 'r' && long.TryParse(key.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out long n)) last = Math.Max(last, n);
        return "r" + (last + 1).ToString("D8", CultureInfo.InvariantCulture);
    }

    public void Write(string key, RunRow run) => _rows.SetText(key, Format(run));

    /// <summary>Every run that reads, in the order they were driven.</summary>
    public List<RunRow> All()
    {
        var runs = new List<RunRow>();
        foreach (var key in _rows.Keys())
            if (_rows.GetText(key) is { } row && Parse(row) is { } r) runs.Add(r);
        return runs;
    }

    // "date map car coins progress continues won seconds crashes" (crashes "12,40", or "-").
    public static string Format(RunRow r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"{r.Date} {r.Map} {r.Car} {r.Coins} {r.Progress} {r.Continues} {(r.Won ? 1 : 0)} {r.Seconds} ");
        if (r.Crashes.Count == 0) text.Append('-');
        else text.AppendJoin(',', r.Crashes.Take(MaxCrashes).Select(x => x.ToString(c)));
        return text.ToString();
    }

    public static RunRow? Parse(string row)
    {
        var p = row.Split(' ');
        if (p.Length != 9) return null;
        static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
        if (!DateOnly.TryParseExact(p[0], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return null;
        if (p[1].Length == 0 || p[2].Length == 0 || p[1].Length > 64 || p[2].Length > 64) return null;
        if (!Int(p[3], out int coins) || !Int(p[4], out int progress) || progress > 100 || !Int(p[5], out int continues)
            || p[6] is not ("0" or "1") || !Int(p[7], out int seconds)) return null;
        var crashes = new List<int>();
        if (p[8] != "-")
        {
            var parts = p[8].Split(',');
            if (parts.Length > MaxCrashes) return null;
            foreach (var x in parts) { if (!Int(x, out int at) || at > 100) return null; crashes.Add(at); }
        }
        return new RunRow(p[0], p[1], p[2], coins, progress, crashes, continues, p[6] == "1", seconds);
    }
}
