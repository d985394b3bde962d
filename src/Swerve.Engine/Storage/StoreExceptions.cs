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

/// <summary>Where the store tells what it does: what it made and that saving works again
/// (<see cref="Info"/>), a key read with the other type (<see cref="Warn"/>), progress that can't be
/// saved (<see cref="Error"/>), and a store set aside, restored from its backup or started again
/// (<see cref="Notice"/>; <see cref="Info"/> when not given).</summary>
public sealed record StoreLog(Action<string> Info, Action<string> Warn, Action<string> Error)
{
    public Action<string>? Notice { get; init; }

    /// <summary>The game's development log, each line starting "store: "; notices go with the
    /// warnings (standard error), as the player must see them.</summary>
    public static StoreLog To(Core.GameLog log) =>
        new(line => log.Info("store: " + line), line => log.Warn("store: " + line), line => log.Error("store: " + line))
        {
            Notice = line => log.Notice("store: " + line),
        };
}
