/*
 * Each case goes the same way: Create builds the store for a kind name, the test writes to it,
 * Reopen hands back a store to read from, and the assertions run on that one. The variable must be
 * reassigned from Reopen, because the SQLite store passed in is disposed there. Both kinds report
 * to the same warning list, while a SQLite error line fails the test at the point where it is
 * logged. The last two tests use a StoreInt, which remembers an int and relies on the store's
 * Changes count to know when to ask again.
 */
using Swerve.Engine.Storage;
using Xunit;

namespace Swerve.Engine.Tests.Storage;

/// <summary>
/// The rules every <see cref="IPlayerStore"/> keeps, run against both stores. For the SQLite store,
/// <see cref="Reopen"/> ends the frame (commits), closes and opens the file again, so each case also
/// checks what reached the disk.
/// </summary>
public sealed class StoreContractTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each case gets an empty folder
    /// and an empty warning list.
    /// </summary>
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Holds the SQLite stores opened through Track. Reopen disposes a store but leaves it in this
    /// list, so SqliteStore.Dispose must bear a second call.
    /// </summary>
    private readonly List<IDisposable> _open = [];

    public static TheoryData<string> Kinds => ["memory", "sqlite"];

    /// <summary>
    /// Outlives a Reopen, so a warning given by either the first or the reopened store is counted
    /// here.
    /// </summary>
    private readonly List<string> _warnings = [];

    /// <summary>
    /// The SQLite path is the same for each call in a test, so a second "sqlite" store needs the
    /// first one disposed. The names accepted here must match those in Kinds and Mismatches.
    /// </summary>
    private IPlayerStore Create(string kind) => kind switch
    {
        "memory" => new MemoryStore(_warnings.Add),
        "sqlite" => Track(SqliteStore.Open(_folder.File("store.db"), Log)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// A new StoreLog is made on each access, but they share the one list. Lines to the first sink
    /// are dropped, and a line to the last one throws.
    /// </summary>
    private StoreLog Log => new(_ => { }, _warnings.Add, line => throw new Xunit.Sdk.XunitException("store error: " + line));

    private IPlayerStore Reopen(IPlayerStore store)
    {
        store.Commit();
        // Checked for both kinds: a commit that left something pending would otherwise show up
        // later as a confusing missing value.
        Assert.False(store.HasPending);
        if (store is not SqliteStore sqlite) return store;
        // Disposed before the same path is opened again, since a store that is open keeps its file
        // locked.
        sqlite.Dispose();
        return Track(SqliteStore.Open(sqlite.StorePath, Log));
    }

    private SqliteStore Track(SqliteStore store)
    {
        _open.Add(store);
        return store;
    }

    public void Dispose()
    {
        // The stores go first: on Windows a file that is still open cannot be deleted with its
        // folder.
        foreach (var store in _open) store.Dispose();
        _folder.Dispose();
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Missing_keys_read_as_zero_and_empty(string kind)
    {
        var store = Create(kind);
        Assert.Equal(0, store.GetInt("never"));
        Assert.Equal("", store.GetString("never"));
        // Also shows that the two reads above did not create the key they asked for.
        Assert.Empty(store.Snapshot());
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Values_round_trip_and_overwrite(string kind)
    {
        // Zero and the two ends of the int range: zero could be mistaken for a missing key, and
        // the ends would suffer from any narrowing.
        var ints = new Dictionary<string, int> { ["zero"] = 0, ["min"] = int.MinValue, ["max"] = int.MaxValue, ["neg"] = -1 };
        // Text that breaks careless storage: SQL that would end a spliced statement, characters
        // outside ASCII, and a NUL, at which a C-style string would be cut to "a". The last entry
        // puts quotes in the key, not the value.
        var strings = new Dictionary<string, string>
        {
            ["empty"] = "",
            ["sql"] = "'); DROP TABLE kv; --",
            ["unicode"] = "Zürich 東京 🏁",
            ["nul"] = "a\0b",
            ["long"] = new string('x', 100_000),
            ["key with 'quotes' and \"more\""] = "v",
        };
        var store = Create(kind);
        foreach (var (k, v) in ints) store.SetInt(k, v);
        foreach (var (k, v) in strings) store.SetString(k, v);
        store.SetInt("zero", 5);
        store.SetInt("zero", 0);          // back to the value it had: must still be written
        store.SetString("empty", "full");
        store.SetString("empty", "");
        store.Save();

        store = Reopen(store);
        foreach (var (k, v) in ints) Assert.Equal(v, store.GetInt(k));
        foreach (var (k, v) in strings) Assert.Equal(v, store.GetString(k));
        // GetInt and GetString cannot tell a stored 0 or "" from a missing key, so the count does:
        // 4 ints and 6 strings must give 10 entries.
        Assert.Equal(ints.Count + strings.Count, store.Snapshot().Count);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void DeleteKey_removes_one_key_and_frees_its_type(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.DeleteKey("a");
        // Deleting a key that was never written must neither throw nor disturb the others.
        store.DeleteKey("missing");

        store = Reopen(store);
        Assert.Equal(0, store.GetInt("a"));
        Assert.Equal("two", store.GetString("b"));
        // "a" held an int before it was deleted. If its type had been kept, this string would not
        // read back after the second reopen.
        store.SetString("a", "now a string");

        store = Reopen(store);
        Assert.Equal("now a string", store.GetString("a"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void DeleteAll_removes_every_key_and_frees_their_types(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.DeleteAll();

        store = Reopen(store);
        Assert.Empty(store.Snapshot());
        // The two types are swapped on purpose: "a" was an int and "b" a string before the
        // deletion.
        store.SetString("a", "x");
        store.SetInt("b", 2);

        store = Reopen(store);
        Assert.Equal([new("a", "x"), new("b", 2)], store.Snapshot());
    }

    public static TheoryData<string, string> Mismatches()
    {
        // Two kinds times four operations gives eight cases. The operation text is matched word
        // for word by the switches in the test, and its ending selects the key.
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "memory", "sqlite" })
            foreach (var op in new[] { "GetInt on string", "GetString on int", "SetInt on string", "SetString on int" })
                data.Add(kind, op);
        return data;
    }

    /// <summary>A key found with the other type (an old or edited file) reads as missing, is told
    /// once, and takes the right type at its next write; the game never sees an exception.</summary>
    [Theory, MemberData(nameof(Mismatches))]
    public void A_key_found_with_the_other_type_reads_as_missing_and_is_rewritten(string kind, string op)
    {
        var store = Create(kind);
        store.SetInt("laps", 3);
        store.SetString("driver", "Ann");
        store = Reopen(store);   // the types must come back from the disk too

        // The ending names the stored type: "SetInt on string" gives "driver", which holds "Ann",
        // and "GetString on int" gives "laps", which holds 3.
        string key = op.EndsWith("string", StringComparison.Ordinal) ? "driver" : "laps";
        switch (op)
        {
            case "GetInt on string":
                Assert.Equal(0, store.GetInt("driver"));
                // The second read is there for the warning count: it must return the same 0
                // without adding a line.
                Assert.Equal(0, store.GetInt("driver"));
                break;
            case "GetString on int":
                Assert.Equal("", store.GetString("laps"));
                Assert.Equal("", store.GetString("laps"));
                break;
            case "SetInt on string":
                // A read and a write as a game would do them: the string reads as 0, so 0 + 7
                // stores 7. The read gives the warning and the write must not add another.
                store.SetInt("driver", store.GetInt("driver") + 7);
                break;
            case "SetString on int":
                // The int reads as "", so "" + "x" stores "x".
                store.SetString("laps", store.GetString("laps") + "x");
                break;
        }
        // Single also fails on no warning at all, and on one given while the keys were first
        // written or reopened.
        Assert.Contains($"'{key}'", Assert.Single(_warnings));   // once, however often it is read

        store = Reopen(store);
        var expected = op switch
        {
            "SetInt on string" => new KeyValuePair<string, object>[] { new("driver", 7), new("laps", 3) },
            "SetString on int" => [new("driver", "Ann"), new("laps", "x")],
            _ => [new("driver", "Ann"), new("laps", 3)],   // a read alone changes nothing
        };
        Assert.Equal(expected, store.Snapshot());
        if (op == "SetInt on string") Assert.Equal(7, store.GetInt("driver"));
        if (op == "SetString on int") Assert.Equal("x", store.GetString("laps"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Snapshot_and_json_are_sorted_by_ordinal_key_and_escaped(string kind)
    {
        // The keys are written out of order, so the order checked below cannot come from the order
        // of insertion.
        var store = Create(kind);
        store.SetString("name", "Ann \"Ace\" O'Neil\\\n\t\u0001");
        store.SetInt("laps", 3);
        store.SetString("city", "Zürich <&>");
        store.SetInt("Best", -12);
        store.SetInt("é", 1);
        store.SetInt("a1", 0);
        store = Reopen(store);

        // Ordinal order compares character codes: "B" (66) comes before "a" (97), and "é" (233)
        // after the ASCII letters. A culture-aware sort would put "a1" before "Best".
        Assert.Equal(["Best", "a1", "city", "laps", "name", "é"], store.Snapshot().Select(p => p.Key));
        // In a raw string literal the backslashes are literal, so they are the escapes expected in
        // the JSON itself. "ü", "é", "<&>" and the apostrophe must stay unescaped. The line
        // endings are normalised because the literal takes those of the source file.
        Assert.Equal(
            """
            {
              "Best": -12,
              "a1": 0,
              "city": "Zürich <&>",
              "laps": 3,
              "name": "Ann \"Ace\" O'Neil\\\n\t\u0001",
              "é": 1
            }
            """.ReplaceLineEndings("\n"),
            StoreDump.ToJson(store));
    }

    [Fact]
    public void Json_of_an_empty_store_is_an_empty_object() =>
        Assert.Equal("{}", StoreDump.ToJson(new MemoryStore()));

    [Theory, MemberData(nameof(Kinds))]
    public void Tables_keep_text_and_blob_rows_beside_the_keys(string kind)
    {
        var store = Create(kind);
        store.SetInt("Coin", 10);
        var records = store.Table("records");
        records.SetText("Map-02", "{\"time\":41.5}");
        // Written after "Map-02", so the key order checked after the reopen shows sorting.
        records.SetBlob("Map-01", [0, 1, 2, 255]);
        records.SetText("gone", "soon");
        Assert.Equal("{\"time\":41.5}", records.GetText("Map-02"));   // visible before the commit
        // Delete returns whether there was a row to remove, hence true and then false. Neither the
        // write nor the deletion has been committed yet.
        Assert.True(records.Delete("gone"));
        Assert.False(records.Delete("gone"));
        // The same row key as in "records", with other content: 4 bytes there and 20,000 here, so
        // tables that shared rows would be noticed.
        store.Table("ghosts").SetBlob("Map-01", new byte[20_000]);

        store = Reopen(store);
        // The table is fetched again because the earlier one belongs to the store that Reopen
        // closed.
        records = store.Table("records");
        Assert.Equal(["Map-01", "Map-02"], records.Keys());
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, records.GetBlob("Map-01"));
        Assert.Null(records.GetText("Map-01"));      // a blob row has no text
        Assert.Null(records.GetBlob("Map-02"));
        Assert.Null(records.GetText("gone"));
        Assert.Equal(20_000, store.Table("ghosts").GetBlob("Map-01")!.Length);
        // Asking twice for a name must give the same object, so that writes through either are
        // seen by both.
        Assert.Same(store.Table("records"), store.Table("records"));

        // The rows are not keys: the snapshot, the dump and the reset switch leave them out.
        store.DeleteAll();
        store = Reopen(store);
        Assert.Equal("{}", StoreDump.ToJson(store));
        Assert.Equal(["Map-01", "Map-02"], store.Table("records").Keys());
    }

    [Theory]
    [InlineData("")]
    [InlineData("Records")]
    [InlineData("1st")]
    [InlineData("kv; DROP TABLE kv")]
    [InlineData("a-b")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456")]
    public void A_table_name_is_a_code_name(string name)
    {
        // "records" is accepted elsewhere, so "Records" fails for its capital alone. The last name
        // has only lower-case letters and digits after a leading letter, which leaves its length
        // of 33 as the reason.
        foreach (var kind in new[] { "memory", "sqlite" })
            Assert.Throws<ArgumentException>(() => Create(kind).Table(name));
    }
    /// <summary>The count moves with every write that changes a key and every deletion, and only
    /// then; a kept int read after each step reads what the store reads.</summary>
    [Theory, MemberData(nameof(Kinds))]
    public void Changes_moves_with_each_change_and_a_kept_int_follows_it(string kind)
    {
        var store = Create(kind);
        var coin = new StoreInt();
        // The order matters, as each step builds on the value left by the one before: "the string
        // it holds" is no change only because "five" was just written.
        var steps = new (string What, Action<IPlayerStore> Write, bool Changes)[]
        {
            ("a new int", s => s.SetInt("Coin", 5), true),
            ("the int it holds", s => s.SetInt("Coin", 5), false),
            ("another key", s => s.SetInt("Other", 1), true),
            ("the other type", s => s.SetString("Coin", "five"), true),
            ("the string it holds", s => s.SetString("Coin", "five"), false),
            ("the int type again", s => s.SetInt("Coin", 7), true),
            ("a deleted key", s => s.DeleteKey("Coin"), true),
            ("a missing key written", s => s.SetInt("Coin", 9), true),
            ("everything deleted", s => s.DeleteAll(), true),
            ("a commit", s => s.Commit(), false),
        };
        // Makes the kept int remember 0 first. If the count then failed to move at the first step,
        // Read would still give 0 where the store has 5.
        Assert.Equal(0, coin.Read(store, "Coin"));
        foreach (var (what, write, changes) in steps)
        {
            long before = store.Changes;
            write(store);
            // A store that does not count reports -1, which would make the comparison below
            // meaningless.
            Assert.True(before >= 0, what);
            Assert.True(changes == (store.Changes != before), what);
            Assert.True(store.GetInt("Coin") == coin.Read(store, "Coin"), what);
        }
    }

    /// <summary>A kept int asks again for another store or key, and every time when the store does
    /// not count (as a wrapper that does not pass the count on) or is closed.</summary>
    [Fact]
    public void A_kept_int_asks_the_store_unless_the_count_vouches_for_it()
    {
        // One StoreInt is used for all the reads, so what it remembers from one store or key could
        // leak into the next.
        var kept = new StoreInt();
        var a = new MemoryStore();
        var b = new MemoryStore();
        a.SetInt("Coin", 1);
        a.SetInt("Rank", 2);
        b.SetInt("Coin", 3);
        Assert.Equal(1, kept.Read(a, "Coin"));
        // The same key in another store: a stale answer would be 1.
        Assert.Equal(3, kept.Read(b, "Coin"));
        // Back to the first store with another key: remembering the store alone would not be
        // enough.
        Assert.Equal(2, kept.Read(a, "Rank"));

        var uncounted = new Uncounted(a);
        // Uncounted declares no Changes, so the value comes from the interface's default member,
        // which can be reached only through the interface type.
        Assert.Equal(-1, ((IPlayerStore)uncounted).Changes);
        Assert.Equal(2, kept.Read(uncounted, "Rank"));
        Assert.Equal(2, kept.Read(uncounted, "Rank"));
        // Both reads reached GetInt. Had the second been answered from memory, this would be 1.
        Assert.Equal(2, uncounted.Reads);

        var sqlite = Track(SqliteStore.Open(_folder.File("closed.db"), Log));
        sqlite.SetInt("Coin", 4);
        Assert.Equal(4, kept.Read(sqlite, "Coin"));
        sqlite.Dispose();
        Assert.Equal(-1, sqlite.Changes);
        // With the count at -1 the kept int has to ask the closed store, which throws, instead of
        // returning the 4 it remembers.
        Assert.Throws<ObjectDisposedException>(() => kept.Read(sqlite, "Coin"));
    }

    /// <summary>A store passing everything but the count on to another.</summary>
    private sealed class Uncounted(IPlayerStore inner) : IPlayerStore
    {
        /// <summary>
        /// Counts only GetInt calls, the ones a StoreInt can save.
        /// </summary>
        public int Reads { get; private set; }
        public int GetInt(string key) { Reads++; return inner.GetInt(key); }
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public string GetString(string key) => inner.GetString(key);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteAll() => inner.DeleteAll();
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void Save() => inner.Save();
        public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => inner.Snapshot();
        public void Commit() => inner.Commit();
        public bool HasPending => inner.HasPending;
        public StoreProblem? Problem => inner.Problem;
        public IStoreTable Table(string name) => inner.Table(name);
    }
}
