using System.Globalization;
using Microsoft.Data.Sqlite;
using Swerve.Engine.Storage;
using Xunit;

namespace Swerve.Engine.Tests.Storage;

/// <summary>What only the on-disk store does: survive a kill, lock, recover, protect its files.</summary>
public sealed class SqliteStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];
    private string StoreFile => _folder.File("store.db");

    public void Dispose() => _folder.Dispose();

    private SqliteStore Open() => SqliteStore.Open(StoreFile, _log.Add);

    [Fact]
    public void Every_write_that_returned_survives_a_SIGKILL()
    {
        int last;
        using (var child = StoreWriterProcess.Write(StoreFile))
        {
            do last = int.Parse(child.ReadLine()["wrote ".Length..], CultureInfo.InvariantCulture);
            while (last < 2500);
            child.Kill();    // mid-stream: the child is still writing
        }
        Assert.True(File.Exists(StoreFile + "-wal"), "the child should have died with its WAL open");

        using var store = Open();
        Assert.Empty(_log);  // a plain open: nothing was corrupt
        for (int n = 0; n <= last; n++)
        {
            Assert.Equal(n * 7, store.GetInt($"i{n}"));
            Assert.Equal($"v{n}", store.GetString($"s{n}"));
        }
    }

    /// <summary>
    /// Frames that each settle several wins and purchases, SIGKILLed at random moments, again and
    /// again on the same file: every kill leaves whole frames only, so the maps won always match
    /// "CurrentMap" and the coins match the wins and the shields bought.
    /// </summary>
    [Fact]
    public void A_frame_of_wins_and_purchases_lands_whole_or_not_at_all_under_SIGKILL()
    {
        var random = new Random(20261224);
        int kills = 40, before = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            using (var child = StoreWriterProcess.Settle(StoreFile))
            {
                int frames = random.Next(1, 120);
                for (int n = 0; n < frames; n++) child.ReadLine();
                child.Kill();   // mid-frame: the child is still settling
            }
            _log.Clear();
            using var store = Open();
            Assert.Empty(_log);   // a plain open: nothing was corrupt
            var keys = store.Snapshot();
            int won = keys.Count(k => k.Key.StartsWith("Map-", StringComparison.Ordinal) && k.Value is 1);
            Assert.Equal(store.GetInt("CurrentMap"), won);
            Assert.Equal(500 + 100 * won - 100 * store.GetInt("Shield"), store.GetInt("Coin"));
            Assert.True(won >= before, "a kill never takes back a committed win");
            before = won;
        }
    }

    [Fact]
    public void Closing_the_store_keeps_what_was_written_since_the_last_frame()
    {
        using (var store = Open())
        {
            store.SetInt("Coin", 640);
            store.SetString("SelectedCar", "CarVan");
            store.Commit();
            store.SetInt("Coin", 655);   // written after the last frame's commit
        }
        using var again = Open();
        Assert.Equal((655, "CarVan"), (again.GetInt("Coin"), again.GetString("SelectedCar")));
    }

    [Fact]
    public void Save_puts_every_write_into_the_database_file_itself()
    {
        using var store = Open();
        for (int n = 0; n < 50; n++) store.SetInt($"k{n}", n);
        store.Save();

        // Only the main file, without the -wal that still holds the commits before a checkpoint.
        string copy = _folder.File("copy.db");
        CopyLockedFile(StoreFile, copy);
        using var copied = SqliteStore.Open(copy, _ => { });
        Assert.Equal(50, copied.Snapshot().Count);
        Assert.Equal(49, copied.GetInt("k49"));
    }

    /// <summary>What a SIGKILL now would leave: the store file and its WAL, opened as a copy.</summary>
    private Dictionary<string, object> KilledNow(string name)
    {
        string dir = _folder.File(name);
        Directory.CreateDirectory(dir);
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(StoreFile + suffix)) CopyLockedFile(StoreFile + suffix, System.IO.Path.Combine(dir, "store.db" + suffix));
        using var copied = SqliteStore.Open(System.IO.Path.Combine(dir, "store.db"), _ => { });
        return copied.Snapshot().ToDictionary(kv => kv.Key, kv => kv.Value);
    }

    [Fact]
    public void Saves_held_together_reach_the_file_together_when_the_outermost_hold_ends()
    {
        using var store = Open();
        store.SetInt("before", 1);
        store.Save();
        var outer = store.HoldSaves();
        store.SetInt("claim", 1);
        store.Save();                                   // the claim alone: held
        using (store.HoldSaves())
        {
            store.SetInt("prize", 2);
            store.Save();
        }                                               // an inner hold ends: still held
        Assert.False(KilledNow("during").ContainsKey("claim"));
        outer.Dispose();
        outer.Dispose();                                // ending it twice ends it once
        var after = KilledNow("after");
        Assert.Equal(1, after["claim"]);
        Assert.Equal(2, after["prize"]);

        store.SetInt("later", 3);
        store.Save();                                   // no hold left: saves at once
        Assert.Equal(3, KilledNow("later")["later"]);
    }

    /// <summary>
    /// The end-of-frame commit of a warm store allocates nothing, whatever the frame wrote: ints,
    /// strings (longer than the first text buffer too), a deleted key, a table's text, blob and
    /// deleted rows. Only the commits are counted; the writes made before them are not.
    /// </summary>
    [Fact]
    public void A_warm_commit_allocates_nothing()
    {
        using var store = Open();
        var table = store.Table("ghosts");
        string[] texts = ["", "CarVan", "Zürich 東京 🏁", new string('t', 1000)];
        byte[] blob = new byte[3000];
        long allocated = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            store.SetInt("Coin", frame);
            store.SetInt($"Map-0{frame % 4}", frame);
            store.SetString("SelectedCar", texts[frame % texts.Length]);
            if (frame % 3 == 0) store.DeleteKey("Map-00");
            table.SetText("map", texts[frame % texts.Length]);
            if (frame % 5 == 0) table.SetBlob("run", blob);
            if (frame % 7 == 0) table.Delete("run");
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.Commit();
            if (frame >= 100) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(store.HasPending);
        }
        Assert.Equal(0, allocated);
        Assert.Null(store.Problem);
    }

    /// <summary>
    /// Frames that write far more than 256 KB, back to back, so the WAL grows while checkpoints
    /// run beside them; then frames at a player's pace: the checkpointer starts the WAL again and
    /// cuts it back to 256 KB by itself (a frame's commit never does).
    /// </summary>
    [Fact]
    public void The_checkpointer_cuts_the_WAL_back_once_frames_come_at_a_players_pace()
    {
        using var store = Open();
        string big = new('w', 20_000);
        // 20 checkpoints' worth (the store asks for one every 32 commits), about 13 MB of WAL pages.
        for (int frame = 0; frame < 640; frame++)
        {
            store.SetString($"k{frame % 7}", big + frame);
            store.Commit();
            Assert.Null(store.Problem);
        }
        for (int frame = 0; frame < 32; frame++)
        {
            Thread.Sleep(5);   // at least the 4 ms between commits the checkpointer waits for
            store.SetInt("Coin", frame);
            store.Commit();
        }
        var wal = new FileInfo(StoreFile + "-wal");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (wal.Length > 262_144 && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(20);
            wal.Refresh();
        }
        Assert.True(wal.Length <= 262_144, $"the WAL stayed at {wal.Length} bytes");
        Assert.False(store.HasPending);
    }

    [Theory]
    [InlineData("this process")]
    [InlineData("another process")]
    public void A_second_open_is_refused_until_the_first_closes(string holder)
    {
        StoreWriterProcess? child = null;
        SqliteStore? first = null;
        if (holder == "another process") child = StoreWriterProcess.Hold(StoreFile);
        else first = Open();
        try
        {
            var error = Assert.Throws<StoreLockedException>(Open);
            Assert.Equal($"Another Swerve is already running on the store {StoreFile}; close it first.", error.Message);
            first?.SetInt("still works", 1);
            first?.Commit();
        }
        finally
        {
            child?.Release();
            first?.Dispose();
            child?.Dispose();
        }
        using var second = Open();
        Assert.Equal(first is null ? 0 : 1, second.GetInt("still works"));
    }

    [NotOnWindowsFact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void New_files_and_folder_are_user_only()
    {
        string folder = _folder.File("new/deeper");
        string path = Path.Combine(folder, "store.db");
        using var store = SqliteStore.Open(path, _ => { });
        store.SetInt("k", 1);   // creates the -wal

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        foreach (var file in new[] { path, path + ".bak", path + ".lock", path + "-wal" })
            Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{file}: {File.GetUnixFileMode(file)}");
    }

    public static TheoryData<string, string> Damages()
    {
        var data = new TheoryData<string, string>();
        foreach (var damage in new[] { "garbage", "empty file", "damaged page", "other database" })
            foreach (var backup in new[] { "good backup", "no backup", "damaged backup" })
                data.Add(damage, backup);
        return data;
    }

    [Theory, MemberData(nameof(Damages))]
    public void A_damaged_store_is_moved_aside_and_the_backup_restored(string damage, string backup)
    {
        using (var store = Open())
        {
            for (int n = 0; n < 200; n++) store.SetString($"key{n}", new string('p', 100));   // several pages
            store.Commit();
        }
        Open().Dispose();   // this open backs up the 200 keys
        _log.Clear();

        byte[] damaged = Damage(damage, File.ReadAllBytes(StoreFile));
        File.WriteAllBytes(StoreFile, damaged);
        if (backup == "no backup") File.Delete(StoreFile + ".bak");
        if (backup == "damaged backup") File.WriteAllBytes(StoreFile + ".bak", Damage("garbage", []));

        using (var store = Open())
            Assert.Equal(backup == "good backup" ? 200 : 0, store.Snapshot().Count);

        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "store.db.corrupt-*"));
        Assert.Matches(@"store\.db\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(_log, line => line.Contains("moved aside") && line.Contains(aside));
        Assert.All(_log, line => Assert.False(line.Contains('\n') || line.Contains('\r'), $"a log line of several lines: {line}"));
        if (backup == "good backup")
            Assert.Contains(_log, line => line.Contains("Restored") && line.Contains(StoreFile + ".bak"));
        else
            Assert.Contains(_log, line => line.Contains("new empty store"));
        if (backup == "damaged backup")
        {
            string backupAside = Assert.Single(Directory.GetFiles(_folder.Path, "store.db.bak.corrupt-*"));
            Assert.Contains(_log, line => line.Contains("backup") && line.Contains(backupAside));
        }

        _log.Clear();
        Open().Dispose();   // the repaired store opens plainly
        Assert.Empty(_log);
    }

    [Fact]
    public void A_missing_store_is_restored_from_its_backup()
    {
        using (var store = Open())
        {
            store.SetInt("trophies", 12);
            store.Commit();
        }
        Open().Dispose();
        File.Delete(StoreFile);
        _log.Clear();

        using (var store = Open()) Assert.Equal(12, store.GetInt("trophies"));
        Assert.Contains(_log, line => line.Contains("missing") && line.Contains("restored"));
    }

    /// <summary>Copies a file the open store holds locked: .NET's own copy asks for a shared lock,
    /// which the store's exclusive one refuses, so the copy goes through cp.</summary>
    private static void CopyLockedFile(string from, string to)
    {
        if (OperatingSystem.IsWindows()) { File.Copy(from, to); return; }
        using var cp = System.Diagnostics.Process.Start("cp", [from, to]);
        cp.WaitForExit();
        Assert.Equal(0, cp.ExitCode);
    }

    private byte[] Damage(string how, byte[] store)
    {
        var random = new Random(42);
        switch (how)
        {
            case "garbage":
                var garbage = new byte[8192];
                random.NextBytes(garbage);
                return garbage;
            case "empty file":
                return [];
            case "damaged page":
                var copy = (byte[])store.Clone();
                Assert.True(copy.Length >= 3 * 4096, "the fixture should span several pages");
                random.NextBytes(copy.AsSpan(4096, 4096));   // all of page 2; the file header stays intact
                return copy;
            case "other database":
                string other = _folder.File("other.db");
                using (var db = new SqliteConnection($"Data Source={other};Pooling=False"))
                {
                    db.Open();
                    using var create = db.CreateCommand();
                    create.CommandText = "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1);";
                    create.ExecuteNonQuery();
                }
                return File.ReadAllBytes(other);
            default:
                throw new ArgumentOutOfRangeException(nameof(how));
        }
    }
}
