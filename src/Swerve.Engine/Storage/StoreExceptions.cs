namespace Swerve.Engine.Storage;

/// <summary>The store is already open, by another running game or by this process.</summary>
public sealed class StoreLockedException(string storePath, Exception? inner = null)
    : IOException($"Another Swerve is already running on the store {storePath}; close it first.", inner)
{
    public string StorePath { get; } = storePath;
}

/// <summary>The store cannot be opened or cannot be written; the message names the file and the reason in one line.</summary>
public sealed class StoreOpenException(string reason, Exception? inner = null)
    : IOException("cannot open the store: " + reason, inner)
{
    /// <summary>What is wrong, without the leading "cannot open the store".</summary>
    public string Reason { get; } = reason;
}

/// <summary>Where the store tells what it does: recovery steps (<see cref="Info"/>), a key read
/// with the other type (<see cref="Warn"/>), and progress that can't be saved (<see cref="Error"/>).</summary>
public sealed record StoreLog(Action<string> Info, Action<string> Warn, Action<string> Error)
{
    /// <summary>The game's development log, each line starting "store: ".</summary>
    public static StoreLog To(Core.GameLog log) =>
        new(line => log.Info("store: " + line), line => log.Warn("store: " + line), line => log.Error("store: " + line));
}
