using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Swerve.Engine.Storage;

/// <summary>
/// One SQL statement compiled once on the store's connection and run again and again straight
/// through SQLite, for the frame's commit: binding, stepping and resetting allocate nothing (the
/// client's commands make a data reader and more on every run). Text is bound as UTF-8 made by
/// .NET, exactly as the client binds it. A step that fails throws the client's
/// <see cref="SqliteException"/> with SQLite's code and message, so a failed commit is told as
/// before. Not thread-safe: the store runs it under its lock.
/// </summary>
internal sealed class StoreStatement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _stmt;
    // Text is turned into UTF-8 here before it is bound; SQLite copies it at once, so one buffer
    // serves every parameter. It grows to the longest text bound and then stays.
    private byte[] _utf8 = new byte[256];

    public StoreStatement(SqliteConnection connection, string sql)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("The store's connection is not open.");
        int rc = raw.sqlite3_prepare_v2(_db, sql, out var stmt);
        if (rc != raw.SQLITE_OK)
        {
            stmt?.Dispose();
            SqliteException.ThrowExceptionForRC(rc, _db);
        }
        _stmt = stmt!;
    }

    public void Bind(int index, int value) => Check(raw.sqlite3_bind_int(_stmt, index, value));

    public void Bind(int index, string value)
    {
        int most = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (most > _utf8.Length) _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(value, _utf8);
        Check(raw.sqlite3_bind_text(_stmt, index, _utf8.AsSpan(0, length)));
    }

    public void BindBlob(int index, ReadOnlySpan<byte> value) => Check(raw.sqlite3_bind_blob(_stmt, index, value));

    public void BindNull(int index) => Check(raw.sqlite3_bind_null(_stmt, index));

    /// <summary>Runs the statement to its end with the values bound, then readies it for the next
    /// run (bindings are kept until bound again).</summary>
    public void Run()
    {
        int rc = raw.sqlite3_step(_stmt);
        while (rc == raw.SQLITE_ROW) rc = raw.sqlite3_step(_stmt);
        if (rc == raw.SQLITE_DONE)
        {
            raw.sqlite3_reset(_stmt);
            return;
        }
        // The error is read before the reset (the client's own exception, with SQLite's message).
        try { SqliteException.ThrowExceptionForRC(rc, _db); }
        finally { raw.sqlite3_reset(_stmt); }
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db);
    }

    public void Dispose() => _stmt.Dispose();
}
