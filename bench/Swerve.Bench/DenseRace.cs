using System.Diagnostics;
using System.Globalization;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Race;
using Swerve.Game.Sounds;
using Swerve.Game.Track;

namespace Swerve.Bench;

/// <summary>
/// How a race's cost grows with the objects on the track: Map-10 as built, and with every waiting
/// placement group holding <c>factor</c> times the repeats over the same stretch (so the track is
/// that many times denser). The car cannot lose and drives straight on at full speed; each race
/// runs in one kept world per density, the densities taking turns, and the figure is the median
/// wall time of the counted races.
/// </summary>
static class DenseRace
{
    public static void Run(string map, int factor, int races)
    {
        var dir = GameSetup.FindAssetsDir();
        var assets = GameSetup.LoadAssets(dir, new SoundBank());
        var settings = GameSetup.LoadSettings(dir);
        var hosts = new Dictionary<int, HeadlessHost>();
        var times = new Dictionary<int, List<double>> { [1] = new(), [factor] = new() };
        var objects = new Dictionary<int, int>();
        for (int r = 0; r < races * 2 + 6; r++)
        {
            int f = r % 2 == 0 ? 1 : factor;
            if (!hosts.TryGetValue(f, out var host))
            {
                host = hosts[f] = new HeadlessHost(assets, new MemoryStore(), 1);
                GameServices.Install(host.World, settings);
            }
            var store = host.World.Store;
            store.DeleteAll();
            store.SetInt("Tutorial", 1);
            store.SetString("Control", "LeftRight");
            host.Boot(map);
            var world = host.World;
            if (f > 1)
                foreach (var group in world.FindComponents<ObjectManager>(includeHidden: true))
                {
                    if (!group.InstanceDone || group.RepeatNumber < 1) continue;
                    var o = ((Swerve.Engine.Core.Component)group).Object;
                    o.SetActive(false);
                    group.RepeatNumber *= f;
                    group.RepeatDistance /= f;
                    o.SetActive(true);
                }
            host.Step();
            var race = world.FindComponents<MapMenuHandler>().Single();
            var car = world.Find("Player")!.GetComponent<CarEngine>()!;
            car.DontLose = true;
            race.StartRace();
            host.Step();
            long t0 = Stopwatch.GetTimestamp();
            int frames = 0;
            while (!race.mapFinished && frames < 20_000) { host.Step(); frames++; }
            double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            objects[f] = world.Objects.Count;
            if (r >= 6) times[f].Add(ms);
        }
        double Median(List<double> xs) { var s = xs.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
        double one = Median(times[1]), many = Median(times[factor]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{map}, the car driving straight on: as built {one:0.0} ms a race; with {factor}× the objects {many:0.0} ms ({many / one:0.0}× the cost; objects alive at the finish {objects[1]} and {objects[factor]}; medians of {races} races each, taking turns)"));
    }
}
