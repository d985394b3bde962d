namespace Swerve.Engine.Storage;

/// <summary>
/// The one persistent key-value store of the game: string keys mapped to a 32-bit integer or a
/// string. A key that was never written reads as 0 or "".
/// </summary>
/// <remarks>
/// A frame is one transaction: writes are visible to reads at once and are kept pending until
/// <see cref="Commit"/>, which the world calls once at the end of every frame (after removals and
/// the scene switch, before drawing). Everything one frame settles therefore lands whole or not at
/// all, and nothing the player has seen is unsaved. A commit that fails keeps its writes pending and
/// visible, reports <see cref="Problem"/>, and is tried again at the next commit (at most once a
/// second). Every write path is free of managed allocation once a key has been seen.
/// A key keeps one type: a key found holding the other type is read as missing (0 or ""), told
/// once as a warning naming the key, and rewritten with the right type at its next write.
/// </remarks>
public interface IPlayerStore
{
    int GetInt(string key);
    /// <summary>
    /// A count that goes up with every write of a key that changes its value and every deletion,
    /// read without the store's lock: while it reads the same, every key reads as it did. A store
    /// that does not count (a wrapper that does not pass it on), and one that is closed, gives -1,
    /// and then only a read tells. <see cref="StoreInt"/> keeps a key this way.
    /// </summary>
    long Changes => -1;
    void SetInt(string key, int value);
    string GetString(string key);
    void SetString(string key, string value);
    /// <summary>Deletes every key (the start-up's reset switch). The game's own tables stay.</summary>
    void DeleteAll();
    /// <summary>Deletes one key (the daily calendar's reset).</summary>
    void DeleteKey(string key);
    /// <summary>Commits what is pending now and forces everything written so far onto the disk (full
    /// sync); inside <see cref="HoldSaves"/>, at the end of the hold instead.</summary>
    void Save();
    /// <summary>
    /// Holds every <see cref="Save"/> asked for until the returned hold ends, and then saves once if
    /// one was asked for: writes that belong together (a claim and its prize, paid by several
    /// handlers that each save) reach the file together, never the one without the other. Holds
    /// nest; the save runs when the outermost ends. A store that does not hold (one whose saves do
    /// nothing, or a wrapper that does not pass the hold on) saves at once, as without the hold.
    /// </summary>
    SaveHold HoldSaves() => SaveHold.None;
    /// <summary>Every key with its value (int or string), sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Snapshot();

    /// <summary>
    /// Ends a frame: writes every change since the last commit (keys and tables) in one
    /// transaction. Does nothing when nothing is pending, or when the last commit failed less than
    /// a second ago. Never throws for a failed write: see <see cref="Problem"/>.
    /// </summary>
    void Commit();
    /// <summary>True while some write has not reached the file yet (after a failed commit).</summary>
    bool HasPending { get; }
    /// <summary>Why the last commit failed, or null while everything written is stored.</summary>
    StoreProblem? Problem { get; }

    /// <summary>
    /// A table of the game's own beside the keys, in the same file and the same per-frame
    /// transaction: rows of text or bytes by key, visible to reads at once. <paramref name="name"/>
    /// is a code name (lower-case letters, digits and '_', starting with a letter, at most 32).
    /// The keys (<see cref="Snapshot"/>, the store dump, <see cref="DeleteAll"/>) never include it.
    /// </summary>
    IStoreTable Table(string name);
}

/// <summary>What <see cref="IPlayerStore.HoldSaves"/> returns: ending it (the first time) ends the hold.</summary>
public sealed class SaveHold(Action? end) : IDisposable
{
    private Action? _end = end;

    /// <summary>A hold with nothing to end (a store whose saves do nothing).</summary>
    public static SaveHold None => new(null);

    public void Dispose()
    {
        var end = _end;
        _end = null;
        end?.Invoke();
    }
}

/// <summary>
/// Rows of one of the game's own tables (see <see cref="IPlayerStore.Table"/>): each key holds a
/// text or a blob. Writes follow the store's frame transaction like the keys do.
/// </summary>
public interface IStoreTable
{
    string Name { get; }
    /// <summary>The text under <paramref name="key"/>, or null when missing or holding a blob.</summary>
    string? GetText(string key);
    /// <summary>The bytes under <paramref name="key"/> (a copy), or null when missing or holding a text.</summary>
    byte[]? GetBlob(string key);
    void SetText(string key, string value);
    void SetBlob(string key, ReadOnlySpan<byte> value);
    /// <summary>Deletes one row; false when there was none.</summary>
    bool Delete(string key);
    /// <summary>Every key of the table, sorted (ordinal).</summary>
    IReadOnlyList<string> Keys();
}

/// <summary>Why the store cannot write, in the player's words (<see cref="Reason"/>) and in SQLite's (<see cref="Detail"/>).</summary>
public sealed record StoreProblem(StoreProblemKind Kind, string Reason, string Detail)
{
    /// <summary>The line the game shows over the play area while writes are pending.</summary>
    public string Banner => "Progress can't be saved: " + Reason;
}

public enum StoreProblemKind { DiskFull, ReadOnly, WriteError, Busy, Other }
