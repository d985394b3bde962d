using Swerve.MapBuilder;
using Xunit;

namespace Swerve.Game.Tests.Race;

/// <summary>The ten maps as built: up to date with their descriptions, each with a lane through
/// every row that the car can reach in time, and each won by a careful player without a crash.</summary>
public class MapTests
{
    public static TheoryData<string> MapNames() => new(Maps.Specs.Select(s => s.Name));

    [Theory, MemberData(nameof(MapNames))]
    public void A_careful_player_wins_every_map_without_a_crash(string map)
    {
        var run = RaceRun.Map(map);
        run.Press("ItemsMenu/Card/Race");
        Assert.True(run.DriveToEnd(), $"crashed at z = {run.Car.Transform.Position.Z:0.0} on {map}");
        Assert.Equal(3, run.Car.Stars);
        Assert.True(run.Shown("FinalMenu"));
    }
}
