using System.Diagnostics;
using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Race;
using Swerve.Game.Sounds;
using Swerve.Game.Track;
using Swerve.MapBuilder;

namespace Swerve.Bench;

/// <summary>
/// A whole race of one map, headless, at the fixed 1/60 s of a scripted run, driven by the lane
/// bot, on a real SQLite store (every coin and rank point is a committed write). Each run opens
/// the map on a fresh store, starts the race and times every frame until the win is settled. The
/// first run warms the code up and is not counted.
/// </summary>
static class RaceBenchmark
{
    public static void Run(string map, int runs)
    {
        Run(map, runs, memory: false);
        Run(map, runs, memory: true);
    }

    static void Run(string map, int runs, bool memory)
    {
        var assets = GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank());
        var settings = GameSetup.LoadSettings(GameSetup.FindAssetsDir());
        var plan = Maps.Plan(Maps.All.Single(s => s.Name == map));
        Console.WriteLine($"{map}: {plan.Map.Length} long, {plan.Rows.Count} rows; a race driven by the lane bot, 1/60 s frames, {(memory ? "memory store" : "SQLite store")}");
        Console.WriteLine("run  game s  wall ms  × real time  frames  bytes/frame  longest ms  p99 ms  store writes");
        for (int run = 0; run <= runs; run++)
        {
            var dir = Directory.CreateTempSubdirectory("swerve-race-bench-").FullName;
            try
            {
                using var store = SqliteStore.Open(Path.Combine(dir, "store.db"), _ => { });
                foreach (var (k, v) in new[] { ("Coin", 500), ("Shield", 5), ("SlowMo", 5), ("ShieldPrice", 100), ("SlowMoPrice", 80), ("Tutorial", 1) })
                    store.SetInt(k, v);
                store.SetString("Control", "LeftRight");
                var counting = new CountingStore(memory ? Copy(store) : store);
                var host = new HeadlessHost(assets, counting, 1);
                GameServices.Install(host.World, settings);
                host.Boot(map);
                host.Step();
                var world = host.World;
                var race = world.FindComponents<MapMenuHandler>().Single();
                var car = world.Find("Player")!.GetComponent<CarEngine>()!;
                var bot = new LaneBot(plan, car);
                race.StartRace();
                host.Step();
                var times = new List<double>(6000);
                double start = world.Time.UnscaledTime;
                int writes0 = counting.Writes;
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = new Stopwatch();
                var total = Stopwatch.StartNew();
                while (!race.mapFinished && !car.Lose)
                {
                    bot.Drive();
                    sw.Restart();
                    host.Step();
                    times.Add(sw.Elapsed.TotalMilliseconds);
                }
                total.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                double game = world.Time.UnscaledTime - start;
                if (car.Lose) { Console.WriteLine($"run {run}: the bot crashed at z {car.Transform.Position.Z:0}"); continue; }
                if (run == 0) { Console.WriteLine($"warm-up: {game:0.0} game s in {total.Elapsed.TotalMilliseconds:0} ms"); continue; }
                times.Sort();
                Console.WriteLine($"{run,3}  {game,6:0.0}  {total.Elapsed.TotalMilliseconds,7:0}  {game / total.Elapsed.TotalSeconds,10:0}  {times.Count,6}  {bytes / (double)times.Count,11:0}  {times[^1],10:0.000}  {times[(int)(times.Count * 0.99)],6:0.000}  {counting.Writes - writes0,12}");
            }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }
    }

    static MemoryStore Copy(IPlayerStore from)
    {
        var m = new MemoryStore();
        foreach (var (k, v) in from.Snapshot()) { if (v is int i) m.SetInt(k, i); else m.SetString(k, (string)v); }
        return m;
    }

    /// <summary>Counts the writes that reach the store.</summary>
    sealed class CountingStore : IPlayerStore
    {
        readonly IPlayerStore _inner;
        public int Writes;
        public CountingStore(IPlayerStore inner) => _inner = inner;
        public int GetInt(string key) => _inner.GetInt(key);
        public void SetInt(string key, int value) { Writes++; _inner.SetInt(key, value); }
        public string GetString(string key) => _inner.GetString(key);
        public void SetString(string key, string value) { Writes++; _inner.SetString(key, value); }
        public void DeleteAll() => _inner.DeleteAll();
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void Save() => _inner.Save();
        public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => _inner.Snapshot();
    }
}
