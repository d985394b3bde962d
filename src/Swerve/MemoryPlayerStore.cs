/*
 * Keeps integers and strings in one dictionary in memory, so Save has nothing to write. A key
 * holds one type until DeleteKey or DeleteAll removes it: the setters pass through Check before
 * writing, and the getters throw StoreTypeException when the key holds the other type. Reading a
 * missing key gives a default and adds nothing.
 */
using Swerve.Engine.Storage;

namespace Swerve;

/// <summary>A store that lives only as long as the run (until the persistent store is wired in).</summary>
public sealed class MemoryPlayerStore : IPlayerStore
{
    readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v is int i ? i : throw new StoreTypeException($"'{key}' holds a string") : 0;
    public void SetInt(string key, int value) { Check<int>(key); _values[key] = value; }
    public string GetString(string key) => _values.TryGetValue(key, out var v) ? v as string ?? throw new StoreTypeException($"'{key}' holds an integer") : "";
    public void SetString(string key, string value) { Check<string>(key); _values[key] = value; }
    public void DeleteAll() => _values.Clear();
    public void DeleteKey(string key) => _values.Remove(key);
    public void Save() { }
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => _values.ToList();

    /// <summary>
    /// A missing key passes, so the first write fixes its type.
    /// </summary>
    void Check<T>(string key)
    {
        if (_values.TryGetValue(key, out var v) && v is not T) throw new StoreTypeException($"'{key}' holds a {(v is int ? "integer" : "string")}");
    }
}
