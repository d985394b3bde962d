namespace Swerve.Engine.Data;

/// <summary>The problems found in the game data so far, each one line "file:line:column: message".
/// <see cref="File"/> is the file being read, so a problem found in it only needs its place.</summary>
internal sealed class DataProblems
{
    const int Limit = AssetException.ListedAtMost;

    readonly List<string> _list = new();
    int _dropped;

    public string File = "";

    public int Count => _list.Count + _dropped;

    public void Add(string line)
    {
        if (_list.Count < Limit) _list.Add(OneLine.Of(line));
        else _dropped++;
    }

    public void At(int line, int column, string message) => Add($"{File}:{line}:{column}: {message}");
    public void At(JsonValue v, string message) => At(v.Line, v.Column, message);
    public void At(JsonMember m, string message) => At(m.Line, m.Column, message);
    public void At(SourceSpot spot, string message) => Add($"{spot}: {message}");

    public SourceSpot Spot(JsonValue v) => new(File, v.Line, v.Column);

    public IReadOnlyList<string> ToList() =>
        _dropped == 0 ? _list.ToArray() : _list.Append($"... and {_dropped} more problems").ToArray();
}
