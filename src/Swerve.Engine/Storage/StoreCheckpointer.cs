using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Swerve.Engine.Storage;

/// <summary>
/// Copies the store's WAL back into the store file on a thread of its own, so the fsyncs of a
/// checkpoint never fall on a frame. The store asks for one every <see cref="CommitsPerCheckpoint"/>
/// commits; a PASSIVE checkpoint on its own connection never waits for the game's writes.
/// </summary>
/// <remarks>
/// Once a checkpoint has copied everything, the WAL can start again from its beginning. SQLite
/// leaves that to the next writer, which rewrites the WAL's header and fsyncs it before its own
/// pages (so a power cut can never mix the old WAL with the new), and cuts the file back to
/// <c>journal_size_limit</c>: an fsync and an ftruncate that would fall on a frame. So this thread
/// is that next writer: straight after a complete checkpoint, unless the game has committed since
/// it began, it commits one small write of its own (a counter in the store's <c>meta</c> table),
/// which starts the WAL again (and cuts it back to 256 KB, see below). The game's commits and that write take
/// <see cref="WriteGate"/>, so they never meet in SQLite (where the game's would fail as busy);
/// a game commit that comes during it waits for it. Frames at a player's frame rate commit at
/// least <see cref="PacedGap"/> apart, and the write ends long before the next one. A game running
/// flat out (a headless run, a benchmark) commits every few microseconds, so its next commit may
/// well wait: there the write leaves the file at its size, and the wait is no longer than the
/// header's fsync, which that commit would otherwise have made itself.
/// </remarks>
internal sealed class StoreCheckpointer : IDisposable
{
    public const int CommitsPerCheckpoint = 32;

    /// <summary>The shortest time between the game's last two commits for this thread to cut the WAL back when it starts it again.</summary>
    public static readonly TimeSpan PacedGap = TimeSpan.FromMilliseconds(4);
    private static readonly long PacedTicks = (long)(PacedGap.TotalSeconds * Stopwatch.Frequency);

    private readonly SqliteConnection _db;
    private readonly StoreStatement _begin, _restart, _commit, _rollback;
    private bool? _cuttingBack;
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private volatile bool _stop;
    private int _sinceCheckpoint;
    private long _commits;
    // Stopwatch ticks of the game's last commit, and between it and the one before.
    private long _lastCommit, _lastGap;

    /// <summary>Held while a checkpoint runs, by this thread or by the store's own (Save, a full disk):
    /// two checkpoints at once would make one of them give up.</summary>
    public Lock Gate { get; } = new();

    /// <summary>Held by the game's commit for its whole transaction (and by the store's own
    /// checkpoints, inside <see cref="Gate"/>), and by this thread for the write that starts the WAL
    /// again. This thread never holds it together with <see cref="Gate"/>.</summary>
    public Lock WriteGate { get; } = new();

    public StoreCheckpointer(string path)
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        _db.Open();
        try
        {
            using (var setup = _db.CreateCommand())
            {
                // The write below needs no fsync of its own (the header's is SQLite's, whatever the
                // setting); the header's and the checkpoints' fsyncs flush the drive's cache on macOS
                // too, as the store's own do. The schema is read here, which also opens the WAL.
                setup.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA checkpoint_fullfsync=ON; SELECT count(*) FROM sqlite_schema";
                setup.ExecuteNonQuery();
            }
            _begin = new StoreStatement(_db, "BEGIN IMMEDIATE");
            _restart = new StoreStatement(_db, "INSERT INTO meta(name, value) VALUES ('restarts', 1) ON CONFLICT(name) DO UPDATE SET value = value + 1");
            _commit = new StoreStatement(_db, "COMMIT");
            _rollback = new StoreStatement(_db, "ROLLBACK");
        }
        catch
        {
            _db.Dispose();
            throw;
        }
        _thread = new Thread(Run) { IsBackground = true, Name = "store checkpoints" };
        _thread.Start();
    }

    /// <summary>Called by the game's commit, inside <see cref="WriteGate"/>, after each commit that
    /// reached the file; allocates nothing.</summary>
    public void Committed()
    {
        long now = Stopwatch.GetTimestamp();
        _lastGap = now - _lastCommit;
        _lastCommit = now;
        _commits++;
        if (++_sinceCheckpoint < CommitsPerCheckpoint) return;
        _sinceCheckpoint = 0;
        _wake.Set();
    }

    private void Run()
    {
        while (true)
        {
            _wake.WaitOne();
            if (_stop) return;
            long commits = Volatile.Read(ref _commits);
            bool copiedAll;
            lock (Gate) copiedAll = Checkpoint();
            if (!copiedAll) continue;
            lock (WriteGate)
            {
                // A game commit since the checkpoint began went on writing the WAL: it cannot start
                // again now, and a write here would only add to it.
                if (_stop || _commits != commits) continue;
                StartWalAgain(cutBack: _lastGap >= PacedTicks);
            }
        }
    }

    /// <returns>True when the WAL was copied into the store to its last frame.</returns>
    private bool Checkpoint()
    {
        int rc = raw.sqlite3_wal_checkpoint_v2(_db.Handle, null, raw.SQLITE_CHECKPOINT_PASSIVE, out int log, out int copied);
        // A full disk or a busy file: the WAL simply stays until the next try.
        return rc == raw.SQLITE_OK && log > 0 && copied == log;
    }

    private void StartWalAgain(bool cutBack)
    {
        try
        {
            if (_cuttingBack != cutBack)
            {
                // This pragma takes effect when it is compiled, so it cannot be kept compiled.
                SqliteException.ThrowExceptionForRC(raw.sqlite3_exec(_db.Handle, cutBack ? "PRAGMA journal_size_limit=262144" : "PRAGMA journal_size_limit=-1"), _db.Handle);
                _cuttingBack = cutBack;
            }
            _begin.Run();
            try
            {
                _restart.Run();
                _commit.Run();
            }
            catch
            {
                try { _rollback.Run(); } catch (SqliteException) { }
                throw;
            }
        }
        // Another program writing the file, a full disk: the game's next commit starts the WAL again instead.
        catch (SqliteException) { }
    }

    public void Dispose()
    {
        _stop = true;
        _wake.Set();
        _thread.Join();
        foreach (var statement in new[] { _begin, _restart, _commit, _rollback }) statement.Dispose();
        _db.Dispose();
        _wake.Dispose();
    }
}
