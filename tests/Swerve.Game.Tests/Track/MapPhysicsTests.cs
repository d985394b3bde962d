using Swerve.Engine.Physics;
using Swerve.Engine.Rendering;
using Swerve.Game.Tests.Race;
using Swerve.Game.Track;
using Swerve.MapPlans;
using Swerve.Testing;
using Xunit;

namespace Swerve.Game.Tests.Track;

/// <summary>
/// On a real map raced to its end, what the physics goes by is what the player sees: every collider
/// that takes part is read where it is now (spinning coins and stars, turning, sliding, growing and
/// blinking obstacles, copies brought in as the car nears them), the car body's overlaps found
/// through the grid are those a look at every collider finds, and a blinking obstacle that is hidden
/// has no collider unless it keeps it. A race in which the trigger queriers take their last pairs
/// again where nothing changed around them goes exactly as one in which every querier looks.
/// </summary>
public class MapPhysicsTests
{
    [Theory]
    [InlineData("Map-01")]
    [InlineData("Map-05")]
    [InlineData("Map-10")]
    public void Every_collider_is_read_where_it_is_drawn_through_a_whole_race(string map)
    {
        var run = RaceRun.Map(map);
        run.Press("ItemsMenu/Card/Race");
        var world = run.World;
        var physics = world.Physics;
        var bot = new LaneBot(Maps.Plan(Maps.All.Single(s => s.Name == map)), run.Car);
        var body = run.Car.CarObject!.GetComponent<Collider>()!;
        var viaGrid = new List<Collider>();
        var viaAll = new List<Collider>();
        int frames = 0, hiddenSeen = 0;
        while (!run.Race.mapFinished)
        {
            Assert.True(frames++ < 20_000, "the race ends");
            Assert.False(run.Car.Lose, $"frame {frames}: the bot crashed");
            bot.Drive();
            run.Host.Step();
            // What moved since the last step is read now, as the next step would read it.
            physics.SyncTransforms();
            foreach (var c in world.FindComponents<Collider>(includeHidden: true))
            {
                if (c.IsDestroyed) continue;
                bool read = physics.TryGetReadBounds(c, out var min, out var max);
                Assert.True(read == c.IsActiveAndEnabled, $"frame {frames}: '{c.Object.Path}' takes part: {read}, shown and on: {c.IsActiveAndEnabled}");
                if (!read) continue;
                var (nowMin, nowMax) = c.Bounds;
                Assert.True(min == nowMin && max == nowMax, $"frame {frames}: '{c.Object.Path}' is read at {min}..{max}, is at {nowMin}..{nowMax}");
            }
            if (body.IsActiveAndEnabled)
            {
                physics.Overlaps(body, viaGrid);
                physics.OverlapsBruteForce(body, viaAll);
                Assert.Equal(viaAll.Select(c => c.Object.Path).Order(), viaGrid.Select(c => c.Object.Path).Order());
            }
            foreach (var m in world.FindComponents<ObstacleManager>())
            {
                if (!m.ActiveHideSystem || m.IsDestroyed) continue;
                var collider = m.GetComponent<Collider>();
                var mesh = m.GetComponent<MeshRenderer>();
                Assert.Equal(m.SwitchStateT, mesh!.Enabled);
                if (!m.SwitchStateT) hiddenSeen++;
                if (collider != null && !m.StayCollider)
                    Assert.True(collider.Enabled == m.SwitchStateT, $"frame {frames}: '{m.Object.Path}' shown {m.SwitchStateT}, collider on {collider.Enabled}");
            }
        }
        if (map == "Map-10") Assert.True(hiddenSeen > 0, "the race met a hidden blinking obstacle");
    }

    /// <summary>One race of <paramref name="map"/> by the lane bot, as one line a frame: where the
    /// car is, the coins and rank in the store, and every object that went away in that frame.</summary>
    static List<string> Race(string map, bool lookEveryStep)
    {
        var run = RaceRun.Map(map);
        run.Press("ItemsMenu/Card/Race");
        var world = run.World;
        var bot = new LaneBot(Maps.Plan(Maps.All.Single(s => s.Name == map)), run.Car);
        var body = run.Car.CarObject!.Transform;
        var live = new HashSet<Swerve.Engine.Core.SceneObject>(world.Objects);
        var trace = new List<string>();
        while (!run.Race.mapFinished && !run.Car.Lose && trace.Count < 20_000)
        {
            bot.Drive();
            // A new grid counts as a change around every querier: each one looks again.
            if (lookEveryStep) world.Physics.CellSize = world.Physics.CellSize;
            run.Host.Step();
            var now = new HashSet<Swerve.Engine.Core.SceneObject>(world.Objects);
            var gone = live.Where(o => !now.Contains(o)).Select(o => o.Path).Order(StringComparer.Ordinal);
            live = now;
            var p = body.Position;
            trace.Add($"{trace.Count}: car {p.X:R} {p.Z:R} coin {run.Store.GetInt("Coin")} rank {run.Store.GetInt("Rank")} gone {string.Join(", ", gone)}");
        }
        trace.Add($"finished {run.Race.mapFinished} lost {run.Car.Lose}");
        return trace;
    }

    [Theory]
    [InlineData("Map-05")]
    [InlineData("Map-10")]
    public void A_querier_that_takes_its_last_pairs_again_plays_the_race_as_one_that_looks_every_step(string map)
    {
        var replayed = Race(map, lookEveryStep: false);
        var looked = Race(map, lookEveryStep: true);
        Assert.Equal("finished True lost False", replayed[^1]);
        int first = Enumerable.Range(0, Math.Min(replayed.Count, looked.Count)).FirstOrDefault(i => replayed[i] != looked[i], -1);
        Assert.True(first < 0 && replayed.Count == looked.Count, first < 0 ? "the races differ in length" : $"first difference:\n{replayed[first]}\n{looked[first]}");
    }
}

