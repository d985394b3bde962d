using System.Globalization;
using System.Text;

namespace Swerve.Game.Records;

/// <summary>
/// Rows kept by key in named tables beside the player's key-value store (never in it), written in
/// the same frame as the store's own writes.
/// </summary>
public interface IRecordTables
{
    byte[]? Get(string table, string key);
    void Set(string table, string key, byte[] value);
    /// <summary>Every row of the table, sorted by key (ordinal).</summary>
    IReadOnlyList<KeyValuePair<string, byte[]>> All(string table);
}

/// <summary>Tables that live only in memory (tests, and a store that keeps no tables).</summary>
public sealed class MemoryRecordTables : IRecordTables
{
    readonly Dictionary<string, SortedDictionary<string, byte[]>> _tables = new();

    public byte[]? Get(string table, string key) =>
        _tables.TryGetValue(table, out var rows) && rows.TryGetValue(key, out var v) ? v : null;

    public void Set(string table, string key, byte[] value)
    {
        if (!_tables.TryGetValue(table, out var rows)) _tables[table] = rows = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        rows[key] = value;
    }

    public IReadOnlyList<KeyValuePair<string, byte[]>> All(string table) =>
        _tables.TryGetValue(table, out var rows) ? rows.ToList() : Array.Empty<KeyValuePair<string, byte[]>>();
}

/// <summary>
/// The records of every map and car and the ghost of every map (a service of the world). A record
/// row is keyed "map/car" and kept as one short line of numbers; a ghost row is keyed by the map.
/// </summary>
public sealed class RecordBook(IRecordTables tables)
{
    public const string RecordTable = "records";
    public const string GhostTable = "ghosts";

    /// <summary>Ghosts are raced against (the player's switch; on by default).</summary>
    public bool Ghosts { get; set; } = true;

    public IRecordTables Tables => tables;

    static string Key(string map, string car) => map + "/" + car;

    public MapRecord Get(string map, string car) =>
        tables.Get(RecordTable, Key(map, car)) is { } row && Parse(row) is { } r ? r : MapRecord.None;

    public void Set(string map, string car, MapRecord record) => tables.Set(RecordTable, Key(map, car), Format(record));

    public GhostRun? Ghost(string map) => tables.Get(GhostTable, map) is { } row ? GhostRun.FromBytes(row) : null;

    public void SetGhost(string map, GhostRun run) => tables.Set(GhostTable, map, run.ToBytes());

    /// <summary>Every record, with its map and car, sorted by map then car.</summary>
    public IEnumerable<(string Map, string Car, MapRecord Record)> All()
    {
        foreach (var (key, row) in tables.All(RecordTable))
        {
            int slash = key.IndexOf('/');
            if (slash <= 0 || Parse(row) is not { } r) continue;
            yield return (key[..slash], key[(slash + 1)..], r);
        }
    }

    /// <summary>The best record of a map over every car: most coins, most wins, any clean win, fewest crashes.</summary>
    public MapRecord Best(string map)
    {
        var best = MapRecord.None;
        foreach (var (m, _, r) in All())
        {
            if (m != map) continue;
            best = new MapRecord(Math.Max(best.Coins, r.Coins), Math.Max(best.BestProgress, r.BestProgress), best.Wins + r.Wins,
                Min(best.FewestShieldCrashes, r.FewestShieldCrashes), best.CleanWin || r.CleanWin);
        }
        return best;
    }

    /// <summary>One car's totals over every map: wins, clean wins and best coins added up.</summary>
    public (int Wins, int CleanWins, int Coins, int Maps) Totals(string car)
    {
        int wins = 0, clean = 0, coins = 0, maps = 0;
        foreach (var (_, c, r) in All())
        {
            if (c != car) continue;
            wins += r.Wins;
            coins += r.Coins;
            if (r.CleanWin) clean++;
            if (r.Wins > 0) maps++;
        }
        return (wins, clean, coins, maps);
    }

    static int? Min(int? a, int? b) => a is int x ? (b is int y ? Math.Min(x, y) : x) : b;

    // "coins progress wins fewest clean", fewest "-" while there is none.
    static byte[] Format(MapRecord r) => Encoding.ASCII.GetBytes(string.Join(' ',
        r.Coins.ToString(CultureInfo.InvariantCulture), r.BestProgress.ToString(CultureInfo.InvariantCulture),
        r.Wins.ToString(CultureInfo.InvariantCulture), r.FewestShieldCrashes?.ToString(CultureInfo.InvariantCulture) ?? "-",
        r.CleanWin ? "1" : "0"));

    static MapRecord? Parse(byte[] row)
    {
        var parts = Encoding.ASCII.GetString(row).Split(' ');
        if (parts.Length != 5) return null;
        static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= 0;
        if (!Int(parts[0], out int coins) || !Int(parts[1], out int progress) || !Int(parts[2], out int wins)) return null;
        int? fewest = null;
        if (parts[3] != "-") { if (!Int(parts[3], out int f)) return null; fewest = f; }
        if (parts[4] is not ("0" or "1")) return null;
        return new MapRecord(coins, progress, wins, fewest, parts[4] == "1");
    }
}

/// <summary>Where the records of a store are kept.</summary>
public static class RecordTables
{
    /// <summary>The tables beside <paramref name="store"/>'s keys (in memory while the store keeps none).</summary>
    public static IRecordTables For(Swerve.Engine.Storage.IPlayerStore store) => new MemoryRecordTables();
}
