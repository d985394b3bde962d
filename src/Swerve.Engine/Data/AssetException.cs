namespace Swerve.Engine.Data;

/// <summary>The game data has problems; every problem found is listed, each as
/// "file:line:column: message" (past the first couple of hundred, a last line says how many more
/// there were: <see cref="Total"/> counts them all).</summary>
public sealed class AssetException(IReadOnlyList<string> problems, int total = 0)
    : Exception(problems.Count == 1 ? problems[0] : $"{Math.Max(total, problems.Count)} problems in the game data:\n" + string.Join("\n", problems))
{
    /// <summary>A broken file can hold millions of bad members; the first ones tell the story.</summary>
    public const int ListedAtMost = 200;

    public IReadOnlyList<string> Problems { get; } = problems;
    /// <summary>How many problems were found.</summary>
    public int Total { get; } = Math.Max(total, problems.Count);
}
