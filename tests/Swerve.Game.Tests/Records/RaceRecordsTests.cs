using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;
using Swerve.Engine.Storage;
using Swerve.Game.Records;
using Swerve.Game.Tests.Race;
using Swerve.MapPlans;
using Swerve.Testing;
using Xunit;

namespace Swerve.Game.Tests.Records;

/// <summary>Counts the trigger contacts of the car's rig with anything under one object.</summary>
public sealed class ContactProbe : Component
{
    public SceneObject? Watched;
    public int Contacts;

    protected override void OnTriggerEnter(Collider other)
    {
        for (var o = other.Object; o != null; o = o.Parent)
            if (o == Watched) { Contacts++; return; }
    }
}

/// <summary>A race's records and ghost, on real maps, with one book of records shared by the races.</summary>
public class RaceRecordsTests
{
    // One install played race after race; the book reads the records its races keep in it.
    readonly MemoryStore _store = RaceRun.Installed();
    readonly RecordBook _book;

    public RaceRecordsTests() => _book = new RecordBook(_store);

    RaceRun Race(string map = "Map-01", int seed = 1, bool ghosts = true)
    {
        var run = RaceRun.Map(map, _store, seed, w => w.GetService<RecordBook>()!.Ghosts = ghosts);
        run.Press("ItemsMenu/Card/Race");
        return run;
    }

    static RaceRecords Records(RaceRun run) => run.World.FindComponents<RaceRecords>().Single();

    static Transform CarPlace(RaceRun run) => run.Car.CarPosition!;

    /// <summary>Drives to the end with the lane bot; the car's placement after every frame, by race step.</summary>
    static Dictionary<int, (Vector3, Quaternion)> Win(RaceRun run)
    {
        var records = Records(run);
        var placements = new Dictionary<int, (Vector3, Quaternion)>();
        var bot = new LaneBot(Maps.Plan(Maps.All.Single(m => m.Name == run.World.Scenes.ActiveSceneName)), run.Car);
        for (int i = 0; i < 20_000 && !run.Race.mapFinished; i++)
        {
            Assert.False(run.Car.Lose, "the bot crashed");
            bot.Drive();
            run.Host.Step();
            placements[records.Steps] = (CarPlace(run).Position, CarPlace(run).Rotation);
        }
        bot.Release();
        Assert.True(run.Race.mapFinished);
        return placements;
    }

    [Fact]
    public void A_ghost_follows_the_recorded_run_step_by_step_and_nothing_touches_it()
    {
        var first = Race(seed: 1);
        var recorded = Win(first);
        var ghostRun = _book.Ghost("Map-01")!;
        Assert.Equal("CarRed", ghostRun.Car);
        Assert.Equal(recorded.Keys.Max() + 1, ghostRun.Steps);   // every step, and where the last one left the car

        // The next race, on other random draws, goes straight through everything: the ghost keeps to its run.
        var second = Race(seed: 7);
        var records = Records(second);
        var ghost = records.Ghost!;
        Assert.True(ghost.Shown);
        // The player's car, looked up by its model's name, is never the ghost's copy of it.
        var car = second.World.Find("CarRed")!;
        Assert.Null(car.GetComponentInParent<GhostCar>());
        var probe = second.World.Find("Player")!.AddComponent<ContactProbe>();
        probe.Watched = ghost.Object;
        second.Race.DontLoseOn();
        int compared = 0;
        float apart = 0;
        for (int i = 0; i < 20_000 && records.Steps <= recorded.Keys.Max() + 20; i++)
        {
            second.Host.Step();
            if (!recorded.TryGetValue(records.Steps, out var at)) continue;
            var (p, q) = (ghost.Transform.Position, ghost.Transform.Rotation);
            var off = Vector3.Abs(p - at.Item1);
            Assert.True(MathF.Max(off.X, MathF.Max(off.Y, off.Z)) <= GhostRun.PositionStep / 2 + 1e-3f,
                $"step {records.Steps}: the ghost is at {p}, the run was at {at.Item1}");
            Assert.True(MathF.Abs(GhostRun.Roll(q) - GhostRun.Roll(at.Item2)) <= GhostRun.RollStep / 2 + 1e-3f, $"step {records.Steps}: roll");
            compared++;
            apart = MathF.Max(apart, MathF.Abs(p.X - CarPlace(second).Position.X));
        }
        Assert.True(compared > recorded.Count * 9 / 10, $"compared {compared} of {recorded.Count} steps");
        Assert.True(apart > 1f, "the ghost weaves while this car goes straight");
        Assert.Equal(0, probe.Contacts);
        Assert.Equal(0, second.Car.ShieldCrashes);
    }

