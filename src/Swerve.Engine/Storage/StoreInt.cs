namespace Swerve.Engine.Storage;

/// <summary>
/// An integer key of the store as something that shows it every frame reads it: the store is
/// asked (under its lock) only when its <see cref="IPlayerStore.Changes"/> moved since the last
/// read, or the store or the key is another one; otherwise the value that read found, which is
/// what the store would give. A store that does not count is asked every time.
/// </summary>
public sealed class StoreInt
{
    IPlayerStore? _store;
    string? _key;
    long _changes = -1;
    int _value;

    public int Read(IPlayerStore store, string key)
    {
        // The count is taken before the read: a write between the two leaves a count that is
        // already behind, so the next read asks again.
        long changes = store.Changes;
        if (changes < 0 || changes != _changes || !ReferenceEquals(store, _store) || !ReferenceEquals(key, _key))
        {
            _value = store.GetInt(key);
            _store = store;
            _key = key;
            _changes = changes;
        }
        return _value;
    }
}
