namespace Swerve.Engine.Data;

/// <summary>The game data has problems; every problem found is listed, each as
/// "file:line:column: message".</summary>
public sealed class AssetException(IReadOnlyList<string> problems)
    : Exception(problems.Count == 1 ? problems[0] : $"{problems.Count} problems in the game data:\n" + string.Join("\n", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
