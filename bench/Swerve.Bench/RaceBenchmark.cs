using System.Diagnostics;
using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Race;
using Swerve.Game.Settings;
using Swerve.Game.Sounds;
using Swerve.Game.Track;
using Swerve.MapPlans;
using Swerve.Testing;

namespace Swerve.Bench;

/// <summary>
/// Whole races of one map, headless, at the fixed 1/60 s of a scripted run, driven by the lane bot.
/// Each race opens the map on a store set to the same values (SQLite in a temporary folder, or in
/// memory), starts the race and times every frame until the win is settled. The first race of the
/// process runs in a world of its own and is reported on its own (the code is still being
/// compiled, nothing has grown yet); then races run in one kept world per store, as a game plays
/// race after race, the two stores taking turns, until each store's last races agree (the runtime
/// has finished recompiling the hot code), and only then the counted races, again taking turns.
/// </summary>
static class RaceBenchmark
{
    // At least 60: a run that stopped warming at 21-33 races reported 4,000-6,000x where runs that
    // warmed 49-121 reported 11,000-13,000x (tiered compilation still at work behind agreeing races).
    const int MinWarmRaces = 60, MaxWarmRaces = 120;

    /// <param name="EndFrameBytes">Bytes allocated in the last frame, the one that settles the race
    /// (it writes the new record row, which the store keeps); counted in <paramref name="Bytes"/> too.</param>
    public sealed record Race(bool Memory, double GameSeconds, double WallMs, int Frames, long Bytes, int AllocatingFrames,
        double LongestMs, double P99Ms, double MedianUs, int Writes, int Commits, double LongestCommitMs, int Gen0, int Gen1, int Gen2, bool Lost, long EndFrameBytes)
    {
        public double RealTime => GameSeconds / (WallMs / 1000);
        public double BytesPerFrame => Frames == 0 ? 0 : Bytes / (double)Frames;
        public string Store => Memory ? "memory" : "SQLite";
    }

    sealed class Bench(string map) : IDisposable
    {
        readonly AssetDatabase _assets = GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank());
        readonly GameSettings _settings = GameSetup.LoadSettings(GameSetup.FindAssetsDir());
        public readonly MapPlan Plan = Maps.Plan(Maps.All.Single(s => s.Name == map));
        readonly double[] _times = new double[20_000];

        // The worlds the steady races run in, one per store, kept from race to race as a player's
        // game keeps its world from one race to the next (each race loads the map again on a store
        // set back to the same values).
        readonly Dictionary<bool, (HeadlessHost Host, CountingStore Store, IPlayerStore Inner, SqliteStore? Sqlite, string Dir)> _kept = new();

        static void Reset(IPlayerStore store)
        {
            store.DeleteAll();
            foreach (var (k, v) in new[] { ("Coin", 500), ("Shield", 5), ("SlowMo", 5), ("ShieldPrice", 100), ("SlowMoPrice", 80), ("Tutorial", 1) })
                store.SetInt(k, v);
            store.SetString("Control", "LeftRight");
            store.Commit();
        }

        (HeadlessHost, CountingStore, IPlayerStore, SqliteStore?, string) NewWorld(bool memory)
        {
            var dir = Directory.CreateTempSubdirectory("swerve-race-bench-").FullName;
            SqliteStore? sqlite = memory ? null : SqliteStore.Open(Path.Combine(dir, "store.db"), _ => { });
            IPlayerStore inner = sqlite ?? (IPlayerStore)new MemoryStore();
            var counting = new CountingStore(inner);
            var host = new HeadlessHost(_assets, counting, 1);
            GameServices.Install(host.World, _settings);
            return (host, counting, inner, sqlite, dir);
        }

