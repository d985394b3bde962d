using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Swerve.Engine.Storage;

/// <summary>
/// The game's <see cref="IPlayerStore"/> in one SQLite file: one row per key with its type.
/// Every write is its own committed transaction before the call returns; values are also kept in
/// memory so reads never touch the disk. One process (and one instance) at a time: see
/// <see cref="Open"/>. Calls may come from several threads; they are serialised.
/// </summary>
/// <remarks>
/// Durability: the file runs in WAL mode with <c>synchronous=NORMAL</c>. A commit then writes its
/// pages to the WAL without an fsync, so a committed write survives the process being killed (the
/// data is in the OS page cache and the WAL is replayed on the next open) but may be lost on power
/// loss or an OS crash. <see cref="Save"/> closes that gap with <c>PRAGMA wal_checkpoint(FULL)</c>:
/// in WAL mode a checkpoint fsyncs the WAL before copying its frames into the database and fsyncs
/// the database after, even under <c>synchronous=NORMAL</c>, so once it returns every earlier
/// commit is on stable storage. Switching to <c>synchronous=FULL</c> for that call would not be
/// enough on its own: it only makes later commits fsync, not the ones already in the WAL.
/// <c>checkpoint_fullfsync</c> makes that checkpoint use F_FULLFSYNC on macOS, where a plain fsync
/// does not flush the drive's cache; elsewhere it changes nothing.
/// </remarks>
public sealed class SqliteStore : IPlayerStore, IDisposable
{
    /// <summary>PRAGMA application_id of a store file: "SWRV".</summary>
    private const long ApplicationId = 0x53575256;
    private const int SchemaVersion = 1;
    private const int IntType = 1;
    private const int StringType = 2;

    // Compared verbatim with sqlite_schema.sql to recognise the layout, so keep it on one line.
    private const string TableSql =
        "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, ival INTEGER, sval TEXT, " +
        "CHECK ((type = 1 AND ival BETWEEN -2147483648 AND 2147483647 AND sval IS NULL) OR (type = 2 AND ival IS NULL AND sval IS NOT NULL))) " +
        "STRICT, WITHOUT ROWID";

    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly Lock _gate = new();
    private readonly SqliteConnection _db;
    private readonly FileStream _lockFile;
    private readonly StoreValues _values;
    private readonly SqliteCommand _setInt, _setString, _deleteKey, _deleteAll, _checkpoint;
    private readonly SqliteParameter _setIntKey, _setIntValue, _setStringKey, _setStringValue, _deleteKeyKey;
    private bool _disposed;

    /// <summary>The full path of the store file.</summary>
    public string StorePath { get; }

    private SqliteStore(string storePath, SqliteConnection db, FileStream lockFile, StoreValues values)
    {
        StorePath = storePath;
        _db = db;
        _lockFile = lockFile;
        _values = values;
        _setInt = Prepare($"INSERT INTO kv(key, type, ival, sval) VALUES ($key, {IntType}, $value, NULL) " +
                          $"ON CONFLICT(key) DO UPDATE SET type = {IntType}, ival = excluded.ival, sval = NULL",
            ("$key", SqliteType.Text), ("$value", SqliteType.Integer));
        _setString = Prepare($"INSERT INTO kv(key, type, ival, sval) VALUES ($key, {StringType}, NULL, $value) " +
                             $"ON CONFLICT(key) DO UPDATE SET type = {StringType}, ival = NULL, sval = excluded.sval",
            ("$key", SqliteType.Text), ("$value", SqliteType.Text));
        _deleteKey = Prepare("DELETE FROM kv WHERE key = $key", ("$key", SqliteType.Text));
        _deleteAll = Prepare("DELETE FROM kv");
        _checkpoint = Prepare("PRAGMA wal_checkpoint(FULL)");
        (_setIntKey, _setIntValue) = (_setInt.Parameters[0], _setInt.Parameters[1]);
        (_setStringKey, _setStringValue) = (_setString.Parameters[0], _setString.Parameters[1]);
        _deleteKeyKey = _deleteKey.Parameters[0];
    }

