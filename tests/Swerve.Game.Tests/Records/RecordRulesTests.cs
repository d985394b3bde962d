/*
 * Feeds RecordRules plain values, with no store and no race running. Cases pairs an old record and
 * a race result with the record that should follow and a string of letters for the figures beaten;
 * one theory runs Apply over all of them. Two smaller theories cover the ghost rules: MakesGhost
 * decides whether a race may leave a ghost, and BetterGhost whether a run beats the ghost already
 * kept.
 */
using Swerve.Game.Records;
using Xunit;

namespace Swerve.Game.Tests.Records;

/// <summary>(old record, race) → new record, and which figures the race beat.</summary>
public class RecordRulesTests
{
    /// <summary>
    /// The figures of a MapRecord are, in order: coins, best progress, wins, fewest shield crashes,
    /// clean. A null crash figure means that no win without a continue has set one yet.
    /// </summary>
    static readonly MapRecord Fresh = MapRecord.None;
    // A map tried twice, never won: best 15 coins, 40 %.
    static readonly MapRecord Tried = new(15, 40, 0, null, false);
    // A map won once with one shield crash: best 30 coins.
    static readonly MapRecord Won = new(30, 64, 1, 1, false);
    /// <summary>
    /// Already clean with 0 crashes, so a further clean win has no crash figure to lower and no
    /// first to claim.
    /// </summary>
    static readonly MapRecord WonClean = new(30, 64, 2, 0, true);

    /// <summary>
    /// A lost race passes 0 shield crashes, and a win passes progress 100. Both leave the video-map
    /// flag off, so the video-map cases build their RaceResult by hand.
    /// </summary>
    static RaceResult Lost(int coins, int progress, bool continued = false) => new(coins, false, progress, 0, continued, false);
    static RaceResult Win(int coins, int crashes, bool continued = false) => new(coins, true, 100, crashes, continued, false);

    // What is beaten: c coins, p progress, f fewer crashes, k first clean win.
    public static TheoryData<string, MapRecord, RaceResult, MapRecord, string> Cases => new()
    {
        { "a first lost race with coins", Fresh, Lost(12, 35), new(12, 35, 0, null, false), "cp" },
        { "a first lost race without coins or progress", Fresh, Lost(0, 0), Fresh, "" },
        { "a lost race equal to the record beats nothing", Tried, Lost(15, 40), Tried, "" },
        { "a lost race further but with fewer coins", Tried, Lost(3, 55), new(15, 55, 0, null, false), "p" },
        { "a lost race with more coins but not as far", Tried, Lost(20, 10), new(20, 40, 0, null, false), "c" },
        { "progress above 100 or below 0 is held in range", Tried, Lost(0, 140), new(15, 100, 0, null, false), "p" },
        { "a lost race on a won map keeps no progress", Won, Lost(5, 90), Won, "" },
        { "a lost race on a won map can still raise the coins", Won, Lost(31, 90), Won with { Coins = 31 }, "c" },
        { "a continued lost race counts like any lost race", Tried, Lost(16, 60, continued: true), new(16, 60, 0, null, false), "cp" },
        // A win drove the whole track: its progress is 100 % whatever the best loss was.
        { "a first win sets the crashes without beating them", Tried, Win(15, 2), new(15, 100, 1, 2, false), "" },
        { "a first clean win", Tried, Win(18, 0), new(18, 100, 1, 0, true), "ck" },
        { "a win with fewer crashes", Won, Win(30, 0), new(30, 100, 2, 0, true), "fk" },
        { "a win equal to the record counts but beats nothing", Won, Win(30, 1), Won with { Wins = 2, BestProgress = 100 }, "" },
        { "a win with more crashes keeps the fewest", Won, Win(40, 3), new(40, 100, 2, 1, false), "c" },
        { "a second clean win is not a first", WonClean, Win(30, 0), WonClean with { Wins = 3, BestProgress = 100 }, "" },
        { "a continued win counts and raises coins, but not crashes or clean", Won, Win(35, 0, continued: true), new(35, 100, 2, 1, false), "c" },
        { "a continued first win leaves no crash record", Fresh, Win(9, 0, continued: true), new(9, 100, 1, null, false), "c" },
        { "a video-map win changes nothing", Tried, new RaceResult(50, true, 100, 0, false, true), Tried, "" },
        { "a video-map loss changes nothing", Tried, new RaceResult(50, false, 90, 0, true, true), Tried, "" },
    };

    /// <summary>
    /// Take "a win with more crashes": 30 coins against 40 gives 40, wins go from 1 to 2, progress
    /// becomes 100, and the crashes stay at 1 because 3 is worse. Only the coins count as beaten,
    /// so the letters are "c".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_race_makes_the_new_record(string what, MapRecord old, RaceResult race, MapRecord expected, string beaten)
    {
        var u = RecordRules.Apply(old, race);
        // Records compare by value, so this checks all the figures at once. Assert.True is used
        // for its message, which names the failing case.
        Assert.True(expected == u.Record, $"{what}: {u.Record}");
        // The letters are joined in the fixed order c, p, f, k, so the strings in Cases must keep
        // that order: "ck", not "kc".
        Assert.Equal(beaten, (u.MoreCoins ? "c" : "") + (u.FurtherProgress ? "p" : "") + (u.FewerCrashes ? "f" : "") + (u.FirstCleanWin ? "k" : ""));
        // Beaten must agree with the four flags: true when at least one is set, false when none
        // is. A win can therefore raise Wins and progress and still have beaten nothing.
        Assert.Equal(beaten.Length > 0, u.Beaten);
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, false)]   // a lost race
    [InlineData(true, true, false, false)]     // a continued win
    [InlineData(true, false, true, false)]     // a video-map win
    public void Only_a_win_without_a_continue_on_a_normal_map_makes_a_ghost(bool won, bool continued, bool videoMap, bool ghost) =>
        Assert.Equal(ghost, RecordRules.MakesGhost(new RaceResult(10, won, 100, 0, continued, videoMap)));

    /// <summary>
    /// The kept ghost has 10 coins and 1 crash. Coins decide first and crashes only break a tie,
    /// and an equal run does not replace it.
    /// </summary>
    [Theory]
    [InlineData(20, 1, true)]    // more coins
    [InlineData(10, 0, true)]    // as many, fewer crashes
    [InlineData(10, 1, false)]   // the same run again
    [InlineData(10, 2, false)]
    [InlineData(9, 0, false)]    // fewer coins, even without a crash
    public void A_ghost_is_replaced_only_by_a_better_run(int coins, int crashes, bool replaced)
    {
        var old = GhostRunTests.Run(coins: 10, crashes: 1, steps: 3);
        Assert.Equal(replaced, RecordRules.BetterGhost(old, coins, crashes));
        // With no ghost kept, even a run with 0 coins and 5 crashes is better.
        Assert.True(RecordRules.BetterGhost(null, 0, 5));
    }
}
