using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Swerve.Engine.Storage;

// Opening the store: the path checks, the locks, recovery from a damaged file, the proof that the
// file can be written, and the backup.
public sealed partial class SqliteStore
{
    /// <summary>PRAGMA application_id of a store file: "SWRV".</summary>
    private const long ApplicationId = 0x53575256;
    private const int SchemaVersion = 1;
    private const int IntType = 1;
    private const int StringType = 2;

    /// <summary>The longest store path, in UTF-8 bytes: SQLite opens paths of up to 511 bytes,
    /// and the backup's temporary journal adds 16 to the store's own.</summary>
    public const int MaxPathBytes = 480;

    // Compared verbatim with sqlite_schema.sql to recognise the layout, so keep it on one line.
    private const string TableSql =
        "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, ival INTEGER, sval TEXT, " +
        "CHECK ((type = 1 AND ival BETWEEN -2147483648 AND 2147483647 AND sval IS NULL) OR (type = 2 AND ival IS NULL AND sval IS NOT NULL))) " +
        "STRICT, WITHOUT ROWID";

    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>Opens the store at <paramref name="path"/>; every line of <paramref name="log"/> goes to the one sink.</summary>
    public static SqliteStore Open(string path, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return Open(path, new StoreLog(log, log, log));
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it (and its folder) when missing.
    /// New files and folders are user-only on Unix (0600 / 0700). A file that is not a readable
    /// store is moved aside to <c>&lt;path&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c> and the backup
    /// <c>&lt;path&gt;.bak</c> is restored; a new empty store is made only when there is no usable
    /// backup. Each such step is told to <paramref name="log"/> in one line. The store then proves
    /// that it can write (one committed marker row), and the backup is refreshed from it.
    /// </summary>
    /// <exception cref="StoreLockedException">The store is already open, in this or another process, through any path to it.</exception>
    /// <exception cref="StoreOpenException">The store cannot be opened or written; the message says why in one line.
    /// A failed open leaves no file behind that it made.</exception>
    public static SqliteStore Open(string path, StoreLog log) => Open(path, log, null);

    /// <summary>As <see cref="Open(string, StoreLog)"/>, with a real SQLite fault made at open (tests).</summary>
    public static SqliteStore Open(string path, StoreLog log, StoreFaultInjection? faults)
    {
        ArgumentNullException.ThrowIfNull(log);
        string full = ResolvePath(path);
        string folder = Path.GetDirectoryName(full)!;
        string? madeFolder = null;
        try
        {
            if (!Directory.Exists(folder))
            {
                madeFolder = folder;
                while (Path.GetDirectoryName(madeFolder) is { } up && !Directory.Exists(up)) madeFolder = up;
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, UserOnlyFolder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StoreFaults.AtOpen(full, e);
        }

        bool hadFile = File.Exists(full), hadBackup = File.Exists(full + ".bak");
        var companionsBefore = Companions.Where(c => File.Exists(full + c)).ToHashSet();
        StoreLocks? locks = null;
        SqliteConnection? db = null;
        try
        {
            locks = StoreLocks.Take(full);
            ClearStaleIndex(full);
            db = OpenOrRecover(full, log.Info, log.Notice ?? log.Info, faults?.ReadOnly == true ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite, out var values, out bool replaced);
            if (replaced) locks.Relock(full);
            faults?.Apply(db);
            ProveWritable(db);
            var store = new SqliteStore(full, db, locks, values, log);
            store.WriteBackup(log.Warn);
            return store;
        }
        catch (Exception e)
        {
            db?.Dispose();
            // A failed open takes away what it made: the journal files of a store it could not use,
            // a new empty store it could not write, and then its lock file. Only while it holds the
            // lock: without it, these files may be another game's.
            if (locks != null)
            {
                foreach (string c in Companions)
                    if (!companionsBefore.Contains(c)) TryDelete(full + c);
                if (!hadFile && !hadBackup) TryDelete(full);
                if (!File.Exists(full) && locks.MadeLockFile) TryDelete(full + ".lock");
                locks.Dispose();
            }
            if (madeFolder != null) TryDeleteEmptyFolders(folder, madeFolder);
            if (e is StoreLockedException or StoreOpenException) throw;
            if (e is SqliteException or IOException or UnauthorizedAccessException) throw StoreFaults.AtOpen(full, e);
            throw;
        }
    }

    /// <summary>The full path of the store file, symbolic links followed.</summary>
    /// <exception cref="StoreOpenException">The path cannot be a store file: empty, a folder, under a file,
    /// a symbolic link to nothing, or too long for SQLite.</exception>
    public static string ResolvePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) throw new StoreOpenException("the store path is empty; --store takes the path of a file");
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StoreOpenException($"the store path '{Printable(path)}' is not a usable path ({e.Message})");
        }
        if (full.Contains('\0')) throw new StoreOpenException($"the store path '{Printable(full)}' holds a NUL character");

