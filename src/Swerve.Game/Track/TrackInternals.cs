using System.Runtime.CompilerServices;

// The track's working state (internal fields of the components) is read by the tests and benchmarks.
[assembly: InternalsVisibleTo("Swerve.Game.Tests")]
[assembly: InternalsVisibleTo("Swerve.Bench")]
