using System.Globalization;
using Swerve.Engine.Storage;

namespace Swerve.Game.Records;

/// <summary>
/// The records of every map and car and the ghost of every map (a service of the world), in two
/// tables of the store's own beside its keys, so they are written in the frame's transaction with
/// whatever else that frame settled. A record row is keyed "map/car" and holds one short line of
/// numbers; a ghost row is keyed by the map and holds the run's stored form.
/// </summary>
public sealed class RecordBook(IPlayerStore store)
{
    public const string RecordTable = "records";
    public const string GhostTable = "ghosts";
    /// <summary>Ghosts passed from other players by share code: map → the run's stored form.</summary>
    public const string RivalTable = "rivals";

    readonly IStoreTable _records = store.Table(RecordTable), _ghosts = store.Table(GhostTable), _rivals = store.Table(RivalTable);

    /// <summary>Ghosts are raced against (the player's switch; on by default).</summary>
    public bool Ghosts { get; set; } = true;

    /// <summary>Goes up with every record or ghost written, so what shows them can tell when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>The ghost rows as stored: map and bytes, sorted by map.</summary>
    public IEnumerable<(string Map, byte[] Row)> GhostRows()
    {
        foreach (var key in _ghosts.Keys())
            if (_ghosts.GetBlob(key) is { } row) yield return (key, row);
    }

    // The key last made, kept: a race reads and writes the record of one map and car.
    string? _keyMap, _keyCar, _key;

    string Key(string map, string car)
    {
        if (!ReferenceEquals(map, _keyMap) || !ReferenceEquals(car, _keyCar) || _key == null)
        {
            if (map != _keyMap || car != _keyCar || _key == null) _key = map + "/" + car;
            _keyMap = map;
            _keyCar = car;
        }
        return _key;
    }

    public MapRecord Get(string map, string car) =>
        _records.GetText(Key(map, car)) is { } row && Parse(row) is { } r ? r : MapRecord.None;

    public void Set(string map, string car, MapRecord record)
    {
        _records.SetText(Key(map, car), Format(record));
        Version++;
    }

    public GhostRun? Ghost(string map) => _ghosts.GetBlob(map) is { } row ? GhostRun.FromBytes(row) : null;

    public void SetGhost(string map, GhostRun run)
    {
        _ghosts.SetBlob(map, run.ToBytes());
        Version++;
    }

    /// <summary>The rival ghost of a map, passed by share code, if any.</summary>
    public GhostRun? Rival(string map) => _rivals.GetBlob(map) is { } row ? GhostRun.FromBytes(row, GhostShare.MaxSteps) : null;

    /// <summary>Keeps <paramref name="run"/> as the map's rival ghost (replacing the one before).</summary>
    public void SetRival(string map, GhostRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        _rivals.SetBlob(map, run.ToBytes());
        Version++;
    }

    /// <summary>The rival rows as stored: map and bytes, sorted by map.</summary>
    public IEnumerable<(string Map, byte[] Row)> RivalRows()
    {
        foreach (var key in _rivals.Keys())
            if (_rivals.GetBlob(key) is { } row) yield return (key, row);
    }

    /// <summary>The share code of the map's own best run; null without one.</summary>
    public string? ShareCode(string map) => Ghost(map) is { } run ? GhostShare.Encode(map, run) : null;

    /// <summary>
    /// Reads a share code and, when it is good and for a map that <paramref name="mapExists"/>
    /// knows, keeps its run as that map's rival; a refused code stores nothing.
    /// </summary>
    public (string? Map, GhostRun? Run, GhostShare.Problem Problem) ImportCode(string? code, Func<string, bool> mapExists)
    {
        var read = GhostShare.Decode(code, mapExists);
        if (read.Problem == GhostShare.Problem.None) SetRival(read.Map!, read.Run!);
        return read;
    }

