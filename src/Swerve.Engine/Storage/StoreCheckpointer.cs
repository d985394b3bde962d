using Microsoft.Data.Sqlite;

namespace Swerve.Engine.Storage;

/// <summary>
/// Copies the store's WAL back into the store file on a thread of its own, so the fsyncs of a
/// checkpoint never fall on a frame. The store asks for one every <see cref="CommitsPerCheckpoint"/>
/// commits; a PASSIVE checkpoint on its own connection never waits for the game's writes, and once
/// it has copied everything the next commit starts the WAL again from its beginning (cut back to
/// 256 KB), so the WAL stays small and a nearly full disk goes on saving.
/// </summary>
internal sealed class StoreCheckpointer : IDisposable
{
    public const int CommitsPerCheckpoint = 32;

    private readonly SqliteConnection _db;
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private volatile bool _stop;
    private int _commits;

    /// <summary>Held while a checkpoint runs, by this thread or by the store's own (Save, a full disk):
    /// two checkpoints at once would make one of them give up.</summary>
    public Lock Gate { get; } = new();

    public StoreCheckpointer(string path)
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        _db.Open();
        _thread = new Thread(Run) { IsBackground = true, Name = "store checkpoints" };
        _thread.Start();
    }

    /// <summary>Called after each commit on the game's thread; allocates nothing.</summary>
    public void Committed()
    {
        if (++_commits < CommitsPerCheckpoint) return;
        _commits = 0;
        _wake.Set();
    }

    private void Run()
    {
        using var checkpoint = _db.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        while (true)
        {
            _wake.WaitOne();
            if (_stop) return;
            try { lock (Gate) checkpoint.ExecuteNonQuery(); }
            // A full disk or a busy file: the WAL simply stays until the next try.
            catch (SqliteException) { }
        }
    }

    public void Dispose()
    {
        _stop = true;
        _wake.Set();
        _thread.Join();
        _db.Dispose();
        _wake.Dispose();
    }
}
