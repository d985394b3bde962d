/*
 * Boots the game on stores in memory and checks which keys the start writes and which scene it
 * opens. An empty store gets the first-run values and leads to Map-01; a store with an earlier
 * launch and Tutorial set leads to MainMenu with its coins kept. The store outlives the host, so
 * booting a second host on the same store acts as the next launch.
 */
using Swerve.Engine.Storage;
using Swerve.Game.State;
using Xunit;

namespace Swerve.Game.Tests.State;

public class StartupTests
{
    [Fact]
    public void A_fresh_install_gets_the_first_run_values_and_opens_the_first_map_after_0_3_s()
    {
        var store = new MemoryStore();
        var host = GameKit.Host(store).Boot();
        var w = host.World;
        Assert.Equal("Startup", w.Scenes.ActiveSceneName);
        Assert.True(host.RunUntil(() => w.Scenes.ActiveSceneName == "Map-01", 120));
        // 0.3 s of delayed call, then the background load's few frames.
        Assert.InRange(w.Time.Time, 0.3, 0.3 + 6 / 60.0);

        Assert.Equal(1, store.GetInt("Session"));
        // The stock and prices the test stores start from are the ones a first start writes.
        var expected = Swerve.Testing.FirstRun.Write(new MemoryStore());
        foreach (var key in new[] { "Coin", "Shield", "SlowMo", "ShieldPrice", "SlowMoPrice" })
            Assert.True(expected.GetInt(key) == store.GetInt(key), $"{key}: {store.GetInt(key)}, the test stores have {expected.GetInt(key)}");
        Assert.Equal((500, 5, 5), (store.GetInt("Coin"), store.GetInt("Shield"), store.GetInt("SlowMo")));
        Assert.Equal("", store.GetString("SelectedCar"));
        Assert.Equal(0, store.GetInt("MenuVisit"));
        Assert.Equal(0, store.GetInt("VideoTestMap"));
        // The three draws come from ranges that don't overlap (2 to 4, 5 to 7, 8 to 9), so two of
        // them can never be the same map.
        Assert.InRange(store.GetInt("_xRVM"), 2, 4);
        Assert.InRange(store.GetInt("_yRVM"), 5, 7);
        Assert.InRange(store.GetInt("_zRVM"), 8, 9);
        // Neither price may exceed the 500 coins of a first run, so a new player can afford one of
        // either item.
        Assert.True(store.GetInt("ShieldPrice") > 0 && store.GetInt("ShieldPrice") <= 500);
        Assert.True(store.GetInt("SlowMoPrice") > 0 && store.GetInt("SlowMoPrice") <= 500);
        Assert.Contains("scene: Map-01", w.Log.Lines);
    }

    [Fact]
    public void A_later_start_counts_the_launch_keeps_the_counts_and_opens_the_menu()
    {
        var store = new MemoryStore();
        // The first launch writes Session 1 and the starting stock. The values set next stand for
        // what play would have changed before the second launch.
        GameKit.Host(store).Boot().RunFrames(30);
        store.SetInt("Tutorial", 1);       // the first race started
        store.SetInt("Coin", 321);
        // A value other than 0, so the check below proves that the later start clears it rather
        // than finding it clear.
        store.SetInt("VideoTestMap", 2);
        var host = GameKit.Host(store, seed: 2).Boot();
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "MainMenu", 120));
        Assert.Equal(2, store.GetInt("Session"));
        Assert.Equal(321, store.GetInt("Coin"));
        Assert.Equal(0, store.GetInt("VideoTestMap"));
    }

    [Fact]
    public void The_reset_switch_wipes_the_store_and_starts_a_first_run()
    {
        var store = new MemoryStore();
        store.SetInt("Session", 9);
        store.SetInt("Tutorial", 1);
        store.SetInt("CurrentMap", 4);
        store.SetInt("Map-01", 1);
        store.SetString("SelectedCar", "CarRed");
        var host = GameKit.Host(store).Boot();
        // The switch is set on the live component after Boot, so the wipe has to happen in the
        // frames that RunUntil steps. Single also fails the test if the scene holds no handler or
        // more than one.
        host.World.FindComponents<InitialLoadHandler>().Single().resetTest = true;
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "Map-01", 120));
        Assert.Equal(1, store.GetInt("Session"));
        Assert.Equal(0, store.GetInt("Map-01"));
        Assert.Equal("", store.GetString("SelectedCar"));
        // Compares the keys themselves: Map-01 must be gone, not just read as 0, and nothing may
        // remain beyond what a first run writes. A new first-run key has to be added to this list.
        var keys = store.Snapshot().Select(kv => kv.Key).ToHashSet();
        Assert.Equal(new HashSet<string> { "Session", "Tutorial", "CurrentMap", "MenuVisit", "VideoTestMap", "_xRVM", "_yRVM", "_zRVM",
            "SelectedCar", "Coin", "Shield", "SlowMo", "ShieldPrice", "SlowMoPrice" }, keys);
    }

    [Fact]
    public void Every_launch_draws_the_video_maps_within_their_ranges()
    {
        // Comparing whole sets fails both on a value outside its range and on one that never turns
        // up. Forty seeds give each value many chances, and one frame is enough for a launch to
        // store its draws.
        var seen = (x: new HashSet<int>(), y: new HashSet<int>(), z: new HashSet<int>());
        for (int seed = 0; seed < 40; seed++)
        {
            var store = new MemoryStore();
            GameKit.Host(store, seed).Boot().RunFrames(1);
            seen.x.Add(store.GetInt("_xRVM")); seen.y.Add(store.GetInt("_yRVM")); seen.z.Add(store.GetInt("_zRVM"));
        }
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, seen.x);
        Assert.Equal(new HashSet<int> { 5, 6, 7 }, seen.y);
        Assert.Equal(new HashSet<int> { 8, 9 }, seen.z);
    }
}