        public void Dispose()
        {
            foreach (var (_, store, _, sqlite, dir) in _kept.Values)
            {
                sqlite?.Dispose();
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
            _kept.Clear();
        }

        /// <summary>One race; <paramref name="fresh"/>: in a world of its own (the first race of a
        /// process), else in the store's kept world.</summary>
        public Race RunOne(bool memory, bool fresh = false, Action<Engine.Physics.Collider, Engine.Physics.PhysicsWorld>? probe = null)
        {
            var made = !fresh && _kept.TryGetValue(memory, out var kept) ? kept : NewWorld(memory);
            if (!fresh) _kept[memory] = made;
            var (host, counting, inner, sqlite, dir) = made;
            try
            {
                Reset(inner);
                host.Boot(map);
                host.Step();
                var world = host.World;
                var race = world.FindComponents<MapMenuHandler>().Single();
                var car = world.Find("Player")!.GetComponent<CarEngine>()!;
                var bot = new LaneBot(Plan, car);
                race.StartRace();
                host.Step();
                int frames = 0, allocating = 0;
                double start = world.Time.UnscaledTime;
                int writes0 = counting.Writes;
                counting.StartRace();
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                long last = bytes0, endFrame = 0;
                long t0 = Stopwatch.GetTimestamp();
                while (!race.mapFinished && !car.Lose && frames < _times.Length)
                {
                    bot.Drive();
                    long a = Stopwatch.GetTimestamp();
                    host.Step();
                    long b = Stopwatch.GetTimestamp();
                    _times[frames++] = (b - a) * 1000.0 / Stopwatch.Frequency;
                    if (probe != null && car.CarObject?.GetComponent<Engine.Physics.BoxCollider>() is { } box) probe(box, world.Physics);
                    long now = GC.GetAllocatedBytesForCurrentThread();
                    if (now != last) allocating++;
                    endFrame = now - last;
                    last = now;
                }
                long t1 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                int c0 = GC.CollectionCount(0) - g0, c1 = GC.CollectionCount(1) - g1, c2 = GC.CollectionCount(2) - g2;
                double game = world.Time.UnscaledTime - start;
                var sorted = _times.AsSpan(0, frames);
                sorted.Sort();
                return new Race(memory, game, (t1 - t0) * 1000.0 / Stopwatch.Frequency, frames, bytes, allocating,
                    frames > 0 ? sorted[^1] : 0, frames > 0 ? sorted[(int)(frames * 0.99)] : 0, frames > 0 ? sorted[frames / 2] * 1000 : 0,
                    counting.Writes - writes0, counting.Commits, counting.LongestCommitMs, c0, c1, c2, car.Lose, endFrame);
            }
            finally
            {
                if (fresh)
                {
                    sqlite?.Dispose();
                    try { Directory.Delete(dir, true); } catch (IOException) { }
                }
            }
        }

        /// <summary>Races, the stores taking turns, until each store's last three races lie within
        /// 5 % of each other and the runtime compiled no new method over the last four races (tiered
        /// compilation has settled: before that the last races can agree while the hot code still
        /// runs at its first tier).</summary>
        public int Warm(Action<Race>? each = null)
        {
            var wall = new Dictionary<bool, List<double>> { [false] = new(), [true] = new() };
            int n = 0;
            var compiled = new List<long>();
            while (n < MaxWarmRaces)
            {
                foreach (bool memory in new[] { n % 4 < 2, n % 4 >= 2 })
                {
                    var r = RunOne(memory);
                    each?.Invoke(r);
                    wall[memory].Add(r.WallMs);
                    n++;
                }
                compiled.Add(System.Runtime.JitInfo.GetCompiledMethodCount());
                bool settled = compiled.Count > 2 && compiled[^1] == compiled[^3];
                if (n >= MinWarmRaces && settled && Steady(wall[false]) && Steady(wall[true])) break;
            }
            return n;

            static bool Steady(List<double> xs)
            {
                if (xs.Count < 3) return false;
                var last = xs.TakeLast(3).ToList();
                return last.Max() <= last.Min() * 1.05;
            }
        }

        /// <summary><paramref name="pairs"/> races on each store, taking turns (and turning the order round each pair).</summary>
        public List<Race> Measure(int pairs)
        {
            var races = new List<Race>();
            for (int i = 0; i < pairs; i++)
            {
                bool memoryFirst = i % 2 == 1;
                races.Add(RunOne(memoryFirst));
                races.Add(RunOne(!memoryFirst));
            }
            return races;
        }
    }

    const string Header = "store    game s  wall ms  × real time  frames  bytes/frame  alloc frames  gen0/1/2  median µs  longest ms  p99 ms  writes  end-frame B  commits  longest commit ms";

    static string Row(Race r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Store,-7}  {r.GameSeconds,6:0.0}  {r.WallMs,7:0.0}  {r.RealTime,11:0}  {r.Frames,6}  {r.BytesPerFrame,11:0.0}  {r.AllocatingFrames,12}  {r.Gen0,3}/{r.Gen1}/{r.Gen2}  {r.MedianUs,9:0.00}  {r.LongestMs,10:0.000}  {r.P99Ms,6:0.000}  {r.Writes,6}  {r.EndFrameBytes,11}  {r.Commits,7}  {r.LongestCommitMs,17:0.000}{(r.Lost ? "  LOST" : "")}");

