/*
 * Keeps keys in one StoreValues and each named table in its own StoreRows, with nothing written to
 * disk. A write lands in these objects directly, so reads see it at once and Commit and Save have
 * nothing left to do. One lock, shared by the keys and the tables, guards reads and writes alike;
 * only the change count is read outside it.
 */
namespace Swerve.Engine.Storage;

/// <summary>An <see cref="IPlayerStore"/> that lives only in memory, with the same rules as the
/// on-disk store (missing keys read 0 / "", one type per key, the game's own tables). Its commits
/// never fail. For tests and tools.</summary>
public sealed class MemoryStore : IPlayerStore
{
    private readonly StoreValues _values = new();
    private readonly Dictionary<string, MemoryTable> _tables = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <param name="warn">Where a key read with the other type is told, once per key.</param>
    public MemoryStore(Action<string>? warn = null) => _values.Warn = warn;

    public int GetInt(string key) { lock (_gate) return _values.GetInt(key); }

    public string GetString(string key) { lock (_gate) return _values.GetString(key); }

    public long Changes => _values.Changes;

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            // A write that would leave the value as it is stops here, so setting 5 over a stored 5
            // never reaches PutInt.
            if (_values.IntWouldChange(key, value)) _values.PutInt(key, value);
        }
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            if (_values.StringWouldChange(key, value)) _values.PutString(key, value);
        }
    }

    /// <summary>
    /// Clears the keys only: _tables is left alone, so table rows survive, as the interface
    /// requires.
    /// </summary>
    public void DeleteAll() { lock (_gate) _values.Clear(); }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values.Remove(key);
    }

    public void Save() { }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() { lock (_gate) return _values.Snapshot(); }

    public void Commit() { }

    public bool HasPending => false;

    public StoreProblem? Problem => null;

    public IStoreTable Table(string name)
    {
        StoreRows.CheckName(name);
        lock (_gate)
        {
            // Creating under the lock gives two threads asking for the same new name one shared
            // table, and later calls return that same instance.
            if (!_tables.TryGetValue(name, out var table)) _tables[name] = table = new MemoryTable(name, _gate);
            return table;
        }
    }

    private sealed class MemoryTable(string name, Lock gate) : IStoreTable
    {
        private readonly StoreRows _rows = new();

        public string Name => name;
        public string? GetText(string key) { lock (gate) return _rows.GetText(key); }
        public byte[]? GetBlob(string key) { lock (gate) return _rows.GetBlob(key); }

        public void SetText(string key, string value)
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(value);
            // A row is a pair with one side filled: text first here, bytes second in SetBlob, so
            // writing one kind replaces the other.
            lock (gate) _rows.Put(key, new(value, null));
        }

        public void SetBlob(string key, ReadOnlySpan<byte> value)
        {
            ArgumentNullException.ThrowIfNull(key);
            // The span may cover a buffer the caller reuses, so the row keeps its own array.
            lock (gate) _rows.Put(key, new(null, value.ToArray()));
        }

        public bool Delete(string key)
        {
            ArgumentNullException.ThrowIfNull(key);
            lock (gate) return _rows.Remove(key);
        }

        public IReadOnlyList<string> Keys() { lock (gate) return _rows.Keys(); }
    }
}
