namespace Swerve.Engine.Storage;

/// <summary>An <see cref="IPlayerStore"/> that lives only in memory, with the same rules as the
/// on-disk store (missing keys read 0 / "", one type per key). For tests and tools.</summary>
public sealed class MemoryStore : IPlayerStore
{
    private readonly StoreValues _values = new();
    private readonly Lock _gate = new();

    public int GetInt(string key) { lock (_gate) return _values.GetInt(key); }

    public string GetString(string key) { lock (_gate) return _values.GetString(key); }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            _values.IntWouldChange(key, value);
            _values.PutInt(key, value);
        }
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            _values.StringWouldChange(key, value);
            _values.PutString(key, value);
        }
    }

    public void DeleteAll() { lock (_gate) _values.Clear(); }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values.Remove(key);
    }

    public void Save() { }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() { lock (_gate) return _values.Snapshot(); }
}
