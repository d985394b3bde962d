namespace Swerve.Engine.Storage;

/// <summary>
/// The one-game-per-store lock. Two locks are held for as long as the store is open:
/// <c>&lt;path&gt;.lock</c> beside the store (symbolic links already followed), which covers
/// making, recovering and renaming the store file; and, on Unix, the store file itself, so that
/// every path to the same file (a hard link, a link to a folder above it) finds the same lock.
/// Both are flock() locks that .NET takes for FileShare.None: another process, and a second open
/// in this process, fail to get them, and the kernel drops them when the game dies, so a killed
/// game never leaves a stale lock. (DOTNET_SYSTEM_IO_DISABLEFILELOCKING turns this off; the game
/// does not set it.) Windows keeps only the lock file: the store file itself must stay shared
/// for SQLite.
/// </summary>
internal sealed class StoreLocks : IDisposable
{
    private readonly FileStream _beside;
    private FileStream? _file;

    /// <summary>True when this open made the lock file (it did not exist before).</summary>
    public bool MadeLockFile { get; }

    private StoreLocks(FileStream beside, bool made)
    {
        _beside = beside;
        MadeLockFile = made;
    }

    public static StoreLocks Take(string storePath)
    {
        string lockPath = storePath + ".lock";
        bool made = !File.Exists(lockPath);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        FileStream beside;
        try
        {
            beside = new FileStream(lockPath, options);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            throw new StoreLockedException(storePath, e);
        }
        var locks = new StoreLocks(beside, made);
        try
        {
            if (File.Exists(storePath)) locks.Relock(storePath);
            return locks;
        }
        catch
        {
            locks.Dispose();
            throw;
        }
    }

    /// <summary>Locks the file now at <paramref name="storePath"/> (after it was made or replaced).</summary>
    public void Relock(string storePath)
    {
        if (OperatingSystem.IsWindows()) return;
        _file?.Dispose();
        _file = null;
        try
        {
            // Read access is enough for flock(), so a read-only store is locked too (and then refused as read-only).
            _file = new FileStream(storePath, FileMode.Open, FileAccess.Read, FileShare.None);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            throw new StoreLockedException(storePath, e);
        }
    }

    private static bool IsLockConflict(IOException e)
    {
        if (e.GetType() != typeof(IOException)) return false;   // not FileNotFound, PathTooLong, ...
        if (OperatingSystem.IsWindows())
            return e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021); // sharing / lock violation
        // On Unix the HResult is the errno of the failed flock(): EWOULDBLOCK.
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>Releases both locks. The lock file itself stays: deleting it would let a third
    /// opener lock a fresh file while a second one still holds the old one. The store's own
    /// connection must be closed first: closing a descriptor of the store file drops the
    /// process's POSIX locks on it, SQLite's included.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _beside.Dispose();
    }
}
