namespace Swerve.Engine.Storage;

/// <summary>
/// The in-memory key table shared by <see cref="MemoryStore"/> and <see cref="SqliteStore"/>, so
/// both apply exactly the same rules: missing keys read 0 / "", and a key found holding the other
/// type reads as missing, is told once through <see cref="Warn"/>, and takes the new type at its
/// next write. Not thread-safe; callers serialise access.
/// </summary>
internal sealed class StoreValues
{
    /// <summary>One stored value: a string when <see cref="Str"/> is not null, else the int.</summary>
    internal readonly record struct Value(int Int, string? Str)
    {
        public bool IsString => Str is not null;
    }

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private HashSet<string>? _warned;

    /// <summary>Where a key read with the other type is told (once per key).</summary>
    public Action<string>? Warn { get; set; }

    public int Count => _values.Count;

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var v)) return 0;
        if (v.IsString) { Mismatch(key, held: "a string", used: "an integer"); return 0; }
        return v.Int;
    }

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var v)) return "";
        if (!v.IsString) { Mismatch(key, held: "an integer", used: "a string"); return ""; }
        return v.Str!;
    }

    /// <summary>False when <paramref name="key"/> already holds exactly this int (a key of the other type always changes).</summary>
    public bool IntWouldChange(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return !_values.TryGetValue(key, out var v) || v.IsString || v.Int != value;
    }

    /// <summary>False when <paramref name="key"/> already holds exactly this string.</summary>
    public bool StringWouldChange(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        return !_values.TryGetValue(key, out var v) || !v.IsString || !string.Equals(v.Str, value, StringComparison.Ordinal);
    }

    // Goes up after every change of the table (written under the callers' lock, read without it).
    private long _changes;

    /// <summary>How many times the table changed (see <see cref="IPlayerStore.Changes"/>); safe to read without the callers' lock.</summary>
    public long Changes => Volatile.Read(ref _changes);

    public void PutInt(string key, int value) { _values[key] = new Value(value, null); Changed(); }
    public void PutString(string key, string value) { _values[key] = new Value(0, value); Changed(); }
    public bool TryGet(string key, out Value value) => _values.TryGetValue(key, out value);
    public bool Contains(string key) => _values.ContainsKey(key);
    public void Remove(string key) { _values.Remove(key); Changed(); }
    public void Clear() { _values.Clear(); Changed(); }

    private void Changed() => Volatile.Write(ref _changes, _changes + 1);
    public Dictionary<string, Value>.KeyCollection Keys => _values.Keys;

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var list = new List<KeyValuePair<string, object>>(_values.Count);
        foreach (var (key, v) in _values)
            list.Add(new(key, v.IsString ? v.Str! : v.Int));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    private void Mismatch(string key, string held, string used)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key))
            Warn?.Invoke($"the key '{key}' holds {held} where the game reads {used}; it counts as missing until it is written again");
    }
}

/// <summary>The rows of one of the game's own tables, in memory (shared by both stores).</summary>
internal sealed class StoreRows
{
    /// <summary>A row: text when <see cref="Blob"/> is null.</summary>
    internal readonly record struct Row(string? Text, byte[]? Blob);

    private readonly Dictionary<string, Row> _rows = new(StringComparer.Ordinal);

    public bool TryGet(string key, out Row row) => _rows.TryGetValue(key, out row);
    public void Put(string key, Row row) => _rows[key] = row;
    public bool Remove(string key) => _rows.Remove(key);

    public string? GetText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _rows.TryGetValue(key, out var r) && r.Blob is null ? r.Text : null;
    }

    public byte[]? GetBlob(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _rows.TryGetValue(key, out var r) && r.Blob is not null ? r.Blob.ToArray() : null;
    }

    public IReadOnlyList<string> Keys()
    {
        var keys = _rows.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>Table names are code names, so they can stand in SQL as they are.</summary>
    public static void CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        bool ok = name.Length is >= 1 and <= 32 && name[0] is >= 'a' and <= 'z';
        foreach (char c in name) ok &= c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_';
        if (!ok) throw new ArgumentException($"A store table name is lower-case letters, digits and '_', starting with a letter, at most 32 long; not '{name}'.", nameof(name));
    }
}