    static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    public static void Run(string map, int runs)
    {
        using var bench = new Bench(map);
        Console.WriteLine($"{map}: {bench.Plan.Map.Length} long, {bench.Plan.Rows.Count} rows; races driven by the lane bot, 1/60 s frames");
        Console.WriteLine(Header);
        var first = bench.RunOne(memory: false, fresh: true);
        Console.WriteLine(Row(first) + "   <- first race of the process");
        int warm = bench.Warm();
        Console.WriteLine($"steady after {warm + 1} races; counted races, the stores taking turns:");
        var races = bench.Measure(runs);
        foreach (var r in races) Console.WriteLine(Row(r));
        foreach (bool memory in new[] { true, false })
        {
            var rs = races.Where(r => r.Memory == memory).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"median {(memory ? "memory" : "SQLite")}: {Median(rs.Select(r => r.RealTime)):0}× real time, {Median(rs.Select(r => r.MedianUs)):0.00} µs a frame, {Median(rs.Select(r => r.BytesPerFrame)):0.0} bytes a frame, longest frame {rs.Max(r => r.LongestMs):0.000} ms, longest commit {rs.Max(r => r.LongestCommitMs):0.000} ms, {rs.Sum(r => r.Gen0 + r.Gen1 + r.Gen2)} collections in {rs.Count} races"));
        }
    }

    /// <summary>One JSON line: the first race of the process, ten steady races per store (medians),
    /// the per-object cost of a fixed step on a track of animated obstacles against a plain loop,
    /// the car's trigger query in a race (grid and every collider), and the data load against a
    /// bare JSON parse of the same files.</summary>
    public static void Report(string map)
    {
        using var bench = new Bench(map);
        var first = bench.RunOne(memory: false, fresh: true);
        int warm = bench.Warm();
        var races = bench.Measure(10);
        var (ours, plain) = ObstacleStep.Measure();
        var (liveQuery, bruteQuery) = ReportProbes.Queries(probe => bench.RunOne(memory: true, probe: probe));
        var (dataLoad, jsonParse) = ReportProbes.Data();
        var inv = CultureInfo.InvariantCulture;
        string Store(bool memory)
        {
            var rs = races.Where(r => r.Memory == memory).ToList();
            return string.Create(inv, $"{{\"realTime\":{Median(rs.Select(r => r.RealTime)):0},\"frameUs\":{Median(rs.Select(r => r.MedianUs)):0.000},\"bytesPerFrame\":{rs.Max(r => r.BytesPerFrame):0.0},\"allocatingFrames\":{rs.Sum(r => r.AllocatingFrames)},\"endFrameBytes\":{rs.Max(r => r.EndFrameBytes)},\"collections\":{rs.Sum(r => r.Gen0 + r.Gen1 + r.Gen2)},\"longestFrameMs\":{rs.Max(r => r.LongestMs):0.000},\"p99FrameMs\":{Median(rs.Select(r => r.P99Ms)):0.000},\"writes\":{rs[0].Writes},\"commits\":{Median(rs.Select(r => (double)r.Commits)):0},\"longestCommitMs\":{rs.Max(r => r.LongestCommitMs):0.000},\"races\":{rs.Count},\"lost\":{rs.Count(r => r.Lost)}}}");
        }
        Console.WriteLine(string.Create(inv,
            $"{{\"map\":\"{map}\",\"warmRaces\":{warm + 1},\"firstRace\":{{\"store\":\"sqlite\",\"realTime\":{first.RealTime:0},\"bytesPerFrame\":{first.BytesPerFrame:0.0},\"collections\":{first.Gen0 + first.Gen1 + first.Gen2},\"longestFrameMs\":{first.LongestMs:0.000}}},\"steady\":{{\"memory\":{Store(true)},\"sqlite\":{Store(false)}}},\"obstacleStepNsPerObject\":{ours:0.0},\"plainLoopNsPerObject\":{plain:0.0},\"liveQueryNs\":{liveQuery:0.0},\"bruteQueryNs\":{bruteQuery:0.0},\"dataLoadMs\":{dataLoad:0.0},\"jsonParseMs\":{jsonParse:0.0}}}"));
    }

    /// <summary>The report's liveQueryNs and bruteQueryNs alone, one line a round (and a loop of
    /// races with queries for a profiler to sample).</summary>
    public static void Queries(string map, int rounds)
    {
        using var bench = new Bench(map);
        for (int i = 0; i < rounds; i++)
        {
            var (live, brute) = ReportProbes.Queries(probe => bench.RunOne(memory: true, probe: probe));
            Console.WriteLine(FormattableString.Invariant($"liveQueryNs {live:0.0}  bruteQueryNs {brute:0.0}"));
        }
    }

    /// <summary>Counts the writes that reach the store, and times the end-of-frame commits that
    /// have something to write (the store's share of a long frame).</summary>
    sealed class CountingStore : IPlayerStore
    {
        readonly IPlayerStore _inner;
        public int Writes, Commits;
        public double LongestCommitMs;
        public CountingStore(IPlayerStore inner) => _inner = inner;
        public int GetInt(string key) => _inner.GetInt(key);
        public long Changes => _inner.Changes;
        public void SetInt(string key, int value) { Writes++; _inner.SetInt(key, value); }
        public string GetString(string key) => _inner.GetString(key);
        public void SetString(string key, string value) { Writes++; _inner.SetString(key, value); }
        public void DeleteAll() => _inner.DeleteAll();
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void Save() => _inner.Save();
        public SaveHold HoldSaves() => _inner.HoldSaves();
        public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => _inner.Snapshot();
        public void StartRace() => (Commits, LongestCommitMs) = (0, 0);
        public void Commit()
        {
            if (!_inner.HasPending) { _inner.Commit(); return; }
            long start = Stopwatch.GetTimestamp();
            _inner.Commit();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Commits++;
            if (ms > LongestCommitMs) LongestCommitMs = ms;
        }
        public bool HasPending => _inner.HasPending;
        public StoreProblem? Problem => _inner.Problem;
        public IStoreTable Table(string name) => _inner.Table(name);
    }
}
