using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Swerve.Engine.Storage;

/// <summary>
/// The game's <see cref="IPlayerStore"/> in one SQLite file: one row per key with its type, and
/// the game's own tables beside it. Values are kept in memory, so reads never touch the disk;
/// writes stay pending in memory until <see cref="Commit"/> puts all of them in one transaction.
/// One process (and one instance) at a time: see <see cref="Open(string, StoreLog)"/>. Calls may
/// come from several threads; they are serialised.
/// </summary>
/// <remarks>
/// Durability: the file runs in WAL mode with <c>synchronous=NORMAL</c>. A commit then writes its
/// pages to the WAL without an fsync, so a committed frame survives the process being killed (the
/// data is in the OS page cache and the WAL is replayed on the next open) but may be lost on power
/// loss or an OS crash. <see cref="Save"/> closes that gap with <c>PRAGMA wal_checkpoint(FULL)</c>:
/// in WAL mode a checkpoint fsyncs the WAL before copying its frames into the database and fsyncs
/// the database after, even under <c>synchronous=NORMAL</c>, so once it returns every earlier
/// commit is on stable storage. Switching to <c>synchronous=FULL</c> for that call would not be
/// enough on its own: it only makes later commits fsync, not the ones already in the WAL.
/// <c>checkpoint_fullfsync</c> makes that checkpoint use F_FULLFSYNC on macOS, where a plain fsync
/// does not flush the drive's cache; elsewhere it changes nothing.
/// </remarks>
public sealed partial class SqliteStore : IPlayerStore, IDisposable
{
    private readonly Lock _gate = new();
    private readonly SqliteConnection _db;
    private readonly StoreLocks _locks;
    private readonly StoreValues _values;
    private readonly StoreLog _log;
    private readonly StoreCheckpointer _checkpointer;
    // The frame's commit runs these straight through SQLite: once warm it allocates nothing.
    private readonly StoreStatement _begin, _setInt, _setString, _deleteKey, _deleteAll, _commit, _rollback;
    private readonly SqliteCommand _checkpoint;
    // The keys written since the last commit; their values are in _values (a key missing there was deleted).
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SqliteTable> _tables = new(StringComparer.Ordinal);
    private bool _clearPending;
    private int _dirtyTables;
    private long _lastFailure;
    private StoreProblem? _problem;
    private bool _disposed;
    private int _saveHolds;      // HoldSaves scopes still open
    private bool _saveHeld;      // a Save was asked for inside them

    /// <summary>The full path of the store file.</summary>
    public string StorePath { get; }

    /// <summary>The shortest wait between two tries of a failed commit (one second in the game).</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(1);

    private SqliteStore(string storePath, SqliteConnection db, StoreLocks locks, StoreValues values, StoreLog log)
    {
        StorePath = storePath;
        _db = db;
        _locks = locks;
        _values = values;
        _log = log;
        _values.Warn = log.Warn;
        // Checkpoints happen on the checkpointer's own thread from here on, never inside a frame's commit.
        Run(db, "PRAGMA wal_autocheckpoint=0");
        // Nor does a frame cut the WAL back (an ftruncate of up to several milliseconds): the
        // checkpointer does, when it starts the WAL again.
        Run(db, "PRAGMA journal_size_limit=-1");
        _checkpointer = new StoreCheckpointer(storePath);
        // Statements compiled once and reused with new values: no SQL is ever built from keys or values.
        _begin = new StoreStatement(db, "BEGIN IMMEDIATE");
        _setInt = new StoreStatement(db, $"INSERT INTO kv(key, type, ival, sval) VALUES (?1, {IntType}, ?2, NULL) " +
                                         $"ON CONFLICT(key) DO UPDATE SET type = {IntType}, ival = excluded.ival, sval = NULL");
        _setString = new StoreStatement(db, $"INSERT INTO kv(key, type, ival, sval) VALUES (?1, {StringType}, NULL, ?2) " +
                                            $"ON CONFLICT(key) DO UPDATE SET type = {StringType}, ival = NULL, sval = excluded.sval");
        _deleteKey = new StoreStatement(db, "DELETE FROM kv WHERE key = ?1");
        _deleteAll = new StoreStatement(db, "DELETE FROM kv");
        _commit = new StoreStatement(db, "COMMIT");
        _rollback = new StoreStatement(db, "ROLLBACK");
        _checkpoint = db.CreateCommand();
        _checkpoint.CommandText = "PRAGMA wal_checkpoint(FULL)";
        _checkpoint.CommandTimeout = 1;   // a checkpoint waits for other writers; never for long
        _checkpoint.Prepare();
    }