    /// <summary>Every record, with its map and car, sorted by map then car.</summary>
    public IEnumerable<(string Map, string Car, MapRecord Record)> All()
    {
        foreach (var key in _records.Keys())
        {
            if (key.StartsWith(TopPrefix, StringComparison.Ordinal)) continue;
            int slash = key.IndexOf('/');
            if (slash <= 0 || _records.GetText(key) is not { } row || Parse(row) is not { } r) continue;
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

    // ---- The tables of best runs, rows of the records table: "top:map" and "top:map/car" ----

    /// <summary>The start of a top table's key in the records table (no map's name has a ':').</summary>
    public const string TopPrefix = "top:";

    static string TopKey(string map, string? car) => car == null ? TopPrefix + map : TopPrefix + map + "/" + car;

    /// <summary>
    /// The best runs of a map over every car (<paramref name="car"/> null) or with one car, best first.
    /// A map whose records come from before the tables gives the runs its records stand for, until
    /// its first new run writes the table.
    /// </summary>
    public List<TopRun> Top(string map, string? car = null)
    {
        if (_records.GetText(TopKey(map, car)) is { } row) return TopRuns.Parse(row);
        var table = new List<TopRun>(TopRuns.Size + 1);
        // Once the map's table is written, every car of it that had records has its own too.
        if (car != null && _records.GetText(TopKey(map, null)) != null) return table;
        foreach (var (m, c, r) in All())
            if (m == map && (car == null || c == car) && (r.Wins > 0 || r.BestProgress > 0 || r.Coins > 0))
                TopRuns.Insert(table, TopRuns.FromRecord(r, c));
        return table;
    }

    /// <summary>Enters a run into the map's table and the map and car's; gives its place in each (from 1; 0: not kept).</summary>
    /// <remarks>
    /// A race settled again (lost, continued and lost once more) passes the run it entered before as
    /// <paramref name="replacing"/>: that entry leaves the tables first, so one race is one run.
    /// Enter the run before the race's record is written: a map's first run writes the tables its
    /// records from before the tables stand for, and the race's own record is no such run.
    /// </remarks>
    public (int Map, int Car) AddRun(string map, TopRun run, TopRun? replacing = null)
    {
        if (_records.GetText(TopKey(map, null)) == null)
        {
            // The map's first run since the tables: every car's records from before become its table.
            var cars = new List<string>();
            foreach (var (m, c, _) in All()) if (m == map && c != run.Car) cars.Add(c);
            foreach (var c in cars)
                if (_records.GetText(TopKey(map, c)) == null && Top(map, c) is { Count: > 0 } kept)
                    _records.SetText(TopKey(map, c), TopRuns.Format(kept));
        }
        int PutIn(string? car)
        {
            var table = Top(map, car);
            if (replacing is { } old) table.Remove(old);
            int place = TopRuns.Insert(table, run);
            if (place > 0 || replacing != null) _records.SetText(TopKey(map, car), TopRuns.Format(table));
            return place;
        }
        // The car's table first: it is read before the map's is written.
        int carPlace = PutIn(run.Car);
        int mapPlace = PutIn(null);
        Version++;
        return (mapPlace, carPlace);
    }

    /// <summary>The maps with a table of best runs (written or kept from before the tables), sorted.</summary>
    public IEnumerable<string> TopMaps()
    {
        var maps = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var key in _records.Keys())
        {
            if (key.StartsWith(TopPrefix, StringComparison.Ordinal)) { if (key.IndexOf('/', StringComparison.Ordinal) < 0) maps.Add(key[TopPrefix.Length..]); }
            else if (key.IndexOf('/', StringComparison.Ordinal) is int slash and > 0) maps.Add(key[..slash]);
        }
        return maps;
    }

    static int? Min(int? a, int? b) => a is int x ? (b is int y ? Math.Min(x, y) : x) : b;

    // "coins progress wins fewest clean", fewest "-" while there is none; made in place, the row's
    // text is the only new text.
    static string Format(MapRecord r)
    {
        Span<char> row = stackalloc char[64];
        int n = 0;
        void Put(int v, Span<char> row) { v.TryFormat(row[n..], out int w, default, CultureInfo.InvariantCulture); n += w; row[n++] = ' '; }
        Put(r.Coins, row);
        Put(r.BestProgress, row);
        Put(r.Wins, row);
        if (r.FewestShieldCrashes is int f) Put(f, row);
        else { row[n++] = '-'; row[n++] = ' '; }
        row[n++] = r.CleanWin ? '1' : '0';
        return new string(row[..n]);
    }

    static MapRecord? Parse(string row)
    {
        // Five fields between single spaces, read in place.
        Span<Range> parts = stackalloc Range[6];
        var text = row.AsSpan();
        if (text.Split(parts, ' ') != 5) return null;
        static bool Int(ReadOnlySpan<char> s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= 0;
        if (!Int(text[parts[0]], out int coins) || !Int(text[parts[1]], out int progress) || !Int(text[parts[2]], out int wins)) return null;
        int? fewest = null;
        var f3 = text[parts[3]];
        if (!f3.SequenceEqual("-")) { if (!Int(f3, out int f)) return null; fewest = f; }
        var f4 = text[parts[4]];
        if (!f4.SequenceEqual("0") && !f4.SequenceEqual("1")) return null;
        return new MapRecord(coins, progress, wins, fewest, f4.SequenceEqual("1"));
    }
}

