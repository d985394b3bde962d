namespace Swerve.Engine.Core;

/// <summary>
/// The development log: one line per event. Progress lines (<see cref="Info"/>, such as
/// <c>scene: NAME</c>) go to one sink, warnings and errors to another: on the console standard
/// output and standard error. Tests read every line back from <see cref="Lines"/>.
/// </summary>
public sealed class GameLog
{
    readonly List<string> _lines = new();
    readonly Action<string>? _sink;
    readonly Action<string>? _problems;

    /// <param name="sink">Where progress lines go.</param>
    /// <param name="problems">Where warnings and errors go (default: <paramref name="sink"/>).</param>
    public GameLog(Action<string>? sink = null, Action<string>? problems = null)
    {
        _sink = sink;
        _problems = problems ?? sink;
    }

    /// <summary>A log that writes progress to standard output and warnings and errors to standard error.
    /// A line the console cannot take (a stream sent to a full disk) is dropped: the log never stops the game.</summary>
    public static GameLog Console() => new(line => WriteLine(System.Console.Out, line), line => WriteLine(System.Console.Error, line));

    static void WriteLine(TextWriter to, string line)
    {
        try { to.WriteLine(line); }
        catch (IOException) { }
    }

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>How many lines are kept for <see cref="Lines"/>; older ones are dropped.</summary>
    public int Keep { get; set; } = 10_000;

    public void Info(string line)
    {
        Add(line);
        _sink?.Invoke(line);
    }

    /// <summary>Something the player must know that is not a fault of the game (a damaged store set
    /// aside and its backup restored): written where warnings go, without their prefix.</summary>
    public void Notice(string line) => Problem(line);

    /// <summary>Development chatter (the board's "current : N"): kept in <see cref="Lines"/>, written
    /// out only when <see cref="Verbose"/> is set (the --verbose option).</summary>
    public void Debug(string line)
    {
        Add(line);
        if (Verbose) _sink?.Invoke(line);
    }

    /// <summary>Write <see cref="Debug"/> lines too.</summary>
    public bool Verbose { get; set; }

    public void Warn(string line) => Problem("warning: " + line);
    public void Error(string line) => Problem("error: " + line);

    void Problem(string line)
    {
        Add(line);
        _problems?.Invoke(line);
    }

    void Add(string line)
    {
        if (_lines.Count >= Keep) _lines.RemoveRange(0, _lines.Count / 2);
        _lines.Add(line);
    }
}
