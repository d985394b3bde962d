using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Swerve.Engine.Storage;

namespace Swerve.Bench;

/// <summary>
/// A frame that writes one key and ends (<see cref="SqliteStore.SetInt"/>, then the end-of-frame
/// <see cref="SqliteStore.Commit"/>) against the same write done by hand: BEGIN, a prepared upsert
/// and COMMIT on a bare connection with the store's pragmas and table, on its own file. The store
/// should stay within 1.2x of the bare frame. <see cref="PendingSetInt"/> is a write alone, which
/// only goes to memory until the frame ends: it should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public sealed class StoreBenchmarks : IDisposable
{
    private string _folder = "";
    private SqliteStore _store = null!;
    private BareSqliteUpsert _bare = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("swerve-bench-").FullName;
        _store = SqliteStore.Open(Path.Combine(_folder, "store.db"), _ => { });
        _bare = new BareSqliteUpsert(Path.Combine(_folder, "bare.db"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    public void Dispose()
    {
        _store?.Dispose();
        _bare?.Dispose();
    }

    // A new value every call: the store skips writes that would not change anything.
    [Benchmark(Baseline = true)]
    public void BareFrame() => _bare.Frame("laps", ++_n);

    [Benchmark]
    public void StoreFrame()
    {
        _store.SetInt("laps", ++_n);
        _store.Commit();
    }

    [Benchmark]
    public void PendingSetInt() => _store.SetInt("coins", ++_n);
}

/// <summary>The store's write done directly on Microsoft.Data.Sqlite, as the benchmarks' baseline.</summary>
public sealed class BareSqliteUpsert : IDisposable
{
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _upsert, _begin, _commit;
    private readonly SqliteParameter _key, _value;

    public BareSqliteUpsert(string path)
    {
        _db = new SqliteConnection($"Data Source={path};Pooling=False");
        _db.Open();
        using (var setup = _db.CreateCommand())
        {
            setup.CommandText =
                "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA checkpoint_fullfsync=ON; " +
                "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, ival INTEGER, sval TEXT, " +
                "CHECK ((type = 1 AND ival BETWEEN -2147483648 AND 2147483647 AND sval IS NULL) OR (type = 2 AND ival IS NULL AND sval IS NOT NULL))) " +
                "STRICT, WITHOUT ROWID;";
            setup.ExecuteNonQuery();
        }
        _upsert = _db.CreateCommand();
        _upsert.CommandText = "INSERT INTO kv(key, type, ival, sval) VALUES ($key, 1, $value, NULL) " +
                              "ON CONFLICT(key) DO UPDATE SET type = 1, ival = excluded.ival, sval = NULL";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _value = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
        (_begin, _commit) = (_db.CreateCommand(), _db.CreateCommand());
        (_begin.CommandText, _commit.CommandText) = ("BEGIN IMMEDIATE", "COMMIT");
        _begin.Prepare();
        _commit.Prepare();
    }

    /// <summary>One frame's transaction holding one write, as the store commits it.</summary>
    public void Frame(string key, int value)
    {
        _begin.ExecuteNonQuery();
        Write(key, value);
        _commit.ExecuteNonQuery();
    }

    public void Write(string key, int value)
    {
        _key.Value = key;
        _value.Value = value;
        _upsert.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _begin.Dispose();
        _commit.Dispose();
        _db.Dispose();
    }
}

/// <summary>
/// Plain timing of single-write frames (a write and the end-of-frame commit), outside
/// BenchmarkDotNet: the tail matters for a game frame. The store's and the bare loop's frames are
/// interleaved (alternating which goes first), so warm-up, JIT tiering and machine noise fall on
/// both alike. Also counts the bytes a pending write allocates.
/// </summary>
public static class StoreLatency
{
    private const int Writes = 20_000;
    private const int Warmup = 2_000;

    public static void Run(string? folder)
    {
        string dir = folder is null
            ? Directory.CreateTempSubdirectory("swerve-latency-").FullName
            : Directory.CreateDirectory(Path.Combine(folder, $"swerve-latency-{Environment.ProcessId}")).FullName;
        try
        {
            var storeTimes = new double[Writes];
            var bareTimes = new double[Writes];
            using (var store = SqliteStore.Open(Path.Combine(dir, "store.db"), _ => { }))
            using (var bare = new BareSqliteUpsert(Path.Combine(dir, "bare.db")))
            {
                for (int n = 1; n <= Warmup; n++)
                {
                    store.SetInt("laps", -n);
                    store.Commit();
                    bare.Frame("laps", -n);
                }
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                for (int n = 0; n < Writes; n++) store.SetInt("coins", n);
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                store.Commit();
                Console.WriteLine($"{Writes} pending writes allocated {allocated} bytes");
                for (int n = 0; n < Writes; n++)
                {
                    if (n % 2 == 0)
                    {
                        storeTimes[n] = Time(() => { store.SetInt("laps", n); store.Commit(); });
                        bareTimes[n] = Time(() => bare.Frame("laps", n));
                    }
                    else
                    {
                        bareTimes[n] = Time(() => bare.Frame("laps", n));
                        storeTimes[n] = Time(() => { store.SetInt("laps", n); store.Commit(); });
                    }
                }
            }
            Console.WriteLine($"{Writes} frames of one int write each, after {Warmup} warm-up frames, in {dir}");
            double storeMedian = Report("SetInt + Commit", storeTimes);
            double bareMedian = Report("bare BEGIN/upsert/COMMIT", bareTimes);
            Console.WriteLine($"median ratio store / bare: {storeMedian / bareMedian:F2}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double Time(Action write)
    {
        long start = Stopwatch.GetTimestamp();
        write();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    private static double Report(string name, double[] micros)
    {
        Array.Sort(micros);
        double median = micros[micros.Length / 2], p99 = micros[(int)(micros.Length * 0.99)], max = micros[^1];
        Console.WriteLine($"{name,-22} median {median,8:F1} us   p99 {p99,8:F1} us   max {max,8:F1} us");
        return median;
    }
}
