using Swerve.Engine.Data;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Race;
using Swerve.Game.Settings;
using Swerve.Game.Track;
using Swerve.MapPlans;

namespace Swerve.Testing;

/// <summary>
/// One headless race of a map by the <see cref="HumanDriver"/>: an installed game with no
/// shield and no slow motion in stock opens the map, the race starts on the steering buttons, and
/// it runs at the fixed 1/60 s until the win or the first crash (no continue). The same map, skill
/// and seed give the same race.
/// </summary>
public static class HumanRace
{
    /// <param name="Progress">How far the car got, in percent of the track (100 for a win).</param>
    public readonly record struct Outcome(bool Won, float Progress, int Presses);

    public static Outcome Run(AssetDatabase assets, GameSettings settings, MapPlan plan, HumanSkill skill, int seed)
    {
        var store = FirstRun.Write(new MemoryStore(), stock: false);
        store.SetInt("Tutorial", 1);
        store.SetString("Control", "LeftRight");
        var host = new HeadlessHost(assets, store, seed);
        GameServices.Install(host.World, settings);
        host.Boot(plan.Map.Name);
        host.Step();
        var race = host.World.FindComponents<MapMenuHandler>().Single();
        var car = host.World.Find("Player")!.GetComponent<CarEngine>()!;
        race.StartRace();
        var driver = new HumanDriver(plan, car, skill, seed);
        for (int i = 0; i < 20_000 && !race.mapFinished && !car.Lose; i++)
        {
            driver.Drive();
            host.Step();
        }
        float progress = race.mapFinished ? 100f : car.Transform.Position.Z / race.maxValue * 100f;
        return new Outcome(race.mapFinished, progress, driver.Presses);
    }
}