    // ---- IPlayerStore: reads and pending writes ----------------------------------------------

    public int GetInt(string key)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _values.GetInt(key);
        }
    }

    public long Changes => Volatile.Read(ref _disposed) ? -1 : _values.Changes;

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
            // Rewriting the value it already holds would change nothing, so it is skipped.
            if (!_values.IntWouldChange(key, value)) return;
            _values.PutInt(key, value);
            _dirty.Add(key);
        }
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_values.StringWouldChange(key, value)) return;
            _values.PutString(key, value);
            _dirty.Add(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _values.Clear();
            _dirty.Clear();
            _clearPending = true;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_values.Contains(key)) return;
            _values.Remove(key);
            _dirty.Add(key);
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

    public bool HasPending
    {
        get { lock (_gate) return _clearPending || _dirty.Count > 0 || _dirtyTables > 0; }
    }

    public StoreProblem? Problem
    {
        get { lock (_gate) return _problem; }
    }

    // ---- Commit -------------------------------------------------------------------------------

    public void Commit()
    {
        lock (_gate)
        {
            if (_disposed || !(_clearPending || _dirty.Count > 0 || _dirtyTables > 0)) return;
            if (_problem != null && Stopwatch.GetElapsedTime(_lastFailure) < RetryInterval) return;
            CommitPending();
        }
    }

    /// <summary>Commits what is pending now, whenever the last try was, and then makes every write
    /// so far survive a power loss (see the remarks on the class). A commit that fails stays pending
    /// and is reported through <see cref="Problem"/>; a checkpoint that cannot finish throws.</summary>
    public void Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_saveHolds > 0) { _saveHeld = true; return; }
            if (_clearPending || _dirty.Count > 0 || _dirtyTables > 0)
            {
                CommitPending();
                if (_problem != null) return;
            }
            // Neither the checkpointer's checkpoint nor its write may run beside this one, which would then give up.
            lock (_checkpointer.Gate)
                lock (_checkpointer.WriteGate)
                {
                    using var result = _checkpoint.ExecuteReader();
                    // One row: busy (1 when the checkpoint could not run to the end), WAL frames, frames copied.
                    if (!result.Read() || result.GetInt64(0) != 0)
                        throw new IOException($"Could not flush the store {StorePath} to disk: the checkpoint did not complete.");
                }
        }
    }

    public SaveHold HoldSaves()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _saveHolds++;
        }
        return new SaveHold(EndHold);
    }

    private void EndHold()
    {
        lock (_gate)
        {
            if (_disposed || --_saveHolds > 0 || !_saveHeld) return;
            _saveHeld = false;
        }
        Save();
    }

    /// <returns>True when everything pending reached the file.</returns>
    private bool CommitPending()
    {
        if (TryCommit(out var problem)) return Committed();
        // The WAL grows with every commit until a checkpoint copies it into the store; on a nearly
        // full disk, copying it now and truncating it gives back the room the commit needs.
        if (problem.Kind == StoreProblemKind.DiskFull && TruncateWal() && TryCommit(out problem)) return Committed();
        Failed(problem);
        return false;
    }

    private bool TruncateWal()
    {
        try
        {
            using var _ = _checkpointer.Gate.EnterScope();
            using var __ = _checkpointer.WriteGate.EnterScope();
            using var checkpoint = _db.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            using var result = checkpoint.ExecuteReader();
            return result.Read() && result.GetInt64(0) == 0;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private bool TryCommit(out StoreProblem problem)
    {
        problem = null!;
        // The checkpointer's own write (which starts the WAL again) and this transaction never meet in SQLite.
        using var _ = _checkpointer.WriteGate.EnterScope();
        try
        {
            // A busy file fails the commit at once (see BeginNow).
            _begin.Run();
            try
            {
                if (_clearPending) _deleteAll.Run();
                foreach (string key in _dirty)
                {
                    if (!_values.TryGet(key, out var v))
                    {
                        _deleteKey.Bind(1, key);
                        _deleteKey.Run();
                    }
                    else if (v.IsString)
                    {
                        _setString.Bind(1, key);
                        _setString.Bind(2, v.Str!);
                        _setString.Run();
                    }
                    else
                    {
                        _setInt.Bind(1, key);
                        _setInt.Bind(2, v.Int);
                        _setInt.Run();
                    }
                }
                if (_dirtyTables > 0)
                    foreach (var table in _tables.Values) table.Write();
                _commit.Run();
                _checkpointer.Committed();
            }
            catch
            {
                RollBack();
                throw;
            }
        }
        catch (SqliteException e)
        {
            problem = StoreFaults.OfWrite(e);
            return false;
        }
        catch (IOException e)
        {
            problem = StoreFaults.OfWrite(e);
            return false;
        }
        return true;
    }

    private bool Committed()
    {
        _dirty.Clear();
        _clearPending = false;
        if (_dirtyTables > 0)
            foreach (var table in _tables.Values) table.Committed();
        _dirtyTables = 0;
        if (_problem != null)
        {
            _log.Info($"progress is saved to {StorePath} again");
            _problem = null;
        }
        return true;
    }

    /// <summary>
    /// BEGIN IMMEDIATE straight through SQLite (the frame's commit does the same with its compiled
    /// <c>_begin</c>). Microsoft.Data.Sqlite waits out a busy file for up to its command timeout
    /// (30 s), which would freeze the frame while another program holds the store; here that is a
    /// failed commit like any other, tried again a second later.
    /// </summary>
    private static void BeginNow(SqliteConnection db) =>
        SqliteException.ThrowExceptionForRC(SQLitePCL.raw.sqlite3_exec(db.Handle, "BEGIN IMMEDIATE"), db.Handle);

    private void RollBack()
    {
        // After some errors (a full disk, an I/O error) SQLite has already rolled the transaction back.
        try { _rollback.Run(); }
        catch (SqliteException) { }
    }

    private void Failed(StoreProblem problem)
    {
        _lastFailure = Stopwatch.GetTimestamp();
        // One line per kind of failure, not one per frame: the banner shows it for as long as it lasts.
        if (_problem?.Kind != problem.Kind)
            _log.Error($"progress can't be saved to {StorePath}: {problem.Reason} ({problem.Detail}); trying again every second");
        _problem = problem;
    }

    // ---- Tables -------------------------------------------------------------------------------

    public IStoreTable Table(string name)
    {
        StoreRows.CheckName(name);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_tables.TryGetValue(name, out var table)) _tables[name] = table = new SqliteTable(this, name);
            return table;
        }
    }

    /// <summary>One of the game's own tables: every row in memory, the changed keys pending like the store's.</summary>
    private sealed class SqliteTable : IStoreTable, IDisposable
    {
        private readonly SqliteStore _store;
        private readonly StoreRows _rows = new();
        private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
        private readonly string _sqlName;
        private StoreStatement? _upsert, _delete;
        private bool _exists;

        public SqliteTable(SqliteStore store, string name)
        {
            _store = store;
            Name = name;
            _sqlName = "rows_" + name;   // a checked code name: safe to put in SQL as it is
            using var find = store._db.CreateCommand();
            find.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $name";
            find.Parameters.AddWithValue("$name", _sqlName);
            _exists = (long)find.ExecuteScalar()! > 0;
            if (!_exists) return;
            using var read = store._db.CreateCommand();
            read.CommandText = $"SELECT key, text, blob FROM {_sqlName}";
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                if (rows.GetValue(0) is not string key) continue;
                if (rows.GetValue(2) is byte[] blob) _rows.Put(key, new(null, blob));
                else if (rows.GetValue(1) is string text) _rows.Put(key, new(text, null));
            }
        }

        public string Name { get; }

        public string? GetText(string key) { lock (_store._gate) return _rows.GetText(key); }
        public byte[]? GetBlob(string key) { lock (_store._gate) return _rows.GetBlob(key); }
        public IReadOnlyList<string> Keys() { lock (_store._gate) return _rows.Keys(); }

        public void SetText(string key, string value)
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(value);
            lock (_store._gate) Change(key, new(value, null));
        }

        public void SetBlob(string key, ReadOnlySpan<byte> value)
        {
            ArgumentNullException.ThrowIfNull(key);
            lock (_store._gate) Change(key, new(null, value.ToArray()));
        }

        public bool Delete(string key)
        {
            ArgumentNullException.ThrowIfNull(key);
            lock (_store._gate)
            {
                if (!_rows.Remove(key)) return false;
                MarkDirty(key);
                return true;
            }
        }

        private void Change(string key, StoreRows.Row row)
        {
            ObjectDisposedException.ThrowIf(_store._disposed, _store);
            _rows.Put(key, row);
            MarkDirty(key);
        }

        private void MarkDirty(string key)
        {
            if (_dirty.Count == 0) _store._dirtyTables++;
            _dirty.Add(key);
        }

        /// <summary>Writes the changed rows inside the store's open transaction.</summary>
        public void Write()
        {
            if (_dirty.Count == 0) return;
            var db = _store._db;
            if (!_exists)
                Run(db, $"CREATE TABLE IF NOT EXISTS {_sqlName}(key TEXT PRIMARY KEY NOT NULL, text TEXT, blob BLOB, " +
                        "CHECK ((text IS NULL) <> (blob IS NULL))) STRICT");
            // Compiled the first time the table is written (it exists from here on, at least inside
            // this transaction; if that is rolled back, SQLite compiles them again after the next CREATE).
            _upsert ??= new StoreStatement(db, $"INSERT INTO {_sqlName}(key, text, blob) VALUES (?1, ?2, ?3) " +
                                               "ON CONFLICT(key) DO UPDATE SET text = excluded.text, blob = excluded.blob");
            _delete ??= new StoreStatement(db, $"DELETE FROM {_sqlName} WHERE key = ?1");
            foreach (string key in _dirty)
            {
                if (_rows.TryGet(key, out var row))
                {
                    _upsert.Bind(1, key);
                    if (row.Blob is { } blob)
                    {
                        _upsert.BindNull(2);
                        _upsert.BindBlob(3, blob);
                    }
                    else
                    {
                        _upsert.Bind(2, row.Text!);
                        _upsert.BindNull(3);
                    }
                    _upsert.Run();
                }
                else
                {
                    _delete.Bind(1, key);
                    _delete.Run();
                }
            }
        }

        public void Dispose()
        {
            _upsert?.Dispose();
            _delete?.Dispose();
        }

        public void Committed()
        {
            if (_dirty.Count == 0) return;
            _exists = true;
            _dirty.Clear();
        }
    }

    /// <summary>Commits what is still pending (a store closed between frames keeps what was written
    /// to it; if that commit fails, the pending writes are lost and <see cref="Problem"/> says why),
    /// closes the file and releases the locks.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (_clearPending || _dirty.Count > 0 || _dirtyTables > 0)
            {
                try { CommitPending(); }
                catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException) { }
            }
            _disposed = true;
            _checkpointer.Dispose();
            // Every statement is finalised before the connection closes, so closing really closes the file.
            foreach (var statement in new[] { _begin, _setInt, _setString, _deleteKey, _deleteAll, _commit, _rollback })
                statement.Dispose();
            foreach (var table in _tables.Values) table.Dispose();
            _checkpoint.Dispose();
            _db.Dispose();
            _locks.Dispose();
        }
    }
}

public sealed partial class SqliteStore
{
    /// <summary>Limits the file to its size now plus <paramref name="extraPages"/> pages (PRAGMA
    /// max_page_count), so writes fail as on a full disk; null lifts the limit. For tests.</summary>
    public void LimitPages(long? extraPages)
    {
        lock (_gate)
        {
            if (extraPages is long extra) new StoreFaultInjection { ExtraPages = extra }.Apply(_db);
            else Run(_db, "PRAGMA max_page_count = 4294967294");
        }
    }

    /// <summary>Makes every write fail as on a read-only file (PRAGMA query_only) until called with
    /// false. For tests.</summary>
    public void RefuseWrites(bool refuse)
    {
        lock (_gate) Run(_db, refuse ? "PRAGMA query_only = ON" : "PRAGMA query_only = OFF");
    }
}