    [Fact]
    public void The_final_menu_shows_a_new_record_in_the_frame_it_appears_and_the_record_is_kept()
    {
        var run = Race();
        run.Race.TurnOnShield();
        run.Crash();                                  // a shield takes one crash
        Win(run);
        var records = Records(run);
        Assert.True(run.Shown("FinalMenu"));
        var record = _book.Get("Map-01", "CarRed");
        Assert.Equal(1, record.Wins);
        Assert.Equal(1, record.FewestShieldCrashes);
        Assert.Equal(run.Car.CoinsTaken, record.Coins);
        Assert.True(run.Car.CoinsTaken > 0);
        Assert.True(run.Shown("FinalMenu/Card/NewRecord"));
        Assert.Contains($"{record.Coins} coins", run.Text("FinalMenu/Card/Record"));
        Assert.Equal("#1 of this map's top 5", run.Text("FinalMenu/Card/Place"));
        Assert.DoesNotContain("clean", run.Text("FinalMenu/Card/Record"));

        // Again on the won map (no coins to pick up now): a clean win is the new record; the ghost stays.
        var ghostBefore = _store.Table(RecordBook.GhostTable).GetBlob("Map-01");
        var again = Race();
        Win(again);
        Assert.True(again.Shown("FinalMenu/Card/NewRecord"));
        Assert.Contains("clean win", again.Text("FinalMenu/Card/Record"));
        Assert.Equal(new MapRecord(record.Coins, 100, 2, 0, true), _book.Get("Map-01", "CarRed"));   // a won map's progress is the whole track
        Assert.Equal(ghostBefore, _store.Table(RecordBook.GhostTable).GetBlob("Map-01"));

        // A third, equal win beats nothing.
        var third = Race();
        Win(third);
        Assert.False(third.Shown("FinalMenu/Card/NewRecord"));
        Assert.Equal(3, _book.Get("Map-01", "CarRed").Wins);
        // Coins first: the first win (with its coins and a shield crash) leads; the clean ones follow, the older first.
        Assert.Equal("#3 of this map's top 5", third.Text("FinalMenu/Card/Place"));
        Assert.Equal(new[] { false, true, true }, _book.Top("Map-01").Select(r => r.Clean));
    }

    [Fact]
    public void The_lose_menu_shows_the_progress_against_the_best()
    {
        var run = Race();
        run.Seconds(0.6f);
        run.LoseAt(42.5f);
        Assert.Equal(42, _book.Get("Map-01", "CarRed").BestProgress);
        Assert.True(run.Shown("LoseMenu/Card/NewRecord"));
        Assert.Equal("Reached 42 %", run.Text("LoseMenu/Card/Record"));   // a first record, shown alone

        // Only as far as the best: the line shows the two equal figures and claims no record.
        var equal = Race();
        equal.Seconds(0.6f);
        equal.LoseAt(42.9f);
        Assert.Equal("Reached 42 %  ·  best 42 %", equal.Text("LoseMenu/Card/Record"));
        Assert.False(equal.Shown("LoseMenu/Card/NewRecord"));

        var next = Race();
        next.Seconds(0.6f);
        next.LoseAt(30f);
        Assert.False(next.Shown("LoseMenu/Card/NewRecord"));
        Assert.Equal("Reached 30 %  ·  best 42 %", next.Text("LoseMenu/Card/Record"));
        Assert.Equal("#3 of this map's top 5", next.Text("LoseMenu/Card/Place"));   // under the two at 42 %
        Assert.Null(_book.Ghost("Map-01"));

        // More coins than ever on a map not won yet: kept as the record, but the line shows the
        // progress alone, so the badge does not claim a record the player cannot see.
        var third = Race();
        third.Seconds(0.6f);
        third.Car.CoinsTaken = 25;
        third.LoseAt(30f);
        Assert.Equal(25, _book.Get("Map-01", "CarRed").Coins);
        Assert.Equal("Reached 30 %  ·  best 42 %", third.Text("LoseMenu/Card/Record"));
        Assert.False(third.Shown("LoseMenu/Card/NewRecord"));
    }

    [Theory]
    [InlineData(false, "de", "42 % geschafft")]
    [InlineData(false, "fr", "Atteint 42 %")]
    [InlineData(true, "de", "saubere Fahrt ✓")]
    public void A_language_chosen_while_the_record_line_is_up_makes_it_again(bool won, string language, string expected)
    {
        var run = Race();
        run.Seconds(0.6f);
        if (won) Win(run); else run.LoseAt(42.5f);
        string line = won ? "FinalMenu/Card/Record" : "LoseMenu/Card/Record";
        Assert.DoesNotContain(expected, run.Text(line));
        Assert.True(run.World.GetService<Swerve.Engine.Text.Localization>()!.SetLanguage(language, run.World));
        run.Host.RunFrames(2);
        Assert.Contains(expected, run.Text(line));
    }

