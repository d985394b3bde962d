using Swerve.MapPlans;
using Swerve.Testing;
using Xunit;

namespace Swerve.Game.Tests.Race;

/// <summary>The ten maps as built: in the build list in board order, each with a lane through
/// every row that the car can reach in time, and each won by a careful player without a crash.</summary>
public class MapTests
{
    public static TheoryData<string> MapNames() => new(Maps.All.Select(s => s.Name));

    [Theory, MemberData(nameof(MapNames))]
    public void A_careful_player_wins_every_map_without_a_crash(string map)
    {
        var run = RaceRun.Map(map);
        run.Press("ItemsMenu/Card/Race");
        Assert.True(run.DriveToEnd(), $"crashed at z = {run.Car.Transform.Position.Z:0.0} on {map}");
        Assert.Equal(3, run.Car.Stars);
        Assert.True(run.Shown("FinalMenu"));
    }

    [Fact]
    public void The_build_list_is_start_up_menu_then_the_maps_in_board_order()
    {
        var build = GameKit.Assets.BuildList;
        Assert.Equal(new[] { "Startup", "MainMenu" }.Concat(Maps.All.Select(s => s.Name)), build);
    }

    [Theory, MemberData(nameof(MapNames))]
    public void Every_row_leaves_its_lane_clear_of_the_obstacles_whole_sweep_and_the_lane_is_reachable_from_the_last(string name)
    {
        var map = Maps.All.Single(s => s.Name == name);
        var plan = Maps.Plan(map);
        float speed = Maps.SteadySpeed(map.ForwardSpeed);
        Row? previous = null;
        foreach (var row in plan.Rows)
        {
            var free = row.Free(Maps.CarHalf, Maps.RoadHalf);
            Assert.Contains(free, f => f.Min + map.Room <= row.LaneX && row.LaneX <= f.Max - map.Room);
            if (previous != null)
            {
                // Between leaving one row and meeting the next, at the car's top sideways speed of about 11.
                float clear = (row.Z - row.HalfZ - 2.3f) - (previous.Z + previous.HalfZ + 1.9f);
                Assert.True(Math.Abs(row.LaneX - previous.LaneX) <= clear / speed * Maps.LaneChangeSpeed + 1e-3f,
                    $"{name}: the lane at z {row.Z:0} is out of reach");
            }
            previous = row;
        }
        // Every row leaves the map's time to react beyond the move it asks.
        foreach (var (row, slack) in Maps.Slack(plan))
            Assert.True(slack >= map.React - 1e-3f, $"{name}: the row at z {row.Z:0} leaves {slack:0.00} s, under {map.React} s");
        Assert.Equal(3, plan.Stars.Count);
        Assert.Equal(map.Number == Maps.Count, map.LastMap);
    }

    [Fact]
    public void The_maps_grow_longer_faster_denser_and_quicker_to_react_to()
    {
        var plans = Maps.All.Select(Maps.Plan).ToList();
        for (int i = 1; i < plans.Count; i++)
        {
            Assert.True(plans[i].Map.Length > plans[i - 1].Map.Length);
            Assert.True(plans[i].Map.ForwardSpeed >= plans[i - 1].Map.ForwardSpeed);
            Assert.True(plans[i].Map.Spacing < plans[i - 1].Map.Spacing);
            Assert.True(plans[i].Rows.Count > plans[i - 1].Rows.Count);
            // Less time to react on every map than on the one before, and never under 0.35 s.
            float slack = Maps.Slack(plans[i]).Min(s => s.Slack), before = Maps.Slack(plans[i - 1]).Min(s => s.Slack);
            Assert.True(slack < before && slack >= 0.35f, $"{plans[i].Map.Name}: smallest slack {slack:0.00} s after {before:0.00} s");
        }
        // The first map teaches steering: static obstacles only.
        Assert.All(plans[0].Rows.SelectMany(r => r.Parts), p => Assert.Contains(p.Kind, new[] { ObstacleKind.Block, ObstacleKind.Riser }));
    }
}
