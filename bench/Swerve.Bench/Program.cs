using BenchmarkDotNet.Running;
using Swerve.Bench;

// dotnet run -c Release --project bench/Swerve.Bench -- store-latency [folder]
//     plain per-write latency of the store and of a bare SQLite loop (median, p99, max).
// dotnet run -c Release --project bench/Swerve.Bench -- [BenchmarkDotNet arguments, e.g. --filter '*Store*']
if (args is ["store-latency", ..])
{
    StoreLatency.Run(args.Length > 1 ? args[1] : null);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
