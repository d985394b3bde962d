namespace Swerve.Engine.Storage;

/// <summary>The store is already open, by another running game or by this process.</summary>
public sealed class StoreLockedException(string storePath, Exception? inner = null)
    : IOException($"Another Swerve is already running on the store {storePath}; close it first.", inner)
{
    public string StorePath { get; } = storePath;
}