    /// <summary>A statement compiled once and reused with new parameter values: no SQL is ever built from keys or values.</summary>
    private SqliteCommand Prepare(string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var command = _db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, type) in parameters) command.Parameters.Add(name, type);
        command.Prepare();
        return command;
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it (and its folder) when missing.
    /// New files and folders are user-only on Unix (0600 / 0700). A file that is not a readable
    /// store is moved aside to <c>&lt;path&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c> and the backup
    /// <c>&lt;path&gt;.bak</c> is restored; a new empty store is made only when there is no usable
    /// backup. Each such step is told to <paramref name="log"/> in one line. After opening, the
    /// backup is refreshed from the opened store.
    /// </summary>
    /// <exception cref="StoreLockedException">The store is already open, in this or another process.</exception>
    public static SqliteStore Open(string path, Action<string> log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UserOnlyFolder);
        }

        FileStream lockFile = AcquireLock(full);
        SqliteConnection? db = null;
        try
        {
            db = OpenOrRecover(full, log, out var values);
            var store = new SqliteStore(full, db, lockFile, values);
            store.WriteBackup(log);
            return store;
        }
        catch
        {
            db?.Dispose();
            lockFile.Dispose();
            throw;
        }
    }

    // ---- IPlayerStore -------------------------------------------------------------------------

    public int GetInt(string key)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _values.GetInt(key);
        }
    }

    public string GetString(string key)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _values.GetString(key);
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // Rewriting the value already on disk would change nothing, so it is skipped.
            if (!_values.IntWouldChange(key, value)) return;
            _setIntKey.Value = key;
            _setIntValue.Value = value;
            _setInt.ExecuteNonQuery();
            _values.PutInt(key, value);
        }
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_values.StringWouldChange(key, value)) return;
            _setStringKey.Value = key;
            _setStringValue.Value = value;
            _setString.ExecuteNonQuery();
            _values.PutString(key, value);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _deleteAll.ExecuteNonQuery();
            _values.Clear();
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_values.Contains(key)) return;
            _deleteKeyKey.Value = key;
            _deleteKey.ExecuteNonQuery();
            _values.Remove(key);
        }
    }

    /// <summary>Makes every write so far survive a power loss: see the remarks on the class.</summary>
    public void Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var result = _checkpoint.ExecuteReader();
            // One row: busy (1 when the checkpoint could not run to the end), WAL frames, frames copied.
            if (!result.Read() || result.GetInt64(0) != 0)
                throw new IOException($"Could not flush the store {StorePath} to disk: the checkpoint did not complete.");
        }
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _values.Snapshot();
        }
    }

    /// <summary>Closes the file (committed writes are already in it) and releases the lock.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var command in new[] { _setInt, _setString, _deleteKey, _deleteAll, _checkpoint })
                command.Dispose();
            _db.Dispose();
            // The lock file itself stays: deleting it would let a third opener lock a fresh file
            // while a second one still holds the old one.
            _lockFile.Dispose();
        }
    }

    // ---- Opening, recovery and backup ---------------------------------------------------------

    /// <summary>
    /// Holds <c>&lt;path&gt;.lock</c> open with FileShare.None. On Unix .NET takes an exclusive
    /// advisory flock() for that, which another process and a second open in this process
    /// (a separate open file description) both fail to get; the kernel drops it if the process dies.
    /// (The DOTNET_SYSTEM_IO_DISABLEFILELOCKING switch turns this off; the game does not set it.)
    /// </summary>
    private static FileStream AcquireLock(string storePath)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
        try
        {
            return new FileStream(storePath + ".lock", options);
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

    private static SqliteConnection OpenOrRecover(string path, Action<string> log, out StoreValues values)
    {
        string backup = path + ".bak";
        bool hadStore = File.Exists(path);
        if (hadStore)
        {
            string problem;
            try
            {
                return OpenExisting(path, out values);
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
                return OpenExisting(path, out values);
            }
            catch (CorruptStoreException e)
            {
                string aside = MoveAside(backup);
                log($"The backup {backup} is unusable too ({e.Message}); it was moved aside to {aside}.");
            }
        }

        CreateNew(path);
        log(hadStore
            ? $"There is no usable backup; started a new empty store at {path}."
            : $"Created a new empty store at {path}.");
        return OpenExisting(path, out values);
    }

    /// <summary>Opens and checks a store file, loads its values and sets the pragmas.</summary>
    /// <exception cref="CorruptStoreException">The file is not a readable store.</exception>
    private static SqliteConnection OpenExisting(string path, out StoreValues values)
    {
        var db = Connect(path, SqliteOpenMode.ReadWrite);
        try
        {
            values = Load(db);
            if (Text(db, "PRAGMA journal_mode=WAL") != "wal")
                throw new IOException($"The store {path} cannot be switched to WAL mode.");
            Run(db, "PRAGMA synchronous=NORMAL");
            Run(db, "PRAGMA checkpoint_fullfsync=ON");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>Checks that <paramref name="db"/> is an intact store of this game and reads all of it.</summary>
    private static StoreValues Load(SqliteConnection db)
    {
        try
        {
            // The store holds a few hundred small rows, so the full check costs next to nothing.
            string? integrity = Text(db, "PRAGMA integrity_check");
            if (integrity != "ok") throw new CorruptStoreException($"integrity check failed: {integrity}");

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

    /// <summary>Checks the backup, copies it with SQLite's backup API into a new file and renames
    /// that into place. Returns the number of keys restored.</summary>
    private static int RestoreBackup(string backup, string path)
    {
        using var source = Connect(backup, SqliteOpenMode.ReadOnly);
        int keys = Load(source).Count;
        string temp = path + ".restore";
        DeleteStale(temp);
        CreateUserOnlyFile(temp);
        using (var target = Connect(temp, SqliteOpenMode.ReadWrite))
            source.BackupDatabase(target);
        File.Move(temp, path);
        return keys;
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
