namespace Swerve.Engine.Core;

/// <summary>
/// The development log: one line per event on standard output (or wherever the host sends it).
/// Tests read the lines back from <see cref="Lines"/>.
/// </summary>
public sealed class GameLog
{
    readonly List<string> _lines = new();
    readonly Action<string>? _sink;

    public GameLog(Action<string>? sink = null) => _sink = sink;

    /// <summary>A log that writes to standard output.</summary>
    public static GameLog Console() => new(line => System.Console.Out.WriteLine(line));

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>How many lines are kept for <see cref="Lines"/>; older ones are dropped.</summary>
    public int Keep { get; set; } = 10_000;

    public void Info(string line)
    {
        if (_lines.Count >= Keep) _lines.RemoveRange(0, _lines.Count / 2);
        _lines.Add(line);
        _sink?.Invoke(line);
    }

    public void Warn(string line) => Info("warning: " + line);
    public void Error(string line) => Info("error: " + line);
}
