using BenchmarkDotNet.Running;
using Swerve.Bench;

// dotnet run -c Release --project bench/Swerve.Bench -- store-latency [folder]
//     plain per-write latency of the store and of a bare SQLite loop (median, p99, max).
// dotnet run -c Release --project bench/Swerve.Bench -- race [map] [runs]
//     a whole race of a map (default Map-10) driven by the lane bot on a real store: game seconds
//     per wall-clock second, managed bytes allocated per racing frame, and the longest frame.
// dotnet run -c Release --project bench/Swerve.Bench -- [BenchmarkDotNet arguments, e.g. --filter '*Store*']
if (args is ["store-latency", ..])
{
    StoreLatency.Run(args.Length > 1 ? args[1] : null);
    return;
}
if (args is ["race", ..])
{
    RaceBenchmark.Run(args.Length > 1 ? args[1] : "Map-10", args.Length > 2 ? int.Parse(args[2]) : 5);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
