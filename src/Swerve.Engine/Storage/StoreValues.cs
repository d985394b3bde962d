namespace Swerve.Engine.Storage;

/// <summary>
/// The in-memory key table shared by <see cref="MemoryStore"/> and <see cref="SqliteStore"/>, so
/// both apply exactly the same rules: missing keys read 0 / "", and a key keeps one type.
/// Not thread-safe; callers serialise access.
/// </summary>
internal sealed class StoreValues
{
    /// <summary>One stored value: a string when <see cref="Str"/> is not null, else the int.</summary>
    internal readonly record struct Value(int Int, string? Str)
    {
        public bool IsString => Str is not null;
    }

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var v)) return 0;
        if (v.IsString) throw Mismatch(key, held: "string", used: "int");
        return v.Int;
    }

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var v)) return "";
        if (!v.IsString) throw Mismatch(key, held: "int", used: "string");
        return v.Str!;
    }

    /// <summary>Checks that <paramref name="key"/> may take an int; false when it already holds exactly <paramref name="value"/>.</summary>
    public bool IntWouldChange(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var v)) return true;
        if (v.IsString) throw Mismatch(key, held: "string", used: "int");
        return v.Int != value;
    }

    /// <summary>Checks that <paramref name="key"/> may take a string; false when it already holds exactly <paramref name="value"/>.</summary>
    public bool StringWouldChange(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (!_values.TryGetValue(key, out var v)) return true;
        if (!v.IsString) throw Mismatch(key, held: "int", used: "string");
        return !string.Equals(v.Str, value, StringComparison.Ordinal);
    }

    public void PutInt(string key, int value) => _values[key] = new Value(value, null);
    public void PutString(string key, string value) => _values[key] = new Value(0, value);
    public bool Contains(string key) => _values.ContainsKey(key);
    public void Remove(string key) => _values.Remove(key);
    public void Clear() => _values.Clear();

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var list = new List<KeyValuePair<string, object>>(_values.Count);
        foreach (var (key, v) in _values)
            list.Add(new(key, v.IsString ? v.Str! : v.Int));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    private static StoreTypeException Mismatch(string key, string held, string used) =>
        new($"Store key '{key}' holds {Article(held)} {held}; it cannot be used as {Article(used)} {used}.");

    private static string Article(string type) => type == "int" ? "an" : "a";
}