    [Fact]
    public void A_continued_win_counts_but_leaves_no_ghost()
    {
        var run = Race();
        run.Seconds(0.6f);
        run.LoseAt(50);
        run.Press("LoseMenu/Card/Video");
        run.WatchVideo();
        Assert.False(run.Car.Lose);
        Win(run);
        Assert.Equal(1, _book.Get("Map-01", "CarRed").Wins);
        Assert.Null(_book.Get("Map-01", "CarRed").FewestShieldCrashes);
        Assert.Null(_book.Ghost("Map-01"));
    }

    [Fact]
    public void A_video_map_race_keeps_no_record_and_shows_no_ghost()
    {
        _book.SetGhost("Map-03", GhostRunTests.Run(steps: 10));
        _store.SetInt("VideoTestMap", 1);
        var run = RaceRun.Map("Map-03", _store);
        Assert.Null(Records(run).Ghost);
        run.Press("VideoMapStart/Card/Race");
        Win(run);
        Assert.Empty(_book.All());
    }

    [Theory]
    [InlineData(0, true, false)]      // a weaker ghost, unchanged through the race: the win replaces it
    [InlineData(0, true, true)]       // the same with ghosts off (its figures are read without showing it)
    [InlineData(9999, false, false)]  // a better one written while the race ran: the win leaves it
    public void A_win_is_measured_against_the_ghost_the_map_has_when_it_is_won(int laterCoins, bool replaced, bool ghostsOff)
    {
        _book.SetGhost("Map-01", GhostRunTests.Run(coins: 0, steps: 10));
        var run = Race(ghosts: !ghostsOff);
        var worldBook = run.World.GetService<RecordBook>()!;
        if (laterCoins > 0) worldBook.SetGhost("Map-01", GhostRunTests.Run(coins: laterCoins, steps: 10));
        Win(run);
        var ghost = _book.Ghost("Map-01")!;
        Assert.Equal(replaced, ghost.Coins == run.Car.CoinsTaken && ghost.Steps > 10);
        if (!replaced) Assert.Equal(laterCoins, ghost.Coins);
    }

    [Fact]
    public void A_rival_ghost_races_beside_ones_own_best_in_its_own_colour_with_its_tag()
    {
        _book.SetGhost("Map-01", GhostRunTests.Run(steps: 400));
        _book.SetRival("Map-01", GhostRunTests.Run(coins: 33, steps: 400, car: "CarNobodyHas"));
        var run = Race();
        run.Seconds(1f);
        var records = Records(run);
        var (own, rival) = (records.Ghost!, records.Rival!);
        Assert.NotSame(own, rival);
        Assert.All(rival.Parts, p => Assert.Equal(RaceRecords.RivalTint with { A = p.Color.A }, p.Color));
        Assert.Contains(own.Parts, p => p.Color != RaceRecords.RivalTint with { A = p.Color.A });
        Assert.Equal(records.RivalRun!.At(records.Steps).Position, rival.Transform.Position);
        Assert.True(run.World.FindByPath("RivalTagCanvas/Tag")!.ActiveSelf);
        Assert.Equal("RIVAL  33 coins  ·  100 %", run.World.FindByPath("RivalTagCanvas/Tag/Text")!.GetComponent<Swerve.Engine.UI.TextLabel>()!.Text);

        run.World.GetService<RecordBook>()!.Ghosts = false;   // ghosts off hide the rival and its tag too
        run.Host.RunFrames(2);
        Assert.False(rival.Shown);
        Assert.False(run.World.FindByPath("RivalTagCanvas/Tag")!.ActiveSelf);
    }

    [Fact]
    public void With_ghosts_off_there_is_no_ghost_and_switching_them_off_hides_it()
    {
        _book.SetGhost("Map-01", GhostRunTests.Run(steps: 10));
        var run = Race();
        var ghost = Records(run).Ghost!;
        Assert.True(ghost.Shown);
        run.World.GetService<RecordBook>()!.Ghosts = false;
        run.Host.Step();
        Assert.False(ghost.Shown);
        Assert.Null(Records(Race(ghosts: false)).Ghost);
    }

    [Fact]
    public void Ghosts_switched_on_during_a_race_bring_the_ghost_in_where_its_run_is_now()
    {
        _book.SetGhost("Map-01", GhostRunTests.Run(steps: 600));
        var run = Race(ghosts: false);
        run.Seconds(1f);
        var records = Records(run);
        Assert.Null(records.Ghost);
        run.World.GetService<RecordBook>()!.Ghosts = true;
        run.Host.Step();
        var ghost = records.Ghost;
        Assert.True(ghost is { Shown: true }, "no ghost after switching ghosts on");
        Assert.True(records.Steps > 30);
        Assert.Equal(_book.Ghost("Map-01")!.At(records.Steps).Position, ghost!.Transform.Position);
    }
}
