using System.Globalization;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Race;
using Swerve.Game.Records;
using Swerve.Game.Sounds;
using Swerve.Game.Track;
using Swerve.MapPlans;
using Swerve.Testing;

namespace Swerve.Bench;

/// <summary>
/// The stored size of a whole map's ghost: the lane bot wins each map on a fresh install and the
/// ghost row it leaves is measured (steps, bytes, bytes per step), with the raw size of the
/// placements (four 32-bit numbers a step) beside it.
/// </summary>
static class GhostSize
{
    public static void Run(string? only)
    {
        var assets = GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank());
        var settings = GameSetup.LoadSettings(GameSetup.FindAssetsDir());
        foreach (var map in Maps.All.Where(m => only == null || m.Name == only))
        {
            var store = new MemoryStore();
            foreach (var (k, v) in new[] { ("Coin", 500), ("Shield", 5), ("SlowMo", 5), ("ShieldPrice", 100), ("SlowMoPrice", 80), ("Tutorial", 1) })
                store.SetInt(k, v);
            var host = new HeadlessHost(assets, store, 1);
            GameServices.Install(host.World, settings);
            host.Boot(map.Name);
            host.Step();
            var race = host.World.FindComponents<MapMenuHandler>().Single();
            var car = host.World.Find("Player")!.GetComponent<CarEngine>()!;
            var bot = new LaneBot(Maps.Plan(map), car);
            race.StartRace();
            for (int i = 0; i < 40_000 && !race.mapFinished && !car.Lose; i++) { bot.Drive(); host.Step(); }
            var row = store.Table(RecordBook.GhostTable).GetBlob(map.Name);
            var run = row != null ? GhostRun.FromBytes(row) : null;
            if (run == null) { Console.WriteLine($"{map.Name}: no ghost (lost: {car.Lose})"); continue; }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{map.Name}: {run.Steps} steps ({run.Steps * 0.02:0.0} s), ghost {row!.Length} bytes ({row.Length / (double)run.Steps:0.00} bytes a step; raw placements {run.Steps * 16} bytes)"));
        }
    }
}