        var info = new FileInfo(full);
        if (info.LinkTarget is { } link)
        {
            FileSystemInfo? target;
            try
            {
                target = info.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException)
            {
                throw new StoreOpenException($"the store path {Printable(full)} is a symbolic link that never ends in a file (a loop)");
            }
            if (target != null && Directory.Exists(target.FullName))
                throw new StoreOpenException($"the store path {Printable(full)} is a symbolic link to the folder {Printable(target.FullName)}, not a file");
            if (target is null || !target.Exists)
                throw new StoreOpenException($"the store path {Printable(full)} is a symbolic link to {Printable(link)}, which does not exist");
            full = target.FullName;
        }

        if (Directory.Exists(full)) throw new StoreOpenException($"the store path {Printable(full)} is a folder, not a file");
        // A device or a pipe is never moved aside as a damaged store (--store /dev/null would rename
        // the system's own), nor read from (a pipe waits for ever).
        if (File.Exists(full) && !StoreFaults.IsPlainFile(full))
            throw new StoreOpenException($"the store path {Printable(full)} is a device, a pipe or a socket, not a file");
        if (Path.GetFileName(full).Length == 0) throw new StoreOpenException($"the store path {Printable(full)} names a folder, not a file");
        for (string? dir = Path.GetDirectoryName(full); dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) break;
            if (File.Exists(dir)) throw new StoreOpenException($"the store path {Printable(full)} is under {Printable(dir)}, which is a file, not a folder");
        }

        int bytes = Encoding.UTF8.GetByteCount(full);
        if (bytes > MaxPathBytes)
            throw new StoreOpenException($"the store path is {bytes} bytes long; it can be at most {MaxPathBytes} (it begins {Printable(full[..48])}...)");
        return full;
    }

    /// <summary>Control characters shown as \uXXXX, so a message stays on one line.</summary>
    internal static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var b = new StringBuilder(text.Length + 8);
        foreach (char c in text) b.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        return b.ToString();
    }

    /// <summary>
    /// The shared-memory index beside a store is only a cache of its WAL, rebuilt by the next
    /// opener; SQLite makes it with the store's own permissions, so one left by a read-only store
    /// keeps the store unwritable after the player has fixed the file. With the lock held nobody
    /// else uses it, so an index that cannot be written is deleted; a WAL that cannot be written is
    /// given back to its owner for writing.
    /// </summary>
    private static void ClearStaleIndex(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path) || !StoreFaults.CanWrite(path)) return;
        if (File.Exists(path + "-shm") && !StoreFaults.CanWrite(path + "-shm")) TryDelete(path + "-shm");
        if (File.Exists(path + "-wal") && !StoreFaults.CanWrite(path + "-wal"))
        {
            try { File.SetUnixFileMode(path + "-wal", UserOnlyFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>One committed write of a marker row: a store that cannot be written (a read-only
    /// file or file system, a full disk) is found here, before any scene runs.</summary>
    private static void ProveWritable(SqliteConnection db)
    {
        BeginNow(db);
        try
        {
            Run(db, "CREATE TABLE IF NOT EXISTS meta(name TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) STRICT");
            Run(db, "INSERT INTO meta(name, value) VALUES ('opens', 1) ON CONFLICT(name) DO UPDATE SET value = value + 1");
            Run(db, "COMMIT");
        }
        catch
        {
            try { Run(db, "ROLLBACK"); } catch (SqliteException) { }
            throw;
        }
    }

    /// <summary>Deletes the folders this open made, from <paramref name="folder"/> up to <paramref name="top"/>, while they are empty.</summary>
    private static void TryDeleteEmptyFolders(string folder, string top)
    {
        try
        {
            for (string? dir = folder; dir != null && dir.Length >= top.Length; dir = Path.GetDirectoryName(dir))
            {
                if (Directory.EnumerateFileSystemEntries(dir).Any()) return;
                Directory.Delete(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static SqliteConnection OpenOrRecover(string path, Action<string> info, Action<string> log, SqliteOpenMode mode, out StoreValues values, out bool replaced)
    {
        replaced = true;
        string backup = path + ".bak";
        bool hadStore = File.Exists(path);
        if (hadStore)
        {
            string problem;
            try
            {
                var db = OpenExisting(path, mode, out values);
                replaced = false;
                return db;
            }
            catch (CorruptStoreException e)
            {
                problem = e.Message;
            }
            string aside = MoveAside(path);
            log($"The store {path} could not be opened ({problem}); it was moved aside to {aside}.");
        }
        else if (File.Exists(path + "-wal") || File.Exists(path + "-journal"))
        {
            // A journal without its database would be replayed into the next file of that name.
            string aside = MoveAside(path);
            log($"The store {path} is missing but its journal was left behind; the journal was moved aside to {aside}.");
        }

        if (File.Exists(backup))
        {
            try
            {
                int keys = RestoreBackup(backup, path);
                log(hadStore
                    ? $"Restored the store {path} from its backup {backup} ({keys} keys)."
                    : $"The store {path} was missing; restored it from its backup {backup} ({keys} keys).");
                return OpenExisting(path, mode, out values);
            }
            catch (CorruptStoreException e)
            {
                string aside = MoveAside(backup);
                log($"The backup {backup} is unusable too ({e.Message}); it was moved aside to {aside}.");
            }
        }

        CreateNew(path);
        // A first start only says what it made; a store that had to be replaced is a notice.
        if (hadStore) log($"There is no usable backup; started a new empty store at {path}.");
        else info($"Created a new empty store at {path}.");
        return OpenExisting(path, mode, out values);
    }

    /// <summary>Opens and checks a store file, loads its values and sets the pragmas.</summary>
    /// <exception cref="CorruptStoreException">The file is not a readable store.</exception>
    private static SqliteConnection OpenExisting(string path, SqliteOpenMode mode, out StoreValues values)
    {
        var db = Connect(path, mode);
        try
        {
            values = Load(db);
            if (Text(db, "PRAGMA journal_mode=WAL") != "wal")
                throw new IOException($"The store {path} cannot be switched to WAL mode.");
            Run(db, "PRAGMA synchronous=NORMAL");
            // Until the store's checkpointer takes over, the WAL is copied into the store every 64
            // pages (not SQLite's 1000); it is cut back to 256 KB after each full checkpoint, so it
            // never needs megabytes of free disk to go on saving.
            Run(db, "PRAGMA wal_autocheckpoint=64");
            Run(db, "PRAGMA journal_size_limit=262144");
            Run(db, "PRAGMA checkpoint_fullfsync=ON");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>SQLite's report of a damaged file, which runs over several lines, as one line for the
    /// log: its first three lines, joined.</summary>
    private static string OneLine(string? report)
    {
        var lines = (report ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join("; ", lines.Take(3)) + (lines.Length > 3 ? $"; and {lines.Length - 3} more" : "");
    }

    /// <summary>Checks that <paramref name="db"/> is an intact store of this game and reads all of it.</summary>
    private static StoreValues Load(SqliteConnection db)
    {
        try
        {
            // The store holds a few hundred small rows, so the full check costs next to nothing.
            string? integrity = Text(db, "PRAGMA integrity_check");
            if (integrity != "ok") throw new CorruptStoreException($"integrity check failed: {OneLine(integrity)}");

            long applicationId = Number(db, "PRAGMA application_id");
            if (applicationId != ApplicationId)
                throw new CorruptStoreException(applicationId == 0 ? "not a Swerve store" : $"a database of another application (id 0x{applicationId:X8})");
            long version = Number(db, "PRAGMA user_version");
            if (version > SchemaVersion)
                throw new IOException($"The store {db.DataSource} was written by a newer Swerve (store version {version}); update the game.");
            if (version != SchemaVersion) throw new CorruptStoreException($"unknown store version {version}");
            string? table = Text(db, "SELECT sql FROM sqlite_schema WHERE type = 'table' AND name = 'kv'");
            if (table != TableSql) throw new CorruptStoreException(table is null ? "no key table" : "unexpected key table layout");

            var values = new StoreValues();
            using var read = db.CreateCommand();
            read.CommandText = "SELECT key, type, ival, sval FROM kv";
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                // The table's CHECK constraint already guarantees this shape; check it again anyway.
                object key = rows.GetValue(0), type = rows.GetValue(1), ival = rows.GetValue(2), sval = rows.GetValue(3);
                if (key is string k && type is long t && t == IntType && ival is long i && i is >= int.MinValue and <= int.MaxValue && sval is DBNull)
                    values.PutInt(k, (int)i);
                else if (key is string k2 && type is long t2 && t2 == StringType && ival is DBNull && sval is string s)
                    values.PutString(k2, s);
                else
                    throw new CorruptStoreException($"a malformed row for key {key}");
            }
            return values;
        }
        catch (SqliteException e) when (IsCorruption(e))
        {
            throw new CorruptStoreException(e.Message, e);
        }
    }

    private static bool IsCorruption(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */ or 24 /* SQLITE_FORMAT */;

    /// <summary>Builds a new empty store beside <paramref name="path"/> and renames it into place,
    /// so a crash never leaves a half-made store under the real name.</summary>
    private static void CreateNew(string path)
    {
        string temp = path + ".new";
        DeleteStale(temp);
        try
        {
            CreateUserOnlyFile(temp);
            using (var db = Connect(temp, SqliteOpenMode.ReadWrite))
            {
                using var transaction = db.BeginTransaction();
                Run(db, TableSql);
                Run(db, $"PRAGMA application_id={ApplicationId}");
                Run(db, $"PRAGMA user_version={SchemaVersion}");
                transaction.Commit();
            }
            File.Move(temp, path);
        }
        catch
        {
            TryDeleteStale(temp);
            throw;
        }
    }

    /// <summary>Checks the backup, copies it with SQLite's backup API into a new file and renames
    /// that into place. Returns the number of keys restored.</summary>
    private static int RestoreBackup(string backup, string path)
    {
        using var source = Connect(backup, SqliteOpenMode.ReadOnly);
        int keys = Load(source).Count;
        string temp = path + ".restore";
        DeleteStale(temp);
        try
        {
            CreateUserOnlyFile(temp);
            using (var target = Connect(temp, SqliteOpenMode.ReadWrite))
                source.BackupDatabase(target);
            File.Move(temp, path);
        }
        catch
        {
            TryDeleteStale(temp);
            throw;
        }
        return keys;
    }

    private static void TryDeleteStale(string path)
    {
        try { DeleteStale(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Copies the open store to <c>&lt;path&gt;.bak</c> with SQLite's backup API, through a
    /// temporary file, so the previous backup stays whole until the new one is complete.</summary>
    private void WriteBackup(Action<string> log)
    {
        string backup = StorePath + ".bak";
        string temp = backup + ".tmp";
        try
        {
            DeleteStale(temp);
            CreateUserOnlyFile(temp);
            using (var target = Connect(temp, SqliteOpenMode.ReadWrite))
            {
                _db.BackupDatabase(target);
                // The copied header says WAL; make the backup a self-contained rollback-journal file
                // so it can be read without -wal/-shm companions.
                Run(target, "PRAGMA journal_mode=DELETE");
            }
            File.Move(temp, backup, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            log($"Could not write the backup {backup}: {e.Message}");
            try { DeleteStale(temp); } catch (IOException) { }
        }
    }

    /// <summary>Moves <paramref name="path"/> and any -wal/-shm/-journal beside it to
    /// <c>&lt;path&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c> (plus a counter if taken); returns the new name.</summary>
    private static string MoveAside(string path)
    {
        string[] companions = ["-wal", "-shm", "-journal"];
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || companions.Any(c => File.Exists(aside + c)); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        if (File.Exists(path)) File.Move(path, aside);
        foreach (string c in companions)
            if (File.Exists(path + c)) File.Move(path + c, aside + c);
        return aside;
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        // No pooling: closing must really close the file, before it is renamed, moved or reopened.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        try
        {
            db.Open();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static void CreateUserOnlyFile(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
        new FileStream(path, options).Dispose();
    }

    /// <summary>Deletes a leftover temporary file of ours and its journal.</summary>
    private static void DeleteStale(string path)
    {
        File.Delete(path);
        File.Delete(path + "-journal");
        File.Delete(path + "-wal");
        File.Delete(path + "-shm");
    }

    private static void Run(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string? Text(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar() as string;
    }

    private static long Number(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar() is long n ? n : throw new CorruptStoreException($"no answer to {sql}");
    }

    private sealed class CorruptStoreException(string message, Exception? inner = null) : Exception(message, inner);
}
