using Xunit;
using Swerve.Engine.Storage;

namespace Swerve.Engine.Tests.Storage;

/// <summary>
/// The rules every <see cref="IPlayerStore"/> keeps, run against both stores. For the SQLite store,
/// <see cref="Reopen"/> closes and opens the file again, so each case also checks what reached the disk.
/// </summary>
public sealed class StoreContractTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<IDisposable> _open = [];

    public static TheoryData<string> Kinds => ["memory", "sqlite"];

    private IPlayerStore Create(string kind) => kind switch
    {
        "memory" => new MemoryStore(),
        "sqlite" => Track(SqliteStore.Open(_folder.File("store.db"), _ => { })),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private IPlayerStore Reopen(IPlayerStore store)
    {
        if (store is not SqliteStore sqlite) return store;
        sqlite.Dispose();
        return Track(SqliteStore.Open(sqlite.StorePath, _ => { }));
    }

    private SqliteStore Track(SqliteStore store)
    {
        _open.Add(store);
        return store;
    }

    public void Dispose()
    {
        foreach (var store in _open) store.Dispose();
        _folder.Dispose();
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Missing_keys_read_as_zero_and_empty(string kind)
    {
        var store = Create(kind);
        Assert.Equal(0, store.GetInt("never"));
        Assert.Equal("", store.GetString("never"));
        Assert.Empty(store.Snapshot());
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Values_round_trip_and_overwrite(string kind)
    {
        var ints = new Dictionary<string, int> { ["zero"] = 0, ["min"] = int.MinValue, ["max"] = int.MaxValue, ["neg"] = -1 };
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
        Assert.Equal(ints.Count + strings.Count, store.Snapshot().Count);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void DeleteKey_removes_one_key_and_frees_its_type(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.DeleteKey("a");
        store.DeleteKey("missing");

        store = Reopen(store);
        Assert.Equal(0, store.GetInt("a"));
        Assert.Equal("two", store.GetString("b"));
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
        store.SetString("a", "x");
        store.SetInt("b", 2);

        store = Reopen(store);
        Assert.Equal([new("a", "x"), new("b", 2)], store.Snapshot());
    }

    public static TheoryData<string, string> Mismatches()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "memory", "sqlite" })
            foreach (var op in new[] { "SetInt on string", "SetString on int", "GetInt on string", "GetString on int" })
                data.Add(kind, op);
        return data;
    }

    [Theory, MemberData(nameof(Mismatches))]
    public void A_key_never_holds_both_types(string kind, string op)
    {
        var store = Create(kind);
        store.SetInt("laps", 3);
        store.SetString("driver", "Ann");
        store = Reopen(store);   // the types must come back from the disk too

        Action use = op switch
        {
            "SetInt on string" => () => store.SetInt("driver", 1),
            "SetString on int" => () => store.SetString("laps", "x"),
            "GetInt on string" => () => store.GetInt("driver"),
            "GetString on int" => () => store.GetString("laps"),
            _ => throw new ArgumentOutOfRangeException(nameof(op)),
        };
        var error = Assert.Throws<StoreTypeException>(use);
        Assert.Contains(op.EndsWith("string") ? "'driver'" : "'laps'", error.Message);
        Assert.Contains("int", error.Message);
        Assert.Contains("string", error.Message);

        store = Reopen(store);
        Assert.Equal([new("driver", "Ann"), new("laps", 3)], store.Snapshot());
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Snapshot_and_json_are_sorted_by_ordinal_key_and_escaped(string kind)
    {
        var store = Create(kind);
        store.SetString("name", "Ann \"Ace\" O'Neil\\\n\t\u0001");
        store.SetInt("laps", 3);
        store.SetString("city", "Zürich <&>");
        store.SetInt("Best", -12);
        store.SetInt("é", 1);
        store.SetInt("a1", 0);
        store = Reopen(store);

        Assert.Equal(["Best", "a1", "city", "laps", "name", "é"], store.Snapshot().Select(p => p.Key));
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
}
