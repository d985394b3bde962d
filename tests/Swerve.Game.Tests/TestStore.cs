/*
 * Holds a player's keys in a sorted dictionary and throws StoreTypeException when a key is read or
 * written as the other type, so a key must be deleted before it can change type.
 */
using Swerve.Engine.Storage;

namespace Swerve.Game.Tests;

/// <summary>A store in memory for tests, keeping each key's type like the real one.</summary>
public sealed class TestStore : IPlayerStore
{
    readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v is int i ? i : throw new StoreTypeException($"'{key}' holds a string") : 0;
    public void SetInt(string key, int value) { Check<int>(key); _values[key] = value; }
    public string GetString(string key) => _values.TryGetValue(key, out var v) ? v is string s ? s : throw new StoreTypeException($"'{key}' holds an integer") : "";
    public void SetString(string key, string value) { Check<string>(key); _values[key] = value; }
    public void DeleteAll() => _values.Clear();
    public void DeleteKey(string key) => _values.Remove(key);
    public void Save() { }
    /// <summary>
    /// A copy of the list, so later writes don't show in a snapshot already taken.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => _values.ToList();

    void Check<T>(string key)
    {
        // Runs before the write, so a refused value leaves the old one in place.
        if (_values.TryGetValue(key, out var v) && v is not T) throw new StoreTypeException($"'{key}' holds another type");
    }
}
