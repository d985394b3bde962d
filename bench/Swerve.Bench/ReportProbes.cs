using System.Diagnostics;
using System.Text.Json;
using Swerve.Engine.Data;
using Swerve.Engine.Physics;
using Swerve.Game;
using Swerve.Game.Sounds;

namespace Swerve.Bench;

/// <summary>
/// The parts of the race report measured beside the races: the car's trigger query during a race
/// (through the grid and by testing every collider, the car left where it is), and the data load
/// against a bare JSON parse of the same files, in the same process.
/// </summary>
static class ReportProbes
{
    const int QueriesPerSample = 200, FramesBetweenSamples = 20, Repeats = 7;

    /// <summary>Medians over the samples of one race, in ns a query; every sample's hits through
    /// the grid must be those of testing every collider (else it throws). The game's own query
    /// (its trigger pairs) runs every step of every race, but the probe's calls run only here: the
    /// runtime starts them at its first tier and recompiles them only once a pause in new code
    /// has let it count their calls, which one race is too short for. So the probe races again,
    /// a pause before each, until the live figures of the last three races lie within 5 % of each
    /// other (at most twelve races), and gives the last.</summary>
    public static (double Live, double Brute) Queries(Action<Action<Collider, PhysicsWorld>> race)
    {
        var lives = new List<double>();
        var last = (Live: double.NaN, Brute: double.NaN);
        while (lives.Count < MaxProbeRaces)
        {
            Thread.Sleep(ProbePauseMs);
            last = ProbeRace(race);
            lives.Add(last.Live);
            if (lives.Count >= 3 && lives.TakeLast(3).Max() <= lives.TakeLast(3).Min() * 1.05) break;
        }
        return last;
    }

    const int MaxProbeRaces = 12, ProbePauseMs = 250;

    static (double Live, double Brute) ProbeRace(Action<Action<Collider, PhysicsWorld>> race)
    {
        var live = new List<double>();
        var brute = new List<double>();
        var grid = new List<Collider>(64);
        var all = new List<Collider>(64);
        int frame = 0;
        race((car, physics) =>
        {
            if (frame++ % FramesBetweenSamples != 0) return;
            live.Add(Time(() => physics.Overlaps(car, grid)));
            brute.Add(Time(() => physics.OverlapsBruteForce(car, all)));
            if (!grid.ToHashSet().SetEquals(all))
                throw new InvalidOperationException($"frame {frame}: the grid found {grid.Count} colliders, testing every one {all.Count}");
        });
        return (Median(live), Median(brute));

        static double Time(Func<int> query)
        {
            query();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < QueriesPerSample; i++) query();
            return Stopwatch.GetElapsedTime(t0).TotalNanoseconds / QueriesPerSample;
        }
    }

    /// <summary>Medians in ms: the game's data load, and a bare parse of the same files' bytes.</summary>
    public static (double Load, double Parse) Data()
    {
        var dir = GameSetup.FindAssetsDir();
        var sounds = new SoundBank();
        var files = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories);
        var load = new List<double>();
        var parse = new List<double>();
        for (int r = 0; r < Repeats; r++)
        {
            GC.Collect();
            long t0 = Stopwatch.GetTimestamp();
            AssetDatabase assets = GameSetup.LoadAssets(dir, sounds);
            load.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            GC.KeepAlive(assets);
            GC.Collect();
            t0 = Stopwatch.GetTimestamp();
            foreach (var f in files)
                using (JsonDocument.Parse(File.ReadAllBytes(f))) { }
            parse.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return (Median(load), Median(parse));
    }

    static double Median(List<double> xs)
    {
        if (xs.Count == 0) return 0;
        xs.Sort();
        return xs.Count % 2 == 1 ? xs[xs.Count / 2] : (xs[xs.Count / 2 - 1] + xs[xs.Count / 2]) / 2;
    }
}
