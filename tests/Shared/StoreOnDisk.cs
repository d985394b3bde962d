using Microsoft.Data.Sqlite;

namespace Swerve.Tests.Shared;

/// <summary>What really reached a store's file: its keys as another reader of the file sees them
/// (integers as SQLite's 64-bit numbers, texts as strings).</summary>
static class StoreOnDisk
{
    public static Dictionary<string, object> Keys(string storeFile)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = storeFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT key, coalesce(ival, sval) FROM kv";
        using var rows = read.ExecuteReader();
        var keys = new Dictionary<string, object>();
        while (rows.Read()) keys[rows.GetString(0)] = rows.GetValue(1);
        return keys;
    }
}
