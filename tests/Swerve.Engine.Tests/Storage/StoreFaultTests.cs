/*
 * Each test puts a real store file in a temporary folder under a fault: a page limit, refused
 * writes, a write lock held by a second connection, a bad path or a leftover index file. The
 * commit tests write, commit under the fault, compare what the store answers with what OnDisk
 * finds in the file, then lift the fault and commit again. The pending values must survive until
 * that later commit. RetryInterval is set to zero where each commit has to be a real attempt, and
 * left alone in the test of the interval itself.
 */
using Microsoft.Data.Sqlite;
using Swerve.Engine.Storage;
using Swerve.Tests.Shared;
using Xunit;

namespace Swerve.Engine.Tests.Storage;

/// <summary>Real SQLite and file-system faults: a full disk, a read-only store, paths that cannot
/// be a store. None of them may throw at the game, freeze it, or leave files behind.</summary>
public sealed class StoreFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Takes warnings and errors alike, so a Single on it rules out an extra line of either sort.
    /// </summary>
    private readonly List<string> _errors = [];
    private string StoreFile => _folder.File("store.db");
    private StoreLog Log => new(_ => { }, _errors.Add, _errors.Add);

    public void Dispose() => _folder.Dispose();

    /// <summary>Every key of the file as another reader sees it: what really reached the disk.</summary>
    private Dictionary<string, object> OnDisk() => StoreOnDisk.Keys(StoreFile);

    [Fact]
    public void On_a_full_disk_writes_stay_pending_and_readable_are_told_once_and_land_when_space_returns()
    {
        using var store = SqliteStore.Open(StoreFile, Log);
        // With a waiting time, most of the 30 commits below would be skipped, and a single error
        // line would prove little. It also lets the commit after the space returns run at once.
        store.RetryInterval = TimeSpan.Zero;
        store.SetInt("Coin", 500);
        // Puts 500 on the disk before the limit, so an untouched file can be told from a partly
        // written frame.
        store.Commit();
        store.LimitPages(0);   // the file may not grow by a single page

        store.SetInt("Coin", 400);
        store.SetInt("Shield", 6);
        store.SetString("Ghost", new string('g', 20_000));   // needs new pages
        for (int frame = 0; frame < 30; frame++) store.Commit();

        Assert.True(store.HasPending);
        Assert.Equal(StoreProblemKind.DiskFull, store.Problem!.Kind);
        Assert.Equal("Progress can't be saved: the disk is full", store.Problem.Banner);
        // The store answers with the pending 400 while the file still says 500.
        Assert.Equal(400, store.GetInt("Coin"));               // the game goes on with what it wrote
        Assert.Equal(20_000, store.GetString("Ghost").Length);
        Assert.Equal(new Dictionary<string, object> { ["Coin"] = 500L }, OnDisk());   // none of the frame landed
        var line = Assert.Single(_errors);                     // one line for the kind, not one a frame
        Assert.Contains(StoreFile, line);
        Assert.Contains("the disk is full", line);

        store.LimitPages(null);                                // space is given back
        store.Commit();
        Assert.False(store.HasPending);
        Assert.Null(store.Problem);
        // The small values and the large one land together, though only the large one needed new
        // pages.
        Assert.Equal(400L, OnDisk()["Coin"]);
        Assert.Equal(6L, OnDisk()["Shield"]);
        Assert.Equal(20_000, ((string)OnDisk()["Ghost"]).Length);
    }

    [Fact]
    public void A_failed_commit_is_tried_again_at_most_once_a_second()
    {
        // RetryInterval keeps its default here, since the wait is what is tested.
        using var store = SqliteStore.Open(StoreFile, Log);
        store.RefuseWrites(true);
        store.SetInt("Coin", 1);
        store.Commit();
        Assert.Equal(StoreProblemKind.ReadOnly, store.Problem!.Kind);
        // The fault is gone before the next commit, so only the waiting time can keep the write
        // pending.
        store.RefuseWrites(false);
        store.Commit();                                        // within the second: not tried
        Assert.True(store.HasPending);
        store.Save();                                          // saving (and quitting) tries at once
        Assert.False(store.HasPending);
        Assert.Equal(1L, OnDisk()["Coin"]);
    }

    [Fact]
    public void Another_program_writing_the_file_is_a_failed_commit_that_is_told_and_tried_again()
    {
        using var store = SqliteStore.Open(StoreFile, Log);
        store.RetryInterval = TimeSpan.Zero;
        // Without pooling the connection lets go of the file when disposed. A pooled one would
        // keep it open while the folder is deleted.
        using var other = new SqliteConnection($"Data Source={StoreFile};Pooling=False");
        other.Open();
        // BEGIN IMMEDIATE takes SQLite's write lock at once. A plain BEGIN would take it only at
        // the first write, and the store's commit would succeed.
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }

        store.SetInt("Coin", 9);
        store.Commit();
        Assert.Equal("Progress can't be saved: another program is using the save file", store.Problem!.Banner);
        Assert.Equal(9, store.GetInt("Coin"));

        // Ends the transaction and with it the lock; nothing had been written.
        using (var rollback = other.CreateCommand()) { rollback.CommandText = "ROLLBACK"; rollback.ExecuteNonQuery(); }
        store.Commit();
        Assert.Null(store.Problem);
        Assert.Equal(9L, OnDisk()["Coin"]);
    }

    [Fact]
    public void Tables_land_in_the_same_transaction_as_the_keys()
    {
        using var store = SqliteStore.Open(StoreFile, Log);
        store.RetryInterval = TimeSpan.Zero;
        store.RefuseWrites(true);
        store.SetInt("CurrentMap", 1);
        // A row and a key are pending together, so the one failed commit has to hold both back.
        store.Table("records").SetText("Map-01", "41.5");
        store.Commit();
        Assert.True(store.HasPending);
        Assert.Empty(OnDisk());
        Assert.Equal("41.5", store.Table("records").GetText("Map-01"));

        store.RefuseWrites(false);
        store.Commit();
        Assert.False(store.HasPending);
        // The file must be released before it is opened again below. The using declaration
        // disposes the store a second time at the end, which must do no harm.
        store.Dispose();
        using var again = SqliteStore.Open(StoreFile, Log);
        Assert.Equal(1, again.GetInt("CurrentMap"));
        Assert.Equal("41.5", again.Table("records").GetText("Map-01"));
    }

    /// <summary>
    /// Pairs the name of a fault, which the switch in the test turns into a path or an injected
    /// fault, with a piece of the message expected for it.
    /// </summary>
    public static TheoryData<string, string> BadPaths() => new()
    {
        { "empty", "the store path is empty" },
        { "folder", "is a folder, not a file" },
        { "root", "the store path / is a folder, not a file" },
        { "under a file", "which is a file, not a folder" },
        { "dangling link", "which does not exist" },
        { "link to a folder", "is a symbolic link to the folder" },
        { "too long", "bytes long; it can be at most 480" },
        { "read-only", "is read-only" },
        { "disk full at start", "is full" },
    };

    [Theory, MemberData(nameof(BadPaths))]
    public void A_store_that_cannot_be_opened_or_written_is_one_line_and_leaves_nothing_behind(string fault, string message)
    {
        // The default for the faults that sit at the usual path: the two links and the read-only
        // store.
        string path = StoreFile;
        StoreFaultInjection? faults = null;
        switch (fault)
        {
            case "empty": path = ""; break;
            case "folder": path = _folder.File("saves"); Directory.CreateDirectory(path); break;
            case "root": path = "/"; break;
            case "under a file": File.WriteAllText(_folder.File("notes"), "x"); path = _folder.File("notes/store.db"); break;
            // The link's target is never created, so the link exists but leads nowhere.
            case "dangling link": File.CreateSymbolicLink(StoreFile, _folder.File("gone.db")); break;
            case "link to a folder": Directory.CreateDirectory(_folder.File("saves")); File.CreateSymbolicLink(StoreFile, _folder.File("saves")); break;
            // Each name stays within the usual 255 for one component, so only the total is too
            // long: the names alone come to 200 + 200 + 100 + 8 = 508, over the limit of 480.
            case "too long": path = Path.Combine(_folder.Path, new string('d', 200), new string('e', 200), new string('f', 100), "store.db"); break;
            // The store is created and closed normally first, so that there is a file to open as
            // read-only.
            case "read-only": SqliteStore.Open(StoreFile, Log).Dispose(); faults = new() { ReadOnly = true }; break;
            // Neither folder exists yet. Any that the failed open creates must be gone again, or
            // the listing below differs.
            case "disk full at start": path = _folder.File("new/deeper/store.db"); faults = new() { ExtraPages = 0 }; break;
        }
        // Listed after the fault is set up, so that its own files and links count as already
        // there. Sorted because the file system promises no order.
        var before = Directory.GetFileSystemEntries(_folder.Path, "*", SearchOption.AllDirectories).Order().ToList();

        var error = Assert.Throws<StoreOpenException>(() => SqliteStore.Open(path, Log, faults));

        Assert.Contains(message, error.Message);
        Assert.StartsWith("cannot open the store: ", error.Message);
        Assert.DoesNotContain('\n', error.Message);
        if (fault is "read-only" or "disk full at start") Assert.Contains(path, error.Message);
        var after = Directory.GetFileSystemEntries(_folder.Path, "*", SearchOption.AllDirectories).Order().ToList();
        Assert.Equal(before, after);
    }

    [NotOnWindowsTheory]
    [InlineData("hard link")]
    [InlineData("symbolic link")]
    [InlineData("link to the folder")]
    public void Every_path_to_an_open_store_finds_its_lock(string how)
    {
        using var store = SqliteStore.Open(StoreFile, Log);
        string other = how switch
        {
            "hard link" => _folder.File("same.db"),
            "symbolic link" => _folder.File("link.db"),
            _ => Path.Combine(_folder.File("folder-link"), "store.db"),
        };
        // A hard link is a second name for the same file with no link to follow, so comparing or
        // resolving paths would not reveal that the store is open. The call returns 0 on success.
        if (how == "hard link") Assert.Equal(0, Link(StoreFile, other));
        else if (how == "symbolic link") File.CreateSymbolicLink(other, StoreFile);
        else Directory.CreateSymbolicLink(_folder.File("folder-link"), _folder.Path);

        Assert.Throws<StoreLockedException>(() => SqliteStore.Open(other, Log));
        store.Dispose();
        // Opening by the same path now works, which shows that the lock and not the path caused
        // the refusal.
        SqliteStore.Open(other, Log).Dispose();   // free again once the first game closed
    }

    /// <summary>
    /// The C library's link call. A path with characters that cannot be converted throws, where a
    /// substitute would name another file.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Link(string existing, string created);

    [SkippableFact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_stale_index_left_by_a_read_only_store_does_not_keep_it_read_only()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        Skip.If(Unprivileged.CannotRun != null, Unprivileged.CannotRun);
        // The block closes the store before the index file is planted beside it.
        using (var store = SqliteStore.Open(StoreFile, Log)) { store.SetInt("Coin", 3); store.Commit(); }
        File.WriteAllBytes(StoreFile + "-shm", new byte[32768]);
        File.SetUnixFileMode(StoreFile + "-shm", UnixFileMode.UserRead);   // as SQLite leaves it beside a read-only store

        // Another process, as a player (root writes the read-only index anyway).
        Assert.Equal("ok", StoreWriterProcess.Reopen(StoreFile, _folder.Path));
        // Coin was 3, so 4 shows that the other process's commit reached the file.
        Assert.Equal(4L, OnDisk()["Coin"]);
    }
}
