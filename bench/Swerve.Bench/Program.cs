using BenchmarkDotNet.Running;
using Swerve.Bench;

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
