using Microsoft.Data.Sqlite;
using Swerve.Engine.Storage;
using Swerve.Game.Tests.Race;
using Swerve.Tests.Shared;
using Xunit;

namespace Swerve.Game.Tests.State;

/// <summary>
/// The game on a store that stops taking writes (SQLite's own read-only refusal): what one frame
/// settles lands whole or not at all, the game goes on with what it wrote, the player is told once,
/// and everything lands together when the store takes writes again.
/// </summary>
public sealed class StoreFailureTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-store-failure-").FullName;
    readonly List<string> _errors = [];
    string StoreFile => Path.Combine(_dir, "store.db");

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    SqliteStore Open(IPlayerStore? from = null)
    {
        var store = SqliteStore.Open(StoreFile, new StoreLog(_ => { }, _errors.Add, _errors.Add));
        store.RetryInterval = TimeSpan.Zero;
        foreach (var (k, v) in from?.Snapshot() ?? [])
            if (v is int i) store.SetInt(k, i); else store.SetString(k, (string)v);
        store.Commit();
        return store;
    }

    /// <summary>The keys as another reader of the file sees them.</summary>
    Dictionary<string, object> OnDisk() => StoreOnDisk.Keys(StoreFile).ToDictionary(p => p.Key, p => p.Value is long n ? (int)n : p.Value);

    static Dictionary<string, object> AsDictionary(IPlayerStore store) => store.Snapshot().ToDictionary(p => p.Key, p => p.Value);

    [Fact]
    public void A_win_that_cannot_be_committed_stores_none_of_its_keys_until_a_commit_succeeds()
    {
        using var store = Open(RaceRun.Installed());
        var run = RaceRun.Map("Map-01", store);
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(0.6f);
        var before = OnDisk();
        store.RefuseWrites(true);
        Assert.True(run.DriveToEnd());
        run.Host.Step();

        Assert.Equal(1, store.GetInt("CurrentMap"));           // the game sees its win
        Assert.Equal(1, store.GetInt("Map-01"));
        Assert.True(store.GetInt("Coin") > 500);
        Assert.Equal("Progress can't be saved: the save file is read-only", store.Problem!.Banner);
        Assert.Equal(before, OnDisk());                         // none of it reached the file
        Assert.Contains("the save file is read-only", Assert.Single(_errors));

        store.RefuseWrites(false);
        run.Host.Step();
        Assert.Null(store.Problem);
        Assert.Equal(AsDictionary(store), OnDisk());            // all of it, together
        Assert.Equal(1, OnDisk()["CurrentMap"]);
    }

    [Theory]
    [InlineData("Shield")]
    [InlineData("SlowMo")]
    public void A_purchase_lands_whole_or_not_at_all(string item)
    {
        using var store = Open(MenuRun.NewStore());
        store.SetInt("Coin", 500);
        store.Commit();
        var m = new MenuRun(store);
        m.Click("Canvas/TopBar/" + item + "Pill/Plus");
        store.RefuseWrites(true);
        m.Click("Canvas/Shop" + item + "/Card/Buy");
        m.Host.Step();
        Assert.Equal(1, store.GetInt(item));
        Assert.Equal(500, OnDisk()["Coin"]);                   // coins not taken without the item
        Assert.False(OnDisk().ContainsKey(item));

        store.RefuseWrites(false);
        m.Host.Step();
        Assert.Equal(store.GetInt("Coin"), OnDisk()["Coin"]);
        Assert.Equal(1, OnDisk()[item]);
    }

    [Fact]
    public void A_start_up_on_a_store_that_refuses_writes_still_opens_the_next_scene()
    {
        using var store = Open();
        store.RefuseWrites(true);
        var host = GameKit.Host(store).Boot();
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "Map-01", 200), $"stuck on {host.World.Scenes.ActiveSceneName}");
        Assert.Equal(500, store.GetInt("Coin"));                // the first-run values, readable
        Assert.True(store.HasPending);
        Assert.Single(_errors);
    }

    [Theory]
    [InlineData("Coin")]
    [InlineData("Shield")]
    [InlineData("SelectedCar")]
    public void A_key_stored_with_the_other_type_counts_as_missing_and_the_menu_goes_on(string key)
    {
        var warnings = new List<string>();
        var store = new MemoryStore(warnings.Add);
        foreach (var (k, v) in MenuRun.NewStore().Snapshot())
            if (v is int i) store.SetInt(k, i); else store.SetString(k, (string)v);
        if (key == "SelectedCar") store.SetInt(key, 7); else store.SetString(key, "lots");

        var m = new MenuRun(store);                          // every callback that throws fails the test
        m.Host.RunFrames(30);

        Assert.Contains($"'{key}'", Assert.Single(warnings));  // told once, not every frame
        if (key == "Coin") Assert.Equal("0", m.Text("Canvas/TopBar/CoinPill/CoinCount"));
        if (key == "SelectedCar") Assert.NotEqual("", store.GetString(key));   // the menu chose the first car: the key is a string again
    }
}
