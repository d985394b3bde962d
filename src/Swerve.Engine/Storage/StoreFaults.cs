using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Swerve.Engine.Storage;

/// <summary>Turns what SQLite and the file system say into the player's words.</summary>
internal static partial class StoreFaults
{
    private const int SqliteFull = 13, SqliteReadOnly = 8, SqliteIoError = 10, SqliteCantOpen = 14,
        SqlitePerm = 3, SqliteAuth = 23, SqliteBusy = 5, SqliteLocked = 6;
    private const int ENOSPC = 28, EROFS = 30, EACCES = 13;

    /// <summary>Why a commit failed.</summary>
    public static StoreProblem OfWrite(SqliteException e)
    {
        string detail = OneLine(e.Message);
        return (e.SqliteErrorCode & 0xFF) switch
        {
            SqliteFull => new(StoreProblemKind.DiskFull, "the disk is full", detail),
            SqliteReadOnly => new(StoreProblemKind.ReadOnly, "the save file is read-only", detail),
            SqlitePerm or SqliteAuth => new(StoreProblemKind.ReadOnly, "the save file may not be written", detail),
            SqliteBusy or SqliteLocked => new(StoreProblemKind.Busy, "another program is using the save file", detail),
            SqliteIoError or SqliteCantOpen => new(StoreProblemKind.WriteError, "the disk could not be written", detail),
            _ => new(StoreProblemKind.Other, "the save file refused the change", detail),
        };
    }

    public static StoreProblem OfWrite(IOException e) =>
        (e.HResult & 0xFFFF) == ENOSPC && !OperatingSystem.IsWindows()
            ? new(StoreProblemKind.DiskFull, "the disk is full", OneLine(e.Message))
            : new(StoreProblemKind.WriteError, "the disk could not be written", OneLine(e.Message));

    /// <summary>Why the store at <paramref name="path"/> could not be opened, as one line.</summary>
    public static StoreOpenException AtOpen(string path, Exception e)
    {
        string folder = Path.GetDirectoryName(path)!;
        string detail = OneLine(e.Message);
        int code = e is SqliteException s ? s.SqliteErrorCode & 0xFF : 0;
        if (code == SqliteFull || (e is IOException && (e.HResult & 0xFFFF) == ENOSPC && !OperatingSystem.IsWindows())
            || ((code is SqliteIoError or SqliteCantOpen || e is IOException) && DiskIsFull(folder)))
            return new($"the disk holding {path} is full ({detail})", e);

        if (File.Exists(path))
        {
            if (Access(path, read: true) is EACCES) return new($"the store file {path} cannot be read: permission denied", e);
            switch (Access(path, read: false))
            {
                case EROFS: return new($"the store file {path} is on a read-only file system", e);
                case EACCES: return new($"the store file {path} is read-only", e);
            }
        }
        // The folder to name is the first one that is missing (HOME=/nonexistent: /nonexistent, not
        // the / it cannot be made in), else the store's own folder.
        string existing = folder;
        string? missing = null;
        while (!Directory.Exists(existing) && Path.GetDirectoryName(existing) is { } up) (missing, existing) = (existing, up);
        switch (Access(existing, read: false))
        {
            case EROFS when missing != null: return new($"the folder {missing} of the store does not exist and cannot be made: the file system is read-only", e);
            case EACCES when missing != null: return new($"the folder {missing} of the store does not exist and cannot be made: permission denied", e);
            case EROFS: return new($"the folder {existing} of the store is on a read-only file system", e);
            case EACCES: return new($"the folder {existing} of the store cannot be written: permission denied", e);
        }
        foreach (string companion in new[] { "-wal", "-shm" })
            if (File.Exists(path + companion) && Access(path + companion, read: false) is EACCES or EROFS)
                return new($"the file {path}{companion} beside the store is read-only", e);
        // The folder is there but a file cannot be made in it (a system folder such as /proc/self).
        if (e is FileNotFoundException && Directory.Exists(folder))
            return new($"the folder {folder} of the store cannot hold its files ({detail})", e);
        if (code == SqliteReadOnly) return new($"the store file {path} is read-only ({detail})", e);
        if (code is SqliteBusy or SqliteLocked) return new($"the store file {path} is in use by another program ({detail})", e);
        if (e is UnauthorizedAccessException) return new($"the store {path} cannot be used: permission denied ({detail})", e);
        return new($"the store {path} cannot be opened ({detail})", e);
    }

    /// <summary>Less than 64 KB left where <paramref name="folder"/> (or its nearest existing parent) lives:
    /// SQLite then fails to make its WAL index with a plain I/O error.</summary>
    private static bool DiskIsFull(string folder)
    {
        try
        {
            while (!Directory.Exists(folder) && Path.GetDirectoryName(folder) is { } up) folder = up;
            var drive = new DriveInfo(folder);
            // A file system with no size at all (/proc, /sys) is not full: it holds no files.
            return drive.TotalSize > 0 && drive.AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True when this process may write <paramref name="path"/> (always true on Windows, which has no access()).</summary>
    public static bool CanWrite(string path) => Access(path, read: false) == 0;

    /// <summary>0 when allowed, else the errno of access(2); 0 on Windows.</summary>
    private static int Access(string path, bool read)
    {
        if (OperatingSystem.IsWindows()) return 0;
        return access(path, read ? 4 : 2) == 0 ? 0 : Marshal.GetLastPInvokeError();
    }

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int access(string path, int mode);

    /// <summary>
    /// False when <paramref name="path"/> is a device, a pipe or a socket rather than a plain file
    /// (stat(2), links followed). True where the file type cannot be told: Windows, an unknown
    /// system, a C library without the call.
    /// </summary>
    public static bool IsPlainFile(string path)
    {
        // Where stat(2) keeps st_mode: glibc on x86-64; the generic layout of other 64-bit Linux
        // systems (arm64); macOS (64-bit inode numbers), where it is 16 bits wide.
        int at, width;
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64) (at, width) = (24, 4);
        else if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.Arm64) (at, width) = (16, 4);
        else if (OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture == Architecture.Arm64) (at, width) = (4, 2);
        else return true;
        var buffer = new byte[256];   // larger than struct stat on each of them
        try
        {
            if (stat(path, buffer) != 0) return true;   // gone or unreadable: the open says why
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
        int mode = width == 4 ? BitConverter.ToInt32(buffer, at) : BitConverter.ToUInt16(buffer, at);
        const int TypeBits = 0xF000, Plain = 0x8000, Folder = 0x4000;
        return (mode & TypeBits) is Plain or Folder;
    }

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat(string path, [Out] byte[] buffer);

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}

/// <summary>Real SQLite faults, for tests: a store opened read-only, or with too few pages to grow (a full disk).</summary>
public sealed class StoreFaultInjection
{
    public bool ReadOnly { get; init; }
    /// <summary>Pages the file may grow beyond its size when opened (PRAGMA max_page_count); null: no limit.</summary>
    public long? ExtraPages { get; init; }

    internal void Apply(SqliteConnection db)
    {
        if (ExtraPages is not long extra) return;
        using var count = db.CreateCommand();
        count.CommandText = "PRAGMA page_count";
        long pages = (long)count.ExecuteScalar()! + extra;
        using var limit = db.CreateCommand();
        limit.CommandText = "PRAGMA max_page_count = " + pages.ToString(CultureInfo.InvariantCulture);
        limit.ExecuteNonQuery();
    }
}
