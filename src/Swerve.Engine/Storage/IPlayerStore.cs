namespace Swerve.Engine.Storage;

/// <summary>
/// The one persistent key-value store of the game: string keys mapped to a 32-bit integer or a
/// string. A key that was never written reads as 0 or "". Every write is durable when the call
/// returns. A key keeps the type it was first written with: using it with the other type is a
/// programming error and throws <see cref="StoreTypeException"/>.
/// </summary>
public interface IPlayerStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetString(string key);
    void SetString(string key, string value);
    /// <summary>Deletes every key (the start-up's reset switch).</summary>
    void DeleteAll();
    /// <summary>Deletes one key (the daily calendar's reset).</summary>
    void DeleteKey(string key);
    /// <summary>Forces everything written so far onto the disk (full sync).</summary>
    void Save();
    /// <summary>Every key with its value (int or string), sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Snapshot();
}

/// <summary>A key was used with the other of its two types.</summary>
public sealed class StoreTypeException(string message) : InvalidOperationException(message);
