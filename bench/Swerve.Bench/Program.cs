using System.Globalization;
using BenchmarkDotNet.Running;
using Swerve.Bench;

// dotnet run -c Release --project bench/Swerve.Bench -- store-latency [folder]
//     plain per-write latency of the store and of a bare SQLite loop (median, p99, max).
// dotnet run -c Release --project bench/Swerve.Bench -- race [map] [runs]
//     whole races of a map (default Map-10) driven by the lane bot, SQLite and memory stores
//     interleaved: the first race of the process, then steady races once warm (game seconds per
//     wall-clock second, bytes per racing frame, collections, longest and p99 frame, store writes).
// dotnet run -c Release --project bench/Swerve.Bench -- report [map]
//     one JSON line of the headline figures (steady and first-race real-time factors, bytes per
//     racing frame, frames that allocated, the bytes of the frame that settles the race (it writes
//     the new record row), collections, longest frame, per-object step cost) for scripts.
// dotnet run -c Release --project bench/Swerve.Bench -- dense [map] [factor] [races]
//     a race as built against one with factor times the objects on the same stretch (linear growth).
// dotnet run -c Release --project bench/Swerve.Bench -- obstacles
//     the per-object cost of one fixed step on a track of 5,000 animated obstacles, beside a plain loop.
// dotnet run -c Release --project bench/Swerve.Bench -- obstacles-floor [by-kind]
//     the game's obstacle arithmetic alone on plain arrays (what the race must keep), in creation
//     order or kind after kind, beside the plain loop.
// dotnet run -c Release --project bench/Swerve.Bench -- record-script [map] [file] | trace [map] [file] [every-frame]
//     record a bot-driven race of a fresh install as an input script; replay one and print a
//     fingerprint of every frame's placements and the store (bench/race-check.sh).
// dotnet run -c Release --project bench/Swerve.Bench -- data-load [repeats]
//     reading and checking the game data with one 50 MB file (many members, a duplicate member,
//     many objects) beside the real assets alone (median and best of the repeats).
// dotnet run -c Release --project bench/Swerve.Bench -- ghost-size [map]
//     the stored size of the ghost a bot-won race of each map (or one) leaves.
// dotnet run -c Release --project bench/Swerve.Bench -- difficulty [seeds] [map]
//     each map (or one) raced by the human-like driver over the seeds (default 40) at reactions of
//     250 and 350 ms: one JSON line of win rates, mean progress at the crash and smallest slack.
// dotnet run -c Release --project bench/Swerve.Bench -- release [--native PATH] [--pairs N]
//     whole-process ratios of the native release build (ReleaseBench.cs): start to the first window
//     frame against a bare Raylib window, start to the end of the first headless Map-10 race, peak
//     memory of a windowed race native against JIT.
// dotnet run -c Release --project bench/Swerve.Bench -- data [rounds]
//     the report's dataLoadMs and jsonParseMs alone, one line a round (each the median of its loads).
// dotnet run -c Release --project bench/Swerve.Bench -- query [map] [rounds]
//     the report's liveQueryNs and bruteQueryNs alone, one line a round.
// dotnet run -c Release --project bench/Swerve.Bench -- [BenchmarkDotNet arguments, e.g. --filter '*Store*']
string Arg(int i, string fallback) => args.Length > i ? args[i] : fallback;
switch (args.FirstOrDefault())
{
    case "store-latency": StoreLatency.Run(args.Length > 1 ? args[1] : null); return;
    case "race": RaceBenchmark.Run(Arg(1, "Map-10"), int.Parse(Arg(2, "5"), CultureInfo.InvariantCulture)); return;
    case "report": RaceBenchmark.Report(Arg(1, "Map-10")); return;
    case "dense": DenseRace.Run(Arg(1, "Map-10"), int.Parse(Arg(2, "16"), CultureInfo.InvariantCulture), int.Parse(Arg(3, "5"), CultureInfo.InvariantCulture)); return;
    case "obstacles":
    {
        var (ours, plain) = ObstacleStep.Measure();
        Console.WriteLine(FormattableString.Invariant($"one fixed step with {ObstacleStep.Objects} animated obstacles: {ours:0.0} ns an object; the plain loop: {plain:0.0} ns ({ours / plain:0.00}×)"));
        return;
    }
    case "obstacles-floor": ObstacleFloor.Run(Arg(1, "") == "by-kind"); return;
    case "difficulty": Difficulty.Run(int.Parse(Arg(1, "40"), CultureInfo.InvariantCulture), args.Length > 2 ? args[2] : null); return;
    case "release": Environment.ExitCode = ReleaseBench.Run(args[1..]); return;
    case "ghost-size": GhostSize.Run(args.Length > 1 ? args[1] : null); return;
    case "record-script": RaceCheck.Record(Arg(1, "Map-10"), Arg(2, "bench/scripts/map10-race.txt")); return;
    case "data-load": DataLoadBenchmark.Run(int.Parse(Arg(1, "5"), CultureInfo.InvariantCulture)); return;
    case "data":
    {
        // The report's data figures alone, repeated (and a loop of loads for a profiler to sample).
        int rounds = int.Parse(Arg(1, "5"), CultureInfo.InvariantCulture);
        for (int i = 0; i < rounds; i++)
        {
            var (load, parse) = ReportProbes.Data();
            Console.WriteLine(FormattableString.Invariant($"dataLoadMs {load:0.0}  jsonParseMs {parse:0.0}  ({load / parse:0.00}×)"));
        }
        return;
    }
    case "query": RaceBenchmark.Queries(Arg(1, "Map-10"), int.Parse(Arg(2, "5"), CultureInfo.InvariantCulture)); return;
    case "trace": RaceCheck.Trace(Arg(1, "Map-10"), Arg(2, "bench/scripts/map10-race.txt"), Arg(3, "") == "every-frame"); return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
